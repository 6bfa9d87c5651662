/*
 * Checks which collider a ray reports, at what distance, and which arguments it rejects. Each test
 * builds boxes at known places, so the expected distance follows from the ray's start and the box
 * face it meets. Two of the tests cast without any physics step after the last change to the
 * scene, so the query itself has to see the current state.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests;

public class RaycastTests
{
    [Fact]
    public void Raycast_ReportsNearestNonTriggerColliderOnTheMask()
    {
        using var world = Scenes.NewWorld();
        // A layer's number is its index in this list, so Ground is 1 and Enemy is 2 in the
        // assignments below.
        world.PhysicsLayers = new Layers(["Default", "Ground", "Enemy"], []);
        var floor = Scenes.Floor();
        floor.Layer = 1;
        var enemy = Scenes.StaticBox("Enemy", new Vector3(0, 1, 0), Vector3.One, "Enemy");
        enemy.Layer = 2;
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0, 3, 0);
        var trigger = zone.Add<SphereShape>();
        trigger.isTrigger = true;
        var ray = new Ray(new Vector3(0, 10, 0), new Vector3(0, -2, 0));   // any length of direction

        Assert.True(Physics.Raycast(ray, float.PositiveInfinity, world.PhysicsLayers.Mask("Ground"), out var ground));
        Assert.Same(floor.Get<BoxShape>(), ground.Collider);
        // From y = 10 to the floor's top at y = 0 is 10, although the direction has length 2:
        // distance is in world units, not multiples of the direction.
        Assert.Equal(10f, ground.Distance, 1e-3f);
        Assert.Equal(Vector3.Zero, ground.Point, new ToleranceComparer(1e-3f));
        Assert.Equal(Vector3.UnitY, ground.Normal, new ToleranceComparer(1e-3f));

        Assert.True(Physics.Raycast(ray, float.PositiveInfinity, LayerMask.All, out var first));
        Assert.Same(enemy.Get<BoxShape>(), first.Collider);          // the trigger above it is skipped
        // The enemy box is centred at y = 1 with height 1, so its top is at 1.5 and 10 - 1.5 =
        // 8.5.
        Assert.Equal(8.5f, first.Distance, 1e-3f);

        // A range of 9.9 ends just short of the floor at 10, and a mask without layers can match
        // nothing.
        Assert.False(Physics.Raycast(ray, 9.9f, world.PhysicsLayers.Mask("Ground"), out _));
        Assert.False(Physics.Raycast(ray, float.PositiveInfinity, new LayerMask(0), out _));
    }

    [Fact]
    public void Raycast_BadArguments_FailClearly()
    {
        using var world = Scenes.NewWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), float.NaN, LayerMask.All, out _));
        Assert.Throws<ArgumentException>(() => Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), 1f, LayerMask.All, out _));
    }

    [Fact]
    public void Raycast_SeesMovedStaticCollider_AtOnce()
    {
        using var world = Scenes.NewWorld();
        var wall = Scenes.StaticBox("Wall", new Vector3(5, 0, 0), Vector3.One, "Wall");
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);
        world.Steps(1);
        // No step follows the move. The near face is now at 8 - 0.5 = 7.5; a stale position would
        // give 4.5.
        wall.Transform.Position = new Vector3(8, 0, 0);
        Assert.True(Physics.Raycast(ray, 100f, LayerMask.All, out var hit));
        Assert.Equal(7.5f, hit.Distance, 1e-3f);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
