/*
 * Checks that a display found once stays found, even when the DISPLAY variable is emptied
 * afterwards.
 */
namespace BlastArena.Desktop.Tests;

[Collection(nameof(WindowCollection))]
public sealed class DisplayTests
{
    [DisplayFact]
    public void IsUsable_AfterAProbeThatFoundTheDisplay_StaysTrueWhateverALaterProbeWouldSee()
    {
        // This call must succeed before DISPLAY changes, because its result is what later calls
        // repeat.
        Assert.True(Display.IsUsable());
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", "");   // a later probe would now fail
        try { Assert.True(Display.IsUsable()); }
        finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
    }
}
