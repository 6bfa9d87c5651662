using System.Numerics;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Worlds;

// Activation, destruction and the hook lists of the world's scene.
public sealed partial class World
{
    readonly List<Component> registered = [];          // created components, creation order
    readonly List<Component> awaitingFirstFrame = [];
    readonly List<Component> firstFrameBatch = [];
    readonly List<SceneObject> pendingDestroyObjects = [];
    readonly List<Component> pendingDestroyComponents = [];
    readonly Stack<List<Component>> spareComponentLists = new();
    readonly Stack<List<Transform>> spareTransformLists = new();
    // Rebuilt in place: objects come and go all through play, and the lists keep the room of the busiest scene.
    readonly List<Component> frameHooks = [], lateFrameHooks = [], physicsHooks = [];
    bool sceneChanged;
    long creationCounter;

    /// <summary>Components created since the last rebuild join the hook lists at the start of the next frame.</summary>
    internal void MarkSceneChanged() => sceneChanged = true;

    internal IReadOnlyList<Component> Registered => registered;

    void RebuildHookListsIfChanged()
    {
        if (!sceneChanged) return;
        sceneChanged = false;
        registered.RemoveAll(static c => c.destroyed);
        Order(frameHooks, Hook.Frame);
        Order(lateFrameHooks, Hook.LateFrame);
        Order(physicsHooks, Hook.PhysicsStep);
    }

