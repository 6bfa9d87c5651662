using BlastArena.Engine;
using BlastArena.Engine.Hosting;

/// <summary>
/// One level played headless by the autoplayer, as the app starts it: a fresh world on the seed, the main
/// scene, the level set before its first frame, 1/60 s per frame until the result panel opens, watched by a
/// <see cref="LevelWatch"/>. The balance bench, the level report and <c>--autoplay --headless</c> play the same game for the same seed.
/// </summary>
public sealed record LevelTrial(int Level, AutoPlayProfile Profile, int Seed, LevelResult? Result, int Throws, int Hits, float LongestStuck, IReadOnlyList<System.Numerics.Vector3> Escapes, IReadOnlyList<Death> Deaths)
{
    /// <summary>Seconds of one frame.</summary>
    public const float FrameSeconds = 1f / 60f;
    /// <summary>Frames a level may take before the trial gives up on its result: 20 minutes.</summary>
    public const int MaxFrames = 20 * 60 * 60;
    /// <summary>The scene the game starts in.</summary>
    public const string MainScene = "Scenes/Main";

    /// <summary>Plays <paramref name="level"/> as <paramref name="profile"/> on <paramref name="seed"/>, with the content under <paramref name="contentRoot"/>.</summary>
    public static LevelTrial Play(string contentRoot, int level, AutoPlayProfile profile, int seed)
    {
        using var world = new World(new WorldSettings { ContentRoot = contentRoot, Seed = seed, LogSinks = [] });
        // The level to load, as --level chooses it; unlike --level, the trial's in-memory store takes its level numbers.
        RunChoices.Start(new RunChoices { Level = level });
        Scene.Load(MainScene);
        var host = new WorldHost(world);
        var player = new AutoPlayer(profile, seed);
        var watch = new LevelWatch();
        for (int i = 0; i < MaxFrames && player.Result == null; i++)
        {
            player.Feed(host);
            host.Step(FrameSeconds);
            watch.Observe();
        }
        return new LevelTrial(level, profile, seed, player.Result, watch.Throws, watch.Hits, watch.LongestStuck, watch.Escapes, watch.Deaths);
    }

    /// <summary>The levels the main scene lists (<c>maxLevel</c>) with the content under <paramref name="contentRoot"/>.</summary>
    public static int LevelCount(string contentRoot)
    {
        using var world = new World(new WorldSettings { ContentRoot = contentRoot, LogSinks = [] });
        Scene.Load(MainScene);
        return DataManager.Ins.maxLevel;
    }
}
