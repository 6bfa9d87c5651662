using System.Numerics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Presentation;

/// <summary>
/// Put beside the main <see cref="Camera"/>: each late frame (before other late hooks) it places
/// the camera at the live <see cref="VirtualCamera"/> that has the view. A change of virtual
/// camera blends over <see cref="blendSeconds"/> of scaled time; when none is live the camera
/// blends back to the placement it had before the first one took over, and is then left alone.
/// A <see cref="Shake"/> adds a short, decaying offset to the view the host draws from
/// (<see cref="ShakeOffset"/>); the camera's transform, which the game reads, never shakes.
/// </summary>
[RunOrder(-1000)]
public sealed class CameraBrain : Component
{
    /// <summary>Seconds of scaled time a switch between views takes (0: cut).</summary>
    public float blendSeconds = 0.5f;
    /// <summary>Largest view offset of a shake, in world units, for a source at the camera.</summary>
    public float shakeAmplitude = 0.25f;
    /// <summary>Real seconds a shake lasts.</summary>
    public float shakeSeconds = 0.35f;
    /// <summary>Distance from the camera beyond which a source shakes nothing; nearer, the shake grows linearly.</summary>
    public float shakeRange = 40f;
    /// <summary>Oscillations per second of a shake.</summary>
    public float shakeFrequency = 18f;

    VirtualCamera? active;
    bool driving, started;
    Vector3 ownPosition, fromPosition;
    Quaternion ownRotation, fromRotation;
    float ownFieldOfView, fromFieldOfView, blendElapsed;
    float shakeStrength;
    double shakeStart = double.NegativeInfinity;
    Vector3 shakeOffset;

    /// <summary>The virtual camera that has the view, or null while the camera is on its own placement.</summary>
    public VirtualCamera? Active => active;
    /// <summary>True while a switch between views is under way.</summary>
    public bool IsBlending => driving && blendElapsed < blendSeconds;

    /// <summary>World offset to add to the camera's position when drawing this frame; zero when no shake is under way. Set in the late frame.</summary>
    public Vector3 ShakeOffset => shakeOffset;

    /// <summary>
    /// Starts a shake for something at <paramref name="source"/> (an explosion), scaled down
    /// linearly with its distance from the camera; a stronger shake under way is kept. Does
    /// nothing while the world's camera shake is off. Takes effect from the next late frame.
    /// </summary>
    public void Shake(Vector3 source)
    {
        if ((Owner.World!.Touches & Touches.CameraShake) == 0 || shakeRange <= 0f) return;
        float strength = shakeAmplitude * Math.Clamp(1f - Vector3.Distance(source, Transform.Position) / shakeRange, 0f, 1f);
        double now = Owner.World!.time.UnscaledTime;
        if (strength <= ShakeStrengthAt(now)) return;
        shakeStrength = strength;
        shakeStart = now;
    }

    /// <summary>Every value within the range the camera's placement stays finite in: a NaN blend puts the view, and every pointer ray through it, nowhere.</summary>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        check.Range(nameof(blendSeconds), blendSeconds, 0f, 60f, "a switch of view blends over this many seconds (0 cuts)");
        check.Range(nameof(shakeAmplitude), shakeAmplitude, 0f, 10f, "the largest view offset of a shake, in units");
        check.Range(nameof(shakeSeconds), shakeSeconds, 0f, 10f, "a shake lasts this many seconds");
        check.Range(nameof(shakeRange), shakeRange, 0f, 10_000f, "sources farther than this shake nothing");
        check.Range(nameof(shakeFrequency), shakeFrequency, 0f, 1000f, "oscillations per second of a shake");
    }

    /// <summary><see cref="Shake"/> on the brain of <see cref="Camera.Main"/>; nothing when there is no main camera or it has no brain.</summary>
    public static void ShakeMain(Vector3 source)
    {
        if (Camera.Main is { } camera && camera.Owner.TryGet<CameraBrain>(out var brain)) brain.Shake(source);
    }

    /// <inheritdoc/>
    protected internal override void OnLateFrame()
    {
        Place();
        UpdateShake();
    }

    void Place()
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
        Transform.Position = PortableMath.Lerp(fromPosition, targetPosition, eased);
        Transform.Rotation = PortableMath.Slerp(fromRotation, targetRotation, eased);
        if (camera != null) camera.fieldOfView = fromFieldOfView + (targetFieldOfView - fromFieldOfView) * eased;
        if (active == null && t >= 1f) driving = false;
    }

    // The shake decays to nothing over its length: a quadratic ease, so it ends without a jolt.
    float ShakeStrengthAt(double now)
    {
        float t = shakeSeconds > 0f ? (float)((now - shakeStart) / shakeSeconds) : 1f;
        if (t >= 1f || t < 0f) return 0f;
        return shakeStrength * (1f - t) * (1f - t);
    }

    // Two incommensurate sines per axis: irregular enough to read as a shake, and deterministic.
    void UpdateShake()
    {
        double now = Owner.World!.time.UnscaledTime;
        float strength = ShakeStrengthAt(now);
        if (strength <= 0f)
        {
            shakeOffset = Vector3.Zero;
            return;
        }
        float phase = (float)(now - shakeStart) * shakeFrequency * MathF.Tau;
        float x = 0.7f * PortableMath.Sin(phase) + 0.3f * PortableMath.Sin(phase * 2.31f + 1.3f);
        float y = 0.7f * PortableMath.Sin(phase * 1.17f + 2.1f) + 0.3f * PortableMath.Sin(phase * 2.73f + 0.4f);
        shakeOffset = (Transform.Right * x + Transform.Up * y) * strength;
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
