using BlastArena.Engine;

namespace Quorvel.Core.Runtime.Singleton;

/// <summary><see cref="Singleton{T}"/> for components whose private fields are stored too.</summary>
public abstract class SerializedSingleton<T> : StoredComponent where T : SerializedSingleton<T>
{
    /// <summary>The resolved instance, read as is: null before the first resolution or after a failed one, and possibly destroyed (test it with IsAlive()). Never searches or creates.</summary>
    public static T Instance => SingletonResolution<T>.instance!;

    /// <summary>The deriving class's one-time set-up, run right after the instance is resolved at this component's creation.</summary>
    protected abstract void Init();

    /// <summary>Resolves the instance; sealed so that set-up goes into <see cref="Init"/>.</summary>
    protected sealed override void OnCreated()
    {
        if (SingletonResolution<T>.OnCreated(this)) Init();
    }
}
