/*
 * Pins down what Pointer reports in each frame when presses, moves and releases arrive in
 * different orders, or from a host. PointerProbe writes one string per OnFrame, so a list of
 * strings is the whole history of a test. Events come from an InputScript or from WorldHost.Feed
 * and take effect in the next step.
 */
using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Engine.Tests.Input;

public class PointerTests
{
    /// <summary>Writes down what the pointer says in each frame hook.</summary>
    sealed class PointerProbe : Component
    {
        public readonly List<string> Frames = [];
        /// <summary>
        /// Letters stand for Down, Held and Up in that order, then the x position: "DH- 10" is a
        /// press at x 10 that is still held.
        /// </summary>
        protected internal override void OnFrame() =>
            Frames.Add($"{(Pointer.Down ? "D" : "-")}{(Pointer.Held ? "H" : "-")}{(Pointer.Up ? "U" : "-")} {Pointer.Position.X}");
    }

    static World NewWorld() => new(new WorldSettings { LogSinks = [new LogCapture()] });

    [Fact]
    public void Pointer_DownHeldUp_ByFrameIncludingDownAndUpInOneFrame()
    {
        using var world = NewWorld();
        var probe = new SceneObject("Probe").Add<PointerProbe>();
        var script = new InputScript();
        script.At(2).Down(new(10, 0));
        script.At(3).Move(new(20, 0));
        script.At(4).Up(new(30, 0));
        // A press and release in one frame must not be missed: that frame reports all three flags
        // with the last position, 41, and the next one reports none.
        script.At(6).Down(new(40, 0)).Up(new(41, 0));
        script.At(8).Move(new(50, 0)); // hovering with the button up
        script.PlayOn(world);

        for (int i = 0; i < 8; i++) world.Step(1f / 60f);

        Assert.Equal(["--- 0", "DH- 10", "-H- 20", "--U 30", "--- 30", "DHU 41", "--- 41", "--- 50"], probe.Frames);
    }

    [Fact]
    public void Pointer_UpThenDownInOneFrame_IsHeldOn()
    {
        using var world = NewWorld();
        var probe = new SceneObject("Probe").Add<PointerProbe>();
        var script = new InputScript();
        script.At(1).Down(new(1, 0));
        // Down and Up are both set in this frame as in a quick tap, but the press came last, so
        // the following frame is still held.
        script.At(2).Up(new(2, 0)).Down(new(3, 0));
        script.PlayOn(world);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.Equal(["DH- 1", "DHU 3", "-H- 3"], probe.Frames);
    }

    [Fact]
    public void Input_HostFedEvents_AppliedNextStepAndDroppedByBeginInput()
    {
        using var world = NewWorld();
        var probe = new SceneObject("Probe").Add<PointerProbe>();
        var host = new WorldHost(world);
        host.Feed(new InputEvent(InputEventKind.Down, 0, new Vector2(5, 5)));
        host.BeginInput(); // the host did not step (paused): that press is dropped
        host.Feed(new InputEvent(InputEventKind.Move, 0, new Vector2(6, 6)));
        world.Step(1f / 60f);
        Assert.Equal(["--- 6"], probe.Frames);
        // Bad events are refused when fed, not at the next step: finger indices end at MaxCount -
        // 1, and a position must be a number.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Feed(new InputEvent(InputEventKind.Down, Fingers.MaxCount, default)));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Feed(new InputEvent(InputEventKind.Down, 0, new Vector2(float.NaN, 0))));
    }
}
