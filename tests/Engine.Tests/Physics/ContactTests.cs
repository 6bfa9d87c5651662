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
        world.Steps(150);   // 3 s: three landings
        Assert.Equal(3, log.CollisionsWith("Ground"));
        Assert.Equal(3, floorLog.Contacts.Count);
        Assert.All(floorLog.Contacts, c => Assert.Same(ball.Get<SphereShape>(), c.Other));
        var first = log.Contacts[0];
        Assert.Equal(1f, first.Normal.Y, 1e-3f);             // from the floor toward the ball
        Assert.Equal(-1f, floorLog.Contacts[0].Normal.Y, 1e-3f);
        Assert.Equal(0f, first.Point.Y, 0.05f);
        Assert.True(first.RelativeVelocity.Y < -5f);       // the ball was falling onto the floor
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
        Assert.True(ball.Transform.Position.X > -4f);
        Assert.Single(log.Contacts);
    }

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
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void ObjectDestroyedInAPhysicsStepHook_IsReportedToNoOne()
    {
        using var world = Scenes.NewWorld();
        var floor = Scenes.Floor();
        var floorLog = floor.Add<Recorder>();
        var doomed = Scenes.Ball("Doomed", new Vector3(0, 0.25f, 0));
        var doomedLog = doomed.Add<Recorder>();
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
        Assert.False(Physics.Raycast(new Ray(new Vector3(5, 5, 5), -Vector3.UnitY), 100f, LayerMask.All, out _));
        floor.SetActive(true);
        Assert.True(Physics.Raycast(new Ray(new Vector3(5, 5, 5), -Vector3.UnitY), 100f, LayerMask.All, out _));
    }

    [Fact]
    public void LayerPairSwitchedOff_NeverTouches_AndReportsNothing()
    {
        using var world = Scenes.NewWorld();
        world.PhysicsLayers = new Layers(["Default", "Ground", "Item"], [("Item", "Ground")]);
        var floor = Scenes.Floor();
        floor.Layer = 1;
        var floorLog = floor.Add<Recorder>();
        var item = Scenes.Ball("Item", new Vector3(0, 1, 0));
        item.Layer = 2;
        var itemLog = item.Add<Recorder>();
        var other = Scenes.Ball("Other", new Vector3(3, 1, 0));
        world.Steps(60);
        Assert.Empty(itemLog.Contacts);
        Assert.Single(floorLog.Contacts);                   // only the ball on the default layer
        Assert.Same(other.Get<SphereShape>(), floorLog.Contacts[0].Other);
        Assert.True(item.Transform.Position.Y < -1f);
    }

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
        body.useGravity = false;
        body.Velocity = new Vector3(60, 0, 0);
        var log = ball.Add<Recorder>();
        world.Steps(30);
        Assert.True(ball.Transform.Position.X < 5f, $"ball ended at {ball.Transform.Position.X}");
        Assert.Single(log.Contacts);
    }

    [Fact]
    public void BodyCreatedInAHandler_JoinsForTheNextStep()
    {
        using var world = Scenes.NewWorld();
        var floor = Scenes.Floor();
        var ball = Scenes.Ball("Ball", new Vector3(0, 0.26f, 0));
        SceneObject? spawned = null;
        ball.Add<Recorder>().OnEntry = _ => spawned ??= Scenes.Ball("Spawned", new Vector3(3, 0.26f, 0));
        world.Steps(5);
        Assert.NotNull(spawned);
        Assert.True(Physics.Raycast(new Ray(new Vector3(3, 5, 0), -Vector3.UnitY), 10f, LayerMask.All, out var hit));
        Assert.Same(spawned.Get<SphereShape>(), hit.Collider);
        var log = spawned.Add<Recorder>();
        world.Steps(10);
        Assert.Single(log.Contacts);
        Assert.Equal(0.25f, spawned.Transform.Position.Y, 0.02f);
    }

    sealed class DestroyOwnerInPhysicsStep : Component
    {
        protected internal override void OnPhysicsStep() => Scene.Destroy(Owner);
    }
}
