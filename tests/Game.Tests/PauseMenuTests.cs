/*
 * Checks the pause menu from request to result: Back and a lost focus ask for it, its buttons
 * resume, restart, quit or switch sound and music. Tests drive a whole GameSession, step it so
 * that a request takes effect, and then read the controllers' static Ins, the Clock, Pause and the
 * store file. Those statics belong to the current world, so a test that has read the store makes
 * its own world current again before going on.
 */
using BlastArena.Engine.Hosting;

namespace BlastArena.Game.Tests;

public class PauseMenuTests
{
    static bool MenuOpen => PauseMenu.Ins.panelPause!.ActiveSelf;

    [Fact]
    public void Back_DuringPlay_OpensTheMenuAndStandsTheGame_BackAgainPlaysOn()
    {
        using var game = GameSession.Started();
        // No release follows, so the player has a reason to move throughout; an unchanged position
        // under the menu then proves a standstill and not an idle player.
        game.Drag(GameSession.Floor(game.Player.Transform.Position), GameSession.Floor(game.Player.Transform.Position) + new Vector3(3, 0, 0));
        game.Back();
        game.Step();
        Assert.True(MenuOpen);
        // Taken with the menu already open, so the frame that opened it does not count as
        // movement.
        var (time, player, enemy, scale) = (Clock.Time, game.Player.Transform.Position, game.Level.lstEnemy[0].Transform.Position, Clock.Scale);

        game.StepSeconds(2f);

        Assert.Equal((time, player, enemy, scale), (Clock.Time, game.Player.Transform.Position, game.Level.lstEnemy[0].Transform.Position, Clock.Scale));
        game.Back();
        game.Step(2);
        Assert.False(MenuOpen);
        Assert.True(Clock.Time > time);
        Assert.NotEqual(player, game.Player.Transform.Position);   // the finger held all along runs the player on
    }

    [Fact]
    public void FocusLost_OpensTheMenu_ButNeverClosesIt()
    {
        using var game = GameSession.Started();
        game.FocusLost();
        game.Step();
        Assert.True(MenuOpen);
        // Back toggles the menu, a lost focus may only open it; the second loss would close it if
        // both shared the toggle.
        game.FocusLost();
        game.Step(3);
        Assert.True(MenuOpen && Pause.IsPaused);
        game.Click(nameof(PauseMenu.BtnResumeClick));
        Assert.False(MenuOpen);
        // The click hides the menu at once, but the pause is only expected to be over after
        // another frame.
        game.Step();
        Assert.False(Pause.IsPaused);
    }

    // A result panel, or the close-up that leads to it, is no time for the menu: it would cover the panel's buttons.
    [Theory]
    [InlineData("lost", "back")]
    [InlineData("lost", "focus")]
    [InlineData("won", "back")]
    [InlineData("close-up", "back")]
    public void PauseRequest_AfterTheLevelEnded_OpensNothing_AndThePanelStillTakesItsClick(string end, string request)
    {
        using var game = GameSession.Started();
        // "lost" and "close-up" both kill the player with a blast of its full hit points; they
        // differ only in that "close-up" does not wait for the result panel, so the request
        // arrives before it shows.
        if (end == "won") game.KillAllEnemies();
        else game.BlastAt(game.Player, game.Player.hp);
        if (end != "close-up") Assert.True(game.StepUntil(() => UIController.Ins.panelWin!.ActiveSelf || UIController.Ins.panelLose!.ActiveSelf, 600));

        if (request == "back") game.Back(); else game.FocusLost();
        game.Step(2);

        Assert.False(MenuOpen);
        Assert.False(Pause.IsPaused);
        // No result panel is up yet in this case, so there is no button to click.
        if (end == "close-up") return;
        game.Click(end == "won" ? nameof(UIController.BtnNextOnClick) : nameof(UIController.BtnReplayLoseClick));
        Assert.False(UIController.Ins.panelWin!.ActiveSelf || UIController.Ins.panelLose!.ActiveSelf);
    }

