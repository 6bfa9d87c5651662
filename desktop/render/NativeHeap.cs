using System.Runtime.InteropServices;

namespace BlastArena.Desktop;

/// <summary>
/// The C heap's settings for the GL driver. The software driver allocates and frees large
/// buffers every frame; with the default thresholds they go back to the OS and fault in again
/// the next frame, which cost about a third of the main thread. Keeping up to 256 MB of freed
/// memory in the process (and serving large blocks from the heap, not fresh mappings) stops that.
/// </summary>
internal static partial class NativeHeap
{
    const int TrimThreshold = -1, MmapThreshold = -3;   // mallopt parameters of the GNU C library
    const int KeptBytes = 256 << 20;

    /// <summary>Applies the settings; call before the window (and with it the GL driver) opens. A C library without them is left as it is.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(TrimThreshold, KeptBytes);
            Mallopt(MmapThreshold, KeptBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
