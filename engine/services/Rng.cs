using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Services;

/// <summary>The current world's seedable uniform random numbers.</summary>
public static class Rng
{
    /// <summary>A float in [min, max], both ends included; <c>Range(a, a)</c> is a.</summary>
    public static float Range(float min, float max) => World.Current.random.Range(min, max);
    /// <summary>An integer in [min, max), the top excluded; <c>Range(a, a)</c> is a.</summary>
    public static int Range(int min, int max) => World.Current.random.Range(min, max);
    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => World.Current.random.Reseed(seed);
}

internal sealed class RandomSource(int? seed)
{
    Random random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => random = new Random(seed);

    public float Range(float min, float max)
    {
        if (min == max) return min;
        // NextDouble never returns 1; scaling by the next double above 1 lets max itself appear.
        double u = Math.Min(1.0, random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * u);
    }

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
}
