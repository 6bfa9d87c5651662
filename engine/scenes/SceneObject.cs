using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Scenes;

/// <summary>
/// A named, tagged node of the scene with a transform and components. Objects made with the
/// public constructor join the current world as active roots; objects of loaded templates belong
/// to no world and never receive hooks.
/// </summary>
public sealed class SceneObject : IEngineObject
{
    int layer;
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed, destroyPending;
    internal readonly List<Component> components = [];

    /// <summary>A new active root object in the current world.</summary>
    public SceneObject(string name) : this(name, World.Current)
    {
        World!.roots.Add(this);
        activeInHierarchy = true;
        World.MarkSceneChanged();
    }

    internal SceneObject(string name, World? world)
    {
        this.name = name;
        World = world;
        Id = EngineIds.Next();
        Transform = new Transform(this);
    }

    string name;
    string tag = "Untagged";
    bool keepAcrossLoads;

    /// <summary>The object's name; paths and <see cref="Transform.Find"/> use it. Still readable once destroyed, for messages.</summary>
    public string Name { get => name; set { Live(); name = value; } }
    /// <summary>Tag, compared exactly.</summary>
    public string Tag { get { Live(); return tag; } set { Live(); tag = value; } }
    /// <summary>Unique integer identity, never shared with another object or an asset.</summary>
    public int Id { get; }
    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = (uint)value < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Layer of '{Name}' must be 0..31, not {value}.");
    }
    /// <summary>The placement.</summary>
    public Transform Transform { get; }
    /// <summary>Whether this object itself is switched on.</summary>
    public bool ActiveSelf => activeSelf;
    /// <summary>Switched on, and so are all its ancestors (always false for template objects).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;
    /// <summary>A root marked so survives <c>Scene.Load</c>.</summary>
    public bool KeepAcrossLoads { get => keepAcrossLoads; set { Live(); keepAcrossLoads = value; } }
    /// <inheritdoc/>
    public bool IsDestroyed => destroyed;
    /// <summary>True once Destroy was called, until the destruction takes effect.</summary>
    public bool IsDestroyPending => destroyPending;

    internal World? World { get; }

    /// <summary>Switches this object on or off; hooks of the subtree run at once.</summary>
    public void SetActive(bool value)
    {
        Live();
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshHierarchyActivation();
    }

    /// <summary>Adds a new component; if the object is active its creation and enabling run now, its frame hooks from the next frame on.</summary>
    public T Add<T>() where T : Component, new() => (T)Add(new T());

    /// <summary>Adds <paramref name="component"/>, which must be unattached.</summary>
    public Component Add(Component component)
    {
        Live();
        if (component.OwnerOrNull != null) throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.OwnerOrNull.Name}'.");
        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy) World!.Activate(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (a class or interface); throws if there is none.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>(out var c) ? c : throw new InvalidOperationException($"'{Transform.Path}' has no {typeof(T).Name} component.");

    /// <summary>The first component of type <typeparamref name="T"/>, if any.</summary>
    public bool TryGet<T>(out T component) where T : class
    {
        Live();
        foreach (var c in components)
            if (c is T t && !c.destroyed) { component = t; return true; }
        component = null!;
        return false;
    }

    /// <summary>Every component of type <typeparamref name="T"/>, in the object's component order.</summary>
    public List<T> GetAll<T>() where T : class
    {
        Live();
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component of type <typeparamref name="T"/>, in component order, without allocating.</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        Live();
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, in tree order, or null.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        Live();
        return FindInTree<T>(this, includeInactive);
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below, in tree order.</summary>
    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        Live();
        var list = new List<T>();
        CollectInTree(this, includeInactive, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every <typeparamref name="T"/> on this object and below, in tree order, without allocating.</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        Live();
        results.Clear();
        CollectInTree(this, includeInactive, results);
    }

    /// <summary>Calls the parameterless method <paramref name="method"/> on each component of this object that has it.</summary>
    public void SendCall(string method)
    {
        Live();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.destroyed && !c.destroyPending) CallByName.Find(c.GetType(), method)?.Invoke(c);
        }
    }

    /// <summary><see cref="SendCall"/> on this object and every object below it.</summary>
    public void BroadcastCall(string method)
    {
        SendCall(method);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].Owner.BroadcastCall(method);
    }

    /// <summary>Name and id, for messages.</summary>
    public override string ToString() => $"'{Name}' (id {Id})";

    internal void RefreshHierarchyActivation()
    {
        bool parentActive = Transform.Parent?.Owner.activeInHierarchy ?? World != null;
        bool now = activeSelf && parentActive && !destroyed;
        if (now == activeInHierarchy) return;
        if (now) World!.ActivateTree(this);
        else World?.DeactivateTree(this);
    }

    internal void Live()
    {
        if (destroyed) throw new ObjectDestroyedException($"Scene object '{Name}' (id {Id})");
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    static T? FindInTree<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeInHierarchy && o.World != null) return null;
        foreach (var c in o.components)
            if (c is T t && !c.destroyed) return t;
        foreach (var child in o.Transform.children)
            if (FindInTree<T>(child.Owner, includeInactive) is { } found) return found;
        return null;
    }

    static void CollectInTree<T>(SceneObject o, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !o.activeInHierarchy && o.World != null) return;
        foreach (var c in o.components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in o.Transform.children) CollectInTree(child.Owner, includeInactive, into);
    }
}
