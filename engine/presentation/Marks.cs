using System.Numerics;
using System.Runtime.InteropServices;

namespace BlastArena.Engine;

/// <summary>
/// Debug lines and rectangles drawn over the frame while marks are switched on
/// (<see cref="World.MarksOn"/>). Components draw them in <c>OnDrawMarks</c>, after the frame;
/// they last for that frame only.
/// </summary>
public sealed class Marks
{
    internal readonly record struct Line(Vector3 From, Vector3 To, Color Color);
    internal readonly record struct Box(Rect Rect, Color Color);

    readonly List<Line> lines = [];
    readonly List<Box> boxes = [];

    internal Marks() { }

    /// <summary>A line between two world points.</summary>
    public void DrawLine(Vector3 from, Vector3 to, Color color) => lines.Add(new Line(from, to, color));
    /// <summary>The outline of a rectangle in screen pixels, origin at the bottom left.</summary>
    public void DrawRect(Rect screenRect, Color color) => boxes.Add(new Box(screenRect, color));

    internal ReadOnlySpan<Line> Lines => CollectionsMarshal.AsSpan(lines);
    internal ReadOnlySpan<Box> Boxes => CollectionsMarshal.AsSpan(boxes);

    internal void Clear()
    {
        lines.Clear();
        boxes.Clear();
    }
}
