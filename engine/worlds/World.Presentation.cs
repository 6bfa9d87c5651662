namespace BlastArena.Engine;

// The presentation models of the world: what the host draws and plays, and their late-phase clocks.
public sealed partial class World
{
    internal readonly PresentationRegistry presentation = new();

    /// <summary>Step 5: animation players pose their rigs in scaled time.</summary>
    void AdvanceAnimationPlayers()
    {
        var players = presentation.animationPlayers;
        for (int i = 0; i < players.Count; i++) players[i].Advance(time.Delta);
    }

    /// <summary>Step 5: particle effects emit and move in scaled time.</summary>
    void AdvanceParticles()
    {
        var effects = presentation.particleEffects;
        for (int i = 0; i < effects.Count; i++) effects[i].Simulate(time.Delta);
    }

    /// <summary>Step 5: audio sources' playback clocks run in real time, whatever the time scale.</summary>
    void AdvanceAudioClocks() => presentation.mixer.Advance(time.UnscaledDelta);
}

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
