using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace BlastArena.Engine;

/// <summary>
/// The physics of one engine world. Joining is deferred to the next step or ray cast (so a body and
/// its colliders found in one batch meet), leaving is immediate. One <see cref="Step"/>: joins,
/// transforms pushed to bodies, one single-threaded library step, bodies pulled to transforms,
/// trigger scan, then the queued entry events. Triggers stay out of the library's world: the scan
/// places them itself, so the library never pairs, filters or weighs them.
/// The library's regular solver and its contact begin events follow an order that comes from
/// hash codes seeded per process, so the same world stepped in two processes drifted apart from
/// the first contact. The deterministic solver orders contacts by creation, and new touches are
/// settled and reported in the order of their colliders (<see cref="ContactPairs.Resolve"/>), so a
/// recorded session replays bit for bit in any process.
/// </summary>
internal sealed class PhysicsWorld : IDisposable, INarrowPhaseFilter
{
    readonly World world;
    readonly JWorld jitter = new() { SolveMode = SolveMode.Deterministic };
    readonly List<Body> bodies = [];            // in the world, join order
    readonly List<Collider> colliders = [];     // enabled, join order; in the world unless without volume
    readonly List<Body> pendingBodies = [];
    readonly List<Collider> pendingColliders = [];
    readonly List<Collider> subtree = [];
    readonly List<PhysicsEvent> events = [];
    readonly ContactPairs pairs = new();
    readonly TriggerOverlaps triggers = new();
    readonly DynamicTree.RayCastFilterPre rayFilter;
    readonly Stack<RigidBody> spareRigids = new(); // library bodies that bodies left, for the next body to join
    readonly Stack<RigidBody> spareStatics = new(); // shapeless static library bodies that static colliders left, for the next one
    TimeSpan? deactivationTime;                 // the library's own, read from the first body made
    PhysicsHost? staticTriggers;                // the shapeless static body static triggers hang on, made on first need
    Layers layers;
    bool layersChecked;
    LayerMask rayMask;

    public PhysicsWorld(World world)
    {
        this.world = world;
        layers = world.PhysicsLayers;
        UseLayers(layers);
        rayFilter = RayAccepts;
    }

    internal JWorld Jitter => jitter;
    internal IReadOnlyList<Body> Bodies => bodies;

    public void Dispose() => jitter.Dispose();

    // ---- membership ----

    public void Enlist(Body body) => pendingBodies.Add(body);

    public void Enlist(Collider collider)
    {
        collider.transform ??= collider.OwnerOrNull!.Transform;
        if (!collider.tracked) { collider.tracked = true; colliders.Add(collider); }
        Queue(collider);
    }

    public void Withdraw(Collider collider)
    {
        Detach(collider);
        if (collider.tracked) { collider.tracked = false; colliders.Remove(collider); }
    }

    public void Withdraw(Body body)
    {
        var host = body.host;
        if (host == null) return;
        // Its colliders look for a new home at the next join: a body above, or static.
        for (int i = host.Colliders.Count - 1; i >= 0; i--)
        {
            var c = host.Colliders[i];
            Forget(c);
            c.host = null; c.shape = c.primitive = null;
            Queue(c);
        }
        host.Colliders.Clear();
        body.Left();
        SpareBody(host);
        bodies.Remove(body);
    }

    // The library allocates for a while after a body is added to or removed from its world (a few hundred bytes a
    // body, in the steps that follow), and bombs come and go all through play. So a body's library body is kept when
    // it leaves: shapeless, weightless and awake until the next body takes it. Awake, because a library body woken
    // from sleep or switched from static did not always move again.
    RigidBody TakeRigid()
    {
        if (spareRigids.Count == 0)
        {
            var made = jitter.CreateRigidBody();
            deactivationTime ??= made.DeactivationTime;
            return made;
        }
        var rigid = spareRigids.Pop();
        rigid.AffectedByGravity = true;
        rigid.DeactivationTime = deactivationTime!.Value;
        return rigid;
    }

