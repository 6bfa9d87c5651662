using System.Numerics;

namespace BlastArena.Engine.Maths;

/// <summary>An axis-aligned rectangle: corner (X, Y) and size (Width, Height).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The largest corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}
