/*
 * Checks the order, cancelling and repeating of calls that components schedule by method name.
 * Each Caller method adds a line to one shared list, so the list gives the exact order in which
 * calls ran. Calls run only while the world steps, which makes one Step one pass over the due
 * calls.
 */
namespace BlastArena.Engine.Tests;

public sealed class DelayedCallTests : IDisposable
{
    const float Frame = 1 / 60f;
    readonly World world = new(new WorldSettings { Seed = 7 });
    readonly List<string> ran = [];

    public void Dispose() => world.Dispose();

    sealed class Caller : Component
    {
        public List<string> ran = null!;
        public Caller? other;
        public void Mark() => ran.Add(Owner.Name);
        public void Other() => ran.Add(Owner.Name + " other");
        public void CancelOther() { ran.Add(Owner.Name + " cancels"); other!.CancelScheduled(nameof(Mark)); }
        public void ScheduleNow() { ran.Add(Owner.Name + " schedules"); Schedule(nameof(Mark), 0f); }
        public void StopSelf() { ran.Add(Owner.Name + " stops"); CancelScheduled(nameof(StopSelf)); }
    }

    Caller New(string name)
    {
        var c = new SceneObject(name).Add<Caller>();
        // The list must be set before any step, since the scheduled methods write to it.
        c.ran = ran;
        return c;
    }

    void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    [Fact]
    public void ManyPending_RunInDueTimeThenSchedulingOrder_CancelledOnesNever()
    {
        // The order is the position among all Schedule calls: component 4 takes 8 for Mark and 9
        // for Other.
        var expected = new List<(float due, int order, string name)>();
        for (int i = 0; i < 400; i++)
        {
            var c = New("c" + i);
            float delay = Rng.Range(0, 40) * 0.05f; // many equal due times
            c.Schedule(nameof(Caller.Mark), delay);
            c.Schedule(nameof(Caller.Other), delay);
            if (i % 3 == 0) c.CancelScheduled(nameof(Caller.Other));
            else expected.Add((delay, 2 * i + 1, c.Owner.Name + " other"));
            expected.Add((delay, 2 * i, c.Owner.Name));
        }
        // List.Sort is not stable, so equal due times need the order as a tie-break.
        expected.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));

        // The longest delay is 39 * 0.05 = 1.95 s, and 150 frames cover 2.5 s.
        Step(150);

        Assert.Equal(expected.ConvertAll(e => e.name), ran);
    }

    [Fact]
    public void RepeatingFasterThanFrames_RunsOncePerPass_LaterDueCallsStillRun()
    {
        var fast = New("fast");
        var slow = New("slow");
        // The interval fits about sixteen times into a frame, yet a pass may run the call only
        // once.
        fast.ScheduleRepeating(nameof(Caller.Mark), 0f, 0.001f);
        slow.Schedule(nameof(Caller.Mark), 0.01f);

        Step();
        Assert.Equal(["fast", "slow"], ran);
        Step();
        Assert.Equal(["fast", "slow", "fast"], ran);
    }

    [Fact]
    public void CallsMadeDuringAPass_CancelDueOnesAtOnce_NewOnesWaitForTheNextPass()
    {
        var a = New("a");
        var b = New("b");
        var c = New("c");
        a.other = b;
        a.Schedule(nameof(Caller.CancelOther), 0.01f);
        b.Schedule(nameof(Caller.Mark), 0.012f);
        c.Schedule(nameof(Caller.ScheduleNow), 0.013f);
        c.ScheduleRepeating(nameof(Caller.StopSelf), 0.014f, 0.001f);

        // The pass reaches about 0.0167 s, so all four calls are due. The one at 0.01 cancels the
        // one at 0.012 before its turn.
        Step();
        Assert.Equal(["a cancels", "c schedules", "c stops"], ran);
        Assert.False(b.IsScheduled(nameof(Caller.Mark)));
        Assert.True(c.IsScheduled(nameof(Caller.Mark)));
        Assert.False(c.IsScheduled(nameof(Caller.StopSelf)));
        // The zero-delay call runs once here, and the cancelled repeating call stays gone.
        Step(3);
        Assert.Equal(["a cancels", "c schedules", "c stops", "c"], ran);
    }

    [Fact]
    public void NaNDelay_IsRejectedAtTheCall_AndLaterCallsStillRunInOrder()
    {
        var a = New("a");
        var b = New("b");
        a.Schedule(nameof(Caller.Mark), 0.01f);
        // NaN has no place in an order by due time, because comparisons with it are false, so it
        // must be refused before it is queued.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Schedule(nameof(Caller.Mark), float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.ScheduleRepeating(nameof(Caller.Other), float.NaN, 1f));
        b.Schedule(nameof(Caller.Mark), 0.5f);
        a.Schedule(nameof(Caller.Other), 0.6f);

        Step(60);

        Assert.Equal(["a", "b", "a other"], ran);
        Assert.False(b.IsScheduled(nameof(Caller.Other)));
    }
}
