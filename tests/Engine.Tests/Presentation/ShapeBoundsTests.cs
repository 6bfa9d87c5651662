using System.Numerics;

namespace BlastArena.Engine.Tests.Presentation;

public sealed class ShapeBoundsTests : IDisposable
{
    readonly World world = new(new WorldSettings { Seed = 1, LogSinks = [] });

    public void Dispose() => world.Dispose();

    /// <summary>The box around a drawn primitive, turned and scaled, is the tightest one: a capsule lying on its side is as wide as it is long.</summary>
    [Theory]
    [InlineData(Shape.Box, 0f, 45f, 1f, 0.7071f, 0.7071f, 0.5f)]
    [InlineData(Shape.Box, 0f, 0f, 2f, 1f, 1f, 1f)]
    [InlineData(Shape.Sphere, 30f, 45f, 1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(Shape.Capsule, 0f, 0f, 1f, 0.25f, 1f, 0.25f)]
    [InlineData(Shape.Capsule, 0f, 90f, 1f, 1f, 0.25f, 0.25f)]
    [InlineData(Shape.Capsule, 90f, 0f, 2f, 0.5f, 0.5f, 2f)]
    [InlineData(Shape.Cylinder, 90f, 0f, 1f, 0.25f, 0.25f, 1f)]
    [InlineData(Shape.Plane, 0f, 0f, 1f, 0.5f, 0f, 0.5f)]
    public void WorldBounds_OfATurnedShape_HoldItExactly(Shape shape, float aboutX, float aboutZ, float scale, float halfX, float halfY, float halfZ)
    {
        var o = new SceneObject("Shape");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        o.Transform.Rotation = Motion.FromEuler(new Vector3(aboutX, 0f, aboutZ));
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.Add<ShapeRenderer>();
        r.shape = shape;
        // Capsules and cylinders: diameter 0.5, height 2; the rest a unit.
        r.size = shape is Shape.Capsule or Shape.Cylinder ? new Vector3(0.5f, 2f, 0.5f) : Vector3.One;

        Assert.True(r.TryGetWorldBounds(out var b));
        var half = new Vector3(halfX, halfY, halfZ);
        Assert.True(Vector3.Distance(b.Center, new Vector3(1f, 2f, 3f)) < 1e-4f, $"centre {b.Center}");
        Assert.True(Vector3.Distance(b.Size * 0.5f, half) < 1e-3f, $"half extents {b.Size * 0.5f}, expected {half}");
    }

    /// <summary>A shape under a limb scaled to zero, or switched off, shows nothing and has no bounds.</summary>
    [Fact]
    public void WorldBounds_OfAHiddenShape_AreNone()
    {
        var limb = new SceneObject("Limb");
        var shape = new SceneObject("Shape");
        shape.Transform.SetParent(limb.Transform, false);
        var r = shape.Add<ShapeRenderer>();
        Assert.True(r.TryGetWorldBounds(out _));

        limb.Transform.LocalScale = Vector3.Zero;
        Assert.False(r.TryGetWorldBounds(out _));
        limb.Transform.LocalScale = Vector3.One;
        r.visible = false;
        Assert.False(r.TryGetWorldBounds(out _));
    }
}
