using System.Numerics;

namespace BlastArena.Engine.Tests;

/// <summary>Bodies and triggers that come and go, as bombs, blasts and pickups do all through play.</summary>
public class BodyReuseTests
{
    /// <summary>A ball spun and dropped onto the floor: where it is and how it turned after a second.</summary>
    static (Vector3 position, Quaternion rotation, int floorContacts) Drop(World world)
    {
        var ball = Scenes.Ball("Ball", new Vector3(0.3f, 2f, -0.2f), radius: 0.25f);
        var recorder = ball.Add<Recorder>();
        ball.Get<Body>().AngularVelocity = new Vector3(3f, 1f, 2f);
        ball.Get<Body>().Velocity = new Vector3(1f, 0f, 0f);
        world.Steps(50);
        return (ball.Transform.Position, ball.Transform.Rotation, recorder.CollisionsWith("Ground"));
    }

    [Fact]
    public void Body_MadeAfterAnOddOneLeft_MovesExactlyAsInAFreshWorld()
    {
        using var fresh = Scenes.NewWorld();
        Scenes.Floor();
        var expected = Drop(fresh);

        using var world = Scenes.NewWorld();
        Scenes.Floor();
        // Everything a body can set differently from a new one: no gravity, kinematic, locked, damped, fast.
        var odd = Scenes.Ball("Odd", new Vector3(0f, 3f, 0f));
        var oddRecorder = odd.Add<Recorder>();
        var body = odd.Get<Body>();
        (body.useGravity, body.linearDamping, body.angularDamping) = (false, 5f, 5f);
        (body.LockRotationX, body.LockRotationY, body.LockRotationZ) = (true, true, true);
        body.Velocity = new Vector3(0f, -40f, 0f);
        world.Steps(5);
        body.isKinematic = true;
        world.Steps(5);
        Scene.Destroy(odd);
        world.Steps(1);
        int oddContacts = oddRecorder.Contacts.Count;

        var reused = Drop(world);

        Assert.True(reused.floorContacts > 0, "the new ball never met the floor");
        Assert.Equal(expected.floorContacts, reused.floorContacts);
        Assert.True(Vector3.Distance(expected.position, reused.position) < 1e-4f, $"at {reused.position}, fresh at {expected.position}");
        Assert.True(Motion.Angle(expected.rotation, reused.rotation) < 0.01f, $"turned {Motion.Angle(expected.rotation, reused.rotation)} degrees from the fresh ball");
        Assert.Equal(oddContacts, oddRecorder.Contacts.Count);
    }

    /// <summary>
    /// A level that ends makes the next one's bodies in the frame its own leave, with no step between: the library
    /// body handed on must not carry the velocity change the last one's step prepared for the next (its gravity).
    /// </summary>
    [Theory]
    [InlineData(false, 3)]    // falling
    [InlineData(false, 200)]  // long at rest on the floor, asleep
    [InlineData(true, 3)]     // kinematic
    public void Body_MadeInTheFrameAnotherLeft_FallsExactlyAsInAFreshWorld(bool kinematic, int steps)
    {
        static float[] Heights(World world)
        {
            var ball = Scenes.Ball("Ball", new Vector3(0f, 2f, 0f));
            var heights = new float[5];
            for (int i = 0; i < heights.Length; i++)
            {
                world.Steps(1);
                heights[i] = ball.Transform.Position.Y;
            }
            return heights;
        }

        using var fresh = Scenes.NewWorld();
        Scenes.Floor();
        var expected = Heights(fresh);

        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var old = Scenes.Ball("Old", new Vector3(3f, 0.25f, 0f));
        old.Get<Body>().isKinematic = kinematic;
        world.Steps(steps);
        Scene.Destroy(old);

        Assert.Equal(expected, Heights(world));
    }

    /// <summary>
    /// Bombs and blasts come and go beside what stays, each bomb landing while it lives. After a warm-up of the same
    /// coming and going, our layer allocates nothing in the frames between (a new trigger takes an overlap set sized by
    /// the ones before it), and the library allocates in few of them: a library body of its own would grow its
    /// contact lists at every bomb's first touch, while a kept one has the room. The library still grows a buffer
    /// now and then, at moments that differ from process to process, so its cycles are counted, not its bytes.
    /// </summary>
    [Fact]
    public void FramesBetweenBodiesComingAndGoing_AllocateNothingInOurLayerAndSeldomInTheLibrary()
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        for (int i = 0; i < 12; i++) Scenes.StaticBox($"Rock{i}", new Vector3(MathF.Cos(i * 0.52f) * 2f, 0.5f, MathF.Sin(i * 0.52f) * 2f), new Vector3(0.5f));
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var sphere = zone.Add<SphereShape>();
        (sphere.radius, sphere.isTrigger) = (3f, true);
        world.Steps(10);

        (long ours, int libraryCycles) Cycles(int count)
        {
            long ours = 0;
            int libraryCycles = 0;
            for (int i = 0; i < count; i++)
            {
                var bomb = Scenes.Ball($"Bomb{i}", new Vector3(0.5f, 0.4f, 0.5f), radius: 0.16f);
                var blast = new SceneObject($"Blast{i}");
                var reach = blast.Add<SphereShape>();
                (reach.radius, reach.isTrigger) = (2.5f, true);
                // The first step joins the new ones and drops the last ones, which allocates in our layer.
                world.Steps(1);
                long library = world.Physics.LibraryAllocatedBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                world.Steps(25);
                library = world.Physics.LibraryAllocatedBytes - library;
                ours += GC.GetAllocatedBytesForCurrentThread() - before - library;
                if (library > 0) libraryCycles++;
                Assert.True(bomb.Transform.Position.Y < 0.2f, "the bomb never landed");
                Scene.Destroy(bomb);
                Scene.Destroy(blast);
            }
            return (ours, libraryCycles);
        }

        Cycles(30);
        var (ours, libraryCycles) = Cycles(30);
        Assert.Equal(0, ours);
        Assert.True(libraryCycles <= 10, $"the library allocated in {libraryCycles} of 30 cycles");
    }

    /// <summary>
    /// A level's walls and rocks are made again at each load, and something first touches each at any moment of play;
    /// a new library body grew its contact set then. Static library bodies are kept for the next static collider.
    /// </summary>
    [Fact]
    public void StaticCollidersMadeAgain_FirstTouchesSeldomAllocateInTheLibrary()
    {
        using var world = Scenes.NewWorld();
        int Cycles(int count)
        {
            int libraryCycles = 0;
            for (int i = 0; i < count; i++)
            {
                var ledge = Scenes.StaticBox($"Ledge{i}", new Vector3(0f, -0.1f, 0f), new Vector3(4f, 0.2f, 4f));
                var ball = Scenes.Ball($"Ball{i}", new Vector3(0f, 0.6f, 0f), radius: 0.16f);
                world.Steps(1);
                long library = world.Physics.LibraryAllocatedBytes;
                world.Steps(30);
                if (world.Physics.LibraryAllocatedBytes > library) libraryCycles++;
                Assert.True(ball.Transform.Position.Y < 0.2f, "the ball never landed");
                Scene.Destroy(ledge);
                Scene.Destroy(ball);
            }
            return libraryCycles;
        }

        Cycles(30);
        int libraryCycles = Cycles(30);
        Assert.True(libraryCycles <= 10, $"the library allocated in {libraryCycles} of 30 cycles");
    }
}
