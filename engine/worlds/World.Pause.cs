namespace BlastArena.Engine.Worlds;

// Paused frames, and the flags the host reads after a frame: paused, quit requested.
public sealed partial class World
{
    internal bool paused, quitRequested;

    /// <summary>A paused frame: the input (to the UI only), UI clicks, audio clocks, marks and the host's drawing, then the end of the frame without its routines.</summary>
    void StepPaused(float realDelta)
    {
        CheckDelta(realDelta);
        long frame = time.Frame + 1;
        input.recorder?.RecordDelta(frame, realDelta);
        time.BeginPausedFrame();
        ReadInput();
        ui.Dispatch(0f, input.primaryPresses);
        presentation.mixer.Advance(realDelta);
        DrawMarksIfOn();
        drawFrame?.Invoke();
        ApplyPendingDestroys();
        store.Flush();
        checks?.AfterFrame();
    }
}
