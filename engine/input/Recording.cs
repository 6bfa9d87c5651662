using System.Globalization;
using System.Text;
using BlastArena.Engine.Services;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Input;

/// <summary>
/// A recorded session: everything a replay needs to play it again (the random seed, the host's
/// settings such as the scene, the store values at start, and the <see cref="InputScript"/> with
/// each frame's input, delta and screen size), and the state hashes the recorded run passed
/// (<see cref="StateChecks"/>), with their values, so a replay that departs can say what differed.
/// Saved as text; the last line, <c>end FRAMES</c>, tells a complete file from a cut one.
/// </summary>
public sealed class Recording
{
    /// <summary>Version of the file layout; a file of another version is refused.</summary>
    public const int FormatVersion = 2;

    const string Header = "# blast-arena recording";
    readonly List<KeyValuePair<string, string>> settings = [];
    readonly List<KeyValuePair<string, int>> storeAtStart = [];
    readonly List<StateCheck> checks = [];

    /// <summary>The version of the content the session was recorded with.</summary>
    public int ContentVersion { get; private set; }
    /// <summary>Seed of the random source.</summary>
    public int Seed { get; private set; }
    /// <summary>The instruction-set class of the machine that recorded it (<see cref="Worlds.InstructionSet.Class"/>).</summary>
    public string InstructionSet { get; private set; } = Worlds.InstructionSet.Class;
    /// <summary>Real seconds between two state checks.</summary>
    public float HashEvery { get; private set; }
    /// <summary>Input, deltas and screen sizes per frame.</summary>
    public InputScript Input { get; private set; } = new();
    /// <summary>The host's settings, by name, in the order they were given.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Settings => settings;
    /// <summary>Every store value when the recording started, keys in ordinal order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> StoreAtStart => storeAtStart;
    /// <summary>The state checks of the recorded run, in frame order.</summary>
    public IReadOnlyList<StateCheck> Checks => checks;
    /// <summary>The file it was loaded from (empty for one being recorded).</summary>
    public string Source { get; private set; } = "";
    /// <summary>Number of frames recorded.</summary>
    public long Frames => Input.LastFrame;

    /// <summary>The setting <paramref name="name"/>, or null.</summary>
    public string? Setting(string name)
    {
        foreach (var (key, value) in settings) if (key == name) return value;
        return null;
    }

    /// <summary>
    /// Starts recording <paramref name="world"/> from its next frame: its content version, the store
    /// as it is now, the input the world applies, its deltas and screen sizes, and a state check every
    /// <c>world.Checks.Every</c> real seconds. Start before the scene is loaded, with the seed the
    /// world was made with.
    /// </summary>
    public static Recording Start(World world, int seed, IEnumerable<KeyValuePair<string, string>> settings)
    {
        var recording = new Recording { Seed = seed, ContentVersion = Assets.ContentVersion.Of(world.content), HashEvery = world.Checks.Every };
        recording.settings.AddRange(settings);
        world.store.CopySorted(recording.storeAtStart);
        recording.Input = InputScript.Record(world);
        world.Checks.RecordInto(recording);
        return recording;
    }

    /// <summary>
    /// Replays into <paramref name="world"/>, which must not have stepped yet and should have been
    /// made with <see cref="Seed"/> and no data folder: sets the recorded store values, plays the
    /// input, takes checks every <see cref="HashEvery"/> seconds and compares the recorded ones
    /// (<see cref="StateChecks.Departure"/>). Load the scene after this call. Content of another
    /// version than the recording's is a <see cref="RecordingException"/>.
    /// </summary>
    public void PlayOn(World world)
    {
        if (world.time.Frame != 0) throw new InvalidOperationException($"A recording replays from the first frame; this world has stepped {world.time.Frame} frames.");
        int content = Assets.ContentVersion.Of(world.content);
        if (content != ContentVersion)
            throw new RecordingException($"replay '{Source}': recorded with content version {ContentVersion}, this content is version {content}");
        foreach (var (key, value) in storeAtStart) world.store.Set(key, value);
        Input.PlayOn(world);
        world.Checks.Every = HashEvery;
        world.Checks.CompareWith(this);
    }

    internal void Add(StateCheck check) => checks.Add(check);

    /// <summary>True when more frames were recorded than a recording may hold: it is saved cut at <see cref="InputScript.MaxFrames"/>, and replays that far.</summary>
    public bool IsCut => Frames > InputScript.MaxFrames;

    /// <summary>Writes the recording to <paramref name="path"/>, replacing it whole (<see cref="AtomicFile"/>); past <see cref="InputScript.MaxFrames"/> it is cut there (<see cref="IsCut"/>), so that it loads.</summary>
    public void Save(string path) => AtomicFile.WriteText(path, Write);

