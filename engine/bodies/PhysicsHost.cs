using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace BlastArena.Engine.Bodies;

/// <summary>
/// One physics-library body with the colliders it carries: a <see cref="Body"/>'s, a static collider's
/// own, or the one shapeless static body every static trigger hangs on. Triggers are never library
/// shapes: they add no mass, and the library never pairs them.
/// </summary>
internal sealed class PhysicsHost
{
    public readonly RigidBody Rigid;
    public readonly Body? Body;
    public readonly List<Collider> Colliders = new(2);
    public float MinExtent = float.MaxValue;

    // One delegate pair per host, made once: the library raises each event on both bodies of a pair,
    // and the host tells the world which body it came from so the pair is seen once.
    readonly Action<Arbiter> begin, end;

    public PhysicsHost(PhysicsWorld world, RigidBody rigid, Body? body)
    {
        Rigid = rigid;
        Body = body;
        rigid.Tag = this;
        begin = a => world.OnBeginContact(this, a);
        end = a => world.OnEndContact(this, a);
        rigid.BeginCollide += begin;
        rigid.EndCollide += end;
    }

    /// <summary>Unhooks this host from its library body, which is then free for another host.</summary>
    public void Release()
    {
        Rigid.BeginCollide -= begin;
        Rigid.EndCollide -= end;
        Rigid.Tag = null;
    }

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        var cs = Colliders;
        for (int i = 0; i < cs.Count; i++) if (ReferenceEquals(cs[i].shape, shape)) return cs[i];
        return null;
    }

    public Collider? ColliderOf(ulong shapeId)
    {
        var cs = Colliders;
        for (int i = 0; i < cs.Count; i++) if (cs[i].shape!.ShapeId == shapeId) return cs[i];
        return null;
    }

    public static Collider? Find(RigidBodyShape shape) => (shape.RigidBody?.Tag as PhysicsHost)?.ColliderOf(shape);

    /// <summary>Restitution, friction and the CCD size from the solid colliders carried.</summary>
    public void RefreshMaterial()
    {
        float bounce = 0f, friction = 0f, extent = float.MaxValue;
        bool any = false;
        foreach (var c in Colliders)
        {
            if (c.appliedTrigger) continue;
            any = true;
            bounce = MathF.Max(bounce, c.appliedBounciness);
            friction = MathF.Max(friction, c.appliedFriction);
            extent = MathF.Min(extent, c.MinExtent(c.appliedSize, c.appliedScale));
        }
        Rigid.Restitution = Math.Clamp(bounce, 0f, 1f);
        Rigid.Friction = any ? MathF.Max(0f, friction) : 0f;
        MinExtent = extent;
    }
}
