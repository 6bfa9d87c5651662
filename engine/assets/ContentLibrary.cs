using System.Text.Json;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Services;

namespace BlastArena.Engine.Assets;

/// <summary>
/// One world's loaded content. Paths ("Data/Level3") name JSON files under the root; each is parsed
/// once and cached, so one path is one asset. A file that fails to load throws a
/// <see cref="ContentException"/> listing all its errors; the outermost failing load also logs them.
/// </summary>
internal sealed class ContentLibrary
{
    readonly string root;
    readonly LogHub log;
    readonly Dictionary<string, Asset> cache = new(StringComparer.Ordinal);
    readonly List<string> loading = [];
    Layers? layers;

    public ContentLibrary(string root, LogHub log)
    {
        this.root = Path.GetFullPath(root);
        this.log = log;
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root => root;

    /// <summary>Every asset loaded so far.</summary>
    public IEnumerable<Asset> Loaded => cache.Values;

    /// <summary>The layer table from <c>layers.json</c> under the root, or <see cref="Layers.Default"/> when there is none; read at first use. A broken table is logged, then thrown, like every failed load.</summary>
    public Layers Layers
    {
        get
        {
            try { return layers ??= ReadLayers(); }
            catch (ContentException e)
            {
                foreach (var line in e.Errors) log.Write(LogLevel.Error, line);
                throw;
            }
        }
    }

    public T Load<T>(string path) where T : Asset => (T)Load(typeof(T), path);

    /// <summary>The asset at <paramref name="path"/> as a <paramref name="type"/>; <see cref="Asset"/> takes whatever the file holds.</summary>
    public Asset Load(Type type, string path)
    {
        bool outermost = loading.Count == 0;
        try
        {
            if (!cache.TryGetValue(path, out var asset)) asset = LoadNew(type, path);
            if (!type.IsInstanceOfType(asset)) throw new ContentException($"{path}.json: holds a {asset.GetType().Name}, not a {type.Name}");
            return asset;
        }
        catch (ContentException e) when (outermost)
        {
            foreach (var line in e.Errors) log.Write(LogLevel.Error, line);
            throw;
        }
    }

    /// <summary>True when <paramref name="path"/> is cached or names a file inside the root.</summary>
    public bool Exists(string path)
    {
        if (cache.ContainsKey(path)) return true;
        try
        {
            return File.Exists(Locate(path));
        }
        catch (ContentException)
        {
            return false;
        }
    }

    /// <summary>The real file of a content path (with <paramref name="extension"/>), after refusing paths that leave the root (by spelling or through symbolic links). The file need not exist.</summary>
    public string Locate(string path, string extension = ".json")
    {
        if (ContentPaths.SpellingProblem(path) is { } problem) throw new ContentException($"{path}: {problem}");
        var file = Path.Combine(root, path + extension);
        string real, realRoot;
        try
        {
            realRoot = ContentPaths.RealPath(root);
            real = ContentPaths.RealPath(file);
        }
        catch (IOException e)
        {
            throw new ContentException($"{path}: cannot resolve {file}: {e.Message}");
        }
        if (!ContentPaths.IsInside(real, realRoot)) throw new ContentException($"{path}: resolves to {real}, outside the content root {realRoot}");
        return real;
    }

    /// <summary>The layer table; when layers.json is broken its errors go to <paramref name="errors"/> and the default table is used.</summary>
    internal Layers LayersFor(ContentErrors errors)
    {
        // Read directly, not through the logging property: these errors join the file's, which its load logs.
        try
        {
            return layers ??= ReadLayers();
        }
        catch (ContentException e)
        {
            errors.AddOthers(e.Errors);
            return Layers.Default;
        }
    }

    Layers ReadLayers()
    {
        var file = Path.Combine(root, "layers.json");
        return File.Exists(file) ? Layers.Load(file) : Layers.Default;
    }

    Asset LoadNew(Type type, string path)
    {
        var file = Locate(path);
        if (!File.Exists(file)) throw new ContentException($"{path}: no such content file ({Path.Combine(root, path + ".json")})");
        int cycle = loading.IndexOf(path);
        if (cycle >= 0) throw new ContentException($"{path}.json: uses itself: {string.Join(" → ", loading.Skip(cycle))} → {path}");
        loading.Add(path);
        try
        {
            var asset = Read(type, path, file);
            asset.Path = path;
            cache[path] = asset;
            return asset;
        }
        finally
        {
            loading.RemoveAt(loading.Count - 1);
        }
    }

    Asset Read(Type type, string path, string file)
    {
        var errors = new ContentErrors(path + ".json");
        string text = ContentFile.ReadText(file, errors.File);
        using var document = ContentJson.Parse(text, errors);
        errors.ThrowIfAny();
        var json = document!.RootElement;

        Asset? asset = null;
        bool recordFile = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("type", out _);
        if ((MediaKinds.Of(type) ?? (type == typeof(Asset) ? MediaKinds.ForPath(path) : null)) is { } media)
            asset = ReadMedia(media, path, json, errors);
        else if (type == typeof(Template) || (type == typeof(Asset) && !recordFile))
        {
            if (recordFile) errors.Add($"is a data record file (it has \"type\"), not a template");
            else asset = new TemplateReader(this, errors, LayersFor(errors)).Read(json, path[(path.LastIndexOf('/') + 1)..]);
        }
        else if (typeof(DataRecord).IsAssignableFrom(type) || type == typeof(Asset))
            asset = ReadRecord(type == typeof(Asset) ? typeof(DataRecord) : type, json, errors);
        else
            errors.Add($"{type.Name} is not a kind of content; templates, data records and registered media kinds are");
        foreach (var warning in errors.Warnings) log.Write(LogLevel.Warning, warning);
        errors.ThrowIfAny();
        return asset!;
    }

    DataRecord? ReadRecord(Type wanted, JsonElement json, ContentErrors errors)
    {
        if (!(json.ValueKind == JsonValueKind.Object && json.TryGetProperty("type", out var typeJson) && typeJson.ValueKind == JsonValueKind.String))
        {
            errors.Add($"a data record file is {{\"type\": \"{wanted.Name}\", \"field\": value, ...}}");
            return null;
        }
        var type = ContentTypes.Find(typeJson.GetString()!, typeof(DataRecord), out var problem);
        if (type == null) { errors.Add(problem); return null; }
        if (!wanted.IsAssignableFrom(type)) { errors.Add($"holds a {type.Name} record, not a {wanted.Name}"); return null; }
        DataRecord record;
        try
        {
            record = (DataRecord)Cloner.New(type);
        }
        catch (Exception e)
        {
            errors.Add($"record {type.Name} cannot be created: {e.Message}");
            return null;
        }
        new ValueReader(this, errors, LayersFor(errors)).ApplyFields(record, json, default, "type");
        if (errors.Count > 0) return record;
        // Record code runs here, so anything it throws becomes a content error rather than a crash.
        try
        {
            record.OnContentCheck(new ContentCheck(errors, this));
        }
        catch (Exception e)
        {
            errors.Add($"the record's content check failed: {e.GetType().Name}: {e.Message}");
        }
        return record;
    }

    // A loader is code of its own reading untrusted files: whatever it throws becomes an error of the file.
    Asset? ReadMedia(MediaKinds.Kind kind, string path, JsonElement json, ContentErrors errors)
    {
        try
        {
            var asset = kind.Load(new ContentSource(this, path, json, errors));
            if (asset == null && errors.Count == 0) errors.Add($"the {kind.Type.Name} loader returned nothing");
            return asset;
        }
        catch (ContentException e)
        {
            errors.AddOthers(e.Errors);
        }
        catch (Exception e)
        {
            errors.Add($"the {kind.Type.Name} loader failed: {e.GetType().Name}: {e.Message}");
        }
        return null;
    }
}
