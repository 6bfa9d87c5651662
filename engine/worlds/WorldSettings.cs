using BlastArena.Engine.Presentation;
using BlastArena.Engine.Services;

namespace BlastArena.Engine.Worlds;

/// <summary>What a new world is made from.</summary>
public sealed class WorldSettings
{
    /// <summary>Folder of the content files; default: "content" beside the executable.</summary>
    public string ContentRoot { get; init; } = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>Folder of the store file; null keeps the store in memory only.</summary>
    public string? DataDir { get; init; }
    /// <summary>Seed of the random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Where log lines go; default: the console.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [new ConsoleLogSink()];
    /// <summary>The finishing touches shown; default: all.</summary>
    public Touches Touches { get; init; } = Touches.All;
}
