namespace BlastArena.Desktop;

/// <summary>The parts a drawn frame is split into for the fps report, in drawing order.</summary>
internal enum FramePhase
{
    /// <summary>Clearing and the lit shapes.</summary>
    Scene,
    /// <summary>World-space particles.</summary>
    Particles,
    /// <summary>Canvases, the immediate overlay, debug marks and the host's own text.</summary>
    Ui,
    /// <summary>Presenting the frame: waiting for the rasterizer to finish (and for the frame cap, when one is set).</summary>
    Swap,
}
