using System.Runtime.InteropServices;

namespace BlastArena.Desktop;

/// <summary>Whether a window can be opened. The native window layer crashes the process when there is no display, so ask first.</summary>
public static class Display
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    /// <summary>True when a display can be reached (always true off Linux).</summary>
    public static bool IsUsable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return false; }
    }
}
