using System.Numerics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Services;
using BlastArena.Engine.Worlds;
using Jitter2.Dynamics;

namespace BlastArena.Engine.Bodies;

/// <summary>
/// A rigid body: the colliders on its object and below (down to another body) move with it. The
/// physics step writes the object's world position and rotation after each step; writing them
/// yourself moves the body there at once (a teleport, velocity kept). The object's origin is the
/// body's centre of mass. Fields may be changed at any time; they apply at the next physics step.
/// </summary>
public sealed class Body : Component
{
    /// <summary>mass in kilograms, &gt; 0.</summary>
    public float mass = 1f;
    /// <summary>The smallest <see cref="mass"/> content may give: the physics divides by it.</summary>
    public const float MinMass = 1e-3f;
    /// <summary>The largest <see cref="mass"/> content may give.</summary>
    public const float MaxMass = 1e6f;
    /// <summary>A kinematic body moves only at its velocity or by transform writes; it pushes others and nothing pushes it.</summary>
    public bool isKinematic;
    /// <summary>Whether gravity (−9.81 on Y) pulls the body.</summary>
    public bool useGravity = true;
    /// <summary>Fraction of linear velocity lost per second (each step keeps 1 − damping × step).</summary>
    public float linearDamping;
    /// <summary>Fraction of angular velocity lost per second.</summary>
    public float angularDamping = 0.05f;
    /// <summary>Rotation locks about the world axes; lock X and Z to keep a character upright.</summary>
    public bool LockRotationX, LockRotationY, LockRotationZ;

    internal PhysicsHost? host;
    internal Transform transform = null!;   // the owner's, cached while in the world
    internal int seenVersion = int.MinValue;
    internal bool still;                 // asleep through the whole last step: its pose did not change
    internal Vector3 previousPosition, currentPosition;
    internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    internal Vector3 stepVelocity, stepAngularVelocity;   // as the library step began, after this step's forces
    internal Quaternion stepRotation = Quaternion.Identity;
    Vector3 pendingVelocity, pendingAngularVelocity, force;
    float appliedMass = float.NaN, appliedLinearDamping = float.NaN, appliedAngularDamping = float.NaN;
    bool appliedKinematic, appliedGravity = true, appliedCcd, massReported, wasActive = true;
    MotionAxes appliedMotion = MotionAxes.All;

