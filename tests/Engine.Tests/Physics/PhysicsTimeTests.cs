using System.Diagnostics;

namespace BlastArena.Engine.Tests;

public sealed class PhysicsTimeTests
{
    /// <summary>Busy for a set time in each physics step, so that the step's share of the frame is known to be at least that.</summary>
    sealed class SlowStep : Component
    {
        public static readonly TimeSpan Busy = TimeSpan.FromMilliseconds(3);
        protected internal override void OnPhysicsStep()
        {
            var started = Stopwatch.StartNew();
            while (started.Elapsed < Busy) Thread.SpinWait(10);
        }
    }

    [Fact]
    public void PhysicsTime_FramesWithAndWithoutSteps_CoversEveryStepTakenAndIsZeroWithout()
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        Scenes.Ball("Ball", new System.Numerics.Vector3(0, 2, 0)).Add<SlowStep>();

        world.Step(2 * Clock.FixedStep);
        Assert.True(world.PhysicsTime >= 2 * SlowStep.Busy, $"two steps of at least {SlowStep.Busy.TotalMilliseconds} ms took {world.PhysicsTime.TotalMilliseconds} ms");

        Clock.Scale = 0f;
        world.Step(Clock.FixedStep);
        Assert.Equal(TimeSpan.Zero, world.PhysicsTime);
    }
}
