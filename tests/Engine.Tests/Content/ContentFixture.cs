namespace BlastArena.Engine.Tests.Content;

/// <summary>Content roots for tests: the copied fixture folder, or a temporary folder written by the test.</summary>
internal static class ContentFixture
{
    public const string LayersJson = """{"layers": ["Default", "Player", "Enemy", "Ground"], "ignore": [["Enemy", "Enemy"]]}""";

    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content");

    public static World NewWorld(string root, LogCapture? log = null) =>
        new(new WorldSettings { ContentRoot = root, LogSinks = log == null ? [] : [log] });

    /// <summary>A temporary content folder holding the test layer table.</summary>
    public static TempContent Temp() => new TempContent().Write("layers", LayersJson);
}
