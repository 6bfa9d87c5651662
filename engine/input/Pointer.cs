using System.Numerics;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Input;

/// <summary>
/// The primary pointer (mouse button 0, or finger 0 on a touch screen) in the current world,
/// as set by step 1 of this frame.
/// </summary>
public static class Pointer
{
    static InputState I => World.Current.input;

    /// <summary>True in the frame the primary button went down.</summary>
    public static bool Down => I.pointerDown;
    /// <summary>True while the primary button is held, including the frame of <see cref="Down"/> (also when it went up again in that frame).</summary>
    public static bool Held => I.pointerHeld;
    /// <summary>True in the frame the primary button went up.</summary>
    public static bool Up => I.pointerUp;
    /// <summary>The pointer's last position in screen pixels, origin at the bottom left, y up; follows the mouse between presses.</summary>
    public static Vector2 Position => I.fingers[0].Position;
}
