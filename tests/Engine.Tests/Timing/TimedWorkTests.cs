/*
 * Checks everything that runs on the world's clock: routines and their waits, delayed and
 * repeating calls, tweens, physics steps and the end of the frame. The test advances time itself
 * through world.Step, so results are exact to the frame and do not depend on the speed of the
 * machine. Host records what ran and when, and StepUntil steps until a condition holds. Game time
 * follows Clock.Scale while unscaled time does not, and several tests compare the two. The world
 * made for each test is the current one when the test begins, which the static Clock, Tween and
 * Scene calls rely on.
 */
using System.Collections;
using System.Numerics;
using BlastArena.Engine;
using BlastArena.Engine.Hosting;

namespace BlastArena.Engine.Tests;

public sealed class TimedWorkTests : IDisposable
{
    const float Frame = 1 / 60f;
    readonly World world = new();
    public void Dispose() => world.Dispose();

    sealed class Host : Component
    {
        public readonly List<string> log = [];
        /// <summary>
        /// The value -1 means not finished; game time starts at zero, so a real finish is never
        /// negative.
        /// </summary>
        public float doneAt = -1;
        public int ticks;
        public void Tick() => ticks++;
        /// <summary>
        /// Noting the frame lets a test check that the call and a wait of equal length end in the
        /// same frame.
        /// </summary>
        public void Mark() => log.Add($"mark@{Clock.Frame}");

        public IEnumerator WaitTwo(WaitSeconds wait)
        {
            yield return wait;
            doneAt = Clock.Time;
        }

        public IEnumerator Steps()
        {
            log.Add("start");
            yield return null;
            log.Add("next frame");
            yield return WaitPhysicsStep.Instance;
            log.Add("physics");
            yield return WaitEndOfFrame.Instance;
            log.Add("end of frame");
        }
    }

    Host NewHost() => new SceneObject("host").Add<Host>();

    int StepUntil(Func<bool> done, int max = 10_000)
    {
        // The condition is tested once after each step, so it may record state as it goes. The
        // result is the number of steps made, starting at 1, and the limit turns a condition that
        // never holds into a failure instead of an endless loop.
        for (int i = 1; i <= max; i++) { world.Step(Frame); if (done()) return i; }
        throw new Xunit.Sdk.XunitException("condition never held");
    }

    /// <summary>A world left running for days: a slow-motion frame must still move game time on, and a frame real time.</summary>
    [Theory]
    [InlineData(40 * 3600.0, 0.3f)]
    [InlineData(200 * 3600.0, 1f)]
    public void AfterLongPlay_DelaysAndWaitsStillComeDueOnTime(double startedSecondsAgo, float scale)
    {
        var host = NewHost();
        // The clock is moved before anything is scheduled. At 144,000 s neighbouring floats lie
        // 1/64 s apart, so adding a 0.005 s slow-motion frame to a float would change nothing; at
        // 720,000 s the gap is 1/16 s and even a full frame would be lost.
        world.time.Time = world.time.UnscaledTime = startedSecondsAgo;
        Clock.Scale = scale;
        long scaledDone = -1, realDone = -1;
        host.StartRoutine(Wait(new WaitSeconds(0.5f), () => scaledDone = Clock.Frame));
        host.StartRoutine(Wait(new WaitRealSeconds(0.5f), () => realDone = Clock.Frame));
        host.Schedule(nameof(Host.Mark), 0.5f);

        int frames = StepUntil(() => scaledDone >= 0 && realDone >= 0 && host.log.Count > 0, max: 2000);

        // At scale 0.3 a frame is 0.005 game seconds, so 0.5 s takes about 100 frames, against
        // about 30 in real time. Rounding can move the result by a frame, hence the range of one
        // either side.
        long scaledFrames = (long)MathF.Ceiling(0.5f / (Frame * scale)), realFrames = (long)MathF.Ceiling(0.5f / Frame);
        Assert.InRange(scaledDone, scaledFrames - 1, scaledFrames + 1);
        Assert.Equal($"mark@{scaledDone}", host.log[0]);
        Assert.InRange(realDone, realFrames - 1, realFrames + 1);
        Assert.Equal(startedSecondsAgo + frames * (double)Frame, Clock.PreciseUnscaledTime, 6);

        static IEnumerator Wait(object wait, Action done)
        {
            yield return wait;
            done();
        }
    }

