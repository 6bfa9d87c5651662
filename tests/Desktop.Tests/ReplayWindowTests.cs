/*
 * Records a headless run of falling balls pushed by a scripted drag, saves it to a temporary file
 * and replays it in a real window. The replay passes if it ends at the recorded frame count with
 * no departure from the recorded checks.
 */
using System.Numerics;
using BlastArena.Engine;

namespace BlastArena.Desktop.Tests;

[Collection(nameof(WindowCollection))]
public sealed class ReplayWindowTests
{
    /// <summary>Pushes its body toward the pointer while it is held.</summary>
    sealed class FollowPointer : Component
    {
        protected internal override void OnFrame()
        {
            // The force grows with the distance from (270, 480): a pointer at (460, 390) gives 190
            // × 0.2 = 38 along X and -90 × 0.2 = -18 along Z.
            if (Pointer.Held) Owner.Get<Body>().AddForce(new Vector3((Pointer.Position.X - 270f) * 0.2f, 0, (Pointer.Position.Y - 480f) * 0.2f));
        }
    }

    /// <summary>
    /// Called once for each world, so that both runs start from the same objects, made in the same
    /// order.
    /// </summary>
    static void Build()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<Engine.Bodies.BoxShape>().size = new Vector3(20, 1, 20);
        for (int i = 0; i < 6; i++)
        {
            var ball = new SceneObject("Ball" + i);
            ball.Transform.Position = new Vector3(i * 0.3f, 1 + i, 0);
            ball.Add<Body>();
            ball.Add<Engine.Bodies.SphereShape>().radius = 0.4f;
            ball.Add<FollowPointer>();
        }
    }

    [DisplayFact]
    public void Replay_InTheWindow_PassesTheChecksOfAHeadlessRecording()
    {
        string path = Path.Combine(Path.GetTempPath(), $"window-replay-{Guid.NewGuid():N}.rec");
        try
        {
            using (var world = new World(new WorldSettings { Seed = 3, LogSinks = [] }))
            {
                var recording = Recording.Start(world, 3, []);
                Build();
                var drag = new InputScript();
                drag.At(10).Down(new Vector2(100, 300));
                // One move per frame; the last, at frame 89, is (456, 389), so the release at
                // (460, 390) continues the path.
                for (int f = 11; f < 90; f++) drag.At(f).Move(new Vector2(100 + f * 4, 300 + f));
                drag.At(90).Up(new Vector2(460, 390));
                drag.PlayOn(world);
                for (int f = 0; f < 130; f++) world.Step(1f / 60f);
                recording.Save(path);
            }

            var recorded = Recording.Load(path);
            // Without checks in the recording, the replay would have nothing to depart from and
            // the test would prove nothing.
            Assert.Equal(2, recorded.Checks.Count);
            using var replay = new World(new WorldSettings { Seed = recorded.Seed, LogSinks = [] });
            recorded.PlayOn(replay);
            Build();
            using (var host = new DesktopHost(replay, new HostOptions { Frames = (int)recorded.Frames, Replay = true }))
                Assert.Equal(0, host.Run(TextWriter.Null, TextWriter.Null));
            Assert.Equal(recorded.Frames, Clock.Frame);
            Assert.Null(replay.Checks.Departure);
        }
        finally { File.Delete(path); }
    }
}
