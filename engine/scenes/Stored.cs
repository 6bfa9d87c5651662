namespace BlastArena.Engine;

/// <summary>Marks a non-public field as stored: set by content files and copied by cloning. A private designer field without it is neither read from content nor copied to clones.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute;

/// <summary>A component whose private fields are stored too (not only public and [Stored] ones).</summary>
public abstract class StoredComponent : Component;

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

/// <summary>A data record asset; its private fields are stored too.</summary>
public abstract class DataRecord : Asset
{
    /// <inheritdoc/>
    public override AssetKind Kind => AssetKind.Record;

    /// <summary>Lets the record report values that would crash or misbehave in play; called after its fields were read, on load and in check.</summary>
    protected internal virtual void OnContentCheck(ContentCheck check) { }
}

/// <summary>A loaded template: a tree of objects outside any world, cloned by <c>Scene.Instantiate</c>.</summary>
public sealed class Template : Asset
{
    internal Template(SceneObject root) => Root = root;

    /// <summary>The root of the tree; it never receives hooks.</summary>
    public SceneObject Root { get; }
    /// <inheritdoc/>
    public override AssetKind Kind => AssetKind.Template;
}
