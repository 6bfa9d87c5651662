using BlastArena.Engine;
using BlastArena.Engine.Hosting;

namespace Quorvel.Core.Tests;

/// <summary>A world per test with its log captured; stepping at a fixed real delta.</summary>
sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly LogCapture Lines = new();
    public readonly World World;
    public readonly WorldHost Host;

    public TestWorld(string? contentRoot = null)
    {
        World = contentRoot == null
            ? new World(new WorldSettings { LogSinks = [Lines], Seed = 1 })
            : new World(new WorldSettings { LogSinks = [Lines], Seed = 1, ContentRoot = contentRoot });
        Host = new WorldHost(World);
    }

    public void Step(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) Host.Step(delta);
    }

    public List<string> Errors => Lines.At(LogLevel.Error);
    public List<string> Warnings => Lines.At(LogLevel.Warning);

    /// <summary>A template built in code: a root outside any world, as content loading makes it.</summary>
    public static Template Template(string name, Action<TemplateBuilder>? build = null)
    {
        var tree = new TemplateBuilder(name);
        build?.Invoke(tree);
        return tree.Build();
    }

    /// <summary>A new active root object holding a new <typeparamref name="T"/>.</summary>
    public static T Spawn<T>(string name) where T : Component, new() => new SceneObject(name).Add<T>();

    public void Dispose() => World.Dispose();
}
