using System.Numerics;
using BlastArena.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>Hands the mouse to the world as finger 0: press, drag and release, in screen pixels from the bottom left.</summary>
internal sealed class InputFeed
{
    Vector2 last = new(float.NaN);

    public void Feed(World world)
    {
        var input = world.input;
        input.BeginInputFrame();
        var window = GetMousePosition();
        var p = new Vector2(window.X, GetScreenHeight() - window.Y);
        if (IsMouseButtonPressed(MouseButton.Left)) input.Feed(new InputEvent(InputEventKind.Down, 0, p));
        else if (p != last) input.Feed(new InputEvent(InputEventKind.Move, 0, p));
        if (IsMouseButtonReleased(MouseButton.Left)) input.Feed(new InputEvent(InputEventKind.Up, 0, p));
        last = p;
    }
}
