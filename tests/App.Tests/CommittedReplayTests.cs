using BlastArena.Engine;

namespace BlastArena.App.Tests;

/// <summary>
/// Recorded games kept with the tests: each replays to its result panel with every recorded state hash
/// matching, here and in child processes whose runtime leaves out vector instructions, as another machine
/// would. A recording is the input alone, so a change to what the game does with it (the random numbers an
/// added effect takes, an enemy's speed, the maths of a placement) changes the hashes: then record the game
/// again with the command its row names (and raise Data/ContentVersion.json if the content changed).
/// </summary>
public sealed class CommittedReplayTests
{
    public static TheoryData<string, int, bool, string> Replays => new()
    {
        { "Level1Won.rec", 1, true, "--headless --autoplay --level 1 --seed 7 --hash-every 0.5" },
        { "Level2Lost.rec", 2, false, "--headless --level 2 --frames 3600 --seed 7 --hash-every 1" },
    };

    static string PathOf(string file) => Path.Combine(AppContext.BaseDirectory, "Replays", file);

    static string Again(string file, string recordedWith) =>
        $"record it again: dotnet run -c Release --project app -- {recordedWith} --data-dir \"$(mktemp -d)\" --record tests/App.Tests/Replays/{file}";

    [Theory]
    [MemberData(nameof(Replays))]
    public void CommittedReplay_PlayedToItsEnd_MatchesEveryRecordedHashAndShowsItsResultPanel(string file, int level, bool won, string recordedWith)
    {
        var options = new AppOptions { Replay = PathOf(file) };
        using var game = new GameWorld(options, dataDir: "", TextWriter.Null);
        for (int i = 0; i < game.FramesToRun(options); i++) game.World.Step(HeadlessRun.FrameSeconds);

        Assert.True(game.World.Checks.Departure == null, $"{file} {game.World.Checks.Departure}; {Again(file, recordedWith)}");
        Assert.Equal(game.Replaying!.Checks.Count, game.World.Checks.Compared);
        Assert.True(game.Replaying.Checks.Count >= 20, $"{file} holds only {game.Replaying.Checks.Count} checks");
        Assert.Equal(level, DataManager.Ins.curLevel);
        var ui = UIController.Ins;
        Assert.True((won, !won) == (ui.panelWin!.ActiveInHierarchy, ui.panelLose!.ActiveInHierarchy), $"{file} no longer ends {(won ? "won" : "lost")}; {Again(file, recordedWith)}");
    }

    [Theory]
    [InlineData("Level1Won.rec", "DOTNET_EnableAVX2")]
    [InlineData("Level1Won.rec", "DOTNET_EnableHWIntrinsic")]
    [InlineData("Level2Lost.rec", "DOTNET_EnableAVX2")]
    [InlineData("Level2Lost.rec", "DOTNET_EnableHWIntrinsic")]
    public void CommittedReplay_InAProcessWithFewerVectorInstructions_MatchesEveryRecordedHash(string file, string setting)
    {
        var (code, output, errors) = AppProcess.Run((setting, "0"), "--replay", PathOf(file), "--headless");
        Assert.True(code == 0, $"with {setting}=0: {errors}");
        // The child names the class it runs on, other than the recording's (x64-avx2 here): the setting took effect.
        Assert.Contains($"was recorded on {Recording.Load(PathOf(file)).InstructionSet} and plays on ", output);
    }
}
