using System.Numerics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Scenes;

/// <summary>The current world's scene: instantiation, destruction, search and loading.</summary>
public static class Scene
{
    static World W => World.Current;

    /// <summary>The root objects of the scene, in order.</summary>
    public static IReadOnlyList<SceneObject> Roots => W.roots;

    /// <summary>A clone of the template's tree; under <paramref name="parent"/> it keeps the template's local placement. Creation and enabling of an active clone run during the call; its frame hooks start with the next frame.</summary>
    public static SceneObject Instantiate(Template source, Transform? parent = null) => Instantiate(source.Root, parent);

    /// <summary>A clone of a template's tree placed at a world position and rotation.</summary>
    public static SceneObject Instantiate(Template source, Vector3 position, Quaternion rotation) => Instantiate(source.Root, position, rotation);

    /// <summary>A deep clone of <paramref name="source"/> (a live object or a template root); it keeps the source's ActiveSelf.</summary>
    public static SceneObject Instantiate(SceneObject source, Transform? parent = null) =>
        W.InstantiateAll([source], parent, null)[0];

    /// <summary>A deep clone placed at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation) =>
        W.InstantiateAll([source], null, (position, rotation))[0];

    /// <summary>Clones the object of <paramref name="source"/> and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T source, Transform? parent = null) where T : Component
    {
        var cloner = new Cloner();
        W.InstantiateAll([source.Owner], parent, null, cloner);
        return (T)cloner.Remapped(source);
    }

    /// <summary>Clones the object of <paramref name="source"/> at a world placement and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T source, Vector3 position, Quaternion rotation) where T : Component
    {
        var cloner = new Cloner();
        W.InstantiateAll([source.Owner], null, (position, rotation), cloner);
        return (T)cloner.Remapped(source);
    }

    /// <summary>Destroys the object and its subtree at the end of the frame; from the call on they get no hooks, routines, delayed calls or contacts (colliders leave physics at once), while they stay alive and readable until the frame ends.</summary>
    public static void Destroy(SceneObject target) => W.Destroy(target);
    /// <summary>Destroys one component at the end of the frame; from the call on it gets no hooks, routines or delayed calls.</summary>
    public static void Destroy(Component target) => W.Destroy(target);
    /// <summary>Destroys the object and its subtree now, running their disabling and destruction hooks.</summary>
    public static void DestroyNow(SceneObject target) => W.DestroyNow(target);
    /// <summary>Destroys one component now.</summary>
    public static void DestroyNow(Component target) => W.DestroyNow(target);

    /// <summary>Components of class <typeparamref name="T"/> on objects active in the hierarchy (enabled or not), in creation order.</summary>
    public static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>The same as <see cref="FindAll{T}()"/>, into <paramref name="into"/> (cleared first): no allocation once the list has grown, for use every frame.</summary>
    public static void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        var registered = W.Registered;
        for (int i = 0; i < registered.Count; i++)
            if (registered[i] is T t && !registered[i].destroyed && registered[i].OwnerOrNull!.activeInHierarchy) into.Add(t);
    }

    /// <summary>The first root object named <paramref name="name"/>, or null.</summary>
    public static SceneObject? FindRoot(string name)
    {
        foreach (var r in W.roots) if (r.Name == name) return r;
        return null;
    }

    /// <summary>Replaces every root not marked <see cref="SceneObject.KeepAcrossLoads"/> with the objects of the scene file at <paramref name="path"/>.</summary>
    public static void Load(string path)
    {
        var scene = W.content.Load<Template>(path);
        foreach (var root in W.roots.ToArray())
            if (!root.KeepAcrossLoads) W.DestroyNow(root);
        var sources = new List<SceneObject>();
        foreach (var child in scene.Root.Transform.children) sources.Add(child.Owner);
        W.InstantiateAll(sources, null, null);
    }
}
