using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BlastArena.Engine.Bodies;

/// <summary>
/// Solid shape pairs the library holds or held a contact for, so that each real touch is reported
/// once. A pair starts pending: continuous collision makes contacts ahead of an impact, and drops and
/// remakes them while the shapes are still apart. It becomes a touch once its shapes meet (within the
/// library's contact margin) or would have met in the step the library stopped them in. When the
/// library ends the contact the touch is parting, and it is over only once the shapes are more than
/// that margin apart: a sliding or rolling contact that the library drops and remakes without a gap
/// stays one touch, and every bounce that leaves the surface is a touch of its own.
/// </summary>
internal sealed class ContactPairs
{
    /// <summary>Metres: the library keeps a contact until its shapes are this far apart along the normal.</summary>
    internal const float TouchGap = 0.002f;

    // Room for an arena's worth of resting and rolling pairs, so steady play does not grow them.
    readonly HashSet<PairKey> touching = new(256);
    readonly List<Pair> pending = new(64);
    readonly List<Pair> parting = new(64);
    readonly List<PairKey> scratch = [];

    /// <summary>The library made a contact for the pair: a parting touch resumes, anything else waits to touch.</summary>
    public void Begin(PairKey key, Arbiter arbiter, Collider a, Collider b)
    {
        int i = IndexOf(parting, key);
        if (i < 0) { pending.Add(new Pair(key, arbiter, a, b, default)); return; }
        RemoveAt(parting, i);
        touching.Add(key);
    }

    /// <summary>The library ended the pair's contact, whose normal was <paramref name="normal"/>: a touch starts parting, a pending pair is dropped.</summary>
    public void End(PairKey key, Collider? a, Collider? b, in JVector normal)
    {
        if (touching.Remove(key))
        {
            if (a != null && b != null) parting.Add(new Pair(key, null, a, b, normal));
            return;
        }
        int i = IndexOf(pending, key);
        if (i >= 0) RemoveAt(pending, i);
    }

    /// <summary>
    /// After a library step: pending pairs that touch now become touches, their impact settled and their
    /// entry queued; parting pairs whose shapes are apart now are over.
    /// </summary>
    public void Resolve(float dt, in JVector gravity, List<PhysicsEvent> events)
    {
        // The library begins contacts in an order seeded per process; settling moves bodies, so the
        // pairs are taken in the order of their colliders' creation, the same in every process.
        pending.Sort(ByColliders);
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (Impact.TrySettle(p.Arbiter!, p.A, p.B, dt, gravity, TouchGap, out var entry))
            {
                events.Add(entry);
                touching.Add(p.Key);
            }
            else pending[kept++] = p;
        }
        pending.RemoveRange(kept, pending.Count - kept);
        kept = 0;
        for (int i = 0; i < parting.Count; i++)
            if (!Apart(parting[i])) parting[kept++] = parting[i];
        parting.RemoveRange(kept, parting.Count - kept);
    }

    /// <summary>A shape left the world (no end event comes for it): its pairs start afresh if it returns.</summary>
    public void Forget(ulong shapeId)
    {
        foreach (var key in touching)
            if (key.Has(shapeId)) scratch.Add(key);
        foreach (var key in scratch) touching.Remove(key);
        scratch.Clear();
        for (int i = pending.Count - 1; i >= 0; i--) if (pending[i].Key.Has(shapeId)) RemoveAt(pending, i);
        for (int i = parting.Count - 1; i >= 0; i--) if (parting[i].Key.Has(shapeId)) RemoveAt(parting, i);
    }

    static bool Apart(in Pair p)
    {
        var a = p.A.shape!;
        var b = p.B.shape!;
        if (Apart(a.WorldBoundingBox, b.WorldBoundingBox)) return true;
        RigidBody ra = a.RigidBody!, rb = b.RigidBody!;
        // Their distance along a unit direction is never more than their distance: a pair that leaves along its
        // last normal (a bounce) is apart without the exact test.
        if (MathF.Abs(p.Normal.LengthSquared() - 1f) < 1e-3f && Impact.Gap(a, ra, b, rb, p.Normal) > TouchGap) return true;
        JQuaternion qa = ra.Orientation, qb = rb.Orientation;
        JVector pa = ra.Position, pb = rb.Position;
        return NarrowPhase.Distance(a, b, in qa, in qb, in pa, in pb, out _, out _, out _, out float distance) && distance > TouchGap;
    }

    static bool Apart(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X - b.Max.X > TouchGap || b.Min.X - a.Max.X > TouchGap || a.Min.Y - b.Max.Y > TouchGap
        || b.Min.Y - a.Max.Y > TouchGap || a.Min.Z - b.Max.Z > TouchGap || b.Min.Z - a.Max.Z > TouchGap;

    static readonly Comparison<Pair> ByColliders = static (x, y) =>
        x.A.serial != y.A.serial ? x.A.serial.CompareTo(y.A.serial) : x.B.serial.CompareTo(y.B.serial);

    static int IndexOf(List<Pair> pairs, PairKey key)
    {
        for (int i = 0; i < pairs.Count; i++) if (pairs[i].Key == key) return i;
        return -1;
    }

    static void RemoveAt(List<Pair> pairs, int i)
    {
        pairs[i] = pairs[^1];
        pairs.RemoveAt(pairs.Count - 1);
    }

    /// <summary>A pair and its colliders; the library's contact only while pending (it is recycled once ended), its last normal (from A toward B) once parting.</summary>
    readonly record struct Pair(PairKey Key, Arbiter? Arbiter, Collider A, Collider B, JVector Normal);
}

/// <summary>Two shape ids, the smaller first, as the physics library orders them.</summary>
internal readonly record struct PairKey(ulong A, ulong B)
{
    /// <summary>True when either shape of the pair is <paramref name="shapeId"/>.</summary>
    public bool Has(ulong shapeId) => A == shapeId || B == shapeId;
}
