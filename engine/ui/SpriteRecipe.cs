using System.Numerics;
using System.Text.Json;

namespace BlastArena.Engine;

/// <summary>
/// A sprite drawn from a small recipe (<c>content/Sprites/*.json</c>):
/// <c>{"shape": "RoundedRectangle" | "Circle" | "Solid", "width": 64, "height": 64, "radius": 16, "color": "#FFFFFF"}</c>;
/// white sprites are tinted by the image's colour.
/// </summary>
internal static class SpriteRecipe
{
    enum SpriteShape { Solid, RoundedRectangle, Circle }

    public static Sprite Read(ContentSource source)
    {
        var json = source.Json;
        if (json.ValueKind != JsonValueKind.Object) { source.Error("a sprite recipe is an object"); return null!; }
        var shape = SpriteShape.Solid;
        int width = 64, height = 64;
        float radius = 16f;
        var color = Color.White;
        foreach (var p in json.EnumerateObject())
            switch (p.Name)
            {
                case "shape": shape = source.Read<SpriteShape>(p.Value, "shape"); break;
                case "width": width = source.Read<int>(p.Value, "width"); break;
                case "height": height = source.Read<int>(p.Value, "height"); break;
                case "radius": radius = source.Read<float>(p.Value, "radius"); break;
                case "color": color = source.Read<Color>(p.Value, "color"); break;
                default: source.Error($"unknown key \"{p.Name}\"; a sprite recipe has shape, width, height, radius, color"); break;
            }
        if (width is <= 0 or > 4096 || height is <= 0 or > 4096) { source.Error($"width and height must be 1..4096, not {width} × {height}"); return null!; }
        var texture = shape switch
        {
            SpriteShape.Circle => Texture.Circle(Math.Min(width, height), color),
            SpriteShape.RoundedRectangle => Texture.RoundedRectangle(width, height, radius, color),
            _ => Texture.RoundedRectangle(width, height, 0f, color),
        };
        return Sprite.Whole(texture);
    }
}
