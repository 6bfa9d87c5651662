namespace Quorvel.Core.Runtime.Process;

/// <summary>
/// A cooperative task run by a <see cref="ProcessManager"/>: begun at launch, updated once per
/// pass, and ended by <see cref="Terminate"/> or <see cref="Cancel"/>, which the manager notices
/// right after the process's next <see cref="Update"/>.
/// </summary>
public abstract class Process
{
    readonly OnTerminateCallback? TerminateCallback;

    /// <summary>A process in <see cref="ProcessState.CREATED"/> with no follow-ups; <paramref name="terminateCallback"/> runs when it terminates.</summary>
    protected Process(OnTerminateCallback? terminateCallback = null) => TerminateCallback = terminateCallback;

    /// <summary>The state; <see cref="ProcessState.CREATED"/> until launched.</summary>
    public ProcessState State { get; private set; }
    /// <summary>Follow-ups launched at the end of the pass in which this process terminates (not when it is cancelled).</summary>
    public List<Process> Attached { get; } = [];

    /// <summary>One step of work with the pass's time step <paramref name="dt"/> in seconds; called whatever the state.</summary>
    public abstract void Update(float dt);
    /// <summary>Called at launch, right after the state became <see cref="ProcessState.STARTED"/>.</summary>
    public abstract void OnBegin();
    /// <summary>Called when the manager handles termination, before the callback.</summary>
    public abstract void OnTerminate();

    /// <summary>Sets <see cref="ProcessState.STARTED"/> and calls <see cref="OnBegin"/>.</summary>
    public void Start()
    {
        State = ProcessState.STARTED;
        OnBegin();
    }

    /// <summary>Calls the termination callback, if one was given.</summary>
    public void InvokeTerminateCallback() => TerminateCallback?.Invoke();

    /// <summary>Marks the process <see cref="ProcessState.TERMINATED"/>; handled after its next update.</summary>
    public void Terminate() => State = ProcessState.TERMINATED;

    /// <summary>Marks the process <see cref="ProcessState.CANCELLED"/>; handled after its next update.</summary>
    public void Cancel() => State = ProcessState.CANCELLED;
}
