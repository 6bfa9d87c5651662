using System.Numerics;

namespace BlastArena.Engine.Tests.Ui;

/// <summary>A world with one canvas on a screen of a given size, and helpers to build UI under it.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly World World;
    public readonly LogCapture Log = new();
    public readonly Canvas Canvas;

    public UiFixture(int screenWidth = 540, int screenHeight = 960)
    {
        World = new World(new WorldSettings { LogSinks = [Log], Seed = 1 });
        Screen.SetSize(screenWidth, screenHeight);
        Canvas = new SceneObject("Canvas").Add<Canvas>();
    }

    public UiRect Element(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2 position = default, Vector2? size = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? Canvas.Transform, keepWorld: false);
        var r = o.Add<UiRect>();
        r.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        r.AnchorMax = anchorMax ?? r.AnchorMin;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.SizeDelta = size ?? new Vector2(100f, 100f);
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>The element's rectangle on the screen in pixels (unrotated elements).</summary>
    public static Rect ScreenRect(UiRect r)
    {
        var local = r.Rect;
        var min = r.Transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
        var max = r.Transform.TransformPoint(new Vector3(local.X + local.Width, local.Y + local.Height, 0f));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A component that writes down the calls it receives.</summary>
internal sealed class CallRecorder : Component
{
    public readonly List<string> Calls = [];

    public void Hit() => Calls.Add("Hit");
    public void Take(int value) => Calls.Add($"int {value}");
    public void Take(float value) => Calls.Add($"float {value}");
    public void Take(string value) => Calls.Add($"string {value}");
    public void Take(Texture value) => Calls.Add($"texture {value.Width}");
    public void Note(string what) => Calls.Add(what);
}

/// <summary>A second receiver with the same methods as <see cref="CallRecorder"/>, to tell which one a binding reached.</summary>
internal sealed class OtherRecorder : Component
{
    public readonly List<string> Calls = [];

    public void Hit() => Calls.Add("Hit");
    public void Take(float value) => Calls.Add($"float {value}");
}
