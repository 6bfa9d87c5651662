using BlastArena.Engine.Hosting;

namespace BlastArena.Game.Tests;

[Collection(GameCollection.Name)]
public class AutoPlayerTests
{
    [Fact]
    public void AutoPlayer_OnLevel1_WinsThroughThePointerThenTapsNextAndPlaysLevel2()
    {
        using var game = GameSession.Started(seed: 3);
        var host = new WorldHost(game.World);
        var auto = new AutoPlayer(seed: 3) { ContinueAfterResult = true };
        LevelResult? first = null;

        bool next = game.StepUntil(() =>
        {
            first ??= auto.Result;
            if (MapManager.Ins.data!.Path == "Data/Level2") return true;
            auto.Feed(host);
            return false;
        }, 60 * 240);

        Assert.True(first is { Won: true, Seconds: > 5f, HpLeft: > 0f }, $"level 1 ended {first?.ToString() ?? "without a result"}");
        Assert.True(next, "the win panel's Next was never tapped");
        Assert.Equal(2, DataManager.Ins.curLevel);
    }
}
