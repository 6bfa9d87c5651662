/*
 * Checks the end points and the seeding of the static Rng. Creating a World with a Seed decides
 * what Rng draws next, so each test builds its world before it draws. The fixed seeds make the
 * many-draw tests repeatable.
 */
namespace BlastArena.Engine.Tests.Services;

public sealed class RngTests
{
    const int Draws = 20_000;

    // Ranges a few float steps wide, so that each end is a likely draw.
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(-1f, 2)]
    [InlineData(1000f, 4)]
    [InlineData(16777216f, 1)]
    public void RangeFloat_ManyDraws_StayInsideAndHitBothEnds(float min, int steps)
    {
        float max = min;
        // Three steps up from 1 leave only four floats in the range; one step up from 16777216
        // gives 16777218.
        for (int i = 0; i < steps; i++) max = MathF.BitIncrement(max);
        using var world = new World(new WorldSettings { Seed = 11 });
        bool sawMin = false, sawMax = false;
        for (int i = 0; i < Draws; i++)
        {
            float v = Rng.Range(min, max);
            Assert.InRange(v, min, max);
            sawMin |= v == min;
            sawMax |= v == max;
        }
        Assert.True(sawMin, "min never drawn");
        Assert.True(sawMax, "max never drawn");
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    public void RangeInt_ManyDraws_CoverEveryValueButTheTop(int min, int max)
    {
        using var world = new World(new WorldSettings { Seed = 5 });
        // One slot more than the values allowed, so a drawn top is recorded instead of
        // overrunning: for -2 to 2 there are 5 slots, and slot 4 must stay false.
        var seen = new bool[max - min + 1];
        for (int i = 0; i < Draws; i++) seen[Rng.Range(min, max) - min] = true;
        for (int v = min; v < max; v++) Assert.True(seen[v - min], $"{v} never drawn");
        Assert.False(seen[max - min], "the top was drawn");
    }

    [Fact]
    public void Range_EqualEnds_ReturnsThatValue()
    {
        using var world = new World();
        Assert.Equal(4, Rng.Range(4, 4));
        Assert.Equal(2.5f, Rng.Range(2.5f, 2.5f));
    }

    [Fact]
    public void Seed_Same_GivesTheSameSequence()
    {
        var first = Draw(new WorldSettings { Seed = 42 });
        Assert.Equal(first, Draw(new WorldSettings { Seed = 42 }));
        Assert.NotEqual(first, Draw(new WorldSettings { Seed = 43 }));

        using var world = new World(new WorldSettings { Seed = 1 });
        // Reseeding a running world must match a world built with that seed.
        Rng.Seed(42);
        Assert.Equal(first, Sequence());
    }

    static float[] Draw(WorldSettings settings)
    {
        using var world = new World(settings);
        return Sequence();
    }

    static float[] Sequence()
    {
        var values = new float[16];
        // Alternating the two overloads puts both under the seed check; ints below 1000 convert to
        // float exactly.
        for (int i = 0; i < values.Length; i++) values[i] = i % 2 == 0 ? Rng.Range(0f, 1f) : Rng.Range(0, 1000);
        return values;
    }
}
