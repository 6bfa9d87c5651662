/*
 * Checks that a world in steady play allocates nothing on its thread: 200 components with frame,
 * late-frame and physics hooks, of which the first also drives a routine, a repeating call and a
 * tween. Everything is created and run for 120 frames before the allocation counter is first read.
 */
using System.Collections;
using System.Numerics;
using BlastArena.Engine;

namespace BlastArena.Engine.Tests;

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

    /// <summary>
    /// One shared instance, since a new WaitSeconds per yield would itself count as an allocation.
    /// </summary>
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
        // 1,000 s outlasts the 720 frames (12 s), so the tween is still running while measured.
        Tween.Scale(first.Transform, new Vector3(3, 3, 3), 1_000f);

        for (int i = 0; i < 120; i++) world.Step(1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) world.Step(1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(first.sum > 0);
    }
}
