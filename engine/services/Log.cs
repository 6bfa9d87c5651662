using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Services;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Normal progress.</summary>
    Info,
    /// <summary>Something unexpected that the program recovered from.</summary>
    Warning,
    /// <summary>Something failed.</summary>
    Error,
}

/// <summary>A destination of log lines.</summary>
public interface ILogSink
{
    /// <summary>Writes one line; the text is passed through as given.</summary>
    void Write(LogLevel level, string text);
}

/// <summary>The current world's log.</summary>
public static class Log
{
    /// <summary>Logs at info level.</summary>
    public static void Info(string text) => World.Current.log.Write(LogLevel.Info, text);
    /// <summary>Logs at warning level.</summary>
    public static void Warning(string text) => World.Current.log.Write(LogLevel.Warning, text);
    /// <summary>Logs at error level.</summary>
    public static void Error(string text) => World.Current.log.Write(LogLevel.Error, text);
}

/// <summary>Writes info to standard output, warnings and errors to standard error, with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc/>
    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine($"{(level == LogLevel.Warning ? "warning" : "error")}: {text}");
    }
}

/// <summary>Appends lines to a file, one per line with the level first.</summary>
public sealed class FileLogSink(string path) : ILogSink
{
    /// <inheritdoc/>
    public void Write(LogLevel level, string text) => File.AppendAllText(path, $"{level}: {text}{Environment.NewLine}");
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class LogCapture : ILogSink
{
    readonly List<(LogLevel Level, string Text)> lines = [];

    /// <summary>The lines so far, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => lines;

    /// <summary>Texts logged at <paramref name="level"/>.</summary>
    public List<string> At(LogLevel level) => lines.Where(l => l.Level == level).Select(l => l.Text).ToList();

    /// <inheritdoc/>
    public void Write(LogLevel level, string text) => lines.Add((level, text));
}

internal sealed class LogHub(IReadOnlyList<ILogSink> sinks)
{
    public void Write(LogLevel level, string text)
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(level, text);
    }
}
