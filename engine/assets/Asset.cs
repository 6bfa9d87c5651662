using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Assets;

/// <summary>Kinds of loaded assets.</summary>
public enum AssetKind
{
    /// <summary>A tree of objects cloned by <c>Scene.Instantiate</c>.</summary>
    Template,
    /// <summary>A data record.</summary>
    Record,
    /// <summary>Sounds, sprites, animations and other media.</summary>
    Media,
}

/// <summary>Something loaded from content; the same path gives the same asset.</summary>
public abstract class Asset : IEngineObject
{
    /// <summary>Unique integer identity, never shared with another asset or a scene object.</summary>
    public int Id { get; } = EngineIds.Next();
    /// <summary>The content path it was loaded from ("Data/Level3"), or empty when made in code.</summary>
    public string Path { get; internal set; } = "";
    /// <summary>What kind of asset this is.</summary>
    public abstract AssetKind Kind { get; }
    /// <inheritdoc/>
    public bool IsDestroyed { get; internal set; }
}
