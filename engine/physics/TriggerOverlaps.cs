using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using JSphere = Jitter2.Collision.Shapes.SphereShape;
using JBox = Jitter2.Collision.Shapes.BoxShape;
using JCapsule = Jitter2.Collision.Shapes.CapsuleShape;

namespace BlastArena.Engine;

/// <summary>
/// Trigger overlaps, found after each step by querying each trigger's bounds and testing the shapes
/// exactly; the set difference with the last step gives the entries. Sleeping bodies stay in the
/// set because the query sees them whether or not the library is simulating them.
/// </summary>
internal sealed class TriggerOverlaps
{
    readonly List<Collider> triggers = [];
    Candidates hits = new();
    readonly List<Collider> found = [];   // the scanned trigger's new set, copied into its own after
    int mark;                    // numbers each trigger's scan; a collider in the old set carries it

    /// <summary>Scans run so far; a collider changed at this count is re-tested at the next scan.</summary>
    public int ScanCount { get; private set; }

    public void Add(Collider trigger)
    {
        (trigger.inside ??= []).Clear();
        triggers.Add(trigger);
    }

    public void Remove(Collider trigger)
    {
        if (triggers.Remove(trigger)) trigger.inside!.Clear();
    }

    /// <summary>Appends one event per new overlapping pair, in trigger join order then query order.</summary>
    public void Scan(JWorld world, Layers layers, List<PhysicsEvent> events)
    {
        var tree = world.DynamicTree;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var shape = trigger.shape!;
            var host = trigger.host!;
            var inside = trigger.inside!;
            int layer = trigger.OwnerOrNull!.Layer;
            bool triggerUnmoved = Unmoved(trigger);
            int scanMark = ++mark;
            for (int i = 0; i < inside.Count; i++) inside[i].insideMark = scanMark;
            var box = shape.WorldBoundingBox;
            hits.Clear();
            tree.Query(ref hits, in box);
            for (int h = 0; h < hits.Count; h++)
            {
                var otherShape = hits[h];
                // The tree holds enlarged boxes: test the shapes' own boxes before anything else.
                var otherBox = otherShape.WorldBoundingBox;
                if (!Intersect(in box, in otherBox)) continue;
                if (otherShape.RigidBody?.Tag is not PhysicsHost otherHost || otherHost == host) continue;
                var other = otherHost.ColliderOf(otherShape);
                // Of two overlapping triggers, the older one tracks the pair.
                if (other == null || (other.appliedTrigger && other.serial < trigger.serial)) continue;
                if (!layers.Collide(layer, other.OwnerOrNull!.Layer)) continue;
                // Two shapes that have not moved since the last scan overlap as they did then.
                bool wasInside = other.insideMark == scanMark;
                if (!(triggerUnmoved && Unmoved(other) ? wasInside : Overlap(shape, otherShape))) continue;
                found.Add(other);
                if (!wasInside) events.Add(PhysicsEvent.TriggerEntry(trigger, other));
            }
            inside.Clear();
            inside.AddRange(found);
            found.Clear();
        }
        ScanCount++;
    }

    bool Unmoved(Collider c) => c.changedAtScan < ScanCount && (c.host!.Body == null || c.host.Body.still);

    static bool Intersect(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        // Sphere pairs (blast zones, pickup volumes) have exact closed forms; the rest go to the library.
        if (a is JSphere sphere) return SphereOverlap(sphere, b) ?? General(a, b);
        if (b is JSphere other) return SphereOverlap(other, a) ?? General(a, b);
        return General(a, b);
    }

    static bool? SphereOverlap(JSphere sphere, RigidBodyShape shape)
    {
        var centre = sphere.RigidBody!.Data.Position.ToV();
        float radius = sphere.Radius;
        ref var body = ref shape.RigidBody!.Data;
        var position = body.Position.ToV();
        switch (shape)
        {
            case JSphere s:
            {
                float reach = radius + s.Radius;
                return Vector3.DistanceSquared(centre, position) <= reach * reach;
            }
            case JBox box:
            {
                var local = Vector3.Transform(centre - position, Quaternion.Conjugate(body.Orientation.ToQ()));
                var half = box.Size.ToV() * 0.5f;
                return Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half)) <= radius * radius;
            }
            case JCapsule capsule:
            {
                var local = Vector3.Transform(centre - position, Quaternion.Conjugate(body.Orientation.ToQ()));
                float halfLength = capsule.Length * 0.5f;
                var nearest = new Vector3(0, Math.Clamp(local.Y, -halfLength, halfLength), 0);
                float reach = radius + capsule.Radius;
                return Vector3.DistanceSquared(local, nearest) <= reach * reach;
            }
            default:
                return null;
        }
    }

    static bool General(RigidBodyShape a, RigidBodyShape b)
    {
        ref var ra = ref a.RigidBody!.Data;
        ref var rb = ref b.RigidBody!.Data;
        return NarrowPhase.Overlap(a, b, in ra.Orientation, in rb.Orientation, in ra.Position, in rb.Position);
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
