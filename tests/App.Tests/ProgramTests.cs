/*
 * Checks the command line from the outside: exit codes, which stream a message goes to, and its
 * exact wording. Most tests call Program.Run through the local Run helper and compare the captured
 * text. Two build a GameWorld from parsed options to look at state that the printed output does
 * not show, and the test without a display starts a separate process. Exit code 2 goes with
 * arguments or surroundings that rule out a start, and 1 with content or files that fail.
 */
namespace BlastArena.App.Tests;

public sealed class ProgramTests
{
    /// <summary>
    /// Runs in the test process, so static state of the game outlives the call. Line endings are
    /// left as written; tests that compare whole lines normalise them.
    /// </summary>
    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Run_Help_PrintsUsageAndSucceeds()
    {
        var (code, output, errors) = Run("--help");
        Assert.Equal(0, code);
        // Help that was asked for goes to standard output, while the usage after a bad option goes
        // to the error stream, as the next test shows.
        Assert.Equal(CommandLine.Usage, output);
        Assert.Empty(errors);
    }

    [Fact]
    public void Run_BadOption_PrintsTheProblemThenUsageAndExits2()
    {
        var (code, output, errors) = Run("--headless", "--frames", "-3");
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Equal("blast-arena: --frames: must be 0 or more, not -3\n" + CommandLine.Usage, errors.ReplaceLineEndings("\n"));
    }

    // In a process of its own: the display is probed once per process, and a window test of this one may have found it already.
    [Fact]
    public void Run_PlayWithNoDisplay_SaysHowToRunAndExits2()
    {
        string data = Directory.CreateTempSubdirectory("no-display-").FullName;
        try
        {
            // An empty DISPLAY is set for the child process alone, so the environment of the test
            // process stays as it was.
            var (code, output, errors) = AppProcess.Run(("DISPLAY", ""), "--frames", "1", "--data-dir", data);
            Assert.Equal(2, code);
            Assert.Empty(output);
            Assert.Equal("blast-arena: no display to open a window on (DISPLAY is unset or unreachable); run under xvfb-run, or without a window: --headless --frames N\n", errors);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Run_CheckOfMissingFolder_ReportsOneErrorAndExits1()
    {
        // The GUID makes it practically certain that no such folder exists.
        string missing = Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid().ToString("N"));
        var (code, output, _) = Run("check", "--content", missing);
        Assert.Equal(1, code);
        Assert.Equal($"content folder '{missing}' not found\n1 error\n", output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Run_HeadlessWithABadScene_StopsWithOneLineAndExits1()
    {
        var root = Directory.CreateTempSubdirectory("bad-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Scenes"));
            // Valid JSON whose one component has a type the game does not know, so the load fails
            // on content and not on syntax.
            File.WriteAllText(Path.Combine(root, "Scenes", "Main.json"), """{"objects": [{"name": "A", "components": [{"type": "Nope"}]}]}""");
            var (code, output, errors) = Run("--headless", "--frames", "1", "--content", root, "--data-dir", Path.Combine(root, "data"));
            Assert.Equal(1, code);
            Assert.Empty(output);
            Assert.StartsWith("blast-arena: stopped by 1 content error (listed above)", errors);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// The two cases differ in exit code: a level that does not exist is a wrong argument and gives
    /// 2, while a recording that cannot be opened is a failed write and gives 1.
    /// </summary>
    [Theory]
    [InlineData("--level 99", 2, "blast-arena: --level 99: no such level (Data/Level99 is missing from the content)")]
    [InlineData("--record /nonexistent-folder/r.txt", 1, "blast-arena: --record: cannot write '/nonexistent-folder/r.txt': ")]
    public void Run_HeadlessOptionThatCannotTakeEffect_SaysSoBeforePlaying(string extra, int expected, string message)
    {
        var dataDir = Directory.CreateTempSubdirectory("ba-test-").FullName;
        try
        {
            var args = new List<string> { "--headless", "--frames", "1", "--data-dir", dataDir };
            // Split at spaces, so a case cannot pass a value that contains one.
            args.AddRange(extra.Split(' '));
            var (code, output, errors) = Run([.. args]);
            Assert.Equal(expected, code);
            // A finished headless run prints a line with its frame count, so empty output shows
            // that the run was stopped before that.
            Assert.Empty(output);
            Assert.StartsWith(message, errors);
        }
        finally { Directory.Delete(dataDir, recursive: true); }
    }

    /// <summary>
    /// The flags are static and keep their values between worlds. The case without options
    /// therefore also needs a new world to switch both off after another test has turned them on.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--hand" }, true, false)]
    [InlineData(new[] { "--marks" }, false, true)]
    public void Run_HandAndMarks_SwitchTheOverlayAndItsFrameMarks(string[] extra, bool hand, bool frame)
    {
        var dataDir = Directory.CreateTempSubdirectory("ba-test-").FullName;
        try
        {
            var options = CommandLine.Parse(["--headless", "--frames", "2", "--data-dir", dataDir, .. extra]).Options!;
            using var game = new GameWorld(options, dataDir, TextWriter.Null);
            for (int i = 0; i < 2; i++) game.World.Step(HeadlessRun.FrameSeconds);
            Assert.Equal((hand, frame), (HandController.isShowHand, HandController.isFrame16x9));
        }
        finally { Directory.Delete(dataDir, recursive: true); }
    }

    [Fact]
    public void Run_HeadlessAtALevel_PlaysThatLevelAndLeavesTheStoredProgressAlone()
    {
        var dataDir = Directory.CreateTempSubdirectory("ba-test-").FullName;
        try
        {
            string[] args = ["--headless", "--frames", "30", "--level", "2", "--data-dir", dataDir];
            var (code, output, errors) = Run(args);
            Assert.Equal(0, code);
            Assert.Empty(errors);
            // The count is the number given to --frames, and the scene is still Main with --level
            // 2, because the level is loaded inside that scene.
            Assert.Equal("blast-arena: 30 headless frames of Scenes/Main\n", output.ReplaceLineEndings("\n"));
            // The same run again, its world looked into before it ends.
            using (var game = new GameWorld(CommandLine.Parse(args).Options!, dataDir, TextWriter.Null))
            {
                // Steps the same 30 frames by hand, since Program.Run returns only after its world
                // is gone.
                for (int i = 0; i < 30; i++) game.World.Step(HeadlessRun.FrameSeconds);
                Assert.Equal("Data/Level2", MapManager.Ins.data!.Path);
            }
            var store = Path.Combine(dataDir, "store.json");
            // A store file may exist for other reasons; what it must not hold is a "Level" key.
            // The file is read only if it exists, so having none passes too.
            Assert.False(File.Exists(store) && File.ReadAllText(store).Contains("\"Level\""), "the run wrote the level to the store");
        }
        finally { Directory.Delete(dataDir, recursive: true); }
    }
}
