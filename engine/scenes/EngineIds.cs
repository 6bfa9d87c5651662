namespace BlastArena.Engine.Scenes;

/// <summary>The one sequence of integer identities shared by scene objects and assets, so no two engine objects ever share an id (pools key by it).</summary>
internal static class EngineIds
{
    static int last;

    /// <summary>A fresh identity; thread-safe, since worlds may run on several threads.</summary>
    public static int Next() => Interlocked.Increment(ref last);
}
