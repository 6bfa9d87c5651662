namespace BlastArena.Engine.Assets;

/// <summary>A data record asset; its private fields are stored too.</summary>
public abstract class DataRecord : Asset
{
    /// <inheritdoc/>
    public override AssetKind Kind => AssetKind.Record;

    /// <summary>Lets the record report values that would crash or misbehave in play; called after its fields were read, on load and in check.</summary>
    protected internal virtual void OnContentCheck(ContentCheck check) { }
}
