using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBox = Jitter2.Collision.Shapes.BoxShape;
using JCapsule = Jitter2.Collision.Shapes.CapsuleShape;
using JSphere = Jitter2.Collision.Shapes.SphereShape;

namespace BlastArena.Engine.Bodies;

/// <summary>
/// The first step of a touch, made whole. The library sees an impact late or early: without continuous
/// collision it finds the shapes already overlapping a step after they met, and spends the rebound
/// climbing out; with it, a contact predicted ahead of the surface stops the body short, and the rebound,
/// which the library gives a contact only in the step it is made, is lost. Here the pair leaves the step
/// as if it had met inside it: parting at bounciness × impact speed where they meet, and as far apart as
/// that rebound (and gravity) carries them over the rest of the step. The change is one impulse along the
/// normal where the shapes meet (the middle of a face that lands level), so an off-centre impact turns a
/// body as a real one would, and the library's own answer along the surface (friction, spin) is kept;
/// but what a predicted contact did along the normal, and to the body's turn, is taken back first.
/// </summary>
internal static class Impact
{
    /// <summary>
    /// Units per second: slower impacts rest. Their rebound would rise under 3 mm even at bounciness 1, and
    /// lifting such landings out of the overlap the library lets resting shapes keep would feed a hop into
    /// every touch: nothing would ever rest.
    /// </summary>
    const float MinBounceSpeed = 0.25f;

    /// <summary>
    /// Units: corners or ends of a shape this close to level along the normal meet together, so a box that
    /// lands flat is struck at the middle of its face and does not start to spin.
    /// </summary>
    const float LevelTolerance = 0.01f;

    /// <summary>
    /// After a library step in which the pair had a contact: false while its shapes are apart and did not
    /// meet in the step (a contact predicted ahead of them). Otherwise they touch: the impact is settled, and
    /// <paramref name="entry"/> holds the point, the normal from A toward B, and A's velocity minus B's as the
    /// step met them.
    /// </summary>
    public static bool TrySettle(Arbiter arbiter, Collider a, Collider b, float dt, in JVector gravity, float touchGap, out PhysicsEvent entry)
    {
        ref var data = ref arbiter.Handle.Data;
        entry = default;
        int strongest = Strongest(ref data, out bool pushed);
        if (strongest < 0) return false;
        ref var c = ref At(ref data, strongest);
        RigidBody r1 = arbiter.Body1, r2 = arbiter.Body2;
        var n = c.Normal;   // a positive impulse pushes body 2 along it
        var point = MeetingPoint(a.shape!, r1, b.shape!, r2, n);
        var p1 = point - r1.Position;
        var p2 = point - r2.Position;
        float gap = Gap(a.shape!, r1, b.shape!, r2, n);
        float pull = JVector.Dot(Gravity(r2, gravity) - Gravity(r1, gravity), n);   // gravity's part in the gap's change
        // The library's velocity moves a body over the step that ends with it, so it runs half a step of
        // gravity ahead of the motion it stands for; the arithmetic below is in that motion's speeds.
        float lead = 0.5f * pull * dt;
        float approach = -JVector.Dot(PointVelocity(r2, p2, atStart: true) - PointVelocity(r1, p1, atStart: true), n) - lead;
        float parting = Parting(r1, p1, r2, p2, n);
        // The library moved the pair apart by parting × dt this step, so the step began at this gap
        // (negative: it found them already overlapping, a step after they met).
        float startGap = gap - parting * dt;
        float sinceImpact = approach > 0f ? dt - startGap / approach : 0f;   // at the step's end, straight-line estimate
        bool met = sinceImpact > 0f && (pushed || gap <= touchGap);
        if (!met && gap > touchGap) return false;
        entry = PhysicsEvent.Collision(a, b, (r1.Position + c.RelativePosition1).ToV(), n.ToV(), (StartVelocity(r1) - StartVelocity(r2)).ToV());
        if (!met) return true;
        float impactSpeed = approach - pull * (dt - sinceImpact);
        if (impactSpeed < MinBounceSpeed) return true;
        float k = Response(r1, p1, n) + Response(r2, p2, n);
        if (k <= 0f) return true;
        // Non-short-circuit: both bodies are taken back.
        if (startGap > 0f && (Unpredict(r1, n, gravity, dt) | Unpredict(r2, n, gravity, dt)))
        {
            gap = Gap(a.shape!, r1, b.shape!, r2, n);
            parting = Parting(r1, p1, r2, p2, n);
        }
        float rebound = data.Restitution * impactSpeed;
        float wantParting = rebound + pull * sinceImpact - lead;
        float wantGap = rebound * sinceImpact + 0.5f * pull * sinceImpact * sinceImpact;
        // Gravity brought them together again within the step: they rest against each other, as the library
        // holds resting bodies, without the half step of gravity ahead.
        if (wantGap <= 0f) wantParting = wantGap = 0f;
        float impulse = (wantParting - parting) / k, shift = (wantGap - gap) / k;
        Strike(r1, p1, n, -impulse, -shift);
        Strike(r2, p2, n, impulse, shift);
        return true;
    }

