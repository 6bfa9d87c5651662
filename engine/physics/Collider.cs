namespace BlastArena.Engine;

/// <summary>A collision shape on a scene object; without a body above it, it is static.</summary>
public abstract class Collider : Component;

/// <summary>A new touching pair, reported after the physics step.</summary>
public readonly struct Contact
{
    /// <summary>The other collider of the pair.</summary>
    public Collider Other { get; init; }
}
