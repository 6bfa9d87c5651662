using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Engine.Tests.Replay;

/// <summary>
/// A small recorded session: an arena whose first body is pushed sideways while the pointer is held,
/// two drags, two frame rates, a window resize, and two store values at start.
/// </summary>
internal static class PushArena
{
    public const int Frames = 240;
    public const int Seed = 42;

    /// <summary>What the scene load would make: the arena and the pusher.</summary>
    public static void Build()
    {
        var bodies = ArenaScene.Build(20, seed: 3);
        new SceneObject("Pusher").Add<Pusher>().target = bodies[0];
    }

    /// <summary>Records the session into <paramref name="path"/>: 120 frames of 1/60 s, then 120 of 1/30 s; a check every second.</summary>
    public static void Record(string path)
    {
        using var world = new World(new WorldSettings { Seed = Seed, LogSinks = [] });
        Store.SetInt("Coin", 5);
        Store.SetInt("Level", 2);
        var recording = Recording.Start(world, Seed, [new("scene", "Push Arena")]);
        Build();
        for (int frame = 1; frame <= Frames; frame++)
        {
            if (frame == 30) Screen.SetSize(600, 1000);
            if (frame == 10) world.input.Feed(new InputEvent(InputEventKind.Down, 0, new Vector2(100, 200)));
            if (frame is > 10 and < 50) world.input.Feed(new InputEvent(InputEventKind.Move, 0, new Vector2(100 + frame * 3, 200)));
            if (frame == 50) world.input.Feed(new InputEvent(InputEventKind.Up, 0, new Vector2(250, 200)));
            if (frame == 100) world.input.Feed(new InputEvent(InputEventKind.Down, 0, new Vector2(400, 200)));
            if (frame == 130) world.input.Feed(new InputEvent(InputEventKind.Up, 0, new Vector2(400, 200)));
            world.Step(frame <= 120 ? 1f / 60f : 1f / 30f);
        }
        recording.Save(path);
    }

    /// <summary>
    /// Replays <paramref name="recording"/> as the app would, stepping with a host delta the recording
    /// overrides; <paramref name="again"/> records the replay to that file.
    /// </summary>
    public static World Replay(Recording recording, string? again = null)
    {
        var world = new World(new WorldSettings { Seed = recording.Seed, LogSinks = [] });
        recording.PlayOn(world);
        var rerecording = again == null ? null : Recording.Start(world, recording.Seed, recording.Settings);
        Build();
        for (int frame = 0; frame < recording.Frames; frame++) world.Step(0.25f);
        rerecording?.Save(again!);
        return world;
    }

    sealed class Pusher : Component
    {
        public Body target = null!;

        protected internal override void OnFrame()
        {
            if (Pointer.Held) target.AddForce(new Vector3((Pointer.Position.X - 270f) * 0.5f, 0, 0));
        }
    }
}
