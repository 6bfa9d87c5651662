using System.Runtime.InteropServices;

namespace BlastArena.Desktop;

/// <summary>Whether a window can be opened. The native window layer crashes the process when there is no display, so ask first.</summary>
public static class Display
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    static readonly Lock gate = new();
    static bool found;

    /// <summary>
    /// True when a display can be reached (always true off Linux). Once found, it is not probed again: a test run
    /// asks for every window test, and a probe made while a window of the same process is open or closing can fail
    /// although the display is there. A display not found is asked again next time, so a run that began without
    /// one (a test that hides it) does not keep later windows from opening. A server still starting gets three
    /// tries, 0.1 s apart. The finding probe's connection stays open for the process's life, so the server stays up
    /// between its windows.
    /// </summary>
    public static bool IsUsable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        lock (gate) return found = found || Probe(keep: true);
    }

    /// <summary>
    /// True when the display can be reached now (always true off Linux), with the same three tries as the first
    /// probe. The native window layer crashes the process when it cannot reach the display, so a window is opened
    /// only after this. The first probe's connection is made first, so closing this one never leaves the server
    /// without clients.
    /// </summary>
    public static bool IsReachable() => !OperatingSystem.IsLinux() || IsUsable() && Probe(keep: false);

    static bool Probe(bool keep)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            for (int attempt = 0; attempt < 3; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) continue;
                // The first is never closed: a virtual display's server resets when its last client leaves, and a
                // window opened during that reset cannot reach it ("Failed to open display"), so a process that
                // opens one window after another (the window tests, the render bench) lost a window now and then
                // on a busy machine.
                if (!keep) XCloseDisplay(d);
                return true;
            }
            return false;
        }
        catch (DllNotFoundException) { return false; }
    }
}
