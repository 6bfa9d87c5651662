using System.Numerics;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Input;

/// <summary>One finger as an event reports it.</summary>
/// <param name="Index">0 for the mouse and the first touch, then 1, 2, ... for further touches.</param>
/// <param name="ScreenPosition">Current position in screen pixels, origin at the bottom left, y up.</param>
public readonly record struct Finger(int Index, Vector2 ScreenPosition);

/// <summary>
/// Finger events of the current world. Handlers are raised in step 1 of the frame, in the order
/// the events arrived; a handler subscribed during a frame sees events from the next frame on.
/// </summary>
public static class Fingers
{
    /// <summary>Most fingers tracked at once; indices are 0 to MaxCount − 1.</summary>
    public const int MaxCount = 10;

    static InputState I => World.Current.input;

    /// <summary>A finger touched the screen (the mouse button went down).</summary>
    public static event Action<Finger> Down { add => I.down += value; remove => I.down -= value; }
    /// <summary>A finger left the screen (the mouse button went up).</summary>
    public static event Action<Finger> Up { add => I.up += value; remove => I.up -= value; }
    /// <summary>A finger that is down moved; a mouse moving with its button up raises nothing.</summary>
    public static event Action<Finger> Moved { add => I.moved += value; remove => I.moved -= value; }

    /// <summary>True while finger <paramref name="index"/> is down.</summary>
    public static bool IsDown(int index) => (uint)index < MaxCount && I.fingers[index].IsDown;
}
