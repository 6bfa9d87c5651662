using System.Numerics;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Ui;

/// <summary>A drop shadow under the image and text of its object; <c>Enabled</c> switches it.</summary>
public sealed class UiShadow : Component
{
    [Stored] Vector2 offset = new(4f, -4f);
    [Stored] Color color = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the shadow from the graphic, in canvas units (x right, y up).</summary>
    public Vector2 Offset { get => offset; set => offset = value; }
    /// <summary>Colour of the shadow; the graphic's own alpha scales it.</summary>
    public Color Color { get => color; set => color = value; }
}
