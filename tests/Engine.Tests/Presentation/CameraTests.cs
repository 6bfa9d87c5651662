/*
 * Checks the camera's conversions between world, screen and viewport, and the choice of
 * Camera.Main. Each test places cameras with MakeCamera and reads results straight away; none
 * needs to step the world. Screen size is static state the conversions depend on, so tests with
 * pixel expectations set it before they convert. Screen coordinates start at the bottom left, and
 * the third component carries depth along the camera's forward axis.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests.Presentation;

public sealed class CameraTests : IDisposable
{
    readonly World world = new(new WorldSettings { Seed = 1, LogSinks = [] });

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The tag defaults to the one Camera.Main prefers; pass another to get a camera that it uses
    /// only as a fallback.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 lookAt, string tag = "MainCamera")
    {
        var o = new SceneObject("Camera") { Tag = tag };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.Add<Camera>();
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 0f, 0f)]
    [InlineData(-3f, 0f, 1.5f)]
    [InlineData(0f, 2f, -4f)]
    [InlineData(4f, -1f, 3f)]
    [InlineData(-1.5f, 0.5f, -6f)]
    public void WorldToScreenPoint_ThenScreenPointToRay_RayPassesThroughThePoint(float x, float y, float z)
    {
        Screen.SetSize(540, 960);
        var camera = MakeCamera(new Vector3(0, 9, 9), Vector3.Zero);
        var point = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // Splits the vector from the ray's origin to the point into a part along the ray and a
        // remainder. The remainder's length is the miss distance, and a positive along puts the
        // point in front of the origin.
        var toPoint = point - ray.Origin;
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f);
        Assert.True((toPoint - ray.Direction * along).Length() < 1e-3f, $"ray misses {point} by {(toPoint - ray.Direction * along).Length()}");
        // Depth is measured along forward, not as straight-line distance, so a point off to the
        // side has a depth smaller than its distance.
        Assert.Equal(Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward), screen.Z, 3);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 270f, 480f)]   // straight ahead: the screen centre
    [InlineData(1f, 0f, 540f, 480f)]   // right edge of the view at depth 1 (half-width = tan(30°) × aspect)
    [InlineData(0f, 1f, 270f, 960f)]   // top edge: y grows upward from the bottom
    [InlineData(0f, -1f, 270f, 0f)]    // bottom edge
    public void WorldToScreenPoint_EdgesOfTheView_MapToScreenEdgesFromTheBottomLeft(float right, float up, float expectedX, float expectedY)
    {
        Screen.SetSize(540, 960);
        var camera = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        // 30° is half of the vertical field of view the camera has when none is set. The width
        // follows from the 540:960 aspect: about 0.577 high and 0.325 wide per unit of depth.
        float halfHeight = MathF.Tan(30f * MathF.PI / 180f);
        float halfWidth = halfHeight * 540f / 960f;
        // Scaled by 5 because the view widens in proportion to depth, so the point stays on the
        // edge at depth 5: about 2.89 up or 1.62 to the right.
        var point = new Vector3(right * halfWidth * 5f, up * halfHeight * 5f, -5f);

        var screen = camera.WorldToScreenPoint(point);

        Assert.Equal(expectedX, screen.X, 2);
        Assert.Equal(expectedY, screen.Y, 2);
        Assert.Equal(5f, screen.Z, 4);
    }

    [Fact]
    public void WorldToScreenPoint_PointBehindTheCamera_HasNegativeDepth()
    {
        var camera = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, 3)).Z < 0f);
    }

    [Fact]
    public void ScreenToViewportPoint_DividesByTheScreenSize()
    {
        Screen.SetSize(800, 400);
        var camera = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        // 200 / 800 = 0.25 and 300 / 400 = 0.75; depth passes through undivided.
        Assert.Equal(new Vector3(0.25f, 0.75f, 7f), camera.ScreenToViewportPoint(new Vector3(200, 300, 7)));
    }

    [Fact]
    public void Screen_SetSizeNotPositive_Throws()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetSize(0, 960));
        // The test sets no size itself, so 540 by 960 is already in force when it starts. A
        // rejected call must leave both dimensions as they were.
        Assert.Equal(540, Screen.Width);
        Assert.Equal(960, Screen.Height);
    }

    [Fact]
    public void Main_PrefersTheFirstEnabledMainCameraTag_ElseTheFirstCamera()
    {
        Assert.Null(Camera.Main);
        // Created before the tagged camera, so the next check shows that the tag outranks creation
        // order.
        var plain = MakeCamera(Vector3.Zero, -Vector3.UnitZ, tag: "Untagged");
        Assert.Same(plain, Camera.Main);
        var main = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        // A disabled tagged camera is passed over for an enabled untagged one; enabling it again
        // restores the preference.
        main.Enabled = false;
        Assert.Same(plain, Camera.Main);
        main.Enabled = true;
        plain.Owner.SetActive(false);
        Assert.Same(main, Camera.Main);
    }
}
