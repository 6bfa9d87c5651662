namespace BlastArena.Engine;

/// <summary>The current world's content: records and templates by path, confined to the content root.</summary>
public static class Content
{
    /// <summary>The asset at <paramref name="path"/> ("Data/Level3" is content/Data/Level3.json), loaded once and cached.</summary>
    public static T Load<T>(string path) where T : Asset => World.Current.content.Load<T>(path);
}

/// <summary>Errors reported by components while content is loaded or checked.</summary>
public sealed class ContentCheck
{
    /// <summary>Reports an error about <paramref name="field"/> of the component being checked.</summary>
    public void Error(string field, string message) => throw new NotImplementedException($"{field}: {message}");
}

// TODO(content): JSON loader.
internal sealed class ContentLibrary(string root, LogHub log)
{
    public T Load<T>(string path) where T : Asset
    {
        _ = log;
        throw new NotImplementedException($"Content loading of '{path}' under '{root}' is not built yet.");
    }
}
