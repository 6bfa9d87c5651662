using System.Numerics;

namespace BlastArena.Engine.Maths;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (any non-zero length; unit length when made by a camera).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> units along the normalised direction.</summary>
    public Vector3 GetPoint(float distance) => Origin + Vector3.Normalize(Direction) * distance;
}
