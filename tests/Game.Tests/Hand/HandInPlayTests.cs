/*
 * Plays a started session to a win with the hand overlay switched on, then taps the next-level
 * button to check that the finger picture drawn over it does not swallow the click.
 */
namespace BlastArena.Game.Tests.Hand;

/// <summary>The overlay switched on over the real game.</summary>
public sealed class HandInPlayTests : IDisposable
{
    readonly GameSession game;

    public HandInPlayTests()
    {
        game = GameSession.Started();
        HandController.isShowHand = true;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void ResultButton_TappedWithTheFingerShown_StillClicks()
    {
        game.KillAllEnemies();
        Assert.True(game.StepUntil(() => UIController.Ins.panelWin!.ActiveSelf, 600));
        game.Click(nameof(UIController.BtnNextOnClick));
        // Checked after the click, so the finger is known to have been showing for this tap.
        Assert.True(Assert.Single(Scene.FindAll<HandController>()).Transform.Find("Hand")!.Owner.ActiveSelf, "the finger was not shown over the button");
        Assert.False(UIController.Ins.panelWin!.ActiveSelf);
        Assert.Equal(2, DataManager.Ins.curLevel);
    }
}
