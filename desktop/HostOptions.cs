using BlastArena.Engine.Hosting;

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
    /// <summary>The world replays a recording: it takes its input, deltas and screen size from there, so the host feeds no mouse and does not resize it.</summary>
    public bool Replay { get; init; }
    /// <summary>Feeds each frame's input in place of the mouse, keys and pads (an autoplayer), except while the world is paused, when the person at the window works the menu; null: the mouse, keys and pads, or nothing while replaying.</summary>
    public Action<WorldHost>? Input { get; init; }
    /// <summary>Runs before each frame that is not paused, ahead of its input (the live content reload, which waits for play to resume); null: nothing.</summary>
    public Action? BeforeStep { get; init; }
    /// <summary>Asked each frame, paused or not, for the text to show over the game; null, or a null answer, shows none.</summary>
    public Func<HostNotice?>? Notice { get; init; }
    /// <summary>Draw the debug marks.</summary>
    public bool Marks { get; init; }
    /// <summary>Where and how the window opens (size, position, full screen); a replay opens at its recorded size instead.</summary>
    public WindowSettings Window { get; init; } = new();
    /// <summary>Called with the window's new state once the player has resized, moved or switched it and it held for a second, and at closing; null keeps nothing.</summary>
    public Action<WindowSettings>? KeepWindow { get; init; }
    /// <summary>Most frames per second; 0 lifts the cap. Null: play and replays keep the display's refresh rate (<see cref="DesktopHost.DefaultFrameCap"/> when it reports none), counted runs (<see cref="Frames"/>, not replaying) go as fast as they can.</summary>
    public int? FrameCap { get; init; }
}
