using System.Diagnostics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Presentation;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Services;
using BlastArena.Engine.Timing;

namespace BlastArena.Engine.Worlds;

/// <summary>
/// One running game: its scene, clock, timed work and services. The static facades
/// (<see cref="Scene"/>, <see cref="Clock"/>, <see cref="Store"/>, ...) read <see cref="Current"/>.
/// Creating a world makes it current on this thread. A host steps, feeds and draws it through <see cref="Hosting.WorldHost"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] static World? current;

    internal readonly TimeState time = new();
    internal readonly Routines routines;
    internal readonly DelayedCalls delayedCalls;
    internal readonly Tweens tweens = new();
    internal readonly List<SceneObject> roots = [];
    internal readonly LogHub log;
    internal readonly RandomSource random;
    internal readonly KeyValueStore store;
    internal ContentLibrary content;          // replaced by a reload (ContentReload.cs)

    /// <summary>A new world, made current on this thread.</summary>
    public World(WorldSettings? settings = null)
    {
        settings ??= new WorldSettings();
        current = this;
        routines = new Routines(time);
        delayedCalls = new DelayedCalls(time);
        log = new LogHub(settings.LogSinks);
        random = new RandomSource(settings.Seed);
        store = new KeyValueStore(settings.DataDir, log);
        content = new ContentLibrary(settings.ContentRoot, log);
        Touches = settings.Touches;
    }

    /// <summary>The finishing touches this world shows; may be changed at any time.</summary>
    public Touches Touches { get; set; }

    /// <summary>The world being stepped (or last created) on this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is current on this thread: create a World before using the scene, the clock or the services.");

    /// <summary>The current world, or null before the first world of this thread and after the current one was disposed.</summary>
    internal static World? CurrentOrNull => current;

    /// <summary>Makes this world the current one on this thread.</summary>
    internal void MakeCurrent() => current = this;

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds (a playing script's recorded delta
    /// for its frames instead). The order of the phases is the engine's timing contract; each phase
    /// is one method below.
    /// </summary>
    internal void Step(float realDelta)
    {
        current = this;
        if (paused)
        {
            StepPaused(realDelta);
            return;
        }
        BeginFrame(realDelta);
        ReadInput();
        RunFirstFrameHooks();
        RunPhysicsSteps();
        RunFrameHooks();
        DispatchUi();
        delayedCalls.RunDue(time.Time);
        routines.ResumeAfterFrame();
        RunLateFrameHooks();
        tweens.Advance(time.Delta);
        AdvanceAnimationPlayers();
        AdvanceParticles();
        AdvanceAudioClocks();
        DrawMarksIfOn();
        drawFrame?.Invoke();
        EndFrame();
        checks?.AfterFrame();
    }

    StateChecks? checks;

    /// <summary>This world's state checks, made on first use: hashes printed, recorded or compared with a replayed recording.</summary>
    public StateChecks Checks => checks ??= new StateChecks(this);

    /// <summary>Set through <see cref="Hosting.WorldHost.DrawFrame"/>: draws the frame in step 6, after the late phase and the marks, before the end of the frame.</summary>
    internal Action? drawFrame;

    /// <summary>Writes pending store changes, ends every object (no hooks run) and leaves the thread without a current world.</summary>
    public void Dispose()
    {
        store.Flush();
        EndAll();
        DisposePhysics();
        if (current == this) current = null;
    }

    static void CheckDelta(float realDelta)
    {
        if (!(realDelta >= 0f) || float.IsInfinity(realDelta))
            throw new ArgumentOutOfRangeException(nameof(realDelta), $"Frame delta must be a finite number of seconds ≥ 0, not {realDelta}.");
    }

    void BeginFrame(float realDelta)
    {
        CheckDelta(realDelta);
        RebuildHookListsIfChanged();
        long frame = time.Frame + 1;
        if (input.player != null) realDelta = input.player.DeltaFor(frame, realDelta);
        input.recorder?.RecordDelta(frame, realDelta);
        time.BeginFrame(realDelta);
    }

    /// <summary>Wall time the last frame spent in its physics steps (physics-step hooks, the physics engine, contact events, routines waiting for the step); zero for a frame without a step.</summary>
    internal TimeSpan PhysicsTime => Stopwatch.GetElapsedTime(0, physicsTicks);

    long physicsTicks;

    void RunPhysicsSteps()
    {
        int steps = time.TakePhysicsSteps();
        long start = steps == 0 ? 0 : Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            time.inPhysicsStep = true;
            var hooks = physicsHooks;
            for (int h = 0; h < hooks.Count; h++)
                if (hooks[h].IsActiveAndEnabled) hooks[h].OnPhysicsStep();
            StepPhysicsEngine();
            time.inPhysicsStep = false;
            routines.ResumeAfterPhysicsStep();
        }
        physicsTicks = steps == 0 ? 0 : Stopwatch.GetTimestamp() - start;
    }

    void RunFrameHooks()
    {
        var hooks = frameHooks;
        for (int i = 0; i < hooks.Count; i++)
            if (hooks[i].IsActiveAndEnabled) hooks[i].OnFrame();
    }

    void RunLateFrameHooks()
    {
        var hooks = lateFrameHooks;
        for (int i = 0; i < hooks.Count; i++)
            if (hooks[i].IsActiveAndEnabled) hooks[i].OnLateFrame();
    }

    void EndFrame()
    {
        routines.ResumeAtEndOfFrame();
        ApplyPendingDestroys();
        store.Flush();
    }
}
