using System.Collections;
using System.Numerics;
using BlastArena.Engine;

namespace Quorvel.Core.Runtime.Pool;

/// <summary>
/// A pool of clones of one template. It can keep a resident inactive copy to clone from
/// (warming), clone objects up front (preloading), and take back objects instead of destroying
/// them: deactivated, optionally moved under the pool's parent, notified, and stacked for reuse
/// up to <see cref="Capacity"/>. <see cref="FastInstantiate"/> takes the newest one out again.
/// </summary>
public sealed class FastPool
{
    const string TakenCall = "OnFastInstantiate";
    const string ReturnedCall = "OnFastDestroy";

    SceneObject? sourceTemplate;
    /// <summary>Most objects kept on the stack; 0 means no limit.</summary>
    public int Capacity;
    /// <summary>Clones made and stacked by <see cref="Init"/>; also the stack's initial capacity.</summary>
    public int PreloadCount;
    /// <summary>How a returned object is told that it was returned.</summary>
    public PoolItemNotificationType NotificationType;
    /// <summary>At <see cref="Init"/>, make a resident inactive copy of the template under the pool's parent and clone that from then on.</summary>
    public bool WarmOnLoad = true;
    /// <summary>Move a returned object under the pool's parent.</summary>
    public bool ParentOnCache;
    bool useCustomID;
    int customID = -1;
    int cached_internal;
    [NonSerialized] Stack<SceneObject> cache = new();
    [NonSerialized] Transform? parentTransform;
    readonly WaitEndOfFrame waitEndFrame = WaitEndOfFrame.Instance;
    readonly List<IFastPoolItem> notified = [];
    [NonSerialized] bool notifying;

    /// <summary>An empty pool for content to fill; the pool manager runs <see cref="Init"/> on it.</summary>
    public FastPool() { }

    /// <summary>A pool of <paramref name="template"/> keyed by the template's identity, prepared at once by <see cref="Init"/>.</summary>
    public FastPool(SceneObject? template, Transform? rootTransform, bool warmOnLoad, int preloadCount, int capacity)
    {
        sourceTemplate = template;
        WarmOnLoad = warmOnLoad;
        PreloadCount = preloadCount;
        Capacity = capacity;
        Init(rootTransform);
    }

    /// <summary>A pool of <paramref name="template"/> keyed by <paramref name="id"/>, prepared at once by <see cref="Init"/>.</summary>
    public FastPool(int id, SceneObject? template, Transform? rootTransform, bool warmOnLoad, int preloadCount, int capacity)
    {
        sourceTemplate = template;
        WarmOnLoad = warmOnLoad;
        PreloadCount = preloadCount;
        Capacity = capacity;
        customID = id;
        useCustomID = true;
        Init(rootTransform);
    }

    /// <summary>The pool's key in the pool manager: the custom id, or the template's identity.</summary>
    public int ID { get; private set; }
    /// <summary>Result of the last <see cref="Init"/>: true when the pool has a template.</summary>
    public bool IsValid { get; private set; }

    internal SceneObject? SourceTemplate => sourceTemplate;
    internal int StackedCount => cache.Count;
    internal int CachedSinceReset => cached_internal;

    /// <summary>Validates and prepares the pool under <paramref name="rootTransform"/>: warms it if asked and stacks <see cref="PreloadCount"/> clones (beyond the capacity they are destroyed).</summary>
    public bool Init(Transform? rootTransform)
    {
        if (!sourceTemplate.IsAlive())
        {
            Log.Error("A FastPool is being created without a template; it stays empty. Give the pool a template.");
            IsValid = false;
            return false;
        }
        cached_internal = 0;
        cache = new Stack<SceneObject>(Math.Max(0, PreloadCount));
        parentTransform = rootTransform;
        ID = useCustomID ? customID : sourceTemplate!.Id;
        if (WarmOnLoad)
        {
            string name = sourceTemplate!.Name + "_SceneSource";
            var resident = MakeClone(Vector3.Zero, Quaternion.Identity, parentTransform);
            sourceTemplate = resident;
            resident.Name = name;
            resident.SetActive(false);
        }
        for (int i = 0; i < PreloadCount; i++) FastDestroy(MakeClone(Vector3.Zero, Quaternion.Identity, null));
        IsValid = true;
        return true;
    }

