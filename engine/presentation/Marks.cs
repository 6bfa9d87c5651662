using System.Numerics;
using System.Runtime.InteropServices;
using BlastArena.Engine.Hosting;
using BlastArena.Engine.Maths;

namespace BlastArena.Engine.Presentation;

/// <summary>
/// Debug lines and rectangles drawn over the frame while marks are switched on
/// (<see cref="Hosting.WorldHost.MarksOn"/>). Components draw them in <c>OnDrawMarks</c>, after the frame;
/// they last for that frame only.
/// </summary>
public sealed class Marks
{
    readonly List<MarkLine> lines = [];
    readonly List<MarkBox> boxes = [];

    internal Marks() { }

    /// <summary>A line between two world points.</summary>
    public void DrawLine(Vector3 from, Vector3 to, Color color) => lines.Add(new MarkLine(from, to, color));
    /// <summary>The outline of a rectangle in screen pixels, origin at the bottom left.</summary>
    public void DrawRect(Rect screenRect, Color color) => boxes.Add(new MarkBox(screenRect, color));

    internal ReadOnlySpan<MarkLine> Lines => CollectionsMarshal.AsSpan(lines);
    internal ReadOnlySpan<MarkBox> Boxes => CollectionsMarshal.AsSpan(boxes);

    internal void Clear()
    {
        lines.Clear();
        boxes.Clear();
    }
}
