using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>
/// Text in one scalable font: a system sans-serif TTF when one is found (Latin-1 glyphs), else the
/// built-in bitmap font. Strings are encoded to UTF-8 once and cached, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    const int BaseSize = 64;
    static readonly string[] candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);   // by content: a label rebuilt with the same text costs nothing
    readonly bool owned;

    public TextDrawer()
    {
        var file = candidates.FirstOrDefault(File.Exists);
        if (file != null)
        {
            var codepoints = Enumerable.Range(32, 224).ToArray();
            Font = LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
            SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
            owned = true;
        }
        else Font = GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>Size of <paramref name="text"/> in window pixels at letter height <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size)
    {
        fixed (byte* p = Bytes(text)) return MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws <paramref name="text"/> with its top left at <paramref name="topLeft"/> (window pixels).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = Bytes(text)) DrawTextEx(Font, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    static float Spacing(float size) => size * 0.04f;

    byte[] Bytes(string text)
    {
        if (utf8.TryGetValue(text, out var bytes)) return bytes;
        // Texts that change every frame (timers, counters) would grow the cache without bound.
        if (utf8.Count > 4096) utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        utf8.Add(text, bytes);
        return bytes;
    }

    public void Dispose()
    {
        if (owned) UnloadFont(Font);
    }
}