    /// <summary>Ends <paramref name="host"/> and keeps its library body as a new one would be, but shapeless, weightless and never asleep.</summary>
    void SpareBody(PhysicsHost host)
    {
        host.Release();
        var rigid = host.Rigid;
        rigid.ClearShapes();
        rigid.MotionType = MotionType.Dynamic;
        rigid.Velocity = JVector.Zero;
        rigid.AngularVelocity = JVector.Zero;
        // The library prepares each step's velocity change (gravity) at the end of the step before: a body that
        // takes this one before the next step would start with a step of the old body's fall.
        ref var data = ref rigid.Data;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
        rigid.EnableCcd = false;
        rigid.AllowedMotion = MotionAxes.All;
        rigid.AffectedByGravity = false;
        rigid.DeactivationTime = TimeSpan.MaxValue;
        rigid.SetActivationState(true);
        spareRigids.Push(rigid);
    }

    // A static collider's library body is kept too: a new one grows its contact set at its first touch, which for a
    // level's walls and rocks comes at any moment of play. Kept static, since a shapeless body switched from static
    // did not always move again.
    RigidBody TakeStatic() => spareStatics.Count > 0 ? spareStatics.Pop() : jitter.CreateRigidBody();

    void SpareStatic(PhysicsHost host)
    {
        host.Release();
        host.Rigid.ClearShapes();
        spareStatics.Push(host.Rigid);
    }

