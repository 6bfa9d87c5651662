using System.Text.Json;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Services;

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

/// <summary>
/// The values of <c>&lt;data dir&gt;/store.json</c>, a JSON object of string to int. Saving writes a
/// temporary file beside it, flushes it to disk, renames it over the store and flushes the folder,
/// so the file on disk is always either the previous save or the new one, never a partial write.
/// </summary>
internal sealed class KeyValueStore
{
    internal const string FileName = "store.json";
    static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly LogHub log;
    readonly string? folder, temporary;
    string? file;     // null: memory only (no data dir, or a store file that must not be overwritten)
    bool dirty, failing;

    public KeyValueStore(string? dataDir, LogHub log)
    {
        this.log = log;
        if (dataDir == null) return;
        folder = Path.GetFullPath(dataDir);
        file = Path.Combine(folder, FileName);
        temporary = file + ".tmp";
        if (!CreateFolder()) return;
        RemoveLeftoverTemporary();
        Load();
    }

    /// <summary>Number of completed saves, for tests and benches.</summary>
    internal int SaveCount { get; private set; }

    /// <summary>Opens the temporary file for writing; tests put a full or read-only disk here.</summary>
    internal Func<string, FileStream> openTemporary = path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public int Get(string key, int fallback) => values.TryGetValue(key, out var v) ? v : fallback;
    public bool Has(string key) => values.ContainsKey(key);
    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>Fills <paramref name="into"/> with every key and value, keys in ordinal order; no allocation once the list has grown.</summary>
    public void CopySorted(List<KeyValuePair<string, int>> into)
    {
        into.Clear();
        foreach (var pair in values) into.Add(pair);
        into.Sort(ByKey);
    }

    static readonly Comparison<KeyValuePair<string, int>> ByKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    /// <summary>Saves pending changes; called at the end of every frame. A failed save keeps them pending and is retried next call.</summary>
    public void Flush()
    {
        if (!dirty) return;
        if (file == null) { dirty = false; return; }
        try
        {
            Save();
            dirty = false;
            if (failing) log.Write(LogLevel.Info, $"Store saved to '{file}' again.");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDeleteTemporary();
            // One line per failure streak: a full disk would otherwise log every frame.
            if (!failing) log.Write(LogLevel.Error, $"Could not save the store to '{file}': {e.Message} The last saved file is kept; the changes stay pending and are retried.");
            failing = true;
        }
    }

    void Save()
    {
        Directory.CreateDirectory(folder!);
        using (var stream = openTemporary(temporary!))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                var keys = new string[values.Count];
                values.Keys.CopyTo(keys, 0);
                Array.Sort(keys, StringComparer.Ordinal);
                writer.WriteStartObject();
                foreach (var key in keys) writer.WriteNumber(key, values[key]);
                writer.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary!, file!, overwrite: true);
        FolderSync.Flush(folder!);
        SaveCount++;
    }

    void Load()
    {
        if (FileKind.NotRegular(file!) is { } kind)
        {
            Failed($"The store '{file}' is {kind}, not a regular file. Starting from defaults; nothing is saved this run so it is not replaced.");
            return;
        }
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return;
            bytes = File.ReadAllBytes(file!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"Could not read the store '{file}': {e.Message} Starting from defaults; nothing is saved this run so the file is not overwritten.");
            return;
        }
        if (Parse(bytes) is string reason) SetAside(reason);
    }

    /// <summary>Fills the values from the file's bytes; returns why the file is not a store, or null.</summary>
    string? Parse(byte[] bytes)
    {
        // A hand-edited file may start with a byte order mark, carry comments or a trailing comma.
        ReadOnlyMemory<byte> text = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsMemory(Utf8Bom.Length) : bytes;
        JsonDocument document;
        try { document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { return $"not JSON: {e.Message}"; }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"expected an object of integers, found {root.ValueKind.ToString().ToLowerInvariant()}";
            try
            {
                foreach (var property in root.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                    {
                        values.Clear();
                        return $"the value of \"{property.Name}\" is not a 32-bit integer: {property.Value.GetRawText()}";
                    }
                    values[property.Name] = value;
                }
            }
            catch (InvalidOperationException e)
            {
                // The reader takes a key with bytes that are not UTF-8 and fails only when the key is read.
                values.Clear();
                return $"a key is not valid text: {e.Message}";
            }
        }
        return null;
    }

    void SetAside(string reason)
    {
        string corrupt = file + ".corrupt";
        try
        {
            File.Move(file!, corrupt, overwrite: true);
            log.Write(LogLevel.Warning, $"The store '{file}' is corrupt ({reason}); it was moved to '{corrupt}' and the store starts from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"The store '{file}' is corrupt ({reason}) and could not be moved to '{corrupt}': {e.Message} Starting from defaults; nothing is saved this run so the file is not overwritten.");
        }
    }

    /// <summary>The file cannot be read or set aside: keep it untouched and run in memory.</summary>
    void Failed(string message)
    {
        log.Write(LogLevel.Error, message);
        file = null;
    }

    /// <summary>False when the data folder cannot be made; saves then retry it and log the failure.</summary>
    bool CreateFolder()
    {
        try
        {
            Directory.CreateDirectory(folder!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Could not create the data folder '{folder}': {e.Message} The store starts from defaults.");
            return false;
        }
    }

    void RemoveLeftoverTemporary()
    {
        if (!File.Exists(temporary)) return;
        try { File.Delete(temporary!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"Could not remove the leftover '{temporary}': {e.Message}");
        }
    }

    void TryDeleteTemporary()
    {
        try { if (File.Exists(temporary)) File.Delete(temporary!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: the next open removes it, and the save error was logged already.
        }
    }
}
