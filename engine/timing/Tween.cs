using System.Numerics;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Timing;

/// <summary>Easing curve of a tween.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Fast start, slowing to the end (the default).</summary>
    OutQuad,
}

/// <summary>Something whose colour can be tweened (the UI image is one).</summary>
public interface IColorTarget : IEngineObject
{
    /// <summary>The colour being tweened.</summary>
    Color Color { get; set; }
    /// <summary>The transform that <see cref="Tween.Kill"/> matches.</summary>
    Transform Transform { get; }
}

/// <summary>
/// A running tween in scaled time, advanced in step 5 of the frame. Configure it right after
/// creating it; a tween whose target was destroyed ends silently, without its completion call.
/// </summary>
public sealed class Tween
{
    internal enum Kind : byte { Scale, WorldY, Color }

    internal readonly Kind kind;
    internal readonly Transform? transform;
    internal readonly IColorTarget? colorTarget;
    internal Vector3 fromVector, toVector;
    internal Color fromColor, toColor;
    internal float duration, delay, elapsed;
    internal bool started, finished;
    internal Ease ease = Ease.OutQuad;
    internal Action? onComplete;

    Tween(Kind kind, Transform? transform, IColorTarget? colorTarget, float duration)
    {
        this.kind = kind;
        this.transform = transform;
        this.colorTarget = colorTarget;
        this.duration = MathF.Max(0f, duration);
    }

    /// <summary>Tweens the local scale of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform target, Vector3 to, float duration) =>
        Home(target).tweens.Add(new Tween(Kind.Scale, target, null, duration) { toVector = to });

    /// <summary>Tweens the world height (Y) of <paramref name="target"/> to <paramref name="y"/>.</summary>
    public static Tween WorldY(Transform target, float y, float duration) =>
        Home(target).tweens.Add(new Tween(Kind.WorldY, target, null, duration) { toVector = new Vector3(0, y, 0) });

    /// <summary>Tweens the colour of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public static Tween Color(IColorTarget target, Color to, float duration) =>
        Home(target.Transform).tweens.Add(new Tween(Kind.Color, null, target, duration) { toColor = to });

    /// <summary>Ends every tween of <paramref name="target"/> (colour tweens of targets on it too) without completion calls.</summary>
    public static void Kill(Transform target) => Home(target).tweens.Kill(target);

    // A tween runs in the world of the object it moves, whichever world is current.
    static World Home(Transform target) =>
        target.Owner.World ?? throw new InvalidOperationException($"Cannot tween '{target.Owner.Name}': it belongs to a template, not to a running world.");

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease value) { ease = value; return this; }
    /// <summary>Waits <paramref name="seconds"/> of scaled time before starting; the start value is read then.</summary>
    public Tween SetDelay(float seconds) { delay = MathF.Max(0f, seconds); return this; }
    /// <summary>Called once when the tween reaches its end (not when killed).</summary>
    public Tween OnComplete(Action action) { onComplete = action; return this; }

    /// <summary>True once the tween ended or was killed.</summary>
    public bool IsFinished => finished;

    internal bool TargetAlive => kind == Kind.Color ? colorTarget.IsAlive() : !transform!.Owner.IsDestroyed;

    internal void Begin()
    {
        started = true;
        switch (kind)
        {
            case Kind.Scale: fromVector = transform!.LocalScale; break;
            case Kind.WorldY: fromVector = transform!.Position; break;
            case Kind.Color: fromColor = colorTarget!.Color; break;
        }
    }

    internal void Apply(float t)
    {
        float e = ease == Ease.Linear ? t : 1f - (1f - t) * (1f - t);
        switch (kind)
        {
            case Kind.Scale: transform!.LocalScale = PortableMath.Lerp(fromVector, toVector, e); break;
            case Kind.WorldY:
                var p = transform!.Position;
                transform.Position = new Vector3(p.X, fromVector.Y + (toVector.Y - fromVector.Y) * e, p.Z);
                break;
            case Kind.Color: colorTarget!.Color = Maths.Color.Lerp(fromColor, toColor, e); break;
        }
    }
}

/// <summary>The world's running tweens.</summary>
internal sealed class Tweens
{
    readonly List<Tween> running = [];

    public Tween Add(Tween t)
    {
        running.Add(t);
        return t;
    }

    public void Kill(Transform target)
    {
        foreach (var t in running)
            if (t.transform == target || (t.colorTarget != null && t.colorTarget.IsAlive() && t.colorTarget.Transform == target)) t.finished = true;
    }

    public void Advance(float delta)
    {
        int count = running.Count; // tweens made by completion calls start next frame
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t.finished) continue;
            if (!t.TargetAlive) { t.finished = true; continue; }
            float step = delta;
            if (!t.started)
            {
                if (t.delay > step) { t.delay -= step; continue; }
                step -= t.delay;
                t.delay = 0;
                t.Begin();
            }
            t.elapsed += step;
            float progress = t.duration <= 0f ? 1f : MathF.Min(1f, t.elapsed / t.duration);
            t.Apply(progress);
            if (progress >= 1f)
            {
                t.finished = true;
                t.onComplete?.Invoke();
            }
        }
        running.RemoveAll(static t => t.finished);
    }
}
