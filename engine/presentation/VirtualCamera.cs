using System.Numerics;

namespace BlastArena.Engine;

/// <summary>
/// A placement for the main camera. While enabled on an active object it competes for the view:
/// the <see cref="CameraBrain"/> follows the live virtual camera of highest <see cref="priority"/>,
/// the most recently activated one among equals. Activating one switches the view to it.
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

    /// <summary>The field of view it gives the main camera must be one that camera takes.</summary>
    protected internal override void OnContentCheck(ContentCheck check) =>
        check.Range(nameof(fieldOfView), fieldOfView, 0f, Camera.MaxFieldOfView, "degrees of the view given to the main camera", aboveMin: true);

    internal long activation;

    /// <summary>Where this camera would put the main camera now.</summary>
    public Vector3 ViewPosition => follow != null && follow.Owner.IsAlive() ? follow.Position + followOffset : Transform.Position;

    /// <summary>Which way this camera would turn the main camera now.</summary>
    public Quaternion ViewRotation(Vector3 viewPosition) =>
        lookAt != null && lookAt.Owner.IsAlive() ? Motion.LookRotation(lookAt.Position - viewPosition, Vector3.UnitY, Transform.Rotation) : Transform.Rotation;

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
