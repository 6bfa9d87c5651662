using System.Numerics;

namespace BlastArena.Desktop.Tests;

public sealed class RoundDetailTests
{
    const float PixelsPerUnit = 831f;     // 960 pixels high, 60° field of view
    static readonly Vector3 Eye = Vector3.Zero, Forward = -Vector3.UnitZ;

    // Outline error of a level per unit radius: its coarsest polygon around or from pole to pole.
    static float ErrorPerRadius(int level)
    {
        int n = Math.Min(Math.Min(RoundDetail.Segments[level], RoundDetail.CylinderSegments[level]), 2 * RoundDetail.Rings[level]);
        return 1f - MathF.Cos(MathF.PI / n);
    }

    [Theory]
    [InlineData(0.5f, 5f, 0)]        // 83 px across: full detail
    [InlineData(0.5f, 60f, 1)]       // 7 px radius
    [InlineData(0.5f, 200f, 2)]      // 2 px radius
    [InlineData(0.5f, 0.2f, 0)]      // the eye inside the shape
    [InlineData(0.5f, -50f, 0)]      // behind the eye
    public void For_ByDistance_PicksTheCoarsestLevelWithinHalfAPixel(float radius, float distance, int expected) =>
        Assert.Equal(expected, RoundDetail.For(new Vector3(0, 0, -distance), radius, Eye, Forward, PixelsPerUnit));

    [Fact]
    public void For_AnyCoarserLevel_KeepsTheOutlineWithinHalfAPixel()
    {
        for (float distance = 1f; distance < 400f; distance *= 1.07f)
            for (float radius = 0.05f; radius < 4f; radius *= 1.3f)
            {
                int level = RoundDetail.For(new Vector3(1, 0, -distance), radius, Eye, Forward, PixelsPerUnit);
                float pixels = radius * PixelsPerUnit / distance;
                Assert.True(level == 0 || pixels * ErrorPerRadius(level) <= RoundDetail.MaxErrorPixels,
                    $"level {level} for {pixels:0.0} px strays {pixels * ErrorPerRadius(level):0.00} px");
            }
    }
}
