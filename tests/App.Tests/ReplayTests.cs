/*
 * Plays sessions of the app without a window, records them to a file and checks that a replay of
 * that file passes through the same states, compared by the hash lines printed on the way. Most
 * runs go through Run, which calls the program inside the test process and captures both of its
 * streams. A test first records, then may edit the recording's text, then replays it and reads the
 * exit code and messages. Exit code 0 stands for a matching replay, 1 for one that departs from
 * its recording and 2 for a run that is refused.
 */
using System.Diagnostics;
using System.Globalization;
using BlastArena.Engine;

namespace BlastArena.App.Tests;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so no case sees another's
    /// recording. This initializer runs before the constructor body, which needs the folder for its
    /// path.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("ba-replay-").FullName;
    readonly string recording;

    public ReplayTests() => recording = Path.Combine(folder, "session.rec");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Line endings are brought to "\n" so that splitting the text leaves no stray "\r" to upset a
    /// comparison on some platforms.
    /// </summary>
    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString().ReplaceLineEndings("\n"), errors.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// The defaults are part of what the damaged-recording cases search for: 150 frames give the
    /// "end 150" line, and the half-second interval gives "hash-every 0.5".
    /// </summary>
    string[] RecordSession(int frames = 150)
    {
        var (code, output, errors) = Run("--headless", "--frames", frames.ToString(), "--record", recording, "--hash-every", "0.5", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, errors);
        return HashLines(output);
    }

    static string[] HashLines(string output) => [.. output.Split('\n').Where(l => l.StartsWith("hash ", StringComparison.Ordinal))];

    /// <summary>An autoplayed game of <paramref name="level"/> until its result, recorded with a hash every second.</summary>
    string[] RecordAutoplay(int level, int seed = 4)
    {
        // The data folder lies inside the test's own folder, so stored progress neither comes from
        // elsewhere nor outlives the test.
        var (code, output, errors) = Run("--headless", "--autoplay", "--level", level.ToString(), "--seed", seed.ToString(),
            "--record", recording, "--hash-every", "1", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, errors);
        Assert.Contains("blast-arena: autoplay ", output);
        return HashLines(output);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Replay_OfAnAutoplayedLevel_HereAndInAnotherProcess_HashesAlikeAtEverySecondAndRecordsTheSameFile(int level)
    {
        var recorded = RecordAutoplay(level);
        // Without this floor, two empty lists of hashes would compare equal and the test would
        // pass having checked nothing.
        Assert.True(recorded.Length >= 10, $"only {recorded.Length} checks");

        // Level and seed are not passed, so the replay has to get them from the recording. The
        // hash interval matches the recorded one, so the lines pair up one to one.
        var (code, output, errors) = Run("--replay", recording, "--headless", "--hash-every", "1");
        Assert.True(code == 0, errors);
        Assert.Equal(recorded, HashLines(output));

        // This run also records while it replays. Equal text in both files shows that the inputs
        // survive a round trip, beyond the hashes agreeing.
        string again = Path.Combine(folder, "again.rec");
        (code, output, errors) = AppProcess.Run("--replay", recording, "--headless", "--hash-every", "1", "--record", again);
        Assert.True(code == 0, errors);
        Assert.Equal(recorded, HashLines(output));
        Assert.Equal(File.ReadAllText(recording), File.ReadAllText(again));
    }

    [Fact]
    public void Replay_WithOneInputChanged_ReportsTheFirstSecondAfterTheChange()
    {
        RecordAutoplay(1);
        var lines = File.ReadAllLines(recording);
        // A move of the finger half way through the game lands elsewhere.
        var moves = lines.Select((line, i) => (line, i)).Where(l => l.line.Contains(" move 0 ")).ToList();
        // A line splits into the frame, "move", "0" and then numbers, so parts[0] is the frame and
        // parts[3] the first number after the pointer. The invariant culture keeps the decimal
        // point whatever the machine's locale.
        var (line, index) = moves[moves.Count / 2];
        var parts = line.Split(' ');
        long frame = long.Parse(parts[0]);
        parts[3] = (float.Parse(parts[3], CultureInfo.InvariantCulture) + 40f).ToString(CultureInfo.InvariantCulture);
        lines[index] = string.Join(' ', parts);
        File.WriteAllLines(recording, lines);
        // With checks at frames 120 and 180, a move changed at frame 130 must be reported at 180.
        // The comparison includes equality, so a check on the changed frame itself counts.
        long firstCheckAfter = Recording.Load(recording).Checks.First(c => c.Frame >= frame).Frame;

        var (code, _, errors) = Run("--replay", recording, "--headless");
        Assert.Equal(1, code);
        Assert.StartsWith($"blast-arena: replay '{recording}' departs from its recording at ", errors);
        Assert.Contains($"(frame {firstCheckAfter}): ", errors);
    }

    [Fact]
    public void Record_OverAnEarlierRecordingInARunThatCannotStart_KeepsTheEarlierOne()
    {
        RecordSession();
        string earlier = File.ReadAllText(recording);

        // Level 99 makes the run fail after it was given the path of an existing recording, which
        // shows that the old file is not emptied on the way.
        var (code, _, errors) = Run("--headless", "--frames", "1", "--level", "99", "--record", recording, "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal(2, code);
        Assert.Contains("--level 99", errors);
        Assert.Equal(earlier, File.ReadAllText(recording));
        // GetFiles lists files but not subfolders, so the data folder doesn't count, while a
        // half-written file left beside the recording would.
        Assert.Equal([recording], Directory.GetFiles(folder));
    }

    [Fact]
    public void Record_WhoseFolderIsGoneAtTheEnd_SaysWhichRecordingCouldNotBeWritten()
    {
        string inner = Directory.CreateDirectory(Path.Combine(folder, "inner")).FullName, path = Path.Combine(inner, "run.rec");
        var game = new GameWorld(new AppOptions { Record = path, Seed = 1 }, Path.Combine(folder, "data"), TextWriter.Null);
        game.World.Step(HeadlessRun.FrameSeconds);
        // This overload refuses a folder that is not empty, so it also proves that nothing has
        // been written there before the game is disposed.
        Directory.Delete(inner);

        // Dispose is the call under test, which is why the game is not in a using statement.
        // ThrowsAny also accepts types derived from IOException, such as the one for a missing
        // folder.
        var error = Assert.ThrowsAny<IOException>(game.Dispose);
        Assert.StartsWith($"--record: cannot write '{path}': ", error.Message);
    }

    [Theory]
    [InlineData("end 150\n", "", "cut short after line")]
    [InlineData("content 2\n", "content 99\n", "recorded with content version 99, this content is version 2")]
    // A few bytes that once ran for hours, filled the memory or crashed the replay's first frame.
    [InlineData("1 delta 0.016666668 150\n", "1 delta 0.016666668 2147483647\n", "count 2147483647 runs past frame 864000, the most a recording may hold")]
    [InlineData("hash-every 0.5\n", "hash-every 1e-30\n", "at least one frame")]
    [InlineData("setting scene Scenes/Main\n", "setting scene Level/Level1\n", "its scene Level/Level1 holds the game's LevelCs (on 'Level1') but no GameManager")]
    [InlineData("setting scene Scenes/Main\n", "setting scene Scenes/Main\nsetting speed fast\n", "unknown setting 'speed'; a recording sets only its scene and level")]
    public void Replay_OfACutOrForeignRecording_IsOneLineAndExit2(string find, string replace, string problem)
    {
        RecordSession();
        var text = File.ReadAllText(recording).ReplaceLineEndings("\n");
        // Replace does nothing when the text is absent, and the case would then replay an
        // undamaged recording.
        Assert.Contains(find, text);
        File.WriteAllText(recording, text.Replace(find, replace));

        // The time bound turns a replay that runs on and on into a failure instead of a hung test
        // run.
        var (code, output, errors) = TimeBound.Run(() => Run("--replay", recording, "--headless"), 60, "the replay");
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.StartsWith($"blast-arena: replay '{recording}'", errors);
        Assert.Contains(problem, errors);
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
    }
}
