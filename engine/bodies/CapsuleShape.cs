using System.Numerics;
using BlastArena.Engine.Assets;
using Jitter2.Collision.Shapes;

namespace BlastArena.Engine.Bodies;

/// <summary>A capsule collider along the local Y axis; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleShape : Collider
{
    /// <summary>radius before the object's scale (scaled by the larger of the X and Z scales).</summary>
    public float radius = 0.5f;
    /// <summary>Total height, caps included, before the object's Y scale; a height below two radii makes a sphere.</summary>
    public float height = 2f;

    internal override Vector3 SizeFields => new(radius, height, 0f);

    /// <summary>radius must be positive and height not negative.</summary>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        base.OnContentCheck(check);
        CheckRadius(check, radius);
        if (!(height >= 0f && float.IsFinite(height))) check.Error(nameof(height), $"must be zero or more and finite, not {height}");
        else CheckExtent(check, nameof(height), 0.5f * height);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 size, Vector3 scale)
    {
        var (radius, length) = Scaled(size, scale);
        return new Jitter2.Collision.Shapes.CapsuleShape(radius, length);
    }

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 size, Vector3 scale)
    {
        var (radius, length) = Scaled(size, scale);
        var capsule = (Jitter2.Collision.Shapes.CapsuleShape)primitive;
        capsule.Radius = radius;
        capsule.Length = length;
    }

    internal override float MinExtent(Vector3 size, Vector3 scale) => Scaled(size, scale).radius;

    internal override float LargestExtent(Vector3 size, Vector3 scale)
    {
        var (radius, length) = Scaled(size, scale);
        return radius + 0.5f * length;
    }

    // The library's capsule length is the straight part only.
    static (float radius, float length) Scaled(Vector3 size, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float radius = size.X * MathF.Max(s.X, s.Z);
        return (radius, MathF.Max(0f, size.Y * s.Y - 2f * radius));
    }
}
