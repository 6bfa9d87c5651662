using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Assets;

/// <summary>The current world's content: records, templates and media by path, confined to the content root.</summary>
public static class Content
{
    /// <summary>The asset at <paramref name="path"/> ("Data/Level3" is content/Data/Level3.json), loaded once and cached; a bad file is a <see cref="ContentException"/> listing all its errors.</summary>
    public static T Load<T>(string path) where T : Asset => World.Current.content.Load<T>(path);

    /// <summary>True when <paramref name="path"/> names a content file (or an asset already loaded); false for a missing file and for a path outside the content root. Nothing is loaded or logged.</summary>
    public static bool Exists(string path) => World.Current.content.Exists(path);

    /// <summary>The world's layer table (<c>content/layers.json</c>, or one "Default" layer when there is none).</summary>
    public static Layers Layers => World.Current.content.Layers;

    /// <summary>
    /// Makes <typeparamref name="T"/> loadable: files of <typeparamref name="T"/> are read by <paramref name="loader"/>, and
    /// <c>check</c> reads every file under <paramref name="folder"/> ("Animations") with it. Process-wide; register before content is loaded.
    /// </summary>
    public static void RegisterKind<T>(string folder, Func<ContentSource, T> loader) where T : Asset =>
        MediaKinds.Register(typeof(T), folder, source => loader(source));
}

/// <summary>Collects the errors and warnings a component or record reports from <c>OnContentCheck</c>, with the file, object and component they belong to.</summary>
public sealed class ContentCheck
{
    readonly ContentErrors errors;
    readonly ContentLibrary library;
    internal Place place;

    internal ContentCheck(ContentErrors errors, ContentLibrary library)
    {
        this.errors = errors;
        this.library = library;
    }

    /// <summary>Reports an error about <paramref name="field"/> of the component being checked (empty: the component as a whole); the load fails with it.</summary>
    public void Error(string field, string message) => errors.Add(At(field), message);

    /// <summary>Reports something that loads but will misbehave in play; it is logged (and listed by <c>check</c>) without failing the load.</summary>
    public void Warning(string field, string message) => errors.AddWarning(At(field), message);

    /// <summary>
    /// Reports <paramref name="field"/> unless <paramref name="value"/> lies from <paramref name="min"/> to <paramref name="max"/>
    /// (above <paramref name="min"/> when <paramref name="aboveMin"/>); NaN and the infinities never do. The error names the range
    /// and <paramref name="why"/> it holds, so a designer sees both what to write and what a value outside would do.
    /// </summary>
    public void Range(string field, float value, float min, float max, string why, bool aboveMin = false)
    {
        if (aboveMin ? value > min && value <= max : value >= min && value <= max) return;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        Error(field, string.Create(c, $"must be {(aboveMin ? "above" : "from")} {min} {(aboveMin ? "and at most" : "to")} {max}, not {value}: {why}"));
    }

    /// <summary>True when the content root holds the file of <paramref name="path"/> ("Level/Level4"); nothing is loaded.</summary>
    public bool Exists(string path) => library.Exists(path);

    /// <summary>The asset at <paramref name="path"/>, loaded and cached as <see cref="Content.Load{T}"/> does; null when missing, of another kind or broken (a broken file reports its own errors).</summary>
    public T? TryLoad<T>(string path) where T : Asset
    {
        if (!library.Exists(path)) return null;
        try { return library.Load(typeof(T), path) as T; }
        catch (ContentException) { return null; }
    }

    Place At(string field) => place with { Field = field.Length == 0 ? null : field };
}