    /// <summary>
    /// Takes the newest stacked object, or clones the template when none is stacked; places it at
    /// the world <paramref name="position"/> and <paramref name="rotation"/> under
    /// <paramref name="parent"/> (null: a scene root) and activates it. A stacked object is then
    /// told by the call "OnFastInstantiate" on its components; a fresh clone gets only its
    /// ordinary creation hooks. Null, with an error, when the pool has no template to clone.
    /// </summary>
    public SceneObject? FastInstantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        while (cache.Count > 0)
        {
            var stacked = cache.Pop();
            // A stacked object may have been destroyed since, for example by a scene load.
            if (!stacked.IsAlive() || stacked.IsDestroyPending) continue;
            Place(stacked, position, rotation, parent);
            stacked.SetActive(true);
            stacked.SendCall(TakenCall);
            return stacked;
        }
        if (!sourceTemplate.IsAlive())
        {
            Log.Error($"FastPool {ID} has no template to clone; nothing was instantiated.");
            return null;
        }
        var clone = Scene.Instantiate(sourceTemplate!, position, rotation);
        if (parent != null) clone.Transform.SetParent(parent, keepWorld: true);
        clone.SetActive(true);
        return clone;
    }

    /// <summary>Returns <paramref name="obj"/> to the pool: stacked, notified and deactivated; destroyed at the end of the frame when the stack is full.</summary>
    public void FastDestroy(SceneObject? obj)
    {
        if (!obj.IsAlive())
        {
            Log.Warning("Attempt to destroy a null object");
            return;
        }
        if (cache.Contains(obj!))
        {
            Log.Warning($"{obj} is already in FastPool {ID}; returning it again changes nothing.");
            return;
        }
        if (Capacity > 0 && cache.Count >= Capacity)
        {
            Scene.Destroy(obj!);
            return;
        }
        cache.Push(obj!);
        cached_internal++;
        if (ParentOnCache) obj!.Transform.SetParent(parentTransform, keepWorld: false);
        Notify(obj!);
        obj!.SetActive(false);
    }

    /// <summary>Destroys every stacked object (at the end of the frame); the resident copy stays.</summary>
    public void ClearCache()
    {
        while (cache.Count > 0) Scene.Destroy(cache.Pop());
        cached_internal = 0;
    }

    /// <summary>Routine: destroys the stacked objects one per frame, each at the end of a frame.</summary>
    public IEnumerator CoClearCache()
    {
        while (cache.Count > 0)
        {
            yield return waitEndFrame;
            if (cache.Count > 0) Scene.Destroy(cache.Pop());
        }
        cached_internal = 0;
    }

    SceneObject MakeClone(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var clone = Scene.Instantiate(sourceTemplate!, position, rotation);
        clone.Transform.SetParent(parent, keepWorld: false);
        return clone;
    }

    static void Place(SceneObject obj, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var t = obj.Transform;
        t.SetParent(parent, keepWorld: true);
        t.Position = position;
        t.Rotation = rotation;
    }

    void Notify(SceneObject obj)
    {
        switch (NotificationType)
        {
            case PoolItemNotificationType.SendMessage:
                obj.SendCall(ReturnedCall);
                break;
            case PoolItemNotificationType.Interface:
                // A notified component may return another object to this pool; that nested
                // return gets a list of its own.
                var items = notifying ? new List<IFastPoolItem>() : notified;
                bool outer = !notifying;
                notifying = true;
                try
                {
                    obj.GetAll(items);
                    for (int i = 0; i < items.Count; i++) items[i].OnFastDestroy();
                }
                finally
                {
                    items.Clear();
                    if (outer) notifying = false;
                }
                break;
        }
    }
}
