/*
 * Checks when trigger colliders report entries, to whom, and that they never push or weigh
 * anything. Most tests place a Zone, a trigger sphere without a body, next to a box, ball or
 * second zone, run some steps and count what the Recorders logged. Others switch a collider's
 * trigger flag, layer, active state or scale and check that the physics world follows. The last
 * tests scale colliders to sizes that cannot be simulated and use HitBy to see whether a ray still
 * finds them.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests;

public class TriggerTests
{
    static SceneObject Zone(Vector3 position, float radius = 0.5f)
    {
        var zone = new SceneObject("Zone");
        zone.Transform.Position = position;
        var sphere = zone.Add<SphereShape>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        return zone;
    }

    /// <summary>
    /// The box sleeps and the zone has no body, so only the zone's growing scale can bring about
    /// the overlap. Both sides must still hear of it, once each.
    /// </summary>
    [Fact]
    public void GrowingTrigger_CatchesSleepingBox_OnceOnBothSides()
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var crate = Scenes.Crate("Crate", new Vector3(2, 0.5f, 0));
        var crateLog = crate.Add<Recorder>();
        world.Steps(150);                                   // the box settles and sleeps
        Assert.False(crate.Get<Body>().host!.Rigid.IsActive);
        // The zone reaches x = 0.5 and the crate's near face is at x = 1.5, so they start a full
        // unit apart.
        var zone = Zone(new Vector3(0, 0.5f, 0));
        var zoneLog = zone.Add<Recorder>();
        world.Steps(5);
        Assert.DoesNotContain(zoneLog.Triggers, c => c.Owner == crate);
        // At scale 4 the radius grows from 0.5 to 2, which takes the zone past the crate's face at
        // 1.5. The 60 steps that follow also cover time after the growth ends, when a repeated
        // entry would show.
        Tween.Scale(zone.Transform, Vector3.One * 4f, 0.2f);
        world.Steps(60);
        Assert.Single(zoneLog.Triggers, c => c.Owner == crate);
        Assert.Single(crateLog.Triggers);
        Assert.Same(zone.Get<SphereShape>(), crateLog.Triggers[0]);
        Assert.Equal(2f, crate.Transform.Position.X, 0.01f);   // a trigger never pushes
    }

    /// <summary>
    /// The crate overlaps the zone from the start and then falls asleep inside it. Falling asleep
    /// must not count as leaving, or a second entry would be logged.
    /// </summary>
    [Fact]
    public void Trigger_WithSleeperInside_ReportsNoFalseReentry()
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var zone = Zone(new Vector3(0, 0.5f, 0), 2f);
        var zoneLog = zone.Add<Recorder>();
        var crate = Scenes.Crate("Crate", new Vector3(0, 0.5f, 0));
        world.Steps(300);                                   // long past falling asleep
        Assert.False(crate.Get<Body>().host!.Rigid.IsActive);
        Assert.Single(zoneLog.Triggers, c => c.Owner == crate);
    }

    [Fact]
    public void Ball_FallsThroughTrigger_ReportingOneEntry()
    {
        using var world = Scenes.NewWorld();
        var zone = Zone(new Vector3(0, 2, 0), 1f);
        var zoneLog = zone.Add<Recorder>();
        var ball = Scenes.Ball("Ball", new Vector3(0, 4, 0));
        var ballLog = ball.Add<Recorder>();
        world.Steps(60);
        // The zone spans y from 1 to 3 and there is no floor, so a ball below 0 has passed right
        // through and out of it.
        Assert.True(ball.Transform.Position.Y < 0f);
        Assert.Single(zoneLog.Triggers);
        Assert.Single(ballLog.Triggers);
        // The trigger is the only other object, so an entry here would mean it was treated as
        // solid.
        Assert.Empty(ballLog.Contacts);
    }

    // A pooled item or bomb switched off and on again in place is a new overlap each time.
    [Theory]
    [InlineData(false)]   // a solid box
    [InlineData(true)]    // a younger trigger, tracked by the older zone
    public void ColliderInsideATrigger_SwitchedOffAndOnBetweenSteps_EntersAgain(bool otherIsTrigger)
    {
        using var world = Scenes.NewWorld();
        var zone = Zone(Vector3.Zero, 2f);
        var zoneLog = zone.Add<Recorder>();
        var other = otherIsTrigger ? Zone(new Vector3(0.5f, 0, 0)) : Scenes.StaticBox("Box", new Vector3(0.5f, 0, 0), Vector3.One);
        world.Steps(5);
        Assert.Single(zoneLog.Triggers);

        // Off and on again with no step between, so the shapes overlap before and after. Comparing
        // overlaps from step to step would show no change, yet a second entry is expected.
        other.SetActive(false);
        other.SetActive(true);
        world.Steps(5);

        Assert.Equal(2, zoneLog.Triggers.Count);
    }

    /// <summary>
    /// The centres are 0.5 apart and the radii add up to 1, so the zones overlap from the first
    /// step. Ten steps must still give each side one entry.
    /// </summary>
    [Fact]
    public void TwoTriggers_Overlapping_ReportOncePerSide()
    {
        using var world = Scenes.NewWorld();
        var a = Zone(Vector3.Zero);
        var b = Zone(new Vector3(0.5f, 0, 0));
        var logA = a.Add<Recorder>();
        var logB = b.Add<Recorder>();
        world.Steps(10);
        Assert.Single(logA.Triggers);
        Assert.Single(logB.Triggers);
        Assert.Same(b.Get<SphereShape>(), logA.Triggers[0]);
    }

    /// <summary>
    /// The trigger sits on a child without a body of its own, while the Recorder is on the player
    /// that has the body. Entries must arrive at the body's object.
    /// </summary>
    [Fact]
    public void TriggerOnBody_CarriedOntoItem_ReportsToTheBodyObject()
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var item = Zone(new Vector3(3, 0.5f, 0));
        item.Tag = "Item";
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(0, 1, 0);
        var body = player.Add<Body>();
        // Keeps the capsule upright, so the trigger is carried level towards the item instead of
        // tumbling.
        body.LockRotationX = body.LockRotationZ = true;
        player.Add<CapsuleShape>();
        var sense = new SceneObject("Sense");
        sense.Transform.SetParent(player.Transform, keepWorld: false);
        var trigger = sense.Add<SphereShape>();
        trigger.isTrigger = true;
        var log = player.Add<Recorder>();
        world.Steps(10);
        body.Velocity = new Vector3(10, 0, 0);
        world.Steps(30);
        Assert.Contains(log.Triggers, c => c.Owner == item);
        Assert.DoesNotContain(log.Triggers, c => c.Owner == player);   // not with its own body's shapes
    }

    /// <summary>
    /// Drops a crate in a world of its own and returns its state in mid-tumble; the two variants
    /// differ only in the trigger.
    /// </summary>
    static (Vector3 position, Quaternion rotation, Vector3 spin) TiltedCrateDrop(bool withTrigger)
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var crate = Scenes.Crate("Crate", new Vector3(0, 1.5f, 0));
        crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        if (withTrigger)
        {
            var sense = new SceneObject("Sense");
            sense.Transform.SetParent(crate.Transform, keepWorld: false);
            var trigger = sense.Add<SphereShape>();
            // Much larger than the crate and set off to one side: if it counted towards mass, it
            // would shift the centre of mass and change the tumble visibly.
            trigger.radius = 3f;
            trigger.center = new Vector3(2, 0, 0);
            trigger.isTrigger = true;
        }
        world.Steps(25);   // lands on an edge and tips over: the tumble follows mass and inertia
        var body = crate.Get<Body>();
        return (crate.Transform.Position, crate.Transform.Rotation, body.AngularVelocity);
    }

    [Fact]
    public void TriggerOnBody_AddsNoMassOrInertia_BodyMovesAsWithout()
    {
        var plain = TiltedCrateDrop(withTrigger: false);
        var sensed = TiltedCrateDrop(withTrigger: true);
        Assert.True(plain.spin.Length() > 0.5f);   // the crate did tumble
        Assert.Equal(plain.position.X, sensed.position.X, 1e-4f);
        Assert.Equal(plain.position.Y, sensed.position.Y, 1e-4f);
        Assert.Equal(plain.rotation.Z, sensed.rotation.Z, 1e-4f);
        Assert.Equal(plain.spin.Z, sensed.spin.Z, 1e-3f);
    }

    /// <summary>
    /// The body's only shape is a trigger, which adds no mass, so the mass set on the body must be
    /// what a force acts against.
    /// </summary>
    [Fact]
    public void BodyWithOnlyATrigger_TakesItsMassFromTheBody()
    {
        using var world = Scenes.NewWorld();
        var o = new SceneObject("Sense");
        var body = o.Add<Body>();
        body.mass = 4f;
        body.useGravity = false;
        o.Add<SphereShape>().isTrigger = true;
        world.Steps(1);
        body.AddForce(new Vector3(8, 0, 0));
        world.Steps(1);
        // Speed gained is force × time / mass: 8 × FixedStep / 4, or 2 × FixedStep, with gravity
        // off so nothing else adds to it.
        Assert.Equal(8f * Clock.FixedStep / 4f, body.Velocity.X, 1e-5f);
    }

    [Fact]
    public void TriggerPairLayerSwitchedOff_ReportsNothing()
    {
        using var world = Scenes.NewWorld();
        // The second argument lists the pairs that ignore each other. Layer numbers are list
        // indices, so Zone is 1 and Ghost is 2.
        world.PhysicsLayers = new Layers(["Default", "Zone", "Ghost"], [("Zone", "Ghost")]);
        var zone = Zone(Vector3.Zero, 2f);
        zone.Layer = 1;
        var log = zone.Add<Recorder>();
        var ghost = Zone(new Vector3(0.5f, 0, 0));
        ghost.Layer = 2;
        var ghostLog = ghost.Add<Recorder>();
        // Stays on layer 0 and overlaps the zone, which proves that the zone does report when the
        // layers allow it.
        var seen = Zone(new Vector3(1, 0, 0));
        world.Steps(5);
        Assert.Single(log.Triggers);
        Assert.Same(seen.Get<SphereShape>(), log.Triggers[0]);
        // The ghost also overlaps the zone named seen, so its log need not be empty; only the
        // switched-off partner must be missing.
        Assert.DoesNotContain(zone.Get<SphereShape>(), ghostLog.Triggers);
    }

    [Theory]
    [InlineData(true, 0.25f)]   // the foot turned trigger: the ball sinks onto the floor
    [InlineData(false, 2f)]     // the foot turned solid again: it stands on it
    public void BodyColliderTriggerFlagSwitched_PushesOnlyWhileSolid(bool endsAsTrigger, float restingHeight)
    {
        using var world = Scenes.NewWorld();
        Scenes.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Scenes.Ball("Ball", new Vector3(0, 2.2f, 0));
        ball.Get<Body>().LockRotationX = ball.Get<Body>().LockRotationZ = true;
        var foot = new SceneObject("Foot");
        foot.Transform.SetParent(ball.Transform, keepWorld: false);
        var box = foot.Add<BoxShape>();
        // The box's underside lies 2 below the ball's centre, so a solid foot holds the ball at y
        // = 2. Without it the ball comes down to its own radius, 0.25.
        box.center = new Vector3(0, -1.5f, 0);
        world.Steps(50);
        Assert.Equal(2f, ball.Transform.Position.Y, 0.1f);
        box.isTrigger = true;
        world.Steps(50);
        // One case leaves the flag as it is, the other makes the foot solid again after it has
        // spent 50 steps as a trigger.
        box.isTrigger = endsAsTrigger;
        // Lifts the ball so that the foot's underside is 0.2 above the floor. A foot turned solid
        // while sunk in the floor would start from a deep overlap instead.
        ball.Transform.Position = new Vector3(0, 2.2f, 0);
        world.Steps(100);
        Assert.Equal(restingHeight, ball.Transform.Position.Y, 0.1f);
    }

    /// <summary>
    /// The same layer rule with solid balls in place of trigger zones: here a trigger meets a
    /// body's collider.
    /// </summary>
    [Fact]
    public void TriggerLayerPairSwitchedOff_ReportsNothing()
    {
        using var world = Scenes.NewWorld();
        world.PhysicsLayers = new Layers(["Default", "Zone", "Ghost"], [("Zone", "Ghost")]);
        var zone = Zone(Vector3.Zero, 2f);
        zone.Layer = 1;
        var log = zone.Add<Recorder>();
        var ghost = Scenes.Ball("Ghost", Vector3.Zero);
        ghost.Layer = 2;
        // Without gravity both balls stay inside the zone for all five steps. They are 1 apart
        // with radii of 0.25, so they do not touch each other.
        ghost.Get<Body>().useGravity = false;
        var seen = Scenes.Ball("Seen", new Vector3(1, 0, 0));
        seen.Get<Body>().useGravity = false;
        world.Steps(5);
        Assert.Single(log.Triggers);
        Assert.Same(seen.Get<SphereShape>(), log.Triggers[0]);
    }

    [Fact]
    public void ZeroScaledCollider_LeavesTheWorld_UntilScaledAgain()
    {
        using var world = Scenes.NewWorld();
        var floor = Scenes.Floor();
        var down = new Ray(new Vector3(0, 5, 0), -Vector3.UnitY);
        Assert.True(Physics.Raycast(down, 10f, LayerMask.All, out _));
        // A height scale of 0 leaves the box without volume. The ray is cast before any step, so
        // the collider has to be gone at once.
        floor.Transform.LocalScale = new Vector3(1, 0, 1);
        Assert.False(Physics.Raycast(down, 10f, LayerMask.All, out _));
        world.Steps(2);
        // Half of the 20 wide floor reaches from x = -5 to 5, so the ray at x = 0 hits and the one
        // at x = 6 misses.
        floor.Transform.LocalScale = new Vector3(0.5f, 1, 0.5f);
        Assert.True(Physics.Raycast(down, 10f, LayerMask.All, out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(6, 5, 0), -Vector3.UnitY), 10f, LayerMask.All, out _));   // now 10 wide
    }

    [Fact]
    public void ColliderScaledBeyondWhatThePhysicsTakes_LeavesTheWorldWithOneErrorAndComesBackWhenSmaller()
    {
        // This test reads the log, so it builds its world itself; Scenes.NewWorld sets up no
        // sinks.
        var log = new LogCapture();
        using var world = new World(new WorldSettings { Seed = 1, LogSinks = [log] });
        Scenes.Floor();
        var ball = Scenes.Ball("Ball", new Vector3(0, 1, 0));
        var down = new Ray(new Vector3(0, 5, 0), -Vector3.UnitY);
        Assert.Equal("Ball", HitBy(down));

        ball.Transform.LocalScale = new Vector3(1e12f);
        world.Steps(3);

        Assert.Equal("Floor", HitBy(down));
        // Three steps ran with the oversized ball, so a single error shows that it is not repeated
        // on each step. The message has to name the object.
        Assert.Contains("Ball", Assert.Single(log.At(LogLevel.Error)));
        // Puts the ball back under the ray, wherever the steps have taken it. Restoring the scale
        // must then bring the collider back without another step.
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.Transform.LocalScale = Vector3.One;
        Assert.Equal("Ball", HitBy(down));
    }

    /// <summary>
    /// The scale is tiny but not zero, so the size still has to be recognised as too small. The
    /// steps must run without an exception, and the ray must pass to the floor.
    /// </summary>
    [Fact]
    public void BodyScaledBelowWhatThePhysicsTakes_LeavesTheWorldInsteadOfThrowingAndComesBackWhenLarger()
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var ball = Scenes.Ball("Ball", new Vector3(0, 1, 0));
        var down = new Ray(new Vector3(0, 5, 0), -Vector3.UnitY);

        ball.Transform.LocalScale = new Vector3(1e-30f);
        world.Steps(3);

        Assert.Equal("Floor", HitBy(down));
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.Transform.LocalScale = Vector3.One;
        Assert.Equal("Ball", HitBy(down));
    }

    /// <summary>
    /// Name of the nearest solid object within 10 units, or null when the ray meets nothing.
    /// </summary>
    static string? HitBy(Ray ray) => Physics.Raycast(ray, 10f, LayerMask.All, out var hit) ? hit.Collider.Owner.Name : null;
}