    void Queue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        pendingColliders.Add(c);
    }

    /// <summary>Bodies and colliders enabled since the last call join now.</summary>
    void Join()
    {
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var body = pendingBodies[i];
            if (body.host != null || !body.IsActiveAndEnabled || body.OwnerOrNull!.IsDestroyPending) continue;
            var host = new PhysicsHost(this, TakeRigid(), body);
            bodies.Add(body);
            body.Joined(host);
            // Colliders below it that were static, or on a body further up, move onto it.
            CollectColliders(body.OwnerOrNull!, subtree);
            foreach (var c in subtree) if (c.tracked) Queue(c);
            subtree.Clear();
        }
        pendingBodies.Clear();
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.queued = false;
            Rehome(c);
        }
        pendingColliders.Clear();
    }

    static void CollectColliders(SceneObject o, List<Collider> into)
    {
        foreach (var c in o.components) if (c is Collider collider) into.Add(collider);
        foreach (var child in o.Transform.children)
        {
            bool ownBody = false;
            foreach (var c in child.Owner.components) if (c is Body) { ownBody = true; break; }
            if (!ownBody) CollectColliders(child.Owner, into);
        }
    }

    /// <summary>Puts the collider on the body it belongs to now (or static), or out of the world.</summary>
    void Rehome(Collider c)
    {
        var scale = c.tracked && c.IsActiveAndEnabled && !c.OwnerOrNull!.IsDestroyPending ? c.Transform.LossyScale : Vector3.Zero;
        if (!c.HasVolume(scale)) { Detach(c); c.seenVersion = c.tracked ? c.Transform.Version : c.seenVersion; return; }
        var body = FindBody(c);
        if (c.host != null && c.host.Body == body) { Refresh(c); return; }
        Detach(c);
        Attach(c, body, scale);
    }

    static Body? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            foreach (var comp in t.Owner.components)
                if (comp is Body { host: not null } body) return body;
        return null;
    }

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
            host.Rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
            host.Colliders.Add(c);
            c.host = host; c.shape = shape; c.primitive = primitive;
            body.ShapesChanged();
        }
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

    PhysicsHost StaticTriggers()
    {
        if (staticTriggers != null) return staticTriggers;
        staticTriggers = new PhysicsHost(this, jitter.CreateRigidBody(), null);
        staticTriggers.Rigid.MotionType = MotionType.Static;
        return staticTriggers;
    }

    void Detach(Collider c)
    {
        var host = c.host;
        if (host == null) return;
        Forget(c);
        host.Colliders.Remove(c);
        c.host = null;
        var shape = c.shape!;
        c.shape = c.primitive = null;
        if (c.appliedTrigger) return;   // in no library body: nothing there to remove
        if (host.Body == null) SpareStatic(host);
        else
        {
            host.Rigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            host.Rigid.SetActivationState(true);
            host.Body.ShapesChanged();
            host.RefreshMaterial();
        }
    }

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
            c.ResizePrimitive(c.primitive!, size, scale);
            c.appliedSize = size;
            c.appliedScale = scale;
        }
        if (c.isTrigger != c.appliedTrigger)
        {
            // A trigger leaves the library's world, a solid joins it.
            Detach(c);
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
            offset = c.center * t.LossyScale;
            rotation = Quaternion.Identity;
            return;
        }
        var inverse = PortableMath.Inverse(bt.Rotation);
        offset = PortableMath.Rotate(t.TransformPoint(c.center) - bt.Position, inverse);
        rotation = PortableMath.Normalize(PortableMath.Concatenate(t.Rotation, inverse));
    }

    static bool IsIdentity(Vector3 offset, Quaternion rotation) =>
        offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;

    // ---- the step ----

    /// <summary>
    /// Bytes allocated inside the library's own step so far: its buffers grow now and then as new
    /// pairs appear, so allocation tests subtract this to hold our layer to exactly zero.
    /// </summary>
    internal long LibraryAllocatedBytes { get; private set; }

    /// <summary>One fixed step of <paramref name="dt"/> seconds, between the physics-step hooks and the routines waiting for it.</summary>
    public void Step(float dt)
    {
        UseLayers(world.PhysicsLayers);
        Join();
        for (int i = 0; i < bodies.Count; i++) bodies[i].Push(dt);
        RefreshColliders();
        long before = GC.GetAllocatedBytesForCurrentThread();
        jitter.Step(dt, multiThread: false);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        pairs.Resolve(dt, jitter.Gravity, events);
        for (int i = 0; i < bodies.Count; i++) bodies[i].Pull();
        triggers.Scan(jitter, layers, events);
        DispatchEvents();
    }

    void RefreshColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.queued || (c.transform.Version == c.seenVersion && !c.FieldsChanged())) continue;
            if (c.host == null) Rehome(c);
            else Refresh(c);
        }
    }

    /// <summary>Joins, field changes and teleports, without stepping: what a query must see.</summary>
    void SyncForQuery()
    {
        UseLayers(world.PhysicsLayers);
        Join();
        for (int i = 0; i < bodies.Count; i++) bodies[i].SyncPlacement();
        RefreshColliders();
    }

    // ---- contacts ----

    // Raised inside the library step on both bodies of the pair; only the first body's call counts.
    internal void OnBeginContact(PhysicsHost from, Arbiter arbiter)
    {
        if (from.Rigid != arbiter.Body1) return;
        ref var data = ref arbiter.Handle.Data;
        var key = new PairKey(data.Key.Key1, data.Key.Key2);
        var a = from.ColliderOf(key.A);
        var b = (arbiter.Body2.Tag as PhysicsHost)?.ColliderOf(key.B);
        if (a != null && b != null) pairs.Begin(key, arbiter, a, b);
    }

    internal void OnEndContact(PhysicsHost from, Arbiter arbiter)
    {
        if (from.Rigid != arbiter.Body1) return;
        ref var data = ref arbiter.Handle.Data;
        var key = new PairKey(data.Key.Key1, data.Key.Key2);
        var a = from.ColliderOf(key.A);
        var b = (arbiter.Body2.Tag as PhysicsHost)?.ColliderOf(key.B);
        pairs.End(key, a, b, data.Contact0.Normal);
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

    // ---- queries ----

    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RayHit hit)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f) throw new ArgumentOutOfRangeException(nameof(maxDistance), $"Ray cast distance must be ≥ 0 (or infinite), not {maxDistance}.");
        float length = ray.Direction.Length();
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentException($"Ray direction must be non-zero and finite, not {ray.Direction}.", nameof(ray));
        hit = default;
        SyncForQuery();
        rayMask = mask;
        var origin = ray.Origin.ToJ();
        var direction = (ray.Direction / length).ToJ();
        if (!jitter.DynamicTree.RayCast(origin, direction, maxDistance, rayFilter, null, out var proxy, out var normal, out float lambda)) return false;
        var collider = proxy is RigidBodyShape shape ? PhysicsHost.Find(shape) : null;
        if (collider == null) return false;
        hit = new RayHit(ray.Origin + ray.Direction / length * lambda, normal.ToV(), lambda, collider);
        return true;
    }

    // Triggers are not in the library's tree, so every shape found is solid.
    bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && PhysicsHost.Find(shape) is { } c && rayMask.Contains(c.OwnerOrNull!.Layer);
}