    [Fact]
    public void RoutinesStarted_CountsEveryStartIncludingOnesThatEndAtOnce()
    {
        var host = NewHost();
        var hosting = new WorldHost(world);
        // Taking the count first makes the check independent of its starting value.
        long before = hosting.RoutinesStarted;
        host.StartRoutine(host.Steps());
        host.StartRoutine(Empty());
        world.Step(Frame);
        host.StartRoutine(host.WaitTwo(new WaitSeconds(1)));

        // One routine is part-way through, one ended without yielding and one has just begun its
        // wait; all three count.
        Assert.Equal(3, hosting.RoutinesStarted - before);

        // The yield break makes this an iterator, and one that ends before any yield.
        static IEnumerator Empty() { yield break; }
    }

    [Fact]
    public void UnderTimeScale03_TwoSecondWaitsTakeTwoGameSecondsAndAbout67RealSeconds()
    {
        var host = NewHost();
        Clock.Scale = 0.3f;
        float routineDone = -1, callDone = -1, tweenDone = -1;
        host.StartRoutine(host.WaitTwo(new WaitSeconds(2)));
        host.Schedule(nameof(Host.Mark), 2);
        Tween.Scale(host.Transform, new Vector3(2, 2, 2), 2).SetEase(Ease.Linear).OnComplete(() => tweenDone = Clock.UnscaledTime);

        StepUntil(() =>
        {
            // Each time is taken only once, in the first step that sees the work done; the tween
            // notes its own in its callback.
            if (routineDone < 0 && host.doneAt >= 0) routineDone = Clock.UnscaledTime;
            if (callDone < 0 && host.log.Count > 0) callDone = Clock.UnscaledTime;
            return routineDone >= 0 && callDone >= 0 && tweenDone >= 0;
        });

        Assert.Equal(2f, host.doneAt, 1);
        // Two game seconds at scale 0.3 are 2 / 0.3, about 6.67 real seconds; the range leaves
        // room for whole frames.
        foreach (var real in new[] { routineDone, callDone, tweenDone })
            Assert.InRange(real, 6.6f, 6.75f);
        Assert.Equal(new Vector3(2, 2, 2), host.Transform.LocalScale);
    }

    [Fact]
    public void OneSharedWait_TwoRoutines_EachWaitsItsOwnFullTime()
    {
        var a = NewHost();
        var b = NewHost();
        var wait = new WaitSeconds(1);
        a.StartRoutine(a.WaitTwo(wait));
        // Thirty frames give the first routine a head start of 0.5 s, so the second must end at
        // about 1.5 s. If the shared wait object held the deadline, the two would disturb each
        // other.
        for (int i = 0; i < 30; i++) world.Step(Frame);
        b.StartRoutine(b.WaitTwo(wait));
        StepUntil(() => b.doneAt >= 0);
        Assert.Equal(1f, a.doneAt, 1);
        Assert.Equal(1.5f, b.doneAt, 1);
    }

    [Fact]
    public void Routine_RunsToFirstYieldInsideTheCall_ThenFollowsEachWaitKind()
    {
        var host = NewHost();
        host.StartRoutine(host.Steps());
        // No step has been made yet, so "start" was logged inside StartRoutine itself.
        Assert.Equal(["start"], host.log);
        world.Step(Frame);                 // next frame; the physics wait needs a physics step
        world.Step(Frame);                 // 1/60 + 1/60 > 0.02: a physics step, then the end of that frame
        Assert.Equal(["start", "next frame", "physics", "end of frame"], host.log);
    }

