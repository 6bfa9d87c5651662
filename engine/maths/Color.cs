using System.Globalization;

namespace BlastArena.Engine.Maths;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static readonly Color White = new(1, 1, 1);
    /// <summary>Opaque black.</summary>
    public static readonly Color Black = new(0, 0, 0);
    /// <summary>Fully transparent black.</summary>
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Component-wise interpolation; <paramref name="t"/> is not clamped.</summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParse(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        Span<byte> b = stackalloc byte[4] { 0, 0, 0, 255 };
        for (int i = 0; i < (text.Length - 1) / 2; i++)
            if (!byte.TryParse(text.AsSpan(1 + i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out b[i])) return false;
        color = new Color(b[0] / 255f, b[1] / 255f, b[2] / 255f, b[3] / 255f);
        return true;
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when not opaque.</summary>
    public string ToHex()
    {
        static int C(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return A >= 1f ? $"#{C(R):X2}{C(G):X2}{C(B):X2}" : $"#{C(R):X2}{C(G):X2}{C(B):X2}{C(A):X2}";
    }
}
