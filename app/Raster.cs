using System.Numerics;
using BlastArena.Engine;

namespace BlastArena.App;

/// <summary>An RGBA picture drawn in software, top row first: filled polygons and circles, rings and thick lines, blended by their colour's alpha.</summary>
internal sealed class Raster
{
    readonly byte[] pixels;

    public Raster(int width, int height, Color background)
    {
        (Width, Height) = (width, height);
        pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) Blend(x, y, background);
    }

    public int Width { get; }
    public int Height { get; }
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>Fills the polygon with corners <paramref name="points"/> (pixels, in order around it) by the even-odd rule at pixel centres.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var p in points) (top, bottom) = (MathF.Min(top, p.Y), MathF.Max(bottom, p.Y));
        Span<float> crossings = stackalloc float[points.Length];
        for (int y = Math.Max(0, (int)MathF.Floor(top)); y <= Math.Min(Height - 1, (int)MathF.Ceiling(bottom)); y++)
        {
            float row = y + 0.5f;
            int n = 0;
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                if ((a.Y <= row) == (b.Y <= row)) continue;
                crossings[n++] = a.X + (row - a.Y) / (b.Y - a.Y) * (b.X - a.X);
            }
            crossings[..n].Sort();
            for (int i = 0; i + 1 < n; i += 2)
                for (int x = Math.Max(0, (int)MathF.Ceiling(crossings[i] - 0.5f)); x <= Math.Min(Width - 1, (int)MathF.Floor(crossings[i + 1] - 0.5f)); x++)
                    Blend(x, y, color);
        }
    }

    /// <summary>Fills the pixels whose centres lie within <paramref name="radius"/> of <paramref name="centre"/>.</summary>
    public void FillCircle(Vector2 centre, float radius, Color color) => Ring(centre, 0f, radius, color);

    /// <summary>Fills the pixels whose centres lie between <paramref name="inner"/> and <paramref name="outer"/> from <paramref name="centre"/>.</summary>
    public void Ring(Vector2 centre, float inner, float outer, Color color)
    {
        Area(centre - new Vector2(outer), centre + new Vector2(outer), (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
            return d >= inner && d <= outer;
        }, color);
    }

    /// <summary>Draws the segment from <paramref name="a"/> to <paramref name="b"/>, <paramref name="width"/> pixels thick.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        float half = width * 0.5f;
        var along = b - a;
        float length = along.LengthSquared();
        Area(Vector2.Min(a, b) - new Vector2(half), Vector2.Max(a, b) + new Vector2(half), (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, along) / length, 0f, 1f) : 0f;
            return Vector2.Distance(p, a + along * t) <= half;
        }, color);
    }

    void Area(Vector2 min, Vector2 max, Func<int, int, bool> inside, Color color)
    {
        for (int y = Math.Max(0, (int)min.Y); y <= Math.Min(Height - 1, (int)max.Y); y++)
            for (int x = Math.Max(0, (int)min.X); x <= Math.Min(Width - 1, (int)max.X); x++)
                if (inside(x, y)) Blend(x, y, color);
    }

    void Blend(int x, int y, Color color)
    {
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(color.A, 0f, 1f);
        pixels[i] = Mix(pixels[i], color.R, a);
        pixels[i + 1] = Mix(pixels[i + 1], color.G, a);
        pixels[i + 2] = Mix(pixels[i + 2], color.B, a);
        pixels[i + 3] = (byte)Math.Clamp(MathF.Round(255f * (a + pixels[i + 3] / 255f * (1f - a))), 0f, 255f);
    }

    static byte Mix(byte under, float over, float alpha) => (byte)Math.Clamp(MathF.Round(under * (1f - alpha) + Math.Clamp(over, 0f, 1f) * 255f * alpha), 0f, 255f);
}
