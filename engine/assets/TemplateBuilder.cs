using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Assets;

/// <summary>
/// A template made in code rather than read from content (a tool's, a bench's or a test's): a tree of objects
/// outside any world, as content loading makes one, so that its objects never receive hooks. Add components and
/// set fields on the objects, then <see cref="Build"/>; the template shares the tree, so change nothing after that.
/// </summary>
public sealed class TemplateBuilder
{
    /// <summary>A tree whose root is named <paramref name="rootName"/>.</summary>
    public TemplateBuilder(string rootName) => Root = new SceneObject(rootName, null);

    /// <summary>The tree's root.</summary>
    public SceneObject Root { get; }

    /// <summary>A new object of the tree named <paramref name="name"/>, the last child of <paramref name="parent"/> (the root when null).</summary>
    public SceneObject Add(string name, SceneObject? parent = null)
    {
        var added = new SceneObject(name, null);
        added.Transform.SetParent((parent ?? Root).Transform);
        return added;
    }

    /// <summary>The template of the tree.</summary>
    public Template Build() => new(Root);
}
