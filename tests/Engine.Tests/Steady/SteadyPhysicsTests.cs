using System.Numerics;

namespace BlastArena.Engine.Tests.Steady;

public class SteadyPhysicsTests
{
    static (ulong hash, int contacts) RunArena()
    {
        using var world = Scenes.NewWorld();
        var bodies = ArenaScene.Build(60, seed: 7);
        var counter = new SceneObject("Counter").Add<Recorder>();
        foreach (var b in bodies) b.Owner.Add<Recorder>();
        world.Steps(1000);
        int contacts = 0;
        foreach (var b in bodies) contacts += b.Owner.Get<Recorder>().Contacts.Count;
        _ = counter;
        return (ArenaScene.Hash(bodies), contacts);
    }

    [Fact]
    public void SameScene_RunTwice_EndsBitIdentical()
    {
        var first = RunArena();
        var second = RunArena();
        Assert.Equal(first, second);
        Assert.True(first.contacts > 60);   // the scene did collide
    }

    [Fact]
    public void SteadyPhysicsFrames_With100Bodies_AllocateNothingInOurLayer()
    {
        using var world = Scenes.NewWorld();
        var bodies = ArenaScene.Build(100, seed: 3);
        // Movers keep a third of the bodies awake, rewriting velocity every physics step like characters.
        for (int i = 0; i < bodies.Count; i += 3) bodies[i].Owner.Add<Mover>();

        // Jitter2 grows its own buffers now and then as new pairs appear, at moments that differ
        // from process to process; what it allocates inside its step is counted apart, and
        // everything else in our frames must be exactly zero.
        world.Steps(600);
        long ours = SteadyBytes.Least(() =>
        {
            long libraryBefore = world.Physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Steps(600);
            long total = GC.GetAllocatedBytesForCurrentThread() - before;
            return total - (world.Physics.LibraryAllocatedBytes - libraryBefore);
        });

        Assert.Equal(0, ours);
    }

    sealed class Mover : Component
    {
        float angle;
        protected internal override void OnPhysicsStep()
        {
            angle += 0.05f;
            Owner.Get<Body>().Velocity = new Vector3(MathF.Cos(angle) * 3, 0, MathF.Sin(angle) * 3);
        }
    }
}
