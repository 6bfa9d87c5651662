/*
 * Checks that an input script can be recorded from a running world, saved as text, loaded and
 * played back, and that bad text is refused. A line holds frame, kind, finger, x and y, and frames
 * count from 1 as the world's steps do. Recording has to start before the events are fed, and
 * playing only affects steps still to come. The file tests write to a uniquely named temporary
 * file and delete it in a finally block.
 */
using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Engine.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void InputScript_RecordedSavedAndLoaded_ReplaysTheSameEvents()
    {
        string path = Path.Combine(Path.GetTempPath(), $"input-{Guid.NewGuid():N}.txt");
        try
        {
            using (var world = new World(new WorldSettings { LogSinks = [new LogCapture()] }))
            {
                var recording = InputScript.Record(world);
                world.input.Feed(new InputEvent(InputEventKind.Down, 0, new Vector2(10.25f, 20)));
                world.Step(1f / 60f);
                // An empty frame 2 puts the move and the up in frame 3, so the replay must keep
                // gaps as well as events; the count stays at three.
                world.Step(1f / 60f);
                world.input.Feed(new InputEvent(InputEventKind.Move, 0, new Vector2(1f / 3f, 7)));
                world.input.Feed(new InputEvent(InputEventKind.Up, 0, new Vector2(1f / 3f, 7)));
                world.Step(1f / 60f);
                recording.Save(path);
                Assert.Equal(3, recording.Count);
            }

            var lines = File.ReadAllLines(path);
            // The first event is on the second line of a saved file, and an event fed before the
            // first step belongs to frame 1.
            Assert.Equal("1 down 0 10.25 20", lines[1]);

            using var replay = new World(new WorldSettings { LogSinks = [new LogCapture()] });
            var ups = new List<Vector2>();
            Fingers.Up += f => ups.Add(f.ScreenPosition);
            InputScript.Load(path).PlayOn(replay);
            replay.Step(1f / 60f);
            Assert.True(Pointer.Held);
            replay.Step(1f / 60f);
            replay.Step(1f / 60f);
            Assert.True(Pointer.Up);
            Assert.Equal([new Vector2(1f / 3f, 7)], ups); // exact floats survive the text
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("3 tap 0 1 1", "line 2", "kind 'tap'")]
    [InlineData("0 down 0 1 1", "line 2", "frame '0'")]
    [InlineData("3 down 12 1 1", "line 2", "finger '12'")]
    [InlineData("3 down 0 x 1", "line 2", "x 'x'")]
    [InlineData("3 down 0 1", "line 2", "expected 5 fields")]
    public void InputScript_LoadMalformedLine_ErrorNamesFileLineAndField(string bad, string line, string field)
    {
        string path = Path.Combine(Path.GetTempPath(), $"input-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, ["1 down 0 5 5", bad]);
        try
        {
            var error = Assert.Throws<FormatException>(() => InputScript.Load(path));
            Assert.Contains(path, error.Message);
            Assert.Contains(line, error.Message);
            Assert.Contains(field, error.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void InputScript_PlayedLate_SkipsFramesAlreadyStepped()
    {
        using var world = new World(new WorldSettings { LogSinks = [new LogCapture()] });
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        var script = new InputScript();
        // Two steps have already run, so frame 2 is past and its press is lost, while the move of
        // frame 3 comes in the next step.
        script.At(2).Down(new(1, 1));
        script.At(3).Move(new(2, 2));
        script.PlayOn(world);
        world.Step(1f / 60f);
        Assert.False(Pointer.Held);
        Assert.Equal(new Vector2(2, 2), Pointer.Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => script.At(0));
    }
}
