using BlastArena.Engine;

namespace Quorvel.Core.Runtime.Process;

/// <summary>Drives its own <see cref="ProcessManager"/> once per frame with the scaled frame step, while <see cref="useEngineTime"/> is on.</summary>
public sealed class ProcessRythmer : Component
{
    /// <summary>True: one pass per frame with <c>Clock.Delta</c>; false: the manager is left to other code.</summary>
    public bool useEngineTime = true;

    /// <summary>This component's manager.</summary>
    public ProcessManager ProcessManager { get; } = new();

    /// <summary>Runs one pass of the manager, if <see cref="useEngineTime"/>.</summary>
    protected override void OnFrame()
    {
        if (useEngineTime) ProcessManager.UpdateProcesses(Clock.Delta);
    }
}
