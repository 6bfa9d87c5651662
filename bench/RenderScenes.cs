using BlastArena.Engine;

namespace BlastArena.Bench;

/// <summary>A scene the render bench draws: a name for its line and a way to build its world.</summary>
internal sealed record RenderScene(string Name, Func<World> Create);

/// <summary>The scenes of the render bench, in the order they are drawn.</summary>
internal static class RenderScenes
{
    /// <summary>Name of the renderer's demo arena in the bench's lines.</summary>
    public const string DemoName = "demo";

    public static List<RenderScene> All() => [new(DemoName, () => Load("Scenes/Demo"))];

    static World Load(string scene)
    {
        var world = new World(new WorldSettings { Seed = 1, LogSinks = [] });
        Scene.Load(scene);
        return world;
    }
}
