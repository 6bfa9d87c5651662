namespace BlastArena.Desktop.Tests;

/// <summary>A fact that needs a display; without one it is skipped with that reason.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.IsUsable()) Skip = "No display: run the tests under xvfb-run to open a window.";
    }
}

/// <summary>A theory that needs a display; without one it is skipped with that reason.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.IsUsable()) Skip = "No display: run the tests under xvfb-run to open a window.";
    }
}
