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
            using var game = new GameWorld(options, dataDir);
            using var host = new DesktopHost(game.World, new HostOptions
            {
                Frames = options.Frames,
                Screenshot = options.Screenshot,
                ShowFps = options.Fps,
                FpsReport = options.FpsReport,
                FixedStep = options.FixedStep,
                Marks = options.Marks,
            });
            return host.Run(output, errors);
        });
    }
}
