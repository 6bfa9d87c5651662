using System.Numerics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using JSphere = Jitter2.Collision.Shapes.SphereShape;
using JBox = Jitter2.Collision.Shapes.BoxShape;
using JCapsule = Jitter2.Collision.Shapes.CapsuleShape;

namespace BlastArena.Engine.Bodies;

/// <summary>
/// Trigger overlaps, found after each step: each trigger is placed from its body's pose (or its own,
/// when static), the library's tree is queried with its bounds for solid shapes, the triggers are
/// tested against each other directly (they are few), and every candidate is tested exactly; the set
/// difference with the last step gives the entries. Sleeping bodies stay in the set because the query
/// sees them whether or not the library is simulating them.
/// </summary>
internal sealed class TriggerOverlaps
{
    const int InitialSetSize = 16;

    readonly List<Collider> triggers = [];
    // The overlap sets of removed triggers, for new ones: the sets pass from trigger to trigger at every scan, so a
    // fresh small one would grow again wherever it lands; reused, they stop growing once a run has seen its busiest arena.
    readonly Stack<List<Collider>> spareSets = new();
    Candidates hits = new();
    List<Collider> found = [];   // the scanned trigger's new set; it becomes the trigger's own, and the old one is reused
    int mark;                    // numbers each trigger's scan; a collider in the old set carries it

    /// <summary>Scans run so far; a collider changed at this count is re-tested at the next scan.</summary>
    public int ScanCount { get; private set; }

    public void Add(Collider trigger)
    {
        trigger.inside = spareSets.Count > 0 ? spareSets.Pop() : new List<Collider>(InitialSetSize);
        triggers.Add(trigger);
    }

    public void Remove(Collider trigger)
    {
        if (!triggers.Remove(trigger)) return;
        trigger.inside!.Clear();
        spareSets.Push(trigger.inside);
        trigger.inside = null;
    }

    /// <summary>A collider that left the world is no longer inside any trigger: when it comes back, its overlaps are new entries.</summary>
    public void Forget(Collider collider)
    {
        for (int t = 0; t < triggers.Count; t++) triggers[t].inside!.Remove(collider);
    }