    [Fact]
    public void RoutineWaitingOnAnother_ResumesWhenItEnds_StoppedRoutineNeverResumes()
    {
        var host = NewHost();
        var inner = host.StartRoutine(host.WaitTwo(new WaitSeconds(0.5f)));
        bool after = false;
        host.StartRoutine(Await(inner, () => after = true));
        var stopped = host.StartRoutine(host.WaitTwo(new WaitSeconds(0.1f)));
        host.StopRoutine(stopped);

        StepUntil(() => after);
        // Both routines write doneAt, and the stopped one would have done so at about 0.1 s, so a
        // value of at least 0.5 also shows that it never resumed.
        Assert.True(host.doneAt >= 0.5f);
        Assert.True(stopped.IsFinished);
        host.StopRoutine(stopped);          // stopping a finished routine does nothing
    }

    static IEnumerator Await(Routine other, Action then)
    {
        // Yielding a Routine waits until that routine has ended.
        yield return other;
        then();
    }

    [Fact]
    public void Routines_StopWhenTheObjectIsDeactivatedOrDestroyed()
    {
        var host = NewHost();
        host.StartRoutine(host.WaitTwo(new WaitSeconds(0.1f)));
        host.Owner.SetActive(false);
        // Twenty frames are about 0.33 s, well past the 0.1 s wait, so an unchanged doneAt means
        // the routine was stopped.
        for (int i = 0; i < 20; i++) world.Step(Frame);
        Assert.Equal(-1, host.doneAt);
        // An inactive object refuses new routines with an exception rather than holding them until
        // it is active.
        Assert.Throws<InvalidOperationException>(() => host.StartRoutine(host.Steps()));
    }

    [Fact]
    public void DelayedCalls_ZeroDelayRunsAtNextProcessing_TwiceQueuesTwice_RepeatingAndCancel()
    {
        var host = NewHost();
        host.Schedule(nameof(Host.Tick), 0);
        host.Schedule(nameof(Host.Tick), 0);
        // Even a zero delay does not run inside the Schedule call.
        Assert.Equal(0, host.ticks);
        world.Step(Frame);
        Assert.Equal(2, host.ticks);

        host.ScheduleRepeating(nameof(Host.Mark), 0.1f, 0.25f);
        Assert.True(host.IsScheduled(nameof(Host.Mark)));
        for (int i = 0; i < 40; i++) world.Step(Frame); // 0.667 s: calls at 0.1, 0.35, 0.6
        Assert.Equal(3, host.log.Count);
        host.CancelScheduled(nameof(Host.Mark));
        Assert.False(host.IsScheduled(nameof(Host.Mark)));
        // Without the cancel, further calls would have come at 0.85 and 1.1 s within these frames.
        for (int i = 0; i < 40; i++) world.Step(Frame);
        Assert.Equal(3, host.log.Count);
    }

    [Fact]
    public void DelayedCall_UnknownMethodFailsAtTheCall_DestroyedTargetIsDropped()
    {
        var host = NewHost();
        // The method name is looked up when the call is scheduled, so a misspelt name fails here
        // and not a second later.
        var e = Assert.Throws<ArgumentException>(() => host.Schedule("Nope", 1));
        Assert.Contains("'Nope'", e.Message);

        host.Schedule(nameof(Host.Tick), 0.05f);
        Scene.Destroy(host.Owner);
        // Ten frames pass the 0.05 s due time; the call must vanish without running or throwing.
        for (int i = 0; i < 10; i++) world.Step(Frame);
        Assert.Equal(0, host.ticks);
    }

