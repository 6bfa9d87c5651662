/*
 * Records a session 700 frames longer than InputScript.MaxFrames and checks that the saved file
 * holds only the part within the limit and loads again. Input and a resize are placed on both
 * sides of the limit, so the test can tell what was cut.
 */
using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Engine.Tests.Replay;

public sealed class LongRecordingTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("long-recording-").FullName;
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Session_LongerThanARecordingMayHold_IsSavedCutAtTheLimit_AndLoadsAgain()
    {
        const long limit = InputScript.MaxFrames;
        string path = Path.Combine(folder, "long.rec");
        int checksWithin;
        using (var world = new World(new WorldSettings { Seed = 3, LogSinks = [] }))
        {
            // At 1/60 s a check falls about every 420 frames, so the 700 extra frames must contain
            // at least one.
            world.Checks.Every = 7f;
            var recording = Recording.Start(world, 3, []);
            for (long frame = 1; frame <= limit + 700; frame++)
            {
                if (frame == 10) world.input.Feed(new InputEvent(InputEventKind.Down, 0, new Vector2(100, 200)));
                if (frame == limit + 1) Screen.SetSize(600, 1000);
                if (frame == limit + 2) world.input.Feed(new InputEvent(InputEventKind.Up, 0, new Vector2(100, 200)));
                world.Step(1f / 60f);
            }
            // The live recording keeps counting past the limit; the loaded one below stops at it.
            Assert.Equal(limit + 700, recording.Frames);
            Assert.Contains(recording.Checks, c => c.Frame > limit);
            checksWithin = recording.Checks.Count(c => c.Frame <= limit);

            recording.Save(path);
        }

        var loaded = Recording.Load(path);

        Assert.Equal(limit, loaded.Frames);
        // Only the press at frame 10 remains, because the release came two frames past the limit.
        Assert.Equal(1, loaded.Input.Count);
        Assert.Equal(checksWithin, loaded.Checks.Count);
    }
}
