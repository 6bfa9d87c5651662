using System.Runtime.InteropServices;

namespace BlastArena.Engine.Services;

/// <summary>
/// What kind of file a path names. Opening a FIFO waits for a writer and reading a device may never
/// end, so the store, recordings and content read only regular files, and a recording replaces only one.
/// </summary>
public static partial class FileKind
{
    /// <summary>
    /// Null when <paramref name="path"/> is a regular file (symbolic links followed) or names nothing;
    /// otherwise what it is instead ("a FIFO", "a character device", "a socket", "a folder"), for a message.
    /// Known on Linux; elsewhere every existing path but a folder counts as regular.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? "a folder" : null;
        // statx's buffer has one layout on every Linux architecture, unlike stat's.
        Span<byte> buffer = stackalloc byte[256];
        if (Statx(CurrentFolder, path, 0, TypeMask, ref MemoryMarshal.GetReference(buffer)) != 0) return null;
        int type = MemoryMarshal.Read<ushort>(buffer[28..]) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    const int CurrentFolder = -100;   // AT_FDCWD
    const uint TypeMask = 1;          // STATX_TYPE

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, ref byte buffer);
}
