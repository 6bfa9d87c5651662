using BlastArena.Engine.Hosting;

namespace BlastArena.Bench;

/// <summary>
/// Cost of the delayed-call queue with many calls pending: 1,000 components keep 10 calls each
/// scheduled, half repeating and half one-shot calls that schedule themselves again when they run.
/// </summary>
internal static class DelayedCallsBench
{
    public const int Pending = 10_000;
    const int Components = 1000, CallsEach = Pending / Components, WarmFrames = 300, TimedFrames = 3000, CountedFrames = 600;

    /// <summary>The row "delayed calls: …" for the dispatch bench.</summary>
    public static string Run()
    {
        using var world = new World(new WorldSettings { Seed = 1 });
        var host = new WorldHost(world);
        for (int i = 0; i < Components; i++)
        {
            var c = new SceneObject("Timer" + i).Add<Timer>();
            for (int k = 0; k < CallsEach / 2; k++)
            {
                c.ScheduleRepeating(nameof(Timer.Repeat), Rng.Range(0f, 2f), Rng.Range(0.5f, 4f));
                c.Schedule(nameof(Timer.Again), Rng.Range(0f, 4f));
            }
        }
        var stats = Harness.Measure(() => host.Step(1f / 60f), WarmFrames, TimedFrames);
        long ranBefore = Timer.Runs;
        for (int i = 0; i < CountedFrames; i++) host.Step(1f / 60f);
        double duePerFrame = (double)(Timer.Runs - ranBefore) / CountedFrames;
        if (duePerFrame == 0) throw new InvalidOperationException("No delayed call ran.");
        return $"delayed calls: {FrameStats.Time(stats.MeanNanoseconds)} per frame, {stats.BytesPerFrame:0.#} B/frame ({Pending} pending, {duePerFrame:0} due per frame, p99 {FrameStats.Time(stats.P99Nanoseconds)})";
    }

    sealed class Timer : Component
    {
        public static long Runs;

        public void Repeat() => Runs++;

        public void Again()
        {
            Runs++;
            Schedule(nameof(Again), 2f);
        }
    }
}
