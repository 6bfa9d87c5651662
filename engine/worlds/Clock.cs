namespace BlastArena.Engine.Worlds;

/// <summary>The current world's two clocks: scaled game time and real time.</summary>
public static class Clock
{
    /// <summary>Game seconds of one physics step.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>Most physics steps one frame may run; further backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    static TimeState T => World.Current.time;

    /// <summary>Scaled seconds of this frame; the fixed step inside a physics-step hook.</summary>
    public static float Delta => T.inPhysicsStep ? FixedStep : T.Delta;
    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDelta => T.UnscaledDelta;
    /// <summary>Game seconds of one physics step (0.02).</summary>
    public static float FixedDelta => FixedStep;
    /// <summary>Global time scale, ≥ 0; slows every scaled timer, routine, tween and the physics.</summary>
    public static float Scale
    {
        get => T.Scale;
        set => T.Scale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Time scale must be a finite number ≥ 0, not {value}.");
    }
    /// <summary>Scaled game seconds since the world started (kept in double precision; this view loses resolution after days).</summary>
    public static float Time => (float)T.Time;
    /// <summary>Real seconds since the world started (kept in double precision, like <see cref="Time"/>).</summary>
    public static float UnscaledTime => (float)T.UnscaledTime;
    /// <summary><see cref="UnscaledTime"/> in full precision, for timers that must stay exact however long the world runs.</summary>
    public static double PreciseUnscaledTime => T.UnscaledTime;
    /// <summary>Number of the current frame (1 in the first <c>Step</c>).</summary>
    public static long Frame => T.Frame;
}

internal sealed class TimeState
{
    public float Delta, UnscaledDelta, Scale = 1f;
    // Double: a float sum stops growing once a frame is less than half its resolution (after 36 h of game time
    // a 0.3× slow-motion frame added nothing, so timers due then never came).
    public double Time, UnscaledTime;
    public long Frame;
    public bool inPhysicsStep;
    float accumulator;

    /// <summary>Scaled game seconds waiting for the next physics step (0 ≤ value &lt; FixedStep, except after a dropped backlog).</summary>
    public float Accumulator => accumulator;

    public void BeginFrame(float realDelta)
    {
        Frame++;
        UnscaledDelta = realDelta;
        Delta = realDelta * Scale;
        UnscaledTime += realDelta;
        Time += Delta;
        accumulator += Delta;
    }

    /// <summary>A paused frame: counted, and no time passes on either clock.</summary>
    public void BeginPausedFrame()
    {
        Frame++;
        UnscaledDelta = Delta = 0f;
    }

    /// <summary>How many fixed steps this frame runs; the accumulator keeps the remainder.</summary>
    public int TakePhysicsSteps()
    {
        // A small tolerance so that 0.02 of accumulated float error still counts as a step.
        int steps = (int)((accumulator + 1e-6f) / Clock.FixedStep);
        if (steps > Clock.MaxStepsPerFrame) { steps = Clock.MaxStepsPerFrame; accumulator = 0f; }
        else accumulator = MathF.Max(0f, accumulator - steps * Clock.FixedStep);
        return steps;
    }
}
