using BlastArena.Engine.Presentation;

namespace BlastArena.Engine.Worlds;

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
