using BlastArena.Engine.Input;

namespace BlastArena.Engine.Worlds;

/// <summary>Why a host asks for a pause; handed in as an input event, so recordings and replays hold it.</summary>
public enum PauseRequest : byte
{
    /// <summary>The back key (Escape; a phone's back button): pause, or resume when paused.</summary>
    Back,
    /// <summary>The window lost the input focus (the player turned to another window; a phone app went to the background): pause.</summary>
    FocusLost,
}

/// <summary>
/// The current world's pause: the world not stepping its game. A paused frame applies the input,
/// takes UI clicks, runs the audio clocks, draws and ends (deferred destroys, the store's save);
/// it runs no hooks, no game or real clock, no physics, routines, delayed calls, tweens, animation
/// or particles. The time scale is the game's and is never touched. Pointer and finger events of a
/// paused frame reach only the UI: a finger that went down or up while paused is raised to the
/// game (and shown by <see cref="Pointer"/>) in the first frame after the pause.
/// </summary>
public static class Pause
{
    /// <summary>True while the world's frames run paused. A change takes effect from the next frame.</summary>
    public static bool IsPaused
    {
        get => World.Current.paused;
        set => World.Current.paused = value;
    }

    /// <summary>The host asks for a pause (or, with <see cref="PauseRequest.Back"/>, to resume); raised in step 1, also in paused frames. Nothing pauses unless a handler sets <see cref="IsPaused"/>.</summary>
    public static event Action<PauseRequest> Requested
    {
        add => World.Current.input.pauseRequested += value;
        remove => World.Current.input.pauseRequested -= value;
    }
}
