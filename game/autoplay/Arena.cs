using System.Numerics;
using BlastArena.Engine;

/// <summary>
/// The ground a level holds its objects on, found from its walls (the shapes drawn under the level's
/// "Walls" object): inside the rectangle they enclose, not lying on top of one, not sunk through the floor.
/// </summary>
public sealed class Arena
{
    /// <summary>Height below which an object has fallen through the floor; a dead enemy sinks to −1.</summary>
    public const float FallenBelow = -1.5f;

    // Each wall's drawn box as the inverse of its draw matrix: a point inside maps into the unit cube.
    readonly Matrix4x4[] walls;

    Arena(Matrix4x4[] walls, Vector2 min, Vector2 max) => (this.walls, Min, Max) = (walls, min, max);

    /// <summary>The corner of the walls' rectangle with the smallest x and z.</summary>
    public Vector2 Min { get; }

    /// <summary>The corner of the walls' rectangle with the largest x and z.</summary>
    public Vector2 Max { get; }

    /// <summary>The arena of <paramref name="level"/>, or null when it has no "Walls" object with shapes under it.</summary>
    public static Arena? Of(LevelCs level)
    {
        var holder = level.Transform.Find("Walls");
        if (holder == null) return null;
        var shapes = holder.Owner.GetAllInChildren<ShapeRenderer>();
        if (shapes.Count == 0) return null;
        var inverse = new Matrix4x4[shapes.Count];
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < shapes.Count; i++)
        {
            var draw = shapes[i].DrawMatrix;
            PortableMath.InvertAffine(draw, out inverse[i]);
            foreach (var corner in Footprint(draw))
            {
                min = Vector2.Min(min, corner);
                max = Vector2.Max(max, corner);
            }
        }
        return new Arena(inverse, min, max);
    }

    /// <summary>The four floor corners of the unit box drawn by <paramref name="draw"/>, in order around it, as (x, z).</summary>
    public static Vector2[] Footprint(in Matrix4x4 draw)
    {
        var corners = new Vector2[4];
        ReadOnlySpan<Vector2> unit = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
        for (int i = 0; i < 4; i++)
        {
            var p = PortableMath.TransformPoint(new Vector3(unit[i].X, 0f, unit[i].Y), draw);
            corners[i] = new Vector2(p.X, p.Z);
        }
        return corners;
    }

    /// <summary>True when <paramref name="at"/> is inside the walls' rectangle and above the floor.</summary>
    public bool Holds(Vector3 at) => at.Y >= FallenBelow && at.X >= Min.X && at.X <= Max.X && at.Z >= Min.Y && at.Z <= Max.Y;

    /// <summary>True when <paramref name="at"/> is over a wall: within its footprint and above its drawn top.</summary>
    public bool OnAWall(Vector3 at)
    {
        for (int i = 0; i < walls.Length; i++)
        {
            // Above the drawn top of a wall's box and within its footprint: lying on it, not beside it.
            var local = PortableMath.TransformPoint(at, walls[i]);
            if (MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f && local.Y > 0.5f) return true;
        }
        return false;
    }
}
