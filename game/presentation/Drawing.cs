using System.Numerics;
using BlastArena.Engine;

/// <summary>
/// Thick lines in the immediate-mode GUI (GUI pixels, y down): a 1 × 1 white texture stretched
/// into a band from one point toward the other. The GUI's matrix and colour are as before after
/// every line.
/// </summary>
public static class Drawing
{
    static readonly WorldLocal<Texture?> line = new();

    /// <summary>The texture of every line in the current world: made at the first line, and again whenever it has been destroyed.</summary>
    public static Texture? lineTex { get => line.Value; set => line.Value = value; }

    /// <summary>A line from <paramref name="pointA"/> to <paramref name="pointB"/> in <paramref name="color"/>, <paramref name="width"/> pixels thick.</summary>
    public static void DrawLine(Vector2 pointA, Vector2 pointB, Color color, float width)
    {
        var matrix = Gui.Matrix;
        var texture = lineTex;
        if (!texture.IsAlive()) lineTex = texture = Texture.OnePixel(Color.White);
        var savedColor = Gui.Color;
        Gui.Color = color;
        var along = pointB - pointA;
        float length = along.Length();
        // Unsigned angle to the x axis; pointing up the screen (y falling) turns it the other way.
        float angle = length > 0f ? MathF.Acos(Math.Clamp(along.X / length, -1f, 1f)) / Motion.Deg2Rad : 0f;
        if (pointA.Y > pointB.Y) angle = -angle;
        Gui.ScaleAroundPivot(new Vector2(length, width), new Vector2(pointA.X, pointA.Y + 0.5f));
        Gui.RotateAroundPivot(angle, pointA);
        Gui.DrawTexture(new Rect(pointA.X, pointA.Y, 1f, 1f), texture);
        Gui.Matrix = matrix;
        Gui.Color = savedColor;
    }

    /// <summary>A line one pixel thick.</summary>
    public static void DrawLine(Vector2 pointA, Vector2 pointB, Color color) => DrawLine(pointA, pointB, color, 1f);

    /// <summary>A line in the GUI's current colour.</summary>
    public static void DrawLine(Vector2 pointA, Vector2 pointB, float width) => DrawLine(pointA, pointB, Gui.Color, width);

    /// <summary>A line one pixel thick in the GUI's current colour.</summary>
    public static void DrawLine(Vector2 pointA, Vector2 pointB) => DrawLine(pointA, pointB, Gui.Color, 1f);

    /// <summary>The diagonal of <paramref name="rect"/>, from its corner (x, y) to (x + width, y + height).</summary>
    public static void DrawLine(Rect rect, Color color, float width) => DrawLine(new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y + rect.Height), color, width);

    /// <summary>The diagonal, one pixel thick.</summary>
    public static void DrawLine(Rect rect, Color color) => DrawLine(rect, color, 1f);

    /// <summary>The diagonal in the GUI's current colour.</summary>
    public static void DrawLine(Rect rect, float width) => DrawLine(rect, Gui.Color, width);

    /// <summary>The diagonal, one pixel thick, in the GUI's current colour.</summary>
    public static void DrawLine(Rect rect) => DrawLine(rect, Gui.Color, 1f);
}
