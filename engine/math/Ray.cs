using System.Numerics;

namespace BlastArena.Engine;

/// <summary>A half-line from <paramref name="Origin"/> along <paramref name="Direction"/> (unit length when made by a camera).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
