using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Assets;

/// <summary>
/// The content's version, in <c>Data/ContentVersion.json</c>: raise it when a change to the content
/// makes earlier recordings meaningless (a level rebuilt, not a value tuned); a recording of
/// another version is refused. Content without the file is version 0.
/// </summary>
public sealed class ContentVersion : DataRecord
{
    /// <summary>Content path of the version record.</summary>
    public const string RecordPath = "Data/ContentVersion";

    /// <summary>The version number, ≥ 0.</summary>
    public int version;

    /// <summary>The version of the current world's content (0 without the record); a broken record is a <see cref="ContentException"/>.</summary>
    public static int Current => Of(World.Current.content);

    /// <summary>The version of a world's content: its record, or 0 when the content has none.</summary>
    internal static int Of(ContentLibrary content) =>
        File.Exists(content.Locate(RecordPath)) ? content.Load<ContentVersion>(RecordPath).version : 0;
}
