/*
 * Ends levels by blasting the player or the enemies and follows what comes next: slow motion, the
 * win or lose panel, coins, the saved store and the level a result button loads. An ending sets
 * isComplete at once, while its panel opens only after a delay, so tests step until the panel is
 * active before they click. Tests of saved values run the session on a temporary directory and
 * read the store after the session is disposed.
 */
namespace BlastArena.Game.Tests;

public class LevelEndTests
{
    /// <summary>Stands for the content's last level in the rows below.</summary>
    const int Last = -1;

    /// <summary>
    /// Reads the limit from the scene's template without starting a game, so the rows using Last
    /// stay right when levels are added. Its world is disposed on return, before the caller starts
    /// a session.
    /// </summary>
    static int MaxLevel()
    {
        using var world = new World(new WorldSettings { ContentRoot = GameSession.ContentRoot, LogSinks = [] });
        var main = Content.Load<Template>("Scenes/Main").Root;
        return main.GetInChildren<DataManager>()!.maxLevel;
    }

    [Fact]
    public void Death_OfThePlayer_SlowsTimeFor2GameSecondsOnTheEndCameraThenOpensTheLosePanel()
    {
        using var game = GameSession.Started();
        var player = game.Player;
        var cam2 = game.Level.cam2!;

        // 5 more than the player has left: the check below wants exactly 0, so the surplus must
        // not take hp negative.
        game.BlastAt(player, player.hp + 5f);

        Assert.Equal((0f, true, false), (player.hp, player.isDie, player.canMove));
        Assert.Equal("Impact", player.anim!.CurrentState);
        Assert.False(player.hpBarUI.IsAlive());
        Assert.True(game.Level.isComplete);
        Assert.Equal(LevelCs.SlowMotion, Clock.Scale);
        Assert.True(cam2.Owner.ActiveSelf);
        Assert.Same(player.Transform, cam2.lookAt);
        Assert.All(game.Level.lstEnemy, e => Assert.False(e.hpBarUI.IsAlive()));

        // The delay is measured on the game's clock, which the slow motion scales, and not by
        // counting frames. The window allows 0.03 s either way.
        float died = Clock.Time;
        Assert.True(game.StepUntil(() => UIController.Ins.panelLose!.ActiveSelf, 600));
        Assert.InRange(Clock.Time - died, LevelCs.ResultDelay - 0.03f, LevelCs.ResultDelay + 0.03f);
        Assert.Equal(1f, Clock.Scale);
        Assert.False(UIController.Ins.panelWin!.ActiveSelf);
    }

