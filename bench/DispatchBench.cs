using BlastArena.Engine.Hosting;

namespace BlastArena.Bench;

/// <summary>Cost of calling the frame hook of many components (the engine's dispatch overhead per component), then of a delayed-call queue with many pending calls.</summary>
internal static class DispatchBench
{
    const int Components = 1000, WarmFrames = 300, TimedFrames = 3000;

    public static int Run()
    {
        using var world = new World(new WorldSettings { Seed = 1 });
        var host = new WorldHost(world);
        for (int i = 0; i < Components; i++) new SceneObject("Counter" + i).Add<Counter>();
        var stats = Harness.Measure(() => host.Step(1f / 60f), WarmFrames, TimedFrames);
        if (Counter.Total == 0) throw new InvalidOperationException("No frame hook ran.");
        string delayedCalls = DelayedCallsBench.Run();
        Console.WriteLine(delayedCalls);
        Console.WriteLine($"dispatch: {stats.MeanNanoseconds / Components:0.0} ns per component per frame, {stats.BytesPerFrame:0.#} B/frame ({Components} components, frame mean {FrameStats.Time(stats.MeanNanoseconds)}, p99 {FrameStats.Time(stats.P99Nanoseconds)}); {delayedCalls}");
        return 0;
    }

    /// <summary>A frame hook with a tiny amount of work, so the figure is the dispatch and not the work.</summary>
    sealed class Counter : Component
    {
        public static long Total;
        int frames;

        protected override void OnFrame()
        {
            frames++;
            Total += frames & 1;
        }
    }
}
