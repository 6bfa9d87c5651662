/*
 * Checks ParticleEffect's emission, ageing and liveness. MakeEffect builds an effect with short
 * known times, a test calls Play, and Run steps the world so that particles are emitted and age in
 * scaled game time. Results are read through Count, Positions, Sizes, Colors, IsEmitting and
 * IsAlive. With a bool argument IsAlive asks about emission and particles, while without one it
 * asks whether the component still exists.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests.Presentation;

public sealed class ParticleEffectTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World world = new(new WorldSettings { Seed = 3, LogSinks = [] });

    public void Dispose() => world.Dispose();

    void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    static ParticleEffect MakeEffect(string name, Transform? parent = null, bool looping = false, bool play = false)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        // Inactive while the fields are set, so activation at the end sees the final
        // playOnActivation and values, not the defaults.
        o.SetActive(false);
        var e = o.Add<ParticleEffect>();
        e.duration = 0.5f;
        e.lifetime = 0.4f;
        e.burstCount = 5;
        e.rate = 20f;
        e.looping = looping;
        e.playOnActivation = play;
        o.SetActive(true);
        return e;
    }

    /// <summary>
    /// The last particles can be born at 0.5 s and live 0.4 s, so the effect may last until 0.9 s.
    /// It is checked at 0.85 s and at 0.95 s.
    /// </summary>
    [Fact]
    public void IsAlive_FalseOnlyAfterDurationPlusLifetime()
    {
        var e = MakeEffect("Boom");
        Assert.False(e.IsAlive(false));
        e.Play();
        Run(0.85f);
        Assert.True(e.IsAlive(false));
        Run(0.1f);
        Assert.False(e.IsAlive(false));
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void LoopingChild_KeepsTheParentAliveOnlyWhenAskedWithChildren()
    {
        var parent = MakeEffect("Boom");
        var child = MakeEffect("Smoke", parent.Transform, looping: true);
        parent.Play(withChildren: true);
        Run(3f);

        Assert.True(child.IsAlive(false));
        Assert.False(parent.IsAlive(false));
        Assert.True(parent.IsAlive(true));

        // The parent finished long ago, yet its Stop must still reach the looping child. The 0.5 s
        // run then outlasts the child's 0.4 s particles.
        parent.Stop(withChildren: true);
        Run(0.5f);
        Assert.False(parent.IsAlive(true));
    }

    [Fact]
    public void Burst_IsEmittedWhereTheEffectIsPlacedAfterPlay_AndCapacityCapsIt()
    {
        var o = new SceneObject("Appear");
        o.SetActive(false);
        var e = o.Add<ParticleEffect>();
        e.capacity = 8;
        e.burstCount = 50;
        // No speed and a point shape leave the particles exactly where they were emitted, so the
        // positions can be compared for equality.
        e.startSpeed = 0f;
        e.shape = EmissionShape.Point;
        o.SetActive(true);                        // plays on activation, before it is placed
        o.Transform.Position = new Vector3(4, 1, -2);
        world.Step(Frame);

        // The burst of 50 is cut to the capacity of 8.
        Assert.Equal(8, e.Count);
        foreach (var p in e.Positions) Assert.Equal(new Vector3(4, 1, -2), p);
    }

    [Fact]
    public void SizeAndColour_BlendFromStartToEndOverLife_AndGravityPullsDown()
    {
        var e = MakeEffect("Spark");
        // Only the burst emits, so index 0 is a particle born in the first step, and half a second
        // later it is halfway through its 1 s life.
        e.rate = 0f;
        e.lifetime = 1f;
        e.startSize = 1f;
        e.endSize = 0f;
        e.startColor = new Color(1, 0, 0, 1);
        e.endColor = new Color(0, 0, 1, 0);
        e.startSpeed = 0f;
        e.gravity = 1f;
        e.Play();
        world.Step(Frame);
        Run(0.5f);

        Assert.Equal(0.5f, e.Sizes[0], 2);
        Assert.Equal(0.5f, e.Colors[0].R, 2);
        Assert.Equal(0.5f, e.Colors[0].A, 2);
        // Gravity acts as a multiplier: a plain 1 unit/s² would give a fall of only 0.125 in half
        // a second, whereas 9.8 gives about 1.2.
        Assert.True(e.Positions[0].Y < -1f, $"fell to {e.Positions[0].Y}");
    }

    [Fact]
    public void Clear_RemovesLiveParticles_AndStopLetsThemFinish()
    {
        var e = MakeEffect("Dust");
        e.Play();
        Run(0.1f);
        Assert.True(e.Count > 0);
        e.Stop();
        Assert.True(e.IsAlive(false));
        int before = e.Count;
        world.Step(Frame);
        // The oldest particle is about 0.12 s old, well within its 0.4 s life, so none may vanish,
        // and a stopped effect may add none.
        Assert.Equal(before, e.Count);
        e.Clear();
        Assert.Equal(0, e.Count);
        Assert.False(e.IsAlive(true));
    }

    [Fact]
    public void Play_WhileEmitting_KeepsTheCycle()
    {
        // The second Play must not reset the clock, so the 0.5 s cycle begun by the first one is
        // over at the check.
        var e = MakeEffect("Dust");
        e.Play();
        Run(0.3f);
        e.Play();
        Run(0.3f);                         // 0.6 s in: a restarted cycle would still emit until 0.8 s
        Assert.False(e.IsEmitting);
    }

    [Fact]
    public void Simulation_RunsInScaledTime()
    {
        var e = MakeEffect("Boom");
        e.Play();
        Clock.Scale = 0f;
        Run(2f);
        Assert.True(e.IsEmitting);
        // The burst of 5 comes out even in a step of zero game time, but the rate adds nothing and
        // nothing ages.
        Assert.Equal(5, e.Count);
    }

    [Fact]
    public void IsAliveWithoutArgument_IsTheLivenessTest()
    {
        var e = MakeEffect("Boom");
        // True although the effect was never played, where IsAlive(false) would be false.
        Assert.True(e.IsAlive());
        Scene.DestroyNow(e.Owner);
        Assert.False(e.IsAlive());
    }
}
