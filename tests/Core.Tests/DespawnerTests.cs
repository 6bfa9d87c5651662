/*
 * Exercises the component that sends a pooled object back to its pool after a delay, or once its
 * sound or particles have ended. Each test builds a "Spark" template from a Setup, takes clones
 * from a pool or straight from the scene, and steps the test world until the object is switched
 * off. A LifeProbe on the clone notes the times, so lifetimes are measured in game seconds rather
 * than in steps. The pool manager is reached through a static Instance, which has to be reset
 * before a manager is spawned for a test.
 */
using System.Numerics;
using BlastArena.Engine;
using Quorvel.Core.Runtime.Pool;

namespace Quorvel.Core.Tests;

/// <summary>Records when its object was last switched on and off, in scaled game time.</summary>
public sealed class LifeProbe : Component
{
    [NonSerialized] public float enabledAt, disabledAt;
    /// <summary>
    /// Counts the times it was switched off, which exposes an object returned twice in one life.
    /// </summary>
    [NonSerialized] public int disabled;
    protected override void OnEnabled() => enabledAt = Clock.Time;
    protected override void OnDisabled()
    {
        disabledAt = Clock.Time;
        disabled++;
    }
}

public sealed class DespawnerTests : IDisposable
{
    /// <summary>
    /// Being greater than zero, it still makes Template add the source or effect, which is then set
    /// to loop.
    /// </summary>
    const float Endless = float.PositiveInfinity;
    const int PoolId = 7;
    /// <summary>
    /// Compared as a whole, so the name at its end has to stay the one Template gives its root
    /// object.
    /// </summary>
    const string NoManager = "FastPoolManager is not present in the scene or is disabled! Automatic return to a pool will not work on the object Spark";

    readonly TestWorld w = new();
    readonly FastPoolManager manager;

    public DespawnerTests()
    {
        // A static field outlives the world of the test that set it, so a manager from an earlier
        // test could still be there. The world itself already exists, because field initializers
        // run before this body.
        FastPoolManager.Instance = null!;
        manager = TestWorld.Spawn<FastPoolManager>("Pools");
    }

    public void Dispose() => w.Dispose();

    /// <summary>What the designer set on the effect template.</summary>
    sealed record Setup
    {
        public bool Delayed, OnSound, OnEffect, Reset;
        public float Delay;
        public int PoolId = DespawnerTests.PoolId;
        /// <summary>Seconds of the clip; 0: no audio source; endless: a looping clip.</summary>
        public float Sound;
        /// <summary>Seconds until the effect has died out; 0: no effect; endless: a looping effect.</summary>
        public float Effect, ChildEffect;
        /// <summary>
        /// Switched off by the test that has to tell a replay by the despawner from an effect
        /// starting by itself.
        /// </summary>
        public bool EffectPlaysOnActivation = true;
    }

    /// <summary>
    /// Sound and effect are looked at once per game second, so the expected time is the end rounded
    /// up to a whole second: 1.5 s of sound gives 2, and 2.5 s of sound beside 2.3 s of effect
    /// gives 3. A delay is not rounded, so 0.5 stays 0.5. At half speed, 0.8 real seconds of sound
    /// pass in 0.4 game seconds, well before the check at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, true, true, 0.1f, 0.3f, 0f, 1f, 2f)]      // the delay wins over ended sound and effect
    [InlineData(true, 0.5f, false, false, Endless, Endless, 0f, 1f, 0.5f)]
    [InlineData(false, 0f, true, false, 0.1f, 0f, 0f, 1f, 1f)]      // first check, 1 s after the start
    [InlineData(false, 0f, true, false, 1.5f, 0f, 0f, 1f, 2f)]
    [InlineData(false, 0f, true, false, 0.8f, 0f, 0f, 0.5f, 1f)]    // checks in game time, sound in real time
    [InlineData(false, 0f, false, true, 0f, 0.3f, 0f, 1f, 1f)]
    [InlineData(false, 0f, false, true, 0f, 0.3f, 1.5f, 1f, 2f)]    // a child effect still alive counts
    [InlineData(false, 0f, true, true, 0.1f, Endless, 0f, 1f, 1f)]  // either ending is enough
    [InlineData(false, 0f, true, true, Endless, 0.3f, 0f, 1f, 1f)]
    [InlineData(false, 0f, true, true, 2.5f, 2.3f, 0f, 1f, 3f)]
    public void Despawner_PooledEffect_ReturnsItselfAtItsConditionCycleAfterCycle(
        bool delayed, float delay, bool onSound, bool onEffect, float sound, float effect, float child, float timeScale, float expectedSeconds)
    {
        var pool = PoolOf(new Setup { Delayed = delayed, Delay = delay, OnSound = onSound, OnEffect = onEffect, Sound = sound, Effect = effect, ChildEffect = child });
        Clock.Scale = timeScale;
        SceneObject? first = null;

        // Later cycles show that a return leaves nothing behind: the same object comes back, its
        // sound plays again and its lifetime starts from zero.
        for (int cycle = 0; cycle < 3; cycle++)
        {
            var spark = pool.FastInstantiate(new Vector3(cycle, 0, 0), Quaternion.Identity)!;
            first ??= spark;
            Assert.Same(first, spark);
            if (sound > 0f) Assert.True(spark.Get<AudioSource>().IsPlaying);

            float lived = StepUntilReturned(spark, expectedSeconds + 2f);

            // One frame from being taken to the first frame, one from the check to the return.
            Assert.InRange(lived, expectedSeconds, expectedSeconds + 4 * TestWorld.Frame * timeScale);
            // One stacked object means that the clone was put away for reuse, neither destroyed
            // nor stacked twice.
            Assert.Equal(1, pool.StackedCount);
        }
        Assert.Empty(w.Lines.Lines);
    }

