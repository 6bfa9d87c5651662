using System.Globalization;

/// <summary>
/// A level played by one profile over a run of seeds: wins, mean real seconds to the result (a game without
/// one counts its whole 20 minutes), mean hit points left, mean bombs thrown, the share of thrown bombs that
/// hurt an enemy, the longest any enemy stood stuck, and the objects that left the arena.
/// </summary>
public sealed class TrialSummary
{
    /// <summary>Column titles of <see cref="Row"/>, after a first column named <paramref name="first"/>.</summary>
    public static string Header(string first) => $"{first,7} | wins | mean s | hp left | thrown | hit share | stuck s | escapes | no result";

    /// <summary>Plays <paramref name="level"/> as <paramref name="profile"/> on seeds 1 to <paramref name="seeds"/>, side by side: each game is a world of its own, on a thread of its own.</summary>
    public static TrialSummary Run(string contentRoot, int level, AutoPlayProfile profile, int seeds)
    {
        var trials = new LevelTrial[seeds];
        Parallel.For(1, seeds + 1, seed => trials[seed - 1] = LevelTrial.Play(contentRoot, level, profile, seed));
        return new TrialSummary(level, profile, trials);
    }

    /// <summary>Sums up <paramref name="trials"/>, each a game of <paramref name="level"/> as <paramref name="profile"/>.</summary>
    public TrialSummary(int level, AutoPlayProfile profile, IReadOnlyList<LevelTrial> trials)
    {
        (Level, Profile, Trials) = (level, profile, trials);
        int throws = 0, hits = 0;
        double seconds = 0, hp = 0;
        foreach (var trial in trials)
        {
            throws += trial.Throws;
            hits += trial.Hits;
            LongestStuck = MathF.Max(LongestStuck, trial.LongestStuck);
            Escapes += trial.Escapes.Count;
            if (trial.Result is not { } result)
            {
                Unfinished++;
                seconds += LevelTrial.MaxFrames * LevelTrial.FrameSeconds;
                continue;
            }
            if (result.Won) Wins++;
            seconds += result.Seconds;
            hp += result.HpLeft;
        }
        int n = Math.Max(1, trials.Count);
        (MeanSeconds, MeanHpLeft, MeanThrows) = (seconds / n, hp / n, (double)throws / n);
        HitShare = throws == 0 ? 0 : (double)hits / throws;
    }

    /// <summary>The level played.</summary>
    public int Level { get; }
    /// <summary>Who played it.</summary>
    public AutoPlayProfile Profile { get; }
    /// <summary>Every game, seed 1 first.</summary>
    public IReadOnlyList<LevelTrial> Trials { get; }
    /// <summary>Games won.</summary>
    public int Wins { get; }
    /// <summary>Games that reached no result.</summary>
    public int Unfinished { get; }
    /// <summary>Mean real seconds from the level's start to its result panel.</summary>
    public double MeanSeconds { get; }
    /// <summary>Mean hit points the player had left.</summary>
    public double MeanHpLeft { get; }
    /// <summary>Mean bombs thrown by the player.</summary>
    public double MeanThrows { get; }
    /// <summary>Share of thrown bombs that hurt an enemy, 0 to 1.</summary>
    public double HitShare { get; }
    /// <summary>Longest real seconds any enemy stood stuck in any game, or 0.</summary>
    public float LongestStuck { get; }
    /// <summary>Objects that left the arena, over every game.</summary>
    public int Escapes { get; }

    /// <summary>One line of the table under <see cref="Header"/>, its first column <paramref name="first"/>.</summary>
    public string Row(string first) => string.Create(CultureInfo.InvariantCulture,
        $"{first,7} | {Wins,4} | {MeanSeconds,6:F1} | {MeanHpLeft,7:F1} | {MeanThrows,6:F1} | {HitShare,9:P0} | {LongestStuck,7:F1} | {Escapes,7} | {Unfinished,9}");
}