    void Write(TextWriter writer)
    {
        long end = Math.Min(Frames, InputScript.MaxFrames);
        var c = CultureInfo.InvariantCulture;
        writer.WriteLine(Header);
        writer.WriteLine(string.Create(c, $"format {FormatVersion}"));
        writer.WriteLine(string.Create(c, $"content {ContentVersion}"));
        writer.WriteLine(string.Create(c, $"seed {Seed}"));
        writer.WriteLine($"isa {Token(InstructionSet)}");
        writer.WriteLine(string.Create(c, $"hash-every {HashEvery:R}"));
        foreach (var (key, value) in settings) writer.WriteLine($"setting {Token(key)} {Token(value)}");
        foreach (var (key, value) in storeAtStart) writer.WriteLine(string.Create(c, $"store {Token(key)} {value}"));
        Input.Write(writer, end);
        foreach (var check in checks)
            if (check.Frame <= end) check.Write(writer);
        writer.WriteLine(string.Create(c, $"end {end}"));
    }

    /// <summary>Longest line a recording may have, in characters: a state line of a busy arena is a few hundred.</summary>
    public const int MaxLineLength = 16 * 1024;
    /// <summary>Most values one check may hold: a hundred times those of the busiest arena.</summary>
    public const int MaxValuesPerCheck = 1_000_000;

    /// <summary>
    /// Reads a recording saved by <see cref="Save"/>. A file that is not a regular file, is cut short, of another
    /// format version, breaks a limit (<see cref="MaxLineLength"/>, <see cref="InputScript.MaxFrames"/>,
    /// <see cref="InputScript.MaxEventsPerFrame"/>) or has a malformed, unknown or repeated line is a
    /// <see cref="RecordingException"/> naming the file and what is wrong.
    /// </summary>
    public static Recording Load(string path)
    {
        if (FileKind.NotRegular(path) is { } kind) throw new RecordingException($"replay '{path}': is {kind}, not a regular file");
        var recording = new Recording { Source = path };
        var c = CultureInfo.InvariantCulture;
        bool formatSeen = false, ended = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var settingNames = new HashSet<string>(StringComparer.Ordinal);
        StateCheck? check = null;
        int n = 0;
        bool cutInLine = false;
        try
        {
            using var reader = new StreamReader(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
            // Every line is saved with its line break: a last line without one is where the file was cut.
            while (ReadLine(reader, path, n, out bool broken) is { } raw)
            {
                cutInLine = !broken;
                var line = raw.Trim();
                n++;
                if (line.Length == 0 || line[0] == '#') continue;
                if (ended) throw Bad(path, n - 1, "nothing may follow the end line", line);
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (!formatSeen)
                {
                    if (parts[0] != "format" || parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, c, out int format))
                        throw new RecordingException($"replay '{path}': not a recording (its first line is not 'format N')");
                    if (format != FormatVersion)
                        throw new RecordingException($"replay '{path}': format version {format}, this build reads version {FormatVersion}");
                    formatSeen = true;
                    continue;
                }
                string? problem = parts[0] is "content" or "seed" or "hash-every" or "isa" && !seen.Add(parts[0]) ? $"a second '{parts[0]}' line; a recording has one" : null;
                if (problem == null)
                    switch (parts[0])
                    {
                        case "content": problem = Int(parts, c, out int content); recording.ContentVersion = content; break;
                        case "seed": problem = Int(parts, c, out int seed); recording.Seed = seed; break;
                        case "isa":
                            if (parts.Length == 2 && Untoken(parts[1]) is { Length: > 0 } isa) recording.InstructionSet = isa;
                            else problem = "expected 'isa CLASS'";
                            break;
                        case "hash-every":
                            if (parts.Length == 2 && float.TryParse(parts[1], NumberStyles.Float, c, out float every) && every >= StateChecks.MinEvery && float.IsFinite(every)) recording.HashEvery = every;
                            else problem = $"expected 'hash-every SECONDS' with a finite number of at least one frame ({StateChecks.MinEvery:R} s)";
                            break;
                        case "setting":
                            if (parts.Length != 3 || Untoken(parts[1]) is not { } name || Untoken(parts[2]) is not { } value) problem = "expected 'setting NAME VALUE'";
                            else if (!settingNames.Add(name)) problem = $"a second setting '{name}'";
                            else recording.settings.Add(new(name, value));
                            break;
                        case "store":
                            if (parts.Length == 3 && Untoken(parts[1]) is { } key && int.TryParse(parts[2], NumberStyles.AllowLeadingSign, c, out int stored)) recording.storeAtStart.Add(new(key, stored));
                            else problem = "expected 'store KEY INTEGER'";
                            break;
                        case "check":
                            // A replay compares the checks in turn as their frames come: one out of order would end the comparing unnoticed.
                            if (!StateCheck.TryStart(parts, c, out check, out problem)) break;
                            if (recording.checks.Count > 0 && check!.Frame <= recording.checks[^1].Frame)
                                problem = $"checks must come in frame order, and frame {check.Frame} is not after {recording.checks[^1].Frame}";
                            else recording.checks.Add(check!);
                            break;
                        case "state":
                            problem = check == null ? "a state line must follow a check line" : check.TryRead(parts, c);
                            break;
                        case "end":
                            if (parts.Length != 2 || !long.TryParse(parts[1], NumberStyles.Integer, c, out long frames)) problem = "expected 'end FRAMES'";
                            else if (frames != recording.Frames) problem = $"the end line counts {frames} frames, the file has {recording.Frames}";
                            else ended = true;
                            break;
                        default:
                            if (!recording.Input.TryRead(line, out string inputProblem)) problem = inputProblem;
                            break;
                    }
                if (problem != null) throw cutInLine && reader.Peek() < 0 ? CutShort(path, $"in line {n}, part way through it") : Bad(path, n - 1, problem, line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"replay '{path}': cannot be read: {e.Message}");
        }
        catch (DecoderFallbackException)
        {
            throw new RecordingException($"replay '{path}': line {n + 1} is not UTF-8 text (the file is damaged)");
        }
        if (!formatSeen) throw new RecordingException($"replay '{path}': empty, not a recording");
        if (!ended) throw CutShort(path, cutInLine ? $"in line {n}, part way through it" : $"after line {n} (no end line)");
        // Without these a replay would run on version 0 or seed 0 and depart for no reason it could name.
        foreach (var needed in (string[])["content", "seed", "hash-every", "isa"])
            if (!seen.Contains(needed)) throw new RecordingException($"replay '{path}': has no '{needed}' line");
        if (recording.Input.FinishLoad() is { } limit) throw new RecordingException($"replay '{path}': {limit}");
        if (recording.Input.LastEventFrame > recording.Frames)
            throw new RecordingException($"replay '{path}': an event at frame {recording.Input.LastEventFrame} lies beyond the {recording.Frames} frames recorded");
        if (recording.checks.Count > 0 && recording.checks[^1].Frame > recording.Frames)
            throw new RecordingException($"replay '{path}': a check at frame {recording.checks[^1].Frame} lies beyond the {recording.Frames} frames recorded");
        foreach (var recorded in recording.checks)
            if (recorded.Hash != recorded.Values.Hash)
                throw new RecordingException($"replay '{path}': the check at frame {recorded.Frame} does not match its own values (the file was edited or damaged)");
        return recording;
    }

    // One line without its break, or null at the end; broken tells whether a line break ended it. A line longer
    // than MaxLineLength is refused before it is held whole: one line of a gigabyte would otherwise fill the memory.
    static string? ReadLine(StreamReader reader, string path, int index, out bool broken)
    {
        var line = new StringBuilder();
        broken = false;
        int ch;
        while ((ch = reader.Read()) >= 0)
        {
            if (ch == '\n') { broken = true; return line.ToString(); }
            if (line.Length >= MaxLineLength) throw new RecordingException($"replay '{path}', line {index + 1}: longer than {MaxLineLength} characters, the most a recording's line may have");
            line.Append((char)ch);
        }
        return line.Length > 0 ? line.ToString() : null;
    }

    static string? Int(string[] parts, CultureInfo c, out int value)
    {
        value = 0;
        return parts.Length == 2 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, c, out value) ? null : $"expected '{parts[0]} INTEGER'";
    }

