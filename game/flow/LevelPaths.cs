using BlastArena.Engine;

/// <summary>Where a level's two assets live in content: its data record and its template.</summary>
public static class LevelPaths
{
    /// <summary>"Data/Level" followed by the level number.</summary>
    public static string Record(int level) => "Data/Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Level/Level" followed by the level number.</summary>
    public static string Template(int level) => "Level/Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The first of the level's two assets that the current world's content lacks, or null when both exist.</summary>
    public static string? Missing(int level)
    {
        if (!Content.Exists(Record(level))) return Record(level);
        if (!Content.Exists(Template(level))) return Template(level);
        return null;
    }
}
