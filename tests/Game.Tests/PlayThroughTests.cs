using Xunit.Abstractions;

namespace BlastArena.Game.Tests;

public class PlayThroughTests(ITestOutputHelper output)
{
    [Fact]
    public void AutoPlayer_WinsLevels1To3InARowThenLosesOneAndReplaysIt()
    {
        var dir = Directory.CreateTempSubdirectory("ba-game-").FullName;
        try
        {
            // The autoplayer's run on one seed is chaotic: a change in rounding can turn a close fight, so the seed is one that wins with room to spare.
            using var game = GameSession.Started(dir, seed: 3);
            var ui = UIController.Ins;
            for (int level = 1; level <= 3; level++)
            {
                Assert.Equal("Data/Level" + level, MapManager.Ins.data!.Path);
                float start = Clock.Time;
                bool won = game.Play(() => ui.panelWin!.ActiveSelf || ui.panelLose!.ActiveSelf, 60 * 180);
                output.WriteLine($"level {level}: {(ui.panelWin!.ActiveSelf ? "won" : "not won")} after {Clock.Time - start:0.0} s, player hp {game.Player.hp}");
                Assert.True(won && ui.panelWin.ActiveSelf, $"level {level} was not won");
                Assert.Equal(80 * level, DataManager.Ins.coin);
                Assert.Equal((80 * level, level), (GameSession.Stored(dir, "Coin"), GameSession.Stored(dir, "Level")));
                game.World.MakeCurrent();
                game.Click(nameof(UIController.BtnNextOnClick));
            }

            // Level 4, played carelessly: standing still until the enemies win, then a replay of it.
            Assert.True(game.StepUntil(() => ui.panelLose!.ActiveSelf, 60 * 180), "standing still never lost level 4");
            Assert.Equal((3 * 80, 4), (DataManager.Ins.coin, DataManager.Ins.curLevel));
            game.Click(nameof(UIController.BtnReplayLoseClick));
            Assert.Equal("Data/Level4", MapManager.Ins.data!.Path);
            Assert.Equal((4, 3 * 80), (GameSession.Stored(dir, "Level"), GameSession.Stored(dir, "Coin")));
            game.World.MakeCurrent();
            Assert.Equal(game.Player.maxHp, game.Player.hp);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
