using System.Numerics;

namespace BlastArena.Engine;

/// <summary>
/// The screen size in pixels as the UI toolkit reads it (default 540 × 960, the portrait window).
/// One place, so that it can follow the shared screen facade.
/// </summary>
internal static class ScreenSize
{
    /// <summary>Width and height of the current world's screen in pixels.</summary>
    public static Vector2 Current => World.Current.ui.screenSize;

    /// <summary>Sets the current world's screen size (the host on a resize; tests).</summary>
    public static void Set(Vector2 size)
    {
        if (!(size.X >= 0f && size.Y >= 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            throw new ArgumentOutOfRangeException(nameof(size), $"Screen size must be finite and ≥ 0, not {size}.");
        var ui = World.Current.ui;
        ui.screenSize = size;
        ui.FollowScreenSize();
    }
}
