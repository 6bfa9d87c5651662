using System.Numerics;

namespace BlastArena.Engine;

/// <summary>
/// Put beside the main <see cref="Camera"/>: each late frame (before other late hooks) it places
/// the camera at the live <see cref="VirtualCamera"/> that has the view. A change of virtual
/// camera blends over <see cref="blendSeconds"/> of scaled time; when none is live the camera
/// blends back to the placement it had before the first one took over, and is then left alone.
/// </summary>
[RunOrder(-1000)]
public sealed class CameraBrain : Component
{
    /// <summary>Seconds of scaled time a switch between views takes (0: cut).</summary>
    public float blendSeconds = 0.5f;

    VirtualCamera? active;
    bool driving, started;
    Vector3 ownPosition, fromPosition;
    Quaternion ownRotation, fromRotation;
    float ownFieldOfView, fromFieldOfView, blendElapsed;

    /// <summary>The virtual camera that has the view, or null while the camera is on its own placement.</summary>
    public VirtualCamera? Active => active;
    /// <summary>True while a switch between views is under way.</summary>
    public bool IsBlending => driving && blendElapsed < blendSeconds;

    /// <inheritdoc/>
    protected internal override void OnLateFrame()
    {
        var best = VirtualCamera.Best(PresentationRegistry.Of(this).virtualCameras);
        var camera = Owner.TryGet<Camera>(out var c) ? c : null;
        if (best != active || !started) Switch(best, camera);
        started = true;
        if (!driving) return;

        Vector3 targetPosition;
        Quaternion targetRotation;
        float targetFieldOfView;
        if (active != null)
        {
            targetPosition = active.ViewPosition;
            targetRotation = active.ViewRotation(targetPosition);
            targetFieldOfView = active.fieldOfView;
        }
        else
        {
            targetPosition = ownPosition;
            targetRotation = ownRotation;
            targetFieldOfView = ownFieldOfView;
        }

        blendElapsed += Home.time.Delta;
        float t = blendSeconds <= 0f ? 1f : MathF.Min(1f, blendElapsed / blendSeconds);
        float eased = t * t * (3f - 2f * t);
        Transform.Position = Vector3.Lerp(fromPosition, targetPosition, eased);
        Transform.Rotation = Quaternion.Slerp(fromRotation, targetRotation, eased);
        if (camera != null) camera.fieldOfView = fromFieldOfView + (targetFieldOfView - fromFieldOfView) * eased;
        if (active == null && t >= 1f) driving = false;
    }

    void Switch(VirtualCamera? next, Camera? camera)
    {
        float fieldOfView = camera?.fieldOfView ?? 60f;
        if (!driving)
        {
            if (next == null) { active = null; return; }
            ownPosition = Transform.Position;
            ownRotation = Transform.Rotation;
            ownFieldOfView = fieldOfView;
            driving = true;
        }
        fromPosition = Transform.Position;
        fromRotation = Transform.Rotation;
        fromFieldOfView = fieldOfView;
        // The first view the brain ever sees is taken at once, not blended into.
        blendElapsed = started ? 0f : float.PositiveInfinity;
        active = next;
    }
}
