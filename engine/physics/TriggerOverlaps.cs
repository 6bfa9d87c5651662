using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace BlastArena.Engine;

/// <summary>
/// Trigger overlaps, found after each step by querying each trigger's bounds and testing the shapes
/// exactly; the set difference with the last step gives the entries. Sleeping bodies stay in the
/// set because the query sees them whether or not the library is simulating them.
/// </summary>
internal sealed class TriggerOverlaps
{
    readonly List<Collider> triggers = [];
    readonly List<IDynamicTreeProxy> hits = [];
    readonly List<Collider> found = [];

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
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var shape = trigger.shape!;
            var box = shape.WorldBoundingBox;
            hits.Clear();
            world.DynamicTree.Query(hits, in box);
            for (int h = 0; h < hits.Count; h++)
            {
                if (hits[h] is not RigidBodyShape otherShape || otherShape.RigidBody?.Tag is not PhysicsHost otherHost) continue;
                if (otherHost == trigger.host) continue;
                var other = otherHost.ColliderOf(otherShape);
                // Of two overlapping triggers, the older one tracks the pair.
                if (other == null || (other.appliedTrigger && other.serial < trigger.serial)) continue;
                if (!layers.Collide(trigger.OwnerOrNull!.Layer, other.OwnerOrNull!.Layer)) continue;
                if (Overlap(shape, otherShape)) found.Add(other);
            }
            var inside = trigger.inside!;
            for (int i = 0; i < found.Count; i++)
                if (!inside.Contains(found[i])) events.Add(PhysicsEvent.TriggerEntry(trigger, found[i]));
            inside.Clear();
            for (int i = 0; i < found.Count; i++) inside.Add(found[i]);
            found.Clear();
        }
    }

    static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ra = a.RigidBody!;
        var rb = b.RigidBody!;
        JQuaternion qa = ra.Orientation, qb = rb.Orientation;
        JVector pa = ra.Position, pb = rb.Position;
        return NarrowPhase.Overlap(a, b, in qa, in qb, in pa, in pb);
    }
}
