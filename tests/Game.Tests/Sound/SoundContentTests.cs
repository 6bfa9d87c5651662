/*
 * Checks sound content from two sides. The first test writes a small template into a temporary
 * folder and expects the content check to report clip lists that are too short or empty. The
 * second loads the real sound template into a world and looks at the music after one frame.
 */
namespace BlastArena.Game.Tests.Sound;

public sealed class SoundContentTests
{
    const string Beep = """{"duration": 0.05, "layers": [{"wave": "sine", "frequency": 880}]}""";

    static string Controller(int sfx, int block, int botBlock)
    {
        static string Clips(int n) => "[" + string.Join(", ", Enumerable.Repeat("""{"asset": "Audio/Beep"}""", n)) + "]";
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON.
        return $$"""
            {"name": "Sound", "components": [
              {"type": "AudioSource"},
              {"type": "SoundController", "backgound": {"ref": "", "component": "AudioSource"}, "moveBall": {"ref": "", "component": "AudioSource"},
               "lstSfx": {{Clips(sfx)}}, "lstSoundBlock": {{Clips(block)}}, "lstSoundBotBlock": {{Clips(botBlock)}}}]}
            """;
    }

    [Theory]
    [InlineData(38, 1, 1, null)]
    [InlineData(37, 3, 3, "\"lstSfx\": holds 37 clips; it needs at least 38")]
    [InlineData(40, 0, 3, "\"lstSoundBlock\": holds no clip")]
    [InlineData(40, 3, 0, "\"lstSoundBotBlock\": holds no clip")]
    public void Check_ClipLists_ReportsShortOrEmptyListsAsContentErrors(int sfx, int block, int botBlock, string? error)
    {
        using var content = new TempContent().Write("Audio/Beep", Beep).Write("Templates/Sound", Controller(sfx, block, botBlock));
        var errors = ContentTools.CheckAll(content.Root);
        // Assert.Single hands back the one error, so a second error beside the expected one fails
        // the case too.
        if (error == null) Assert.Empty(errors);
        else Assert.Contains(error, Assert.Single(errors));
    }

    [Theory]
    [InlineData(null, 0.35f)]
    [InlineData(0, 0f)]
    public void SoundTemplate_FirstFrame_LoopsTheFirstMusicTrackUnderTheMusicSetting(int? music, float volume)
    {
        using var world = new World(new WorldSettings { LogSinks = [], ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        // A null case leaves the key unset and expects 0.35. The value is stored before the
        // template is instantiated, so the music starts under it.
        if (music is { } value) Store.SetInt("Music", value);
        var sound = Scene.Instantiate(Content.Load<Template>("Templates/Sound")).Get<SoundController>();
        world.Step(1f / 60f);
        Assert.True(sound.backgound.IsPlaying && sound.backgound.loop);
        Assert.Same(sound.lstBgm[0], sound.backgound.clip);
        Assert.Equal(volume, sound.backgound.volume);
        Assert.InRange(sound.lstBgm[0].Length, 20f, 60f);
    }
}
