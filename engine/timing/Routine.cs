using System.Collections;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Timing;

/// <summary>Handle of a running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal readonly IEnumerator body;
    internal Wake wake;
    internal double wakeAt;
    internal Func<bool>? until;
    internal Routine? awaited;
    internal long lastResumedFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsFinished => wake == Wake.Finished;

    internal void Stop() => wake = Wake.Finished;

    internal enum Wake : byte { NextFrame, ScaledTime, RealTime, Until, Routine, EndOfFrame, PhysicsStep, Finished }
}

/// <summary>The world's running routines and the passes that resume them.</summary>
internal sealed class Routines(TimeState time)
{
    readonly List<Routine> running = [];

    /// <summary>Routines started since the world was made; each start allocates its record and its body.</summary>
    public long Started { get; private set; }

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.destroyed || owner.destroyPending || !owner.Owner.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {owner}: its object is inactive or being destroyed.");
        var r = new Routine(owner, body);
        Started++;
        r.lastResumedFrame = time.Frame;
        running.Add(r);
        Advance(r, time);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.owner == owner) r.Stop();
    }

    /// <summary>Step 4 of the frame: routines waiting for the next frame, a time, a condition or another routine.</summary>
    public void ResumeAfterFrame()
    {
        int count = running.Count; // routines started during the pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.lastResumedFrame == time.Frame) continue;
            bool due = r.wake switch
            {
                Routine.Wake.NextFrame => true,
                Routine.Wake.ScaledTime => time.Time >= r.wakeAt,
                Routine.Wake.RealTime => time.UnscaledTime >= r.wakeAt,
                Routine.Wake.Until => r.until!(),
                Routine.Wake.Routine => r.awaited!.IsFinished,
                _ => false,
            };
            // The condition may have stopped this routine.
            if (due && r.wake != Routine.Wake.Finished) Advance(r, time);
        }
        Compact();
    }

    public void ResumeAfterPhysicsStep() => ResumeWaiting(Routine.Wake.PhysicsStep);
    public void ResumeAtEndOfFrame() => ResumeWaiting(Routine.Wake.EndOfFrame);

    void ResumeWaiting(Routine.Wake wake)
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
            if (running[i].wake == wake) Advance(running[i], time);
        Compact();
    }

    static void Advance(Routine r, TimeState time)
    {
        r.lastResumedFrame = time.Frame;
        if (!r.body.MoveNext() || r.wake == Routine.Wake.Finished) { r.Stop(); return; }
        switch (r.body.Current)
        {
            case null: r.wake = Routine.Wake.NextFrame; break;
            case WaitSeconds w: r.wake = Routine.Wake.ScaledTime; r.wakeAt = time.Time + w.Seconds; break;
            case WaitRealSeconds w: r.wake = Routine.Wake.RealTime; r.wakeAt = time.UnscaledTime + w.Seconds; break;
            case WaitUntil w: r.wake = Routine.Wake.Until; r.until = w.Condition; break;
            case Routine other: r.wake = Routine.Wake.Routine; r.awaited = other; break;
            case WaitEndOfFrame: r.wake = Routine.Wake.EndOfFrame; break;
            case WaitPhysicsStep: r.wake = Routine.Wake.PhysicsStep; break;
            case var unknown:
                r.Stop();
                throw new InvalidOperationException($"Routine of {r.owner} yielded {unknown.GetType().Name}; yield null, a wait object or a Routine.");
        }
    }

    void Compact() => running.RemoveAll(static r => r.wake == Routine.Wake.Finished);
}
