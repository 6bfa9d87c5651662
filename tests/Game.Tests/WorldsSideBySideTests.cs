using BlastArena.Engine;

namespace BlastArena.Game.Tests;

public class WorldsSideBySideTests
{
    /// <summary>
    /// Two games stepped by turns on one thread, each started with its own choices: every class-wide instance and
    /// setting the game reads (the progress holder, the level, the player, the hand overlay's switches) is the
    /// current world's, never the other game's, however their frames interleave.
    /// </summary>
    [Fact]
    public void TwoGames_SteppedByTurns_EachSeeOnlyTheirOwnInstancesAndChoices()
    {
        using var first = Start(level: 2, hand: true);
        using var second = Start(level: 5, hand: false);
        var games = new[] { (Game: first, Level: 2, Hand: true), (Game: second, Level: 5, Hand: false) };

        for (int turn = 0; turn < 40; turn++)
            foreach (var (game, level, hand) in games)
            {
                game.Step();
                Assert.Equal(level, DataManager.Ins.curLevel);
                Assert.Equal(hand, HandController.isShowHand);
                if (!MapManager.Ins.level.IsAlive()) continue;
                Assert.Same(MapManager.Ins.level, LevelCs.Ins);
                Assert.Same(LevelCs.Ins.Owner.GetInChildren<PlayerController>(includeInactive: true), PlayerController.Ins);
                Assert.Equal(MapManager.Ins.hpPlayer, PlayerController.Ins.maxHp);
            }
        // The two levels' players differ, so a player instance shared across worlds would have failed above.
        first.World.Step(GameSession.Frame);
        float firstHp = PlayerController.Ins.maxHp;
        second.World.Step(GameSession.Frame);
        Assert.NotEqual(firstHp, PlayerController.Ins.maxHp);
    }

    static GameSession Start(int level, bool hand)
    {
        var game = new GameSession(loadScene: false);
        RunChoices.Start(new RunChoices { Level = level, SavesLevel = false, Hand = hand });
        Scene.Load("Scenes/Main");
        return game;
    }
}
