using System.Numerics;

namespace BlastArena.Desktop;

/// <summary>
/// How finely round shapes are cut, by their size on screen. Level 0 is the full detail; a coarser
/// level is used only where its facets stray from the true outline by at most
/// <see cref="MaxErrorPixels"/>, so no shape looks more faceted than at full detail.
/// </summary>
internal static class RoundDetail
{
    public const int Levels = 3;
    /// <summary>Largest distance between a coarser outline and the true circle, in pixels.</summary>
    public const float MaxErrorPixels = 0.5f;
    /// <summary>Bands from pole to pole of a sphere at each level.</summary>
    public static readonly int[] Rings = [8, 6, 4];
    /// <summary>Segments around a sphere at each level.</summary>
    public static readonly int[] Segments = [14, 10, 8];
    /// <summary>Segments around a cylinder, a capsule's tube and its ends at each level.</summary>
    public static readonly int[] CylinderSegments = [16, 10, 8];

    // Outline error per unit radius: a polygon of n sides inscribed in a circle falls short of it
    // by 1 - cos(π / n); the coarser of the two directions (around and pole to pole) counts.
    static readonly float[] errorPerRadius = [Error(1), Error(2)];

    /// <summary>The coarsest level whose outline error stays within bounds for a round shape of world radius <paramref name="radius"/> centred at <paramref name="centre"/>.</summary>
    public static int For(Vector3 centre, float radius, Vector3 eye, Vector3 forward, float pixelsPerUnitAtUnitDepth)
    {
        float depth = Vector3.Dot(centre - eye, forward);
        if (depth <= radius) return 0;
        float pixels = radius * pixelsPerUnitAtUnitDepth / depth;
        for (int level = Levels - 1; level > 0; level--)
            if (pixels * errorPerRadius[level - 1] <= MaxErrorPixels) return level;
        return 0;
    }

    static float Error(int level)
    {
        int n = Math.Min(Math.Min(Segments[level], CylinderSegments[level]), Rings[level] * 2);
        return 1f - MathF.Cos(MathF.PI / n);
    }
}
