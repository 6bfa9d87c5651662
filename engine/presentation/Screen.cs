using System.Numerics;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Presentation;

/// <summary>The current world's screen size in pixels; screen points have their origin at the bottom left, y up.</summary>
public static class Screen
{
    static PresentationRegistry P => World.Current.presentation;

    /// <summary>Width in pixels (540 until the host sets it).</summary>
    public static int Width => P.screenWidth;
    /// <summary>Height in pixels (960 until the host sets it).</summary>
    public static int Height => P.screenHeight;

    /// <summary>Width and height in pixels.</summary>
    internal static Vector2 Size => new(P.screenWidth, P.screenHeight);

    /// <summary>The screen size of <paramref name="world"/>; an object of a template (no world) reads the current world's.</summary>
    internal static Vector2 SizeOf(World? world) => world == null ? Size : new(world.presentation.screenWidth, world.presentation.screenHeight);

    /// <summary>Sets the current world's screen size (a host sets its own world's through <see cref="Hosting.WorldHost.SetScreenSize"/>). Canvases are laid out again at once.</summary>
    internal static void SetSize(int width, int height) => SetSize(World.Current, width, height);

    internal static void SetSize(World world, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, not {width} × {height}.");
        world.presentation.screenWidth = width;
        world.presentation.screenHeight = height;
        world.ui.FollowScreenSize(SizeOf(world));
    }
}
