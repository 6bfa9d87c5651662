/*
 * Steps a world in fixed 1/60 s frames and checks which virtual camera the brain has active and
 * where it puts the real camera. The constructor builds the camera and brain at OwnPlace and lets
 * one frame pass, so each test starts with no virtual camera in play. A test then adds virtual
 * cameras with MakeVirtual, lets time pass with Run and compares positions with Near. Runs shorter
 * than the 0.5 s blend look at its middle, longer ones at its result.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests.Presentation;

public sealed class CameraBrainTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World world = new(new WorldSettings { Seed = 1, LogSinks = [] });
    readonly Camera camera;
    readonly CameraBrain brain;
    static readonly Vector3 OwnPlace = new(0, 10, 10);

    public CameraBrainTests()
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = OwnPlace;
        camera = o.Add<Camera>();
        brain = o.Add<CameraBrain>();
        world.Step(Frame);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The active flag is applied last, so a camera made inactive already has its position and
    /// priority when a test switches it on.
    /// </summary>
    static VirtualCamera MakeVirtual(string name, Vector3 position, int priority, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var v = o.Add<VirtualCamera>();
        v.priority = priority;
        o.SetActive(active);
        return v;
    }

    void Run(float seconds)
    {
        // The 1e-4 slack absorbs the rounding error of summing Frame. Run(0.1f) gives 6 steps and
        // Run(0.25f) gives 15; without the slack a sum just below the target could add one more.
        for (float t = 0; t < seconds - 1e-4f; t += Frame) world.Step(Frame);
    }

    /// <summary>
    /// The tolerance is on the distance between the two points, not on each axis, and serves unit
    /// directions as well as positions.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Activation_BlendsToTheVirtualCameraOverHalfASecond()
    {
        // While its object is inactive the virtual camera must not count, whatever its priority.
        var end = MakeVirtual("cam2", new Vector3(10, 2, 0), priority: 10, active: false);
        Run(0.1f);
        Near(OwnPlace, camera.Transform.Position);

        end.Owner.SetActive(true);
        // 15 frames are half of the 0.5 s blend. The ends lie about 16.2 units apart, so being
        // more than 1 from both shows a real in-between position without fixing the easing curve.
        Run(0.25f);
        var midway = camera.Transform.Position;
        Assert.True(brain.IsBlending);
        Assert.True(Vector3.Distance(midway, OwnPlace) > 1f && Vector3.Distance(midway, end.Transform.Position) > 1f, $"not between: {midway}");

        // 0.25 s and 0.3 s make 0.55 s, just past the end of the blend.
        Run(0.3f);
        Assert.False(brain.IsBlending);
        Assert.Same(end, brain.Active);
        Near(end.Transform.Position, camera.Transform.Position);
    }

    [Fact]
    public void LookAtAndFollow_PlaceTheCameraAtTheOffsetFacingTheTarget()
    {
        var target = new SceneObject("Player");
        target.Transform.Position = new Vector3(3, 0, -2);
        var v = MakeVirtual("cam2", Vector3.Zero, 10);
        v.lookAt = target.Transform;
        v.follow = target.Transform;
        v.followOffset = new Vector3(0, 3, 4);
        v.fieldOfView = 40f;
        // A full second outlasts the blend, so what follows is the virtual camera's own placement.
        // Target (3, 0, -2) plus offset (0, 3, 4) gives (3, 3, 2), and the way back to the target
        // is (0, -3, -4).
        Run(1f);

        Near(new Vector3(3, 3, 2), camera.Transform.Position);
        Near(Vector3.Normalize(new Vector3(0, -3, -4)), camera.Transform.Forward);
        Assert.Equal(40f, camera.fieldOfView, 3);
        // The target lies on the view axis, so it must project to the middle of the screen.
        var screen = camera.WorldToScreenPoint(target.Transform.Position);
        Assert.Equal(Screen.Width / 2f, screen.X, 1);
        Assert.Equal(Screen.Height / 2f, screen.Y, 1);
    }

    [Fact]
    public void Priority_HigherWins_AndAmongEqualsTheLastActivated()
    {
        var low = MakeVirtual("low", new Vector3(1, 0, 0), 5);
        var high = MakeVirtual("high", new Vector3(2, 0, 0), 20);
        // 0.1 s is shorter than a blend: Active must name the winner as soon as it is chosen, not
        // when the view arrives.
        Run(0.1f);
        Assert.Same(high, brain.Active);

        var rival = MakeVirtual("rival", new Vector3(3, 0, 0), 20);
        Run(0.1f);
        Assert.Same(rival, brain.Active);

        // Switching off and on again makes this the latest activation among the two cameras of
        // priority 20, so it takes the lead back from the rival.
        high.Owner.SetActive(false);
        high.Owner.SetActive(true);
        Run(0.1f);
        Assert.Same(high, brain.Active);
        _ = low;
    }

    /// <summary>
    /// The ways a virtual camera can drop out. Disable turns off only the component and leaves its
    /// object active; the others act on the whole object.
    /// </summary>
    public enum Removal { Deactivate, Disable, Destroy, DestroyNow }

    [Theory]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.Disable)]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyNow)]
    public void RemovingTheActiveVirtualCamera_HandsTheViewToTheNextOne(Removal removal)
    {
        var next = MakeVirtual("next", new Vector3(-5, 3, 0), 5);
        var top = MakeVirtual("top", new Vector3(5, 3, 0), 10);
        Run(1f);
        Assert.Same(top, brain.Active);

        switch (removal)
        {
            case Removal.Deactivate: top.Owner.SetActive(false); break;
            case Removal.Disable: top.Enabled = false; break;
            case Removal.Destroy: Scene.Destroy(top.Owner); break;
            case Removal.DestroyNow: Scene.DestroyNow(top.Owner); break;
        }
        // Long enough to finish the blend to the camera of priority 5, so the position can be
        // compared as well as Active.
        Run(1f);

        Assert.Same(next, brain.Active);
        Near(next.Transform.Position, camera.Transform.Position);
    }

    [Fact]
    public void RemovingTheLastVirtualCamera_BlendsBackToTheCamerasOwnPlacement_ThenLetsGo()
    {
        var v = MakeVirtual("cam2", new Vector3(8, 1, 1), 10);
        Run(1f);
        Near(v.Transform.Position, camera.Transform.Position);

        Scene.Destroy(v.Owner);
        Run(1f);
        Assert.Null(brain.Active);
        Near(OwnPlace, camera.Transform.Position);

        // With no virtual camera left and the blend over, the brain must stop writing the
        // transform. A position set by hand has to survive the next 12 frames; a brain that kept
        // restoring OwnPlace would overwrite it.
        camera.Transform.Position = new Vector3(1, 2, 3);
        Run(0.2f);
        Near(new Vector3(1, 2, 3), camera.Transform.Position);
    }

    [Fact]
    public void Blend_FollowsClockScale()
    {
        var v = MakeVirtual("cam2", new Vector3(8, 1, 1), 10, active: false);
        Clock.Scale = 0.3f;
        v.Owner.SetActive(true);
        // One second of steps at scale 0.3 is 0.3 s of game time, short of the 0.5 s blend. The
        // next 0.8 s add 0.24, and 0.54 is past it.
        Run(1f);
        Assert.True(brain.IsBlending, "0.3 game seconds of a 0.5 s blend have passed");
        Run(0.8f);
        Assert.False(brain.IsBlending);
    }

    /// <summary>
    /// Framing two subjects: wherever the second stands from the first, both with their margin show on the screen,
    /// seen from the offset's direction; close together, the camera keeps the offset's distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(4f, 0f, 0f)]
    [InlineData(-6f, 0f, 2f)]
    [InlineData(0f, 0f, -7f)]
    [InlineData(3f, 2f, 5f)]
    public void FrameAlso_AnySecondSubject_ShowsBothWithTheirMargin(float x, float y, float z)
    {
        var first = new SceneObject("First").Transform;
        first.Position = new Vector3(1f, 1f, 0f);
        var second = new SceneObject("Second").Transform;
        second.Position = first.Position + new Vector3(x, y, z);
        var end = MakeVirtual("cam2", Vector3.Zero, priority: 10);
        (end.lookAt, end.frameAlso, end.followOffset, end.fieldOfView, end.frameMargin) = (first, second, new Vector3(0f, 6f, 5f), 45f, 1f);
        Run(1f);

        // The offset is measured from the midpoint of the two subjects, so its direction must
        // match followOffset even when the camera has moved further out to fit both.
        var offset = camera.Transform.Position - (first.Position + second.Position) * 0.5f;
        Assert.True(Vector3.Distance(Vector3.Normalize(offset), Vector3.Normalize(end.followOffset)) < 1e-3f, $"seen from {offset}");
        Assert.True(offset.Length() >= end.followOffset.Length() - 1e-3f);
        // Each subject is tested at four points just inside its margin of 1; the factor 0.99
        // leaves room for rounding at the screen edge. Z must be positive because a point behind
        // the camera could still project to coordinates within the screen.
        foreach (var subject in new[] { first.Position, second.Position })
            foreach (var corner in new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, -1, 0), new Vector3(0, 1, 0) })
            {
                var p = camera.WorldToScreenPoint(subject + corner * 0.99f);
                Assert.True(p.Z > 0f && p.X >= 0f && p.X <= Screen.Width && p.Y >= 0f && p.Y <= Screen.Height, $"{subject + corner} shows at {p}");
            }
        // Only the row with the subjects 0.5 apart is close enough to need no extra distance:
        // there the camera stays at the offset's own length, about 7.81.
        if (x == 0f && z == 0.5f) Assert.Equal(end.followOffset.Length(), offset.Length(), 3);
    }
}
