using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BlastArena.Engine;

/// <summary>A box collider of full extents <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxShape : Collider
{
    /// <summary>Full extents along the local axes, before the object's scale.</summary>
    public Vector3 Size = Vector3.One;

    internal override Vector3 SizeFields => Size;

    /// <summary>Every axis must be positive, not only the first.</summary>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        if (!(Size.X > 0f && Size.Y > 0f && Size.Z > 0f && float.IsFinite(Size.X + Size.Y + Size.Z)))
            check.Error(nameof(Size), $"must be positive and finite on every axis, not {Size}");
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 size, Vector3 scale) => new Jitter2.Collision.Shapes.BoxShape(Extents(size, scale).ToJ());

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 size, Vector3 scale) =>
        ((Jitter2.Collision.Shapes.BoxShape)primitive).Size = Extents(size, scale).ToJ();

    internal override float MinExtent(Vector3 size, Vector3 scale)
    {
        var e = Extents(size, scale);
        return 0.5f * MathF.Min(e.X, MathF.Min(e.Y, e.Z));
    }

    static Vector3 Extents(Vector3 size, Vector3 scale) => Abs(size * scale);
}
