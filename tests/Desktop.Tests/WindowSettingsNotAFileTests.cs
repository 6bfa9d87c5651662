/*
 * Checks that a FIFO at the settings path gives the default window and one warning, without
 * hanging the load.
 */
using System.Diagnostics;

namespace BlastArena.Desktop.Tests;

public sealed class WindowSettingsNotAFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("window-settings-fifo-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void AFifoInPlaceOfTheSettings_OpensTheDefaultWindowWithOneWarning_AndIsLeftAlone()
    {
        string path = Path.Combine(dir, WindowSettings.FileName);
        using (var mkfifo = Process.Start("mkfifo", path)) { mkfifo.WaitForExit(); Assert.Equal(0, mkfifo.ExitCode); }
        var warnings = new StringWriter();

        // Opening a FIFO for reading normally blocks until a writer comes, so the bound turns a
        // hang into a failure.
        var loaded = TimeBound.Run(() => WindowSettings.Load(dir, warnings), 10, "loading a FIFO as the window settings");

        Assert.Equal(new WindowSettings(), loaded);
        var line = Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"'{path}' is a FIFO", line);
        // The FIFO is neither deleted nor renamed, and nothing is put beside it.
        Assert.Equal([path], Directory.GetFileSystemEntries(dir));
    }
}
