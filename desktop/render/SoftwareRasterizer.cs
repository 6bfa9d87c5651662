using System.Globalization;
using System.Runtime.InteropServices;

namespace BlastArena.Desktop;

/// <summary>
/// The worker threads of the software GL driver (a virtual display has no GPU). It starts one per
/// core, and each takes a share of every frame's hand-offs: at 60 frames a second level 1 cost 1.65
/// cores of this 15-core machine on 4 threads and 1.5 on 2, which still draw the heaviest level
/// at 83 frames a second. Paced play takes two; uncapped runs keep them all, since there the frame
/// rate is what counts.
/// </summary>
internal static partial class SoftwareRasterizer
{
    /// <summary>Threads for paced play.</summary>
    public const int PacedThreads = 2;

    /// <summary>
    /// Opens the window through <paramref name="open"/> with <paramref name="threads"/> driver threads,
    /// unless the environment sets a count; the driver reads it as the GL context is made, so later
    /// windows of the process start from the environment again. Other drivers ignore it.
    /// </summary>
    public static void OpenWith(int threads, Action open)
    {
        const string Variable = "LP_NUM_THREADS";
        // The driver reads the C library's environment, which Environment.SetEnvironmentVariable does not change.
        bool set = OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(Variable) == null
            && Try(() => SetEnv(Variable, threads.ToString(CultureInfo.InvariantCulture), 0));
        try { open(); }
        finally { if (set) Try(() => UnsetEnv(Variable)); }
    }

    static bool Try(Func<int> call)
    {
        try { return call() == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
