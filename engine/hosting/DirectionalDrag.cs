using System.Numerics;
using BlastArena.Engine.Presentation;

namespace BlastArena.Engine.Hosting;

/// <summary>
/// Plays direction keys, a stick and a throw button as finger 0's drag, so they run and throw
/// exactly as a drag does, and recordings, replays and state hashes hold them. A direction presses
/// at the screen's centre and, from the next frame, holds the finger <see cref="Reach"/> of the
/// screen height from there that way. Letting go of every direction brings the finger back to its
/// press point and lifts it there: a release that aims nowhere, so the player stands and keeps what
/// it holds, and the mouse is free again. Releasing the throw button lifts the finger along the last
/// direction (a release, so a held bomb is thrown that way), and so does letting go of every
/// direction while the button is held; a tap of the button while standing throws along the last
/// direction. While the world is paused they do nothing: the menu is the mouse's.
/// </summary>
public sealed class DirectionalDrag
{
    /// <summary>How far the finger is held from its press point, as a share of the screen height: about 0.7 units of floor, within the drag's slack, so the press point stays the anchor.</summary>
    public const float Reach = 0.05f;
    /// <summary>A stick's deflection below this (0..1) is at rest.</summary>
    public const float StickDeadZone = 0.3f;

    // A throw from a finger that does not yet point the way takes a frame or two: the game reads
    // the drag's direction from where the finger was before it lifted, and a press at the point of
    // the first move, as a mouse drag never does.
    enum Throw : byte { None, Pressed, Pointed }

    Vector2 press, last = Vector2.UnitY;
    bool down, pointing, throwWasHeld, aimedLastFrame;
    Throw throwing;

    /// <summary>True while this drag holds finger 0 down (a direction or the throw is under way); the host feeds no other pointer meanwhile.</summary>
    public bool IsDown => down;

    /// <summary>The screen direction (x right, y up) of the arrow or WASD keys held; zero for none or for keys that cancel out.</summary>
    public static Vector2 FromKeys(bool up, bool down, bool left, bool right) =>
        new((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));

    /// <summary>The screen direction of a stick as the gamepad reports it (x right, y down, each −1..1); zero inside the dead zone.</summary>
    public static Vector2 FromStick(float x, float y)
    {
        var stick = new Vector2(x, -y);
        return stick.LengthSquared() >= StickDeadZone * StickDeadZone && float.IsFinite(stick.X + stick.Y) ? stick : Vector2.Zero;
    }

    /// <summary>
    /// Hands this frame's part of the drag to <paramref name="host"/>: <paramref name="direction"/>
    /// in screen axes (only its way counts; zero for none) and whether the throw button is held.
    /// Call once per frame, after <see cref="WorldHost.BeginInput"/>.
    /// </summary>
    public void Feed(WorldHost host, Vector2 direction, bool throwHeld)
    {
        if (host.Paused) { LetGo(host); return; }
        bool aiming = direction.LengthSquared() > 0f;
        if (aiming) last = Vector2.Normalize(direction);
        bool thrown = (throwWasHeld && !throwHeld) || (aimedLastFrame && !aiming && throwHeld);
        throwWasHeld = throwHeld;
        aimedLastFrame = aiming;
        var screen = Screen.SizeOf(host.World);
        if (throwing == Throw.Pressed) { Point(host, screen); throwing = Throw.Pointed; }
        else if (throwing == Throw.Pointed) Lift(host, screen);
        else if (thrown && !down) { Press(host, screen); throwing = Throw.Pressed; }
        else if (thrown && pointing) Lift(host, screen);
        else if (thrown) { Point(host, screen); throwing = Throw.Pointed; }
        else if (aiming && !down) Press(host, screen);
        else if (aiming) Point(host, screen);
        else if (down && pointing)
        {
            host.Feed(new InputEvent(InputEventKind.Move, 0, press));
            pointing = false;
        }
        else if (down)
        {
            // A frame after coming back: the game saw the finger on its press point before the release.
            host.Feed(new InputEvent(InputEventKind.Up, 0, press));
            down = false;
        }
    }

    // A paused world's input reaches its menu, whose buttons sit where this drag presses: a drag under way
    // comes back and lifts on its press point (for the game, a release that throws nothing), and none starts.
    void LetGo(WorldHost host)
    {
        if (down)
        {
            if (pointing) host.Feed(new InputEvent(InputEventKind.Move, 0, press));
            host.Feed(new InputEvent(InputEventKind.Up, 0, press));
        }
        down = pointing = throwWasHeld = aimedLastFrame = false;
        throwing = Throw.None;
    }

    void Press(WorldHost host, Vector2 screen)
    {
        press = screen * 0.5f;
        host.Feed(new InputEvent(InputEventKind.Down, 0, press));
        down = true;
        pointing = false;
    }

    void Point(WorldHost host, Vector2 screen)
    {
        host.Feed(new InputEvent(InputEventKind.Move, 0, Along(screen)));
        pointing = true;
    }

    void Lift(WorldHost host, Vector2 screen)
    {
        host.Feed(new InputEvent(InputEventKind.Up, 0, Along(screen)));
        down = pointing = false;
        throwing = Throw.None;
    }

    Vector2 Along(Vector2 screen) => press + last * (Reach * screen.Y);
}
