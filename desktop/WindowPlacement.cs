using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>
/// Puts the window where the player left it, and notices where the player puts it next: a size,
/// position or full-screen switch that holds for a second is handed on to be kept, and so is the
/// state at closing. Full screen keeps the windowed size and position for the way back.
/// </summary>
internal sealed class WindowPlacement(WindowSettings settings, Action<WindowSettings>? keep)
{
    const double SettleSeconds = 1.0;
    (int Width, int Height, int X, int Y, bool Full) kept, seen;
    bool placed;
    long seenAt;

    /// <summary>After the window opened at the settings' size: their position, if it shows the window's top on a monitor, then full screen.</summary>
    public void Apply()
    {
        // The platform applies a move later: until then the window reports where it opened.
        var windowed = Current();
        if (settings.X is int x && settings.Y is int y && OnAMonitor(x, y, settings.Width))
        {
            SetWindowPosition(x, y);
            windowed = (windowed.Width, windowed.Height, x, y, false);
        }
        kept = seen = windowed;
        if (settings.FullScreen)
        {
            ToggleBorderlessWindowed();
            kept = seen = (windowed.Width, windowed.Height, windowed.X, windowed.Y, true);
        }
        placed = true;
    }

    /// <summary>Once a frame: a state that held for a second is kept.</summary>
    public void Follow()
    {
        if (keep == null || !placed) return;
        var now = Current();
        if (now != seen)
        {
            seen = now;
            seenAt = Stopwatch.GetTimestamp();
        }
        else if (now != kept && Stopwatch.GetElapsedTime(seenAt).TotalSeconds >= SettleSeconds) Keep(now);
    }

    /// <summary>Before the window closes: its last state is kept.</summary>
    public void Close()
    {
        if (keep == null || !placed) return;
        var now = Current();
        if (now != kept) Keep(now);
    }

    void Keep((int Width, int Height, int X, int Y, bool Full) state)
    {
        kept = state;
        keep!(settings with { Width = state.Width, Height = state.Height, X = state.X, Y = state.Y, FullScreen = state.Full });
    }

    (int Width, int Height, int X, int Y, bool Full) Current()
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode)) return (seen.Width, seen.Height, seen.X, seen.Y, true);
        var position = GetWindowPosition();
        return (GetScreenWidth(), GetScreenHeight(), (int)position.X, (int)position.Y, false);
    }

    // The window's top edge must be on a monitor, so that the player can reach it: a monitor that
    // has gone since leaves the window where the platform puts a new one.
    static bool OnAMonitor(int x, int y, int width)
    {
        int middle = x + width / 2;
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            var m = GetMonitorPosition(i);
            if (middle >= m.X && middle < m.X + GetMonitorWidth(i) && y >= m.Y && y < m.Y + GetMonitorHeight(i)) return true;
        }
        return false;
    }
}
