namespace BlastArena.Engine.Worlds;

/// <summary>The run as a whole.</summary>
public static class Application
{
    /// <summary>Asks the host to end the run once this frame is over: a window closes, a headless run stops; the store is saved as at any exit.</summary>
    public static void Quit() => World.Current.quitRequested = true;
}
