using System.Numerics;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Presentation;

/// <summary>A directional light shining along its transform's forward (-Z), with the scene's ambient colour.</summary>
public sealed class Light : Component
{
    /// <summary>Colour of the light.</summary>
    public Color color = Color.White;
    /// <summary>Brightness factor of <see cref="color"/>.</summary>
    public float intensity = 1f;
    /// <summary>Light every surface receives regardless of direction.</summary>
    public Color ambientColor = new(0.35f, 0.35f, 0.4f);

    /// <summary>World direction the light travels in (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PresentationRegistry.Of(this).lights.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDisabled() => PresentationRegistry.Of(this).lights.Remove(this);
}
