using System.Numerics;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Presentation;

/// <summary>
/// A soft contact shadow: a dark disc on the floor under its object, so that height and depth read
/// in a steep top-down view. The disc shrinks and fades as the object rises (or sinks into the
/// floor, as a fallen combatant does), is gone at <see cref="fadeHeight"/> from the floor, and
/// follows the object's horizontal world scale. The host draws every
/// disc in one batch after the opaque shapes.
/// </summary>
public sealed class ShadowCaster : Component
{
    /// <summary>Radius of the disc, in world units before the object's scale, while the object is on the floor.</summary>
    public float radius = 0.5f;
    /// <summary>Opacity of the disc's centre while the object is on the floor (0..1).</summary>
    public float darkness = 0.4f;
    /// <summary>World height of the floor the disc lies on.</summary>
    public float floorHeight;
    /// <summary>Distance of the object from the floor, above or below it, at which the disc has faded out.</summary>
    public float fadeHeight = 3f;

    /// <summary>Share of the radius the disc keeps at <see cref="fadeHeight"/>.</summary>
    public const float RadiusAtFadeHeight = 0.6f;

    /// <summary>The disc under the object at its own placement; see <see cref="TryGetDisc(in Matrix4x4, out Vector3, out float, out float)"/>.</summary>
    public bool TryGetDisc(out Vector3 centre, out float discRadius, out float alpha) =>
        TryGetDisc(Transform.LocalToWorld, out centre, out discRadius, out alpha);

    /// <summary>
    /// The disc under an object placed at <paramref name="placement"/> (the host passes its
    /// interpolated pose): its centre on the floor, its radius and the opacity of its centre. False
    /// when contact shadows are off in this world, the object is <see cref="fadeHeight"/> or more
    /// from the floor, or its horizontal scale is zero.
    /// </summary>
    public bool TryGetDisc(in Matrix4x4 placement, out Vector3 centre, out float discRadius, out float alpha)
    {
        var p = placement.Translation;
        centre = new Vector3(p.X, floorHeight, p.Z);
        float height = MathF.Abs(p.Y - floorHeight);
        float fade = fadeHeight > 0f ? 1f - height / fadeHeight : 0f;
        float scale = MathF.Max(new Vector3(placement.M11, placement.M12, placement.M13).Length(), new Vector3(placement.M31, placement.M32, placement.M33).Length());
        discRadius = radius * scale * (RadiusAtFadeHeight + (1f - RadiusAtFadeHeight) * MathF.Max(fade, 0f));
        alpha = darkness * fade;
        return (Owner.World!.Touches & Touches.ContactShadows) != 0 && fade > 0f && discRadius > 0f && alpha > 0f;
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PresentationRegistry.Of(this).shadowCasters.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDisabled() => PresentationRegistry.Of(this).shadowCasters.Remove(this);
}
