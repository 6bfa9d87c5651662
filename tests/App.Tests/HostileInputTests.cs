/*
 * Drives Program.Run with scenes that cannot play alone, FIFOs, device links, broken content and
 * extreme numbers, then checks the exit code, the printed text and what is left on disk. Helpers
 * set up a FIFO, a store file or a copy of the content under one temporary folder, and Run
 * captures both output streams while holding the call to a time limit. The folder belongs to the
 * test instance and Dispose deletes it, so tests share no files through it. The FIFO and device
 * cases need mkfifo and /dev/null, so they run on Unix-like systems.
 */
using System.Diagnostics;

namespace BlastArena.App.Tests;

/// <summary>
/// Inputs that once crashed, hung or silently did the wrong thing, each through the app's entry point as a
/// player or a script would give it. Work that the fault made hang runs under a time bound on its own thread.
/// </summary>
public sealed class HostileInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the cases of a theory get a folder each
    /// and may reuse names such as "data" and "out.rec".
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("ba-hostile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Line endings are normalised so that the expected texts can be written with \n on any
    /// platform. The joined arguments go along with the limit of 120 to name the run.
    /// </summary>
    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = TimeBound.Run(() => Program.Run(args, output, errors), 120, string.Join(' ', args));
        return (code, output.ToString().ReplaceLineEndings("\n"), errors.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// The name may hold subfolders, which are made first because mkfifo does not create parents.
    /// Its exit code is asserted so that a FIFO that could not be made fails here, not later as a
    /// missing file. Opening a FIFO to read blocks until a writer opens the other end, which is how
    /// such a path can hang a program.
    /// </summary>
    string Fifo(string name)
    {
        string path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }

    /// <summary>
    /// The doubled braces are literal ones: level 5 and coins 100 give { "Level": 5, "Coin": 100 }.
    /// The folder returned is the one to pass as --data-dir.
    /// </summary>
    string DataWithStore(int level, int coins)
    {
        string data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "store.json"), $"{{ \"Level\": {level}, \"Coin\": {coins} }}");
        return data;
    }

    /// <summary>
    /// Reads the file afresh at each call, so it sees what the run left. GetProperty throws when
    /// the key is absent, so a store that lost it fails the test.
    /// </summary>
    static int Stored(string data, string key) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json"))).RootElement.GetProperty(key).GetInt32();

    [Theory]
    [InlineData("Level/Level1", "holds the game's LevelCs (on 'Level1') but no GameManager")]
    [InlineData("Templates/Player", "holds the game's PlayerController (on 'Player') but no GameManager")]
    [InlineData("Data/Level1", "holds a LevelData, not a scene")]
    [InlineData("Scenes/Nowhere", "no such content file")]
    public void Scene_ThatCannotPlayAlone_IsRefusedInOneLineWithExit2(string scene, string problem)
    {
        var (code, output, errors) = Run("--headless", "--frames", "10", "--scene", scene, "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal((2, ""), (code, output));
        Assert.StartsWith($"blast-arena: --scene {scene}: {problem}", errors);
        // The closing newline is trimmed first; otherwise the split would give a second, empty
        // piece and a one-line message would count as two.
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// One frame is 1/60 s, about 0.016667 s, so 0.01 s is just 0.6 of a frame and 1e-30 s is
    /// practically nothing. The message repeats the value as it was typed.
    /// </summary>
    [Theory]
    [InlineData("1e-30")]
    [InlineData("0.01")]
    public void HashEvery_BelowOneFrame_IsRefused(string seconds)
    {
        var (code, _, errors) = Run("--headless", "--frames", "60", "--hash-every", seconds, "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal(2, code);
        Assert.StartsWith($"blast-arena: --hash-every: {seconds} s is less than one frame; the shortest interval is 0.016667 s (one frame)\n", errors);
    }

    /// <summary>
    /// Records a real autoplay session, moves its first press far off the screen in the text of the
    /// recording, and replays that.
    /// </summary>
    [Fact]
    public void Replay_OfAPointerFarOffTheScreen_PlaysOnWithThePointerAtTheEdge()
    {
        string recording = Path.Combine(folder, "far.rec");
        var (code, _, errors) = Run("--headless", "--autoplay", "--level", "1", "--seed", "3", "--frames", "240", "--record", recording, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, errors);
        var lines = File.ReadAllLines(recording);
        // FindIndex gives -1 when nothing matches and the next line would then throw, so the
        // recorded 240 frames must contain a press.
        int down = Array.FindIndex(lines, l => l.Contains(" down 0 "));
        var parts = lines[down].Split(' ');
        // Keeps the first three fields and puts new coordinates after them. Both numbers fit in a
        // float, whose limit is about 3.4e38, but their squares do not: 1e25 squared is 1e50,
        // which becomes infinity in float maths.
        lines[down] = string.Join(' ', parts[0], parts[1], parts[2], "1e25", "-3e30");
        File.WriteAllLines(recording, lines);

        (code, _, errors) = Run("--replay", recording, "--headless");
        // It plays to its end and says where the changed press made it depart: no stack trace, no ray that is not finite.
        Assert.Equal(1, code);
        Assert.StartsWith($"blast-arena: replay '{recording}' departs from its recording at ", errors);
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void Store_ThatIsAFifo_IsLeftAloneAndTheGameRunsFromDefaults()
    {
        // Fifo also makes the data folder, so the parent of its path serves as --data-dir.
        string fifo = Fifo("data/store.json");
        var (code, _, errors) = Run("--headless", "--frames", "30", "--data-dir", Path.GetDirectoryName(fifo)!);
        Assert.True(code == 0, errors);
        Assert.Equal("a FIFO", BlastArena.Engine.Services.FileKind.NotRegular(fifo));
        // The FIFO must be the sole entry: a temporary file left behind would show up here, and
        // the check above rules out a regular store put in its place.
        Assert.Equal([fifo], Directory.GetFileSystemEntries(Path.GetDirectoryName(fifo)!));
    }

    [Fact]
    public void Replay_OfAFifo_IsRefusedInOneLine()
    {
        string fifo = Fifo("session.rec");
        var (code, _, errors) = Run("--replay", fifo, "--headless");
        Assert.Equal(2, code);
        Assert.Equal($"blast-arena: replay '{fifo}': is a FIFO, not a regular file\n", errors);
    }

    [Fact]
    public void ContentFile_ThatIsAFifo_IsAContentErrorOfThatFile()
    {
        string content = CopyOfContent();
        // The regular file has to go first, since mkfifo fails on a path that exists. The relative
        // name below lands in the copy because CopyOfContent puts it in "content" under the same
        // folder.
        File.Delete(Path.Combine(content, "Data", "Level1.json"));
        Fifo("content/Data/Level1.json");

        var (code, output, _) = Run("check", "--content", content);
        Assert.Equal(1, code);
        Assert.Contains($"Data/Level1.json: {Path.Combine(content, "Data", "Level1.json")} is a FIFO, not a regular file\n", output);
    }

    /// <summary>
    /// The broken file is well-formed JSON with a word for the version, so the error comes from the
    /// value and not from parsing. Playing and checking must both end with exit code 1 on the same
    /// content.
    /// </summary>
    [Fact]
    public void Play_WithABrokenContentVersion_StopsAsCheckDoes()
    {
        string content = CopyOfContent();
        File.WriteAllText(Path.Combine(content, "Data", "ContentVersion.json"), "{ \"type\": \"ContentVersion\", \"version\": \"two\" }");
        var (code, _, errors) = Run("--headless", "--frames", "10", "--content", content, "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal(1, code);
        Assert.StartsWith("blast-arena: stopped by 1 content error", errors);
        Assert.Equal(1, Run("check", "--content", content).code);
    }

    /// <summary>
    /// Copies the content that lies beside the test assembly, so a test can damage it freely.
    /// File.Copy does not overwrite, so a second call in one test would throw.
    /// </summary>
    string CopyOfContent()
    {
        string content = Path.Combine(folder, "content");
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return content;
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    public void Record_OverSomethingThatIsNotARegularFile_IsRefusedAndLeavesItAsItWas(string kind)
    {
        string path = Path.Combine(folder, "out.rec");
        // The FIFO is put at the same path as the link would be, so the rest of the test serves
        // both kinds.
        if (kind == "fifo") Fifo("out.rec");
        else File.CreateSymbolicLink(path, "/dev/null");

        var (code, _, errors) = Run("--headless", "--frames", "5", "--record", path, "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal(1, code);
        Assert.StartsWith($"blast-arena: --record: cannot write '{path}': '{path}' is {(kind == "fifo" ? "a FIFO" : "a character device")}; only a new file or a regular one is written there", errors);
        // Looks again after the run. A new file renamed over the path would have replaced the FIFO
        // or the link, and NotRegular would no longer give this answer.
        Assert.Equal(kind == "fifo" ? "a FIFO" : "a character device", BlastArena.Engine.Services.FileKind.NotRegular(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The store starts at level 5 with 100 coins. Winning level 1 through --level adds 80 coins,
    /// which makes 180, and must not pull the stored level back from 5. The seed is fixed so that
    /// autoplay is given the same run each time.
    /// </summary>
    [Fact]
    public void LevelOption_WonLevel_KeepsTheStoredLevelAndAddsItsCoins()
    {
        string data = DataWithStore(level: 5, coins: 100);
        var (code, output, errors) = Run("--autoplay", "--headless", "--level", "1", "--seed", "3", "--data-dir", data);
        Assert.True(code == 0, errors);
        Assert.Contains("blast-arena: autoplay won level 1", output);
        Assert.Equal((5, 180), (Stored(data, "Level"), Stored(data, "Coin")));
    }

    /// <summary>
    /// 2147483600 is 47 below int.MaxValue. Adding the 80 coins that the test above gets for level
    /// 1 would pass the limit by 33 and wrap to a negative number in plain int arithmetic, so the
    /// total has to stop at the maximum.
    /// </summary>
    [Fact]
    public void Coins_AtTheTopOfTheRange_StayThereAfterAWin()
    {
        string data = DataWithStore(level: 1, coins: 2147483600);
        var (code, _, errors) = Run("--autoplay", "--headless", "--seed", "3", "--data-dir", data);
        Assert.True(code == 0, errors);
        Assert.Equal(int.MaxValue, Stored(data, "Coin"));
        Assert.Equal(1, Stored(data, "Level"));
    }

    /// <summary>
    /// The folder exists but is empty. The whole output is compared, so one missing start scene
    /// must give one error and no others.
    /// </summary>
    [Fact]
    public void Check_OfAFolderThatIsNotContent_IsAnError()
    {
        var (code, output, _) = Run("check", "--content", Directory.CreateDirectory(Path.Combine(folder, "empty")).FullName);
        Assert.Equal(1, code);
        Assert.Equal("Scenes/Main.json: missing; it is the scene the game starts with (a folder without it is not the game's content)\n1 error\n", output);
    }
}
