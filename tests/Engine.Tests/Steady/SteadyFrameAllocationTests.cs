using System.Collections;
using System.Numerics;
using BlastArena.Engine;

namespace BlastArena.Engine.Tests.Steady;

public sealed class SteadyFrameAllocationTests
{
    sealed class Busy : Component
    {
        public float sum;
        protected internal override void OnFrame() => sum += Clock.Delta;
        protected internal override void OnLateFrame() => sum -= Clock.Delta * 0.5f;
        protected internal override void OnPhysicsStep() => sum += 1;
        public void Ping() => sum++;
    }

    static readonly WaitSeconds shortWait = new(0.05f);

    static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
            yield return shortWait;
            yield return WaitEndOfFrame.Instance;
        }
    }

    [Fact]
    public void SteadyFrames_With200Components_RoutineRepeatingCallAndTween_AllocateNothing()
    {
        using var world = new World();
        var first = new SceneObject("busy0").Add<Busy>();
        for (int i = 1; i < 200; i++) new SceneObject($"busy{i}").Add<Busy>();
        first.StartRoutine(Forever());
        first.ScheduleRepeating(nameof(Busy.Ping), 0.1f, 0.1f);
        Tween.Scale(first.Transform, new Vector3(3, 3, 3), 1_000f);

        for (int i = 0; i < 120; i++) world.Step(1 / 60f);
        long allocated = SteadyBytes.Of(() =>
        {
            for (int i = 0; i < 600; i++) world.Step(1 / 60f);
        });

        Assert.Equal(0, allocated);
        Assert.True(first.sum > 0);
    }

    /// <summary>
    /// Bombs, blasts and effects come and go all through play, each with frame and step hooks: once the hook lists
    /// have held the busiest count, the frames that take a newcomer in or drop a leaver allocate nothing.
    /// </summary>
    [Fact]
    public void FramesAfterHookedObjectsComeAndGo_AllocateNothingOnceWarm()
    {
        using var world = new World();
        for (int i = 0; i < 20; i++) new SceneObject($"busy{i}").Add<Busy>();
        var comers = new List<SceneObject>();

        long Cycles(int count)
        {
            long between = 0;
            for (int i = 0; i < count; i++)
            {
                // Objects come one or two at a time, leave in a batch: every frame below meets a new hook count.
                comers.Add(new SceneObject("comer"));
                comers[^1].Add<Busy>();
                if (i % 2 == 0) { comers.Add(new SceneObject("comer")); comers[^1].Add<Busy>(); }
                long before = GC.GetAllocatedBytesForCurrentThread();
                world.Step(1 / 60f);
                world.Step(1 / 60f);
                if (i % 4 == 3)
                {
                    foreach (var o in comers) Scene.Destroy(o);
                    comers.Clear();
                    world.Step(1 / 60f);
                    world.Step(1 / 60f);
                }
                between += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return between;
        }

        Cycles(8);
        Assert.Equal(0, SteadyBytes.Least(() => Cycles(40)));
    }
}
