using System.Numerics;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Hosting;

/// <summary>What happened to a finger.</summary>
public enum InputEventKind : byte
{
    /// <summary>The finger touched (the mouse button went down).</summary>
    Down,
    /// <summary>The finger (or the mouse) moved.</summary>
    Move,
    /// <summary>The finger lifted (the mouse button went up).</summary>
    Up,
    /// <summary>The back key (Escape; a phone's back button): a <see cref="PauseRequest.Back"/>. Finger and position are not used.</summary>
    Back,
    /// <summary>The window lost the input focus: a <see cref="PauseRequest.FocusLost"/>. Finger and position are not used.</summary>
    FocusLost,
}

/// <summary>One pointer, touch or pause event as the host or a script hands it in: finger index 0 is the mouse; screen pixels, bottom-left origin.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Finger, Vector2 Position);
