using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>GPU copies of the engine's textures, uploaded on first use and released once the engine texture is destroyed.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<Engine.Ui.Texture, Texture2D> uploaded = new(ReferenceEqualityComparer.Instance);
    readonly List<Engine.Ui.Texture> released = [];

    /// <summary>A white 1 × 1 texture for untextured quads.</summary>
    public Texture2D White { get; } = FromColor();

    /// <summary>A soft white disc, the shape of every particle.</summary>
    public Texture2D Particle { get; } = SoftDisc();

    public unsafe Texture2D Get(Engine.Ui.Texture texture)
    {
        if (uploaded.TryGetValue(texture, out var gpu)) return gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }
        SetTextureFilter(gpu, TextureFilter.Bilinear);
        uploaded.Add(texture, gpu);
        return gpu;
    }

    /// <summary>Releases GPU copies of destroyed textures; call once per frame.</summary>
    public void Sweep()
    {
        foreach (var (texture, gpu) in uploaded)
            if (texture.IsDestroyed) { UnloadTexture(gpu); released.Add(texture); }
        foreach (var t in released) uploaded.Remove(t);
        released.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in uploaded.Values) UnloadTexture(gpu);
        uploaded.Clear();
        UnloadTexture(White);
        UnloadTexture(Particle);
    }

    static Texture2D SoftDisc()
    {
        var image = GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    static Texture2D FromColor()
    {
        var image = GenImageColor(1, 1, Raylib_cs.Color.White);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        return texture;
    }
}
