using System.Globalization;
using BlastArena.Engine;

namespace BlastArena.App;

/// <summary>
/// The world a run plays in: content, store and seed from the options (or from the recording being
/// replayed), the scene loaded, the session recorded or replayed, state hashes printed.
/// </summary>
public sealed class GameWorld : IDisposable
{
    readonly Recording? recording;
    readonly string? recordPath;
    readonly TextWriter output;

    /// <summary>
    /// Creates the world and loads the scene; a bad content file is a <see cref="ContentException"/>,
    /// a recording that cannot be replayed a <see cref="RecordingException"/>, a record path that
    /// cannot be written an <see cref="IOException"/>.
    /// </summary>
    public GameWorld(AppOptions options, string dataDir, TextWriter output)
    {
        this.output = output;
        Replaying = options.Replay is { } replay ? Recording.Load(replay) : null;
        if (Replaying != null)
        {
            foreach (var (name, _) in Replaying.Settings)
                if (name is not ("scene" or "level")) throw new RecordingException($"replay '{Replaying.Source}': unknown setting '{Recording.Shown(name)}'; a recording sets only its scene and level");
            options = options with { Scene = Replaying.Setting("scene") ?? options.Scene, Level = LevelOf(Replaying) };
            if (Replaying.InstructionSet != InstructionSet.Class)
                output.WriteLine($"blast-arena: replay '{Replaying.Source}' was recorded on {Replaying.InstructionSet} and plays on {InstructionSet.Class}; the state hashes do not depend on the instruction set, but a departure here may still come from it");
        }
        // A recorded session needs a known seed; a replay keeps the player's store untouched.
        int? seed = Replaying?.Seed ?? options.Seed ?? (options.Record != null ? Random.Shared.Next() : null);
        Seed = seed;
        World = new World(new WorldSettings { ContentRoot = AppPaths.ContentRoot(options), DataDir = Replaying == null ? dataDir : null, Seed = seed, Touches = options.Touches });
        try
        {
            // A level chosen here is played this once: the run never writes its level numbers.
            RunChoices.Start(new RunChoices { Level = options.Level, SavesLevel = options.Level == null, Hand = options.Hand, FrameMarks = options.Marks });
            // Read at every start, not only when recording: content that check refuses does not play.
            _ = ContentVersion.Current;
            Replaying?.PlayOn(World);
            if (options.HashEvery is float every) World.Checks.Every = every;
            if (options.HashEvery != null) World.Checks.Print = output;
            if (options.Record is { } record)
            {
                // Written at exit, so a path that cannot be written must fail now, before the session is played;
                // a recording already there stays until the new one replaces it.
                try { AtomicFile.CheckWritable(record); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new IOException($"--record: cannot write '{record}': {e.Message}", e);
                }
                recording = Recording.Start(World, seed!.Value, Settings(options));
                recordPath = record;
            }
            this.Scene = options.Scene;
            try
            {
                RefuseUnplayable(options.Scene);
                Engine.Scenes.Scene.Load(options.Scene);
            }
            // Under --watch the window opens on the errors, and the live reload loads the scene once a save mends them.
            catch (ContentException) when (options.Watch) { SceneMissing = true; }
            if (!SceneMissing && options.Level is { } level) CheckStart(level);
        }
        catch
        {
            World.Dispose();
            throw;
        }
    }

    // The scene's DataManager took the level from the run's choices; a scene without one, or a level the content
    // lacks, is refused before the first frame.
    static void CheckStart(int level)
    {
        if (!DataManager.Ins.IsAlive() || DataManager.Ins.Owner.IsDestroyPending)
            throw new UsageException($"--level {level}: the scene has no DataManager to start a level with");
        if (LevelPaths.Missing(level) is { } missing)
            throw new UsageException($"--level {level}: no such level ({missing} is missing from the content)");
    }

    // A scene either plays or is refused here, in one line: a level or a game template alone fails on its first frame.
    void RefuseUnplayable(string scene)
    {
        string? problem = !Content.Exists(scene) ? "no such content file"
            : Content.Load<Asset>(scene) is not Template template ? $"holds a {Content.Load<Asset>(scene).GetType().Name}, not a scene"
            : SceneNeeds.Problem(template);
        if (problem == null) return;
        if (Replaying != null) throw new RecordingException($"replay '{Replaying.Source}': its scene {scene} {problem}");
        throw new UsageException($"--scene {scene}: {problem}");
    }

    /// <summary>True when <c>--watch</c> started on content whose errors kept the scene from loading: the world is empty.</summary>
    public bool SceneMissing { get; }

    /// <summary>The world.</summary>
    public World World { get; }

    /// <summary>The seed the world's random numbers started from; null: unseeded.</summary>
    public int? Seed { get; }

    /// <summary>Content path of the scene loaded.</summary>
    public string Scene { get; }

    /// <summary>The recording being replayed, or null.</summary>
    public Recording? Replaying { get; }

    /// <summary>Frames the run steps: <c>--frames</c>, else the replayed recording's length; null runs until the window closes.</summary>
    public int? FramesToRun(AppOptions options) => options.Frames ?? (Replaying != null ? (int)Replaying.Frames : null);

    /// <summary>Exit code 1 with one line when the replay departed from its recording, else 0.</summary>
    public int ReportDeparture(TextWriter errors)
    {
        if (World.Checks.Departure is not { } departure) return 0;
        errors.WriteLine($"blast-arena: replay '{Replaying!.Source}' {departure}");
        return 1;
    }

    /// <summary>Writes the recording, then saves the store and closes the world.</summary>
    public void Dispose()
    {
        try
        {
            recording?.Save(recordPath!);
            if (recording is { IsCut: true })
                output.WriteLine($"blast-arena: --record: the session ran {recording.Frames} frames; '{recordPath}' keeps the first {InputScript.MaxFrames}, the most a recording may hold (4 hours at 60 frames a second)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"--record: cannot write '{recordPath}': {e.Message}", e);
        }
        finally { World.Dispose(); }
    }

    static IEnumerable<KeyValuePair<string, string>> Settings(AppOptions options)
    {
        yield return new("scene", options.Scene);
        if (options.Level is int level) yield return new("level", level.ToString(CultureInfo.InvariantCulture));
    }

    static int? LevelOf(Recording recording)
    {
        if (recording.Setting("level") is not { } text) return null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) && level >= 1) return level;
        throw new RecordingException($"replay '{recording.Source}': its level '{text}' is not a level number");
    }
}
