using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Timing;

namespace BlastArena.Engine.Ui;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Top left corner.</summary>
    TopLeft,
    /// <summary>Top edge, centred.</summary>
    Top,
    /// <summary>Top right corner.</summary>
    TopRight,
    /// <summary>Left edge, centred vertically.</summary>
    Left,
    /// <summary>The middle.</summary>
    Center,
    /// <summary>Right edge, centred vertically.</summary>
    Right,
    /// <summary>Bottom left corner.</summary>
    BottomLeft,
    /// <summary>Bottom edge, centred.</summary>
    Bottom,
    /// <summary>Bottom right corner.</summary>
    BottomRight,
}

/// <summary>A text label drawn in its object's <see cref="UiRect"/>.</summary>
public sealed class UiText : Component, IColorTarget
{
    [Stored] string text = "";
    [Stored] float fontSize = 36f;
    [Stored] TextAlign alignment = TextAlign.Center;
    [Stored] Color color = Color.White;

    /// <summary>The text shown.</summary>
    public string Text { get => text; set => text = value ?? ""; }
    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get => fontSize; set => fontSize = value; }
    /// <summary>Placement in the rectangle.</summary>
    public TextAlign Alignment { get => alignment; set => alignment = value; }

    /// <summary>Colour of the letters.</summary>
    public Color Color { get => color; set => color = value; }
}
