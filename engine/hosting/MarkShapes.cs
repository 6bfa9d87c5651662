using System.Numerics;
using BlastArena.Engine.Maths;

namespace BlastArena.Engine.Hosting;

/// <summary>A debug line between two world points, drawn for one frame.</summary>
public readonly record struct MarkLine(Vector3 From, Vector3 To, Color Color);

/// <summary>The outline of a rectangle in screen pixels (origin at the bottom left), drawn for one frame.</summary>
public readonly record struct MarkBox(Rect Rect, Color Color);
