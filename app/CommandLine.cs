/*
 * Turns the argument list into either an AppOptions or a single error line, stopping at the first
 * mistake. Parse looks for help, takes an optional command word from the front, then walks the
 * remaining arguments with an index that the value readers (Text, Integer, Profile, Seconds, Size)
 * advance by ref. Options are applied one at a time by copying the record, in whatever order they
 * were typed. Rules about the plain words and about combinations of options therefore wait until
 * the loop has ended, where NewRecord, LevelReport or Run applies them for the chosen command.
 * Nothing is kept between calls.
 */
using System.Globalization;
using BlastArena.Engine;

namespace BlastArena.App;

/// <summary>Either the parsed options or one line saying which argument is wrong and why.</summary>
public sealed record ParseResult(AppOptions? Options, string? Error);

/// <summary>Parses the arguments of <c>blast-arena</c>.</summary>
public static class CommandLine
{
    /// <summary>The usage text, ending with a newline.</summary>
    public const string Usage = """
        usage:
          blast-arena [OPTIONS]                              play in the window
          blast-arena --headless --frames N [OPTIONS]        step N frames of 1/60 s without a window
          blast-arena --replay FILE [--headless] [OPTIONS]   play a recorded session again
          blast-arena --autoplay [PROFILE] [--headless] [OPTIONS]
                                                             watch the autoplayer play (headless: one level)
          blast-arena check [--content DIR]                  load every content file and report every error
          blast-arena new-record <Type> <path> [--content DIR]
                                                             write a record of <Type> with default values
          blast-arena level-report N [--image FILE] [--content DIR]
                                                             play level N headless as each autoplayer profile over 10 seeds:
                                                             wins, seconds, hit points left, throws and hits, stuck enemies,
                                                             escapes; --image writes a top view with where combatants died
          blast-arena --help                                 this text
        options:
          --level N          play from level N this run (from 1): the stored level is kept, wins still add coins
          --data-dir DIR     folder of store.json (default: $XDG_DATA_HOME/blast-arena or ~/.local/share/blast-arena)
          --seed N           seed of the random numbers
          --scene PATH       scene to load (default: Scenes/Main)
          --content DIR      content folder (default: content beside the executable)
          --frames N         stop after N frames
          --screenshot FILE  write a PNG after the last frame (needs --frames, not --headless)
          --hand             show a finger where the screen is touched
          --marks            debug marks on, with the edges of a 9:16 frame
          --record FILE      record the session to FILE (seed, start values, input and state hashes)
          --replay FILE      replay a recorded session (its scene, seed and level); reports where it departs
          --hash-every S     print the state hash every S seconds, at least one frame (1/60 s); recorded at that interval
          --autoplay [PROFILE]
                             the autoplayer plays through the pointer (headless: until the level's result);
                             PROFILE is expert (the default: quick, sharp, dodges everything) or novice
                             (reacts late, drags at a person's speed, misses more, dodges less: a new player)
          --fps              show the frame rate, uncapped (play is otherwise paced to the display, or 60 fps)
          --fps-report       print frame times at exit
          --fixed-step       step 1/60 s every frame, so frame N shows the same moment in any build
          --window WxH       open the window at W × H pixels this run (play otherwise reopens it as it was left)
          --no-shadows       no contact shadows under combatants, bombs and items
          --no-shake         no camera shake on explosions
          --no-flash         no hit flash on combatants that take damage
          --watch            reload the content when a file of it is saved and restart the level in play
                             (level and store kept); content errors are shown in the window until fixed

        """;

    /// <summary>Parses <paramref name="args"/>; never throws.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        // Help wins over any mistake elsewhere on the line.
        for (int h = 0; h < args.Count; h++)
            if (args[h] is "--help" or "-h") return Ok(new AppOptions { Command = AppCommand.Help });

        // A command word counts only as the first argument, and i = 1 then skips it. In "--fps
        // check" the word lands in positional instead, and Run refuses it as an unknown command.
        var command = AppCommand.Play;
        int i = 0;
        if (args.Count > 0 && args[0] == "check") { command = AppCommand.Check; i = 1; }
        else if (args.Count > 0 && args[0] == "new-record") { command = AppCommand.NewRecord; i = 1; }
        else if (args.Count > 0 && args[0] == "level-report") { command = AppCommand.LevelReport; i = 1; }

