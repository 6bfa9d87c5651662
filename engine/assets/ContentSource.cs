using System.Text.Json;

namespace BlastArena.Engine.Assets;

/// <summary>One content file handed to the loader of a media kind (see <see cref="Content.RegisterKind"/>).</summary>
public sealed class ContentSource
{
    readonly ContentLibrary library;
    readonly ContentErrors errors;

    internal ContentSource(ContentLibrary library, string path, JsonElement json, ContentErrors errors)
    {
        this.library = library;
        this.errors = errors;
        Path = path;
        Json = json;
    }

    /// <summary>The content path of the file ("Animations/Humanoid").</summary>
    public string Path { get; }
    /// <summary>The file's name under the content root, as messages write it ("Animations/Humanoid.json").</summary>
    public string File => errors.File;
    /// <summary>The parsed file; valid only during the loader call.</summary>
    public JsonElement Json { get; }

    /// <summary>Reports an error in the file; the load fails with every reported error once the loader returns.</summary>
    public void Error(string message) => errors.Add(message);

    /// <summary>A value read by the content rules for <typeparamref name="T"/> (numbers, vectors, colours, assets, lists, records); on a wrong value the error names <paramref name="what"/> and the default is returned.</summary>
    public T? Read<T>(JsonElement value, string what)
    {
        var read = new ValueReader(library, errors, library.LayersFor(errors)).Read(typeof(T), value, new Place(null, null, what), null);
        return read is T t ? t : default;
    }

    /// <summary>The bytes of another content file this one uses ("Sprites/Coin" with ".png"), confined to the content root like every path; null after reporting why it cannot be read.</summary>
    public byte[]? ReadBytes(string path, string extension)
    {
        try { return ContentFile.ReadBytes(library.Locate(path, extension), path + extension); }
        catch (ContentException e) { foreach (var line in e.Errors) Error(line); }
        return null;
    }

    /// <summary>Another asset this file uses, through the same cache.</summary>
    public T Load<T>(string path) where T : Asset => library.Load<T>(path);
}

/// <summary>The process-wide table of media asset kinds: which loader reads which asset type, and the folder it lives in.</summary>
internal static class MediaKinds
{
    internal sealed record Kind(Type Type, string Folder, Func<ContentSource, Asset> Load);

    static readonly Lock gate = new();
    static readonly Dictionary<Type, Kind> byType = [];

    public static void Register(Type type, string folder, Func<ContentSource, Asset> load)
    {
        if (ContentPaths.SpellingProblem(folder) is { } problem) throw new ArgumentException($"Media folder \"{folder}\": {problem}.", nameof(folder));
        lock (gate)
        {
            foreach (var kind in byType.Values)
                if (kind.Folder == folder && kind.Type != type)
                    throw new ArgumentException($"Media folder \"{folder}\" is already the folder of {kind.Type.Name}; give {type.Name} its own folder.", nameof(folder));
            byType[type] = new Kind(type, folder, load);
        }
    }

    public static Kind? Of(Type type)
    {
        lock (gate) return byType.GetValueOrDefault(type);
    }

    /// <summary>The kind whose folder holds the content path, or null.</summary>
    public static Kind? ForPath(string path)
    {
        lock (gate)
            foreach (var kind in byType.Values)
                if (path.StartsWith(kind.Folder + "/", StringComparison.Ordinal)) return kind;
        return null;
    }
}
