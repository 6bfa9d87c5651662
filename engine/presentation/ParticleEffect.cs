using System.Numerics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Presentation;

/// <summary>Where a <see cref="ParticleEffect"/> emits from.</summary>
public enum EmissionShape
{
    /// <summary>From the object's position, in random directions.</summary>
    Point,
    /// <summary>From random points inside a sphere of <c>radius</c>, outward.</summary>
    Sphere,
    /// <summary>From the object's position, within <c>coneAngle</c> degrees of its up axis (+Y).</summary>
    Cone,
}

/// <summary>
/// Fixed-capacity CPU particles. Playing emits a burst at the start of each cycle of
/// <see cref="duration"/> seconds and a steady <see cref="rate"/> during it; particles live
/// <see cref="lifetime"/> seconds, fall with <see cref="gravity"/> and blend size and colour from
/// start to end. Simulated in step 5 of the frame in scaled time, in world space; the live
/// particles are the first <see cref="Count"/> entries of the flat arrays the host draws. All
/// memory is taken at creation.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>The largest <see cref="capacity"/> content may ask for: about 5 MB taken at creation.</summary>
    public const int MaxCapacity = 100_000;

    /// <summary>Most particles alive at once; further emission is dropped.</summary>
    public int capacity = 64;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    /// <summary>Restart the cycle (and its burst) when it ends, until stopped.</summary>
    public bool looping;
    /// <summary>Start playing when the component is enabled.</summary>
    public bool playOnActivation = true;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int burstCount = 20;
    /// <summary>Particles per second emitted during a cycle.</summary>
    public float rate;
    /// <summary>Seconds each particle lives.</summary>
    public float lifetime = 1f;
    /// <summary>Initial speed in units per second.</summary>
    public float startSpeed = 3f;
    /// <summary>Diameter at birth.</summary>
    public float startSize = 0.3f;
    /// <summary>Diameter at death (linear in between).</summary>
    public float endSize;
    /// <summary>Colour at birth.</summary>
    public Color startColor = Color.White;
    /// <summary>Colour at death (linear in between).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Multiplier of the world's gravity, 9.81 units/s² down.</summary>
    public float gravity;
    /// <summary>Where particles start and which way they fly.</summary>
    public EmissionShape shape = EmissionShape.Sphere;
    /// <summary>Radius of the sphere shape.</summary>
    public float radius = 0.3f;
    /// <summary>Half-angle of the cone shape in degrees.</summary>
    public float coneAngle = 25f;
    /// <summary>Particles move along with the object (translation only) instead of staying where they were emitted.</summary>
    public bool followObject;

    const float Gravity = 9.81f;
    Vector3[] positions = [], velocities = [];
    float[] ages = [], sizes = [];
    Color[] colors = [];
    int count;
    float elapsed, emitDebt;
    bool emitting, burstDue;
    uint random;
    Vector3 lastPosition;

    /// <summary>Number of live particles.</summary>
    public int Count => count;
    /// <summary>World positions of the live particles.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);
    /// <summary>Diameters of the live particles.</summary>
    public ReadOnlySpan<float> Sizes => sizes.AsSpan(0, count);
    /// <summary>Colours of the live particles.</summary>
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, count);
    /// <summary>True while a cycle is emitting (from Play until the last cycle ends or Stop).</summary>
    public bool IsEmitting => emitting;

    /// <summary>Starts emitting (a playing effect keeps its cycle); with children, their effects too.</summary>
    public void Play(bool withChildren = true)
    {
        if (!emitting)
        {
            emitting = true;
            burstDue = true;
            elapsed = 0f;
            emitDebt = 0f;
        }
        if (withChildren) ForChildren(static c => c.Play(false));
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        emitting = false;
        burstDue = false;
        if (withChildren) ForChildren(static c => c.Stop(false));
    }

    /// <summary>Removes every live particle at once (emission state unchanged).</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static c => c.Clear(false));
    }

    /// <summary>
    /// True while emitting or while any particle lives; with children, any child effect alive
    /// counts. The argument is required so that <c>effect.IsAlive()</c> stays the liveness test.
    /// </summary>
    public bool IsAlive(bool withChildren)
    {
        if (emitting || count > 0) return true;
        return withChildren && AnyAliveBelow(Transform);
    }

    /// <inheritdoc/>
    protected internal override void OnCreated()
    {
        int n = Math.Max(0, capacity);
        positions = new Vector3[n];
        velocities = new Vector3[n];
        ages = new float[n];
        sizes = new float[n];
        colors = new Color[n];
        random = (uint)Home.random.Range(1, int.MaxValue);
    }

    /// <inheritdoc/>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        // The arrays are sized at creation: a capacity in the billions is a crash there, not a big effect.
        if (capacity > MaxCapacity) check.Error(nameof(capacity), $"must be at most {MaxCapacity}, not {capacity}: every particle's memory is taken when the effect is created");
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        PresentationRegistry.Of(this).particleEffects.Add(this);
        lastPosition = Transform.Position;
        if (playOnActivation) Play(false);
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => PresentationRegistry.Of(this).particleEffects.Remove(this);

    /// <summary>Step 5 of the frame: ages, moves and emits by <paramref name="delta"/> scaled seconds.</summary>
    internal void Simulate(float delta)
    {
        if (!IsActiveAndEnabled) return;
        var origin = Transform.Position;
        var carried = followObject ? origin - lastPosition : Vector3.Zero;
        lastPosition = origin;
        Age(delta, carried);
        if (!emitting) return;
        if (burstDue)
        {
            burstDue = false;
            Emit(burstCount, origin);
        }
        elapsed += delta;
        float emitTime = MathF.Min(elapsed, duration) - MathF.Min(elapsed - delta, duration);
        emitDebt += rate * MathF.Max(0f, emitTime);
        int steady = (int)emitDebt;
        emitDebt -= steady;
        Emit(steady, origin);
        if (elapsed >= duration)
        {
            if (looping && duration > 0f) { elapsed -= duration; burstDue = true; }
            else emitting = false;
        }
    }

    void Age(float delta, Vector3 carried)
    {
        var fall = new Vector3(0f, -Gravity * gravity * delta, 0f);
        float life = MathF.Max(lifetime, 1e-6f);
        int i = 0;
        while (i < count)
        {
            float age = ages[i] + delta;
            if (age >= life)
            {
                count--;
                positions[i] = positions[count];
                velocities[i] = velocities[count];
                ages[i] = ages[count];
                sizes[i] = sizes[count];
                colors[i] = colors[count];
                continue;
            }
            ages[i] = age;
            velocities[i] += fall;
            positions[i] += velocities[i] * delta + carried;
            float t = age / life;
            sizes[i] = startSize + (endSize - startSize) * t;
            colors[i] = Color.Lerp(startColor, endColor, t);
            i++;
        }
    }

    void Emit(int n, Vector3 origin)
    {
        var up = shape == EmissionShape.Cone ? Transform.Up : Vector3.UnitY;
        for (int k = 0; k < n && count < positions.Length; k++)
        {
            Vector3 direction, start = origin;
            switch (shape)
            {
                case EmissionShape.Sphere:
                    direction = RandomDirection();
                    start = origin + direction * (radius * MathF.Cbrt(Next01()));
                    break;
                case EmissionShape.Cone:
                    direction = ConeDirection(up);
                    break;
                default:
                    direction = RandomDirection();
                    break;
            }
            positions[count] = start;
            velocities[count] = direction * startSpeed;
            ages[count] = 0f;
            sizes[count] = startSize;
            colors[count] = startColor;
            count++;
        }
    }

    Vector3 ConeDirection(Vector3 axis)
    {
        // Uniform over the spherical cap of the cone's half-angle.
        float cosMax = MathF.Cos(coneAngle * Motion.Deg2Rad);
        float cos = 1f - Next01() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Next01() * MathF.Tau;
        var side = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var other = Vector3.Cross(axis, side);
        return axis * cos + (side * MathF.Cos(phi) + other * MathF.Sin(phi)) * sin;
    }

    Vector3 RandomDirection()
    {
        float z = Next01() * 2f - 1f;
        float phi = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    float Next01()
    {
        // xorshift32: the effect's own stream, seeded from the world's random source at creation.
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / (1 << 24));
    }

    // Child effects are found by walking the tree at each call, so effects added or removed
    // below this one since its creation count too.
    void ForChildren(Action<ParticleEffect> action) => ForEffectsBelow(Transform, action);

    static void ForEffectsBelow(Transform t, Action<ParticleEffect> action)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var components = child.Owner.components;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is ParticleEffect e && !e.IsDestroyed) action(e);
            ForEffectsBelow(child, action);
        }
    }

    static bool AnyAliveBelow(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var components = child.Owner.components;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is ParticleEffect e && !e.IsDestroyed && e.IsAlive(false)) return true;
            if (AnyAliveBelow(child)) return true;
        }
        return false;
    }
}
