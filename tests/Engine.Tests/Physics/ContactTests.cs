using System.Numerics;

namespace BlastArena.Engine.Tests;

public class ContactTests
{
    [Fact]
    public void BouncingSphere_DroppedOnFloor_ReportsEachOfThreeLandingsOnceToBothSides()
    {
        using var world = Scenes.NewWorld();
        var floor = Scenes.Floor();
        var floorLog = floor.Add<Recorder>();
        var ball = Scenes.Ball("Ball", new Vector3(0, 2.5f, 0), bounciness: 0.8f);
        var log = ball.Add<Recorder>();
        // The fall of 2.25 takes 0.68 s, and the hops after it 1.08 and 0.87 s. Landings come at
        // about 0.68, 1.76 and 2.63 s, and a fourth would come at 3.3 s, after the end.
        world.Steps(150);   // 3 s: three landings
        Assert.Equal(3, log.CollisionsWith("Ground"));
        Assert.Equal(3, floorLog.Contacts.Count);
        Assert.All(floorLog.Contacts, c => Assert.Same(ball.Get<SphereShape>(), c.Other));
        var first = log.Contacts[0];
        Assert.Equal(1f, first.Normal.Y, 1e-3f);             // from the floor toward the ball
        Assert.Equal(-1f, floorLog.Contacts[0].Normal.Y, 1e-3f);
        Assert.Equal(0f, first.Point.Y, 0.05f);
        // A fall of 2.25 ends at about 6.6 units per second, so the reported velocity must be the
        // one before the bounce, not after it.
        Assert.True(first.RelativeVelocity.Y < -5f);       // the ball was falling onto the floor
    }

    // Counts over 4 s. A hop counts as a separate touch once the ball rises past the contact margin
    // (2 mm); rows sit clear of that edge, so each count is what the bounce heights give.
    [Theory]
    [InlineData(1f, 0.3f, 3)]      // hops of 6.8 cm and 6 mm
    [InlineData(2f, 0.3f, 3)]
    [InlineData(2f, 0.5f, 5)]
    [InlineData(1f, 1f, 5)]        // lossless: a landing every 0.78 s
    [InlineData(1f, 0f, 1)]        // lands and stays
    [InlineData(0.25f, 0.5f, 1)]   // placed on the floor: resting is one touch
    public void DroppedBall_EachBounceThatLeavesTheFloor_IsOneEntry(float height, float bounciness, int entries)
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        // Hop height shrinks by the square of the bounciness. From 2 with 0.5 the fall is 1.75 and
        // the hops 44, 11, 2.7, 0.7 and 0.17 cm; the last stays under the 2 mm margin, so there
        // are five entries.
        var log = Scenes.Ball("Ball", new Vector3(0, height, 0), bounciness: bounciness).Add<Recorder>();
        world.Steps(200);
        Assert.Equal(entries, log.CollisionsWith("Ground"));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    public void ThrownBomb_TouchesTheFloorThreeSeparateTimes_Within4Seconds(float bounciness)
    {
        using var world = Scenes.NewWorld();
        Scenes.StaticBox("Floor", new Vector3(0, -0.1f, 0), new Vector3(200, 0.2f, 200));
        var bomb = Scenes.Ball("Bomb", new Vector3(0, 1, 0), bounciness: bounciness);
        var log = bomb.Add<Recorder>();
        bomb.Get<Body>().AddForce(new Vector3(250, 0, 0));   // one step of throw: 5 m/s along the ground
        int third = -1;
        // Stops at the third touch or after 200 steps, which is 4 s; third stays -1 if it never
        // comes.
        for (int step = 0; step < 200 && third < 0; step++)
        {
            world.Steps(1);
            if (log.CollisionsWith("Ground") == 3) third = step;
        }
        Assert.True(third >= 0, $"{log.Contacts.Count} floor entries in 4 s");
        Assert.True(bomb.Transform.Position.X > 1f);   // it was thrown, not dropped
    }

