/*
 * Saves known window settings, asks for the window of a given command line, and checks both what
 * opens and whether a later change is written back. No window is opened here.
 */
using BlastArena.Desktop;

namespace BlastArena.App.Tests;

public sealed class WindowRunTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("ba-window-").FullName;
    static readonly WindowSettings Left = new() { Width = 700, Height = 500, X = 10, Y = 20, FullScreen = true, MaxFps = 30 };
    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    // A picture or a measurement must not depend on where the player left the window.
    [Theory]
    [InlineData("", 700, 500, true, true, 30)]
    [InlineData("--frames 60 --screenshot s.png", 540, 960, false, false, null)]
    [InlineData("--window 960x540", 960, 540, false, false, null)]
    [InlineData("--window 960x540 --frames 5", 960, 540, false, false, null)]
    [InlineData("--replay r.rec", 700, 500, true, false, 30)]
    public void WindowFor_Run_OpensAndKeepsTheWindowAsItsKindWants(string line, int width, int height, bool fullScreen, bool kept, int? maxFps)
    {
        // Stored first, so that each case has a remembered window to take up or to ignore.
        Left.Save(dataDir, TextWriter.Null);
        var options = CommandLine.Parse(line.Length == 0 ? [] : line.Split(' ')).Options!;

        var (window, keep) = WindowRun.WindowFor(options, dataDir, TextWriter.Null);

        Assert.Equal((width, height, fullScreen, maxFps), (window.Width, window.Height, window.FullScreen, window.MaxFps));
        Assert.Equal(kept, keep != null);
        // When keep is null the call is skipped and the stored width stays 700; otherwise the
        // callback must have saved 600.
        keep?.Invoke(Left with { Width = 600 });
        Assert.Equal(kept ? 600 : 700, WindowSettings.Load(dataDir, TextWriter.Null).Width);
    }
}
