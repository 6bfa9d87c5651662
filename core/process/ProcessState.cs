namespace Quorvel.Core.Runtime.Process;

/// <summary>Where a process is in its life.</summary>
public enum ProcessState
{
    /// <summary>Made, not launched.</summary>
    CREATED = 0,
    /// <summary>Launched and updated each pass.</summary>
    STARTED = 1,
    /// <summary>Ended normally: termination hook, callback and follow-ups run.</summary>
    TERMINATED = 2,
    /// <summary>Ended without termination hook, callback or follow-ups.</summary>
    CANCELLED = 3,
}
