using System.Runtime.InteropServices;

namespace BlastArena.Desktop;

/// <summary>Whether a window can be opened. The native window layer crashes the process when there is no display, so ask first.</summary>
public static class Display
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    static readonly Lock gate = new();
    static bool? usable;

    /// <summary>
    /// True when a display can be reached (always true off Linux). Probed once per process: a test run asks for
    /// every window test, and a probe made while a window of the same process is open or closing can fail
    /// although the display is there. A server still starting gets three tries, 0.1 s apart.
    /// </summary>
    public static bool IsUsable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        lock (gate) return usable ??= Probe();
    }

    static bool Probe()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            for (int attempt = 0; attempt < 3; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) continue;
                XCloseDisplay(d);
                return true;
            }
            return false;
        }
        catch (DllNotFoundException) { return false; }
    }
}