    /// <summary>
    /// The middle of where the shapes meet (the middle of a face or edge that lands level), from each dynamic
    /// body's orientation as the step began: the library's own contact may have turned it since.
    /// </summary>
    static JVector MeetingPoint(RigidBodyShape a, RigidBody r1, RigidBodyShape b, RigidBody r2, in JVector n)
    {
        if (!Dynamic(r1)) return r2.Position + Farthest(b, StartOrientation(r2), -n, level: true);
        var one = r1.Position + Farthest(a, StartOrientation(r1), n, level: true);
        return Dynamic(r2) ? 0.5f * (one + r2.Position + Farthest(b, StartOrientation(r2), -n, level: true)) : one;
    }

    /// <summary>
    /// The shapes' distance along <paramref name="n"/> now (negative while they overlap), from their poses: a
    /// contact's own points turn with a spinning body and no longer mark where the shapes meet.
    /// </summary>
    internal static float Gap(RigidBodyShape a, RigidBody r1, RigidBodyShape b, RigidBody r2, in JVector n) =>
        JVector.Dot(r2.Position + Farthest(b, r2.Orientation, -n, level: false) - r1.Position - Farthest(a, r1.Orientation, n, level: false), n);

    static float Parting(RigidBody r1, in JVector p1, RigidBody r2, in JVector p2, in JVector n) =>
        JVector.Dot(PointVelocity(r2, p2, atStart: false) - PointVelocity(r1, p1, atStart: false), n);

    /// <summary>
    /// Takes back what the library's contacts predicted ahead of the surface did to a body in flight this step:
    /// its push along the normal and all of its turn. Such a contact is a point or two anywhere on the face
    /// that will meet, and pushing there alone sets a flat landing spinning. The push along the surface
    /// (friction) is kept. A body that also touches something else keeps the library's answer (false).
    /// </summary>
    static bool Unpredict(RigidBody r, in JVector n, in JVector gravity, float dt)
    {
        if (!Dynamic(r) || r.Contacts.Count != 1 || r.Tag is not PhysicsHost { Body: { } body }) return false;
        var free = body.stepVelocity.ToJ() + (r.AffectedByGravity ? gravity * dt : JVector.Zero);
        var velocity = r.Velocity;
        r.Velocity = velocity - n * JVector.Dot(velocity - free, n);
        var spin = body.stepAngularVelocity.ToJ();
        Rotate(r, (spin - r.AngularVelocity) * dt);
        r.AngularVelocity = spin;
        return true;
    }

    static void Rotate(RigidBody r, in JVector angle)
    {
        var half = new JQuaternion(angle.X * 0.5f, angle.Y * 0.5f, angle.Z * 0.5f, 0f);
        ref var data = ref r.Data;
        data.Orientation = JQuaternion.Normalize(data.Orientation + half * data.Orientation);
    }

    static bool Dynamic(RigidBody r) => r.MotionType == MotionType.Dynamic;

    /// <summary>How fast a unit impulse along <paramref name="n"/> at offset <paramref name="p"/> moves that point of the body along it.</summary>
    static float Response(RigidBody r, in JVector p, in JVector n)
    {
        if (!Dynamic(r)) return 0f;
        ref var d = ref r.Data;
        var turn = JVector.Transform(JVector.Cross(p, n), d.InverseInertiaWorld);
        return JVector.Dot(JVector.Multiply(n, d.InverseMassVector), n) + JVector.Dot(JVector.Cross(turn, p), n);
    }

