using BlastArena.Engine;

namespace BlastArena.App;

/// <summary><c>blast-arena --headless --frames N</c>: the game stepped without a window.</summary>
public static class HeadlessRun
{
    /// <summary>Seconds of one headless frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Loads the scene, steps the frames, saves the store; returns the exit code (1: a content error).</summary>
    public static int Run(AppOptions options, string dataDir, TextWriter output, TextWriter errors)
    {
        int frames = options.Frames ?? 0;
        try
        {
            using var world = new World(new WorldSettings
            {
                ContentRoot = AppPaths.ContentRoot(options),
                DataDir = dataDir,
                Seed = options.Seed,
            });
            Scene.Load(options.Scene);
            for (int i = 0; i < frames; i++) world.Step(FrameSeconds);
        }
        catch (ContentException e)
        {
            errors.WriteLine($"blast-arena: {e.Message}");
            return 1;
        }
        output.WriteLine($"blast-arena: {frames} headless frames of {options.Scene}");
        return 0;
    }
}
