namespace BlastArena.App;

/// <summary><c>blast-arena --headless --frames N</c>: the game stepped without a window.</summary>
public static class HeadlessRun
{
    /// <summary>Seconds of one headless frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Loads the scene, steps the frames (a replay: its recorded frames), saves the store; returns the exit code.</summary>
    public static int Run(AppOptions options, string dataDir, TextWriter output, TextWriter errors) => GameRun.Guard(errors, () =>
    {
        using var game = new GameWorld(options, dataDir, output);
        int frames = game.FramesToRun(options) ?? 0;
        for (int i = 0; i < frames; i++) game.World.Step(FrameSeconds);
        output.WriteLine($"blast-arena: {frames} headless frames of {game.Scene}");
        return game.ReportDeparture(errors);
    });
}
