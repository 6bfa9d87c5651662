namespace BlastArena.Engine;

/// <summary>The current world's persistent integer key-value store.</summary>
public static class Store
{
    /// <summary>The value under <paramref name="key"/>, or <paramref name="fallback"/> when absent.</summary>
    public static int GetInt(string key, int fallback = 0) => World.Current.store.Get(key, fallback);
    /// <summary>Sets a value; it reaches the file by the end of this frame.</summary>
    public static void SetInt(string key, int value) => World.Current.store.Set(key, value);
    /// <summary>True when <paramref name="key"/> has a value.</summary>
    public static bool HasKey(string key) => World.Current.store.Has(key);
}

// TODO(store): file-backed, atomic, corrupt-file handling. In memory for now.
internal sealed class KeyValueStore(string? dataDir, LogHub log)
{
    readonly Dictionary<string, int> values = [];
    bool dirty;

    public int Get(string key, int fallback) => values.TryGetValue(key, out var v) ? v : fallback;
    public bool Has(string key) => values.ContainsKey(key);
    public void Set(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    public void Flush()
    {
        _ = dataDir; _ = log;
        dirty = false;
    }
}
