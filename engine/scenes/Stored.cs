namespace BlastArena.Engine.Scenes;

/// <summary>Marks a non-public field as stored: set by content files and copied by cloning. A private designer field without it is neither read from content nor copied to clones.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute;

/// <summary>A component whose private fields are stored too (not only public and [Stored] ones).</summary>
public abstract class StoredComponent : Component;
