/*
 * Carries the radius in X of a size vector, which creation, resizing and the extent query all put
 * through Scaled, so they agree for equal inputs.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BlastArena.Engine;

/// <summary>A sphere collider; the object's largest scale axis scales its radius.</summary>
public sealed class SphereShape : Collider
{
    /// <summary>Radius before the object's scale.</summary>
    public float Radius = 0.5f;

    internal override Vector3 SizeFields => new(Radius, 0f, 0f);

    /// <summary>Radius must be positive.</summary>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        // NaN fails the comparison; positive infinity passes it and needs the second test.
        if (!(Radius > 0f && float.IsFinite(Radius))) check.Error(nameof(Radius), $"must be positive and finite, not {Radius}");
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 size, Vector3 scale) => new Jitter2.Collision.Shapes.SphereShape(Scaled(size, scale));

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 size, Vector3 scale) =>
        ((Jitter2.Collision.Shapes.SphereShape)primitive).Radius = Scaled(size, scale);

    /// <summary>
    /// A half extent, like the box's halved smallest side.
    /// </summary>
    internal override float MinExtent(Vector3 size, Vector3 scale) => Scaled(size, scale);

    static float Scaled(Vector3 size, Vector3 scale)
    {
        // Makes mirrored axes count by magnitude: radius 0.5 at scale (1, -3, 2) gives 1.5, not 1.
        var s = Abs(scale);
        return size.X * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
