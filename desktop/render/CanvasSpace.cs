
namespace BlastArena.Desktop;

/// <summary>Whether something lives under a UI canvas, where world units are screen pixels.</summary>
internal static class CanvasSpace
{
    public static bool Holds(Engine.Scenes.Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.Owner.TryGet<Canvas>(out _)) return true;
        return false;
    }
}
