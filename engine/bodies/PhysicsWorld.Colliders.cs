/*
 * Keeps each collider's library shape in step with its component. Rehome handles a queued
 * collider: it looks up the body it belongs to, then takes it out, refreshes it in place, or
 * detaches and attaches it anew. Attach records what it handed over in the applied fields, and
 * Refresh and Detach work from that record, since the component's own fields may have changed
 * meanwhile. Host, shape and primitive are set and cleared together, and a null host means the
 * collider is out of the world.
 */
using System.Numerics;
using BlastArena.Engine.Maths;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace BlastArena.Engine.Bodies;

// Where each collider sits: on the library body of its body, on a static library body of its own, or (a trigger) placed by the scan; attached, refreshed after a change, detached.
internal sealed partial class PhysicsWorld
{
    /// <summary>Puts the collider on the body it belongs to now (or static), or out of the world.</summary>
    void Rehome(Collider c)
    {
        // Zero scale stands in for a collider that must be out, so the one HasVolume test below
        // also covers disabled, untracked and dying ones.
        var scale = c.tracked && c.IsActiveAndEnabled && !c.OwnerOrNull!.IsDestroyPending ? c.Transform.LossyScale : Vector3.Zero;
        if (!c.HasVolume(scale)) { Detach(c); c.seenVersion = c.tracked ? c.Transform.Version : c.seenVersion; return; }
        var body = FindBody(c);
        // Both sides are null for a collider that stays static, so it too is refreshed in place.
        if (c.host != null && c.host.Body == body) { Refresh(c); return; }
        Detach(c);
        Attach(c, body, scale);
    }

