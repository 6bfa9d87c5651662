using System.Text;
using System.Text.Json;

namespace BlastArena.Engine.Assets;

/// <summary>Where in a content file a value sits: object path, component type and field (each optional).</summary>
internal readonly record struct Place(string? Object, string? Component, string? Field)
{
    /// <summary>The place of a field below this one: "speed", "waves[2].count".</summary>
    public Place Nested(string field) => this with { Field = Field == null ? field : Field + "." + field };

    /// <summary>The place of a list item of the current field.</summary>
    public Place Item(int index) => this with { Field = (Field ?? "") + "[" + index + "]" };

    public override string ToString()
    {
        var text = new StringBuilder();
        if (Object != null) text.Append("object \"").Append(Object).Append('"');
        if (Component != null) text.Append(text.Length > 0 ? ": " : "").Append("component ").Append(Component);
        if (Field != null) text.Append(text.Length > 0 ? ": " : "").Append("field \"").Append(Field).Append('"');
        return text.ToString();
    }
}

/// <summary>The errors and warnings of one content file; every line starts with the file's content-relative name.</summary>
internal sealed class ContentErrors(string file)
{
    readonly List<string> lines = [];
    readonly List<string> warnings = [];

    /// <summary>"Level/Level1.json".</summary>
    public string File => file;
    public int Count => lines.Count;

    public void Add(string message) => lines.Add($"{file}: {message}");

    public void Add(Place place, string message)
    {
        var where = place.ToString();
        lines.Add(where.Length == 0 ? $"{file}: {message}" : $"{file}: {where}: {message}");
    }

    /// <summary>Something that loads but will likely misbehave in play; it does not fail the load.</summary>
    public void AddWarning(Place place, string message)
    {
        var where = place.ToString();
        warnings.Add(where.Length == 0 ? $"{file}: {message}" : $"{file}: {where}: {message}");
    }

    /// <summary>The warnings so far.</summary>
    public IReadOnlyList<string> Warnings => warnings;

    /// <summary>Errors of another file (a template or asset this one uses), kept as they are.</summary>
    public void AddOthers(IEnumerable<string> others) => lines.AddRange(others);

    public void ThrowIfAny()
    {
        if (lines.Count > 0) throw new ContentException([.. lines]);
    }
}

/// <summary>Parsing and describing JSON for content messages.</summary>
internal static class ContentJson
{
    static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The parsed document, or null with the reader's line and position (1-based) reported.</summary>
    public static JsonDocument? Parse(string text, ContentErrors errors)
    {
        try
        {
            return JsonDocument.Parse(text, options);
        }
        catch (JsonException e)
        {
            errors.Add($"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {WithoutPosition(e.Message)}");
            return null;
        }
    }

    /// <summary>A short rendering of a value for "got ..." in messages.</summary>
    public static string Show(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    // The reader appends "LineNumber: 0 | BytePositionInLine: 9." (0-based); we state it 1-based instead.
    static string WithoutPosition(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }
}
