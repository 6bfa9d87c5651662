namespace BlastArena.Tests.Support;

/// <summary>A temporary content folder that a test writes or copies into; deleted on dispose.</summary>
public sealed class TempContent : IDisposable
{
    /// <summary>An empty folder.</summary>
    public TempContent()
    {
        Root = Directory.CreateTempSubdirectory("blast-arena-content-").FullName;
    }

    /// <summary>A copy of every file under <paramref name="root"/>, for breaking one of them.</summary>
    public static TempContent CopyOf(string root)
    {
        var copy = new TempContent();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy.Root, Path.GetRelativePath(root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    /// <summary>The folder.</summary>
    public string Root { get; }

    /// <summary>The file of content path <paramref name="path"/> (no extension): <c>path.json</c> under the root.</summary>
    public string FileOf(string path) => Path.Combine(Root, path + ".json");

    /// <summary>Writes <c>path.json</c> under the root, making its folders.</summary>
    public TempContent Write(string path, string json)
    {
        var file = FileOf(path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    /// <summary>Replaces <paramref name="find"/>, which must be there, with <paramref name="replace"/> in <c>path.json</c>.</summary>
    public void Edit(string path, string find, string replace)
    {
        var file = FileOf(path);
        var text = File.ReadAllText(file);
        Assert.Contains(find, text);
        File.WriteAllText(file, text.Replace(find, replace));
    }

    /// <inheritdoc/>
    public void Dispose() => Directory.Delete(Root, recursive: true);
}