    [Fact]
    public void Replay_AfterALoss_LogsLoseAndReloadsTheSameLevelWithoutWritingTheStore()
    {
        var dir = Directory.CreateTempSubdirectory("ba-game-").FullName;
        try
        {
            using (var game = GameSession.Started(dir))
            {
                // Kept so that the level object from before the replay can be shown to be gone;
                // LevelCs.Ins refers to the new one afterwards.
                var lost = LevelCs.Ins;
                game.BlastAt(game.Player, game.Player.hp);
                Assert.True(game.StepUntil(() => UIController.Ins.panelLose!.ActiveSelf, 600));

                game.Click(nameof(UIController.BtnReplayLoseClick));

                Assert.Contains("lose", game.Log.At(LogLevel.Info));
                Assert.False(lost.IsAlive());
                Assert.Equal("Data/Level1", MapManager.Ins.data!.Path);
                Assert.False(UIController.Ins.panelLose!.ActiveSelf);
                Assert.True(UIController.Ins.panelGameplay!.ActiveSelf);
                Assert.Equal((false, 1f), (LevelCs.Ins.isComplete, Clock.Scale));
                Assert.Equal(game.Player.maxHp, game.Player.hp);
            }
            // Null means the key was never written: neither losing nor replaying saves a level or
            // coins.
            Assert.Null(GameSession.Stored(dir, "Level"));
            Assert.Null(GameSession.Stored(dir, "Coin"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Win_LastListedEnemyDies_OpensTheWinPanelAndCredits80CoinsSavedOnce()
    {
        var dir = Directory.CreateTempSubdirectory("ba-game-").FullName;
        try
        {
            using (var game = GameSession.Started(dir))
            {
                game.KillAllEnemies();
                Assert.Equal("Win", game.Player.anim!.CurrentState);
                Assert.Equal(LevelCs.SlowMotion, Clock.Scale);

                Assert.True(game.StepUntil(() => UIController.Ins.panelWin!.ActiveSelf, 600));
                Assert.Equal(80, DataManager.Ins.coin);
                Assert.Equal("80", UIController.Ins.txtCoin!.Text);
                // More damage to the dead changes nothing, and the panel stays the one result.
                game.KillAllEnemies();
                foreach (var enemy in game.Level.lstEnemy) game.BlastAt(enemy, 50f);
                // Gives a second ending time to open its panel and credit again, if the blasts
                // above had started one.
                game.StepSeconds(8f);
                Assert.Equal(80, DataManager.Ins.coin);
            }
            Assert.Equal(80, GameSession.Stored(dir, "Coin"));
            // The win itself stores the level just played; moving on to level 2 takes a press of
            // the next button.
            Assert.Equal(1, GameSession.Stored(dir, "Level"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The enemy at index 1 is spared in both rows. While it is listed the level goes on; once it
    /// is taken off the list, killing the others wins although it still lives.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void CheckWin_OneOfTwoEnemiesDead_WinsOnlyWhenTheOtherIsNotListed(bool otherUnlisted, bool won)
    {
        using var game = GameSession.StartedWithStore(("Level", 2));
        var enemies = game.Level.lstEnemy;
        Assert.True(enemies.Count >= 2);
        // Assigns a new list and leaves the one in enemies as it was, so the blasts below pick the
        // same targets in both rows.
        if (otherUnlisted) game.Level.lstEnemy = [.. enemies.Where((e, i) => i != 1)];

        foreach (var enemy in enemies.Where((e, i) => i != 1)) game.BlastAt(enemy, enemy.hp);

        Assert.Equal(won, game.Level.isComplete);
        Assert.Equal(won ? LevelCs.SlowMotion : 1f, Clock.Scale);
        // The win panel is not opened directly: ShowWin is scheduled by name, and that pending
        // call is what shows here.
        Assert.Equal(won, game.Level.IsScheduled(nameof(LevelCs.ShowWin)));
    }

    /// <summary>
    /// The first ending decides the result. Killing the player after a win still pays 80 coins and
    /// opens only the win panel; killing the enemies after a loss pays nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SecondEnding_DuringTheSlowMotionOfTheFirst_ChangesNothing(bool wonFirst)
    {
        using var game = GameSession.Started();
        if (wonFirst) game.KillAllEnemies();
        else game.BlastAt(game.Player, game.Player.hp);

        if (wonFirst) game.BlastAt(game.Player, game.Player.hp);
        else game.KillAllEnemies();
        game.StepSeconds(10f);

        Assert.Equal(wonFirst, UIController.Ins.panelWin!.ActiveSelf);
        Assert.Equal(!wonFirst, UIController.Ins.panelLose!.ActiveSelf);
        Assert.Equal(wonFirst ? 80 : 0, DataManager.Ins.coin);
        Assert.Equal(1f, Clock.Scale);
    }

    [Theory]
    [InlineData(1, nameof(UIController.BtnNextOnClick), 2)]
    // Progress saved on level 6 when it was the last one goes on to level 7, not back to 1.
    [InlineData(6, nameof(UIController.BtnNextOnClick), 7)]
    [InlineData(Last, nameof(UIController.BtnNextOnClick), 1)]
    [InlineData(1, nameof(UIController.BtnPreviousOnClick), Last)]
    [InlineData(2, nameof(UIController.BtnPreviousOnClick), 1)]
    public void ResultButton_AfterAWin_SavesTheWrappedLevelAndLoadsIt(int from, string button, int to)
    {
        // Called before the session starts, because MaxLevel makes and disposes a world of its
        // own.
        int last = MaxLevel();
        if (from == Last) from = last;
        if (to == Last) to = last;
        var dir = GameSession.DataDirWithStore(("Level", from));
        try
        {
            using (var game = GameSession.Started(dir))
            {
                // The label names the level that Next leads to, which after the last one is 1,
                // whichever button the row presses later.
                Assert.Equal((from < last ? from + 1 : 1).ToString(), UIController.Ins.txtLvNext!.Text);
                game.KillAllEnemies();
                Assert.True(game.StepUntil(() => UIController.Ins.panelWin!.ActiveSelf, 600));

                game.Click(button);

                Assert.Equal(to, DataManager.Ins.curLevel);
                Assert.Equal("Data/Level" + to, MapManager.Ins.data!.Path);
                Assert.Equal(to.ToString(), UIController.Ins.txtLvGamePlay!.Text);
                Assert.False(UIController.Ins.panelWin!.ActiveSelf);
                Assert.True(UIController.Ins.panelGameplay!.ActiveSelf);
            }
            // The button saves the level it leads to, replacing the one played. The store began
            // with a level only, so the 80 coins come from this one win.
            Assert.Equal(to, GameSession.Stored(dir, "Level"));
            Assert.Equal(80, GameSession.Stored(dir, "Coin"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Restart_OnTheSameDataDirectory_ResumesAtTheSavedLevelWithTheSavedCoins()
    {
        var dir = Directory.CreateTempSubdirectory("ba-game-").FullName;
        try
        {
            // The first session is disposed before the second starts, so level 2 and the 80 coins
            // can reach the second only through the saved store.
            using (var game = GameSession.Started(dir))
            {
                game.KillAllEnemies();
                Assert.True(game.StepUntil(() => UIController.Ins.panelWin!.ActiveSelf, 600));
                game.Click(nameof(UIController.BtnNextOnClick));
            }
            using (var again = GameSession.Started(dir))
            {
                Assert.Equal((2, 80), (DataManager.Ins.curLevel, DataManager.Ins.coin));
                Assert.Equal("Data/Level2", MapManager.Ins.data!.Path);
                Assert.Equal(("2", "80"), (UIController.Ins.txtLvGamePlay!.Text, UIController.Ins.txtCoin!.Text));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
