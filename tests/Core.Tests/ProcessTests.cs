/*
 * Tests how ProcessManager takes processes through launch, update, termination and cancellation,
 * and how ProcessRythmer passes engine frames on to its own manager. A test builds Journaled
 * processes with Make, launches them, then calls Pass to run one manager update and read back what
 * happened. The processes of a test write into one shared journal, so the expected arrays check
 * the order of calls across processes as well as within one.
 */
using BlastArena.Engine;
using Quorvel.Core.Runtime.Process;

namespace Quorvel.Core.Tests;

/// <summary>A process that journals its hooks and runs a test's action in its update.</summary>
sealed class Journaled : Process
{
    readonly string name;
    readonly List<string> journal;
    /// <summary>
    /// Runs after the update line is written, so whatever a test triggers here is journaled behind
    /// "update".
    /// </summary>
    public Action<Journaled>? OnUpdate;
    public Action<Journaled>? OnTerminated;

    /// <summary>
    /// The callback captures the constructor parameters, because a base initialiser cannot reach
    /// this object's fields.
    /// </summary>
    public Journaled(string name, List<string> journal) : base(() => journal.Add(name + " callback"))
    {
        this.name = name;
        this.journal = journal;
    }

    public override void Update(float dt)
    {
        journal.Add(name + " update");
        OnUpdate?.Invoke(this);
    }
    public override void OnBegin() => journal.Add(name + " begin");
    public override void OnTerminate()
    {
        journal.Add(name + " terminate");
        OnTerminated?.Invoke(this);
    }
}

public sealed class ProcessTests
{
    readonly List<string> journal = [];
    readonly ProcessManager manager = new();

    Journaled Make(string name) => new(name, journal);

    /// <summary>
    /// Clears the journal first, so lines written by LaunchProcess before the pass are not in the
    /// result. Returns a copy, because the next call clears the same list.
    /// </summary>
    List<string> Pass()
    {
        journal.Clear();
        manager.UpdateProcesses(0.1f);
        return [.. journal];
    }

    [Fact]
    public void Launch_NewProcess_GoesFromCreatedToStartedAndBegins()
    {
        var a = Make("a");
        Assert.Equal(ProcessState.CREATED, a.State);
        Assert.Empty(a.Attached);

        manager.LaunchProcess(a);

        Assert.Equal(ProcessState.STARTED, a.State);
        Assert.Equal(["a begin"], journal);
    }

    [Fact]
    public void Pass_ProcessTerminatesInItsUpdate_HooksAtOnceRemovalAndFollowUpsAtEndOfPass()
    {
        var a = Make("a");
        var b = Make("b");
        var next = Make("next");
        a.Attached.Add(next);
        a.OnUpdate = p => p.Terminate();
        // b updates after a in the same pass, so its line shows whether a has already left the
        // list at that moment.
        b.OnUpdate = _ => journal.Add(manager.Processes.Contains(a) ? "a still listed" : "a gone");
        manager.LaunchProcess(a);
        manager.LaunchProcess(b);

        // The hooks and callback run before b's update, but the removal of a and the launch of
        // next wait until b is done. That is why next only begins here and gets its first update
        // in the second pass.
        Assert.Equal(["a update", "a terminate", "a callback", "b update", "a still listed", "next begin"], Pass());
        Assert.Equal([b, next], manager.Processes);
        Assert.Equal(["b update", "a gone", "next update"], Pass());
    }

    [Fact]
    public void Pass_ProcessCancelsInItsUpdate_IsRemovedWithoutHooksCallbackOrFollowUps()
    {
        var a = Make("a");
        var next = Make("next");
        a.Attached.Add(next);
        a.OnUpdate = p => p.Cancel();
        manager.LaunchProcess(a);

        Assert.Equal(["a update"], Pass());
        Assert.Empty(manager.Processes);
        // A launch would have moved next to STARTED, so CREATED shows that cancelling a did not
        // launch it.
        Assert.Equal(ProcessState.CREATED, next.State);
        Assert.Empty(Pass());
    }

    [Theory]
    [InlineData(ProcessState.TERMINATED, new[] { "a update", "a terminate", "a callback" })]
    [InlineData(ProcessState.CANCELLED, new[] { "a update" })]
    public void Pass_StateSetFromOutsideBetweenPasses_ProcessGetsOneMoreUpdateFirst(ProcessState end, string[] expected)
    {
        var a = Make("a");
        manager.LaunchProcess(a);
        Pass();

        // Pass clears the journal, so hook lines written inside this call would be lost. Finding
        // "a terminate" in the result therefore proves that the hooks run during the next pass,
        // after one more update.
        if (end == ProcessState.TERMINATED) a.Terminate(); else a.Cancel();

        Assert.Equal(expected, Pass());
        Assert.Empty(manager.Processes);
    }

    [Fact]
    public void Pass_TerminationHookRestartsProcess_ItStaysAndItsFollowUpsLaunchAnyway()
    {
        var a = Make("a");
        var next = Make("next");
        a.Attached.Add(next);
        // Both actions unset themselves before acting, so a terminates and restarts just once and
        // the second pass is a plain update.
        a.OnTerminated = p => { p.OnTerminated = null; p.Start(); };
        a.OnUpdate = p => { p.OnUpdate = null; p.Terminate(); };
        manager.LaunchProcess(a);

        Pass();

        Assert.Equal([a, next], manager.Processes);
        Assert.Equal(ProcessState.STARTED, a.State);
        Assert.Equal(["a update", "next update"], Pass());
    }

    [Fact]
    public void Pass_ProcessLaunchedDuringUpdate_GetsFirstUpdateInSamePass()
    {
        var a = Make("a");
        var spawned = Make("spawned");
        // Unset first, so only one process is spawned.
        a.OnUpdate = p => { p.OnUpdate = null; manager.LaunchProcess(spawned); };
        manager.LaunchProcess(a);

        Assert.Equal(["a update", "spawned begin", "spawned update"], Pass());
    }

    [Fact]
    public void Pass_SeveralFollowUps_LaunchInListOrder()
    {
        var a = Make("a");
        a.Attached.AddRange([Make("x"), Make("y")]);
        a.OnUpdate = p => p.Terminate();
        manager.LaunchProcess(a);

        Assert.Equal(["a update", "a terminate", "a callback", "x begin", "y begin"], Pass());
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void ProcessRythmer_DrivesItsManagerOnlyWithEngineTime(bool useEngineTime, int expectedUpdates)
    {
        using var w = new TestWorld();
        var rythmer = TestWorld.Spawn<ProcessRythmer>("rythmer");
        rythmer.useEngineTime = useEngineTime;
        var steps = new List<float>();
        var a = Make("a");
        // Samples the clock while the update runs: at half scale a frame of 1/60 s gives about
        // 0.00833 s. With engine time off the list stays empty and only the count check has
        // anything to test.
        a.OnUpdate = _ => steps.Add(Clock.Delta);
        rythmer.ProcessManager.LaunchProcess(a);
        Clock.Scale = 0.5f;

        w.Step(3);

        Assert.Equal(expectedUpdates, steps.Count);
        Assert.All(steps, dt => Assert.Equal(TestWorld.Frame * 0.5f, dt, 6));
    }
}