    /// <summary>Appends one event per new overlapping pair, in trigger join order; solids before triggers.</summary>
    public void Scan(JWorld world, Layers layers, List<PhysicsEvent> events)
    {
        // A trigger that has not moved since the last scan keeps the pose and bounds found then.
        for (int t = 0; t < triggers.Count; t++) if (!Unmoved(triggers[t])) Place(triggers[t]);
        var tree = world.DynamicTree;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var shape = trigger.primitive!;
            var host = trigger.host!;
            var inside = trigger.inside!;
            int layer = trigger.OwnerOrNull!.Layer;
            bool triggerUnmoved = Unmoved(trigger);
            int scanMark = ++mark;
            for (int i = 0; i < inside.Count; i++) inside[i].insideMark = scanMark;
            hits.Clear();
            tree.Query(ref hits, in trigger.triggerBox);
            for (int h = 0; h < hits.Count; h++)
            {
                var otherShape = hits[h];
                // The tree holds enlarged boxes: test the shapes' own boxes before anything else.
                var otherBox = otherShape.WorldBoundingBox;
                if (!Intersect(in trigger.triggerBox, in otherBox)) continue;
                if (otherShape.RigidBody?.Tag is not PhysicsHost otherHost || otherHost == host) continue;
                var other = otherHost.ColliderOf(otherShape);
                if (other == null || !layers.Collide(layer, other.OwnerOrNull!.Layer)) continue;
                // Two shapes that have not moved since the last scan overlap as they did then.
                bool wasInside = other.insideMark == scanMark;
                ref var rigid = ref otherShape.RigidBody.Data;
                if (!(triggerUnmoved && Unmoved(other) ? wasInside
                        : Overlap(shape, in trigger.triggerPosition, in trigger.triggerOrientation, otherShape, in rigid.Position, in rigid.Orientation))) continue;
                found.Add(other);
                if (!wasInside) events.Add(PhysicsEvent.TriggerEntry(trigger, other));
            }
            for (int o = 0; o < triggers.Count; o++)
            {
                var other = triggers[o];
                // Of two triggers, the older one tracks the pair; a body's own triggers never meet.
                if (other.serial <= trigger.serial || (other.host == host && host.Body != null)) continue;
                if (!Intersect(in trigger.triggerBox, in other.triggerBox) || !layers.Collide(layer, other.OwnerOrNull!.Layer)) continue;
                bool wasInside = other.insideMark == scanMark;
                if (!(triggerUnmoved && Unmoved(other) ? wasInside
                        : Overlap(shape, in trigger.triggerPosition, in trigger.triggerOrientation, other.primitive!, in other.triggerPosition, in other.triggerOrientation))) continue;
                found.Add(other);
                if (!wasInside) events.Add(PhysicsEvent.TriggerEntry(trigger, other));
            }
            trigger.inside = found;
            found = inside;
            found.Clear();
        }
        ScanCount++;
    }

    /// <summary>The trigger's world pose and bounds: its body's pose (after this step) with its offset, or its own.</summary>
    static void Place(Collider trigger)
    {
        var body = trigger.host!.Body;
        if (body == null)
        {
            trigger.triggerPosition = trigger.triggerOffset.ToJ();
            trigger.triggerOrientation = trigger.triggerRotation.ToJ();
        }
        else
        {
            ref var data = ref trigger.host.Rigid.Data;
            var rotation = data.Orientation.ToQ();
            trigger.triggerPosition = (data.Position.ToV() + PortableMath.Rotate(trigger.triggerOffset, rotation)).ToJ();
            trigger.triggerOrientation = PortableMath.Concatenate(trigger.triggerRotation, rotation).ToJ();
        }
        trigger.primitive!.CalculateBoundingBox(in trigger.triggerOrientation, in trigger.triggerPosition, out trigger.triggerBox);
    }

    bool Unmoved(Collider c) => c.changedAtScan < ScanCount && (c.host!.Body == null || c.host.Body.still);

    static bool Intersect(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    static bool Overlap(RigidBodyShape a, in JVector positionA, in JQuaternion orientationA, RigidBodyShape b, in JVector positionB, in JQuaternion orientationB)
    {
        // Sphere pairs (blast zones, pickup volumes) have exact closed forms; the rest go to the library.
        bool? exact = a is JSphere sphere ? SphereOverlap(sphere, positionA, b, positionB, orientationB)
            : b is JSphere other ? SphereOverlap(other, positionB, a, positionA, orientationA)
            : null;
        return exact ?? NarrowPhase.Overlap(a, b, in orientationA, in orientationB, in positionA, in positionB);
    }

    static bool? SphereOverlap(JSphere sphere, in JVector sphereCentre, RigidBodyShape shape, in JVector shapePosition, in JQuaternion shapeOrientation)
    {
        var centre = sphereCentre.ToV();
        float radius = sphere.Radius;
        var position = shapePosition.ToV();
        switch (shape)
        {
            case JSphere s:
            {
                float reach = radius + s.Radius;
                return Vector3.DistanceSquared(centre, position) <= reach * reach;
            }
            case JBox box:
            {
                var local = PortableMath.Rotate(centre - position, Quaternion.Conjugate(shapeOrientation.ToQ()));
                var half = box.Size.ToV() * 0.5f;
                return Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half)) <= radius * radius;
            }
            case JCapsule capsule:
            {
                var local = PortableMath.Rotate(centre - position, Quaternion.Conjugate(shapeOrientation.ToQ()));
                float halfLength = capsule.Length * 0.5f;
                var nearest = new Vector3(0, Math.Clamp(local.Y, -halfLength, halfLength), 0);
                float reach = radius + capsule.Radius;
                return Vector3.DistanceSquared(local, nearest) <= reach * reach;
            }
            default:
                return null;
        }
    }

    /// <summary>The query's hits that are rigid-body shapes (the only proxies this world adds), kept for reuse.</summary>
    struct Candidates() : ISink<IDynamicTreeProxy>
    {
        RigidBodyShape[] items = new RigidBodyShape[16];

        public int Count { get; private set; }

        public readonly RigidBodyShape this[int index] => items[index];

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not RigidBodyShape shape) return;
            if (Count == items.Length) Array.Resize(ref items, Count * 2);
            items[Count++] = shape;
        }

        public void Clear()
        {
            Array.Clear(items, 0, Count);
            Count = 0;
        }
    }
}
