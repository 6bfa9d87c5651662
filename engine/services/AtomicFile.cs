namespace BlastArena.Engine.Services;

/// <summary>
/// Text files replaced whole: written beside the target as <c>NAME.tmp</c>, flushed, then renamed
/// over it, so a failed or cut write leaves the earlier file as it was, never a part of the new one.
/// Only a new path or a regular file is written: a device, FIFO, socket or folder there is an <see cref="IOException"/>.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="path"/> through <paramref name="write"/>; the file changes only once all of it is on disk.</summary>
    public static void WriteText(string path, Action<TextWriter> write)
    {
        string temporary = TemporaryOf(path);
        RefuseNotRegular(path, temporary);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new StreamWriter(stream, encoding: null, bufferSize: -1, leaveOpen: true)) write(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
        FolderSync.Flush(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Throws the <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> a later
    /// <see cref="WriteText"/> of <paramref name="path"/> would meet; touches no existing file there.
    /// </summary>
    public static void CheckWritable(string path)
    {
        string temporary = TemporaryOf(path);
        RefuseNotRegular(path, temporary);
        new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None).Dispose();
        File.Delete(temporary);
    }

    static string TemporaryOf(string path) => path + ".tmp";

    // A rename over a device or a FIFO would replace it (run as root, /dev/null itself), and opening a FIFO as the temporary waits forever.
    static void RefuseNotRegular(string path, string temporary)
    {
        if (FileKind.NotRegular(path) is { } kind) throw new IOException($"'{path}' is {kind}; only a new file or a regular one is written there");
        if (FileKind.NotRegular(temporary) is { } other) throw new IOException($"'{temporary}' is {other}; it would be the temporary file of '{path}'");
    }
}
