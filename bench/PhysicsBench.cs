using System.Diagnostics;
using System.Numerics;
using BlastArena.Engine.Hosting;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace BlastArena.Bench;

/// <summary>
/// Our physics layer against a bare Jitter2 world with the same bodies, in one run: 200 spheres,
/// boxes and capsules bouncing without loss in a walled arena, all awake (plus four triggers in
/// ours, which the bare world has no notion of). Ours steps through
/// <c>WorldHost.Step(1/60)</c>; the figure is mean milliseconds per physics step, timed in alternating
/// blocks so both sides see the same machine state.
/// Args: [bodies] [timed steps per side].
/// </summary>
public static class PhysicsBench
{
    const float Half = 12f;
    const float Bounciness = 1f, Friction = 0f;   // lossless bounces: nothing settles or sleeps

    /// <summary>Runs the bench and prints <c>physics: ratio R (ours A ms, bare B ms, N bodies)</c>.</summary>
    public static int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 200;
        int timedSteps = args.Length > 1 && int.TryParse(args[1], out int t) && t > 0 ? t : 6000;
        const int block = 50, warmSteps = 300;

        using var world = new World(new WorldSettings { Seed = 1, LogSinks = [] });
        var host = new WorldHost(world);
        var steps = BuildOurs(count);
        var bare = BuildBare(count);

        var clock = new Stopwatch();
        Advance(host, steps, warmSteps);
        for (int i = 0; i < warmSteps; i++) bare.Step(Clock.FixedStep, multiThread: false);

        double oursMs = 0, bareMs = 0;
        int oursSteps = 0, bareSteps = 0;
        while (oursSteps < timedSteps)
        {
            clock.Restart();
            oursSteps += Advance(host, steps, block);
            oursMs += clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            for (int i = 0; i < block; i++) bare.Step(Clock.FixedStep, multiThread: false);
            bareMs += clock.Elapsed.TotalMilliseconds;
            bareSteps += block;
        }
        bare.Dispose();

        double ours = oursMs / oursSteps, alone = bareMs / bareSteps;
        Console.WriteLine($"physics: ratio {ours / alone:F2} (ours {ours:F3} ms, bare {alone:F3} ms, {count} bodies)");
        return 0;
    }

    // Frames of 1/60 s until at least `wanted` physics steps ran; returns how many did.
    static int Advance(WorldHost host, StepCounter steps, int wanted)
    {
        int start = steps.Count;
        while (steps.Count - start < wanted) host.Step(1f / 60f);
        return steps.Count - start;
    }

    static StepCounter BuildOurs(int count)
    {
        Static("Floor", new Vector3(0, -0.1f, 0), new Vector3(2 * Half, 0.2f, 2 * Half));
        foreach (float side in (ReadOnlySpan<float>)[-Half, Half])
        {
            Static("WallX", new Vector3(side, 3, 0), new Vector3(0.4f, 6, 2 * Half));
            Static("WallZ", new Vector3(0, 3, side), new Vector3(2 * Half, 6, 0.4f));
        }
        for (int i = 0; i < 4; i++)
        {
            var zone = new SceneObject("Zone" + i);
            zone.Transform.Position = new Vector3(i % 2 == 0 ? -6 : 6, 1, i < 2 ? -6 : 6);
            var sphere = zone.Add<Engine.Bodies.SphereShape>();
            sphere.radius = 2f;
            sphere.isTrigger = true;
        }
        var random = new Random(5);
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("B" + i);
            o.Transform.Position = Slot(i);
            var body = o.Add<Body>();
            body.angularDamping = 0f;
            Collider c = (i % 3) switch
            {
                0 => o.Add<Engine.Bodies.SphereShape>(),
                1 => o.Add<Engine.Bodies.BoxShape>(),
                _ => o.Add<Engine.Bodies.CapsuleShape>(),
            };
            if (c is Engine.Bodies.SphereShape s) s.radius = 0.4f;
            if (c is Engine.Bodies.BoxShape b) b.size = new Vector3(0.8f);
            if (c is Engine.Bodies.CapsuleShape k) { k.radius = 0.3f; k.height = 1.2f; }
            c.bounciness = Bounciness;
            c.friction = Friction;
            body.Velocity = Launch(random);
        }
        return new SceneObject("Counter").Add<StepCounter>();
    }

    // The same library calls in the order ours makes them (bodies join, then their colliders, then
    // static colliders) and the same solver, so both worlds number shapes alike and simulate the same motion.
    static JWorld BuildBare(int count)
    {
        var w = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic };
        var random = new Random(5);
        var rigids = new RigidBody[count];
        for (int i = 0; i < count; i++)
        {
            var rigid = rigids[i] = w.CreateRigidBody();
            rigid.Damping = (0f, 0f);
            rigid.Position = ToJ(Slot(i));
            rigid.Velocity = ToJ(Launch(random));
        }
        for (int i = 0; i < count; i++)
        {
            var rigid = rigids[i];
            rigid.AddShape((i % 3) switch
            {
                0 => new Jitter2.Collision.Shapes.SphereShape(0.4f),
                1 => new Jitter2.Collision.Shapes.BoxShape(0.8f),
                _ => (Jitter2.Collision.Shapes.RigidBodyShape)new Jitter2.Collision.Shapes.CapsuleShape(0.3f, 0.6f),
            }, MassInertiaUpdateMode.Preserve);
            rigid.SetMassInertia(1f);
            rigid.Restitution = Bounciness;
            rigid.Friction = Friction;
        }
        BareStatic(w, new Vector3(0, -0.1f, 0), new Vector3(2 * Half, 0.2f, 2 * Half));
        foreach (float side in (ReadOnlySpan<float>)[-Half, Half])
        {
            BareStatic(w, new Vector3(side, 3, 0), new Vector3(0.4f, 6, 2 * Half));
            BareStatic(w, new Vector3(0, 3, side), new Vector3(2 * Half, 6, 0.4f));
        }
        return w;
    }

    static Vector3 Slot(int i) => new(-10 + (i % 10) * 2.2f, 1 + (i / 100) * 2f, -10 + (i / 10 % 10) * 2.2f);

    static Vector3 Launch(Random random) =>
        new((float)random.NextDouble() * 10 - 5, (float)random.NextDouble() * 6, (float)random.NextDouble() * 10 - 5);

    static void Static(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name) { Tag = "Ground" };
        o.Transform.Position = position;
        var box = o.Add<Engine.Bodies.BoxShape>();
        box.size = size;
        box.friction = Friction;
        box.bounciness = Bounciness;
    }

    static void BareStatic(JWorld w, Vector3 position, Vector3 size)
    {
        var rigid = w.CreateRigidBody();
        rigid.AddShape(new Jitter2.Collision.Shapes.BoxShape(ToJ(size)));
        rigid.MotionType = MotionType.Static;
        rigid.Position = ToJ(position);
        rigid.Restitution = Bounciness;
        rigid.Friction = Friction;
    }

    static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    sealed class StepCounter : Component
    {
        public int Count;
        protected override void OnPhysicsStep() => Count++;
    }
}