    [Fact]
    public void Switches_WriteSoundAndMusicToTheStoreFile_AndTheNextSoundFollows()
    {
        using var game = GameSession.Started();
        var sound = SoundController.Ins;
        game.Back();
        game.Step();

        game.Click(nameof(PauseMenu.BtnSoundClick));
        Assert.Equal(0, GameSession.Stored(game.DataDir, "Sound"));
        // Needed after reading the store and before the next use of a static Ins, which must
        // answer for this game's world.
        game.World.MakeCurrent();
        Assert.True(PauseMenu.Ins.soundOff!.ActiveSelf && !PauseMenu.Ins.soundOn!.ActiveSelf);
        // The sound switch must leave the music alone; the music switch is tried separately below.
        Assert.True(sound.backgound.volume > 0f);
        Assert.Equal(0f, Explosion(sound).volume);

        game.Click(nameof(PauseMenu.BtnMusicClick));
        Assert.Equal(0, GameSession.Stored(game.DataDir, "Music"));
        game.World.MakeCurrent();
        Assert.Equal(0f, sound.backgound.volume);
        // Music is silenced by volume and keeps running, so switching it on again needs no new
        // start.
        Assert.True(sound.backgound.IsPlaying);

        game.Click(nameof(PauseMenu.BtnMusicClick));
        game.Click(nameof(PauseMenu.BtnSoundClick));
        Assert.Equal((1, 1), (GameSession.Stored(game.DataDir, "Sound"), GameSession.Stored(game.DataDir, "Music")));
        game.World.MakeCurrent();
        Assert.True(sound.backgound.volume > 0f);
        Assert.Equal(1f, Explosion(sound).volume);
    }

    // The sound controller's effect pool: the source that plays an explosion asked for now.
    static AudioSource Explosion(SoundController sound)
    {
        // Silences leftovers first, because Single throws unless exactly one source is playing.
        // The effect must therefore play even with sound switched off, at volume 0.
        foreach (var s in sound.sources) s.Stop();
        sound.PlaySfx(0);
        return sound.sources.Single(s => s.IsPlaying);
    }

    [Fact]
    public void Restart_ReloadsTheLevelAsReplayDoes_LeavingNoBarsOfTheOldOneAndTheStoreAsItWas()
    {
        using var game = GameSession.StartedWithStore(("Level", 2), ("Coin", 40));
        var start = game.Player.Transform.Position;
        var oldLevel = game.Level;
        // Runs the player off its start, so that finding it there again after the restart means
        // something.
        game.Drag(GameSession.Floor(start), GameSession.Floor(start) + new Vector3(0, 0, -4));
        game.Step(30);
        game.Release();
        // Counted while the old level's bars are on the canvas; bars left behind by the restart
        // would make the later count higher.
        int bars = UIController.Ins.canVas!.Transform.ChildCount;
        game.Back();
        game.Step();

        game.Click(nameof(PauseMenu.BtnRestartClick));
        game.Step(2);

        Assert.False(oldLevel.IsAlive());
        Assert.NotSame(oldLevel, game.Level);
        Assert.Equal(2, DataManager.Ins.curLevel);
        // A fresh level puts the player back at its start, and the stored level 2 and 40 coins
        // must survive: a restart is neither a win nor a loss.
        Assert.Equal(GameSession.Floor(start), GameSession.Floor(game.Player.Transform.Position));
        Assert.False(Pause.IsPaused);
        Assert.Equal(bars, UIController.Ins.canVas!.Transform.ChildCount);
        Assert.Equal((2, 40), (GameSession.Stored(game.DataDir, "Level"), GameSession.Stored(game.DataDir, "Coin")));
        game.World.MakeCurrent();
        Assert.DoesNotContain("lose", game.Log.At(LogLevel.Info));
    }

    [Fact]
    public void Quit_AsksTheHostToEndTheRun()
    {
        using var game = GameSession.Started();
        var host = new WorldHost(game.World);
        game.Back();
        game.Step();
        // Checked before the click too, so the request is known to come from the button and not
        // from opening the menu.
        Assert.False(host.QuitRequested);
        game.Click(nameof(PauseMenu.BtnQuitClick));
        Assert.True(host.QuitRequested);
    }
}
