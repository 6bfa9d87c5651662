namespace BlastArena.Engine.Maths;

/// <summary>A pair of integers (grid cells, pixel sizes).</summary>
public readonly record struct Vector2Int(int X, int Y);