        var options = new AppOptions();
        var positional = new List<string>();
        // Holds the options met so far, so that a repeated one is an error rather than the last
        // value silently winning.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Kept outside the options until Run, which needs it for its combination rules and then
        // turns it into the Headless or Play command. The other commands refuse --headless inside
        // the loop.
        bool headless = false;
        for (; i < args.Count; i++)
        {
            string arg = args[i];
            // A leading dash makes an argument an option, so a lone "-" is one too and fails as
            // unknown. Option values such as the -5 of "--seed -5" don't reach this test, because
            // the reader of the option before them has already consumed them.
            if (!arg.StartsWith('-'))
            {
                positional.Add(arg);
                continue;
            }
            if (!IsKnown(arg)) return Fail($"unknown option {arg}");
            // The pattern "is Check or NewRecord" binds tighter than &&, so both of these commands
            // accept only --content, while level-report also accepts --image. args[0] is sure to
            // be the command word here, since command differs from Play only when that word
            // matched.
            if (command is AppCommand.Check or AppCommand.NewRecord && arg != "--content"
                || command == AppCommand.LevelReport && arg is not ("--content" or "--image"))
                return Fail($"{arg}: not an option of {args[0]}");
            // IsKnown accepts --image whatever the command; check and new-record have refused it
            // just above, which leaves only the play command to refuse it here.
            if (arg == "--image" && command != AppCommand.LevelReport) return Fail("--image: an option of level-report");
            if (!seen.Add(arg)) return Fail($"{arg}: given more than once");

            string? error = null;
            // The cases must match the names in IsKnown: a name listed only there would be
            // accepted and do nothing, and a case missing there could not be reached. Plain flags
            // leave error null; the value readers set it.
            switch (arg)
            {
                case "--headless": headless = true; break;
                case "--hand": options = options with { Hand = true }; break;
                case "--marks": options = options with { Marks = true }; break;
                case "--fps": options = options with { Fps = true }; break;
                case "--fps-report": options = options with { FpsReport = true }; break;
                case "--autoplay": options = options with { Autoplay = Profile(args, ref i, out error) }; break;
                case "--fixed-step": options = options with { FixedStep = true }; break;
                case "--watch": options = options with { Watch = true }; break;
                // Touches starts as All and each --no- option clears its own flag, so these
                // options combine in any order.
                case "--no-shadows": options = options with { Touches = options.Touches & ~Touches.ContactShadows }; break;
                case "--no-shake": options = options with { Touches = options.Touches & ~Touches.CameraShake }; break;
                case "--no-flash": options = options with { Touches = options.Touches & ~Touches.HitFlash }; break;
                // The third argument is the lowest value allowed: 0 frames passes, level 0 does
                // not, and int.MinValue lets a seed be any int, negative ones included.
                case "--frames": options = options with { Frames = Integer(args, ref i, 0, out error) }; break;
                case "--level": options = options with { Level = Integer(args, ref i, 1, out error) }; break;
                case "--seed": options = options with { Seed = Integer(args, ref i, int.MinValue, out error) }; break;
                case "--data-dir": options = options with { DataDir = Text(args, ref i, out error) }; break;
                // Scene is not nullable, so the default fills in when Text fails; the error set by
                // Text still ends the parse below.
                case "--scene": options = options with { Scene = Text(args, ref i, out error) ?? AppOptions.DefaultScene }; break;
                case "--content": options = options with { ContentRoot = Text(args, ref i, out error) }; break;
                case "--screenshot": options = options with { Screenshot = Text(args, ref i, out error) }; break;
                case "--record": options = options with { Record = Text(args, ref i, out error) }; break;
                case "--replay": options = options with { Replay = Text(args, ref i, out error) }; break;
                case "--hash-every": options = options with { HashEvery = Seconds(args, ref i, out error) }; break;
                case "--image": options = options with { Image = Text(args, ref i, out error) }; break;
                case "--window": options = options with { Window = Size(args, ref i, out error) }; break;
            }
            // After a failed read, options may hold null or an out-of-range number, so this return
            // must come before anything uses them.
            if (error != null) return Fail(error);
        }

