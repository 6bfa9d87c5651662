using BlastArena.Engine;

namespace BlastArena.App;

/// <summary>The world a run plays in: content, store and seed from the options, the scene loaded, input recorded or replayed.</summary>
public sealed class GameWorld : IDisposable
{
    readonly InputScript? recording;
    readonly string? recordPath;

    /// <summary>Creates the world and loads the scene; a bad content file is a <see cref="ContentException"/>, a bad replay file a <see cref="FormatException"/>.</summary>
    public GameWorld(AppOptions options, string dataDir)
    {
        World = new World(new WorldSettings { ContentRoot = AppPaths.ContentRoot(options), DataDir = dataDir, Seed = options.Seed, Touches = options.Touches });
        try
        {
            Scene.Load(options.Scene);
            if (options.Replay is { } replay) InputScript.Load(replay).PlayOn(World);
            if (options.Record is { } record)
            {
                // Written at exit, so a path that cannot be written must fail now, before the session is played.
                try { File.WriteAllText(record, ""); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new IOException($"--record: cannot write '{record}': {e.Message}", e);
                }
                recording = InputScript.Record(World);
                recordPath = record;
            }
        }
        catch
        {
            World.Dispose();
            throw;
        }
    }

    /// <summary>The world.</summary>
    public World World { get; }

    /// <summary>Writes the recorded input, then saves the store and closes the world.</summary>
    public void Dispose()
    {
        try { recording?.Save(recordPath!); }
        finally { World.Dispose(); }
    }
}
