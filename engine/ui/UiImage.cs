using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Timing;

namespace BlastArena.Engine.Ui;

/// <summary>How an image is partly shown.</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,
    /// <summary>Shown from the left edge over <see cref="UiImage.FillAmount"/> of its width (a bar).</summary>
    Horizontal,
    /// <summary>Shown as a pie from the top, clockwise, over <see cref="UiImage.FillAmount"/> of a full turn.</summary>
    Radial360,
}

/// <summary>A picture filling its object's <see cref="UiRect"/>, tinted by <see cref="Color"/>; without a sprite, a plain coloured rectangle.</summary>
public sealed class UiImage : Component, IColorTarget
{
    [Stored] Sprite? sprite;
    [Stored] FillMethod fillMethod;
    [Stored] Color color = Color.White;
    [Stored] float fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Color"/>.</summary>
    public Sprite? Sprite { get => sprite; set => sprite = value; }
    /// <summary>How <see cref="FillAmount"/> cuts the picture.</summary>
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }

    /// <summary>Tint, multiplied with the picture; its alpha fades the image.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Part shown, 0 to 1 (clamped; NaN counts as 0); used when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = value >= 0f ? MathF.Min(value, 1f) : 0f;
    }
}