        return command switch
        {
            AppCommand.Check => positional.Count > 0 ? Fail($"check: unexpected argument '{positional[0]}'") : Ok(options with { Command = command }),
            AppCommand.NewRecord => NewRecord(options, positional),
            AppCommand.LevelReport => LevelReport(options, positional),
            _ => Run(options, positional, headless),
        };
    }

    /// <summary>
    /// Needs exactly two words, the type first and the path second. Whether the type exists or the
    /// path can be written is not examined here.
    /// </summary>
    static ParseResult NewRecord(AppOptions options, List<string> positional)
    {
        if (positional.Count < 2) return Fail("new-record: needs <Type> and <path>");
        if (positional.Count > 2) return Fail($"new-record: unexpected argument '{positional[2]}'");
        return Ok(options with { Command = AppCommand.NewRecord, RecordType = positional[0], RecordPath = positional[1] });
    }

    static ParseResult LevelReport(AppOptions options, List<string> positional)
    {
        if (positional.Count == 0) return Fail("level-report: needs the level number N");
        if (positional.Count > 1) return Fail($"level-report: unexpected argument '{positional[1]}'");
        // NumberStyles.None allows digits only, so "+3" and " 3" are refused, as is a number too
        // large for an int. "0" parses and is caught by the level < 1 test.
        if (!int.TryParse(positional[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
            return Fail($"level-report: '{positional[0]}' is not a level number (1 or more)");
        return Ok(options with { Command = AppCommand.LevelReport, ReportLevel = level });
    }

    /// <summary>
    /// The order of these checks decides which message is shown when several rules are broken,
    /// since the first failure returns.
    /// </summary>
    static ParseResult Run(AppOptions options, List<string> positional, bool headless)
    {
        if (positional.Count > 0) return Fail($"unknown command '{positional[0]}'");
        // Without a window to close, the run needs something that ends it: a frame count, the
        // length of a recording, or the result of an autoplayed level.
        if (headless && options.Frames == null && options.Replay == null && options.Autoplay == null) return Fail("--headless: needs --frames N (or --replay FILE, or --autoplay)");
        if (options.Autoplay != null && options.Replay != null) return Fail("--autoplay: a replay plays its recorded input");
        if (options.Screenshot != null && options.Frames == null) return Fail("--screenshot: needs --frames N");
        if (options.Screenshot != null && headless) return Fail("--screenshot: needs the window; drop --headless");
        if (options.Window != null && headless) return Fail("--window: needs the window; drop --headless");
        if (options.Replay != null && ReplaySets(options) is { } fixedByReplay) return Fail($"{fixedByReplay}: a replay plays the one it recorded");
        if (options.Watch && WatchRefuses(options, headless) is { } refused) return Fail($"--watch: {refused}");
        return Ok(options with { Command = headless ? AppCommand.Headless : AppCommand.Play });
    }

    /// <summary>
    /// Names the first given option that would compete with the recording, or null when there is
    /// none. Scene is never null, so it counts as given only when it differs from the default.
    /// </summary>
    static string? ReplaySets(AppOptions options) =>
        options.Seed != null ? "--seed" : options.Level != null ? "--level" : options.Scene != AppOptions.DefaultScene ? "--scene" : options.Window != null ? "--window" : null;

    // A recording replays only with the content it was made with, and headless nobody sees what a reload shows.
    static string? WatchRefuses(AppOptions options, bool headless) =>
        headless ? "needs the window; drop --headless" : options.Replay != null ? "a replay plays the content it was recorded with"
        : options.Record != null ? "a recording replays only with the content it was made with; drop --record" : null;

    /// <summary>
    /// Matching is exact and case-sensitive, and a value must be a separate argument: "--frames=10"
    /// is unknown, "--frames 10" is not. The help options are absent because Parse has returned
    /// before this is called.
    /// </summary>
    static bool IsKnown(string option) => option is "--headless" or "--hand" or "--marks" or "--fps" or "--fps-report" or "--autoplay"
        or "--frames" or "--level" or "--seed" or "--data-dir" or "--scene" or "--content" or "--screenshot" or "--record" or "--replay"
        or "--hash-every" or "--fixed-step" or "--no-shadows" or "--no-shake" or "--no-flash" or "--image"
        or "--watch" or "--window";

    /// <summary>The value after option <c>args[i]</c>; advances <paramref name="i"/> past it.</summary>
    static string? Text(IReadOnlyList<string> args, ref int i, out string? error)
    {
        string option = args[i];
        error = null;
        // Only a double dash marks the next argument as another option, so "--data-dir --fps"
        // reports a missing value while "--seed -5" reads -5.
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{option}: missing value";
            return null;
        }
        // Leaves i on the value, not after it; the loop's own i++ moves on. For "--seed 7 --fps",
        // i goes from 0 to 1 here and the loop continues at 2.
        return args[++i];
    }

    /// <summary>
    /// The caller must test error before using the result: after a failed parse this returns 0, and
    /// after a range error the refused number itself. A number too large for an int is reported as
    /// not an integer.
    /// </summary>
    static int? Integer(IReadOnlyList<string> args, ref int i, int min, out string? error)
    {
        // Read before Text advances i, because afterwards args[i] is the value and the messages
        // need the option's name.
        string option = args[i];
        string? text = Text(args, ref i, out error);
        if (text == null) return null;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            error = $"{option}: '{text}' is not an integer";
        else if (value < min)
            error = $"{option}: must be {min} or more, not {value}";
        return value;
    }

    /// <summary>The profile named after <c>--autoplay</c>, or the expert when none is; a play command takes no other word.</summary>
    static AutoPlayProfile? Profile(IReadOnlyList<string> args, ref int i, out string? error)
    {
        error = null;
        // The value is optional: at the end of the line, or before another dash, i stays put and
        // the expert plays. Any other word is consumed as a profile name, so a wrong one is an
        // error.
        if (i + 1 >= args.Count || args[i + 1].StartsWith('-')) return AutoPlayProfile.Expert;
        string name = args[++i];
        if (AutoPlayProfile.Named(name) is { } profile) return profile;
        error = $"--autoplay: no profile '{name}' (the profiles: {string.Join(", ", AutoPlayProfile.All.Select(p => p.Name))})";
        return null;
    }

    static float? Seconds(IReadOnlyList<string> args, ref int i, out string? error)
    {
        string option = args[i];
        string? text = Text(args, ref i, out error);
        if (text == null) return null;
        // The parse accepts "NaN" and "Infinity", and NaN would pass the value <= 0 test, hence
        // IsFinite. The invariant culture makes "0.5" read the same on every system, and "1e-1" is
        // accepted as 0.1.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value) || value <= 0f)
        {
            error = $"{option}: '{text}' is not a positive number of seconds";
            return null;
        }
        // Checks are taken at the end of a frame: a shorter interval would only ask for the same check again and again.
        if (value < StateChecks.MinEvery)
        {
            // Formatted with the invariant culture so that the interval in the message has a
            // decimal point, the form this option accepts.
            error = string.Create(CultureInfo.InvariantCulture, $"{option}: {text} s is less than one frame; the shortest interval is {StateChecks.MinEvery:0.######} s (one frame)");
            return null;
        }
        return value;
    }

    static (int, int)? Size(IReadOnlyList<string> args, ref int i, out string? error)
    {
        string option = args[i];
        string? text = Text(args, ref i, out error);
        if (text == null) return null;
        // Only a lower-case x separates the sides: "540X960" gives one part and "540x960x2" three,
        // and both fall through to the last error, as do signs, spaces and overflowing numbers.
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            // The limits are inclusive. Width and height have separate minimums but share one
            // maximum.
            if (width >= Desktop.WindowSettings.MinWidth && height >= Desktop.WindowSettings.MinHeight && width <= Desktop.WindowSettings.MaxSide && height <= Desktop.WindowSettings.MaxSide) return (width, height);
            error = $"{option}: {text} is outside {Desktop.WindowSettings.MinWidth}x{Desktop.WindowSettings.MinHeight} to {Desktop.WindowSettings.MaxSide}x{Desktop.WindowSettings.MaxSide}";
            return null;
        }
        error = $"{option}: '{text}' is not a size WxH, such as 540x960";
        return null;
    }

    /// <summary>
    /// Ok and Fail keep the rule of ParseResult that exactly one of its two values is non-null, so
    /// a caller may test either.
    /// </summary>
    static ParseResult Ok(AppOptions options) => new(options, null);
    static ParseResult Fail(string error) => new(null, error);
}
