namespace BlastArena.Engine.Scenes;

/// <summary>Anything with an engine lifetime: scene objects, components, loaded assets, textures.</summary>
public interface IEngineObject
{
    /// <summary>True once the object has been destroyed or unloaded for good.</summary>
    bool IsDestroyed { get; }
}

/// <summary>Thrown on any use of a destroyed object other than the liveness test.</summary>
public sealed class ObjectDestroyedException(string what)
    : InvalidOperationException($"{what} has been destroyed and can no longer be used; test it with IsAlive() first.");
