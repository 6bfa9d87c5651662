using System.Numerics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Presentation;

/// <summary>
/// A perspective camera looking along its transform's forward (-Z) with +Y up. The host draws the
/// scene through <see cref="Main"/>; conversions use the current <see cref="Screen"/> size.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Distance of the near clip plane.</summary>
    public float nearClip = 0.3f;
    /// <summary>Distance of the far clip plane.</summary>
    public float farClip = 1000f;
    /// <summary>Colour the host clears the screen to before drawing.</summary>
    public Color clearColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main => MainOf(World.Current);

    internal static Camera? MainOf(World world)
    {
        var cameras = world.presentation.cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && cameras[i].Owner.Tag == "MainCamera") return cameras[i];
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled) return cameras[i];
        return null;
    }

    /// <summary>Width over height of the screen.</summary>
    public static float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>
    /// The screen point of a world point: x, y in pixels from the bottom left, z the distance in
    /// front of the camera along its forward (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = PortableMath.Rotate(world - Transform.Position, PortableMath.Inverse(Transform.Rotation));
        float depth = -local.Z;
        float halfHeight = HalfHeightAtUnitDistance;
        var size = ScreenSize;
        float ndcX = local.X / (depth * halfHeight * (size.X / size.Y));
        float ndcY = local.Y / (depth * halfHeight);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (ndcY + 1f) * 0.5f * size.Y, depth);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom left); its direction has unit length.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float halfHeight = HalfHeightAtUnitDistance;
        var size = ScreenSize;
        float ndcX = screen.X / size.X * 2f - 1f;
        float ndcY = screen.Y / size.Y * 2f - 1f;
        var local = new Vector3(ndcX * halfHeight * (size.X / size.Y), ndcY * halfHeight, -1f);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + PortableMath.Rotate(local * nearClip, rotation);
        return new Ray(origin, Vector3.Normalize(PortableMath.Rotate(local, rotation)));
    }

    /// <summary><see cref="ScreenPointToRay(Vector2)"/> ignoring the point's z.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>A screen point in viewport units: x, y in 0..1 across the screen, z unchanged.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var size = ScreenSize;
        return new(screen.X / size.X, screen.Y / size.Y, screen.Z);
    }

    // The screen this camera is seen on: its own world's, whichever world is current.
    Vector2 ScreenSize => Screen.SizeOf(Owner.World);

    float HalfHeightAtUnitDistance => PortableMath.Tan(fieldOfView * 0.5f * Motion.Deg2Rad);

    /// <summary>The widest field of view content may give: the screen-to-ray conversion takes the tangent of half of it.</summary>
    public const float MaxFieldOfView = 170f;

    /// <summary>A field of view, near and far planes the conversions stay finite with: at 0 or 180 degrees every pointer ray and screen point is NaN.</summary>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        check.Range(nameof(fieldOfView), fieldOfView, 0f, MaxFieldOfView, "degrees of the vertical view; pointer rays and screen points are taken through it", aboveMin: true);
        check.Range(nameof(nearClip), nearClip, 0f, 100f, "rays start this far in front of the camera", aboveMin: true);
        check.Range(nameof(farClip), farClip, nearClip, 1e6f, "the far plane lies beyond the near one", aboveMin: true);
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PresentationRegistry.Of(this).cameras.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDisabled() => PresentationRegistry.Of(this).cameras.Remove(this);
}
