using BlastArena.Engine.Hosting;

namespace BlastArena.Bench;

/// <summary>A world to draw and what feeds each of its frames' input in place of the mouse (scripted play), if anything.</summary>
internal readonly record struct RenderRun(World World, Action<WorldHost>? Input);

/// <summary>A scene the render bench draws: a name for its line and a way to start a run of it.</summary>
internal sealed record RenderScene(string Name, Func<RenderRun> Start);

/// <summary>The scenes of the render bench, in the order they are drawn: the demo arena, then every level in play.</summary>
internal static class RenderScenes
{
    /// <summary>Name of the renderer's demo arena in the bench's lines.</summary>
    public const string DemoName = "demo";
    /// <summary>Frames a level is played headless before the window opens, so that it is drawn mid-fight.</summary>
    const int LeadInFrames = 600;

    public static List<RenderScene> All()
    {
        var scenes = new List<RenderScene> { new(DemoName, Demo) };
        using (NewWorld())
            for (int level = 1; LevelPaths.Missing(level) == null; level++)
            {
                int n = level;
                scenes.Add(new RenderScene("level " + n, () => Level(n)));
            }
        return scenes;
    }

    /// <summary>A world as every scene of the bench starts: seeded, silent, store in memory.</summary>
    public static World NewWorld() => new(new WorldSettings { Seed = 1, LogSinks = [] });

    static RenderRun Demo()
    {
        var world = NewWorld();
        Scene.Load("Scenes/Demo");
        return new RenderRun(world, null);
    }

    static RenderRun Level(int level)
    {
        var world = NewWorld();
        var play = new LevelPlay(world, level);
        var host = new WorldHost(world);
        for (int i = 0; i < LeadInFrames; i++)
        {
            play.Act();
            host.Step(1f / 60f);
        }
        return new RenderRun(world, _ => play.Act());
    }
}
