/*
 * Measures that a busy presentation scene allocates no managed memory once it has settled. The
 * test builds cameras, effects, sounds, rigs and a HUD, then drives them through the local
 * function Frame, which changes the scene, feeds input, steps the world and mixes audio. The
 * DrawFrame callback reads what a window would read. A warm-up runs first, SteadyBytes measures
 * the frames after it, and the last assertions show that the scene was really at work.
 */
using System.Numerics;
using BlastArena.Engine.Hosting;
using BlastArena.Engine.Tests.Presentation;

namespace BlastArena.Engine.Tests.Steady;

public sealed class PresentationAllocationTests
{
    [Fact]
    public void SteadyFrames_WithEffectsSourcesCanvasRigsAndACameraBrain_AllocateNothing()
    {
        var log = new LogCapture();
        using var world = new World(new WorldSettings { Seed = 7, LogSinks = [log] });
        // Content is loaded before the frame loop, so its allocations stay out of the measurement.
        var animations = TestContent.HumanoidAnimations();
        var clip = AudioClip.Load(TestContent.PathOf("Audio/Pop.json"));
        var music = AudioClip.Load(TestContent.PathOf("Audio/Music.json"));

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Add<Camera>();
        cameraObject.Add<CameraBrain>();
        var target = new SceneObject("Target");
        var follow = new SceneObject("cam").Add<VirtualCamera>();
        follow.lookAt = follow.follow = target.Transform;

        var effects = new List<ParticleEffect>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject($"Effect{i}");
            // The object is off while its effect is set up, so the effect first becomes active
            // with its settings complete.
            o.SetActive(false);
            var e = o.Add<ParticleEffect>();
            e.looping = true;
            e.rate = 30f;
            e.gravity = 0.5f;
            // The remainders spread the effects over emission shapes 0 to 2 and over following and
            // not following their object, so the different paths are measured together.
            e.shape = (EmissionShape)(i % 3);
            e.followObject = i % 2 == 0;
            o.SetActive(true);
            effects.Add(e);
        }
        var sources = new List<AudioSource>();
        for (int i = 0; i < 10; i++)
        {
            var s = new SceneObject($"Sound{i}").Add<AudioSource>();
            // One source plays the music and nine the short clip. Looping keeps them sounding
            // through all 900 frames.
            s.clip = i == 0 ? music : clip;
            s.loop = true;
            s.Play();
            sources.Add(s);
        }
        var rigs = new List<AnimationPlayer>();
        string[] states = ["Run", "Hop", "Prone", "Win", "Idle"];
        for (int i = 0; i < 5; i++)
        {
            var model = TestContent.BuildHumanoid($"Enemy{i}").Transform.Find("Model")!;
            var player = model.Owner.Add<AnimationPlayer>();
            player.animations = animations;
            player.Play(states[i]);
            rigs.Add(player);
        }
        var canvas = new SceneObject("Hud");
        canvas.Add<Canvas>();
        var bar = Hud(canvas, 30);
        // 44100 / 60 = 735 values for one frame. The buffer is made once and reused, since a new
        // one per frame would itself count as an allocation.
        var mixBuffer = new short[735];
        var host = new WorldHost(world);
        int drawn = 0;
        // The count starts afresh at each draw, so the assertion at the end sees the last frame
        // drawn, not a sum.
        host.DrawFrame = () =>
        {
            // What a window reads in its draw: the camera, shapes, lights, particles, UI and overlay.
            drawn = (host.MainCamera != null ? 1 : 0) + host.Shapes.Length + host.Lights.Length + host.BuildUiDrawList().Length
                + host.GuiDraws.Length + host.MarkLines.Length + host.MarkBoxes.Length;
            foreach (var fx in host.Particles) drawn += fx.Positions.Length;
        };

        void Frame(int n)
        {
            target.Transform.Position = new Vector3(MathF.Sin(n * 0.01f), 0, 0);
            // One rig per frame is told to play the state it was given at the start, so repeated
            // Play calls are measured too.
            rigs[n % 5].Play(states[n % 5]);
            bar.FillAmount = (n % 100) / 100f;
            // Input is begun and fed before the step, so the step sees this frame's pointer move;
            // audio is mixed after it.
            host.BeginInput();
            host.Feed(new InputEvent(InputEventKind.Move, 0, new Vector2(n % 500, 300)));
            world.Step(1f / 60f);
            host.MixAudio(mixBuffer, 44100);
        }

        // 300 frames, 5 s of game time, let buffers that grow on first use reach their size before
        // measuring starts.
        int frame = 0;
        while (frame < 300) Frame(frame++);
        long allocated = SteadyBytes.Of(() =>
        {
            // The counter carries on from the warm-up, so the target's path and the bar run on
            // without a jump.
            for (int n = 0; n < 600; n++) Frame(frame++);
        });

        Assert.Empty(log.Lines);
        // An idle scene would allocate nothing either. Live particles, a playing source and a
        // running rig show that the zero below was earned.
        Assert.True(effects[0].Count > 0 && sources[0].IsPlaying && rigs[0].CurrentState == "Run");
        Assert.True(drawn > 60, $"the host saw {drawn} things to draw");
        Assert.Equal(0, allocated);
    }

    /// <summary>Images and texts in pairs under <paramref name="canvas"/>, like a HUD; returns one image to animate.</summary>
    static UiImage Hud(SceneObject canvas, int count)
    {
        UiImage? first = null;
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject($"Item{i}");
            o.Transform.SetParent(canvas.Transform, keepWorld: false);
            var rect = o.Add<UiRect>();
            // Items step 20 across and 10 along the other axis, so the last of 30 sits at (580,
            // 290).
            rect.AnchoredPosition = new Vector2(i * 20, i * 10);
            if (i % 2 == 0) first ??= o.Add<UiImage>();
            else o.Add<UiText>().Text = $"label {i}";
        }
        return first!;
    }
}
