using System.Diagnostics.CodeAnalysis;

namespace BlastArena.Engine.Scenes;

/// <summary>The liveness test.</summary>
public static class Liveness
{
    /// <summary>False for null and for destroyed objects, components and unloaded assets; true otherwise. True also tells the compiler that <paramref name="x"/> is not null.</summary>
    public static bool IsAlive([NotNullWhen(true)] this IEngineObject? x) => x is not null && !x.IsDestroyed;
}
