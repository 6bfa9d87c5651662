using System.Numerics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Services;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BlastArena.Engine.Bodies;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Body"/> on its object or
/// an ancestor; without one it is static. It follows the object's world scale, and while that scale
/// has a zero axis (or a size is not positive) it is out of the physics world; so it is while it spans
/// more than <see cref="MaxExtent"/> (logged once). Disabling it, deactivating or destroying its object
/// takes it out of the world at once.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Largest half extent in world units a shape may have at its world scale: the physics library's broad phase refuses far larger ones.</summary>
    public const float MaxExtent = 100_000f;
    /// <summary>Smallest half extent in world units a shape may have at its world scale: below it a body's inertia underflows to a singular one.</summary>
    public const float MinExtentTaken = 1e-4f;

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 center;
    /// <summary>A trigger reports overlaps but never pushes or is pushed; ray casts skip it.</summary>
    public bool isTrigger;
    /// <summary>Restitution 0..1; a touching pair uses the larger of its two bodies' values.</summary>
    public float bounciness;
    /// <summary>friction coefficient ≥ 0; a touching pair uses the larger of its two bodies' values.</summary>
    public float friction = 0.6f;

    /// <summary>
    /// The body this collider moves with: the nearest <see cref="Bodies.Body"/> on its object or an ancestor
    /// that is active and enabled (and not being destroyed); null for a static collider.
    /// </summary>
    public Body? Body
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var comps = t.Owner.components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Body body && body.IsActiveAndEnabled) return body;
            }
            return null;
        }
    }

    static int nextSerial;
    internal readonly int serial = Interlocked.Increment(ref nextSerial);
    internal PhysicsHost? host;          // the physics body carrying the shape, while in the world
    internal Transform transform = null!;  // the owner's, cached when first enlisted
    internal RigidBodyShape? shape;      // as added to the host: the primitive or a transformed wrapper; a trigger's primitive, in no library body
    internal RigidBodyShape? primitive;  // the sized box, sphere or capsule
    internal int seenVersion = int.MinValue;
    internal int changedAtScan;          // trigger scan count when placement or size last changed
    internal bool tracked, queued;
    internal List<Collider>? inside;     // triggers only: what overlapped after the last step
    internal int insideMark;             // set while a trigger's scan runs if this was in its set
    internal Vector3 appliedCenter, appliedSize, appliedScale;
    internal Vector3 triggerOffset;      // triggers: centre in the body's frame, or in the world without a body
    internal Quaternion triggerRotation; // triggers: rotation in the body's frame, or in the world
    internal JVector triggerPosition;    // triggers: world pose and bounds at the last scan
    internal JQuaternion triggerOrientation;
    internal JBoundingBox triggerBox;
    internal bool appliedTrigger;
    internal float appliedBounciness, appliedFriction;
    bool extentReported;

    /// <summary>Joins the physics world (from the next physics step or ray cast).</summary>
    protected internal override void OnEnabled() => OwnerOrNull!.World!.Physics.Enlist(this);
    /// <summary>Leaves the physics world at once.</summary>
    protected internal override void OnDisabled() => OwnerOrNull!.World!.Physics.Withdraw(this);
    internal override void OnDestroyRequested()
    {
        if (created) OwnerOrNull!.World!.Physics.Withdraw(this);
    }

    /// <summary>The size fields of this shape packed into a vector (box: Size; sphere: Radius; capsule: Radius, Height).</summary>
    internal abstract Vector3 SizeFields { get; }
    /// <summary>A new primitive for the size fields at a world scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 size, Vector3 scale);
    /// <summary>Resizes a primitive made by <see cref="CreatePrimitive"/> in place.</summary>
    internal abstract void ResizePrimitive(RigidBodyShape primitive, Vector3 size, Vector3 scale);
    /// <summary>Smallest half extent at a world scale; bodies faster than this per step get continuous collision.</summary>
    internal abstract float MinExtent(Vector3 size, Vector3 scale);
    /// <summary>Largest half extent at a world scale.</summary>
    internal abstract float LargestExtent(Vector3 size, Vector3 scale);

    /// <summary>Centre, bounciness and friction must be numbers the physics takes; a shape's own sizes are checked by each shape.</summary>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        // A body's inertia grows with the square of its shapes' offsets: one far off makes it singular.
        if (!(float.IsFinite(center.X + center.Y + center.Z) && center.Length() <= MaxExtent))
            check.Error(nameof(center), $"must lie within {MaxExtent} units of the object, not {center}");
        if (float.IsNaN(bounciness)) check.Error(nameof(bounciness), "must be a number from 0 to 1, not NaN");
        if (!float.IsFinite(friction)) check.Error(nameof(friction), $"must be a finite number, not {friction}");
    }

    /// <summary>Reports a size field beyond <see cref="MaxExtent"/> (before the object's scale).</summary>
    protected void CheckExtent(ContentCheck check, string field, float halfExtent)
    {
        if (halfExtent > MaxExtent) check.Error(field, $"reaches {halfExtent} units from the centre; at most {MaxExtent} is taken by the physics");
    }

    /// <summary>Reports a <c>radius</c> field that is not positive and finite, or outside what the physics takes.</summary>
    protected void CheckRadius(ContentCheck check, float radius)
    {
        if (!(radius > 0f && float.IsFinite(radius))) check.Error("radius", $"must be positive and finite, not {radius}");
        else
        {
            CheckExtent(check, "radius", radius);
            CheckThickness(check, "radius", radius);
        }
    }

    /// <summary>Reports a size field whose half extent is below <see cref="MinExtentTaken"/> (before the object's scale).</summary>
    protected void CheckThickness(ContentCheck check, string field, float halfExtent)
    {
        if (halfExtent < MinExtentTaken) check.Error(field, $"is {halfExtent} units from the centre; at least {MinExtentTaken} is taken by the physics");
    }

    /// <summary>True when the shape has a volume at this scale: no zero axis, positive finite sizes, and no smaller or larger than the physics takes.</summary>
    internal bool HasVolume(Vector3 scale)
    {
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f || !float.IsFinite(scale.X + scale.Y + scale.Z)) return false;
        var s = SizeFields;
        if (!(s.X > 0f && s.Y >= 0f && s.Z >= 0f && float.IsFinite(s.X + s.Y + s.Z) && MinExtent(s, scale) >= MinExtentTaken)) return false;
        float largest = LargestExtent(s, scale);
        if (largest <= MaxExtent) return true;
        if (!extentReported)
        {
            extentReported = true;
            OwnerOrNull!.World!.log.Write(LogLevel.Error, $"{this}: at world scale {scale} the shape reaches {largest} units from its centre, more than the {MaxExtent} the physics takes; it stays out of the physics world until it is smaller.");
        }
        return false;
    }

    internal bool FieldsChanged() =>
        isTrigger != appliedTrigger || bounciness != appliedBounciness || friction != appliedFriction
        || center != appliedCenter || SizeFields != appliedSize;
}
