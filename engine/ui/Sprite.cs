using System.Numerics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;

namespace BlastArena.Engine.Ui;

/// <summary>
/// A picture cut from a texture: <see cref="Rect"/> in texture pixels with the origin at the
/// texture's bottom left (y up), and <see cref="Pivot"/> in pixels from the rectangle's bottom left.
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>A sprite of <paramref name="rect"/> of <paramref name="texture"/> with its pivot in pixels.</summary>
    public Sprite(Texture texture, Rect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} must be non-empty and inside its {texture.Width}×{texture.Height} texture.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
    }

    /// <summary>The whole texture, pivot at its centre.</summary>
    public static Sprite Whole(Texture texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(texture.Width * 0.5f, texture.Height * 0.5f));

    /// <inheritdoc/>
    public override AssetKind Kind => AssetKind.Media;
    /// <summary>The texture it is cut from.</summary>
    public Texture Texture { get; }
    /// <summary>The area of the texture in pixels, origin at the texture's bottom left.</summary>
    public Rect Rect { get; }
    /// <summary>The pivot in pixels from the rectangle's bottom left (a fingertip, a centre).</summary>
    public Vector2 Pivot { get; }
}