    /// <summary>The first component (creation order) of <paramref name="type"/> on an object active in the hierarchy and not waiting for destruction, or null.</summary>
    internal Component? FirstLive(Type type)
    {
        for (int i = 0; i < registered.Count; i++)
        {
            var c = registered[i];
            if (!c.destroyed && !c.destroyPending && c.OwnerOrNull!.activeInHierarchy && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="hooks"/> with the components with <paramref name="hook"/> by run order, then creation order.
    /// The registered list is in creation order already, so one pass per run order in use (a handful) gives that order
    /// without sorting. The lists are only rebuilt between frames, never while iterated.
    /// </summary>
    void Order(List<Component> hooks, Hook hook)
    {
        hooks.Clear();
        int n = 0, lowest = int.MaxValue;
        for (int i = 0; i < registered.Count; i++)
            if (registered[i].Has(hook)) { n++; lowest = Math.Min(lowest, registered[i].info.RunOrder); }
        for (int order = lowest; hooks.Count < n;)
        {
            int next = int.MaxValue;
            for (int i = 0; i < registered.Count; i++)
            {
                var c = registered[i];
                if (!c.Has(hook)) continue;
                int o = c.info.RunOrder;
                if (o == order) hooks.Add(c);
                else if (o > order && o < next) next = o;
            }
            order = next;
        }
    }

    /// <summary>Activates one newly added component of an active object.</summary>
    internal void Activate(Component c)
    {
        Create(c);
        TryEnable(c);
    }

    /// <summary>The object became active in the hierarchy: creation and enabling of its subtree, by run order then tree order.</summary>
    internal void ActivateTree(SceneObject root)
    {
        var batch = RentComponentList();
        try
        {
            MarkActive(root, batch);
            ActivateBatch(batch);
        }
        finally { ReturnList(batch); }
    }

    void ActivateBatch(List<Component> batch)
    {
        StableByRunOrder(batch);
        foreach (var c in batch)
        {
            if (c.destroyed || c.destroyPending || !c.OwnerOrNull!.activeInHierarchy) continue;
            Create(c);
            TryEnable(c);
        }
    }

    static void StableByRunOrder(List<Component> batch)
    {
        // Tree order is the collection order; an insertion sort keeps it within one run order.
        for (int i = 1; i < batch.Count; i++)
        {
            var c = batch[i];
            int j = i - 1;
            while (j >= 0 && batch[j].info.RunOrder > c.info.RunOrder) { batch[j + 1] = batch[j]; j--; }
            batch[j + 1] = c;
        }
    }

    static void MarkActive(SceneObject o, List<Component> into)
    {
        if (!o.ActiveSelf || o.destroyed) return;
        o.activeInHierarchy = true;
        into.AddRange(o.components);
        foreach (var child in o.Transform.children) MarkActive(child.Owner, into);
    }

    /// <summary>The object stopped being active in the hierarchy: disabling of its subtree in tree order, routines stopped.</summary>
    internal void DeactivateTree(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        o.activeInHierarchy = false;
        // Copies, because disabling hooks may add, remove or reparent while the tree is walked.
        var components = RentComponentList();
        var children = RentTransformList();
        try
        {
            components.AddRange(o.components);
            foreach (var c in components)
            {
                routines.StopAll(c);
                if (c.live) Disable(c);
            }
            children.AddRange(o.Transform.children);
            foreach (var child in children) DeactivateTree(child.Owner);
        }
        finally
        {
            ReturnList(components);
            ReturnList(children);
        }
    }

    // Activation runs every time a pooled object is reused, so its scratch lists are recycled
    // (a stack, because hooks may activate or deactivate other objects while one walk runs).
    List<Component> RentComponentList() => spareComponentLists.Count > 0 ? spareComponentLists.Pop() : [];
    List<Transform> RentTransformList() => spareTransformLists.Count > 0 ? spareTransformLists.Pop() : [];
    void ReturnList(List<Component> list) { list.Clear(); spareComponentLists.Push(list); }
    void ReturnList(List<Transform> list) { list.Clear(); spareTransformLists.Push(list); }

    void Create(Component c)
    {
        if (c.created) return;
        c.created = true;
        c.creationSeq = ++creationCounter;
        registered.Add(c);
        sceneChanged = true;
        if (c.Has(Hook.Created)) c.OnCreated();
    }

    internal void TryEnable(Component c)
    {
        if (!c.created || c.live || !c.Enabled || c.destroyed || c.destroyPending || !c.OwnerOrNull!.activeInHierarchy) return;
        c.live = true;
        if (c.Has(Hook.Enabled)) c.OnEnabled();
        if (!c.firstFrameDone && c.Has(Hook.FirstFrame)) awaitingFirstFrame.Add(c);
    }

    internal void Disable(Component c)
    {
        c.live = false;
        if (c.Has(Hook.Disabled)) c.OnDisabled();
    }

    void RunFirstFrameHooks()
    {
        if (awaitingFirstFrame.Count == 0) return;
        firstFrameBatch.AddRange(awaitingFirstFrame);
        awaitingFirstFrame.Clear();
        foreach (var c in firstFrameBatch)
        {
            // A component disabled again before its first frame waits for its next enabling.
            if (c.firstFrameDone || !c.IsActiveAndEnabled) continue;
            c.firstFrameDone = true;
            c.OnFirstFrame();
        }
        firstFrameBatch.Clear();
    }

    /// <summary>Deferred destruction: from now on no hooks, routines, delayed calls or contacts; takes effect at the end of the frame.</summary>
    internal void Destroy(SceneObject o)
    {
        if (o.destroyed || o.destroyPending) return;
        MarkDestroyPending(o);
        pendingDestroyObjects.Add(o);
    }

    internal void Destroy(Component c)
    {
        if (c.destroyed || c.destroyPending) return;
        MarkDestroyPending(c);
        pendingDestroyComponents.Add(c);
    }

    void MarkDestroyPending(SceneObject o)
    {
        o.destroyPending = true;
        foreach (var c in o.components) MarkDestroyPending(c);
        foreach (var child in o.Transform.children) MarkDestroyPending(child.Owner);
    }

    void MarkDestroyPending(Component c)
    {
        if (c.destroyPending) return;
        c.destroyPending = true;
        routines.StopAll(c);
        delayedCalls.Cancel(c, null);
        c.OnDestroyRequested();
    }

    /// <summary>Immediate destruction of an object and everything below it.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        MarkDestroyPending(o);
        var all = RentComponentList();
        try
        {
            CollectComponents(o, all);
            foreach (var c in all) if (c.live) Disable(c);
            foreach (var c in all) EndComponent(c);
        }
        finally { ReturnList(all); }
        o.Transform.DetachFromParent();
        MarkDestroyed(o);
        sceneChanged = true;
    }

    /// <summary>At disposal every object and component ends without hooks, so class-wide references to them test as not alive.</summary>
    internal void EndAll()
    {
        foreach (var root in roots)
        {
            MarkDestroyed(root);
            var all = new List<Component>();
            CollectComponents(root, all);
            foreach (var c in all) c.destroyed = true;
        }
        roots.Clear();
    }

    internal void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        MarkDestroyPending(c);
        if (c.live) Disable(c);
        EndComponent(c);
        c.OwnerOrNull?.components.Remove(c);
        sceneChanged = true;
    }

    void EndComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.created && c.Has(Hook.Destroyed)) c.OnDestroyed();
        c.destroyed = true;
    }

    static void CollectComponents(SceneObject o, List<Component> into)
    {
        into.AddRange(o.components);
        foreach (var child in o.Transform.children) CollectComponents(child.Owner, into);
    }

    static void MarkDestroyed(SceneObject o)
    {
        o.destroyed = true;
        o.activeInHierarchy = false;
        foreach (var child in o.Transform.children) MarkDestroyed(child.Owner);
    }

    void ApplyPendingDestroys()
    {
        // Destroy hooks may request more destruction; the loops see those requests too.
        while (pendingDestroyComponents.Count + pendingDestroyObjects.Count > 0)
        {
            for (int i = 0; i < pendingDestroyComponents.Count; i++) DestroyNow(pendingDestroyComponents[i]);
            pendingDestroyComponents.Clear();
            for (int i = 0; i < pendingDestroyObjects.Count; i++) DestroyNow(pendingDestroyObjects[i]);
            pendingDestroyObjects.Clear();
        }
    }

    /// <summary>Clones trees into this world as one batch: all exist before any hook runs; then run order decides.</summary>
    internal List<SceneObject> InstantiateAll(IReadOnlyList<SceneObject> sources, Transform? parent, (Vector3 position, Quaternion rotation)? placement, Cloner? cloner = null)
    {
        if (parent != null && parent.Owner.World != this)
            throw new InvalidOperationException($"Cannot instantiate under '{parent.Owner.Name}': it is not an object of this world.");
        var clones = (cloner ?? new Cloner()).Clone(sources, this);
        var batch = new List<Component>();
        foreach (var clone in clones)
        {
            if (parent != null) clone.Transform.AttachInitial(parent);
            else roots.Add(clone);
            if (placement is var (position, rotation))
            {
                clone.Transform.Position = position;
                clone.Transform.Rotation = rotation;
            }
            if (clone.ActiveSelf && (parent == null || parent.Owner.activeInHierarchy)) MarkActive(clone, batch);
        }
        sceneChanged = true;
        ActivateBatch(batch);
        return clones;
    }
}
