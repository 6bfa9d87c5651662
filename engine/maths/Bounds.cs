using System.Numerics;

namespace BlastArena.Engine.Maths;

/// <summary>An axis-aligned box in world space: its smallest and largest corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>The middle point.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>The full extents along each axis.</summary>
    public Vector3 Size => Max - Min;
}
