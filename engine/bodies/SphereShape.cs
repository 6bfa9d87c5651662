/*
 * Turns the radius field and the object's scale into one world radius. Creation, resizing and both
 * extents get it from Scaled, so they agree for the same size and scale.
 */
using System.Numerics;
using BlastArena.Engine.Assets;
using Jitter2.Collision.Shapes;

namespace BlastArena.Engine.Bodies;

/// <summary>A sphere collider; the object's largest scale axis scales its radius.</summary>
public sealed class SphereShape : Collider
{
    /// <summary>radius before the object's scale.</summary>
    public float radius = 0.5f;

    /// <summary>
    /// The radius travels in X, the only component Scaled reads.
    /// </summary>
    internal override Vector3 SizeFields => new(radius, 0f, 0f);

    /// <summary>radius must be positive.</summary>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        base.OnContentCheck(check);
        CheckRadius(check, radius);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 size, Vector3 scale) => new Jitter2.Collision.Shapes.SphereShape(Scaled(size, scale));

    /// <summary>
    /// Changes the existing shape in place; the cast needs a library sphere, as CreatePrimitive
    /// makes.
    /// </summary>
    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 size, Vector3 scale) =>
        ((Jitter2.Collision.Shapes.SphereShape)primitive).Radius = Scaled(size, scale);

    internal override float MinExtent(Vector3 size, Vector3 scale) => Scaled(size, scale);

    internal override float LargestExtent(Vector3 size, Vector3 scale) => Scaled(size, scale);

    static float Scaled(Vector3 size, Vector3 scale)
    {
        // Absolute values keep a mirrored axis from losing its size: radius 0.5 at scale (1, -3,
        // 2) gives 1.5.
        var s = Vector3.Abs(scale);
        return size.X * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