    [Fact]
    public void RollingSphere_OnFloor_ReportsOneEntry()
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var ball = Scenes.Ball("Ball", new Vector3(-8, 0.25f, 0));
        var log = ball.Add<Recorder>();
        ball.Get<Body>().Velocity = new Vector3(6, 0, 0);
        world.Steps(120);
        // Without this a ball stuck at its start would also give one entry; the test needs it to
        // have rolled over a distance.
        Assert.True(ball.Transform.Position.X > -4f);
        Assert.Single(log.Contacts);
    }

    /// <summary>
    /// A touch on a child's collider is told to the child and to the object holding the body, once
    /// each.
    /// </summary>
    [Fact]
    public void ChildCollider_OfBody_ReportsToItsObjectAndTheBodyObject()
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var root = new SceneObject("Enemy");
        root.Transform.Position = new Vector3(0, 1, 0);
        root.Add<Body>();
        var rootLog = root.Add<Recorder>();
        var part = new SceneObject("Leg");
        part.Transform.SetParent(root.Transform, keepWorld: false);
        part.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // Half of 0.5 below a centre already 0.5 under the root puts the bottom 0.75 below it,
        // which is the height the root comes to rest at.
        part.Add<BoxShape>().size = new Vector3(0.5f);
        var partLog = part.Add<Recorder>();
        world.Steps(60);
        Assert.Single(rootLog.Contacts);
        Assert.Single(partLog.Contacts);
        Assert.Equal(0.75f, root.Transform.Position.Y, 0.02f);   // the leg's bottom rests on the floor
    }

    [Fact]
    public void DisabledCollider_ReportsNothingAndFallsThrough()
    {
        using var world = Scenes.NewWorld();
        var floor = Scenes.Floor();
        var floorLog = floor.Add<Recorder>();
        var ball = Scenes.Ball("Ball", new Vector3(0, 1, 0));
        var log = ball.Add<Recorder>();
        floor.Get<BoxShape>().Enabled = false;
        world.Steps(60);
        Assert.Empty(log.Contacts);
        Assert.Empty(floorLog.Contacts);
        // Proves the missing reports come from a missing floor and not from a ball that never
        // moved.
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void ObjectDestroyedInAPhysicsStepHook_IsReportedToNoOne()
    {
        using var world = Scenes.NewWorld();
        var floor = Scenes.Floor();
        var floorLog = floor.Add<Recorder>();
        // Already touching the floor, so its contact would be due in the first step, the same step
        // in which its hook destroys it.
        var doomed = Scenes.Ball("Doomed", new Vector3(0, 0.25f, 0));
        var doomedLog = doomed.Add<Recorder>();
        // The control: the floor must still hear of this one, so dropping the doomed ball's entry
        // does not silence the rest.
        var kept = Scenes.Ball("Kept", new Vector3(2, 0.25f, 0));
        doomed.Add<DestroyOwnerInPhysicsStep>();
        world.Steps(10);
        Assert.Empty(doomedLog.Contacts);
        Assert.Single(floorLog.Contacts);
        Assert.Same(kept.Get<SphereShape>(), floorLog.Contacts[0].Other);
    }

    [Fact]
    public void HandlerDestroyingAnObject_DropsItsEntriesQueuedInTheSameStep()
    {
        using var world = Scenes.NewWorld();
        var floor = Scenes.Floor();
        var floorLog = floor.Add<Recorder>();
        var a = Scenes.Ball("A", new Vector3(0, 0.25f, 0));
        var b = Scenes.Ball("B", new Vector3(2, 0.25f, 0));
        var logA = a.Add<Recorder>();
        var logB = b.Add<Recorder>();
        // Both land in the first step; the floor hears one of them first and destroys the other.
        floorLog.OnEntry = other => Scene.Destroy(other.Owner == a ? b : a);
        world.Steps(10);
        Assert.Single(floorLog.Contacts);
        // Which ball the floor hears first is not fixed, so the asserts work from the one it did
        // hear: that ball has its own entry, and the destroyed one has none.
        var heard = floorLog.Contacts[0].Other.Owner;
        Assert.Single(heard == a ? logA.Contacts : logB.Contacts);
        Assert.Empty(heard == a ? logB.Contacts : logA.Contacts);
    }

    [Fact]
    public void HandlerDestroyingTheOtherObjectAtOnce_StopsItsReports_AndItLeavesTheWorld()
    {
        using var world = Scenes.NewWorld();
        var floor = Scenes.Floor();
        var floorLog = floor.Add<Recorder>();
        var ball = Scenes.Ball("Ball", new Vector3(0, 0.3f, 0));
        var log = ball.Add<Recorder>();
        // Both sides try to destroy the other at once. Whichever handler runs first wins, and the
        // loser's own report must be dropped, so the two logs hold one entry together and just one
        // object survives.
        floorLog.OnEntry = other => Scene.DestroyNow(other.Owner);
        log.OnEntry = other => Scene.DestroyNow(other.Owner);
        world.Steps(60);
        Assert.Equal(1, floorLog.Contacts.Count + log.Contacts.Count);
        Assert.True(floor.IsDestroyed ^ ball.IsDestroyed);
        if (ball.IsAlive()) Assert.True(ball.Transform.Position.Y < 0f);   // the floor is gone from the world
    }

    [Fact]
    public void DeactivatedObject_LeavesTheWorld_AndReturnsWhenActivated()
    {
        using var world = Scenes.NewWorld();
        var floor = Scenes.Floor();
        var ball = Scenes.Ball("Ball", new Vector3(0, 0.25f, 0));
        var log = ball.Add<Recorder>();
        world.Steps(10);
        Assert.Single(log.Contacts);
        floor.SetActive(false);
        // The ray comes down at x 5, z 5, far from the ball, so it can only hit the floor. No step
        // runs between switching and asking: queries see the change at once.
        Assert.False(Physics.Raycast(new Ray(new Vector3(5, 5, 5), -Vector3.UnitY), 100f, LayerMask.All, out _));
        floor.SetActive(true);
        Assert.True(Physics.Raycast(new Ray(new Vector3(5, 5, 5), -Vector3.UnitY), 100f, LayerMask.All, out _));
    }

    [Fact]
    public void LayerPairSwitchedOff_NeverTouches_AndReportsNothing()
    {
        using var world = Scenes.NewWorld();
        // A layer's number is its place in the name list, so Ground is 1 and Item is 2; the second
        // list names the pairs that do not touch.
        world.PhysicsLayers = new Layers(["Default", "Ground", "Item"], [("Item", "Ground")]);
        var floor = Scenes.Floor();
        floor.Layer = 1;
        var floorLog = floor.Add<Recorder>();
        var item = Scenes.Ball("Item", new Vector3(0, 1, 0));
        item.Layer = 2;
        var itemLog = item.Add<Recorder>();
        // Left on the default layer as a control: it must land, which shows that the floor is
        // solid for the other pairs.
        var other = Scenes.Ball("Other", new Vector3(3, 1, 0));
        world.Steps(60);
        Assert.Empty(itemLog.Contacts);
        Assert.Single(floorLog.Contacts);                   // only the ball on the default layer
        Assert.Same(other.Get<SphereShape>(), floorLog.Contacts[0].Other);
        Assert.True(item.Transform.Position.Y < -1f);
    }

    /// <summary>
    /// At 60 units per second a ball covers 1.2 in a step, more than its own width of 0.5 and
    /// enough to jump a thin floor between two steps. The heights differ so that the floor is met
    /// at different points within a step: from 1.0 in the first step, from 4.9 in the fourth.
    /// </summary>
    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.37f)]
    [InlineData(2.11f)]
    [InlineData(3.05f)]
    [InlineData(4.9f)]
    public void FastSphere_At60UnitsPerSecond_IsStoppedByThinFloor(float startHeight)
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor(0.2f);
        var ball = Scenes.Ball("Ball", new Vector3(0, startHeight, 0));
        ball.Get<Body>().Velocity = new Vector3(0, -60, 0);
        var log = ball.Add<Recorder>();
        world.Steps(30);
        // Resting height is 0.25, so 0.2 allows for a little sinking in but not for a ball inside
        // or under the floor.
        Assert.True(ball.Transform.Position.Y > 0.2f, $"ball ended at {ball.Transform.Position.Y}");
        Assert.Single(log.Contacts);
    }

    [Fact]
    public void FastSphere_At60UnitsPerSecond_IsStoppedByThinWall()
    {
        using var world = Scenes.NewWorld();
        Scenes.StaticBox("Wall", new Vector3(5, 2, 0), new Vector3(0.2f, 4, 4), "Wall");
        var ball = Scenes.Ball("Ball", new Vector3(0, 2, 0));
        var body = ball.Get<Body>();
        // With no gravity the ball flies level and can meet nothing but the wall.
        body.useGravity = false;
        body.Velocity = new Vector3(60, 0, 0);
        var log = ball.Add<Recorder>();
        world.Steps(30);
        Assert.True(ball.Transform.Position.X < 5f, $"ball ended at {ball.Transform.Position.X}");
        Assert.Single(log.Contacts);
    }

    // Without gravity or damping the only error is the step's float arithmetic: within 1 % of the
    // impact speed. Fast rows run under continuous collision, where the rebound used to be lost.
    [Theory]
    [InlineData(6f, 0.25f, 0.6f, false)]
    [InlineData(11f, 0.25f, 0.6f, false)]
    [InlineData(15f, 0.25f, 0.6f, false)]
    [InlineData(20f, 0.25f, 0.6f, false)]
    [InlineData(60f, 0.25f, 0.6f, false)]
    [InlineData(15f, 0.1f, 0.3f, false)]
    [InlineData(20f, 0.1f, 0.9f, false)]
    [InlineData(30f, 0.5f, 0.9f, false)]
    [InlineData(60f, 0.1f, 0.3f, false)]
    [InlineData(20f, 0.25f, 0.6f, true)]
    [InlineData(60f, 0.1f, 0.9f, true)]
    public void FastSphere_ReboundsAtItsBounciness_AndNeverPassesThrough(float speed, float radius, float bounciness, bool wall)
    {
        using var world = Scenes.NewWorld();
        if (wall) Scenes.StaticBox("Wall", new Vector3(5, 2, 0), new Vector3(0.2f, 4, 4), "Wall");
        else Scenes.Floor(0.2f);
        var direction = wall ? Vector3.UnitX : -Vector3.UnitY;
        // Setting the start back by the radius keeps the gap the same for all sizes: 1.27 to the
        // wall's near face at 4.9, or 1.37 to the floor. At 60 units per second the floor is then
        // met during the second step, not at its edge.
        var ball = Scenes.Ball("Ball", wall ? new Vector3(3.63f - radius, 2, 0) : new Vector3(0, 1.37f + radius, 0), radius, bounciness);
        var body = ball.Get<Body>();
        body.useGravity = false;
        body.Velocity = direction * speed;
        var log = ball.Add<Recorder>();
        world.Steps(40);
        // Speed along the first direction, as a share of the impact speed: a ball arriving at 20
        // with bounciness 0.6 must leave at 12 the other way, giving -0.6.
        Assert.Equal(-bounciness, Vector3.Dot(body.Velocity, direction) / speed, 0.01f);
        Assert.Single(log.Contacts);
        var p = ball.Transform.Position;
        // The centre must stay on the near side of the surface; the rebound speed alone would not
        // show where the ball is.
        Assert.True(wall ? p.X < 4.9f : p.Y > 0f, $"ball ended at {p}");
    }

    [Fact]
    public void BodyCreatedInAHandler_JoinsForTheNextStep()
    {
        using var world = Scenes.NewWorld();
        var floor = Scenes.Floor();
        var ball = Scenes.Ball("Ball", new Vector3(0, 0.26f, 0));
        SceneObject? spawned = null;
        // The null-coalescing assignment makes one ball only, even if the first one lands again.
        ball.Add<Recorder>().OnEntry = _ => spawned ??= Scenes.Ball("Spawned", new Vector3(3, 0.26f, 0));
        world.Steps(5);
        Assert.NotNull(spawned);
        // The ray goes down where only the new ball stands above the floor, so hitting its
        // collider shows that it has joined the world.
        Assert.True(Physics.Raycast(new Ray(new Vector3(3, 5, 0), -Vector3.UnitY), 10f, LayerMask.All, out var hit));
        Assert.Same(spawned.Get<SphereShape>(), hit.Collider);
        var log = spawned.Add<Recorder>();
        world.Steps(10);
        Assert.Single(log.Contacts);
        // It has to fall the last centimetre and rest at its radius, so it is simulated like a
        // ball made between steps.
        Assert.Equal(0.25f, spawned.Transform.Position.Y, 0.02f);
    }

    /// <summary>
    /// Destroys its object from inside the physics step, before that step's contacts are handed
    /// out; this is the timing the test above relies on.
    /// </summary>
    sealed class DestroyOwnerInPhysicsStep : Component
    {
        protected internal override void OnPhysicsStep() => Scene.Destroy(Owner);
    }
}

