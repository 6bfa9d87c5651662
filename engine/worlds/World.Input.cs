using BlastArena.Engine.Input;
using BlastArena.Engine.Presentation;

namespace BlastArena.Engine.Worlds;

// The world's input, applied in step 1 of the frame.
public sealed partial class World
{
    internal readonly InputState input = new();

    /// <summary>Step 1 of the frame: a played script's screen size applies, the UI follows a new screen size; this frame's pointer and finger events are applied and finger events raised.</summary>
    void ReadInput()
    {
        input.player?.ApplyScreen(this, time.Frame);
        input.recorder?.RecordScreen(time.Frame, presentation.screenWidth, presentation.screenHeight);
        var screen = Screen.SizeOf(this);
        ui.FollowScreenSize(screen);
        input.Dispatch(time.Frame, screen, paused);
    }
}
