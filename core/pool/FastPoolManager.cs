using System.Collections;
using BlastArena.Engine;

namespace Quorvel.Core.Runtime.Pool;

/// <summary>
/// The class-wide registry of pools. At creation the first live manager becomes
/// <see cref="Instance"/> and registers the pools configured on it; the class-wide operations
/// create pools on demand, look them up and clear or remove them, all on <see cref="Instance"/>,
/// which they expect to be live.
/// </summary>
public sealed class FastPoolManager : Component
{
    const string DuplicateManager = "You cannot have more than one instance of FastPoolManager in the scene!";
    const string DuplicatePoolId = "FastPoolManager has a several pools with the same ID. Please make sure that all your pools have unique IDs";
    const string NullCreate = "Creating pool with null object";
    const string NullGet = "Trying to get pool for null object";

    [Stored] List<FastPool> predefinedPools = [];
    Dictionary<int, FastPool>? pools;
    Transform curTransform = null!;

    static readonly WorldLocal<FastPoolManager> registered = new();

    /// <summary>The current world's registered manager: null before the first one is created, possibly destroyed since.</summary>
    public static FastPoolManager Instance { get => registered.Value; internal set => registered.Value = value; }

    /// <summary>The registered pools by id; null on a manager that did not become <see cref="Instance"/>.</summary>
    public IReadOnlyDictionary<int, FastPool>? Pools => pools;

    /// <summary>Becomes <see cref="Instance"/> unless a live manager is registered, then prepares and registers the configured pools.</summary>
    protected override void OnCreated()
    {
        // A manager waiting for its deferred destroy is leaving; a manager created meanwhile takes over.
        if (Instance.IsAlive() && !Instance.Owner.IsDestroyPending)
        {
            Log.Error(DuplicateManager);
            return;
        }
        Instance = this;
        curTransform = Transform;
        pools = [];
        foreach (var pool in predefinedPools)
        {
            if (!pool.Init(curTransform)) continue;
            if (!pools.TryAdd(pool.ID, pool)) Log.Error(DuplicatePoolId);
        }
        predefinedPools.Clear();
    }

    /// <summary>The pool of <paramref name="template"/> keyed by its identity; an existing pool is returned unchanged. Null, with an error, for a missing template.</summary>
    public static FastPool? CreatePool(SceneObject? template, bool warmOnLoad, int preloadCount, int capacity)
    {
        if (!template.IsAlive())
        {
            Log.Error(NullCreate);
            return null;
        }
        var registry = Instance.pools!;
        if (registry.TryGetValue(template!.Id, out var existing)) return existing;
        var pool = new FastPool(template, Instance.curTransform, warmOnLoad, preloadCount, capacity);
        registry.Add(template.Id, pool);
        return pool;
    }

    /// <summary>The pool keyed by <paramref name="id"/>, created for <paramref name="template"/> if missing; an existing pool is returned unchanged. Null, with an error, for a missing template.</summary>
    public static FastPool? CreatePool(int id, SceneObject? template, bool warmOnLoad, int preloadCount, int capacity)
    {
        if (!template.IsAlive())
        {
            Log.Error(NullCreate);
            return null;
        }
        var registry = Instance.pools!;
        if (registry.TryGetValue(id, out var existing)) return existing;
        var pool = new FastPool(id, template, Instance.curTransform, warmOnLoad, preloadCount, capacity);
        registry.Add(id, pool);
        return pool;
    }

    /// <summary>The pool of <paramref name="component"/>'s scene object; null, silently, for a missing component.</summary>
    public static FastPool? CreatePoolC<T>(T? component, bool warmOnLoad, int preloadCount, int capacity) where T : Component =>
        component.IsAlive() ? CreatePool(component!.Owner, warmOnLoad, preloadCount, capacity) : null;

    /// <summary>The pool of <paramref name="template"/>, created (warmed, preload 5, no limit) if missing, whatever <paramref name="createIfNotExists"/> says.</summary>
    public static FastPool? GetPool(SceneObject? template, bool createIfNotExists) => GetPool(template, 5, createIfNotExists);

    /// <summary>The pool of <paramref name="template"/>, created (warmed, <paramref name="preloadCount"/>, no limit) if missing, whatever <paramref name="createIfNotExists"/> says.</summary>
    public static FastPool? GetPool(SceneObject? template, int preloadCount, bool createIfNotExists)
    {
        _ = createIfNotExists;
        if (!template.IsAlive())
        {
            Log.Error(NullGet);
            return null;
        }
        return Instance.pools!.TryGetValue(template!.Id, out var pool) ? pool : CreatePool(template, true, preloadCount, 0);
    }

    /// <summary>The pool keyed by <paramref name="id"/>, created for <paramref name="template"/> (warmed, no preload, no limit) if missing, whatever <paramref name="createIfNotExists"/> says.</summary>
    public static FastPool? GetPool(int id, SceneObject? template, bool createIfNotExists)
    {
        _ = createIfNotExists;
        return Instance.pools!.TryGetValue(id, out var pool) ? pool : CreatePool(id, template, true, 0, 0);
    }

    /// <summary>The pool of <paramref name="component"/>'s scene object, created (warmed, no preload, no limit) if missing, whatever <paramref name="createIfNotExists"/> says.</summary>
    public static FastPool? GetPool(Component? component, bool createIfNotExists)
    {
        if (!component.IsAlive())
        {
            Log.Error(NullGet);
            return null;
        }
        return GetPool(component!.Owner, 0, createIfNotExists);
    }

    /// <summary>Creates the pool of <paramref name="template"/> (warmed, with the given preload and capacity) if it is missing; a missing template does nothing.</summary>
    public static void CreatPoolIfNotExisted(SceneObject? template, bool warmOnLoad, int preloadCount, int capacity)
    {
        _ = warmOnLoad;
        if (!template.IsAlive() || Instance.pools!.ContainsKey(template!.Id)) return;
        CreatePool(template, true, preloadCount, capacity);
    }

    /// <summary>Destroys the pool's stacked objects (at the end of the frame) and unregisters it if it is the pool registered under its id.</summary>
    public static void DestroyPool(FastPool pool)
    {
        pool.ClearCache();
        var registry = Instance.pools!;
        if (registry.TryGetValue(pool.ID, out var registered) && registered == pool) registry.Remove(pool.ID);
    }

    /// <summary>Routine: clears every registered pool one object per frame, pool after pool in the map's order; the pools stay registered. The map must not change meanwhile.</summary>
    public IEnumerator CoDestroyPoolSlowly()
    {
        if (pools == null || pools.Count == 0) yield break;
        foreach (var pool in pools.Values) yield return StartRoutine(pool.CoClearCache());
    }
}
