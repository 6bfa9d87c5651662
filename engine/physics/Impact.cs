using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BlastArena.Engine;

/// <summary>
/// The first step of a touch, made whole. The library sees an impact late or early: without continuous
/// collision it finds the shapes already overlapping a step after they met, and spends the rebound
/// climbing out; with it, a predicted contact stops the body short of the surface and the rebound is
/// then taken from that reduced speed. Either way the bounce is lost. Here the pair leaves the step as
/// if it had met the surface inside it: parting at bounciness × impact speed, and as far apart as that
/// rebound (and gravity) carries it over the rest of the step. The correction moves centres of mass
/// only, so it is made where that is the whole answer: a sphere on its body's origin against anything.
/// </summary>
internal static class Impact
{
    /// <summary>
    /// Metres per second: slower impacts are left to the library, which settles them into a rest. Their
    /// rebound would rise under 1.3 cm even at bounciness 1, and lifting such landings out of the overlap
    /// the library lets resting shapes keep would feed a hop into every touch: nothing would ever rest.
    /// </summary>
    const float MinBounceSpeed = 0.5f;

    /// <summary>True when a contact of the pair was used this step and its shapes are within <paramref name="gap"/> metres or were pushed apart.</summary>
    public static bool Touches(Arbiter arbiter, float gap)
    {
        ref var data = ref arbiter.Handle.Data;
        for (int i = 0; i < 4; i++)
        {
            if (!Used(ref data, i)) continue;
            ref var c = ref At(ref data, i);
            if (c.Impulse > 0f || Gap(arbiter, ref c) <= gap) return true;
        }
        return false;
    }

    /// <summary>
    /// Corrects the pair's parting speed and distance along the normal, and returns its entry (the point,
    /// the normal from A toward B, and the velocities of A minus B the step met them with).
    /// </summary>
    public static PhysicsEvent Settle(Arbiter arbiter, Collider a, Collider b, float dt, in JVector gravity)
    {
        ref var data = ref arbiter.Handle.Data;
        ref var c = ref Deepest(arbiter, ref data);
        RigidBody r1 = arbiter.Body1, r2 = arbiter.Body2;
        var n = c.Normal;   // a positive impulse pushes body 2 along it
        var v1 = StartVelocity(r1);
        var v2 = StartVelocity(r2);
        var entry = PhysicsEvent.Collision(a, b, (r1.Position + c.RelativePosition1).ToV(), n.ToV(), (v1 - v2).ToV());

        float m1 = InverseMass(r1), m2 = InverseMass(r2);
        if (m1 + m2 == 0f || !ThroughCentre(a, r1) || !ThroughCentre(b, r2)) return entry;
        float pull = JVector.Dot(Gravity(r2, gravity) - Gravity(r1, gravity), n);   // gravity's part in the gap's change
        // The library's velocity moves a body over the step that ends with it, so it runs half a step of
        // gravity ahead of the motion it stands for; the arithmetic below is in that motion's speeds.
        float lead = 0.5f * pull * dt;
        float approach = -JVector.Dot(v2 - v1, n) - lead;
        if (approach <= 0f) return entry;
        float parting = JVector.Dot(r2.Velocity - r1.Velocity, n);
        if (!Gap(a.shape!, r1, b.shape!, r2, out float gap)) return entry;
        // The library moved the pair apart by parting × dt this step, so the step began at this gap
        // (negative: it found them already overlapping, a step after they met).
        float startGap = gap - parting * dt;
        float sinceImpact = dt - startGap / approach;   // at the step's end, straight-line estimate
        if (sinceImpact <= 0f) return entry;            // they would not have met in this step
        float impactSpeed = approach - pull * (dt - sinceImpact);
        if (impactSpeed < MinBounceSpeed) return entry;
        float rebound = data.Restitution * impactSpeed;
        float wantParting = rebound + pull * sinceImpact;
        float wantGap = rebound * sinceImpact + 0.5f * pull * sinceImpact * sinceImpact;
        // Gravity brought them together again within the step: they rest against each other.
        if (wantParting <= 0f || wantGap <= 0f) wantParting = wantGap = 0f;
        float share2 = m2 / (m1 + m2), share1 = 1f - share2;
        float dv = wantParting - lead - parting, dx = wantGap - gap;
        Move(r1, n * (-dv * share1), n * (-dx * share1));
        Move(r2, n * (dv * share2), n * (dx * share2));
        return entry;
    }

    /// <summary>
    /// True when the collider's impacts act through its body's centre of mass (a sphere on the body's
    /// origin), or it has no dynamic body: then a change of its centre's velocity is the whole answer.
    /// An off-centre impact also turns the body, which the library weighs and this correction does not.
    /// </summary>
    static bool ThroughCentre(Collider c, RigidBody r) =>
        r.MotionType != MotionType.Dynamic || (c is SphereShape && ReferenceEquals(c.shape, c.primitive));

    static void Move(RigidBody r, in JVector dv, in JVector dx)
    {
        if (r.MotionType != MotionType.Dynamic) return;
        r.Velocity += dv;
        r.Position += dx;
    }

    /// <summary>
    /// The body's velocity as the step began. Without the step's gravity: an overlap found now began in
    /// the last step, at the speed the body ended it with.
    /// </summary>
    static JVector StartVelocity(RigidBody r) =>
        r.MotionType == MotionType.Dynamic && r.Tag is PhysicsHost { Body: { } body } ? body.stepVelocity.ToJ() : r.Velocity;

    static JVector Gravity(RigidBody r, in JVector gravity) =>
        r.MotionType == MotionType.Dynamic && r.AffectedByGravity ? gravity : JVector.Zero;

    static float InverseMass(RigidBody r) => r.MotionType == MotionType.Dynamic ? 1f / r.Mass : 0f;

    /// <summary>
    /// The shapes' signed distance now (negative while they overlap). Measured afresh: a contact's points
    /// turn with a rolling body and no longer mark where the shapes meet.
    /// </summary>
    static bool Gap(RigidBodyShape a, RigidBody ra, RigidBodyShape b, RigidBody rb, out float gap)
    {
        JQuaternion qa = ra.Orientation, qb = rb.Orientation;
        JVector pa = ra.Position, pb = rb.Position;
        bool found = NarrowPhase.Collision(a, b, in qa, in qb, in pa, in pb, out _, out _, out _, out float penetration);
        gap = -penetration;
        return found;
    }

    /// <summary>Distance between the contact's points along its normal: negative while the shapes overlap.</summary>
    static float Gap(Arbiter arbiter, ref ContactData.Contact c) =>
        JVector.Dot(arbiter.Body2.Position + c.RelativePosition2 - (arbiter.Body1.Position + c.RelativePosition1), c.Normal);

    static ref ContactData.Contact Deepest(Arbiter arbiter, ref ContactData data)
    {
        int best = 0;
        float least = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            if (!Used(ref data, i)) continue;
            float g = Gap(arbiter, ref At(ref data, i));
            if (g < least) { least = g; best = i; }
        }
        return ref At(ref data, best);
    }

    // Bits 0–3: valid now; bits 4–7: used by the last solve (a predicted contact that did its work and broke).
    static bool Used(ref ContactData data, int i) => (data.UsageMask & (0x11u << i)) != 0;

    static ref ContactData.Contact At(ref ContactData data, int i)
    {
        if (i == 0) return ref data.Contact0;
        if (i == 1) return ref data.Contact1;
        if (i == 2) return ref data.Contact2;
        return ref data.Contact3;
    }
}
