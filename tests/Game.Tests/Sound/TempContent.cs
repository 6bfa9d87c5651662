namespace BlastArena.Game.Tests;

/// <summary>A temporary content folder written by a test, deleted on dispose.</summary>
sealed class TempContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "game-content-" + Guid.NewGuid().ToString("N"));

    public TempContent() => Directory.CreateDirectory(Root);

    /// <summary>Writes <c>path.json</c> under the root.</summary>
    public TempContent Write(string path, string json)
    {
        var file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
