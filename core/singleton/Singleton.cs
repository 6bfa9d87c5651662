using BlastArena.Engine;

namespace Quorvel.Core.Runtime.Singleton;

/// <summary>
/// Base of a component class of which one instance lives at a time. At creation a surplus copy
/// destroys its own object (at the end of the frame) without running <see cref="Init"/>; the
/// surviving component resolves the class-wide instance and then runs <see cref="Init"/> once.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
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
