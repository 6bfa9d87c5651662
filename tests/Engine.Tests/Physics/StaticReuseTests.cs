/*
 * Checks that a static collider's departure wakes what rested on it and leaves nothing behind for
 * the next static collider. The first test removes the support from under a sleeping ball in
 * several ways and expects the ball to fall. The second runs the same ledge drop in a fresh world
 * and in one where a rock has just left, then compares the two results. Scene builders take no
 * world, so each world's objects are built right after that world is created.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests;

/// <summary>Static colliders that go while something rests on them, and the next ones that take their library bodies.</summary>
public class StaticReuseTests
{
    [Theory]
    [InlineData("destroyed")]
    [InlineData("disabled")]
    [InlineData("shrunk")]
    [InlineData("moved")]
    public void StaticCollider_GoneUnderASleepingBall_BallFalls(string how)
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var ledge = Scenes.StaticBox("Ledge", new Vector3(0f, 1.9f, 0f), new Vector3(2f, 0.2f, 2f));
        // The ledge spans x from -1 to 1 with its top at y = 2, so the ball settles near y = 2.25.
        // At x = 0.6 it is also clear of the shrunk ledge, which reaches only x = 0.2, and of the
        // moved one, which starts at x = 2.
        var ball = Scenes.Ball("Ball", new Vector3(0.6f, 2.3f, 0f));
        world.Steps(300);
        Assert.True(ball.Transform.Position.Y > 2f, "the ball never came to rest on the ledge");
        // The ball has to be asleep here, since an awake one would fall without being woken and
        // the test would prove nothing.
        Assert.False(ball.Get<Body>().host!.Rigid.IsActive, "the ball never fell asleep");
        switch (how)
        {
            case "destroyed": Scene.Destroy(ledge); break;
            case "disabled": ledge.Get<BoxShape>().Enabled = false; break;
            case "shrunk": ledge.Get<BoxShape>().size = new Vector3(0.4f, 0.2f, 0.4f); break;
            default: ledge.Transform.Position += new Vector3(3f, 0f, 0f); break;
        }
        world.Steps(60);
        // On the floor the ball's centre is at its radius, 0.25, so 0.5 separates a fallen ball
        // from a hanging one.
        Assert.True(ball.Transform.Position.Y < 0.5f, $"the ball hangs at {ball.Transform.Position.Y} where the ledge was");
    }

    /// <summary>A ball dropped onto a ledge beside the floor: where it ends, its contacts, and what rays find.</summary>
    static (Vector3 position, int ledgeContacts, string? rayAtLedge) DropOntoLedge(World world)
    {
        var ledge = Scenes.StaticBox("Ledge", new Vector3(3f, 0.9f, 0f), new Vector3(1f, 0.2f, 1f), tag: "Ledge");
        ledge.Get<BoxShape>().friction = 0.5f;
        var ball = Scenes.Ball("Ball", new Vector3(3.1f, 2f, 0f));
        var recorder = ball.Add<Recorder>();
        ball.Get<Body>().Velocity = new Vector3(0.5f, 0f, 0f);
        world.Steps(40);
        // The ray comes down 0.1 inside two edges of the ledge, near a corner. A box still turned
        // by the rock's yaw of 0.4 would not reach that point, so a leftover rotation shows up as
        // a miss.
        bool hit = Physics.Raycast(new Ray(new Vector3(2.6f, 3f, 0.4f), -Vector3.UnitY), 10f, LayerMask.All, out var down);
        return (ball.Transform.Position, recorder.CollisionsWith("Ledge"), hit ? down.Collider.Owner.Name : null);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("disabled")]
    [InlineData("trigger")]
    [InlineData("sizeless")]
    public void StaticCollider_TakingALeftLibraryBody_BehavesAsInAFreshWorld(string howTheRockLeft)
    {
        using var fresh = Scenes.NewWorld();
        Scenes.Floor();
        // The reference run finishes before the second world exists, so its objects cannot land in
        // the other scene.
        var expected = DropOntoLedge(fresh);

        using var world = Scenes.NewWorld();
        Scenes.Floor();
        // A bouncy, slippery, turned rock with a ball resting on it leaves a library body behind.
        var rock = Scenes.StaticBox("Rock", new Vector3(-3f, 0.5f, 0f), new Vector3(1f), tag: "Rock");
        rock.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f);
        (rock.Get<BoxShape>().bounciness, rock.Get<BoxShape>().friction) = (1f, 0f);
        var resting = Scenes.Ball("Resting", new Vector3(-3f, 1.6f, 0f));
        var restingRecorder = resting.Add<Recorder>();
        world.Steps(100);
        var shape = rock.Get<BoxShape>();
        switch (howTheRockLeft)
        {
            case "destroyed": Scene.Destroy(rock); break;
            case "disabled": shape.Enabled = false; break;
            case "trigger": shape.isTrigger = true; break;
            // A box of zero size has no volume and counts as gone, as the disabled and destroyed
            // ones do.
            default: shape.size = Vector3.Zero; break;
        }
        world.Steps(60);
        Assert.True(resting.Transform.Position.Y < 0.5f, "the resting ball stayed up");
        // Taken before the second drop, so the later comparison shows whether the new ledge's
        // contacts are wrongly reported to the ball that lay on the rock.
        int restingContacts = restingRecorder.Contacts.Count;

        var reused = DropOntoLedge(world);

        // Pins the reference to one contact; otherwise two runs that both missed the ledge would
        // compare as equal.
        Assert.Equal(1, expected.ledgeContacts);
        Assert.Equal(expected.ledgeContacts, reused.ledgeContacts);
        Assert.Equal("Ledge", reused.rayAtLedge);
        Assert.True(Vector3.Distance(expected.position, reused.position) < 1e-4f, $"at {reused.position}, fresh at {expected.position}");
        Assert.Equal(restingContacts, restingRecorder.Contacts.Count);
        // From y = 3 a range of 2.9 ends at y = 0.1, above the floor, so a hit means something
        // still stands where the rock was.
        Assert.False(Physics.Raycast(new Ray(new Vector3(-3f, 3f, 0f), -Vector3.UnitY), 2.9f, LayerMask.All, out var where), $"a ray found {where.Collider?.Owner.Name} where the rock was");
    }
}
