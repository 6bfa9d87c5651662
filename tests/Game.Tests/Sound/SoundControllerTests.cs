/*
 * Drives a SoundController built by hand in a world of its own, with silent clips whose names tell
 * which one was played. Each test calls the controller, steps the world to a chosen clock time and
 * reads the pool of effect sources, the music source or the rolling sound's source. The clips
 * outlast nearly all waits, so a pool source stays busy and each new sound adds another, which
 * lets the pool serve as a record of what was played.
 */
namespace BlastArena.Game.Tests.Sound;

public sealed class SoundControllerTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly LogCapture log = new();
    readonly World world;
    readonly SoundController sound;
    /// <summary>
    /// Field initializers run before the constructor, so these clips are made before the world
    /// exists, and Clip has to be static to be called here.
    /// </summary>
    readonly AudioClip[] combo = [Clip("combo0"), Clip("combo1"), Clip("combo2")];

    public SoundControllerTests()
    {
        world = new World(new WorldSettings { LogSinks = [log], Seed = 1 });
        var owner = new SceneObject("Sound");
        sound = owner.Add<SoundController>();
        sound.backgound = owner.Add<AudioSource>();
        sound.moveBall = owner.Add<AudioSource>();
        // Each name carries its position in the list, so a test can tell from the name which index
        // was played.
        for (int i = 0; i < SoundController.SfxCount; i++) sound.lstSfx.Add(Clip($"sfx{i}"));
        sound.lstSoundBlock.AddRange(combo);
        // Both block lists hold the same three clips, so the player's and the bot's methods can
        // share their expected results.
        sound.lstSoundBotBlock.AddRange(combo);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A clip of <paramref name="seconds"/> of silence: long clips keep their sources busy.</summary>
    static AudioClip Clip(string name, float seconds = 5f) => new(name, new float[(int)(seconds * AudioClip.SampleRate)]);

    /// <summary>
    /// The argument is a reading of the clock, not a duration, and a time already reached steps no
    /// frame. The small margin keeps rounding in the summed frame times from costing one frame
    /// more.
    /// </summary>
    void StepUntil(float time)
    {
        while (Clock.Time < time - 1e-4f) world.Step(Frame);
    }

    /// <summary>The clips in the order they were started: every pool source holds the clip it last played.</summary>
    List<string> Played() => sound.sources.ConvertAll(s => s.clip!.Name);

    [Fact]
    public void Creation_StoresTheControllerInIns() => Assert.Same(sound, SoundController.Ins);

    [Fact]
    public void PlaySound_AllSourcesBusy_AddsOneSourcePerCall()
    {
        sound.PlaySound(sound.lstSfx[0], 1f);
        sound.PlaySound(sound.lstSfx[1], 1f);
        Assert.Equal(["sfx0", "sfx1"], Played());
        Assert.All(sound.sources, s => Assert.True(s.IsPlaying));
        Assert.All(sound.sources, s => Assert.Same(sound.Owner, s.Owner));
    }

    [Fact]
    public void PlaySound_SourceFinished_ReusesItInsteadOfGrowing()
    {
        // The blip lasts 0.1 s and is over by 0.2 s, while the long clip still plays. The first
        // source is therefore free, and the third sound takes it in place of adding another.
        var blip = Clip("blip", 0.1f);
        sound.PlaySound(blip, 1f);
        sound.PlaySound(Clip("long"), 1f);
        StepUntil(0.2f);
        sound.PlaySound(sound.lstSfx[3], 0.5f);
        Assert.Equal(["sfx3", "long"], Played());
        Assert.True(sound.sources[0].IsPlaying);
        Assert.Equal(0.5f, sound.sources[0].volume);
        Assert.False(sound.sources[0].loop);
    }

    /// <summary>
    /// An unset key and 1 let the requested volume through, while 0 and 2 both mute. The busy
    /// source was started at 1, so finding 0.7 on it shows that the later call changed it as well.
    /// </summary>
    [Theory]
    [InlineData(null, 0.7f)]
    [InlineData(1, 0.7f)]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    public void PlaySound_SoundSetting_SetsTheVolumeOfEverySourcePassed(int? setting, float expected)
    {
        sound.PlaySound(Clip("busy"), 1f);
        if (setting is { } value) Store.SetInt("Sound", value);
        sound.PlaySound(Clip("next"), 0.7f);
        Assert.Equal(2, sound.sources.Count);
        Assert.Equal(expected, sound.sources[0].volume); // the busy one, passed by the scan
        Assert.Equal(expected, sound.sources[1].volume);
        Assert.True(sound.sources[1].IsPlaying); // muted sounds still play
    }

    /// <summary>
    /// The rolling sound follows the Sound key together with the effects, and only the background
    /// music follows the Music key.
    /// </summary>
    [Theory]
    [InlineData("Sound", 0.6f, 0f)]
    [InlineData("Music", 0f, 0.8f)]
    public void Settings_OneKeyAtZero_MutesOnlyItsOwnKind(string key, float music, float effect)
    {
        Store.SetInt(key, 0);
        sound.PlayMusic(Clip("tune"), 0.6f, true);
        sound.PlaySound(Clip("boom"), 0.8f);
        sound.PlaySoundMoveBall(Clip("roll"), 0.8f, true);
        Assert.Equal(music, sound.backgound.volume);
        Assert.Equal(effect, sound.sources[0].volume);
        Assert.Equal(effect, sound.moveBall.volume);
        Assert.True(sound.backgound.IsPlaying && sound.backgound.loop);
    }

    /// <summary>
    /// PlayMusic leaves the muted volume of 0 on the source. StartBgMusic starts the source again
    /// without applying the setting, so the volume is still 0 although Music is 1 by then.
    /// </summary>
    [Fact]
    public void StartBgMusic_AfterMutedPlayMusicAndStop_PlaysAtThatVolume()
    {
        Store.SetInt("Music", 0);
        sound.PlayMusic(Clip("tune"), 0.6f, true);
        sound.StopBgMusic();
        Assert.False(sound.backgound.IsPlaying);
        Store.SetInt("Music", 1);
        sound.StartBgMusic();
        Assert.True(sound.backgound.IsPlaying);
        Assert.Equal(0f, sound.backgound.volume);
    }

    [Fact]
    public void PlaySoundMoveBall_StartedTwice_StartsOnceUntilStopped()
    {
        sound.PlaySoundMoveBall(Clip("roll"), 0.5f, true);
        StepUntil(0.5f);
        // This call differs from the first in clip, volume and loop, so a restart would show in
        // the clip name and in the play time, which has reached about 0.5 s.
        sound.PlaySoundMoveBall(Clip("other"), 1f, false);
        Assert.True(sound.isRotate);
        Assert.Equal("roll", sound.moveBall.clip!.Name);
        Assert.True(sound.moveBall.Time > 0.4f, "a second start must not restart the sound");

        sound.StopSoundMoveBall();
        Assert.False(sound.isRotate);
        Assert.False(sound.moveBall.IsPlaying);
        sound.PlaySoundMoveBall(Clip("other"), 1f, false);
        Assert.True(sound.moveBall.IsPlaying);
        Assert.Equal("other", sound.moveBall.clip!.Name);
        Assert.False(sound.moveBall.loop);
    }

    [Theory]
    [InlineData(nameof(SoundController.BtnClick), "sfx19")]
    [InlineData(nameof(SoundController.PopupOpenClose), "sfx20")]
    [InlineData(nameof(SoundController.PopupClose), "sfx37")]
    public void InterfaceSound_Called_PlaysItsFixedPositionAtFullVolume(string method, string clip)
    {
        // The method is called by its name, as a string.
        sound.Owner.SendCall(method);
        Assert.Equal([clip], Played());
        Assert.Equal(1f, sound.sources[0].volume);
    }

    /// <summary>
    /// With three clips, a count of 5 gives positions 0, 1, 2, 2, 2, and a count of 0 plays
    /// nothing. At 50 ms apart the fifth clip starts after about 0.2 s, well before the check at
    /// 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(2, new[] { "combo0", "combo1" })]
    [InlineData(5, new[] { "combo0", "combo1", "combo2", "combo2", "combo2" })]
    public void PlaySoundBlock_Count_PlaysTheListInOrderRepeatingItsLastClip(int num, string[] expected)
    {
        sound.PlaySoundBlock(num);
        Assert.Equal(expected.Take(1), Played()); // the first clip plays inside the call
        StepUntil(0.5f);
        Assert.Equal(expected, Played());
    }

    [Fact]
    public void PlaySoundBlock_Running_PlaysOneClipEvery50Milliseconds()
    {
        world.Step(Frame);
        float start = Clock.Time;
        sound.PlaySoundBlock(3);
        var times = new List<float> { 0f };
        while (Clock.Time < start + 0.3f)
        {
            // The clips last 5 s, so no source falls free during the run and each start shows as
            // growth of the pool.
            int before = sound.sources.Count;
            world.Step(Frame);
            if (sound.sources.Count > before) times.Add(Clock.Time - start);
        }
        Assert.Equal(3, times.Count);
        // 0.05 s is three frames, but rounding can push a start to the fourth, hence one frame of
        // slack. The next gap can also come out a frame short when the second clip was late, so
        // its lower bound is about 0.033 s.
        Assert.InRange(times[1], 0.05f, 0.05f + Frame + 1e-4f);
        Assert.InRange(times[2] - times[1], 0.05f - Frame, 0.05f + Frame + 1e-4f);
    }

    [Theory]
    // First request within a second of start: the open window climbs from the field's 0 to 1.
    [InlineData(false, new[] { 0.1f, 0.3f, 0.5f, 0.7f }, new[] { 1, 2, 2, 2 })]
    [InlineData(false, new[] { 1.2f, 1.4f, 1.6f, 1.8f }, new[] { 0, 1, 2, 2 })]
    // Requests in the first 0.05 s, and 0.02 s after an accepted one, are dropped.
    [InlineData(false, new[] { 0.02f, 0.3f, 0.32f }, new[] { 1 })]
    // A pause of 1.5 s closes the window: back to the first clip.
    [InlineData(false, new[] { 1.2f, 1.4f, 2.9f }, new[] { 0, 1, 0 })]
    [InlineData(true, new[] { 0.1f, 0.3f, 0.5f, 0.7f }, new[] { 1, 2, 2, 2 })]
    [InlineData(true, new[] { 1.2f, 1.4f, 1.6f, 1.8f }, new[] { 0, 1, 2, 2 })]
    [InlineData(true, new[] { 0.02f, 0.3f, 0.32f }, new[] { 1 })]
    [InlineData(true, new[] { 1.2f, 1.4f, 2.9f }, new[] { 0, 1, 0 })]
    public void ComboStep_RequestTimes_ClimbStayOrStartAgain(bool second, float[] times, int[] expected)
    {
        // The times are clock readings counted from the world's start. In the row 1.2, 1.4, 2.9
        // the first request finds the window closed and plays 0, the second comes 0.2 s later and
        // climbs to 1, and the third comes after 1.5 s and plays 0 again.
        foreach (float t in times)
        {
            StepUntil(t);
            if (second) sound.PlaySoundBotBlock2();
            else sound.PlaySoundBlock2();
        }
        // The last request comes at 2.9 s, before any 5 s clip ends, so the pool still lists the
        // clips in playing order.
        Assert.Equal(Array.ConvertAll(expected, i => $"combo{i}"), Played());
        // The field holds the position last played, and a dropped request leaves it alone: after
        // 0.02, 0.3 and 0.32 it is 1.
        Assert.Equal(expected[^1], second ? sound.idSoundBotBlock : sound.idSoundBlock);
    }

    [Fact]
    public void ComboStep_DesignerPositionBeyondTheList_PlaysTheLastClip()
    {
        // The list ends at position 2, so 7 is brought down to 2 for the clip and in the field as
        // well.
        sound.idSoundBlock = 7;
        StepUntil(0.1f);
        sound.PlaySoundBlock2();
        Assert.Equal(["combo2"], Played());
        Assert.Equal(2, sound.idSoundBlock);
    }

    [Fact]
    public void ComboTimers_SlowTime_CountInScaledTime()
    {
        Clock.Scale = 0.3f;
        StepUntil(0.1f);
        sound.PlaySoundBlock2();
        // 1.2 s of real time is 0.36 s of game time: the window is still open.
        for (int i = 0; i < 72; i++) world.Step(Frame);
        // The clock reads about 0.46 s here. Counted in real time the pause would be 1.2 s, the
        // window would have closed and combo0 would play.
        sound.PlaySoundBlock2();
        Assert.Equal(["combo1", "combo2"], Played());
    }

    /// <summary>
    /// Each row empties or shortens one list and then asks for a clip that is no longer there. The
    /// first row keeps positions 0 to 4 and asks for 19 twice, so one warning has to cover repeated
    /// requests.
    /// </summary>
    public static TheoryData<string, Action<SoundController>> MissingClips => new()
    {
        { "lstSfx has 5 clips, so there is no clip 19", s => { s.lstSfx.RemoveRange(5, s.lstSfx.Count - 5); s.BtnClick(); s.BtnClick(); } },
        { "lstSfx has 0 clips, so there is no clip 37", s => { s.lstSfx.Clear(); s.PopupClose(); } },
        { "lstSoundBlock holds no clip", s => { s.lstSoundBlock.Clear(); s.PlaySoundBlock(3); } },
        { "lstSoundBlock holds no clip", s => { s.lstSoundBlock.Clear(); s.PlaySoundBlock2(); } },
        { "lstSoundBotBlock holds no clip", s => { s.lstSoundBotBlock.Clear(); s.PlaySoundBotBlock2(); } },
    };

    [Theory]
    [MemberData(nameof(MissingClips))]
    public void MissingClip_Played_WarnsOncePlaysNothing(string warning, Action<SoundController> play)
    {
        // Combo requests in the first 0.05 s are dropped, so without this step they would not
        // reach the empty list and no warning would come.
        StepUntil(0.1f);
        play(sound);
        StepUntil(0.5f);
        // The second round shows that the warning is not repeated later on, after a running block
        // sequence has had time to go through its count.
        play(sound);
        Assert.Empty(sound.sources);
        var warnings = log.At(LogLevel.Warning);
        Assert.Single(warnings);
        Assert.Contains(warning, warnings[0]);
    }
}
