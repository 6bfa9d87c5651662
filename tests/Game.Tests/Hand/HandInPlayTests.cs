namespace BlastArena.Game.Tests.Hand;

/// <summary>The overlay switched on over the real game.</summary>
[Collection(GameCollection.Name)]
public sealed class HandInPlayTests : IDisposable
{
    readonly GameSession game;

    public HandInPlayTests()
    {
        HandController.isShowHand = true;
        game = GameSession.Started();
    }

    public void Dispose()
    {
        game.Dispose();
        HandController.isShowHand = false;
    }

    [Fact]
    public void ResultButton_TappedWithTheFingerShown_StillClicks()
    {
        game.KillAllEnemies();
        Assert.True(game.StepUntil(() => UIController.Ins.panelWin!.ActiveSelf, 600));
        game.Click(nameof(UIController.BtnNextOnClick));
        Assert.False(UIController.Ins.panelWin!.ActiveSelf);
        Assert.Equal(2, DataManager.Ins.curLevel);
    }
}
