using System.Globalization;
using BlastArena.Engine;

namespace BlastArena.App;

/// <summary>
/// <c>blast-arena level-report N [--image FILE]</c>: level N played headless by every autoplayer profile over
/// ten seeds, as the balance bench plays it; a table of the results and, with <c>--image</c>, a top view of
/// the level with where the combatants died, as a PNG.
/// </summary>
public static class LevelReport
{
    /// <summary>Seeds each profile plays.</summary>
    public const int Seeds = 10;

    /// <summary>Plays and prints the report; returns the exit code (0, or 2 for a level the content lacks).</summary>
    public static int Run(AppOptions options, TextWriter output, TextWriter errors) => GameRun.Guard(errors, () =>
    {
        int level = options.ReportLevel!.Value;
        string content = AppPaths.ContentRoot(options);
        using (new World(new WorldSettings { ContentRoot = content, LogSinks = [] }))
            if (LevelPaths.Missing(level) is { } missing) throw new UsageException($"level-report {level}: no such level ({missing} is missing from the content)");
        // A picture that cannot be written fails now, not after the games.
        if (options.Image is { } image)
        {
            try { AtomicFile.CheckWritable(image); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new IOException($"--image: cannot write '{image}': {e.Message}", e); }
        }

        output.WriteLine($"level {level}, {Seeds} seeds per profile:");
        output.WriteLine(TrialSummary.Header("profile"));
        var trials = new List<LevelTrial>();
        var wins = new List<string>();
        foreach (var profile in AutoPlayProfile.All)
        {
            var summary = TrialSummary.Run(content, level, profile, Seeds);
            trials.AddRange(summary.Trials);
            wins.Add($"{profile.Name} {summary.Wins} wins of {Seeds}");
            output.WriteLine(summary.Row(profile.Name));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"(stuck: an enemy that wanted to move stayed within {LevelWatch.StuckDistance} units for {LevelWatch.StuckSeconds} s or more; escapes: objects that left the walls' rectangle, fell through the floor or lay on a wall)"));
        if (options.Image is { } path)
        {
            File.WriteAllBytes(path, TopView.Draw(content, level, trials));
            output.WriteLine($"image: {path} (large rings: spawn points orange, starts of the player green and of enemies by kind; deaths of the player: x {AutoPlayProfile.All[0].Name}, + {AutoPlayProfile.All[^1].Name}; of enemies: small rings {AutoPlayProfile.All[0].Name}, dots {AutoPlayProfile.All[^1].Name}; magenta squares: escapes)");
        }
        output.WriteLine($"level-report: level {level}, {string.Join(", ", wins)}");
        return 0;
    });
}
