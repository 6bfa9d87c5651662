namespace BlastArena.Engine.Presentation;

/// <summary>
/// Finishing touches a world shows; each can be switched off. They change only what is drawn:
/// the simulation, the camera's transform and every colour the game sets stay as they are.
/// </summary>
[Flags]
public enum Touches
{
    /// <summary>No touches.</summary>
    None = 0,
    /// <summary>A soft dark disc on the floor under each <see cref="ShadowCaster"/>.</summary>
    ContactShadows = 1,
    /// <summary>The view shakes briefly on <see cref="CameraBrain.Shake"/>.</summary>
    CameraShake = 2,
    /// <summary>A shape turns toward white for a moment on <see cref="ShapeRenderer.Flash"/>.</summary>
    HitFlash = 4,
    /// <summary>Every touch.</summary>
    All = ContactShadows | CameraShake | HitFlash,
}
