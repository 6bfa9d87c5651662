namespace BlastArena.Engine.Timing;

/// <summary>Yielded by a routine: resume after <see cref="Seconds"/> of scaled game time. Holds only the duration, so one instance can be shared.</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>The duration in scaled seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume after <see cref="Seconds"/> of real time. Shareable.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    /// <summary>The duration in real seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume in the first frame in which the condition holds (tested once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yielded by a routine: resume at the end of this frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>The one instance.</summary>
    public static readonly WaitEndOfFrame Instance = new();
    WaitEndOfFrame() { }
}

/// <summary>Yielded by a routine: resume after the next physics step.</summary>
public sealed class WaitPhysicsStep
{
    /// <summary>The one instance.</summary>
    public static readonly WaitPhysicsStep Instance = new();
    WaitPhysicsStep() { }
}
