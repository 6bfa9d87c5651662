/*
 * Times a synthetic scene through a whole host frame without a window or GPU. Build fills the
 * current world, then Run sets DrawReader.Read as the host's DrawFrame and hands Harness.Measure
 * one closure that feeds a pointer move, steps the world and mixes audio. The reader adds up what
 * it touches in Items and Checksum; Items also proves that drawing happened and feeds the printed
 * count. The world has to exist before Build, whose scene objects are created without being handed
 * one.
 */
using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Bench;

/// <summary>
/// A world hosted the way the window hosts it, minus the GPU: each frame the mouse is fed in, the
/// world steps, its draw reads every shape (at its interpolated body pose), light, particle, UI
/// quad and overlay draw, and a frame of audio is mixed. Measures the simulation plus the host's
/// reads on an arena of bouncing bodies with a HUD, effects and sounds.
/// </summary>
internal static class HostBench
{
    const int Bodies = 150, HudItems = 20, Effects = 10, Sounds = 4, WarmFrames = 300, TimedFrames = 3000;

    public static int Run()
    {
        using var world = new World(new WorldSettings { Seed = 1, LogSinks = [] });
        Build();
        var host = new WorldHost(world);
        var reader = new DrawReader(host);
        host.DrawFrame = reader.Read;
        // 735 samples are a sixtieth of a second at 44100 Hz (44100 / 60), so each mix spans the
        // same time as one step. The buffer is made once, outside the timed closure, and so adds
        // nothing to the bytes per frame.
        var audio = new short[735];
        int frame = 0;
        var stats = Harness.Measure(() =>
        {
            host.BeginInput();
            // The x coordinate sweeps from 0 to 539 and wraps, so the pointer moves every frame:
            // count 539 gives 539, count 540 gives 0.
            host.Feed(new InputEvent(InputEventKind.Move, 0, new Vector2(frame++ % 540, 480)));
            host.Step(1f / 60f);
            host.MixAudio(audio, 44100);
        }, WarmFrames, TimedFrames);
        // Without this check, a draw hook that never ran would still yield a plausible time.
        if (reader.Items == 0) throw new InvalidOperationException("The host read nothing to draw.");
        Console.WriteLine($"host: {stats.Summary()} ({Bodies} bodies, {HudItems} HUD items, {Effects} effects, {Sounds} sounds; {reader.Items / (WarmFrames + TimedFrames)} things read per frame)");
        return 0;
    }

    /// <summary>What the window's draw touches, summed so that no read is optimised away.</summary>
    sealed class DrawReader(WorldHost host)
    {
        public long Items;
        public float Checksum;

        public void Read()
        {
            if (host.MainCamera is { } camera) Checksum += camera.fieldOfView;
            if (host.Lights.Length > 0) Checksum += host.Lights[0].Direction.Y;
            bool interpolate = host.HasBodies;
            foreach (var shape in host.Shapes)
            {
                if (!shape.visible || !shape.IsActiveAndEnabled) continue;
                var placement = shape.Transform.LocalToWorld;
                // Only the translation is replaced by the interpolated one; the rest of the matrix
                // stays the transform's, as the pose's second output is discarded. A shape whose
                // owner has no Body, such as the floor, keeps its transform's placement.
                if (interpolate && shape.Owner.TryGet<Body>(out var body) && host.TryInterpolatedPose(body, out var position, out _))
                    placement.Translation = position;
                Checksum += shape.DrawMatrixAt(placement).M41;
                Items++;
            }
            foreach (var fx in host.Particles) Items += fx.Positions.Length;
            foreach (ref readonly var item in host.BuildUiDrawList()) { Checksum += item.TopLeft.X; Items++; }
            Items += host.GuiDraws.Length + host.MarkLines.Length + host.MarkBoxes.Length;
        }
    }

    static void Build()
    {
        new SceneObject("Camera") { Tag = "MainCamera" }.Add<Camera>().Transform.Position = new Vector3(0, 12, 14);
        new SceneObject("Sun").Add<Light>();
        var floor = new SceneObject("Floor") { Tag = "Ground" };
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.Add<BoxShape>().size = new Vector3(40, 0.2f, 40);
        floor.Add<ShapeRenderer>().size = new Vector3(40, 0.2f, 40);
        for (int i = 0; i < Bodies; i++)
        {
            var o = new SceneObject("Ball" + i);
            // Integer division and remainders spread the balls over 15 columns and 10 layers: ball
            // 149 has column 14, layer 9 and 149 % 7 = 2, which puts it at (14, 11.8, -2), within
            // the floor's 20 units to each side.
            o.Transform.Position = new Vector3(-14 + i % 15 * 2f, 1 + i / 15 * 1.2f, -6 + i % 7 * 2f);
            o.Add<Body>();
            var sphere = o.Add<SphereShape>();
            sphere.radius = 0.4f;
            sphere.bounciness = 0.6f;
            var look = o.Add<ShapeRenderer>();
            look.shape = Shape.Sphere;
            look.size = new Vector3(0.8f);
        }
        var canvas = new SceneObject("Hud");
        canvas.Add<Canvas>();
        for (int i = 0; i < HudItems; i++)
        {
            var o = new SceneObject("Item" + i);
            o.Transform.SetParent(canvas.Transform, keepWorld: false);
            o.Add<UiRect>().AnchoredPosition = new Vector2(i * 30 - 300, 800);
            if (i % 2 == 0) o.Add<UiImage>().Color = Color.White;
            else o.Add<UiText>().Text = "Label " + i;
        }
        for (int i = 0; i < Effects; i++)
        {
            var fx = new SceneObject("Effect" + i).Add<ParticleEffect>();
            fx.looping = true;
            fx.rate = 30f;
        }
        // A quiet sine of AudioClip.SampleRate samples, shared by all the sources. They loop, so
        // the mixer still has work however long the warm-up lasts.
        var tone = new float[AudioClip.SampleRate];
        for (int i = 0; i < tone.Length; i++) tone[i] = MathF.Sin(i * 0.05f) * 0.2f;
        var clip = new AudioClip("Tone", tone);
        for (int i = 0; i < Sounds; i++)
        {
            var source = new SceneObject("Sound" + i).Add<AudioSource>();
            source.clip = clip;
            source.loop = true;
            source.Play();
        }
    }
}