    [Theory]
    [InlineData("no flag")]
    [InlineData("sound flag without a source")]
    [InlineData("effect flag without an effect")]
    [InlineData("source destroyed after the start")]
    public void Despawner_NoConditionThatCanEnd_NeverReturnsTheObject(string setup)
    {
        var template = setup switch
        {
            "no flag" => Template(new Setup { Sound = 0.1f, Effect = 0.3f }),
            "sound flag without a source" => Template(new Setup { OnSound = true, Effect = 0.3f }),
            "effect flag without an effect" => Template(new Setup { OnEffect = true, Sound = 0.1f }),
            _ => Template(new Setup { OnSound = true, Sound = Endless }),
        };
        var spark = Scene.Instantiate(template);
        var despawner = spark.Get<FPUniversalDespawner>();
        // One step lets the despawner start while the source still exists; destroying it earlier
        // would repeat the case that has no source.
        w.Step();
        if (setup == "source destroyed after the start") Scene.Destroy(spark.Get<AudioSource>());

        w.Step(5 * 60);

        Assert.True(spark.ActiveSelf);
        // With a flag set, the repeated check stays scheduled even though nothing can satisfy it.
        // With no flag it isn't scheduled at all.
        Assert.Equal(setup != "no flag", despawner.IsScheduled("CheckAlive"));
        // No pool was made on demand, so no return got as far as the manager.
        Assert.Empty(manager.Pools!);
        Assert.Empty(w.Lines.Lines);
    }

    [Theory]
    [InlineData("never created", true)]
    [InlineData("destroyed", false)]
    public void Despawner_NoLivePoolManager_LogsErrorWithObjectNameOnceAndLeavesObjectActive(string managerState, bool delayed)
    {
        // The constructor has already spawned a manager, so this case hides it by clearing
        // Instance, while the other removes the object that carries it. The two rows also differ
        // in the trigger: one returns by delay, the other by its ended sound.
        if (managerState == "never created") FastPoolManager.Instance = null!;
        else Scene.DestroyNow(manager.Owner);
        var spark = Scene.Instantiate(Template(new Setup { Delayed = delayed, Delay = 0.5f, OnSound = !delayed, Sound = 0.1f }));

        w.Step(5 * 60);

        // Exactly one line after 300 steps: a check that went on running would have logged the
        // error again and again.
        Assert.Equal([NoManager], w.Errors);
        Assert.True(spark.ActiveInHierarchy);
        Assert.False(spark.Get<FPUniversalDespawner>().IsScheduled("CheckAlive"));
    }

