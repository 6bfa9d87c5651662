using System.Runtime.InteropServices;

namespace BlastArena.Engine.Services;

/// <summary>Flushes a folder's entries to disk, so a rename inside it survives a power cut.</summary>
internal static partial class FolderSync
{
    const int ReadOnly = 0;

    /// <summary>Best effort on Linux (open, fsync, close); elsewhere the rename is left to the file system.</summary>
    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Open(folder, ReadOnly | DirectoryFlag());
        if (fd < 0) return;
        Fsync(fd);
        Close(fd);
    }

    // O_DIRECTORY differs between Linux architectures.
    static int DirectoryFlag() => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
