using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Bench.Reliability;

/// <summary>
/// A finger that goes down, wanders and lifts at random anywhere on the screen, each frame's events decided by
/// its own seeded random source: drags over the arena, taps on whatever button happens to be under it.
/// </summary>
internal sealed class RandomPointer(int seed)
{
    readonly Random random = new(seed);
    Vector2 at = new(270, 480);

    /// <summary>True while the finger is down.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Hands <paramref name="host"/> this frame's event: a jump to a new point with a down or an up now and then, else a short move.</summary>
    public void Feed(WorldHost host)
    {
        host.BeginInput();
        int roll = random.Next(100);
        if (roll < 6) at = new Vector2(random.Next(0, Screen.Width), random.Next(0, Screen.Height));
        else at = Vector2.Clamp(at + new Vector2(random.Next(-30, 31), random.Next(-30, 31)), Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
        if (!IsDown && roll < 12) Press(host, InputEventKind.Down);
        else if (IsDown && roll < 4) Press(host, InputEventKind.Up);
        else host.Feed(new InputEvent(InputEventKind.Move, 0, at));
    }

    /// <summary>Lifts the finger if it is down, so another player can take over.</summary>
    public void Lift(WorldHost host)
    {
        if (!IsDown) return;
        host.BeginInput();
        Press(host, InputEventKind.Up);
    }

    void Press(WorldHost host, InputEventKind kind)
    {
        host.Feed(new InputEvent(kind, 0, at));
        IsDown = kind == InputEventKind.Down;
    }
}