public class SlowTouchTests
{
    /// <summary>A standing character as the game's templates make one: an upright capsule of mass 5, turning locked.</summary>
    static SceneObject Character(string name, float x)
    {
        var o = new SceneObject(name) { Tag = "Enemy" };
        o.Transform.Position = new Vector3(x, 1.08f, 0f);
        var body = o.Add<Body>();
        body.mass = 5f;
        body.LockRotationX = body.LockRotationY = body.LockRotationZ = true;
        var capsule = o.Add<CapsuleShape>();
        capsule.radius = 0.45f;
        capsule.height = 1.9f;
        return o;
    }

    /// <summary>
    /// Two standing characters (upright capsules, turning locked) found overlapping as their contact begins, one
    /// drifting into the other at a speed too slow to time: the straight-line estimate of when they met overflowed
    /// to infinity, and infinity times no pull of gravity put NaN into both bodies, which crashed the next step.
    /// </summary>
    [Theory]
    [InlineData(1.1e-44f)]
    [InlineData(1e-40f)]
    [InlineData(1e-30f)]
    [InlineData(1e-9f)]
    public void Characters_MeetingAlreadyOverlapped_AtAnAlmostZeroApproach_StayFiniteAndInPlace(float speed)
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        // 0.006 into each other, as two enemies walking at one spawn point were found.
        var a = Character("A", -0.447f);
        var b = Character("B", 0.447f);
        for (int step = 0; step < 10; step++)
        {
            // Each walks every step, as an enemy's physics step sets its velocity: A barely toward B, level.
            a.Get<Body>().Velocity = new Vector3(speed, 0f, 0f);
            b.Get<Body>().Velocity = Vector3.Zero;
            world.Steps(1);
            foreach (var o in new[] { a, b })
            {
                var p = o.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{o.Name} at {p} after step {step}");
            }
        }
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) < 1.5f, $"pushed apart to {a.Transform.Position} and {b.Transform.Position}");
    }

    /// <summary>
    /// A character pressed into a wall that leans a hair off upright, found overlapping it at a slow approach:
    /// the estimate of when they met reached seconds back, and its rebound and pull of gravity over that span
    /// flung the character hundreds of units through the arena in one step (a player walking along a quay on
    /// level 7, whose game then never ended).
    /// </summary>
    [Theory]
    [InlineData(1e-3f, 0.5f)]
    [InlineData(1e-4f, 0.05f)]
    public void Character_PressedSlowlyIntoALeaningWall_StaysWhereItIs(float speed, float leanDegrees)
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var wall = Scenes.StaticBox("Wall", new Vector3(0.3f, 1f, 0f), new Vector3(0.6f, 2f, 4f), tag: "Wall");
        wall.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, leanDegrees * MathF.PI / 180f);
        var character = Character("Character", -0.444f);   // 0.006 into the wall
        var start = character.Transform.Position;
        var body = character.Get<Body>();
        for (int step = 0; step < 20; step++)
        {
            body.Velocity = new Vector3(speed, 0f, 0f);
            world.Steps(1);
            Assert.True(Vector3.Distance(character.Transform.Position, start) < 0.1f, $"at {character.Transform.Position} after step {step}");
        }
    }
}
