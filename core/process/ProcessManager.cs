namespace Quorvel.Core.Runtime.Process;

/// <summary>
/// Runs processes in launch order. A pass updates each, handles those that ended, and only at
/// its end removes them and launches the follow-ups of the terminated ones. A process launched
/// during a pass gets its first update in that pass.
/// </summary>
public sealed class ProcessManager
{
    readonly List<Process> processes = new(100);
    readonly List<Process> toRemove = new(20);
    readonly List<Process> toStart = new(20);

    /// <summary>The running processes, in launch order.</summary>
    public IReadOnlyList<Process> Processes => processes;

    /// <summary>Appends <paramref name="process"/> and starts it (<see cref="Process.OnBegin"/> runs now).</summary>
    public void LaunchProcess(Process process)
    {
        ArgumentNullException.ThrowIfNull(process);
        processes.Add(process);
        process.Start();
    }

    /// <summary>One pass with time step <paramref name="dt"/> in seconds.</summary>
    public void UpdateProcesses(float dt)
    {
        for (int i = 0; i < processes.Count; i++)
        {
            var process = processes[i];
            process.Update(dt);
            if (process.State == ProcessState.CANCELLED) CancelProcess(process);
            else if (process.State == ProcessState.TERMINATED) TerminateProcess(process);
        }
        UpdateProcessList();
    }

    void TerminateProcess(Process process)
    {
        process.OnTerminate();
        process.InvokeTerminateCallback();
        if (process.State == ProcessState.TERMINATED) toRemove.Add(process);
        var attached = process.Attached;
        for (int i = 0; i < attached.Count; i++) toStart.Add(attached[i]);
    }

    void CancelProcess(Process process) => toRemove.Add(process);

    void UpdateProcessList()
    {
        for (int i = 0; i < toRemove.Count; i++) processes.Remove(toRemove[i]);
        toRemove.Clear();
        for (int i = 0; i < toStart.Count; i++) LaunchProcess(toStart[i]);
        toStart.Clear();
    }
}
