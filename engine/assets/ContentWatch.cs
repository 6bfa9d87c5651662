namespace BlastArena.Engine.Assets;

/// <summary>
/// Watches a content folder for saved changes to its files (<c>.json</c> and <c>.png</c>, in any subfolder) and hands
/// them over once the folder has been quiet for <see cref="Settle"/>. Editors save in several ways (writing in
/// place, several writes in a row, a temporary file renamed over the old one): each comes out as one change of the
/// file's own name, taken after its last write. The file system reports on a thread of its own; <see cref="TryTake"/>
/// is for the main thread and costs one field read while nothing changed.
/// </summary>
public sealed class ContentWatch : IDisposable
{
    /// <summary>Quiet time after the last write before a change is handed over.</summary>
    public static readonly TimeSpan DefaultSettle = TimeSpan.FromSeconds(0.3);

    /// <summary>Stands in a change's list when the file system lost track of what changed (its event queue overflowed).</summary>
    public const string Unknown = "(files the watch lost track of)";

    readonly FileSystemWatcher watcher;
    readonly string root;
    readonly Lock gate = new();
    readonly SortedSet<string> changed = new(StringComparer.Ordinal);
    long lastEvent;            // Stopwatch timestamp of the newest report
    volatile bool pending;

    /// <summary>Starts watching <paramref name="contentRoot"/>; a folder that cannot be watched is an <see cref="IOException"/> saying why.</summary>
    public ContentWatch(string contentRoot, TimeSpan? settle = null)
    {
        root = Path.GetFullPath(contentRoot);
        Settle = settle ?? DefaultSettle;
        try
        {
            watcher = new FileSystemWatcher(root)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
                InternalBufferSize = 64 * 1024,
            };
            watcher.Changed += (_, e) => Note(e.FullPath);
            watcher.Created += (_, e) => Note(e.FullPath);
            watcher.Deleted += (_, e) => Note(e.FullPath);
            watcher.Renamed += (_, e) => { Note(e.OldFullPath); Note(e.FullPath); };
            watcher.Error += (_, _) => Note(null);
            watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is ArgumentException or IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot watch the content folder {root}: {e.Message}", e);
        }
    }

    /// <summary>Quiet time after the last write before a change is handed over.</summary>
    public TimeSpan Settle { get; }

    /// <summary>
    /// True once files changed and the folder has been quiet for <see cref="Settle"/> since; <paramref name="files"/> then
    /// holds their content-relative names ("Data/Level7.json"), sorted, each once, and the watch starts over.
    /// </summary>
    public bool TryTake(out IReadOnlyList<string> files)
    {
        files = [];
        if (!pending) return false;
        lock (gate)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(lastEvent) < Settle) return false;
            files = [.. changed];
            changed.Clear();
            pending = false;
            return true;
        }
    }

    /// <summary>Stops watching.</summary>
    public void Dispose() => watcher.Dispose();

    // A null path: the file system dropped reports. Names of other files (an editor's swap and backup files, the
    // temporary file it writes before renaming) are left out: they are not content.
    void Note(string? path)
    {
        string name;
        if (path == null) name = Unknown;
        else if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            name = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
        else return;
        lock (gate)
        {
            changed.Add(name);
            lastEvent = System.Diagnostics.Stopwatch.GetTimestamp();
            pending = true;
        }
    }
}
