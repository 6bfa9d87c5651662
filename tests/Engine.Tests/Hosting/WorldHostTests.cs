/*
 * Tests that a WorldHost works on the world it was given whichever world is current, and covers
 * its interpolated poses, its count of physics library bytes and the engine's friend assemblies. A
 * new World becomes current and scene objects join the current world, so the two-world tests must
 * fill the first world before they make the second. Static reads such as Screen and Pointer follow
 * the current world, which changes when a world is stepped or a host calls MakeCurrent.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using BlastArena.Engine.Hosting;
using Pointer = BlastArena.Engine.Input.Pointer;

namespace BlastArena.Engine.Tests.Hosting;

public sealed class WorldHostTests
{
    [Fact]
    public void EngineAssembly_GrantsInternalsToItsTestsOnly_NoHostBenchOrGameProject()
    {
        // Sorting makes the check independent of the order of the attributes, while any friend
        // added or removed still fails it.
        var friends = typeof(World).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName).Order();
        Assert.Equal(["BlastArena.App.Tests", "BlastArena.Desktop.Tests", "BlastArena.Engine.Tests", "BlastArena.Game.Tests"], friends);
    }

    [Fact]
    public void WorldHost_WhileAnotherWorldIsCurrent_FeedsMixesAndShowsItsOwnWorld()
    {
        using var mine = new World(new WorldSettings { LogSinks = [] });
        var camera = new SceneObject("Camera").Add<Camera>();
        var shape = new SceneObject("Box").Add<ShapeRenderer>();
        var samples = new float[1000];
        Array.Fill(samples, 0.5f);
        var sound = new SceneObject("Sound").Add<AudioSource>();
        sound.clip = new AudioClip("Tone", samples);
        sound.Play();
        var host = new WorldHost(mine);

        using var other = new World(new WorldSettings { LogSinks = [] });   // now current
        // These are decoys: a host that looked in the current world would return them instead of
        // the camera and shape of its own.
        new SceneObject("Other camera").Add<Camera>();
        new SceneObject("Other box").Add<ShapeRenderer>();
        host.SetScreenSize(100, 200);
        host.Feed(new InputEvent(InputEventKind.Down, 0, new Vector2(5, 5)));
        var output = new short[4];
        host.MixAudio(output, AudioClip.SampleRate);

        Assert.Same(camera, host.MainCamera);
        Assert.Same(shape, Assert.Single(host.Shapes.ToArray()));
        Assert.Equal(Wav.ToShort(0.5f), output[0]);
        // The other world is still current here and keeps its 540 by 960, although the host has
        // just set 100 by 200.
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        // Stepping the other world first shows that the press did not reach it; the event waits
        // until its own world steps.
        other.Step(1f / 60f);
        Assert.False(Pointer.Held);
        mine.Step(1f / 60f);
        Assert.True(Pointer.Down);
        Assert.Equal((100, 200), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void WorldHost_TryInterpolatedPose_BlendsByHowFarTheClockIsIntoTheNextStep()
    {
        using var world = Scenes.NewWorld();
        var ball = Scenes.Ball("Ball", new Vector3(0, 3, 0));
        var body = ball.Get<Body>();
        body.useGravity = false;
        body.Velocity = new Vector3(10, 0, 0);
        var host = new WorldHost(world);
        Assert.False(host.HasBodies);

        world.Step(Clock.FixedStep * 2);
        // A quarter step is too short to run physics, so it only moves the clock towards the next
        // step.
        world.Step(Clock.FixedStep * 0.25f);

        Assert.True(host.HasBodies);
        Assert.True(host.TryInterpolatedPose(body, out var pose, out _));
        // The pose is a quarter of the way from the previous step to the latest, so it trails the
        // body by 0.75 of a step's travel at speed 10.
        Assert.Equal(ball.Transform.Position.X - 0.75f * 10 * Clock.FixedStep, pose.X, 1e-4f);
    }

    [Fact]
    public void WorldHost_PhysicsLibraryBytes_ZeroWithoutPhysics_ThenTheLibrarysShareOfTheFirstSteps()
    {
        using var world = Scenes.NewWorld();
        var host = new WorldHost(world);
        world.Step(Clock.FixedStep);
        Assert.Equal(0, host.PhysicsLibraryBytes);

        Scenes.Floor();
        for (int i = 0; i < 10; i++) Scenes.Ball($"Ball{i}", new Vector3(i * 0.3f - 1.5f, 0.3f + i * 0.5f, 0));
        // Taken after the floor and balls are made, so the total covers the steps alone. The
        // library's count was 0 until then, so it must fit within this total.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) world.Step(Clock.FixedStep);
        long all = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(host.PhysicsLibraryBytes, 1, all);
    }

    sealed class FrameCounter : Component
    {
        public int Frames, Marks;
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnDrawMarks(Marks marks)
        {
            // Counting calls separately from lines lets the test see that the hook itself is
            // skipped when marks are off.
            Marks++;
            marks.DrawLine(Vector3.Zero, Vector3.UnitX, Color.White);
        }
    }

    [Fact]
    public void WorldHost_WhileAnotherWorldIsCurrent_StepsSizesAndMarksItsOwnWorld()
    {
        using var mine = new World(new WorldSettings { LogSinks = [] });
        var counter = new SceneObject("Counter").Add<FrameCounter>();
        var host = new WorldHost(mine);
        using var other = new World(new WorldSettings { LogSinks = [] });   // now current
        var elsewhere = new SceneObject("Elsewhere").Add<FrameCounter>();
        var otherHost = new WorldHost(other);

        host.SetScreenSize(300, 600);
        host.MarksOn = true;
        host.Step(1f / 60f);

        Assert.Equal((1, 1, 0), (counter.Frames, counter.Marks, elsewhere.Frames));
        Assert.Equal(1, host.MarkLines.Length);
        Assert.Same(mine, World.Current);
        Assert.Equal((300, 600), (host.ScreenWidth, host.ScreenHeight));
        Assert.Equal((540, 960, false), (otherHost.ScreenWidth, otherHost.ScreenHeight, otherHost.MarksOn));

        // The host's step left its own world current, so the other is put back to make the second
        // step start from the same situation.
        otherHost.MakeCurrent();
        Assert.Same(other, World.Current);
        host.MarksOn = false;
        host.Step(1f / 60f);
        // With marks off the frame still runs but the marks hook does not, and the line of the
        // earlier step is gone.
        Assert.Equal((2, 1, 0), (counter.Frames, counter.Marks, elsewhere.Frames));
        Assert.Equal(0, host.MarkLines.Length);
    }
}
