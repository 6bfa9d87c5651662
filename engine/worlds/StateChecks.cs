using System.Globalization;
using System.Text;
using BlastArena.Engine.Input;

namespace BlastArena.Engine.Worlds;

/// <summary>
/// A world's state checks, taken at the end of a frame: every <see cref="Every"/> real seconds the
/// state is hashed, printed and added to the recording being made; at each frame where the
/// recording being replayed has a check, the state is compared with it and the first difference
/// becomes the <see cref="Departure"/>. Nothing is taken or allocated in frames without a check.
/// </summary>
public sealed class StateChecks
{
    readonly World world;
    readonly StateSnapshot snapshot = new();
    Recording? into, expected;
    int expectedIndex;
    float every = 1f;
    double time, nextDue;   // real seconds summed in double: a float sum of 1/60 s reaches 1 only after 61 frames

    internal StateChecks(World world)
    {
        this.world = world;
        time = world.time.UnscaledTime;
        nextDue = time + every;
    }

    /// <summary>The shortest interval, one frame of 1/60 s: checks are taken at the end of a frame, so a shorter one could only repeat them.</summary>
    public const float MinEvery = 1f / 60f;

    /// <summary>Real seconds between two checks that are printed and recorded (1 until set; at least <see cref="MinEvery"/>); the next check is due one interval after the last.</summary>
    public float Every
    {
        get => every;
        set
        {
            if (!(value >= MinEvery) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"State checks need a finite interval of at least one frame ({MinEvery} s), not {value}.");
            nextDue = Last + value;
            every = value;
        }
    }

    /// <summary>Where each check prints one line, <c>hash SECONDS s frame FRAME HASH</c>; null prints nothing.</summary>
    public TextWriter? Print { get; set; }

    /// <summary>How many of the replayed recording's checks have been compared so far.</summary>
    public int Compared => expectedIndex;

    /// <summary>The first check where the replay differs from its recording: at which second, and which value of which object; null while none has.</summary>
    public string? Departure { get; private set; }

    double Last => nextDue - every;

    internal void RecordInto(Recording recording) => into = recording;

    internal void CompareWith(Recording recording)
    {
        expected = recording;
        expectedIndex = 0;
        Departure = null;
    }

    /// <summary>After the end of the frame, when this world has checks.</summary>
    internal void AfterFrame()
    {
        long frame = world.time.Frame;
        time += world.time.UnscaledDelta;
        bool due = (into != null || Print != null) && time >= nextDue;
        var check = expected != null && expectedIndex < expected.Checks.Count && expected.Checks[expectedIndex].Frame == frame ? expected.Checks[expectedIndex++] : null;
        if (!due && check == null) return;
        world.CaptureState(snapshot);
        if (due)
        {
            // One step past the time, however many intervals a long frame covered.
            nextDue += every * (Math.Floor((time - nextDue) / every) + 1);
            Print?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hash {time:F3} s frame {frame} {snapshot.Hash:x16}"));
            into?.Add(new StateCheck(frame, time, snapshot.Copy()));
        }
        if (check != null && Departure == null && check.Hash != snapshot.Hash)
            Departure = string.Create(CultureInfo.InvariantCulture, $"departs from its recording at {check.Time:F3} s (frame {frame}): {check.Values.FirstDifference(snapshot) ?? "the hashes differ"}");
    }
}

/// <summary>One state check of a recorded run: the frame, the real time and the values with their hash.</summary>
public sealed class StateCheck
{
    internal StateCheck(long frame, double time, StateSnapshot values)
    {
        Frame = frame;
        Time = time;
        Values = values;
        Hash = values.Hash;
    }

    /// <summary>The frame at whose end the state was taken.</summary>
    public long Frame { get; }
    /// <summary>Real seconds since the world started, at that frame.</summary>
    public double Time { get; }
    /// <summary>The hash as recorded.</summary>
    public ulong Hash { get; private set; }
    /// <summary>The values the hash was taken from.</summary>
    public StateSnapshot Values { get; }

    // File lines: "check FRAME SECONDS HASH", then one "state KIND INDEX SUBJECT NAME=VALUE..." line
    // per subject, floats as their 8 hex digits of bits, integers as i followed by the number.
    internal void Write(TextWriter writer)
    {
        var c = CultureInfo.InvariantCulture;
        writer.WriteLine(string.Create(c, $"check {Frame} {Time:R} {Hash:x16}"));
        var values = Values.Values;
        var line = new StringBuilder();
        for (int i = 0; i < values.Count; i++)
        {
            var v = values[i];
            if (i == 0 || !values[i - 1].SameSubject(v))
            {
                if (line.Length > 0) writer.WriteLine(line);
                line.Clear().Append(c, $"state {Recording.Token(v.Kind)} {v.Index} {Recording.Token(v.Subject)}");
            }
            line.Append(' ').Append(Recording.Token(v.Name)).Append('=');
            if (v.IsFloat) line.Append(c, $"{(uint)v.Raw:x8}");
            else line.Append(c, $"i{v.Raw}");
        }
        if (line.Length > 0) writer.WriteLine(line);
    }

    internal static bool TryStart(string[] parts, CultureInfo c, out StateCheck? check, out string? problem)
    {
        check = null;
        if (parts.Length != 4 || !long.TryParse(parts[1], NumberStyles.Integer, c, out long frame) || frame < 1
            || !double.TryParse(parts[2], NumberStyles.Float, c, out double time)
            || !ulong.TryParse(parts[3], NumberStyles.AllowHexSpecifier, c, out ulong hash))
        {
            problem = "expected 'check FRAME SECONDS HASH'";
            return false;
        }
        check = new StateCheck(frame, time, new StateSnapshot()) { Hash = hash };
        problem = null;
        return true;
    }

    /// <summary>Adds the values of one "state" line; returns the problem, or null.</summary>
    internal string? TryRead(string[] parts, CultureInfo c)
    {
        if (parts.Length < 5 || !int.TryParse(parts[2], NumberStyles.Integer, c, out int index)) return "expected 'state KIND INDEX SUBJECT NAME=VALUE...'";
        if (Recording.Untoken(parts[1]) is not { } kind || Recording.Untoken(parts[3]) is not { } subject) return "a damaged kind or subject name";
        if (Values.Values.Count + parts.Length - 4 > Recording.MaxValuesPerCheck) return $"the check holds more than {Recording.MaxValuesPerCheck} values, the most one check may hold";
        for (int i = 4; i < parts.Length; i++)
        {
            int eq = parts[i].IndexOf('=');
            if (eq <= 0) return $"value '{Recording.Shown(parts[i])}' is not NAME=VALUE";
            if (Recording.Untoken(parts[i][..eq]) is not { } name) return $"value '{Recording.Shown(parts[i])}' has a damaged name";
            string text = parts[i][(eq + 1)..];
            if (text.StartsWith('i') && long.TryParse(text.AsSpan(1), NumberStyles.AllowLeadingSign, c, out long whole))
                Values.Add(new StateValue(kind, index, subject, name, whole, false));
            else if (text.Length == 8 && uint.TryParse(text, NumberStyles.AllowHexSpecifier, c, out uint bits))
                Values.Add(new StateValue(kind, index, subject, name, (int)bits, true));
            else return $"value '{Recording.Shown(text)}' of {Recording.Shown(name)} is neither i<integer> nor 8 hex digits";
        }
        return null;
    }
}
