/*
 * Checks the level argument, loads that level into a fresh world and times frames in which
 * LevelPlay feeds the pointer and the host steps. Harness.Measure drives the local function Frame,
 * first as warm-up and then timed; its start callback switches on the counters that Frame shares
 * with Run. A bad argument or a missing level returns 2 before anything is measured.
 */
using System.Globalization;
using BlastArena.Engine.Hosting;

namespace BlastArena.Bench;

/// <summary>
/// A real level played headless by the autoplayer through the pointer: running to bombs, throwing them,
/// enemies fighting back, hit and dying. When the level ends it is loaded again, as the replay button does.
/// </summary>
internal static class LevelBench
{
    const int WarmFrames = 600, TimedFrames = 3600;
    const float FrameSeconds = 1f / 60f;

    public static int Run(string[] args)
    {
        if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- level N");
            return 2;
        }
        using var world = new World(new WorldSettings { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Seed = 1, LogSinks = [] });
        if (LevelPaths.Missing(level) is { } missing)
        {
            Console.Error.WriteLine($"bench: level {level}: no such level ({missing} is missing from the content)");
            return 2;
        }
        var play = new LevelPlay(world, level);
        var host = new WorldHost(world);
        int restartsBefore = 0, frames = 0, quietFrames = 0;
        bool timing = false;

        void Frame()
        {
            // A reload comes before the allocation reading, so its bytes do not stop a frame from
            // counting as quiet. They still enter the time and bytes that Harness measures around
            // the whole call.
            play.RestartIfEnded();
            long before = GC.GetAllocatedBytesForCurrentThread();
            play.Feed();
            host.Step(FrameSeconds);
            if (timing && GC.GetAllocatedBytesForCurrentThread() == before) quietFrames++;
            if (timing) frames++;
        }

        // The callback runs between warm-up and timing, which keeps warm-up reloads out of the
        // result: with 2 by then and 5 at the end, 3 are printed.
        var stats = Harness.Measure(Frame, WarmFrames, TimedFrames, () => (timing, restartsBefore) = (true, play.Restarts));
        int restarts = play.Restarts - restartsBefore;
        if (frames != TimedFrames) throw new InvalidOperationException("The timed frames were not all counted.");
        Console.WriteLine($"level {level}: {stats.Summary()} ({TimedFrames} frames, {restarts} level reloads; {100.0 * quietFrames / TimedFrames:0.#}% of frames allocate nothing, the others clone or destroy bombs, blasts, effects or items, or start a routine)");
        return 0;
    }
}
