/*
 * Feeds FrameStats made-up frame times and counts, so its averages can be checked without opening
 * a window.
 */
namespace BlastArena.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void FramesPerSecond_LeavesOutTheWarmUpFrames()
    {
        var stats = new FrameStats();
        // These half-second frames would pull the average far below 200 if the warm-up were
        // counted.
        for (int i = 0; i < FrameStats.WarmUpFrames; i++) stats.AddFrame(TimeSpan.Zero, 0.5f);
        Assert.Equal(0, stats.FramesPerSecond);
        for (int i = 0; i < 100; i++) stats.AddFrame(TimeSpan.Zero, 0.005f);
        Assert.Equal(200, stats.FramesPerSecond, 1);
    }

    [Fact]
    public void Report_GivesDrawCallsTrianglesAndSimulationPerCountedFrame()
    {
        var stats = new FrameStats();
        for (int i = 0; i < FrameStats.WarmUpFrames + 10; i++)
        {
            // The warm-up's 50 draw calls must not raise the reported 3.
            stats.Counters.Add(i < FrameStats.WarmUpFrames ? 50 : 3, 1200);
            stats.AddSimulation(TimeSpan.FromMilliseconds(1));
            // With 1 ms of simulation, a 10 ms frame gives the 10.0% and 100 fps below.
            stats.AddFrame(TimeSpan.Zero, 0.01f);
        }

        var report = stats.Report();
        Assert.Contains("render: 100 fps, simulation 10.0% of the frame", report);
        Assert.Contains("3 draw calls, 1200 triangles", report);
        Assert.Contains("simulation 1.00 ms", report);
    }

    [Fact]
    public void Report_BeforeTheWarmUpEnds_SaysSo() =>
        Assert.Contains("no frames after the", new FrameStats().Report());
}
