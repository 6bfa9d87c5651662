namespace BlastArena.Desktop;

/// <summary>How the window host runs.</summary>
public sealed record HostOptions
{
    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }
    /// <summary>Write a PNG of the last frame here (with <see cref="Frames"/>).</summary>
    public string? Screenshot { get; init; }
    /// <summary>Show frame rate and frame time in a corner.</summary>
    public bool ShowFps { get; init; }
    /// <summary>Print the frame rate and the simulation's share of the frame at exit.</summary>
    public bool FpsReport { get; init; }
    /// <summary>Step the world by <see cref="DesktopHost.FixedFrameSeconds"/> every frame instead of the real frame time, so a frame number shows the same moment at any frame rate.</summary>
    public bool FixedStep { get; init; }
    /// <summary>Called every stepped frame after the window's input is handed in and before the world steps: where a script feeds its own input (benches, tests).</summary>
    public Action? BeforeStep { get; init; }
    /// <summary>Draw the debug marks.</summary>
    public bool Marks { get; init; }
}
