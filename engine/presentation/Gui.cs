using System.Numerics;
using System.Runtime.InteropServices;
using BlastArena.Engine.Hosting;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Ui;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Presentation;

/// <summary>
/// The immediate-mode overlay of the current world: textures drawn into rectangles in GUI pixels
/// (origin at the top left, y down) through a transform matrix and a tint. Draws are recorded for
/// the host and last for the frame they were made in; used in <c>OnDrawMarks</c>, where the
/// matrix starts as identity and the colour as white for each component.
/// </summary>
public static class Gui
{
    static GuiState G => World.Current.gui;
    static long Frame => World.Current.time.Frame;

    /// <summary>The transform applied to what is drawn (row vectors: a point is multiplied on the left).</summary>
    public static Matrix3x2 Matrix { get => G.matrix; set => G.matrix = value; }
    /// <summary>The tint of what is drawn.</summary>
    public static Color Color { get => G.color; set => G.color = value; }
    /// <summary>True once the current world has begun stepping frames (false with no world, and in tools that only load content).</summary>
    public static bool IsRunning => World.CurrentOrNull is { } w && w.time.Frame > 0;

    /// <summary>Extends <see cref="Matrix"/>: points are mapped by it first, then turned by <paramref name="degrees"/> (clockwise on the screen) about <paramref name="pivot"/>.</summary>
    public static void RotateAroundPivot(float degrees, Vector2 pivot) =>
        G.matrix *= Matrix3x2.CreateRotation(degrees * Motion.Deg2Rad, pivot);

    /// <summary>Extends <see cref="Matrix"/>: points are mapped by it first, then scaled by <paramref name="scale"/> about <paramref name="pivot"/>.</summary>
    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivot) =>
        G.matrix *= Matrix3x2.CreateScale(scale, pivot);

    /// <summary>Draws <paramref name="texture"/> stretched into <paramref name="rect"/> under the current matrix and colour.</summary>
    public static void DrawTexture(Rect rect, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsDestroyed) throw new ObjectDestroyedException($"Texture {texture.Width}×{texture.Height} (id {texture.Id})");
        var g = G;
        g.Add(new GuiDraw(g.matrix, rect, texture, g.color), Frame);
    }
}

/// <summary>The world's overlay state and the draws of the current frame.</summary>
internal sealed class GuiState
{
    internal Matrix3x2 matrix = Matrix3x2.Identity;
    internal Color color = Color.White;
    readonly List<GuiDraw> draws = [];
    long frame = -1;

    /// <summary>The draws made in frame <paramref name="current"/>: empty once a new frame began without draws.</summary>
    public ReadOnlySpan<GuiDraw> DrawsOf(long current) => frame == current ? CollectionsMarshal.AsSpan(draws) : [];

    public void Add(GuiDraw draw, long current)
    {
        if (frame != current) { draws.Clear(); frame = current; }
        draws.Add(draw);
    }

    public void Reset()
    {
        matrix = Matrix3x2.Identity;
        color = Color.White;
    }
}
