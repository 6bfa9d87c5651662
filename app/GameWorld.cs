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
        // The overlay's settings are class-wide, read by the overlay at every touch and mark pass.
        HandController.isShowHand = options.Hand;
        HandController.isFrame16x9 = options.Marks;
        World = new World(new WorldSettings { ContentRoot = AppPaths.ContentRoot(options), DataDir = dataDir, Seed = options.Seed, Touches = options.Touches });
        try
        {
            Scene.Load(options.Scene);
            if (options.Level is { } level) StartAt(level);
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

    // The game reads the level to load from DataManager in its first frame, so setting it here, after the
    // scene's creation read the store, starts this run there without writing the store.
    static void StartAt(int level)
    {
        if (!DataManager.Ins.IsAlive() || DataManager.Ins.Owner.IsDestroyPending)
            throw new UsageException($"--level {level}: the scene has no DataManager to start a level with");
        if (LevelPaths.Missing(level) is { } missing)
            throw new UsageException($"--level {level}: no such level ({missing} is missing from the content)");
        DataManager.Ins.curLevel = level;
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
