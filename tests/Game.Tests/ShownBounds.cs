namespace BlastArena.Game.Tests;

static class ShownBounds
{
    /// <summary>The world box around every shape shown on <paramref name="root"/> and below it (hidden limbs left out).</summary>
    public static Bounds Of(SceneObject root)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var renderer in root.GetAllInChildren<ShapeRenderer>())
            if (renderer.TryGetWorldBounds(out var b))
            {
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
        return new Bounds(min, max);
    }
}