    /// <summary>Linear velocity in units per second; a write takes effect in the next physics step.</summary>
    public Vector3 Velocity
    {
        get => host != null ? host.Rigid.Velocity.ToV() : pendingVelocity;
        set
        {
            if (host != null) host.Rigid.Velocity = value.ToJ();
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => host != null ? host.Rigid.AngularVelocity.ToV() : pendingAngularVelocity;
        set
        {
            if (host != null) host.Rigid.AngularVelocity = value.ToJ();
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>
    /// Adds a force in newtons acting over the next physics step: that step changes the velocity by
    /// force × step ÷ mass. Forces added before the body's first step apply in it; kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z)) throw new ArgumentException($"Force on {this} must be finite, not {force}.", nameof(force));
        this.force += force;
    }

    /// <summary>Joins the physics world at the next physics step or ray cast.</summary>
    protected internal override void OnEnabled() => OwnerOrNull!.World!.Physics.Enlist(this);
    /// <summary>Leaves the physics world at once, with its colliders.</summary>
    protected internal override void OnDisabled() => OwnerOrNull!.World!.Physics.Withdraw(this);
    internal override void OnDestroyRequested()
    {
        if (created) OwnerOrNull!.World!.Physics.Withdraw(this);
    }

    /// <summary>Reports a mass that is not positive or is too small to divide by, and NaN dampings.</summary>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        if (!(mass > 0f && float.IsFinite(mass))) check.Error(nameof(mass), $"must be positive and finite, not {mass}");
        // The physics divides by the mass: a tiny one makes its inverse infinite.
        else if (mass < MinMass) check.Error(nameof(mass), $"must be at least {MinMass}, not {mass}");
        else if (mass > MaxMass) check.Error(nameof(mass), $"must be at most {MaxMass}, not {mass}: a body a billion times heavier than another breaks the solver between them");
        // Dampings clamp to what a step can lose, but NaN has no clamp.
        if (float.IsNaN(linearDamping)) check.Error(nameof(linearDamping), "must be a number, not NaN");
        if (float.IsNaN(angularDamping)) check.Error(nameof(angularDamping), "must be a number, not NaN");
    }

    /// <summary>
    /// The drawing pose: the last two physics states blended by <paramref name="alpha"/> (0: previous,
    /// 1: latest). False before the body's first step and after its transform was written since the
    /// physics last saw it (a teleport): then the transform itself is the pose to draw.
    /// </summary>
    internal bool TryInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (host == null || transform.Version != seenVersion)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }
        position = Vector3.Lerp(previousPosition, currentPosition, alpha);
        rotation = Quaternion.Slerp(previousRotation, currentRotation, alpha);
        return true;
    }

    internal void Joined(PhysicsHost h)
    {
        host = h;
        transform = OwnerOrNull!.Transform;
        // A new library body starts from its own defaults.
        appliedMass = appliedLinearDamping = appliedAngularDamping = float.NaN;
        appliedKinematic = appliedCcd = false;
        appliedGravity = true;
        appliedMotion = MotionAxes.All;
        ApplyFields();
        h.Rigid.Velocity = pendingVelocity.ToJ();
        h.Rigid.AngularVelocity = pendingAngularVelocity.ToJ();
        seenVersion = int.MinValue;
        wasActive = true;
        SyncPlacement();
    }

    internal void Left()
    {
        pendingVelocity = host!.Rigid.Velocity.ToV();
        pendingAngularVelocity = host.Rigid.AngularVelocity.ToV();
        host = null;
    }

    /// <summary>Field changes and teleports; ray casts call this too, so they see transform writes.</summary>
    internal void SyncPlacement()
    {
        ApplyFields();
        var t = transform;
        if (t.Version == seenVersion) return;
        var rigid = host!.Rigid;
        currentPosition = previousPosition = t.Position;
        currentRotation = previousRotation = t.Rotation;
        rigid.Position = currentPosition.ToJ();
        rigid.Orientation = currentRotation.ToJ();
        seenVersion = t.Version;
        wasActive = true;
    }

    /// <summary>Before the library steps: placement, the forces of this step, and continuous collision for fast bodies.</summary>
    internal void Push(float dt)
    {
        SyncPlacement();
        var rigid = host!.Rigid;
        if (force != Vector3.Zero)
        {
            // The library turns a force into velocity one step late; an impulse of force × step now
            // gives exactly the change this step promises.
            if (!appliedKinematic)
            {
                var impulse = (force * dt).ToJ();
                rigid.ApplyImpulse(in impulse);
            }
            force = Vector3.Zero;
        }
        stepVelocity = rigid.Data.Velocity.ToV();
        stepAngularVelocity = rigid.Data.AngularVelocity.ToV();
        stepRotation = rigid.Data.Orientation.ToQ();
        bool fast = !appliedKinematic && rigid.Data.Velocity.Length() * dt > host.MinExtent;
        if (appliedCcd != fast) rigid.EnableCcd = appliedCcd = fast;
    }

    /// <summary>After the library steps: the new pose to the transform, keeping the previous state for drawing.</summary>
    internal void Pull()
    {
        ref var data = ref host!.Rigid.Data;
        previousPosition = currentPosition;
        previousRotation = currentRotation;
        bool active = data.IsActive;
        still = !active && !wasActive;
        wasActive = active;
        if (!active) return;
        currentPosition = data.Position.ToV();
        currentRotation = data.Orientation.ToQ();
        var t = transform;
        if (currentRotation != previousRotation) t.SetWorldPose(currentPosition, currentRotation);
        else t.Position = currentPosition;
        seenVersion = t.Version;
        var cs = host.Colliders;
        for (int i = 0; i < cs.Count; i++) cs[i].seenVersion = cs[i].transform.Version;
    }

    /// <summary>
    /// After solid colliders were added, removed or resized: mass and inertia from the shapes, scaled
    /// to <see cref="mass"/> (a body of triggers only has no shapes: an identity inertia at that mass).
    /// </summary>
    internal void ShapesChanged() => host!.Rigid.SetMassInertia(appliedMass);

    void ApplyFields()
    {
        var rigid = host!.Rigid;
        if (mass != appliedMass)
        {
            if (mass > 0f && float.IsFinite(mass))
            {
                appliedMass = mass;
                ShapesChanged();
            }
            else if (!massReported)
            {
                massReported = true;
                OwnerOrNull!.World!.log.Write(LogLevel.Error, $"{this}: mass must be positive and finite, not {mass}; keeping {(float.IsNaN(appliedMass) ? 1f : appliedMass)}.");
                if (float.IsNaN(appliedMass)) { appliedMass = 1f; ShapesChanged(); }
            }
        }
        if (isKinematic != appliedKinematic)
        {
            appliedKinematic = isKinematic;
            rigid.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        }
        if (useGravity != appliedGravity) rigid.AffectedByGravity = appliedGravity = useGravity;
        if (linearDamping != appliedLinearDamping || angularDamping != appliedAngularDamping)
        {
            appliedLinearDamping = linearDamping;
            appliedAngularDamping = angularDamping;
            rigid.Damping = (PerStep(linearDamping), PerStep(angularDamping));
        }
        var motion = MotionAxes.Linear
            | (LockRotationX ? 0 : MotionAxes.AngularX)
            | (LockRotationY ? 0 : MotionAxes.AngularY)
            | (LockRotationZ ? 0 : MotionAxes.AngularZ);
        if (motion != appliedMotion) rigid.AllowedMotion = appliedMotion = motion;
    }

    static float PerStep(float perSecond) => Math.Clamp(perSecond * Clock.FixedStep, 0f, 1f);
}
