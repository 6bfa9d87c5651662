namespace BlastArena.App.Tests;

/// <summary>
/// Recorded games kept with the tests: each replays to its result panel. Only the outcome is checked;
/// their hashes hold only for the build that made them. A recording is the input alone, so a change
/// to what the game does with it (the random numbers an added effect takes, an enemy's speed) can
/// change the outcome: then record the game again with the command its row names.
/// </summary>
public sealed class CommittedReplayTests
{
    [Theory]
    [InlineData("Level1Won.rec", 1, true, "--headless --autoplay --level 1 --seed 7 --hash-every 5")]
    [InlineData("Level2Lost.rec", 2, false, "--headless --level 2 --frames 3600 --seed 7 --hash-every 5")]
    public void CommittedReplay_PlayedToItsEnd_ShowsItsResultPanel(string file, int level, bool won, string recordedWith)
    {
        var options = new AppOptions { Replay = Path.Combine(AppContext.BaseDirectory, "Replays", file) };
        using (var game = new GameWorld(options, dataDir: "", TextWriter.Null))
        {
            for (int i = 0; i < game.FramesToRun(options); i++) game.World.Step(HeadlessRun.FrameSeconds);
            Assert.Equal(level, DataManager.Ins.curLevel);
            var ui = UIController.Ins;
            Assert.True((won, !won) == (ui.panelWin!.ActiveInHierarchy, ui.panelLose!.ActiveInHierarchy),
                $"{file} no longer ends {(won ? "won" : "lost")}; record it again: dotnet run --project app -- {recordedWith} --record tests/App.Tests/Replays/{file}");
        }
    }
}
