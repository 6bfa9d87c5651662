/*
 * Covers how window settings are saved and loaded, and how a real window applies and reports them.
 * The first class works on files alone, in a temporary directory of its own for each test, and
 * reads warnings from a StringWriter. The second opens windows through RunWindow and compares the
 * settings handed back at the end with those the window was opened with.
 */
using System.Diagnostics;
using BlastArena.Engine;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees the files of another.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("window-settings-").FullName;
    string FilePath => Path.Combine(dir, WindowSettings.FileName);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(700, 500, 40, 60, true, 144)]
    [InlineData(180, 320, null, null, false, null)]
    [InlineData(1920, 1080, -1600, 0, false, 0)]
    public void Saved_LoadsAsItWas_AndLeavesNoTemporaryFile(int width, int height, int? x, int? y, bool fullScreen, int? maxFps)
    {
        // The rows cover a position with both halves set, none at all, and a negative X, which
        // lies left of the main monitor.
        var settings = new WindowSettings { Width = width, Height = height, X = x, Y = y, FullScreen = fullScreen, MaxFps = maxFps };
        var warnings = new StringWriter();

        settings.Save(dir, warnings);

        Assert.Equal(settings, WindowSettings.Load(dir, warnings));
        Assert.Empty(warnings.ToString());
        // The list holds only the settings file, so a temporary file left behind by Save would
        // fail here.
        Assert.Equal([WindowSettings.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Missing_GivesTheDefaultWindow_WithoutAWord()
    {
        var warnings = new StringWriter();
        Assert.Equal(new WindowSettings(), WindowSettings.Load(dir, warnings));
        // Pins the default values themselves; the comparison above would pass with any defaults.
        Assert.Equal((540, 960, null, null, false), (new WindowSettings().Width, new WindowSettings().Height, new WindowSettings().X, new WindowSettings().Y, new WindowSettings().FullScreen));
        Assert.Empty(warnings.ToString());
    }

    /// <summary>
    /// Each row pairs a file's text with words that the warning must contain. 1e3 equals 1000 but
    /// is refused for its notation, and x alone is refused because a position needs both halves.
    /// </summary>
    [Theory]
    [InlineData("{\"width\": 700", "not JSON")]
    [InlineData("", "not JSON")]
    [InlineData("[540, 960]", "expected an object, found array")]
    [InlineData("{\"width\": \"wide\"}", "\"width\" is \"wide\", not a whole number")]
    [InlineData("{\"height\": 10}", "\"height\" is 10, outside 320..16384")]
    [InlineData("{\"width\": 1e3}", "\"width\" is 1e3, not a whole number")]
    [InlineData("{\"x\": 5}", "\"x\" and \"y\" come together")]
    [InlineData("{\"fullScreen\": 1}", "\"fullScreen\" is 1, not true or false")]
    [InlineData("{\"maxFps\": -1}", "\"maxFps\" is -1, outside 0..1000")]
    public void Corrupt_IsSetAsideWithOneWarning_AndTheWindowOpensAtItsDefault(string text, string problem)
    {
        File.WriteAllText(FilePath, text);
        var warnings = new StringWriter();

        var loaded = WindowSettings.Load(dir, warnings);

        // One bad value discards the whole file, not just its own key.
        Assert.Equal(new WindowSettings(), loaded);
        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(problem, lines[0]);
        Assert.Contains("settings.json.corrupt", lines[0]);
        // The file is renamed, not copied: nothing remains at the settings path, and the text
        // survives unchanged under the new name.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(text, File.ReadAllText(FilePath + ".corrupt"));
    }

    [Fact]
    public void KeysOfALaterVersion_AreLeftAlone()
    {
        // "scale" is a key the loader does not know. It is skipped without a warning, and the keys
        // on both sides of it still apply.
        File.WriteAllText(FilePath, "{\"width\": 600, \"height\": 800, \"scale\": 2, \"fullScreen\": true}");
        var warnings = new StringWriter();
        Assert.Equal(new WindowSettings { Width = 600, Height = 800, FullScreen = true }, WindowSettings.Load(dir, warnings));
        Assert.Empty(warnings.ToString());
    }

    [Fact]
    public void AFifoInPlaceOfTheSettings_OpensTheDefaultWindowWithOneWarning_AndIsLeftAlone()
    {
        // The FIFO must exist before Load runs, so the test waits for the tool and checks its exit
        // code.
        using (var mkfifo = Process.Start("mkfifo", FilePath)) { mkfifo.WaitForExit(); Assert.Equal(0, mkfifo.ExitCode); }
        var warnings = new StringWriter();

        // Reading a FIFO that has no writer would normally block; the bound makes that a failed
        // test instead of a stuck run.
        var loaded = TimeBound.Run(() => WindowSettings.Load(dir, warnings), 10, "loading a FIFO as the window settings");

        Assert.Equal(new WindowSettings(), loaded);
        var line = Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"'{FilePath}' is a FIFO", line);
        Assert.Equal([FilePath], Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void SaveThatCannotBeWritten_SaysSoOnceAndKeepsTheOldFile()
    {
        new WindowSettings { Width = 600 }.Save(dir, TextWriter.Null);
        // A directory with the temporary file's name blocks its creation whatever rights the user
        // has.
        Directory.CreateDirectory(FilePath + ".tmp");   // the temporary file cannot be made
        var warnings = new StringWriter();

        new WindowSettings { Width = 700 }.Save(dir, warnings);

        Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The save fails before it touches the real file, so the earlier width of 600 is still
        // there.
        Assert.Equal(600, WindowSettings.Load(dir, TextWriter.Null).Width);
    }
}

/// <summary>
/// Opens real windows, so it shares the collection that keeps window tests from running side by
/// side.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class WindowPlacementTests
{
    /// <summary>
    /// Runs a window for the given number of frames and returns the settings it passed to
    /// KeepWindow, or null if it passed none. perFrame is called from the Input hook with a count
    /// that starts at 1; atOpen runs once, after the window opens and before the first frame.
    /// </summary>
    static WindowSettings? RunWindow(WindowSettings opened, int frames, Action<int>? perFrame = null, Action? atOpen = null)
    {
        using var world = new World(new WorldSettings { LogSinks = [] });
        new SceneObject("Camera").Add<Engine.Presentation.Camera>();
        WindowSettings? kept = null;
        int frame = 0;
        // The host is disposed before kept is read, so settings handed over while closing are
        // caught as well.
        using (var host = new DesktopHost(world, new HostOptions
        {
            Frames = frames,
            Window = opened,
            KeepWindow = s => kept = s,
            Input = _ => perFrame?.Invoke(++frame),
        }))
        {
            atOpen?.Invoke();
            host.Run(TextWriter.Null, TextWriter.Null);
        }
        return kept;
    }

    [DisplayFact]
    public void Window_OpensWhereItWasLeft_AndKeepsWhereThePlayerPutsIt()
    {
        (int, int, int, int) opened = default;
        var kept = RunWindow(new WindowSettings { Width = 600, Height = 700, X = 40, Y = 60 }, 12, frame =>
        {
            // The opening state is read at frame 3, before frame 4 changes it; of the 12 frames,
            // eight remain for the new size and position to take effect.
            if (frame == 3) opened = (GetScreenWidth(), GetScreenHeight(), (int)GetWindowPosition().X, (int)GetWindowPosition().Y);
            if (frame == 4) { SetWindowSize(500, 800); SetWindowPosition(120, 30); }
        });

        Assert.Equal((600, 700, 40, 60), opened);
        Assert.Equal(new WindowSettings { Width = 500, Height = 800, X = 120, Y = 30 }, kept);
    }

    [DisplayFact]
    public void FullScreen_IsRestored_AndKeepsTheWindowedSizeForTheWayBack()
    {
        bool full = false;
        var kept = RunWindow(new WindowSettings { Width = 600, Height = 700, X = 40, Y = 60, FullScreen = true, MaxFps = 30 }, 6, frame =>
        {
            // The flag alone is not enough: the window must also be as wide as its monitor.
            if (frame == 3) full = IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) && GetScreenWidth() == GetMonitorWidth(GetCurrentMonitor());
        });

        Assert.True(full);
        Assert.Null(kept);   // nothing changed
        var switched = RunWindow(new WindowSettings { Width = 600, Height = 700, X = 40, Y = 60 }, 6, frame =>
        {
            if (frame == 3) ToggleBorderlessWindowed();
        });
        // The size and position are those of the window before the switch, not the monitor's, so
        // leaving full screen can bring them back.
        Assert.Equal(new WindowSettings { Width = 600, Height = 700, X = 40, Y = 60, FullScreen = true }, switched);
    }

    [DisplayFact]
    public void SavedPositionOffEveryMonitor_LeavesTheWindowWhereANewOneGoes()
    {
        (int X, int MonitorWidth) at = default;
        // X = 5000 is meant to lie beyond every monitor, so the saved position must be ignored.
        RunWindow(new WindowSettings { X = 5000, Y = 40 }, 4, frame =>
        {
            if (frame == 3) at = ((int)GetWindowPosition().X, GetMonitorWidth(GetCurrentMonitor()));
        });
        // InRange includes both ends, hence the - 1 for the last column of the monitor.
        Assert.InRange(at.X, 0, at.MonitorWidth - 1);
    }
}
