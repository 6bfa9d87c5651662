using BlastArena.Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BlastArena.Engine.Bodies;

// Bodies and colliders joining and leaving: joins wait for the next step or query, leaving is at once.
internal sealed partial class PhysicsWorld
{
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
}
