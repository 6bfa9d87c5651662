using System.Diagnostics;

namespace BlastArena.Desktop;

/// <summary>
/// Frame rate, the simulation's share of each frame, what was drawn and where the drawing time
/// went, for the overlay and the exit report. The first frames warm up the JIT and the driver's
/// caches and are left out of the report.
/// </summary>
internal sealed class FrameStats
{
    const int Window = 60;
    /// <summary>Frames at the start that the report leaves out.</summary>
    public const int WarmUpFrames = 60;
    static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    readonly float[] recent = new float[Window];
    readonly double[] phaseSeconds = new double[PhaseCount];
    readonly long[] framePhaseTicks = new long[PhaseCount];
    int frames, counted, next;
    double totalSeconds, simulationSeconds, frameSimulationSeconds;
    long drawCalls, triangles, lapStart, bytesAtWarmUp;
    string overlay = "";
    int overlayFrame = -1;

    /// <summary>What the current frame handed to the GL; cleared at the end of each frame.</summary>
    public DrawCounters Counters { get; } = new();

    public void AddSimulation(TimeSpan elapsed) => frameSimulationSeconds += elapsed.TotalSeconds;

    /// <summary>Starts timing the frame's drawing.</summary>
    public void StartLaps() => lapStart = Stopwatch.GetTimestamp();

    /// <summary>Books the time since the last lap to <paramref name="phase"/>.</summary>
    public void Lap(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        framePhaseTicks[(int)phase] += now - lapStart;
        lapStart = now;
    }

    /// <summary>Counts one frame: <paramref name="work"/> is what this host spent, <paramref name="frameSeconds"/> the window's frame time.</summary>
    public void AddFrame(TimeSpan work, float frameSeconds)
    {
        float seconds = frameSeconds > 0f ? frameSeconds : (float)work.TotalSeconds;
        recent[next] = seconds;
        next = (next + 1) % Window;
        if (++frames == WarmUpFrames) bytesAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
        if (frames > WarmUpFrames)
        {
            counted++;
            totalSeconds += seconds;
            simulationSeconds += frameSimulationSeconds;
            drawCalls += Counters.drawCalls;
            triangles += Counters.triangles;
            for (int i = 0; i < PhaseCount; i++) phaseSeconds[i] += (double)framePhaseTicks[i] / Stopwatch.Frequency;
        }
        frameSimulationSeconds = 0;
        Array.Clear(framePhaseTicks);
        Counters.Clear();
    }

    /// <summary>"60 fps · 16.7 ms", refreshed twice a second so that it stays readable and the text cache stays small.</summary>
    public string Overlay()
    {
        if (overlayFrame >= 0 && frames - overlayFrame < 30) return overlay;
        float sum = 0;
        int n = Math.Min(frames, Window);
        for (int i = 0; i < n; i++) sum += recent[i];
        float mean = n > 0 ? sum / n : 0f;
        overlay = mean > 0f ? $"{1f / mean:0} fps · {mean * 1000f:0.0} ms" : "";
        overlayFrame = frames;
        return overlay;
    }

    /// <summary>Frames per second after the warm-up, 0 before any.</summary>
    public double FramesPerSecond => totalSeconds > 0 ? counted / totalSeconds : 0;

    /// <summary>Managed bytes this thread allocated per frame after the warm-up: 0 in steady play.</summary>
    public double BytesPerFrame => counted > 0 ? (double)(GC.GetAllocatedBytesForCurrentThread() - bytesAtWarmUp) / counted : 0;

    /// <summary>Percent of the frame time spent stepping the world, after the warm-up.</summary>
    public double SimulationPercent => totalSeconds > 0 ? simulationSeconds / totalSeconds * 100 : 0;

    /// <summary>
    /// Two lines over the frames after the warm-up: "render: N fps, simulation S% of the frame"
    /// and the mean draw calls, triangles and milliseconds of each phase a frame.
    /// </summary>
    public string Report()
    {
        if (counted == 0) return $"render: no frames after the {WarmUpFrames} warm-up frames; run more with --frames";
        double simulationMs = simulationSeconds / counted * 1000;
        return $"render: {FramesPerSecond:0} fps, simulation {SimulationPercent:0.0}% of the frame, {BytesPerFrame:0} B/frame\n"
            + $"render frame: {drawCalls / (double)counted:0} draw calls, {triangles / (double)counted:0} triangles; "
            + $"simulation {simulationMs:0.00} ms, scene {Ms(FramePhase.Scene):0.00} ms, particles {Ms(FramePhase.Particles):0.00} ms, "
            + $"UI {Ms(FramePhase.Ui):0.00} ms, swap wait {Ms(FramePhase.Swap):0.00} ms";
    }

    double Ms(FramePhase phase) => phaseSeconds[(int)phase] / counted * 1000;
}
