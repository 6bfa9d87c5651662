namespace BlastArena.App;

/// <summary>Where the app finds its content and keeps its data when the command line does not say.</summary>
public static class AppPaths
{
    /// <summary>The content folder: <c>--content</c>, else "content" beside the executable.</summary>
    public static string ContentRoot(AppOptions options) => options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The data folder: <c>--data-dir</c>, else <c>$XDG_DATA_HOME/blast-arena</c>, else <c>~/.local/share/blast-arena</c>.</summary>
    public static string DataDir(AppOptions options, Func<string, string?> environment, string home)
    {
        if (options.DataDir != null) return options.DataDir;
        // A relative XDG_DATA_HOME is invalid and ignored, as the XDG base directory rules say.
        string? xdg = environment("XDG_DATA_HOME");
        string dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, "blast-arena");
    }
}
