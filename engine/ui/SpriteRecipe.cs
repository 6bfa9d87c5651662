/*
 * Builds a Sprite from a JSON description, with pixels that are either decoded from a PNG or drawn
 * from a shape. Read collects the keys, gets a texture from Picture or Drawn, then checks the
 * rectangle against that texture. Content problems are reported through the ContentSource, and
 * where no sprite can be made the result is null.
 */
using System.Numerics;
using System.Text.Json;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;

namespace BlastArena.Engine.Ui;

/// <summary>
/// A sprite file (<c>content/Sprites/*.json</c>): either a picture,
/// <c>{"png": "Sprites/Coin", "rect": [x, y, w, h], "pivot": [x, y]}</c> (rect and pivot in pixels,
/// optional: the whole picture, pivot at its centre), or a drawn shape,
/// <c>{"shape": "RoundedRectangle" | "Circle" | "Solid", "width": 64, "height": 64, "radius": 16, "color": "#FFFFFF"}</c>;
/// white sprites are tinted by the image's colour.
/// </summary>
internal static class SpriteRecipe
{
    enum SpriteShape { Solid, RoundedRectangle, Circle }

    /// <summary>
    /// Returns null after a reported error despite the non-nullable type, so callers must allow for
    /// it. An unknown key is reported but does not itself end the reading.
    /// </summary>
    public static Sprite Read(ContentSource source)
    {
        var json = source.Json;
        if (json.ValueKind != JsonValueKind.Object) { source.Error("a sprite file is an object"); return null!; }
        string? png = null;
        Rect? rect = null;
        Vector2? pivot = null;
        SpriteShape? shape = null;
        // These defaults apply to each key the file leaves out.
        int width = 64, height = 64;
        float radius = 16f;
        var color = Color.White;
        foreach (var p in json.EnumerateObject())
            switch (p.Name)
            {
                case "png": png = source.Read<string>(p.Value, "png"); break;
                case "rect": rect = source.Read<Rect>(p.Value, "rect"); break;
                case "pivot": pivot = source.Read<Vector2>(p.Value, "pivot"); break;
                case "shape": shape = source.Read<SpriteShape>(p.Value, "shape"); break;
                case "width": width = source.Read<int>(p.Value, "width"); break;
                case "height": height = source.Read<int>(p.Value, "height"); break;
                case "radius": radius = source.Read<float>(p.Value, "radius"); break;
                case "color": color = source.Read<Color>(p.Value, "color"); break;
                default: source.Error($"unknown key \"{p.Name}\"; a sprite file has png, rect, pivot or shape, width, height, radius, color"); break;
            }
        if (png != null && shape != null) { source.Error("give either \"png\" or \"shape\", not both"); return null!; }
        // With neither png nor shape the sprite is a Solid. For a picture, the size, radius and
        // colour keys have no effect.
        var texture = png != null ? Picture(source, png) : Drawn(source, shape ?? SpriteShape.Solid, width, height, radius, color);
        if (texture == null) return null!;
        var area = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        // The Sprite constructor throws on the same conditions; testing here first turns a bad
        // rectangle into a content error.
        if (area.X < 0 || area.Y < 0 || area.Width <= 0 || area.Height <= 0 || area.X + area.Width > texture.Width || area.Y + area.Height > texture.Height)
        {
            source.Error($"rect {area} does not fit the {texture.Width} × {texture.Height} picture");
            return null!;
        }
        // The pivot counts from the rectangle's corner, not the texture's: a rect of [20, 10, 40,
        // 30] gets a default pivot of (20, 15).
        return new Sprite(texture, area, pivot ?? new Vector2(area.Width * 0.5f, area.Height * 0.5f));
    }

    /// <summary>
    /// The path comes without its extension, which is added for the lookup and for error messages.
    /// A decoding failure becomes a content error and a null result.
    /// </summary>
    static Texture? Picture(ContentSource source, string path)
    {
        var bytes = source.ReadBytes(path, ".png");
        if (bytes == null) return null;
        try { return Png.Read(bytes, path + ".png"); }
        catch (InvalidDataException e) { source.Error(e.Message); return null; }
    }

    /// <summary>
    /// A circle takes the smaller side as its diameter, so 64 × 32 gives a 32 × 32 texture, and
    /// Read then measures the rect against that size, not the one in the file.
    /// </summary>
    static Texture? Drawn(ContentSource source, SpriteShape shape, int width, int height, float radius, Color color)
    {
        if (width is <= 0 or > 4096 || height is <= 0 or > 4096) { source.Error($"width and height must be 1..4096, not {width} × {height}"); return null; }
        return shape switch
        {
            SpriteShape.Circle => Texture.Circle(Math.Min(width, height), color),
            SpriteShape.RoundedRectangle => Texture.RoundedRectangle(width, height, radius, color),
            _ => Texture.RoundedRectangle(width, height, 0f, color),
        };
    }
}
