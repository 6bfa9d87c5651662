using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Assets;

/// <summary>A loaded template: a tree of objects outside any world, cloned by <c>Scene.Instantiate</c>.</summary>
public sealed class Template : Asset
{
    internal Template(SceneObject root) => Root = root;

    /// <summary>The root of the tree; it never receives hooks.</summary>
    public SceneObject Root { get; }
    /// <inheritdoc/>
    public override AssetKind Kind => AssetKind.Template;
}
