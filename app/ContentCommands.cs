using BlastArena.Engine;

namespace BlastArena.App;

/// <summary><c>blast-arena check</c> and <c>blast-arena new-record</c>.</summary>
public static class ContentCommands
{
    /// <summary>Prints every content warning and error, one per line, then a count; exit code 1 when there is any error, else 0.</summary>
    public static int Check(string contentRoot, TextWriter output)
    {
        if (!Directory.Exists(contentRoot))
        {
            output.WriteLine($"content folder '{contentRoot}' not found");
            output.WriteLine("1 error");
            return 1;
        }
        var warnings = new List<string>();
        var errors = new List<string>(ContentTools.CheckAll(contentRoot, warnings));
        errors.AddRange(SceneErrors(contentRoot));
        foreach (var warning in warnings) output.WriteLine($"warning: {warning}");
        foreach (var error in errors) output.WriteLine(error);
        if (errors.Count > 0)
        {
            output.WriteLine(errors.Count == 1 ? "1 error" : $"{errors.Count} errors");
            return 1;
        }
        int files = Directory.GetFiles(contentRoot, "*.json", SearchOption.AllDirectories).Length;
        output.WriteLine(warnings.Count == 0 ? $"content OK ({files} files)" : $"content OK ({files} files, {warnings.Count} warning{(warnings.Count == 1 ? "" : "s")})");
        return 0;
    }

    // What the app itself needs of the content: the scene it starts with, and scenes that --scene can play.
    static IEnumerable<string> SceneErrors(string contentRoot)
    {
        using var world = new World(new WorldSettings { ContentRoot = contentRoot, LogSinks = [] });
        if (!Content.Exists(AppOptions.DefaultScene))
            yield return $"{AppOptions.DefaultScene}.json: missing; it is the scene the game starts with (a folder without it is not the game's content)";
        var scenes = Path.Combine(contentRoot, "Scenes");
        if (!Directory.Exists(scenes)) yield break;
        foreach (var file in Directory.EnumerateFiles(scenes, "*.json").Order(StringComparer.Ordinal))
        {
            string path = "Scenes/" + Path.GetFileNameWithoutExtension(file);
            string? problem;
            try { problem = Content.Load<Asset>(path) is Template scene ? SceneNeeds.Problem(scene) : "is not a scene"; }
            catch (ContentException) { continue; }   // its own errors are listed already
            if (problem != null) yield return $"{path}.json: {problem}";
        }
    }

    /// <summary>Writes a record with default values and prints its file; exit code 1 on a content or disk error.</summary>
    public static int NewRecord(string contentRoot, string typeName, string path, TextWriter output, TextWriter errors)
    {
        try
        {
            output.WriteLine(ContentTools.NewRecord(contentRoot, typeName, path));
            return 0;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"blast-arena: new-record {typeName} {path}: {e.Message}");
            return 1;
        }
    }
}
