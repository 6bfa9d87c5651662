using BlastArena.Desktop;

namespace BlastArena.Bench;

/// <summary>
/// Frame rate of the window host at its default size: the demo scene and every level (scripted
/// play), each followed by its ceiling, a still copy of the same meshes with no UI, particles or
/// simulation. Scenes and ceilings alternate over several rounds so that all see the same machine
/// state; each figure is the median of its rounds, and the ratio to the ceiling survives a noisy
/// machine where an absolute figure does not. Needs a display (run under xvfb-run).
/// Args: [rounds] [timed frames per run].
/// </summary>
internal static class RenderBench
{
    /// <summary>
    /// Runs the bench and prints per scene <c>render SCENE: N fps (ceiling C fps, ratio R)</c>, an
    /// indented line with its simulation share and bytes per frame, and a closing <c>render: worst N fps, demo D fps</c>;
    /// a window that cannot open ends it with one line, <c>render: no usable window could be opened: WHY</c>.
    /// </summary>
    public static int Run(string[] args)
    {
        if (!Display.IsUsable())
        {
            Console.Error.WriteLine("render: no display; run it under xvfb-run -a");
            return 2;
        }
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 3;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 400;
        var scenes = RenderScenes.All();
        var fps = new double[scenes.Count][];
        var ceiling = new double[scenes.Count][];
        var simulation = new double[scenes.Count][];
        var bytes = new double[scenes.Count][];
        for (int s = 0; s < scenes.Count; s++)
            (fps[s], ceiling[s], simulation[s], bytes[s]) = (new double[rounds], new double[rounds], new double[rounds], new double[rounds]);

        try
        {
            for (int round = 0; round < rounds; round++)
                for (int s = 0; s < scenes.Count; s++)
                {
                    var run = Measure(scenes[s].Start, frames);
                    (fps[s][round], simulation[s][round], bytes[s][round]) = (run.Fps, run.SimulationPercent, run.BytesPerFrame);
                    ceiling[s][round] = Measure(run.Still.Start, frames).Fps;
                }
        }
        catch (WindowException e)
        {
            Console.Error.WriteLine($"render: {e.Message}");
            return 1;
        }

        double worst = double.MaxValue, demo = 0;
        for (int s = 0; s < scenes.Count; s++)
        {
            double n = Median(fps[s]), c = Median(ceiling[s]);
            Console.WriteLine($"render {scenes[s].Name}: {n:0} fps (ceiling {c:0} fps, ratio {n / c:0.00})");
            Console.WriteLine($"  simulation {Median(simulation[s]):0.0}% of the frame, {Median(bytes[s]):0} B/frame");
            worst = Math.Min(worst, n);
            if (scenes[s].Name == RenderScenes.DemoName) demo = n;
        }
        Console.WriteLine($"render: worst {worst:0} fps, demo {demo:0} fps");
        return 0;
    }

    readonly record struct RunFigures(double Fps, double SimulationPercent, double BytesPerFrame, CeilingScene Still);

    static RunFigures Measure(Func<RenderRun> start, int frames)
    {
        var run = start();
        using var world = run.World;
        using var host = new DesktopHost(world, new HostOptions { Frames = DesktopHost.WarmUpFrames + frames, Input = run.Input });
        host.Run(TextWriter.Null, Console.Error);
        return new RunFigures(host.FramesPerSecond, host.SimulationPercent, host.BytesPerFrame, CeilingScene.Of(world));
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
    }
}
