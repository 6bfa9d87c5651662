using System.Numerics;
using BlastArena.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>
/// Hands the mouse, the keyboard and the first gamepad to the world as finger 0. The mouse presses,
/// drags and releases in screen pixels from the bottom left; it follows the button's state rather
/// than its edges, so a press and release between two frames still reach the world. Arrows or WASD,
/// the gamepad's left stick or its pad, with Space or the gamepad's south button to throw, play as a
/// drag (<see cref="DirectionalDrag"/>). Whichever holds finger 0 keeps it until it lets go.
/// </summary>
internal sealed class InputFeed
{
    const int Pad = 0;
    readonly DirectionalDrag keys = new();
    Vector2 last = new(float.NaN);
    bool mouseDown;

    public void Feed(WorldHost host)
    {
        host.BeginInput();
        if (!keys.IsDown) FeedMouse(host);
        if (!mouseDown) keys.Feed(host, Direction(), IsKeyDown(KeyboardKey.Space) || PadDown(GamepadButton.RightFaceDown));
    }

    void FeedMouse(WorldHost host)
    {
        var window = GetMousePosition();
        var p = new Vector2(window.X, GetScreenHeight() - window.Y);
        bool held = IsMouseButtonDown(MouseButton.Left);
        if (!mouseDown && (held || IsMouseButtonPressed(MouseButton.Left)))
        {
            host.Feed(new InputEvent(InputEventKind.Down, 0, p));
            mouseDown = true;
        }
        else if (p != last) host.Feed(new InputEvent(InputEventKind.Move, 0, p));
        if (mouseDown && !held)
        {
            host.Feed(new InputEvent(InputEventKind.Up, 0, p));
            mouseDown = false;
        }
        last = p;
    }

    static Vector2 Direction()
    {
        var keys = DirectionalDrag.FromKeys(
            up: IsKeyDown(KeyboardKey.Up) || IsKeyDown(KeyboardKey.W) || PadDown(GamepadButton.LeftFaceUp),
            down: IsKeyDown(KeyboardKey.Down) || IsKeyDown(KeyboardKey.S) || PadDown(GamepadButton.LeftFaceDown),
            left: IsKeyDown(KeyboardKey.Left) || IsKeyDown(KeyboardKey.A) || PadDown(GamepadButton.LeftFaceLeft),
            right: IsKeyDown(KeyboardKey.Right) || IsKeyDown(KeyboardKey.D) || PadDown(GamepadButton.LeftFaceRight));
        if (keys != Vector2.Zero || !IsGamepadAvailable(Pad)) return keys;
        return DirectionalDrag.FromStick(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
    }

    static bool PadDown(GamepadButton button) => IsGamepadAvailable(Pad) && IsGamepadButtonDown(Pad, button);
}
