using System.Globalization;
using System.Text;

namespace BlastArena.Engine;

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
    public const int FormatVersion = 1;

    const string Header = "# blast-arena recording";
    readonly List<KeyValuePair<string, string>> settings = [];
    readonly List<KeyValuePair<string, int>> storeAtStart = [];
    readonly List<StateCheck> checks = [];

    /// <summary>The version of the content the session was recorded with.</summary>
    public int ContentVersion { get; private set; }
    /// <summary>Seed of the random source.</summary>
    public int Seed { get; private set; }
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
        var recording = new Recording { Seed = seed, ContentVersion = Engine.ContentVersion.Of(world.content), HashEvery = world.Checks.Every };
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
        int content = Engine.ContentVersion.Of(world.content);
        if (content != ContentVersion)
            throw new RecordingException($"replay '{Source}': recorded with content version {ContentVersion}, this content is version {content}");
        foreach (var (key, value) in storeAtStart) world.store.Set(key, value);
        Input.PlayOn(world);
        world.Checks.Every = HashEvery;
        world.Checks.CompareWith(this);
    }

    internal void Add(StateCheck check) => checks.Add(check);

    /// <summary>Writes the recording to <paramref name="path"/>, replacing it whole (<see cref="AtomicFile"/>).</summary>
    public void Save(string path) => AtomicFile.WriteText(path, Write);

    void Write(TextWriter writer)
    {
        var c = CultureInfo.InvariantCulture;
        writer.WriteLine(Header);
        writer.WriteLine(string.Create(c, $"format {FormatVersion}"));
        writer.WriteLine(string.Create(c, $"content {ContentVersion}"));
        writer.WriteLine(string.Create(c, $"seed {Seed}"));
        writer.WriteLine(string.Create(c, $"hash-every {HashEvery:R}"));
        foreach (var (key, value) in settings) writer.WriteLine($"setting {Token(key)} {Token(value)}");
        foreach (var (key, value) in storeAtStart) writer.WriteLine(string.Create(c, $"store {Token(key)} {value}"));
        Input.Write(writer);
        foreach (var check in checks) check.Write(writer);
        writer.WriteLine(string.Create(c, $"end {Frames}"));
    }

    /// <summary>
    /// Reads a recording saved by <see cref="Save"/>. A file that is cut short, of another format
    /// version, or with a malformed line is a <see cref="RecordingException"/> naming the file and what is wrong.
    /// </summary>
    public static Recording Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"replay '{path}': cannot be read: {e.Message}");
        }
        // Every line is saved with its line break: a last line without one is where the file was cut.
        bool cutInLine = text.Length > 0 && text[^1] != '\n';
        var lines = text.Split('\n');
        if (!cutInLine) lines = lines[..^1];
        var recording = new Recording { Source = path };
        var c = CultureInfo.InvariantCulture;
        bool formatSeen = false, contentSeen = false, seedSeen = false, ended = false;
        StateCheck? check = null;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (ended) throw Bad(path, n, "nothing may follow the end line", line);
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
            string? problem = null;
            switch (parts[0])
            {
                case "content": problem = Int(parts, c, out int content); recording.ContentVersion = content; contentSeen = true; break;
                case "seed": problem = Int(parts, c, out int seed); recording.Seed = seed; seedSeen = true; break;
                case "hash-every":
                    if (parts.Length == 2 && float.TryParse(parts[1], NumberStyles.Float, c, out float every) && every > 0f && float.IsFinite(every)) recording.HashEvery = every;
                    else problem = "expected 'hash-every SECONDS' with a positive number";
                    break;
                case "setting":
                    if (parts.Length == 3) recording.settings.Add(new(Untoken(parts[1]), Untoken(parts[2])));
                    else problem = "expected 'setting NAME VALUE'";
                    break;
                case "store":
                    if (parts.Length == 3 && int.TryParse(parts[2], NumberStyles.AllowLeadingSign, c, out int stored)) recording.storeAtStart.Add(new(Untoken(parts[1]), stored));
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
            if (problem != null) throw cutInLine && n == lines.Length - 1 ? CutShort(path, $"in line {n + 1}, part way through it") : Bad(path, n, problem, line);
        }
        if (!formatSeen) throw new RecordingException($"replay '{path}': empty, not a recording");
        if (!ended) throw CutShort(path, cutInLine ? $"in line {lines.Length}, part way through it" : $"after line {lines.Length} (no end line)");
        // Without these a replay would run on version 0 or seed 0 and depart for no reason it could name.
        if (!contentSeen) throw new RecordingException($"replay '{path}': has no 'content' line");
        if (!seedSeen) throw new RecordingException($"replay '{path}': has no 'seed' line");
        if (!(recording.HashEvery > 0f)) throw new RecordingException($"replay '{path}': has no 'hash-every' line");
        if (recording.checks.Count > 0 && recording.checks[^1].Frame > recording.Frames)
            throw new RecordingException($"replay '{path}': a check at frame {recording.checks[^1].Frame} lies beyond the {recording.Frames} frames recorded");
        foreach (var recorded in recording.checks)
            if (recorded.Hash != recorded.Values.Hash)
                throw new RecordingException($"replay '{path}': the check at frame {recorded.Frame} does not match its own values (the file was edited or damaged)");
        return recording;
    }

    static string? Int(string[] parts, CultureInfo c, out int value)
    {
        value = 0;
        return parts.Length == 2 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, c, out value) ? null : $"expected '{parts[0]} INTEGER'";
    }

    static RecordingException CutShort(string path, string where) =>
        new($"replay '{path}': cut short {where}: the recording was not finished or the file is truncated");

    static RecordingException Bad(string path, int index, string problem, string line) =>
        new($"replay '{path}', line {index + 1}: {problem} (line: \"{line}\")");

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

    internal static string Untoken(string token) => token == "-" ? "" : Uri.UnescapeDataString(token);
}

/// <summary>A recording file that cannot be replayed: cut short, of another version, or malformed.</summary>
public sealed class RecordingException(string message) : Exception(message);
