using BlastArena.Bench.Reliability;
using BlastArena.Engine;

namespace BlastArena.App.Tests;

public sealed class SoakTests
{
    /// <summary>A long soak: whether a frame counts as steady must not follow a game clock that has lost its resolution.</summary>
    [Fact]
    public void Soak_InAWorldThatRanForWeeks_CountsAsManySteadyFramesAsInAFreshOne()
    {
        SteadyFrames(ranBefore: 0f); // the first run in a process allocates for code it meets first
        long fresh = SteadyFrames(ranBefore: 0f);
        long old = SteadyFrames(ranBefore: 400 * 3600f);

        // A stray allocation moves a frame or two either way; a clock in eighths of a second moved a seventh of them.
        Assert.InRange(old, fresh - fresh / 50, fresh + fresh / 50);
    }

    /// <summary>A renderer list that grew by every renderer ever enabled showed only as a larger closing figure.</summary>
    [Theory]
    [InlineData(18_000_000, 18_600_000, 0)]
    [InlineData(18_000_000, 22_300_000, 1)]
    [InlineData(18_000_000, 17_400_000, 0)]
    public void Soak_MemoryGrowingOverTheRun_IsAnError(long start, long end, int errors)
    {
        using var world = new World(new WorldSettings { Seed = 1, LogSinks = [] });
        var soak = new SoakBench.Soak(world, seed: 1);
        soak.CheckMemory(start, end);
        Assert.Equal(errors, soak.Errors);
    }

    /// <summary>Steady frames of a short soak in a world that first ran <paramref name="ranBefore"/> real seconds.</summary>
    static long SteadyFrames(float ranBefore)
    {
        using var world = new World(new WorldSettings { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Seed = 1, LogSinks = [] });
        world.Step(ranBefore);
        Scene.Load("Scenes/Main");
        var soak = new SoakBench.Soak(world, seed: 1);
        for (long frame = 0; frame < 4000; frame++) soak.Frame(frame);
        Assert.True(soak.SteadyFrames > 500, $"only {soak.SteadyFrames} steady frames");
        return soak.SteadyFrames;
    }
}
