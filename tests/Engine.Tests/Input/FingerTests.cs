/*
 * Plays scripted finger input into a world and compares the exact order of finger events and frame
 * hooks. FingerLog writes both into one list, so the list shows that a step raises its finger
 * events before OnFrame runs. The script must be put on the world before the frames it names are
 * stepped.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests.Input;

public class FingerTests
{
    sealed class FingerLog : Component
    {
        public readonly List<string> Events = [];
        public void OnDown(Finger f) => Events.Add($"down {f.Index} {f.ScreenPosition} frame {Clock.Frame}");
        public void OnUp(Finger f) => Events.Add($"up {f.Index} {f.ScreenPosition}");
        public void OnMoved(Finger f) => Events.Add($"moved {f.Index} {f.ScreenPosition}");
        protected internal override void OnFrame() => Events.Add("frame");
    }

    [Fact]
    public void Fingers_Events_RaisedInStepOneWithIndexAndPosition()
    {
        using var world = new World(new WorldSettings { LogSinks = [new LogCapture()] });
        var log = new SceneObject("Log").Add<FingerLog>();
        Fingers.Down += log.OnDown;
        Fingers.Up += log.OnUp;
        Fingers.Moved += log.OnMoved;
        var script = new InputScript();
        script.At(1).Move(new(1, 1));                               // mouse hover: no finger event
        script.At(2).Down(new(10, 20)).Down(new(300, 400), finger: 1);
        script.At(3).Move(new(11, 21)).Move(new(301, 401), finger: 1);
        script.At(4).Up(new(12, 22)).Move(new(5, 5), finger: 2);   // a finger that is not down moves nothing
        script.PlayOn(world);

        for (int i = 0; i < 4; i++) world.Step(1f / 60f);
        // Down stays subscribed on purpose: frame 5 then logs its press alone, which shows that
        // removing one handler leaves the others working.
        Fingers.Moved -= log.OnMoved;
        Fingers.Up -= log.OnUp;
        var after = new InputScript();
        after.At(5).Up(new(302, 402), finger: 1).Down(new(0, 0)).Move(new(1, 0));
        after.PlayOn(world);
        world.Step(1f / 60f);

        Assert.Equal([
            "frame",
            "down 0 <10, 20> frame 2", "down 1 <300, 400> frame 2", "frame",
            "moved 0 <11, 21>", "moved 1 <301, 401>", "frame",
            "up 0 <12, 22>", "frame",
            "down 0 <0, 0> frame 5", "frame", // unsubscribed: no up of finger 1, no move
        ], log.Events);
        // Finger state follows the input whether or not a handler listens: finger 1 went up in
        // frame 5 though nothing was logged.
        Assert.False(Fingers.IsDown(1));
        Assert.True(Fingers.IsDown(0));
    }
}
