using BlastArena.Engine.Ui;

namespace BlastArena.Engine.Worlds;

// The world's UI: panel animations and clicks, in step 4 of the frame.
public sealed partial class World
{
    internal readonly UiSystem ui = new();

    /// <summary>Step 4, after the frame hooks: UI panel animations, then clicks dispatched to their bindings.</summary>
    void DispatchUi() => ui.Dispatch(time.Delta, input.primaryPresses);
}
