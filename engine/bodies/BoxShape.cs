/*
 * Turns a box's full extents and the object's scale into the library's box, and into the half
 * extents that the collider's volume test holds against its limits.
 */
using System.Numerics;
using BlastArena.Engine.Assets;
using Jitter2.Collision.Shapes;

namespace BlastArena.Engine.Bodies;

/// <summary>A box collider of full extents <see cref="size"/> around <see cref="Collider.center"/>.</summary>
public sealed class BoxShape : Collider
{
    /// <summary>Full extents along the local axes, before the object's scale.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>
    /// FieldsChanged compares this with the applied size, which is how an edit to the field is
    /// noticed.
    /// </summary>
    internal override Vector3 SizeFields => size;

    /// <summary>Every axis must be positive, not only the first.</summary>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        base.OnContentCheck(check);
        // Negated so that NaN, which fails every comparison, is reported too.
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f && float.IsFinite(size.X + size.Y + size.Z)))
            check.Error(nameof(size), $"must be positive and finite on every axis, not {size}");
        else
        {
            // Limits are half extents: size (4, 2, 1) is checked as 2 here and as 0.5 for
            // thickness.
            CheckExtent(check, nameof(size), 0.5f * MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
            CheckThickness(check, nameof(size), 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
    }

    /// <summary>
    /// The parameter hides the field, so the caller's size counts.
    /// </summary>
    internal override RigidBodyShape CreatePrimitive(Vector3 size, Vector3 scale) => new Jitter2.Collision.Shapes.BoxShape(Extents(size, scale).ToJ());

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 size, Vector3 scale) =>
        ((Jitter2.Collision.Shapes.BoxShape)primitive).Size = Extents(size, scale).ToJ();

    internal override float MinExtent(Vector3 size, Vector3 scale)
    {
        var e = Extents(size, scale);
        return 0.5f * MathF.Min(e.X, MathF.Min(e.Y, e.Z));
    }

    internal override float LargestExtent(Vector3 size, Vector3 scale)
    {
        var e = Extents(size, scale);
        return 0.5f * MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    /// <summary>
    /// Abs keeps a mirrored box positive: size (1, 2, 3) at scale (-2, 1, 1) gives (2, 2, 3).
    /// </summary>
    static Vector3 Extents(Vector3 size, Vector3 scale) => Vector3.Abs(size * scale);
}
