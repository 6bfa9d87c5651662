using System.Numerics;
using BlastArena.Engine.Hosting;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Ui;

/// <summary>
/// The world's UI: enabled canvases in draw order, panels being animated, the button under a
/// press, and the panel package's background. Walks the canvas trees without allocating.
/// </summary>
internal sealed class UiSystem
{
    internal readonly List<Canvas> canvases = [];
    internal UiPanel? background;
    internal Transform? backgroundParent;
    internal readonly UiDrawList drawList = new();
    readonly List<UiPanel> animating = [];
    UiButton? pressed;
    Vector2 laidOutFor;

    /// <summary>After the screen size changed, every canvas is laid out again, so UI transforms are current when read.</summary>
    public void FollowScreenSize(Vector2 screen)
    {
        if (screen == laidOutFor) return;
        laidOutFor = screen;
        for (int i = 0; i < canvases.Count; i++) canvases[i].Rect.RefreshTree();
    }

    /// <summary>For the host after a frame: the UI of all enabled canvases as quads in draw order.</summary>
    public UiDrawList BuildDrawList()
    {
        drawList.Build(canvases);
        return drawList;
    }

    public void AddCanvas(Canvas canvas)
    {
        int i = canvases.Count;
        while (i > 0 && canvases[i - 1].SortOrder > canvas.SortOrder) i--;
        canvases.Insert(i, canvas);
    }

    public void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    public void Animate(UiPanel panel)
    {
        if (panel.animating) return;
        panel.animating = true;
        animating.Add(panel);
    }

    /// <summary>Step 4, after the frame hooks: panel animations advance, then this frame's presses and releases become clicks.</summary>
    public void Dispatch(float delta, List<InputEvent> primaryPresses)
    {
        AdvancePanels(delta);
        for (int i = 0; i < primaryPresses.Count; i++)
        {
            var e = primaryPresses[i];
            var hit = ButtonAt(e.Position);
            if (e.Kind == InputEventKind.Down) { pressed = hit; continue; }
            var wasPressed = pressed;
            pressed = null;
            if (hit != null && hit == wasPressed) hit.Click();
        }
    }

    void AdvancePanels(float delta)
    {
        int count = animating.Count; // panels shown by these bindings start next frame
        for (int i = 0; i < count; i++)
        {
            var p = animating[i];
            if (!p.Advance(delta)) p.animating = false;
        }
        animating.RemoveAll(static p => !p.animating);
    }

    /// <summary>The topmost (last drawn) interactable button under a screen point on a canvas that takes clicks, or null.</summary>
    public UiButton? ButtonAt(Vector2 screenPoint)
    {
        UiButton? top = null;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled && canvases[i].TakesClicks) FindButton(canvases[i].Owner, screenPoint, null, ref top);
        return top;
    }

    // Tree order is draw order, so the last graphic hit is the one drawn on top. It takes the click
    // for the nearest interactable button on it or above it (a button's label or icon belongs to
    // the button); a graphic outside any button, such as a panel's background, swallows the click.
    static void FindButton(SceneObject o, Vector2 point, UiButton? enclosing, ref UiButton? top)
    {
        if (!o.ActiveInHierarchy) return;
        var components = o.components;
        UiRect? rect = null;
        bool hittable = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect r: rect = r; break;
                case UiButton b when b.IsActiveAndEnabled && b.Interactable: enclosing = b; hittable = true; break;
                case UiImage or UiText when components[i].IsActiveAndEnabled: hittable = true; break;
                case UiPanel p when p.BlocksClicks: return;
            }
        }
        if (hittable && rect != null && rect.ContainsScreenPoint(point)) top = enclosing;
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) FindButton(children[i].Owner, point, enclosing, ref top);
    }
}