    [Fact]
    public void Despawner_NoPoolUnderItsId_FirstReturnCreatesOneForTheObjectAndStacksIt()
    {
        // The clone comes straight from the scene and names pool 99, which nobody has created.
        var spark = Scene.Instantiate(Template(new Setup { Delayed = true, Delay = 0.5f, PoolId = 99 }));

        StepUntilReturned(spark, 1f);

        var pool = Assert.Single(manager.Pools!).Value;
        Assert.Equal((99, true, 0, 0), (pool.ID, pool.WarmOnLoad, pool.PreloadCount, pool.Capacity));
        Assert.Equal(1, pool.StackedCount);
        Assert.Equal("Spark_SceneSource", pool.SourceTemplate!.Name);
        Assert.False(pool.SourceTemplate.ActiveSelf);

        // The first take empties the stack, so the second has to clone the pool's own source copy.
        var again = pool.FastInstantiate(Vector3.Zero, Quaternion.Identity)!;
        var fresh = pool.FastInstantiate(Vector3.Zero, Quaternion.Identity)!;
        Assert.Same(spark, again);
        Assert.NotSame(spark, fresh);
        // At 60 steps to the second, 40 steps outlast the 0.5 s delay. That both objects are then
        // stacked in the single pool shows that the source copy kept the delay and the pool id.
        w.Step(40);
        Assert.False(again.ActiveSelf);
        Assert.False(fresh.ActiveSelf);
        Assert.Equal(2, pool.StackedCount);
        Assert.Single(manager.Pools!);
        Assert.Empty(w.Lines.Lines);
    }

    [Theory]
    [InlineData(PoolItemNotificationType.None)]
    [InlineData(PoolItemNotificationType.Interface)]
    public void Despawner_ReturnedByAnotherCallerBeforeItsDelay_OldReturnIsDroppedAndRetakeWaitsFullDelay(PoolItemNotificationType notification)
    {
        var pool = PoolOf(new Setup { Delayed = true, Delay = 2f }, notification);
        var spark = pool.FastInstantiate(Vector3.Zero, Quaternion.Identity)!;
        // Counting 60 steps to a second, the object is put away by hand at 1.5 s with half a
        // second of its delay left. It is taken again at 1.6 s, and after 60 more steps stands at
        // 2.6 s, past the 2 s at which the old return was due.
        w.Step(90);
        pool.FastDestroy(spark);
        w.Step(6);

        Assert.Same(spark, pool.FastInstantiate(Vector3.Zero, Quaternion.Identity));
        w.Step(60);
        Assert.True(spark.ActiveSelf, "the return pending before it was stacked must not fire");
        // The time is read from the probe, which counts from the second taking, so the 60 steps
        // already made are included in the 2 s.
        float lived = StepUntilReturned(spark, 2f);

        Assert.InRange(lived, 2f, 2f + 3 * TestWorld.Frame);
        Assert.Empty(w.Lines.Lines);
    }

