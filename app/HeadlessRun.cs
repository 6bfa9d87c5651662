using System.Globalization;
using BlastArena.Engine.Hosting;

namespace BlastArena.App;

/// <summary><c>blast-arena --headless --frames N</c>: the game stepped without a window.</summary>
public static class HeadlessRun
{
    /// <summary>Seconds of one headless frame.</summary>
    public const float FrameSeconds = LevelTrial.FrameSeconds;

    /// <summary>Frames an autoplayed level may take before the run gives up on its result: 20 minutes.</summary>
    public const int AutoplayFrames = LevelTrial.MaxFrames;

    /// <summary>
    /// Loads the scene, steps the frames (a replay: its recorded frames; the autoplayer without
    /// <c>--frames</c>: until the level's result), saves the store; returns the exit code.
    /// </summary>
    public static int Run(AppOptions options, string dataDir, TextWriter output, TextWriter errors) => GameRun.Guard(errors, () =>
    {
        using var game = new GameWorld(options, dataDir, output);
        // The autoplayer's aim errs by the run's seed too, so a seed plays the game the balance bench plays for it.
        var autoplayer = options.Autoplay is { } profile ? new AutoPlayer(profile, game.Seed ?? 1) : null;
        var host = new WorldHost(game.World);
        int frames = game.FramesToRun(options) ?? (autoplayer != null ? AutoplayFrames : 0);
        int stepped = 0;
        while (stepped < frames && !host.QuitRequested && (options.Frames != null || autoplayer?.Result == null))
        {
            autoplayer?.Feed(host);
            host.Step(FrameSeconds);
            stepped++;
        }
        output.WriteLine($"blast-arena: {stepped} headless frames of {game.Scene}");
        if (autoplayer?.Result is { } result)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"blast-arena: autoplay {(result.Won ? "won" : "lost")} level {DataManager.Ins.curLevel} after {result.Seconds:F1} s with {result.HpLeft:0.#} hit points left"));
        return game.ReportDeparture(errors);
    });
}
