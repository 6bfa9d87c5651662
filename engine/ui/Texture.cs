using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Ui;

/// <summary>
/// An image in memory: width × height RGBA pixels, 8 bits per channel, top row first. Made in code
/// or from pixels decoded by the host (image files); immutable once made.
/// </summary>
public sealed class Texture : Asset
{
    readonly byte[] pixels;

    Texture(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    /// <inheritdoc/>
    public override AssetKind Kind => AssetKind.Media;
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top; throws once destroyed.</summary>
    public ReadOnlySpan<byte> Pixels => IsDestroyed ? throw new ObjectDestroyedException($"Texture {Width}×{Height} (id {Id})") : pixels;

    /// <summary>A texture of the given RGBA bytes (top row first); the array is copied.</summary>
    public static Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, not {width}×{height}.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}×{height} texture needs {width * height * 4} RGBA bytes, not {rgba.Length}.", nameof(rgba));
        return new Texture(width, height, rgba.ToArray());
    }

    /// <summary>A 1 × 1 texture of one colour.</summary>
    public static Texture OnePixel(Color color)
    {
        var pixels = new byte[4];
        Write(pixels, 0, color);
        return new Texture(1, 1, pixels);
    }

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> pixels, edges smoothed over one pixel, transparent outside.</summary>
    public static Texture RoundedRectangle(int width, int height, float radius, Color color)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, not {width}×{height}.");
        return new Texture(width, height, MadeMedia.For((width, height, radius, color), static shape => RoundedPixels(shape.width, shape.height, shape.radius, shape.color)));
    }

    static byte[] RoundedPixels(int width, int height, float radius, Color color)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Distance of the pixel centre from the rectangle shrunk by the radius.
                float dx = MathF.Max(MathF.Max(r - (x + 0.5f), x + 0.5f - (width - r)), 0f);
                float dy = MathF.Max(MathF.Max(r - (y + 0.5f), y + 0.5f - (height - r)), 0f);
                float coverage = Math.Clamp(r + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                Write(pixels, (y * width + x) * 4, color.WithAlpha(color.A * coverage));
            }
        return pixels;
    }

    /// <summary>A filled circle of <paramref name="diameter"/> pixels, edge smoothed over one pixel, transparent outside.</summary>
    public static Texture Circle(int diameter, Color color) => RoundedRectangle(diameter, diameter, diameter * 0.5f, color);

    /// <summary>Releases the texture; from now on it is not alive and drawing it is an error.</summary>
    public void Destroy() => IsDestroyed = true;

    static void Write(byte[] pixels, int i, Color c)
    {
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