    static RecordingException CutShort(string path, string where) =>
        new($"replay '{path}': cut short {where}: the recording was not finished or the file is truncated");

    static RecordingException Bad(string path, int index, string problem, string line) =>
        new($"replay '{path}', line {index + 1}: {problem} (line: \"{Shown(line)}\")");

    /// <summary>At most 80 characters of <paramref name="text"/>, for a message: a damaged line may be thousands long.</summary>
    public static string Shown(string text) => text.Length <= 80 ? text : string.Concat(text.AsSpan(0, 77), "...");

    /// <summary>Text as one token: "%", "=", spaces and control characters as %XX, and "-" for the empty text.</summary>
    internal static string Token(string text)
    {
        if (text.Length == 0) return "-";
        if (text == "-") return "%2D";
        var token = new StringBuilder(text.Length);
        foreach (char ch in text)
        {
            if (ch is '%' or '=' || char.IsWhiteSpace(ch) || char.IsControl(ch))
                foreach (byte b in Encoding.UTF8.GetBytes(ch.ToString())) token.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            else token.Append(ch);
        }
        return token.ToString();
    }

    /// <summary>The text of a <see cref="Token"/>; null for one that no token writes (a stray "%", escapes that are not UTF-8).</summary>
    internal static string? Untoken(string token)
    {
        if (token == "-") return "";
        var text = new StringBuilder(token.Length);
        var escaped = new List<byte>();
        for (int i = 0; i <= token.Length; i++)
        {
            if (i < token.Length && token[i] == '%')
            {
                if (i + 2 >= token.Length || !byte.TryParse(token.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b)) return null;
                escaped.Add(b);
                i += 2;
                continue;
            }
            if (escaped.Count > 0)
            {
                try { text.Append(strictUtf8.GetString([.. escaped])); }
                catch (DecoderFallbackException) { return null; }
                escaped.Clear();
            }
            if (i == token.Length) break;
            char ch = token[i];
            if (ch == '=' || char.IsWhiteSpace(ch) || char.IsControl(ch)) return null;
            text.Append(ch);
        }
        return text.ToString();
    }

    static readonly UTF8Encoding strictUtf8 = new(false, throwOnInvalidBytes: true);
}

/// <summary>A recording file that cannot be replayed: cut short, of another version, or malformed.</summary>
public sealed class RecordingException(string message) : Exception(message);
