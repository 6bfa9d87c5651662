/*
 * Checks that Display.IsUsable remembers a display it has found but probes again after a failure.
 * Both tests change this process's DISPLAY variable and restore it in a finally block, and they
 * share the window collection so that no window test runs meanwhile.
 */
using System.Runtime.Loader;

namespace BlastArena.Desktop.Tests;

[Collection(nameof(WindowCollection))]
public sealed class DisplayTests
{
    [DisplayFact]
    public void IsUsable_AfterAProbeThatFoundTheDisplay_StaysTrueWhateverALaterProbeWouldSee()
    {
        Assert.True(Display.IsUsable());
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", "");   // a later probe would now fail
        try { Assert.True(Display.IsUsable()); }
        finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
    }

    [DisplayFact]
    public void IsUsable_AfterAProbeWithoutDisplay_FindsTheDisplayOnceItIsBack()
    {
        // A fresh load of the assembly: its first probe is the one made here, whatever this process probed before.
        var context = new AssemblyLoadContext("fresh display probe", isCollectible: true);
        try
        {
            // Reached by reflection, because the type loaded in the fresh context is not the same
            // as typeof(Display) here and has static state of its own.
            var isUsable = context.LoadFromAssemblyPath(typeof(Display).Assembly.Location)
                .GetType(typeof(Display).FullName!)!.GetMethod(nameof(Display.IsUsable))!;
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            Environment.SetEnvironmentVariable("DISPLAY", "");
            try { Assert.False((bool)isUsable.Invoke(null, null)!); }
            finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
            // The failed probe above must not have been remembered.
            Assert.True((bool)isUsable.Invoke(null, null)!);
        }
        finally { context.Unload(); }
    }
}
