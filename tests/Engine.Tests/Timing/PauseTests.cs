/*
 * Checks what a paused world holds back and what it still does: hooks, clocks, physics and timed
 * work stand, while frame counting, sound, UI clicks and store saving go on. Probe counts what
 * runs and answers pause requests; FingerProbe writes down pointer input. The tests set
 * Pause.IsPaused between steps or let scripted input change it, then step a fixed number of
 * frames, so the frame numbers given to InputScript must agree with the steps made before each
 * assert.
 */
using System.Collections;
using System.Numerics;
using BlastArena.Engine.Hosting;
using BlastArena.Engine.Tests.Ui;

namespace BlastArena.Engine.Tests;

public sealed class PauseTests
{
    const float Frame = 1 / 60f;

    /// <summary>Counts what the frame runs of it, and answers pause requests as a pause menu would.</summary>
    sealed class Probe : Component
    {
        public int frames, lateFrames, physicsSteps, firstFrames, routineSteps, delayedCalls;
        public readonly List<PauseRequest> requests = [];

        protected internal override void OnFirstFrame() => firstFrames++;
        protected internal override void OnFrame() => frames++;
        protected internal override void OnLateFrame() => lateFrames++;
        protected internal override void OnPhysicsStep() => physicsSteps++;
        protected internal override void OnEnabled() => Pause.Requested += Answer;
        protected internal override void OnDisabled() => Pause.Requested -= Answer;

        void Answer(PauseRequest request)
        {
            requests.Add(request);
            // FocusLost pauses and never resumes: a second one leaves the game paused. Any other
            // request toggles, so Back pauses a playing game and resumes a paused one.
            Pause.IsPaused = request == PauseRequest.FocusLost || !Pause.IsPaused;
        }

        public void Called() => delayedCalls++;
        public void Resume() => Pause.IsPaused = false;
        public void Quit() => Application.Quit();

        public IEnumerator EveryFrame()
        {
            while (true) { routineSteps++; yield return null; }
        }
    }

    static (World world, Probe probe) NewWorld()
    {
        var world = new World(new WorldSettings { LogSinks = [new LogCapture()], Seed = 1 });
        Screen.SetSize(540, 960);
        var probe = new SceneObject("Probe").Add<Probe>();
        return (world, probe);
    }

    static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    [Fact]
    public void PausedFrames_RunNoHooksClocksPhysicsOrTimedWork_ButCountFramesAndPlaySound()
    {
        var (world, probe) = NewWorld();
        using var _ = world;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 10, 0);
        ball.Add<Body>();
        ball.Add<SphereShape>().radius = 0.5f;
        probe.StartRoutine(probe.EveryFrame());
        // Every 0.05 s is every third frame, so the 30 paused frames would show about ten more
        // calls if timed work ran on.
        probe.ScheduleRepeating(nameof(Probe.Called), 0f, 0.05f);
        var grown = new SceneObject("Grown");
        Tween.Scale(grown.Transform, new Vector3(3), 2f);
        var sound = new SceneObject("Sound").Add<AudioSource>();
        sound.clip = new AudioClip("Hum", new float[5 * AudioClip.SampleRate]);
        sound.Play();
        Step(world, 10);

        Pause.IsPaused = true;
        Step(world, 1);   // the frame that paused plays on; the next ones stand
        // The tuple takes its element names from the members listed, hence before.frames and
        // before.Position below. It is read after a step made with the pause already set, so
        // nothing in it may change until play resumes.
        var before = (probe.frames, probe.lateFrames, probe.physicsSteps, probe.routineSteps, probe.delayedCalls, Clock.Time, Clock.UnscaledTime, ball.Transform.Position, grown.Transform.LocalScale);
        float soundAt = sound.Time;
        long frame = Clock.Frame;
        var late = new SceneObject("Late").Add<Probe>();   // made while paused: its first frame waits for play
        Step(world, 30);