    [Fact]
    public void Despawner_PreloadedCloneTakenBeforeItsFirstFrame_IsReturnedOnce()
    {
        // Two clones are made in advance, so the one taken was created before it was ever switched
        // on.
        var pool = FastPoolManager.CreatePool(PoolId, Template(new Setup { Delayed = true, Delay = 1f }).Root, true, 2, 0)!;
        pool.NotificationType = PoolItemNotificationType.Interface;

        var spark = pool.FastInstantiate(Vector3.Zero, Quaternion.Identity)!;
        // Three times the delay leaves room for a second, mistaken return to show itself.
        w.Step(3 * 60);

        Assert.False(spark.ActiveSelf);
        Assert.Equal(1, spark.Get<LifeProbe>().disabled); // clones of the inactive resident copy are first switched on when taken
        // Two were preloaded, one was taken and came back: 2 - 1 + 1. A double return would give
        // 3.
        Assert.Equal(2, pool.StackedCount);
        Assert.Empty(w.Lines.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Despawner_ResetParticleSystem_ClearsEffectOnReturnAndReplaysItWhenTaken(bool reset)
    {
        // Nothing plays on activation, so an effect seen emitting after the object is taken again
        // was started by the reset.
        var template = Template(new Setup { OnEffect = true, Reset = reset, Effect = 1f, ChildEffect = 1f, EffectPlaysOnActivation = false });
        // Configure would give 0.5 s of emission and 0.5 s of life. These values stop the emission
        // early while its particles live on, a state in which clearing and replaying can be told
        // apart.
        foreach (var e in template.Root.GetAllInChildren<ParticleEffect>(includeInactive: true)) (e.duration, e.lifetime) = (0.1f, 1f);
        var pool = PoolOf(template);
        var spark = pool.FastInstantiate(Vector3.Zero, Quaternion.Identity)!;
        var effect = spark.Get<ParticleEffect>();
        var child = spark.Transform.GetChild(0).Owner.Get<ParticleEffect>();
        effect.Play(true);
        // About a third of a second: past the 0.1 s of emission and short of the 1 s that a
        // particle lives.
        w.Step(20);
        Assert.True(!effect.IsEmitting && effect.Count > 0 && child.Count > 0, "particles outlive the emission");

        pool.FastDestroy(spark);
        // Read without a step in between, so the clearing has to happen within the return itself.
        Assert.Equal(!reset, effect.Count > 0);
        Assert.Equal(!reset, child.Count > 0);

        Assert.Same(spark, pool.FastInstantiate(Vector3.Zero, Quaternion.Identity));
        w.Step();
        Assert.Equal(reset, effect.IsEmitting);
        Assert.Equal(reset, child.IsEmitting);
        // Both cases must end in a return, including the one in which nothing was replayed.
        StepUntilReturned(spark, 3f);
        Assert.Empty(w.Lines.Lines);
    }

    [Fact]
    public void Despawner_SetUpInContentWithASoundRecipe_ReturnsItsEffectWhenTheSoundEndsAndReplaysItWhenTaken()
    {
        string root = Path.Combine(Path.GetTempPath(), "despawner-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        File.WriteAllText(Path.Combine(root, "Audio", "Beep.json"), """{"duration": 0.2, "layers": [{"wave": "sine", "frequency": 880}]}""");
        File.WriteAllText(Path.Combine(root, "Templates", "Puff.json"), """
            {"name": "Puff", "components": [
              {"type": "FPUniversalDespawner", "targetPoolID": 3, "despawnOnAudioSourceStop": true},
              {"type": "AudioSource", "clip": {"asset": "Audio/Beep"}, "playOnActivation": true},
              {"type": "LifeProbe"}]}
            """);
        try
        {
            // Declared inside the try, so this world is disposed before the finally block deletes
            // the content folder it reads from.
            using var content = new TestWorld(root);
            // The constructor's manager belongs to the other world, so Instance is cleared again
            // before this world gets its own.
            FastPoolManager.Instance = null!;
            TestWorld.Spawn<FastPoolManager>("Pools");
            var template = Content.Load<Template>("Templates/Puff");
            var settings = template.Root.Get<FPUniversalDespawner>();
            // The two flags missing from the JSON must come out false, or another condition could
            // cause the return.
            Assert.Equal((3, true, false, false), (settings.TargetPoolID, settings.DespawnOnAudioSourceStop, settings.DespawnDelayed, settings.DespawnOnParticlesDead));
            var pool = FastPoolManager.CreatePool(3, template.Root, true, 0, 0)!;

            for (int cycle = 0; cycle < 2; cycle++)
            {
                var puff = pool.FastInstantiate(Vector3.Zero, Quaternion.Identity)!;
                Assert.True(puff.Get<AudioSource>().IsPlaying);
                // The limit of 120 steps makes an object that stays on fail the next assertion
                // instead of looping forever.
                for (int frame = 0; frame < 120 && puff.ActiveSelf; frame++) content.Step();
                Assert.False(puff.ActiveSelf);
                var probe = puff.Get<LifeProbe>();
                // The 0.2 s beep is long over at the first check, so the check at 1 s decides the
                // lifetime.
                Assert.InRange(probe.disabledAt - probe.enabledAt, 1f, 1f + 4 * TestWorld.Frame);
            }
            Assert.Equal(1, pool.StackedCount);
            Assert.Empty(content.Lines.Lines);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Despawner_StoredFields_AreTheDesignerSettingsInOrder()
    {
        // Content files and the Set helper address these fields by name, so renaming one breaks
        // both. The comparison covers the order as well.
        string[] expected = ["targetPoolID", "despawnDelayed", "delay", "despawnOnParticlesDead", "resetParticleSystem", "despawnOnAudioSourceStop"];

        Assert.Equal(expected, StoredFields.Of(typeof(FPUniversalDespawner)).Select(f => f.Name));
    }

    [Theory]
    [InlineData("delay")]
    [InlineData("sound")]
    [InlineData("particles")]
    public void Despawner_PooledEffectCycledThousandTimes_AllocatesNothingAfterWarmUp(string mode)
    {
        // The delay case carries a sound and an effect without their flags, so their cost is
        // measured although neither causes the return.
        var pool = PoolOf(mode switch
        {
            "delay" => new Setup { Delayed = true, Delay = 0.1f, Sound = 0.1f, Effect = 0.3f },
            "sound" => new Setup { OnSound = true, Sound = 0.1f },
            _ => new Setup { OnEffect = true, Reset = true, Effect = 0.3f, ChildEffect = 0.3f },
        });
        var at = new Vector3(1, 0, 1);
        SceneObject? spark = null;
        void Cycle()
        {
            spark = pool.FastInstantiate(at, Quaternion.Identity)!;
            for (int frame = 0; spark.ActiveSelf; frame++)
            {
                // The message string is built only on failure, so it adds nothing to the measured
                // allocations.
                if (frame == 200) Assert.Fail($"{spark} did not return itself within 200 frames");
                w.Step();
            }
        }
        // The first cycles create the clone and let caches and lists reach their size, which would
        // otherwise count as allocations.
        for (int i = 0; i < 10; i++) Cycle();

        // The counter covers the calling thread alone, so work on other threads doesn't disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, pool.StackedCount);
        // 10 warm-up cycles and 1000 measured ones, each switching the same object off once.
        Assert.Equal(1010, spark!.Get<LifeProbe>().disabled);
        Assert.Empty(w.Lines.Lines);
    }

    /// <summary>Steps until <paramref name="obj"/> is switched off and gives the game seconds it was on.</summary>
    float StepUntilReturned(SceneObject obj, float maxSeconds)
    {
        // The limit is in game time, so at half speed it allows twice as many steps. It needs a
        // running clock and an object with a LifeProbe; an object still on at the limit fails the
        // test.
        float until = Clock.Time + maxSeconds;
        while (obj.ActiveSelf && Clock.Time < until) w.Step();
        Assert.False(obj.ActiveSelf, $"{obj} was not returned within {maxSeconds} s");
        var probe = obj.Get<LifeProbe>();
        return probe.disabledAt - probe.enabledAt;
    }

    static FastPool PoolOf(Setup setup, PoolItemNotificationType notification = PoolItemNotificationType.Interface) => PoolOf(Template(setup), notification);

    static FastPool PoolOf(Template template, PoolItemNotificationType notification = PoolItemNotificationType.Interface)
    {
        // With nothing preloaded, the first taking creates the clone, so a pool used for one
        // object at a time ends with a single one stacked.
        var pool = FastPoolManager.CreatePool(PoolId, template.Root, true, 0, 0)!;
        pool.NotificationType = notification;
        return pool;
    }

    /// <summary>
    /// A length of zero leaves the component out altogether, which is how the tests get a flag with
    /// nothing to watch.
    /// </summary>
    static Template Template(Setup s) => TestWorld.Template("Spark", tree =>
    {
        var root = tree.Root;
        var despawner = root.Add<FPUniversalDespawner>();
        Set(despawner, "targetPoolID", s.PoolId);
        Set(despawner, "despawnDelayed", s.Delayed);
        Set(despawner, "delay", s.Delay);
        Set(despawner, "despawnOnParticlesDead", s.OnEffect);
        Set(despawner, "resetParticleSystem", s.Reset);
        Set(despawner, "despawnOnAudioSourceStop", s.OnSound);
        root.Add<LifeProbe>();
        if (s.Sound > 0f)
        {
            var source = root.Add<AudioSource>();
            bool loop = float.IsInfinity(s.Sound);
            // The samples are silence, since the length is what matters. An endless sound can't
            // size an array, so it becomes a looping clip of 0.1 s.
            source.clip = new AudioClip("beep", new float[(int)((loop ? 0.1f : s.Sound) * AudioClip.SampleRate)]);
            source.loop = loop;
            source.playOnActivation = true;
        }
        if (s.Effect > 0f) Configure(root.Add<ParticleEffect>(), s.Effect, s.EffectPlaysOnActivation);
        if (s.ChildEffect > 0f)
        {
            // The child effect sits on an object of its own below the root, where a look at the
            // root's components alone would miss it.
            var sparks = tree.Add("Sparks");
            Configure(sparks.Add<ParticleEffect>(), s.ChildEffect, s.EffectPlaysOnActivation);
        }
    });

    /// <summary>An effect that is alive for <paramref name="seconds"/>: emitting half of it, its last particles living the other half.</summary>
    static void Configure(ParticleEffect effect, float seconds, bool playOnActivation)
    {
        effect.looping = float.IsInfinity(seconds);
        // For 0.3 s the effect emits for 0.15 s, and a particle born at the end lives another 0.15
        // s. Infinity can't be halved usefully, so a looping effect gets 0.5 s for both.
        effect.duration = effect.lifetime = effect.looping ? 0.5f : seconds / 2f;
        effect.rate = 30f;
        effect.burstCount = 10;
        effect.playOnActivation = playOnActivation;
    }

    /// <summary>
    /// Goes through the stored fields, as the settings are set by name. Single throws when the name
    /// is missing, so a renamed field fails here at once instead of leaving a setting at its
    /// default.
    /// </summary>
    static void Set(FPUniversalDespawner despawner, string field, object value) =>
        StoredFields.Of(typeof(FPUniversalDespawner)).Single(f => f.Name == field).Set(despawner, value);
}
