namespace BlastArena.Bench;

/// <summary>
/// Every level (1 to <c>maxLevel</c>) played by each autoplayer profile over a number of seeds (default 10),
/// headless as the app starts it: a table per profile of wins, mean real seconds to the result panel, hit
/// points left, bombs thrown, the share that hit, the longest an enemy stood stuck and escapes from the arena;
/// then <c>balance: L levels, novice N wins of T, expert E wins of T</c>. A game without a result after
/// 20 minutes counts as not won. Args: [seeds].
/// </summary>
public static class BalanceBench
{
    /// <summary>Runs the bench; returns 0.</summary>
    public static int Run(string[] args)
    {
        int seeds = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 10;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        int levels = LevelTrial.LevelCount(content);
        var wins = new List<string>();
        foreach (var profile in AutoPlayProfile.All)
        {
            Console.WriteLine($"{profile.Name}, {seeds} seeds:");
            Console.WriteLine(TrialSummary.Header("level"));
            int won = 0;
            for (int level = 1; level <= levels; level++)
            {
                var summary = TrialSummary.Run(content, level, profile, seeds);
                won += summary.Wins;
                Console.WriteLine(summary.Row(level.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            Console.WriteLine();
            wins.Add($"{profile.Name} {won} wins of {levels * seeds}");
        }
        Console.WriteLine($"balance: {levels} levels, {string.Join(", ", wins)}");
        return 0;
    }
}