    /// <summary>
    /// Nearest body on the collider's own object or above. A body that has not joined yet has no
    /// host and is passed over; Join queues the colliders again once it has one.
    /// </summary>
    static Body? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            foreach (var comp in t.Owner.components)
                if (comp is Body { host: not null } body) return body;
        return null;
    }

    /// <summary>
    /// Expects a collider without a host: nothing here removes an earlier shape, so callers detach
    /// first.
    /// </summary>
    void Attach(Collider c, Body? body, Vector3 scale)
    {
        var size = c.SizeFields;
        var primitive = c.CreatePrimitive(size, scale);
        PhysicsHost host;
        RigidBodyShape shape;
        if (c.isTrigger)
        {
            host = body?.host ?? StaticTriggers();
            shape = primitive;
            host.Colliders.Add(c);
            c.host = host; c.shape = shape; c.primitive = primitive;
            PlaceTrigger(c);
        }
        else if (body == null)
        {
            host = new PhysicsHost(this, TakeStatic(), null);
            host.Rigid.AddShape(primitive);
            // A newly created library body is dynamic; a spare one is static already.
            host.Rigid.MotionType = MotionType.Static;
            shape = primitive;
            host.Colliders.Add(c);
            c.host = host; c.shape = shape; c.primitive = primitive;
            PlaceStatic(c);
        }
        else
        {
            host = body.host!;
            RelativePose(c, body, out var offset, out var rotation);
            shape = IsIdentity(offset, rotation) ? primitive : new TransformedShape(primitive, offset.ToJ(), rotation.ToMatrix());
            // Preserve leaves mass and inertia untouched here; ShapesChanged tells the body
            // afterwards.
            host.Rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
            host.Colliders.Add(c);
            c.host = host; c.shape = shape; c.primitive = primitive;
            body.ShapesChanged();
        }
        // Must precede RefreshMaterial, which reads these applied values and skips triggers.
        c.appliedCenter = c.center;
        c.appliedSize = size;
        c.appliedScale = scale;
        c.appliedTrigger = c.isTrigger;
        c.appliedBounciness = c.bounciness;
        c.appliedFriction = c.friction;
        c.seenVersion = c.Transform.Version;
        c.changedAtScan = triggers.ScanCount;
        if (c.appliedTrigger) triggers.Add(c);
        else host.RefreshMaterial();
    }

    /// <summary>
    /// Made at the first static trigger, then shared by all later ones.
    /// </summary>
    PhysicsHost StaticTriggers()
    {
        if (staticTriggers != null) return staticTriggers;
        staticTriggers = new PhysicsHost(this, jitter.CreateRigidBody(), null);
        staticTriggers.Rigid.MotionType = MotionType.Static;
        return staticTriggers;
    }

    /// <summary>
    /// Does nothing for a collider already out, so callers need not check.
    /// </summary>
    void Detach(Collider c)
    {
        var host = c.host;
        if (host == null) return;
        // Needs the shape's id, so it runs before the shape is cleared.
        Forget(c);
        host.Colliders.Remove(c);
        c.host = null;
        var shape = c.shape!;
        c.shape = c.primitive = null;
        // A static trigger's host has no Body either; going on would recycle the host that other
        // static triggers share.
        if (c.appliedTrigger) return;   // in no library body: nothing there to remove
        if (host.Body == null) SpareStatic(host);
        else
        {
            host.Rigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            host.Rigid.SetActivationState(true);
            host.Body.ShapesChanged();
            // Recomputed from the colliders left: with frictions 0.2 and 0.6, removing the second
            // drops the body to 0.2.
            host.RefreshMaterial();
        }
    }

    /// <summary>
    /// Goes by appliedTrigger, the kind it was registered as. The last call runs for solids too, as
    /// a solid can be the other side of a trigger's overlap.
    /// </summary>
    void Forget(Collider c)
    {
        if (c.appliedTrigger) triggers.Remove(c);
        else pairs.Forget(c.shape!.ShapeId);
        triggers.Forget(c);
    }

    /// <summary>Follows a collider's changed transform or fields: size, trigger flag, material, placement.</summary>
    void Refresh(Collider c)
    {
        var t = c.Transform;
        c.seenVersion = t.Version;
        c.changedAtScan = triggers.ScanCount;
        var scale = t.LossyScale;
        if (!c.HasVolume(scale)) { Detach(c); return; }
        var host = c.host!;
        var size = c.SizeFields;
        bool resized = size != c.appliedSize || scale != c.appliedScale;
        if (resized)
        {
            // Resized in place, so the shape keeps its id and its recorded pairs.
            c.ResizePrimitive(c.primitive!, size, scale);
            c.appliedSize = size;
            c.appliedScale = scale;
        }
        if (c.isTrigger != c.appliedTrigger)
        {
            // A trigger leaves the library's world, a solid joins it.
            Detach(c);
            // Detach cleared c.host, hence the local copy.
            Attach(c, host.Body, scale);
            return;
        }
        c.appliedCenter = c.center;
        c.appliedBounciness = c.bounciness;
        c.appliedFriction = c.friction;
        if (c.appliedTrigger) { PlaceTrigger(c); return; }
        if (host.Body == null) PlaceStatic(c);
        else
        {
            RelativePose(c, host.Body, out var offset, out var rotation);
            if (c.shape is TransformedShape moved)
            {
                if (moved.Translation.ToV() != offset) moved.Translation = offset.ToJ();
                var m = rotation.ToMatrix();
                if (moved.Transformation != m) moved.Transformation = m;
            }
            else if (!IsIdentity(offset, rotation))
            {
                // A bare primitive cannot hold an offset, so it is swapped for a wrapped one. The
                // reverse is not done: a wrapper back at identity stays.
                Detach(c);
                Attach(c, host.Body, scale);
                return;
            }
            if (resized) host.Body.ShapesChanged();
        }
        // A sleeping body ignores a changed shape until woken.
        if (resized && host.Body != null) host.Rigid.SetActivationState(true);
        host.RefreshMaterial();
    }

    /// <summary>
    /// The library body itself sits at the shape's centre, so the primitive needs no offset.
    /// </summary>
    static void PlaceStatic(Collider c)
    {
        var t = c.Transform;
        var rigid = c.host!.Rigid;
        rigid.Position = t.TransformPoint(c.center).ToJ();
        rigid.Orientation = t.Rotation.ToJ();
    }

    /// <summary>A trigger's pose in its body's frame, or in the world without a body; the scan places it from that.</summary>
    static void PlaceTrigger(Collider c)
    {
        var body = c.host!.Body;
        if (body != null) RelativePose(c, body, out c.triggerOffset, out c.triggerRotation);
        else
        {
            var t = c.Transform;
            c.triggerOffset = t.TransformPoint(c.center);
            c.triggerRotation = t.Rotation;
        }
    }

    /// <summary>The shape's centre and rotation in the body's frame (the body object's origin, world-sized).</summary>
    static void RelativePose(Collider c, Body body, out Vector3 offset, out Quaternion rotation)
    {
        var t = c.Transform;
        var bt = body.Transform;
        if (t == bt)
        {
            // Scale is applied, rotation is not: centre (0,1,0) at scale 2 gives (0,2,0).
            offset = c.center * t.LossyScale;
            rotation = Quaternion.Identity;
            return;
        }
        var inverse = PortableMath.Inverse(bt.Rotation);
        // Only the body's position and rotation are undone, so lengths stay in world units: a
        // centre at (6,2,0) with an unrotated body at (5,0,0) gives (1,2,0).
        offset = PortableMath.Rotate(t.TransformPoint(c.center) - bt.Position, inverse);
        rotation = PortableMath.Normalize(PortableMath.Concatenate(t.Rotation, inverse));
    }

    /// <summary>
    /// Within a millionth of a unit, as the length is squared. W is taken absolute because a
    /// quaternion and its negative are the same rotation.
    /// </summary>
    static bool IsIdentity(Vector3 offset, Quaternion rotation) =>
        offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;
}
