namespace BlastArena.Engine.Tests.Content;

/// <summary>Content roots for tests: the copied fixture folder, or a temporary folder written by the test.</summary>
internal static class ContentFixture
{
    public const string LayersJson = """{"layers": ["Default", "Player", "Enemy", "Ground"], "ignore": [["Enemy", "Enemy"]]}""";

    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content");

    public static World NewWorld(string root, LogCapture? log = null) =>
        new(new WorldSettings { ContentRoot = root, LogSinks = log == null ? [] : [log] });
}

/// <summary>A temporary content folder with the test layer table; deleted on dispose.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "content-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("layers", ContentFixture.LayersJson);
    }

    public string Root { get; }

    /// <summary>Writes <c>path.json</c> under the root.</summary>
    public string Write(string path, string json)
    {
        var file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return file;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
