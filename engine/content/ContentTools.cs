namespace BlastArena.Engine;

/// <summary>The content commands of the command line.</summary>
public static class ContentTools
{
    /// <summary>Loads every content file under <paramref name="contentRoot"/> and returns every error found (empty: all good).</summary>
    public static IReadOnlyList<string> CheckAll(string contentRoot) => throw new NotImplementedException($"check of {contentRoot}");

    /// <summary>Writes a record of type <paramref name="typeName"/> with its default values to <paramref name="path"/> under the content root; returns the file written.</summary>
    public static string NewRecord(string contentRoot, string typeName, string path) => throw new NotImplementedException($"{typeName} {path} under {contentRoot}");
}
