using BlastArena.Desktop;

namespace BlastArena.App;

/// <summary><c>blast-arena</c>: the game in a window.</summary>
public static class WindowRun
{
    /// <summary>Opens the window and plays until it closes (or for <c>--frames</c>); returns the exit code.</summary>
    public static int Run(AppOptions options, string dataDir, TextWriter output, TextWriter errors)
    {
        if (!Display.IsReachable())
        {
            errors.WriteLine("blast-arena: no display to open a window on (DISPLAY is unset or unreachable); run under xvfb-run, or without a window: --headless --frames N");
            return Program.UsageExit;
        }
        return GameRun.Guard(errors, () =>
        {
            using var game = new GameWorld(options, dataDir, output);
            var autoplayer = options.Autoplay is { } profile ? new AutoPlayer(profile, game.Seed ?? 1) { ContinueAfterResult = true } : null;
            var (window, keep) = WindowFor(options, dataDir, errors);
            using var reload = options.Watch ? new LiveReload(game, AppPaths.ContentRoot(options)) : null;
            using var host = new DesktopHost(game.World, new HostOptions
            {
                Window = window,
                KeepWindow = keep,
                Input = autoplayer == null ? null : autoplayer.Feed,
                Frames = game.FramesToRun(options),
                Replay = game.Replaying != null,
                Screenshot = options.Screenshot,
                ShowFps = options.Fps,
                // Shown, the frame rate is the renderer's: uncapped.
                FrameCap = options.Fps ? 0 : window.MaxFps,
                FpsReport = options.FpsReport,
                FixedStep = options.FixedStep,
                Marks = options.Marks,
                BeforeStep = reload == null ? null : reload.Poll,
                Notice = reload == null ? null : () => reload.Notice,
            });
            int code = host.Run(output, errors);
            return code != 0 ? code : game.ReportDeparture(errors);
        });
    }

    /// <summary>
    /// The window a run opens, and where what the player does with it is kept: play reopens it as
    /// the player left it and keeps it in the data folder; a counted run (a screenshot, a
    /// measurement) and <c>--window</c> open a size of their own and keep nothing; a replay takes only
    /// the frame cap, since its screen is the recorded one.
    /// </summary>
    public static (WindowSettings Window, Action<WindowSettings>? Keep) WindowFor(AppOptions options, string dataDir, TextWriter errors)
    {
        if (options.Window is (int width, int height)) return (new WindowSettings { Width = width, Height = height }, null);
        if (options.Frames != null && options.Replay == null) return (new WindowSettings(), null);
        var saved = WindowSettings.Load(dataDir, errors);
        return options.Replay != null ? (saved, null) : (saved, kept => kept.Save(dataDir, errors));
    }
}
