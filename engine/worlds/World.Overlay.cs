using BlastArena.Engine.Presentation;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Worlds;

// The overlay of the frame: immediate GUI state and the marks pass.
public sealed partial class World
{
    internal readonly GuiState gui = new();
    internal readonly Marks marks = new();

    /// <summary>Whether debug marks are drawn: while on, components' <c>OnDrawMarks</c> run at the end of each frame.</summary>
    internal bool MarksOn { get; set; }

    /// <summary>After the frame, only while marks are on: each enabled component with marks draws them, in creation order.</summary>
    void DrawMarksIfOn()
    {
        marks.Clear();
        if (!MarksOn) return;
        var components = Registered;
        int count = components.Count; // components made while drawing draw from the next frame
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.Has(Hook.DrawMarks) || !c.IsActiveAndEnabled) continue;
            gui.Reset();
            c.OnDrawMarks(marks);
        }
    }
}
