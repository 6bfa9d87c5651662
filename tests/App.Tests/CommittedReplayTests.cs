namespace BlastArena.App.Tests;

/// <summary>
/// Recorded games kept with the tests: each replays to its result panel. Only the outcome is checked,
/// so tuning a level does not break them; their hashes hold only for the build that made them.
/// </summary>
public sealed class CommittedReplayTests
{
    [Theory]
    [InlineData("Level1Won.rec", 1, true)]
    [InlineData("Level2Lost.rec", 2, false)]
    public void CommittedReplay_PlayedToItsEnd_ShowsItsResultPanel(string file, int level, bool won)
    {
        var options = new AppOptions { Replay = Path.Combine(AppContext.BaseDirectory, "Replays", file) };
        using (var game = new GameWorld(options, dataDir: "", TextWriter.Null))
        {
            for (int i = 0; i < game.FramesToRun(options); i++) game.World.Step(HeadlessRun.FrameSeconds);
            Assert.Equal(level, DataManager.Ins.curLevel);
            var ui = UIController.Ins;
            Assert.Equal((won, !won), (ui.panelWin!.ActiveInHierarchy, ui.panelLose!.ActiveInHierarchy));
        }
    }
}
