using System.Text.Json;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Services;

namespace BlastArena.Engine.Assets;

/// <summary>The content commands of the command line.</summary>
public static class ContentTools
{
    /// <summary>
    /// Loads every content file under <paramref name="contentRoot"/> (records, scenes, templates and registered media
    /// kinds; <c>layers.json</c> as the layer table) and returns every error of every file (empty: all good).
    /// Warnings (content that loads but will misbehave in play) go to <paramref name="warnings"/>, each once.
    /// </summary>
    public static IReadOnlyList<string> CheckAll(string contentRoot, ICollection<string>? warnings = null)
    {
        if (!Directory.Exists(contentRoot)) return [$"{contentRoot}: no such content folder"];
        return CheckAll(new ContentLibrary(contentRoot, new LogHub([new WarningCollector(warnings)])));
    }

    /// <summary>Loads every content file of <paramref name="library"/>'s root into it and returns every error, each once; warnings go to its log.</summary>
    internal static IReadOnlyList<string> CheckAll(ContentLibrary library)
    {
        if (!Directory.Exists(library.Root)) return [$"{library.Root}: no such content folder"];
        var errors = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Report(IEnumerable<string> lines)
        {
            // A broken template is reported by itself and by each file that uses it; each line once.
            foreach (var line in lines) if (seen.Add(line)) errors.Add(line);
        }

        try { _ = library.Layers; }
        catch (ContentException e) { Report(e.Errors); }

        var root = library.Root;
        var files = Directory.EnumerateFiles(root, "*.json", new EnumerationOptions { RecurseSubdirectories = true })
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => f != "layers.json")
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                library.Load(typeof(Asset), file[..^".json".Length]);
            }
            catch (ContentException e)
            {
                Report(e.Errors);
            }
        }
        return errors;
    }

    /// <summary>
    /// Writes a record of type <paramref name="typeName"/> with every stored field at its default value to
    /// <paramref name="path"/> ("Data/Level4") under the content root and returns the file written. Never overwrites:
    /// an existing file, an unknown type or a path outside the root is a <see cref="ContentException"/>.
    /// </summary>
    public static string NewRecord(string contentRoot, string typeName, string path)
    {
        var type = ContentTypes.Find(typeName, typeof(DataRecord), out var problem) ?? throw new ContentException(problem);
        var library = new ContentLibrary(contentRoot, new LogHub([]));
        var file = library.Locate(path);
        if (File.Exists(file)) throw new ContentException($"{path}: {file} already exists; a new record never overwrites a file");

        object record;
        try
        {
            record = Cloner.New(type);
        }
        catch (Exception e)
        {
            throw new ContentException($"record {type.Name} cannot be created: {e.Message}");
        }
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("type", ContentTypes.NameOf(type));
            new ValueWriter(json, library.Layers).Fields(record);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');

        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        try
        {
            // CreateNew, not an existence test alone: a file appearing meanwhile is still never overwritten.
            using var output = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
            buffer.WriteTo(output);
        }
        catch (IOException e)
        {
            throw new ContentException($"{path}: cannot write {file}: {e.Message}");
        }
        return file;
    }

    sealed class WarningCollector(ICollection<string>? into) : ILogSink
    {
        public void Write(LogLevel level, string text)
        {
            if (level == LogLevel.Warning && into != null && !into.Contains(text)) into.Add(text);
        }
    }
}
