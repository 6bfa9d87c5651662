using System.Numerics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Presentation;

/// <summary>
/// A placement for the main camera. While enabled on an active object it competes for the view:
/// the <see cref="CameraBrain"/> follows the live virtual camera of highest <see cref="priority"/>,
/// the most recently activated one among equals. Activating one switches the view to it. Given a second
/// subject (<see cref="frameAlso"/>) it frames both.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>What the camera turns to face each late frame; null keeps this object's rotation.</summary>
    public Transform? lookAt;
    /// <summary>What the camera moves with; null keeps this object's position.</summary>
    public Transform? follow;
    /// <summary>World offset from <see cref="follow"/>'s position.</summary>
    public Vector3 followOffset = new(0f, 4f, 6f);
    /// <summary>Higher wins the view.</summary>
    public int priority = 10;
    /// <summary>Vertical field of view in degrees given to the main camera.</summary>
    public float fieldOfView = 60f;
    /// <summary>
    /// A second subject kept in view with <see cref="lookAt"/>: the camera aims at the point between the two and
    /// stands along <see cref="followOffset"/>'s direction from it, at that offset's distance or as much farther as
    /// it takes for both to fit in the view with <see cref="frameMargin"/> around each. Null frames lookAt alone.
    /// </summary>
    public Transform? frameAlso;
    /// <summary>World units kept in view on every side of each subject when framing two.</summary>
    public float frameMargin = 1f;

    /// <summary>The field of view it gives the main camera must be one that camera takes.</summary>
    protected internal override void OnContentCheck(ContentCheck check) =>
        check.Range(nameof(fieldOfView), fieldOfView, 0f, Camera.MaxFieldOfView, "degrees of the view given to the main camera", aboveMin: true);

    internal long activation;

    /// <summary>Where this camera would put the main camera now.</summary>
    public Vector3 ViewPosition
    {
        get
        {
            if (FramesTwo) return FramingPosition();
            return follow != null && follow.Owner.IsAlive() ? follow.Position + followOffset : Transform.Position;
        }
    }

    /// <summary>Which way this camera would turn the main camera now.</summary>
    public Quaternion ViewRotation(Vector3 viewPosition)
    {
        if (lookAt == null || !lookAt.Owner.IsAlive()) return Transform.Rotation;
        var target = FramesTwo ? Between : lookAt.Position;
        return Motion.LookRotation(target - viewPosition, Vector3.UnitY, Transform.Rotation);
    }

    bool FramesTwo => frameAlso != null && frameAlso.Owner.IsAlive() && lookAt != null && lookAt.Owner.IsAlive() && followOffset.LengthSquared() > 0f;

    Vector3 Between => (lookAt!.Position + frameAlso!.Position) * 0.5f;

    // From the point between the subjects, back along the offset's direction until each subject, widened by the
    // margin, lies inside the view's vertical and horizontal half-angles.
    Vector3 FramingPosition()
    {
        var centre = Between;
        var back = Vector3.Normalize(followOffset);
        var forward = -back;
        var right = Vector3.Cross(forward, Vector3.UnitY);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(right, forward);
        float tanV = PortableMath.Tan(fieldOfView * 0.5f * Motion.Deg2Rad);
        var screen = Screen.SizeOf(OwnerOrNull?.World);
        float tanH = tanV * screen.X / screen.Y;
        float distance = followOffset.Length();
        if (tanV > 0f && tanH > 0f)
        {
            distance = MathF.Max(distance, Needed(lookAt!.Position - centre));
            distance = MathF.Max(distance, Needed(frameAlso!.Position - centre));
        }
        return centre + back * distance;

        // The camera's distance from the centre at which a subject `d` from it fits: its sideways and upward
        // offsets, widened by the margin, within the half-angles at its depth.
        float Needed(Vector3 d)
        {
            float beyond = Vector3.Dot(d, forward);
            float across = (MathF.Abs(Vector3.Dot(d, right)) + frameMargin) / tanH;
            float upward = (MathF.Abs(Vector3.Dot(d, up)) + frameMargin) / tanV;
            return MathF.Max(across, upward) - beyond;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        var registry = PresentationRegistry.Of(this);
        activation = ++registry.virtualCameraActivations;
        registry.virtualCameras.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => PresentationRegistry.Of(this).virtualCameras.Remove(this);

    /// <summary>The live virtual camera that should have the view, or null.</summary>
    internal static VirtualCamera? Best(List<VirtualCamera> cameras)
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.priority > best.priority || (c.priority == best.priority && c.activation > best.activation)) best = c;
        }
        return best;
    }
}
