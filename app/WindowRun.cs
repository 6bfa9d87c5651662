using BlastArena.Desktop;

namespace BlastArena.App;

/// <summary><c>blast-arena</c>: the game in a window.</summary>
public static class WindowRun
{
    /// <summary>Opens the window and plays until it closes (or for <c>--frames</c>); returns the exit code.</summary>
    public static int Run(AppOptions options, string dataDir, TextWriter output, TextWriter errors)
    {
        if (!Display.IsUsable())
        {
            errors.WriteLine("blast-arena: no display to open a window on (DISPLAY is unset or unreachable); run under xvfb-run, or without a window: --headless --frames N");
            return Program.UsageExit;
        }
        return GameRun.Guard(errors, () =>
        {
            using var game = new GameWorld(options, dataDir, output);
            var autoplayer = options.Autoplay is { } profile ? new AutoPlayer(profile, game.Seed ?? 1) { ContinueAfterResult = true } : null;
            using var reload = options.Watch ? new LiveReload(game, AppPaths.ContentRoot(options), options.Level) : null;
            using var host = new DesktopHost(game.World, new HostOptions
            {
                Input = autoplayer == null ? null : autoplayer.Feed,
                Frames = game.FramesToRun(options),
                Replay = game.Replaying != null,
                Screenshot = options.Screenshot,
                ShowFps = options.Fps,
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
}
