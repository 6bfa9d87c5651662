/*
 * Tests how a Body answers forces, written velocities and transform writes, and how a collider
 * finds the body it belongs to. Most tests make a world, change a body between fixed steps of 0.02
 * s, and compare with values worked out by hand. Writes made before a step are taken up by that
 * step, while queries and Collider.Body answer at once. VelocityDriver writes its velocity from
 * the physics hook, as a character controller would.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests;

public class BodyTests
{
    [Theory]
    [InlineData(10f, 2f, 1)]
    [InlineData(250f, 1f, 1)]
    [InlineData(250f, 0.5f, 1)]
    [InlineData(-100f, 4f, 3)]
    [InlineData(1f, 0.01f, 5)]
    public void AddForce_EachStep_ChangesVelocityByForceTimesStepOverMassInThatStep(float force, float mass, int steps)
    {
        using var world = Scenes.NewWorld();
        var o = new SceneObject("Ball");
        var body = o.Add<Body>();
        body.mass = mass;
        body.useGravity = false;
        body.angularDamping = 0f;
        o.Add<SphereShape>();
        for (int i = 1; i <= steps; i++)
        {
            body.AddForce(new Vector3(force, 0, 0));   // the first one before the body's first step
            world.Steps(1);
            // A force adds force * step / mass per step: 250 on a mass of 0.5 gives 250 * 0.02 /
            // 0.5 = 10 after one step.
            Assert.Equal(force * Clock.FixedStep * i / mass, body.Velocity.X, 1e-4f);
        }
        // Steps without a new AddForce must leave the speed alone: a force lasts for one step and
        // is not kept.
        world.Steps(3);
        Assert.Equal(force * Clock.FixedStep * steps / mass, body.Velocity.X, 1e-4f);
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Fact]
    public void AddForce_OnKinematicBody_IsIgnored()
    {
        using var world = Scenes.NewWorld();
        var o = Scenes.Ball("Ball", new Vector3(0, 5, 0));
        var body = o.Get<Body>();
        body.isKinematic = true;
        body.AddForce(new Vector3(100, 0, 0));
        world.Steps(5);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Exact equality, as gravity must not move a kinematic body either.
        Assert.Equal(new Vector3(0, 5, 0), o.Transform.Position);
    }

    [Fact]
    public void Velocity_WrittenEveryStep_MovesBodyAtThatSpeed()
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var o = new SceneObject("Runner");
        o.Transform.Position = new Vector3(0, 1, 0);
        var body = o.Add<Body>();
        // Floor friction would tip the capsule over as it is driven along; the locks keep it
        // upright, and the last assert measures that as the y of its up axis.
        body.LockRotationX = body.LockRotationZ = true;
        o.Add<CapsuleShape>();
        var driver = o.Add<VelocityDriver>();
        driver.Velocity = new Vector3(3, 0, 0);
        world.Steps(50);
        Assert.InRange(o.Transform.Position.X, 2.7f, 3.01f);   // 3 u/s for 1 s, less what floor friction takes within each step
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, o.Transform.Rotation).Y, 1e-4f);
    }

    [Fact]
    public void TransformWrite_TeleportsBody_KeepingVelocity()
    {
        using var world = Scenes.NewWorld();
        var o = Scenes.Ball("Ball", new Vector3(0, 5, 0));
        var body = o.Get<Body>();
        body.useGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        world.Steps(10);
        o.Transform.Position = new Vector3(100, 5, 0);
        // No step has run since the write, so the ray must already meet the ball at its new place.
        Assert.True(Physics.Raycast(new Ray(new Vector3(100, 10, 0), -Vector3.UnitY), float.PositiveInfinity, LayerMask.All, out var hit));
        Assert.Same(o.Get<SphereShape>(), hit.Collider);
        world.Steps(1);
        // The teleport keeps the speed of 1, so one step adds 0.02 to the written 100.
        Assert.Equal(100.02f, o.Transform.Position.X, 1e-3f);
        Assert.Equal(1f, body.Velocity.X, 1e-3f);
    }

    [Fact]
    public void Pull_KeepsLastTwoStatesForDrawing_ButNotBeforeTheFirstStepNorAfterATeleport()
    {
        using var world = Scenes.NewWorld();
        var o = Scenes.Ball("Ball", new Vector3(5, 3, 0));
        var body = o.Get<Body>();
        body.useGravity = false;
        body.Velocity = new Vector3(10, 0, 0);
        Assert.False(body.TryInterpolatedPose(0.5f, out _, out _));     // not joined yet: draw the transform

        world.Steps(2);
        Assert.True(body.TryInterpolatedPose(0.5f, out var mid, out _));
        // The ball travels 10 * 0.02 = 0.2 per step, so halfway between the last two states is 0.1
        // behind the transform.
        Assert.Equal(o.Transform.Position.X - 0.1f, mid.X, 1e-4f);
        world.Step(Clock.FixedStep * 0.25f);
        Assert.Equal(0.25f, world.PhysicsInterpolation, 1e-3f);

        // Blending across the jump would draw the ball sliding between the two places, so the
        // write drops the earlier state.
        o.Transform.Position = new Vector3(-5, 3, 0);                    // a teleport shows at once
        Assert.False(body.TryInterpolatedPose(0.5f, out _, out _));
    }

    internal sealed class VelocityDriver : Component
    {
        public Vector3 Velocity;
        protected internal override void OnPhysicsStep() => Owner.Get<Body>().Velocity = Velocity;
    }

    /// <summary>
    /// Crate and part both carry a body, and the box sits on a leaf below them. The answer is
    /// looked for upward from the collider and changes at once, with no step between: a disabled
    /// body is passed over, and an inactive or destroyed parent leaves none.
    /// </summary>
    [Fact]
    public void ColliderBody_IsTheNearestLiveBodyAbove_OrNullWhenStatic()
    {
        using var world = Scenes.NewWorld();
        var floor = Scenes.Floor();
        var crate = new SceneObject("Crate");
        var crateBody = crate.Add<Body>();
        var part = new SceneObject("Part");
        part.Transform.SetParent(crate.Transform, keepWorld: false);
        var inner = part.Add<Body>();
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(part.Transform, keepWorld: false);
        var box = leaf.Add<BoxShape>();

        Assert.Null(floor.Get<BoxShape>().Body);
        Assert.Same(inner, box.Body);
        inner.Enabled = false;
        Assert.Same(crateBody, box.Body);
        crate.SetActive(false);
        Assert.Null(box.Body);
        crate.SetActive(true);
        Scene.Destroy(crate);
        Assert.Null(box.Body);
    }

    [Fact]
    public void Blast_PushesABoxWhoseBodyIsOnTheParentOfItsCollider()
    {
        using var world = Scenes.NewWorld();
        Scenes.Floor();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.Add<Body>();
        var mesh = new SceneObject("Mesh");
        mesh.Transform.SetParent(crate.Transform, keepWorld: false);
        mesh.Add<BoxShape>().size = Vector3.One;
        world.Steps(5);

        var blast = new SceneObject("Blast");
        blast.Transform.Position = new Vector3(-1, 0.5f, 0);
        var zone = blast.Add<SphereShape>();
        // Reaches x = -1 + 1.2 = 0.2, well into the crate, whose near side is at -0.5.
        zone.radius = 1.2f;
        zone.isTrigger = true;
        // The sphere also reaches the floor, which has no body, hence the null check. For the
        // crate, the collider entered is on the child and the body pushed is on the parent.
        blast.Add<Recorder>().OnEntry = other => other.Body?.AddForce(new Vector3(500, 0, 0));
        world.Steps(10);
        Assert.True(crate.Transform.Position.X > 0.5f, $"crate at {crate.Transform.Position}");
    }
}
