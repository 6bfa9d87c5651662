/*
 * Checks that a world pose written to a transform comes out right under a parent that is itself
 * turned and scaled. The first test calls SetWorldPose directly and compares the local values, the
 * world values and the version counters of the child and its grandchild. The second lets physics
 * steps move a body below such a parent and compares the transform with the body after each one.
 * Rotations are compared by the size of their dot product, because q and -q are the same rotation.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests;

/// <summary>The one-change world pose write the physics step uses to place bodies.</summary>
public class PoseWriteTests
{
    [Fact]
    public void SetWorldPose_UnderRotatedScaledParent_GivesLocalPlacementAndOneVersionStep()
    {
        using var world = Scenes.NewWorld();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        var grandchild = new SceneObject("Grandchild");
        grandchild.Transform.SetParent(child.Transform, keepWorld: false);
        // Read after the hierarchy is complete, so that only the pose write below can account for
        // a difference.
        int childVersion = child.Transform.Version, grandchildVersion = grandchild.Transform.Version;

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        child.Transform.SetWorldPose(new Vector3(1, 2, -1), rotation);

        // World (1,2,-1) is 4 along -Z from the parent: local +X turned by +90° about Y, halved by the scale.
        AssertNear(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        AssertNear(new Vector3(1, 2, -1), child.Transform.Position);
        // Concatenate applies its first argument first. World rotation is local followed by
        // parent, so local is world followed by the parent's inverse.
        var expectedLocal = Quaternion.Concatenate(rotation, Quaternion.Inverse(parent.Transform.Rotation));
        Assert.True(MathF.Abs(Quaternion.Dot(expectedLocal, child.Transform.LocalRotation)) > 1f - 1e-6f);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, child.Transform.Rotation)) > 1f - 1e-6f);
        // Position and rotation both change, yet the version may rise by one only, here and in the
        // grandchild that inherits the change.
        Assert.Equal(childVersion + 1, child.Transform.Version);
        Assert.Equal(grandchildVersion + 1, grandchild.Transform.Version);
    }

    [Fact]
    public void Step_BodyOnChildOfRotatedScaledParent_TransformMatchesBodyAfterEachStep()
    {
        using var world = Scenes.NewWorld();
        var parent = new SceneObject("Parent");
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        parent.Transform.LocalScale = new Vector3(1, 3, 1);
        var ball = new SceneObject("Ball");
        ball.Transform.SetParent(parent.Transform, keepWorld: false);
        ball.Transform.LocalPosition = new Vector3(0, 2, 0);
        var body = ball.Add<Body>();
        body.useGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        body.AngularVelocity = new Vector3(0, 2, 0);
        ball.Add<SphereShape>();
        // One step runs before the loop, so each comparison starts from a pose that a step has
        // already produced.
        world.Steps(1);

        for (int i = 0; i < 5; i++)
        {
            var start = ball.Transform.Position;
            world.Steps(1);
            // With gravity off and a speed of 1 along X, a step moves the ball by FixedStep in
            // world space; the parent's turn and its scale of 3 must not leak into that distance.
            AssertNear(start + new Vector3(Clock.FixedStep, 0, 0), ball.Transform.Position);
            Assert.Equal(body.currentRotation, ball.Transform.Rotation, new NearRotation());
        }
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    sealed class NearRotation : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-5f;
        /// <summary>
        /// Values that are nearly equal must not hash differently, so every quaternion gets the
        /// same hash.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }
}
