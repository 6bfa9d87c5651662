using System.Diagnostics;

namespace BlastArena.Bench;

/// <summary>Frame-time figures of one timed run.</summary>
internal readonly record struct FrameStats(int Frames, double MeanNanoseconds, double P99Nanoseconds, double BytesPerFrame)
{
    /// <summary>"mean 0.91 ms, p99 1.62 ms, 0 B/frame".</summary>
    public string Summary() => $"mean {Time(MeanNanoseconds)}, p99 {Time(P99Nanoseconds)}, {BytesPerFrame:0.#} B/frame";

    /// <summary>A duration in the unit that keeps two or three significant digits.</summary>
    public static string Time(double nanoseconds) =>
        nanoseconds < 1e3 ? $"{nanoseconds:0.#} ns" : nanoseconds < 1e6 ? $"{nanoseconds / 1e3:0.##} us" : $"{nanoseconds / 1e6:0.##} ms";
}

/// <summary>The shared loop of the frame benches: warm up, then time every frame alone and count allocations.</summary>
internal static class Harness
{
    /// <summary>Least wall time of the warm-up: the JIT recompiles hot methods only after a delay, in the background.</summary>
    const double MinWarmSeconds = 1.0;

    /// <summary>Runs <paramref name="frame"/> untimed for at least <paramref name="warmFrames"/> frames and one second, then <paramref name="timedFrames"/> times timed; <paramref name="timedStart"/> runs in between.</summary>
    public static FrameStats Measure(Action frame, int warmFrames, int timedFrames, Action? timedStart = null)
    {
        long warmStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < warmFrames || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < MinWarmSeconds; i++) frame();
        timedStart?.Invoke();
        var ticks = new long[timedFrames];
        // A collection left over from set-up must not land inside the timed frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < timedFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new FrameStats(timedFrames, ToNanoseconds(Mean(ticks)), ToNanoseconds(Percentile(ticks, 0.99)), (double)bytes / timedFrames);
    }

    static double Mean(long[] ticks)
    {
        double sum = 0;
        foreach (long t in ticks) sum += t;
        return sum / ticks.Length;
    }

    static double Percentile(long[] ticks, double fraction)
    {
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    static double ToNanoseconds(double ticks) => ticks * 1e9 / Stopwatch.Frequency;
}
