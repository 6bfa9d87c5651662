using System.Numerics;
using BlastArena.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>
/// Hands the mouse to the world as finger 0: press, drag and release, in screen pixels from the
/// bottom left. It follows the button's state rather than its edges, so a press and release
/// between two frames still reach the world.
/// </summary>
internal sealed class InputFeed
{
    Vector2 last = new(float.NaN);
    bool down;

    public void Feed(WorldHost host)
    {
        host.BeginInput();
        var window = GetMousePosition();
        var p = new Vector2(window.X, GetScreenHeight() - window.Y);
        bool held = IsMouseButtonDown(MouseButton.Left);
        if (!down && (held || IsMouseButtonPressed(MouseButton.Left)))
        {
            host.Feed(new InputEvent(InputEventKind.Down, 0, p));
            down = true;
        }
        else if (p != last) host.Feed(new InputEvent(InputEventKind.Move, 0, p));
        if (down && !held)
        {
            host.Feed(new InputEvent(InputEventKind.Up, 0, p));
            down = false;
        }
        last = p;
    }
}
