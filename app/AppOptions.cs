using BlastArena.Engine;

namespace BlastArena.App;

/// <summary>What the command line asks for.</summary>
public enum AppCommand
{
    /// <summary>Play in the window.</summary>
    Play,
    /// <summary>Step the world without a window for a number of frames.</summary>
    Headless,
    /// <summary>Load every content file and report every error.</summary>
    Check,
    /// <summary>Write a record with default values.</summary>
    NewRecord,
    /// <summary>Play one level with every autoplayer profile over ten seeds and report how it went.</summary>
    LevelReport,
    /// <summary>Print the usage.</summary>
    Help,
}

/// <summary>The parsed command line; null means the option was not given.</summary>
public sealed record AppOptions
{
    /// <summary>The scene loaded when no <c>--scene</c> is given.</summary>
    public const string DefaultScene = "Scenes/Main";

    /// <summary>What to do.</summary>
    public AppCommand Command { get; init; }
    /// <summary><c>--frames N</c>: frames to run (headless), or to run before the screenshot (window).</summary>
    public int? Frames { get; init; }
    /// <summary><c>--seed N</c>: seed of the random source.</summary>
    public int? Seed { get; init; }
    /// <summary><c>--data-dir DIR</c>: folder of the store file.</summary>
    public string? DataDir { get; init; }
    /// <summary><c>--level N</c>: the level to start at, from 1.</summary>
    public int? Level { get; init; }
    /// <summary><c>--scene PATH</c>: content path of the scene to load.</summary>
    public string Scene { get; init; } = DefaultScene;
    /// <summary><c>--content DIR</c>: folder of the content files.</summary>
    public string? ContentRoot { get; init; }
    /// <summary><c>--screenshot FILE</c>: PNG written after the last of <see cref="Frames"/>.</summary>
    public string? Screenshot { get; init; }
    /// <summary><c>--hand</c>: hand overlay on.</summary>
    public bool Hand { get; init; }
    /// <summary><c>--marks</c>: debug marks drawn.</summary>
    public bool Marks { get; init; }
    /// <summary><c>--record FILE</c>: the session recorded to a file, for <c>--replay</c>.</summary>
    public string? Record { get; init; }
    /// <summary><c>--replay FILE</c>: a recorded session played again, its state compared with the recording's.</summary>
    public string? Replay { get; init; }
    /// <summary><c>--autoplay [PROFILE]</c>: the level played through the pointer by the autoplayer of this profile; null: by the person at the window.</summary>
    public AutoPlayProfile? Autoplay { get; init; }
    /// <summary><c>--hash-every SECONDS</c>: the state hash printed every so many real seconds (and recorded at that interval).</summary>
    public float? HashEvery { get; init; }
    /// <summary><c>--fps</c>: frame rate shown, and not capped.</summary>
    public bool Fps { get; init; }
    /// <summary><c>--fps-report</c>: frame-time report printed at exit.</summary>
    public bool FpsReport { get; init; }
    /// <summary>The finishing touches shown: all, less those switched off by <c>--no-shadows</c>, <c>--no-shake</c> and <c>--no-flash</c>.</summary>
    public Touches Touches { get; init; } = Touches.All;
    /// <summary><c>--window WxH</c>: the window's size for this run, in pixels; the player's kept window is neither read nor written.</summary>
    public (int Width, int Height)? Window { get; init; }
    /// <summary><c>--fixed-step</c>: every window frame steps the world by 1/60 s, whatever the real frame time.</summary>
    public bool FixedStep { get; init; }
    /// <summary>level-report: the level to report on.</summary>
    public int? ReportLevel { get; init; }
    /// <summary>level-report <c>--image FILE</c>: the PNG the level's top view is written to.</summary>
    public string? Image { get; init; }
    /// <summary><c>--watch</c>: a saved change to the content reloads it and restarts the level in play (window only).</summary>
    public bool Watch { get; init; }
    /// <summary>new-record: the record's type name.</summary>
    public string? RecordType { get; init; }
    /// <summary>new-record: the content path of the record to write.</summary>
    public string? RecordPath { get; init; }
}