    /// <summary>An impulse <paramref name="impulse"/> along <paramref name="n"/> at offset <paramref name="p"/>, and the move that a push of <paramref name="shift"/> there would make.</summary>
    static void Strike(RigidBody r, in JVector p, in JVector n, float impulse, float shift)
    {
        if (!Dynamic(r)) return;
        ref var d = ref r.Data;
        var linear = JVector.Multiply(n, d.InverseMassVector);
        var angular = JVector.Transform(JVector.Cross(p, n), d.InverseInertiaWorld);
        r.Velocity += linear * impulse;
        r.AngularVelocity += angular * impulse;
        d.Position += linear * shift;
        var turn = angular * shift;
        if (turn.LengthSquared() > 1e-14f) Rotate(r, turn);
    }

    /// <summary>The velocity of the body's point at offset <paramref name="p"/>, as the step began or as it ends.</summary>
    static JVector PointVelocity(RigidBody r, in JVector p, bool atStart)
    {
        if (atStart && Dynamic(r) && r.Tag is PhysicsHost { Body: { } body })
            return body.stepVelocity.ToJ() + JVector.Cross(body.stepAngularVelocity.ToJ(), p);
        return r.Velocity + JVector.Cross(r.AngularVelocity, p);
    }

    /// <summary>
    /// The body's velocity as the step began. Without the step's gravity: an overlap found now began in
    /// the last step, at the speed the body ended it with.
    /// </summary>
    static JVector StartVelocity(RigidBody r) =>
        Dynamic(r) && r.Tag is PhysicsHost { Body: { } body } ? body.stepVelocity.ToJ() : r.Velocity;

    static JVector Gravity(RigidBody r, in JVector gravity) =>
        Dynamic(r) && r.AffectedByGravity ? gravity : JVector.Zero;

    static JQuaternion StartOrientation(RigidBody r) =>
        Dynamic(r) && r.Tag is PhysicsHost { Body: { } body } ? body.stepRotation.ToJ() : r.Orientation;

    /// <summary>
    /// The shape's farthest point along <paramref name="direction"/> (world space) as an offset from its body's
    /// centre at <paramref name="orientation"/>; with <paramref name="level"/>, the middle of its farthest
    /// feature instead: the face, edge or corner of a box, the side or end of a capsule, within <see cref="LevelTolerance"/>.
    /// </summary>
    static JVector Farthest(RigidBodyShape shape, in JQuaternion orientation, in JVector direction, bool level)
    {
        var local = JVector.ConjugatedTransform(direction, orientation);
        var moved = shape as TransformedShape;
        if (moved != null)
        {
            local = JVector.TransposedTransform(local, moved.Transformation);
            shape = moved.OriginalShape;
        }
        JVector far;
        switch (shape)
        {
            case JSphere sphere:
                far = local * sphere.Radius;
                break;
            case JBox box:
            {
                var half = box.Size * 0.5f;
                far = new JVector(End(half.X, local.X, level), End(half.Y, local.Y, level), End(half.Z, local.Z, level));
                break;
            }
            case JCapsule capsule:
                far = local * capsule.Radius + new JVector(0f, End(capsule.Length * 0.5f, local.Y, level), 0f);
                break;
            default:
                shape.SupportMap(local, out far);
                break;
        }
        if (moved != null) far = JVector.Transform(far, moved.Transformation) + moved.Translation;
        return JVector.Transform(far, orientation);
    }

    /// <summary>Where along one half extent the farthest point lies: at the end toward <paramref name="along"/>, or for a level feature at the middle when both ends are level.</summary>
    static float End(float half, float along, bool level) => level && 2f * half * MathF.Abs(along) < LevelTolerance ? 0f : MathF.CopySign(half, along);

    /// <summary>The contact the library used this step that it pushed hardest through (−1 for none), and whether it pushed through any.</summary>
    static int Strongest(ref ContactData data, out bool pushed)
    {
        int best = -1;
        float most = float.MinValue;
        pushed = false;
        for (int i = 0; i < 4; i++)
        {
            if (!Used(ref data, i)) continue;
            float impulse = At(ref data, i).Impulse;
            pushed |= impulse > 0f;
            if (impulse > most) { most = impulse; best = i; }
        }
        return best;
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

