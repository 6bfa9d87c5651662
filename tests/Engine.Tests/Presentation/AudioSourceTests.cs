/*
 * Checks how AudioSource keeps time, plays, pauses, loops and is mixed. Objects are created
 * without naming a world, so the world field must exist before a test makes its first SceneObject;
 * xUnit builds a new instance, and so a new world, per test case. Playback moves forward only when
 * RunReal steps the world, after which a test reads IsPlaying and Time. The mixing test instead
 * pulls samples through a WorldHost without stepping at all.
 */
using BlastArena.Engine.Hosting;

namespace BlastArena.Engine.Tests.Presentation;

public sealed class AudioSourceTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World world = new(new WorldSettings { Seed = 1, LogSinks = [] });
    /// <summary>
    /// Length is half the sample rate, so the clip lasts exactly 0.5 s; the run times in the tests
    /// are picked around that.
    /// </summary>
    readonly AudioClip halfSecond = new("Beep", new float[AudioClip.SampleRate / 2]);

    public void Dispose() => world.Dispose();

    void RunReal(float seconds)
    {
        // Rounded because the float quotient can land just under a whole number, and truncating
        // would then lose a step: 0.45 s must give 27 frames.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>
    /// 27 frames reach 0.45 s, short of the 0.5 s clip, and 6 more reach 0.55 s, past its end. The
    /// same figures must hold at scale 0, where game time stands still.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void IsPlaying_EndsWithTheClip_InRealTime_WhateverTheTimeScale(float scale)
    {
        var source = new SceneObject("Sfx").Add<AudioSource>();
        source.clip = halfSecond;
        Clock.Scale = scale;
        source.Play();
        RunReal(0.45f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.45f, source.Time, 2);
        RunReal(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Looping_KeepsPlaying_AndWrapsItsTime()
    {
        var source = new SceneObject("Music").Add<AudioSource>();
        source.clip = halfSecond;
        source.loop = true;
        source.Play();
        // 1.2 s is two full passes of 0.5 s plus 0.2 s, hence the expected time.
        RunReal(1.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 2);
    }

    [Fact]
    public void Pause_HoldsTheTime_UnPauseResumes_StopRewinds()
    {
        var source = new SceneObject("Sfx").Add<AudioSource>();
        source.clip = halfSecond;
        source.Play();
        RunReal(0.2f);
        source.Pause();
        Assert.False(source.IsPlaying);
        // A whole second, twice the clip length, so a pause that let time run on would show.
        RunReal(1f);
        Assert.Equal(0.2f, source.Time, 2);
        source.UnPause();
        RunReal(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 2);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void AddedAtRunTime_PlaysWithEngineDefaults()
    {
        var holder = new SceneObject("SoundController");
        // The step puts the Add into a world that is already running, instead of into its set-up.
        world.Step(Frame);
        var source = holder.Add<AudioSource>();
        Assert.False(source.loop);
        Assert.Equal(1f, source.volume);
        Assert.False(source.IsPlaying);
        source.clip = halfSecond;
        source.Play();
        RunReal(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayWithoutClip_DoesNothing_AndDisablingStops()
    {
        var source = new SceneObject("Sfx").Add<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        source.clip = halfSecond;
        source.Play();
        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnActivation_StartsWhenTheObjectIsActivated()
    {
        var o = new SceneObject("Sfx");
        // Inactive before the component is added, so that clip and playOnActivation are both set
        // by the time activation happens.
        o.SetActive(false);
        var source = o.Add<AudioSource>();
        source.clip = halfSecond;
        source.playOnActivation = true;
        Assert.False(source.IsPlaying);
        o.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Expected level: 0.5 × 0.5 from a plus 0.5 × 0.25 from b makes 0.375. The third source has
    /// the clip but is never played, so it must add nothing.
    /// </summary>
    [Fact]
    public void Mix_SumsPlayingSourcesWithVolume_AndResamplesToTheDeviceRate()
    {
        var samples = new float[1000];
        Array.Fill(samples, 0.5f);
        var clip = new AudioClip("Tone", samples);
        var a = new SceneObject("A").Add<AudioSource>();
        var b = new SceneObject("B").Add<AudioSource>();
        var silent = new SceneObject("C").Add<AudioSource>();
        a.clip = b.clip = silent.clip = clip;
        a.volume = 0.5f;
        b.volume = 0.25f;
        a.Play();
        b.Play();

        var output = new short[600];
        // At half the clip's rate each output sample advances two clip samples, so output[498]
        // reads around clip sample 996 and output[500] lies past the end.
        new WorldHost(world).MixAudio(output, AudioClip.SampleRate / 2);

        Assert.Equal(Wav.ToShort(0.375f), output[0]);
        Assert.Equal(Wav.ToShort(0.375f), output[498]);
        Assert.Equal(0, output[500]);           // 1000 clip samples last 500 samples at half the rate
    }
}