        Assert.Equal(before, (probe.frames, probe.lateFrames, probe.physicsSteps, probe.routineSteps, probe.delayedCalls, Clock.Time, Clock.UnscaledTime, ball.Transform.Position, grown.Transform.LocalScale));
        Assert.Equal(frame + 30, Clock.Frame);
        Assert.Equal(soundAt + 30 * Frame, sound.Time, 1e-4f);
        Assert.Equal(0f, Clock.Delta);
        // The scale keeps its 1 while the delta is 0: pausing does not go through the time scale.
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal(0, late.firstFrames);

        Pause.IsPaused = false;
        Step(world, 1);
        Assert.Equal(before.frames + 1, probe.frames);
        Assert.Equal(1, late.firstFrames);
        Assert.Equal(before.routineSteps + 1, probe.routineSteps);
        Assert.True(ball.Transform.Position.Y < before.Position.Y);
        // One frame of unscaled time, not 31: the paused half second is not caught up on.
        Assert.Equal(Frame, Clock.UnscaledTime - before.UnscaledTime, 1e-5f);
    }

    [Fact]
    public void PausedFrame_TakesClicksAndSavesTheStore_AClickThatResumesPlaysOnFromTheNextFrame()
    {
        string dataDir = Directory.CreateTempSubdirectory("pause-").FullName;
        try
        {
            // Declared inside the try, so the world is disposed before the finally block deletes
            // its data directory.
            using var world = new World(new WorldSettings { LogSinks = [new LogCapture()], DataDir = dataDir });
            Screen.SetSize(540, 960);
            var probe = new SceneObject("Probe").Add<Probe>();
            var canvas = new SceneObject("Canvas").Add<Canvas>();
            UiButton Button(string name, Vector2 position, string method)
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(canvas.Transform, keepWorld: false);
                var rect = o.Add<UiRect>();
                (rect.SizeDelta, rect.AnchoredPosition) = (new Vector2(200, 100), position);
                o.Add<UiImage>();
                var button = o.Add<UiButton>();
                button.OnClick.Add(Binding.To(probe.Owner, method));
                return button;
            }
            Button("Resume", Vector2.Zero, nameof(Probe.Resume));
            Button("Quit", new Vector2(0, -300), nameof(Probe.Quit));
            var host = new WorldHost(world);
            var script = new InputScript();
            // (270, 480) is the centre of the 540 × 960 screen, where Resume lies. Quit is offset
            // by 300 canvas units and clicked 150 pixels lower, which fits a canvas unit of half a
            // pixel. Its press and release share frame 6, a whole click in one frame.
            script.At(3).Down(new(270, 480));
            script.At(4).Up(new(270, 480));
            script.At(6).Down(new(270, 330)).Up(new(270, 330));
            script.PlayOn(world);
            // Set before the first step, so probe.frames stays 0 until the frame after the click
            // on Resume.
            Pause.IsPaused = true;
            Store.SetInt("Sound", 0);

            Step(world, 3);
            Assert.Equal("{\n  \"Sound\": 0\n}", File.ReadAllText(Path.Combine(dataDir, "store.json")).ReplaceLineEndings("\n"));
            Step(world, 1);   // the click on Resume
            Assert.Equal(0, probe.frames);
            Assert.False(Pause.IsPaused);
            Step(world, 1);
            Assert.Equal(1, probe.frames);
            Assert.False(host.QuitRequested);
            Step(world, 1);
            Assert.True(host.QuitRequested);
        }
        finally { Directory.Delete(dataDir, recursive: true); }
    }

    /// <summary>Writes down what the game hears of finger 0 in each frame it runs.</summary>
    sealed class FingerProbe : Component
    {
        public readonly List<string> heard = [];
        protected internal override void OnEnabled()
        {
            Fingers.Down += f => heard.Add($"down {f.ScreenPosition.X}");
            Fingers.Up += f => heard.Add($"up {f.ScreenPosition.X}");
            Fingers.Moved += f => heard.Add($"moved {f.ScreenPosition.X}");
        }
        protected internal override void OnFrame()
        {
            // Runs after the finger events of the same frame, which is why the expected strings
            // put "up 20" before "Pointer.Up".
            if (Pointer.Down) heard.Add("Pointer.Down");
            if (Pointer.Up) heard.Add("Pointer.Up");
        }
    }

    // A pause from frame 3 to frame 6; what the finger did meanwhile reaches the game in frame 7.
    [Theory]
    [InlineData("held, lifted while paused", true, "4 up 20", "up 20,Pointer.Up")]
    [InlineData("pressed while paused and held", false, "4 down 20", "down 20,Pointer.Down")]
    [InlineData("a click while paused", false, "4 down 20;5 up 20", "")]
    [InlineData("held, moved while paused", true, "4 move 20", "moved 20")]
    [InlineData("held, lifted and pressed again", true, "4 up 20;5 down 30", "moved 30")]
    public void Finger_ChangedWhilePaused_ReachesTheGameInTheFirstFrameAfter(string what, bool heldBefore, string whilePaused, string heardAfter)
    {
        // The game hears the net change between the last frame played and the first one after the
        // pause. A finger held at 10, lifted and pressed again at 30 is held both times, so only
        // "moved 30" remains; a press and a release inside the pause cancel out to nothing.
        _ = what;
        var (world, _) = NewWorld();
        // Named _w because a variable called _ would turn the "_ = ..." lines of this method from
        // discards into assignments to it.
        using var _w = world;
        var probe = new SceneObject("Fingers").Add<FingerProbe>();
        var script = new InputScript();
        if (heldBefore) script.At(2).Down(new(10, 0));
        foreach (var item in whilePaused.Split(';'))
        {
            var parts = item.Split(' ');
            var at = script.At(long.Parse(parts[0]));
            var p = new Vector2(float.Parse(parts[2]), 0);
            _ = parts[1] switch { "down" => at.Down(p), "up" => at.Up(p), _ => at.Move(p) };
        }
        script.PlayOn(world);
        Step(world, 2);
        Pause.IsPaused = true;
        Step(world, 4);
        // Drops what frame 2 reported, such as "down 10", so the list holds only what frame 7
        // adds.
        probe.heard.Clear();
        Pause.IsPaused = false;

        Step(world, 1);

        Assert.Equal(heardAfter, string.Join(",", probe.heard));
    }

    [Fact]
    public void PauseRequests_ReachTheGameInPlayAndWhilePaused_AndAReplayPausesOnTheSameFrames()
    {
        static List<long> Play(World world, Probe probe)
        {
            var paused = new List<long>();
            for (int i = 0; i < 40; i++)
            {
                world.Step(Frame);
                // Read after the step, so the frame that answers a pausing request counts as
                // paused and the one that answers a resuming request does not.
                if (Pause.IsPaused) paused.Add(Clock.Frame);
            }
            return paused;
        }
        string path = Path.Combine(Path.GetTempPath(), $"pause-{Guid.NewGuid():N}.rec");
        try
        {
            List<long> recorded;
            {
                // The enclosing block disposes this world before the replay's world is made, and
                // the recording is saved while its world still exists.
                var (world, probe) = NewWorld();
                using var _ = world;
                var recording = Recording.Start(world, 1, []);
                var script = new InputScript();
                script.At(5).Back();
                script.At(12).Back();
                script.At(20).FocusLost();
                script.At(25).FocusLost();
                script.At(30).Back();
                script.PlayOn(world);
                recorded = Play(world, probe);
                Assert.Equal([PauseRequest.Back, PauseRequest.Back, PauseRequest.FocusLost, PauseRequest.FocusLost, PauseRequest.Back], probe.requests);
                recording.Save(path);
            }
            // Back at 5 and 12 gives frames 5 to 11, seven of them. FocusLost at 20 and again at
            // 25, then Back at 30, gives 20 to 29, ten.
            Assert.Equal([.. Enumerable.Range(5, 7).Select(f => (long)f), .. Enumerable.Range(20, 10).Select(f => (long)f)], recorded);

            var loaded = Recording.Load(path);
            var (replay, replayProbe) = NewWorld();
            using var _r = replay;
            // No script here: the requests come from the recording, and a fresh probe must answer
            // them alike for the paused frames to match.
            loaded.PlayOn(replay);
            Assert.Equal(recorded, Play(replay, replayProbe));
        }
        finally { File.Delete(path); }
    }
}
