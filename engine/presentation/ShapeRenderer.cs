using System.Numerics;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Presentation;

/// <summary>The primitive a <see cref="ShapeRenderer"/> draws, centred on its object.</summary>
public enum Shape
{
    /// <summary>A box of <c>size</c> (full extents).</summary>
    Box,
    /// <summary>A sphere (an ellipsoid) of diameters <c>size</c>.</summary>
    Sphere,
    /// <summary>A capsule along local Y: diameter <c>size.X</c>, total height <c>size.Y</c>.</summary>
    Capsule,
    /// <summary>A cylinder along local Y: diameter <c>size.X</c>, height <c>size.Y</c>.</summary>
    Cylinder,
    /// <summary>A flat rectangle facing +Y, <c>size.X</c> by <c>size.Z</c>.</summary>
    Plane,
}

/// <summary>Draws one flat-coloured primitive at its object's placement; the host walks the enabled ones each frame.</summary>
public sealed class ShapeRenderer : Component, IListSlot
{
    /// <summary>Which primitive.</summary>
    public Shape shape = Shape.Box;
    /// <summary>Its colour (alpha below 1 draws it translucent).</summary>
    public Color color = Color.White;
    /// <summary>Its size in local units, before the object's scale (see <see cref="Shape"/>).</summary>
    public Vector3 size = Vector3.One;
    /// <summary>False hides it without disabling the component.</summary>
    public bool visible = true;

    /// <summary>How far a flash takes the colour toward white.</summary>
    public const float FlashStrength = 0.7f;

    double flashUntil = double.NegativeInfinity;

    /// <summary>The colour to draw now: <see cref="color"/>, or toward white during a flash.</summary>
    public Color DrawColor
    {
        get
        {
            if (Owner.World!.time.UnscaledTime >= flashUntil) return color;
            var c = color;
            float k = FlashStrength;
            return new Color(c.R + (1f - c.R) * k, c.G + (1f - c.G) * k, c.B + (1f - c.B) * k, c.A);
        }
    }

    /// <summary>Turns the drawn colour toward white for <paramref name="seconds"/> of real time (a hit flash), unless the world's hit flash is off; <see cref="color"/> is untouched.</summary>
    public void Flash(float seconds = 0.1f)
    {
        var world = Owner.World!;
        if ((world.Touches & Touches.HitFlash) == 0) return;
        flashUntil = Math.Max(flashUntil, world.time.UnscaledTime + seconds);
    }

    /// <summary><see cref="Flash"/> on every shape renderer on <paramref name="root"/> and below it, active or not.</summary>
    public static void FlashAll(SceneObject root, float seconds = 0.1f)
    {
        var found = flashScratch ??= [];
        root.GetAllInChildren(found, includeInactive: true);
        for (int i = 0; i < found.Count; i++) found[i].Flash(seconds);
        found.Clear();
    }

    // One per thread: worlds of parallel tests step on their own threads.
    [ThreadStatic] static List<ShapeRenderer>? flashScratch;

    /// <summary>The primitive's unit-size-to-world matrix: <see cref="size"/>, then the object's placement.</summary>
    public Matrix4x4 DrawMatrix => DrawMatrixAt(Transform.LocalToWorld);

    /// <summary>The unit-size-to-world matrix at another placement (the host's interpolated body pose).</summary>
    public Matrix4x4 DrawMatrixAt(in Matrix4x4 placement) => Matrix4x4.CreateScale(size) * placement;

    /// <summary>The smallest world box around the primitive as drawn at <paramref name="placement"/> (the object's local-to-world matrix, or another).</summary>
    public Bounds BoundsAt(in Matrix4x4 placement)
    {
        var half = new Vector3(HalfExtent(placement, 0), HalfExtent(placement, 1), HalfExtent(placement, 2));
        var centre = placement.Translation;
        return new Bounds(centre - half, centre + half);
    }

    /// <summary>
    /// The world box around the primitive as drawn now; false when nothing of it shows: its object is inactive,
    /// the renderer disabled or not <see cref="visible"/>, or a scale of zero on it or above it (a hidden limb).
    /// </summary>
    public bool TryGetWorldBounds(out Bounds bounds)
    {
        var placement = Transform.LocalToWorld;
        if (!IsActiveAndEnabled || !visible || MathF.Abs(placement.GetDeterminant()) < 1e-12f)
        {
            bounds = default;
            return false;
        }
        bounds = BoundsAt(placement);
        return true;
    }

    // Half the primitive's extent along world axis `axis`: its support along that axis. Row i of the placement
    // is where local axis i goes, so (M1a, M2a, M3a) is the world axis seen in local coordinates.
    float HalfExtent(in Matrix4x4 m, int axis)
    {
        float x = Pick(m.M11, m.M12, m.M13, axis) * size.X * 0.5f;
        float y = Pick(m.M21, m.M22, m.M23, axis) * size.Y * 0.5f;
        float z = Pick(m.M31, m.M32, m.M33, axis) * size.Z * 0.5f;
        switch (shape)
        {
            case Shape.Box: return MathF.Abs(x) + MathF.Abs(y) + MathF.Abs(z);
            case Shape.Sphere: return MathF.Sqrt(x * x + y * y + z * z);
            case Shape.Cylinder: return MathF.Abs(y) + MathF.Sqrt(x * x + z * z);
            case Shape.Plane: return MathF.Abs(x) + MathF.Abs(z);
            default:
                // A capsule: a segment along local Y as long as its straight part, swept by ends of diameter size.X.
                float along = Pick(m.M21, m.M22, m.M23, axis);
                float straight = MathF.Max(size.Y - size.X, 0f) * 0.5f;
                float endY = along * size.X * 0.5f;
                return MathF.Abs(along) * straight + MathF.Sqrt(x * x + endY * endY + z * z);
        }
    }

    static float Pick(float a, float b, float c, int i) => i == 0 ? a : i == 1 ? b : c;

    int IListSlot.Slot { get; set; } = -1;

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PresentationRegistry.Of(this).renderers.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDisabled() => PresentationRegistry.Of(this).renderers.Remove(this);
}
