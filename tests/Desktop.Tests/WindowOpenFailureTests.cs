using System.Runtime.InteropServices;

namespace BlastArena.Desktop.Tests;

[Collection(nameof(WindowCollection))]
public sealed class WindowOpenFailureTests
{
    // The native window layer reads the C library's environment, which Environment.SetEnvironmentVariable does not change.
    [DllImport("libc.so.6", EntryPoint = "setenv")] static extern int SetEnv(string name, string value, int overwrite);

    [DisplayFact]
    public void DesktopHost_WhenTheDisplayCannotBeReached_ThrowsOneLineSayingSo_AndTheNextWindowOpens()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        using var world = new World(new WorldSettings { LogSinks = [] });
        Assert.Equal(0, SetEnv("DISPLAY", ":64999", 1));   // a display with no server behind it
        WindowException failure;
        try { failure = Assert.Throws<WindowException>(() => new DesktopHost(world, new HostOptions { Frames = 1 })); }
        finally { SetEnv("DISPLAY", display, 1); }

        Assert.StartsWith("no usable window could be opened: the display cannot be reached", failure.Message);
        Assert.DoesNotContain('\n', failure.Message);
        Assert.IsAssignableFrom<IOException>(failure);   // what every run reports as one line
        using var host = new DesktopHost(world, new HostOptions { Frames = 1 });
        Assert.Equal(0, host.Run(TextWriter.Null, TextWriter.Null));
    }
}
