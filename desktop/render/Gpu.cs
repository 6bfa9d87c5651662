using System.Numerics;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>Conversions between the engine's types and the drawing layer's.</summary>
internal static class Gpu
{
    public static Raylib_cs.Color Rgba(Engine.Maths.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    public static Vector4 Vec(Engine.Maths.Color c) => new(c.R, c.G, c.B, c.A);
    public static Vector3 Rgb(Engine.Maths.Color c, float intensity = 1f) => new(c.R * intensity, c.G * intensity, c.B * intensity);

    /// <summary>An engine screen point (bottom-left origin, y up) in window pixels (top-left origin, y down).</summary>
    public static Vector2 ToWindow(Vector2 screen) => new(screen.X, GetScreenHeight() - screen.Y);

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
