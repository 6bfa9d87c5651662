using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace BlastArena.Engine.Tests;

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
        var bare = BareArena(bodies);

        // Jitter2 grows its own buffers for a while as new pairs appear (2,700 steps here, measured);
        // once the bare world of the same bodies allocates nothing, our frames must allocate nothing.
        for (int s = 0; s < 3000; s++)
        {
            world.Step(Clock.FixedStep);
            bare.Step(Clock.FixedStep, multiThread: false);
        }
        // Our world's library follows its own trajectory (contact order differs from the bare world's
        // and between processes), so it still grows a buffer now and then; an allocation of our layer
        // per frame would show in every window, so the least of three windows must be zero.
        long ours = long.MaxValue;
        for (int window = 0; window < 3 && ours != 0; window++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            world.Steps(600);
            ours = Math.Min(ours, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 600; s++) bare.Step(Clock.FixedStep, multiThread: false);
        long alone = GC.GetAllocatedBytesForCurrentThread() - before;
        bare.Dispose();
        Assert.Equal(0, alone);
        Assert.Equal(0, ours);
    }

    static JWorld BareArena(List<Body> bodies)
    {
        var w = new JWorld();
        foreach (var b in bodies)
        {
            var rigid = w.CreateRigidBody();
            rigid.AddShape(b.Owner.TryGet<SphereShape>(out _) ? new Jitter2.Collision.Shapes.SphereShape(0.4f)
                : b.Owner.TryGet<BoxShape>(out _) ? new Jitter2.Collision.Shapes.BoxShape(0.8f) : new Jitter2.Collision.Shapes.CapsuleShape(0.3f, 0.6f));
            rigid.Position = b.Transform.Position.ToJ();
            rigid.Velocity = b.Velocity.ToJ();
            rigid.Restitution = 0.9f;
        }
        Static(w, new JVector(0, -0.1f, 0), new JVector(20, 0.2f, 20));
        foreach (float side in (ReadOnlySpan<float>)[-ArenaScene.Half, ArenaScene.Half])
        {
            Static(w, new JVector(side, 2, 0), new JVector(0.4f, 4, 2 * ArenaScene.Half));
            Static(w, new JVector(0, 2, side), new JVector(2 * ArenaScene.Half, 4, 0.4f));
        }
        return w;
    }

    static void Static(JWorld w, JVector position, JVector size)
    {
        var rigid = w.CreateRigidBody();
        rigid.AddShape(new Jitter2.Collision.Shapes.BoxShape(size));
        rigid.Position = position;
        rigid.MotionType = MotionType.Static;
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
