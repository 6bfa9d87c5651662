using System.Runtime.CompilerServices;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Ui;

namespace BlastArena.Engine.Presentation;

/// <summary>Registers the presentation's media kinds with the content loader when the engine loads, so that <c>check</c> knows their folders.</summary>
internal static class MediaContent
{
    // The engine registers its own kinds before any world exists, so check sees them without set-up.
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Registration of the engine's built-in media kinds must precede any content load.")]
    internal static void Register()
    {
        Content.RegisterKind("Animations", source => Read(source, () => AnimationSet.Parse(source.Json.GetRawText(), source.File)));
        Content.RegisterKind("Audio", ReadSound);
        Content.RegisterKind("Sprites", SpriteRecipe.Read);
    }

    /// <summary>A sound file is a recipe to synthesize, or <c>{"wav": "Audio/Boom"}</c>: a 16-bit PCM WAV file beside it.</summary>
    static AudioClip ReadSound(ContentSource source)
    {
        var json = source.Json;
        if (json.ValueKind != System.Text.Json.JsonValueKind.Object || !json.TryGetProperty("wav", out var wav))
            return Read(source, () => AudioClip.FromRecipe(json.GetRawText(), source.File));
        foreach (var p in json.EnumerateObject())
            if (p.Name != "wav") source.Error($"unknown key \"{p.Name}\" beside \"wav\"; a WAV sound names only its file");
        var path = source.Read<string>(wav, "wav");
        var bytes = path == null ? null : source.ReadBytes(path, ".wav");
        return bytes == null ? null! : Read(source, () => AudioClip.FromWav(bytes, path + ".wav"));
    }

    // The media parsers report a bad file as InvalidDataException; the loader wants it as a content error.
    static T Read<T>(ContentSource source, Func<T> parse) where T : Asset
    {
        try { return parse(); }
        catch (InvalidDataException e)
        {
            source.Error(e.Message.StartsWith(source.File, StringComparison.Ordinal) ? e.Message[(source.File.Length + 1)..].TrimStart() : e.Message);
            return null!;
        }
    }
}
