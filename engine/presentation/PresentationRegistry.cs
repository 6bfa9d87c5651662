using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Presentation;

/// <summary>
/// Per-world lists of enabled presentation components, kept on enable and disable so that the
/// host and the late phase walk them by index without allocating.
/// </summary>
internal sealed class PresentationRegistry
{
    public readonly List<Camera> cameras = [];
    public readonly List<VirtualCamera> virtualCameras = [];
    public readonly EnabledList<ShapeRenderer> renderers = new();
    public readonly List<ShadowCaster> shadowCasters = [];
    public readonly List<Light> lights = [];
    public readonly List<AnimationPlayer> animationPlayers = [];
    public readonly List<ParticleEffect> particleEffects = [];
    public readonly AudioMixer mixer = new();
    public int screenWidth = 540, screenHeight = 960;
    public long virtualCameraActivations;

    /// <summary>The registry of the world <paramref name="component"/> lives in.</summary>
    public static PresentationRegistry Of(Component component) => component.Owner.World!.presentation;
}
