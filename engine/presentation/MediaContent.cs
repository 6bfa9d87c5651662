using System.Runtime.CompilerServices;

namespace BlastArena.Engine;

/// <summary>Registers the presentation's media kinds with the content loader when the engine loads, so that <c>check</c> knows their folders.</summary>
internal static class MediaContent
{
    // The engine registers its own kinds before any world exists, so check sees them without set-up.
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Registration of the engine's built-in media kinds must precede any content load.")]
    internal static void Register()
    {
        Content.RegisterKind("Animations", source => Read(source, () => AnimationSet.Parse(source.Json.GetRawText(), source.File)));
        Content.RegisterKind("Audio", source => Read(source, () => AudioClip.FromRecipe(source.Json.GetRawText(), source.File)));
        Content.RegisterKind("Sprites", SpriteRecipe.Read);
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
