using System.Numerics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Presentation;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Ui;

/// <summary>
/// The root of a screen overlay UI. Its layout works in canvas units laid out for
/// <see cref="ReferenceResolution"/>; the canvas scales them to the screen by
/// min(screen width ÷ reference width, screen height ÷ reference height), so the whole reference
/// area always fits on the screen, and the canvas's rectangle grows along the other axis. That scale
/// sits in the canvas transform, whose position is the screen centre. A canvas is a scene root (or
/// under unscaled parents). Canvases draw in <see cref="SortOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    [Stored] Vector2 referenceResolution = new(1080f, 1920f);
    [Stored] int sortOrder;
    [Stored] bool takesClicks = true;

    /// <summary>The screen size, in canvas units, that the layout is designed for.</summary>
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }
    /// <summary>Draw and hit order among canvases: higher is on top; equal ones in enabling order. Read when the canvas is enabled.</summary>
    public int SortOrder { get => sortOrder; set => sortOrder = value; }

    /// <summary>False: nothing on this canvas takes or swallows a click, so an overlay drawn over the game (a finger at the touch) leaves the buttons below it working.</summary>
    public bool TakesClicks { get => takesClicks; set => takesClicks = value; }

    /// <summary>Screen pixels per canvas unit at the current screen size.</summary>
    public float ScaleFactor => ScaleFor(Screen.SizeOf(Owner.World));

    /// <summary>The canvas's rectangle in screen pixels: the whole screen, origin at the bottom left.</summary>
    public Rect PixelRect
    {
        get
        {
            var screen = Screen.SizeOf(Owner.World);
            return new Rect(0f, 0f, screen.X, screen.Y);
        }
    }

    /// <summary>The canvas's own rectangle (added when missing), which covers the screen.</summary>
    public UiRect Rect => Owner.TryGet<UiRect>(out var r) ? r : Owner.Add<UiRect>();

    internal float ScaleFor(Vector2 screen)
    {
        if (!(ReferenceResolution.X > 0f && ReferenceResolution.Y > 0f) || !(screen.X > 0f && screen.Y > 0f)) return 0f;
        return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
    }

    /// <inheritdoc/>
    protected internal override void OnCreated()
    {
        var rect = Rect;
        rect.drivingCanvas = this;
        rect.Refresh();
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => Home.ui.AddCanvas(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => Home.ui.RemoveCanvas(this);

    /// <inheritdoc/>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        if (!(ReferenceResolution.X > 0f && ReferenceResolution.Y > 0f))
            check.Error(nameof(referenceResolution), $"must be positive on both axes, not {ReferenceResolution}");
    }
}
