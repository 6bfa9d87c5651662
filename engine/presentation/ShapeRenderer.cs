using System.Numerics;

namespace BlastArena.Engine;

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

    int IListSlot.Slot { get; set; } = -1;

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PresentationRegistry.Of(this).renderers.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDisabled() => PresentationRegistry.Of(this).renderers.Remove(this);
}
