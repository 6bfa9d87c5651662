using System.Numerics;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Ui;

namespace BlastArena.Engine.Hosting;

/// <summary>What a UI draw item is.</summary>
public enum UiDrawKind : byte
{
    /// <summary>A sprite, or a plain rectangle of its colour.</summary>
    Image,
    /// <summary>A text label.</summary>
    Text,
}

/// <summary>
/// One quad for the host, in screen pixels from the bottom left. Corners go bottom left, bottom
/// right, top right, top left of the element (rotation and scale applied). A horizontal fill is
/// already cut into the corners and <see cref="Source"/>; a radial fill is left to the host.
/// </summary>
public struct UiDrawItem
{
    /// <summary>Image or text.</summary>
    public UiDrawKind Kind;
    /// <summary>Bottom-left corner in screen pixels.</summary>
    public Vector2 BottomLeft;
    /// <summary>Bottom-right corner in screen pixels.</summary>
    public Vector2 BottomRight;
    /// <summary>Top-right corner in screen pixels.</summary>
    public Vector2 TopRight;
    /// <summary>Top-left corner in screen pixels.</summary>
    public Vector2 TopLeft;
    /// <summary>Null: a plain rectangle of <see cref="Color"/>.</summary>
    public Texture? Texture;
    /// <summary>Area of the texture in pixels, origin at the texture's bottom left.</summary>
    public Rect Source;
    /// <summary>Tint with the alpha of fading panels above applied.</summary>
    public Color Color;
    /// <summary>How an image is filled; only <see cref="FillMethod.Radial360"/> is left for the host to cut.</summary>
    public FillMethod Fill;
    /// <summary>Filled fraction, 0 to 1, for a radial fill.</summary>
    public float FillAmount;
    /// <summary>The label of a text item.</summary>
    public string? Text;
    /// <summary>Letter height in screen pixels.</summary>
    public float FontSize;
    /// <summary>Where a text item sits in its rectangle.</summary>
    public TextAlign Alignment;
}
