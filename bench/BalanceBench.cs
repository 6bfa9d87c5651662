using System.Globalization;
using BlastArena.Engine;
using BlastArena.Engine.Hosting;

namespace BlastArena.Bench;

/// <summary>
/// Every level played by the autoplayer over a number of seeds (default 10), headless at 1/60 s per
/// frame, from the main scene as the app starts it: a table of wins, mean real seconds from the
/// level's start to its result panel and mean hit points left, then
/// <c>balance: L levels, W wins of N</c>. A game without a result after 20 minutes counts as not won.
/// Args: [seeds].
/// </summary>
public static class BalanceBench
{
    const float Frame = 1f / 60f;
    const int MaxFrames = 20 * 60 * 60;

    /// <summary>Runs the bench; returns 0.</summary>
    public static int Run(string[] args)
    {
        int seeds = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 10;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        int levels = LevelCount(content);
        int wins = 0;
        Console.WriteLine($"level | wins of {seeds} | mean seconds to result | mean hit points left | no result");
        for (int level = 1; level <= levels; level++)
        {
            int won = 0, unfinished = 0;
            double seconds = 0, hp = 0;
            for (int seed = 1; seed <= seeds; seed++)
            {
                var result = Play(content, level, seed);
                if (result == null) { unfinished++; seconds += MaxFrames * Frame; continue; }
                if (result.Value.Won) won++;
                seconds += result.Value.Seconds;
                hp += result.Value.HpLeft;
            }
            wins += won;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level,5} | {won,10} | {seconds / seeds,22:F1} | {hp / seeds,20:F1} | {unfinished,9}"));
        }
        Console.WriteLine($"balance: {levels} levels, {wins} wins of {levels * seeds}");
        return 0;
    }

    static int LevelCount(string content)
    {
        using var world = new World(new WorldSettings { ContentRoot = content, LogSinks = [] });
        Scene.Load("Scenes/Main");
        return DataManager.Ins.maxLevel;
    }

    /// <summary>One game of <paramref name="level"/> until its result panel opens; null when none did.</summary>
    static LevelResult? Play(string content, int level, int seed)
    {
        using var world = new World(new WorldSettings { ContentRoot = content, Seed = seed, LogSinks = [] });
        Scene.Load("Scenes/Main");
        // As --level does: the level to load, set before the first frame reads it.
        DataManager.Ins.curLevel = level;
        var host = new WorldHost(world);
        var player = new AutoPlayer(seed);
        for (int i = 0; i < MaxFrames && player.Result == null; i++)
        {
            player.Feed(host);
            world.Step(Frame);
        }
        return player.Result;
    }
}