    [Fact]
    public void Tween_DelayEaseKillAndDestroyedTarget()
    {
        var host = NewHost();
        bool completed = false;
        Tween.WorldY(host.Transform, 10, 1).SetDelay(0.5f);
        world.Step(0.25f);
        // Only 0.25 s of the 0.5 s delay has passed, so the tween has not moved anything yet.
        Assert.Equal(0f, host.Transform.Position.Y);
        world.Step(0.5f);                              // 0.25 s into a 1 s OutQuad: 1-(0.75)^2
        Assert.Equal(10f * (1 - 0.75f * 0.75f), host.Transform.Position.Y, 3);

        Tween.Scale(host.Transform, Vector3.Zero, 1).OnComplete(() => completed = true);
        // Kill takes the tween's target and stops the new tween before its first step, so the
        // scale stays at one and OnComplete is not called.
        Tween.Kill(host.Transform);
        for (int i = 0; i < 90; i++) world.Step(Frame);
        Assert.False(completed);
        Assert.Equal(Vector3.One, host.Transform.LocalScale);

        var other = NewHost();
        Tween.Scale(other.Transform, Vector3.Zero, 1).OnComplete(() => completed = true);
        Scene.DestroyNow(other.Owner);
        // A tween whose target is destroyed ends silently: it neither fails nor reports
        // completion.
        for (int i = 0; i < 90; i++) world.Step(Frame);
        Assert.False(completed);
    }

    [Fact]
    public void PhysicsSteps_FollowScaledTime_AtMostFivePerFrame()
    {
        var counter = new SceneObject("c").Add<StepCounter>();
        world.Step(1f);                                 // 50 steps owed, 5 run
        Assert.Equal(5, counter.steps);
        Clock.Scale = 0.5f;
        for (int i = 0; i < 60; i++) world.Step(Frame); // 0.5 game seconds: 25 steps
        // The total is 5 + 25, so the 45 steps still owed after the long frame were dropped, not
        // carried over.
        Assert.Equal(30, counter.steps);
        // Inside a physics step Clock.Delta reads as the fixed step, whatever the frame length or
        // scale.
        Assert.Equal(Clock.FixedStep, counter.deltaSeen);
    }

    sealed class StepCounter : Component
    {
        public int steps;
        public float deltaSeen;
        protected internal override void OnPhysicsStep() { steps++; deltaSeen = Clock.Delta; }
    }

    [Fact]
    public void EndOfFrameWait_ResumesAfterTheHostDrew_DeferredDestroyAfterThat()
    {
        var host = NewHost();
        var order = new List<string>();
        // The text is built during drawing, so it shows whether the host still existed at that
        // moment.
        new WorldHost(world).DrawFrame = () => order.Add($"draw, host alive {host.IsAlive()}");
        host.StartRoutine(AtEndOfFrame(order));
        Scene.Destroy(host.Owner);      // stops the host's routines; a second component runs the wait
        var waiter = NewHost();
        waiter.StartRoutine(AtEndOfFrame(order));

        world.Step(Frame);

        // There is one "end of frame" and not two: Destroy ended the host's routine at once, while
        // the object itself lived on until after the draw.
        Assert.Equal(["draw, host alive True", "end of frame"], order);
        Assert.False(host.IsAlive());
    }

    static IEnumerator AtEndOfFrame(List<string> order)
    {
        yield return WaitEndOfFrame.Instance;
        order.Add("end of frame");
    }

    [Fact]
    public void TimedWork_StartedWhileAnotherWorldIsCurrent_BelongsToTheComponentsWorld()
    {
        var host = NewHost();
        using var other = new World(new WorldSettings { LogSinks = [] });   // now current
        host.Schedule(nameof(Host.Tick), 0);
        host.StartRoutine(host.WaitTwo(new WaitSeconds(0)));

        // Stepping the current world must not run work that belongs to a component of the other
        // one.
        other.Step(Frame);
        Assert.Equal((0, -1f), (host.ticks, host.doneAt));
        world.Step(Frame);
        Assert.Equal(1, host.ticks);
        Assert.True(host.doneAt >= 0);
    }
}
