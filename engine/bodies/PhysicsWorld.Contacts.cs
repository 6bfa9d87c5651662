using BlastArena.Engine.Assets;
using BlastArena.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BlastArena.Engine.Bodies;

// Contact and trigger entry events, and the layer filter of the narrow phase.
internal sealed partial class PhysicsWorld
{
    internal void OnBeginContact(PhysicsHost from, Arbiter arbiter)
    {
        if (FirstBodysPair(from, arbiter, out var key, out var a, out var b) && a != null && b != null) pairs.Begin(key, arbiter, a, b);
    }

    internal void OnEndContact(PhysicsHost from, Arbiter arbiter)
    {
        if (FirstBodysPair(from, arbiter, out var key, out var a, out var b)) pairs.End(key, a, b, arbiter.Handle.Data.Contact0.Normal);
    }

    // Contact events are raised inside the library step on both bodies of the pair; only the first body's call counts.
    static bool FirstBodysPair(PhysicsHost from, Arbiter arbiter, out PairKey key, out Collider? a, out Collider? b)
    {
        key = default;
        a = b = null;
        if (from.Rigid != arbiter.Body1) return false;
        ref var data = ref arbiter.Handle.Data;
        key = new PairKey(data.Key.Key1, data.Key.Key2);
        a = from.ColliderOf(key.A);
        b = (arbiter.Body2.Tag as PhysicsHost)?.ColliderOf(key.B);
        return true;
    }

    void DispatchEvents()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!Reportable(e.A, e.B)) continue;
            var toA = new Contact(e.B, e.Point, -e.Normal, e.RelativeVelocity);
            Deliver(e.A, e.B, e.Trigger, toA);
            if (!Reportable(e.A, e.B)) continue;
            var toB = new Contact(e.A, e.Point, e.Normal, -e.RelativeVelocity);
            Deliver(e.B, e.A, e.Trigger, toB);
        }
        events.Clear();
    }

    static bool Reportable(Collider a, Collider b) => Live(a) && Live(b);

    static bool Live(Collider c) => c.host != null && c.IsActiveAndEnabled && !c.OwnerOrNull!.IsDestroyPending;

    /// <summary>To the components of the collider's object, then of its body's object if that is another.</summary>
    static void Deliver(Collider self, Collider other, bool trigger, in Contact contact)
    {
        var owner = self.OwnerOrNull!;
        DeliverTo(owner, self, other, trigger, contact);
        var bodyOwner = self.host?.Body?.OwnerOrNull;
        if (bodyOwner != null && bodyOwner != owner) DeliverTo(bodyOwner, self, other, trigger, contact);
    }

    static void DeliverTo(SceneObject o, Collider self, Collider other, bool trigger, in Contact contact)
    {
        var hook = trigger ? Hook.TriggerEntered : Hook.CollisionEntered;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!Reportable(self, other)) return;
            var comp = comps[i];
            if (!comp.Has(hook) || !comp.IsActiveAndEnabled) continue;
            if (trigger) comp.OnTriggerEntered(other);
            else comp.OnCollisionEntered(contact);
        }
    }

    // Layer pairs switched off in the table never touch; judged every step, so a layer change applies
    // at once. Installed only while some pair is switched off.
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = PhysicsHost.Find(shapeA);
        var b = PhysicsHost.Find(shapeB);
        return a == null || b == null || layers.Collide(a.OwnerOrNull!.Layer, b.OwnerOrNull!.Layer);
    }

    void UseLayers(Layers table)
    {
        if (table == layers && layersChecked) return;
        layers = table;
        layersChecked = true;
        bool everyLayerCollides = true;
        for (int a = 0; a < 32 && everyLayerCollides; a++)
            for (int b = 0; b < 32; b++)
                if (!table.Collide(a, b)) { everyLayerCollides = false; break; }
        jitter.NarrowPhaseFilter = everyLayerCollides ? null : this;
    }
}
