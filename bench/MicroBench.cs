using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace BlastArena.Bench;

/// <summary>The BenchmarkDotNet suite; extra arguments go to BenchmarkDotNet (for example <c>--job short</c>).</summary>
internal static class MicroBench
{
    public static int Run(string[] args)
    {
        var summary = BenchmarkRunner.Run<TransformBenches>(args: args);
        var figures = new List<string>();
        foreach (var report in summary.Reports)
        {
            if (report.ResultStatistics is not { } statistics) continue;
            long? bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
            figures.Add($"{report.BenchmarkCase.Descriptor.WorkloadMethod.Name} {statistics.Mean:0.0} ns {bytes ?? 0} B");
        }
        Console.WriteLine(figures.Count == 0 ? "micro: no results" : "micro: " + string.Join(", ", figures));
        return figures.Count == summary.Reports.Length && figures.Count > 0 ? 0 : 1;
    }
}

/// <summary>Transform reads and writes that hot game code does every frame.</summary>
[MemoryDiagnoser]
public class TransformBenches
{
    World world = null!;
    Transform parent = null!, child = null!;
    float x;

    /// <summary>A parent with one child, one level below a root.</summary>
    [GlobalSetup]
    public void SetUp()
    {
        world = new World(new WorldSettings { Seed = 1 });
        parent = new SceneObject("Parent").Transform;
        var source = new SceneObject("Child");
        child = Scene.Instantiate(source, parent).Transform;
        Scene.DestroyNow(source);
        child.LocalPosition = new Vector3(1f, 2f, 3f);
    }

    /// <summary>Leaves the thread without a world.</summary>
    [GlobalCleanup]
    public void TearDown() => world.Dispose();

    /// <summary>Moves the parent, then reads the child's world position (a matrix rebuild of both).</summary>
    [Benchmark]
    public Vector3 ChildPositionAfterParentWrite()
    {
        x += 0.001f;
        parent.LocalPosition = new Vector3(x, 0f, 0f);
        return child.Position;
    }

    /// <summary>Reads a clean cached world position.</summary>
    [Benchmark(Baseline = true)]
    public Vector3 ChildPositionClean() => child.Position;
}
