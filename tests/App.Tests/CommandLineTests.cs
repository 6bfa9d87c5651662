/*
 * Pins down what CommandLine.Parse makes of a command line, as tables of lines and expected
 * outcomes. Each row is a single string that Split cuts into arguments before parsing. Lines in
 * Valid must give exactly the listed options and no error; lines in the second table must give no
 * options and exactly the listed message. Changing a default, a rule between options or the
 * wording of a message therefore means changing the rows that show it.
 */
using BlastArena.Engine;

namespace BlastArena.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Cuts at each space and knows no quoting, so a row cannot hold a value with a space in it,
    /// and two spaces in a row would add an empty argument. The empty line is handled apart because
    /// "".Split(' ') gives one empty string, not zero arguments.
    /// </summary>
    static string[] Split(string line) => line.Length == 0 ? [] : line.Split(' ');

    /// <summary>
    /// Each row lists only the properties that differ from a new AppOptions, so the first row also
    /// says that no arguments means all defaults. The --no- options each take one flag out of
    /// Touches: without shadows and flash only CameraShake is left. A bare --autoplay means the
    /// expert profile, also when another option follows it. Headless play needs something that ends
    /// it: a frame count, where 0 is allowed, a replay or autoplay. A request for help wins over a
    /// mistake earlier in the line, as "--frames x -h" shows.
    /// </summary>
    public static TheoryData<string, AppOptions> Valid => new()
    {
        { "", new AppOptions() },
        { "--level 3 --seed -7 --data-dir /tmp/d --hand --marks --fps --fps-report",
            new AppOptions { Level = 3, Seed = -7, DataDir = "/tmp/d", Hand = true, Marks = true, Fps = true, FpsReport = true } },
        { "--frames 30 --screenshot shot.png", new AppOptions { Frames = 30, Screenshot = "shot.png" } },
        { "--frames 30 --fixed-step", new AppOptions { Frames = 30, FixedStep = true } },
        { "--window 960x540", new AppOptions { Window = (960, 540) } },
        { "--no-shadows --no-flash", new AppOptions { Touches = Touches.CameraShake } },
        { "--no-shake", new AppOptions { Touches = Touches.ContactShadows | Touches.HitFlash } },
        { "--record in.rec", new AppOptions { Record = "in.rec" } },
        { "--watch --level 7 --autoplay", new AppOptions { Watch = true, Level = 7, Autoplay = AutoPlayProfile.Expert } },
        { "--replay in.rec --record out.rec --hash-every 0.5", new AppOptions { Replay = "in.rec", Record = "out.rec", HashEvery = 0.5f } },
        { "--replay in.rec --headless", new AppOptions { Command = AppCommand.Headless, Replay = "in.rec" } },
        { "--autoplay --headless --level 4", new AppOptions { Command = AppCommand.Headless, Autoplay = AutoPlayProfile.Expert, Level = 4 } },
        { "--headless --autoplay novice --level 2", new AppOptions { Command = AppCommand.Headless, Autoplay = AutoPlayProfile.Novice, Level = 2 } },
        { "--autoplay expert", new AppOptions { Autoplay = AutoPlayProfile.Expert } },
        { "--headless --frames 120", new AppOptions { Command = AppCommand.Headless, Frames = 120 } },
        { "--frames 0 --headless", new AppOptions { Command = AppCommand.Headless, Frames = 0 } },
        { "--headless --frames 5 --seed 9 --data-dir d --level 2 --scene Scenes/Other --content c",
            new AppOptions { Command = AppCommand.Headless, Frames = 5, Seed = 9, DataDir = "d", Level = 2, Scene = "Scenes/Other", ContentRoot = "c" } },
        { "check", new AppOptions { Command = AppCommand.Check } },
        { "check --content fixtures", new AppOptions { Command = AppCommand.Check, ContentRoot = "fixtures" } },
        { "new-record LevelData Data/Level9", new AppOptions { Command = AppCommand.NewRecord, RecordType = "LevelData", RecordPath = "Data/Level9" } },
        { "new-record --content c LevelData Data/Level9",
            new AppOptions { Command = AppCommand.NewRecord, RecordType = "LevelData", RecordPath = "Data/Level9", ContentRoot = "c" } },
        { "level-report 3", new AppOptions { Command = AppCommand.LevelReport, ReportLevel = 3 } },
        { "level-report --image top.png 12 --content c", new AppOptions { Command = AppCommand.LevelReport, ReportLevel = 12, Image = "top.png", ContentRoot = "c" } },
        { "--help", new AppOptions { Command = AppCommand.Help } },
        { "--frames x -h", new AppOptions { Command = AppCommand.Help } },
        { "check --help", new AppOptions { Command = AppCommand.Help } },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Parse_ValidLine_GivesTheOptions(string line, AppOptions expected)
    {
        var result = CommandLine.Parse(Split(line));
        Assert.Null(result.Error);
        // The expected options are a separate instance, so this relies on AppOptions comparing by
        // value. It checks the whole result at once: an option that also changed a property its
        // row does not list would fail here.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// The rows cover unknown names, missing or malformed values, numbers out of range, and options
    /// that exclude or need one another. A value is first read, then checked against its range:
    /// 99999999999 does not fit an int and is "not an integer", while -1 is read and then refused
    /// as below 0. After --frames, -1 counts as a value but --headless does not, so the value is
    /// missing. Where a command expects a plain argument, as in "level-report -2", the dash makes
    /// it an unknown option. Profile names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option --frobnicate")]
    [InlineData("-x", "unknown option -x")]
    [InlineData("play", "unknown command 'play'")]
    [InlineData("--headless", "--headless: needs --frames N (or --replay FILE, or --autoplay)")]
    [InlineData("--replay a --autoplay", "--autoplay: a replay plays its recorded input")]
    [InlineData("--autoplay beginner", "--autoplay: no profile 'beginner' (the profiles: novice, expert)")]
    [InlineData("--autoplay Novice --headless", "--autoplay: no profile 'Novice' (the profiles: novice, expert)")]
    [InlineData("--headless --frames", "--frames: missing value")]
    [InlineData("--frames --headless", "--frames: missing value")]
    [InlineData("--headless --frames ten", "--frames: 'ten' is not an integer")]
    [InlineData("--headless --frames 99999999999", "--frames: '99999999999' is not an integer")]
    [InlineData("--headless --frames 1.5", "--frames: '1.5' is not an integer")]
    [InlineData("--headless --frames -1", "--frames: must be 0 or more, not -1")]
    [InlineData("--level 0", "--level: must be 1 or more, not 0")]
    [InlineData("--seed", "--seed: missing value")]
    [InlineData("--data-dir", "--data-dir: missing value")]
    [InlineData("--seed 1 --seed 2", "--seed: given more than once")]
    [InlineData("--screenshot shot.png", "--screenshot: needs --frames N")]
    [InlineData("--headless --frames 3 --screenshot shot.png", "--screenshot: needs the window; drop --headless")]
    [InlineData("--replay a --scene Scenes/Test", "--scene: a replay plays the one it recorded")]
    [InlineData("--replay a --seed 4", "--seed: a replay plays the one it recorded")]
    [InlineData("--replay a --level 2", "--level: a replay plays the one it recorded")]
    [InlineData("--window 960", "--window: '960' is not a size WxH, such as 540x960")]
    [InlineData("--window 9x-5", "--window: '9x-5' is not a size WxH, such as 540x960")]
    [InlineData("--window 100x100", "--window: 100x100 is outside 180x320 to 16384x16384")]
    [InlineData("--headless --frames 3 --window 960x540", "--window: needs the window; drop --headless")]
    [InlineData("--replay a --window 960x540", "--window: a replay plays the one it recorded")]
    [InlineData("--hash-every 0", "--hash-every: '0' is not a positive number of seconds")]
    [InlineData("--hash-every soon", "--hash-every: 'soon' is not a positive number of seconds")]
    [InlineData("--watch --headless --frames 9", "--watch: needs the window; drop --headless")]
    [InlineData("--watch --replay a", "--watch: a replay plays the content it was recorded with")]
    [InlineData("--watch --record a", "--watch: a recording replays only with the content it was made with; drop --record")]
    [InlineData("check --seed 3", "--seed: not an option of check")]
    [InlineData("check extra", "check: unexpected argument 'extra'")]
    [InlineData("new-record LevelData", "new-record: needs <Type> and <path>")]
    [InlineData("new-record A b c", "new-record: unexpected argument 'c'")]
    [InlineData("new-record --headless A b", "--headless: not an option of new-record")]
    [InlineData("level-report", "level-report: needs the level number N")]
    [InlineData("level-report 0", "level-report: '0' is not a level number (1 or more)")]
    [InlineData("level-report -2", "unknown option -2")]
    [InlineData("level-report three", "level-report: 'three' is not a level number (1 or more)")]
    [InlineData("level-report 2 3", "level-report: unexpected argument '3'")]
    [InlineData("level-report 2 --seed 4", "--seed: not an option of level-report")]
    [InlineData("level-report 2 --image", "--image: missing value")]
    [InlineData("--image top.png", "--image: an option of level-report")]
    public void Parse_BadLine_GivesOneLineNamingTheOption(string line, string error)
    {
        var result = CommandLine.Parse(Split(line));
        // A refused line yields no partly filled options, so a caller has either Options or Error
        // to act on, the reverse of the valid case.
        Assert.Null(result.Options);
        // The whole text is compared, not a part of it, so each row also fixes which option the
        // message begins with when two of them conflict.
        Assert.Equal(error, result.Error);
    }

    /// <summary>
    /// Passes the array directly to make the empty argument visible. An empty string after an
    /// option that needs a value is reported just like a line that ends at the option.
    /// </summary>
    [Fact]
    public void Parse_EmptyValue_IsMissing()
    {
        Assert.Equal("--scene: missing value", CommandLine.Parse(["--scene", ""]).Error);
    }
}
