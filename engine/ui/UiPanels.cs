using BlastArena.Engine.Scenes;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Ui;

/// <summary>The panel package's manager of the current world: the background panel behind pop-ups.</summary>
public static class UiPanels
{
    /// <summary>The background panel given to <see cref="InitBackgroundQueue"/>, or null.</summary>
    public static UiPanel? Background => World.Current.ui.background;
    /// <summary>The transform the background queue was set up under, or null.</summary>
    public static Transform? BackgroundParent => World.Current.ui.backgroundParent;

    /// <summary>Sets up the background queue once with its panel (may be null) and parent; a later call replaces both.</summary>
    public static void InitBackgroundQueue(UiPanel? background, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var ui = World.Current.ui;
        ui.background = background;
        ui.backgroundParent = parent;
    }
}
