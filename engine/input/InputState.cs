using System.Numerics;
using BlastArena.Engine.Hosting;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Input;

/// <summary>
/// The world's input: events handed in for the coming frame, the pointer's state for this frame
/// and the finger event handlers. A host calls <see cref="BeginInputFrame"/> and <see cref="Feed"/>
/// (through <see cref="WorldHost"/>) between frames; step 1 of <c>World.Step</c> applies them in order.
/// </summary>
internal sealed class InputState
{
    internal struct FingerState
    {
        public bool IsDown;
        public Vector2 Position;
    }

    internal readonly FingerState[] fingers = new FingerState[Fingers.MaxCount];
    // The fingers as the game last saw them, while paused frames change only the UI's view.
    readonly FingerState[] beforePause = new FingerState[Fingers.MaxCount];
    bool pausedLastFrame;
    internal bool pointerDown, pointerHeld, pointerUp;
    internal Action<Finger>? down, up, moved;
    internal Action<PauseRequest>? pauseRequested;
    internal InputScript? player, recorder;

    readonly List<InputEvent> pending = [];
    /// <summary>This frame's accepted down and up events of finger 0, in order; UI clicks read them in step 4.</summary>
    internal readonly List<InputEvent> primaryPresses = [];
    readonly List<InputEvent> dispatching = [];

    /// <summary>Drops events handed in but not yet applied (a host that did not step the world, e.g. while paused).</summary>
    internal void BeginInputFrame() => pending.Clear();

    /// <summary>Hands in one event for the next frame.</summary>
    internal void Feed(InputEvent e)
    {
        if ((uint)e.Finger >= Fingers.MaxCount)
            throw new ArgumentOutOfRangeException(nameof(e), $"Finger index must be 0..{Fingers.MaxCount - 1}, not {e.Finger}.");
        if (!float.IsFinite(e.Position.X) || !float.IsFinite(e.Position.Y))
            throw new ArgumentOutOfRangeException(nameof(e), $"Input position must be finite, not {e.Position}.");
        pending.Add(e);
    }

    /// <summary>
    /// Step 1: the script's events for this frame join the host's; all are applied in order and raised, each
    /// position clamped to the screen of <paramref name="screen"/> pixels: a point far off it (a damaged
    /// recording, a host gone wrong) would make rays and bar placements that are not finite. In a paused
    /// frame pointer and finger events change the fingers and reach the UI only; the first frame after a
    /// pause raises what changed meanwhile before its own events.
    /// </summary>
    internal void Dispatch(long frame, Vector2 screen, bool paused)
    {
        player?.FeedFrame(this, frame);
        pointerDown = pointerUp = false;
        primaryPresses.Clear();
        if (paused && !pausedLastFrame) Array.Copy(fingers, beforePause, fingers.Length);
        if (!paused && pausedLastFrame) RaiseChangesOfThePause();
        pausedLastFrame = paused;
        // Handlers may feed events (a test, a tool); those wait for the next frame.
        dispatching.AddRange(pending);
        pending.Clear();
        for (int i = 0; i < dispatching.Count; i++)
        {
            var e = dispatching[i];
            Apply(e with { Position = Vector2.Clamp(e.Position, Vector2.Zero, screen) }, frame, paused);
        }
        dispatching.Clear();
        pointerHeld = fingers[0].IsDown || pointerDown;
    }

    void Apply(InputEvent e, long frame, bool paused)
    {
        ref var f = ref fingers[e.Finger];
        switch (e.Kind)
        {
            case InputEventKind.Down:
                if (f.IsDown) return; // a repeated down without an up is ignored
                f.IsDown = true;
                f.Position = e.Position;
                if (e.Finger == 0) primaryPresses.Add(e);
                recorder?.Add(frame, e);
                if (!paused) RaiseDown(e.Finger, e.Position);
                break;
            case InputEventKind.Move:
                if (f.Position == e.Position) return;
                f.Position = e.Position;
                recorder?.Add(frame, e);
                if (f.IsDown && !paused) moved?.Invoke(new Finger(e.Finger, e.Position));
                break;
            case InputEventKind.Up:
                if (!f.IsDown) return;
                f.IsDown = false;
                f.Position = e.Position;
                if (e.Finger == 0) primaryPresses.Add(e);
                recorder?.Add(frame, e);
                if (!paused) RaiseUp(e.Finger, e.Position);
                break;
            case InputEventKind.Back:
            case InputEventKind.FocusLost:
                recorder?.Add(frame, e);
                pauseRequested?.Invoke(e.Kind == InputEventKind.Back ? PauseRequest.Back : PauseRequest.FocusLost);
                break;
        }
    }

    void RaiseDown(int finger, Vector2 position)
    {
        if (finger == 0) pointerDown = true;
        down?.Invoke(new Finger(finger, position));
    }

    void RaiseUp(int finger, Vector2 position)
    {
        if (finger == 0) pointerUp = true;
        up?.Invoke(new Finger(finger, position));
    }

    // A finger lifted while paused is lifted for the game now, one pressed is pressed, one held that moved has moved.
    void RaiseChangesOfThePause()
    {
        for (int i = 0; i < fingers.Length; i++)
        {
            var (was, now) = (beforePause[i], fingers[i]);
            if (was.IsDown && !now.IsDown) RaiseUp(i, now.Position);
            else if (!was.IsDown && now.IsDown) RaiseDown(i, now.Position);
            else if (now.IsDown && was.Position != now.Position) moved?.Invoke(new Finger(i, now.Position));
        }
    }
}
