using System.Globalization;
using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Engine;

/// <summary>
/// Pointer and finger events by frame number (<c>Clock.Frame</c>: 1 is the first step), played into
/// a world in step 1 of each frame, or recorded from one. A down and an up may share a frame. Saved
/// as text, one event per line: <c>frame kind finger x y</c> (kind: down, move or up).
/// </summary>
public sealed class InputScript
{
    const string Header = "# blast-arena input: frame kind finger x y (screen pixels, bottom-left origin)";
    readonly List<(long Frame, InputEvent Event)> events = [];
    int cursor;

    /// <summary>Number of events in the script.</summary>
    public int Count => events.Count;

    /// <summary>Events to add to frame <paramref name="frame"/> (1 or more), in the order they are added.</summary>
    public FrameEvents At(long frame)
    {
        if (frame < 1) throw new ArgumentOutOfRangeException(nameof(frame), $"Input frames are counted from 1, not {frame}.");
        return new FrameEvents(this, frame);
    }

    /// <summary>Plays the script into <paramref name="world"/> from its next frame on; events of frames already stepped are skipped.</summary>
    public void PlayOn(World world)
    {
        cursor = 0;
        while (cursor < events.Count && events[cursor].Frame <= world.time.Frame) cursor++;
        world.input.player = this;
    }

    /// <summary>A new script that records every event applied in <paramref name="world"/> from now on.</summary>
    public static InputScript Record(World world)
    {
        var script = new InputScript();
        world.input.recorder = script;
        return script;
    }

    /// <summary>Writes the script as text to <paramref name="path"/>.</summary>
    public void Save(string path)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine(Header);
        foreach (var (frame, e) in events)
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {KindName(e.Kind)} {e.Finger} {e.Position.X:R} {e.Position.Y:R}"));
    }

    /// <summary>Reads a script saved by <see cref="Save"/>; a malformed line is an error naming the file and line.</summary>
    public static InputScript Load(string path)
    {
        var script = new InputScript();
        int lineNumber = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (!TryParse(line, out long frame, out var e, out string problem))
                throw new FormatException($"Input file '{path}', line {lineNumber}: {problem} (line: \"{line}\").");
            script.Add(frame, e);
        }
        return script;
    }

    /// <summary>Adds events to one frame of a script; each call returns the same frame for chaining.</summary>
    public readonly struct FrameEvents
    {
        readonly InputScript script;
        readonly long frame;

        internal FrameEvents(InputScript script, long frame) { this.script = script; this.frame = frame; }

        /// <summary>Finger <paramref name="finger"/> (0: the primary pointer) goes down at a screen point.</summary>
        public FrameEvents Down(Vector2 position, int finger = 0) => With(InputEventKind.Down, finger, position);
        /// <summary>The finger moves to a screen point (for finger 0 with its button up: the mouse hovers).</summary>
        public FrameEvents Move(Vector2 position, int finger = 0) => With(InputEventKind.Move, finger, position);
        /// <summary>The finger goes up at a screen point.</summary>
        public FrameEvents Up(Vector2 position, int finger = 0) => With(InputEventKind.Up, finger, position);

        FrameEvents With(InputEventKind kind, int finger, Vector2 position)
        {
            if ((uint)finger >= Fingers.MaxCount) throw new ArgumentOutOfRangeException(nameof(finger), $"Finger index must be 0..{Fingers.MaxCount - 1}, not {finger}.");
            script.Add(frame, new InputEvent(kind, finger, position));
            return this;
        }
    }

    /// <summary>Keeps events sorted by frame, and in insertion order within a frame.</summary>
    internal void Add(long frame, InputEvent e)
    {
        int i = events.Count;
        while (i > 0 && events[i - 1].Frame > frame) i--;
        events.Insert(i, (frame, e));
        if (i < cursor) cursor++;
    }

    internal void FeedFrame(InputState input, long frame)
    {
        while (cursor < events.Count && events[cursor].Frame < frame) cursor++;
        while (cursor < events.Count && events[cursor].Frame == frame) input.Feed(events[cursor++].Event);
    }

    static string KindName(InputEventKind kind) => kind switch
    {
        InputEventKind.Down => "down",
        InputEventKind.Move => "move",
        _ => "up",
    };

    static bool TryParse(string line, out long frame, out InputEvent e, out string problem)
    {
        e = default;
        frame = 0;
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        const NumberStyles Float = NumberStyles.Float;
        var c = CultureInfo.InvariantCulture;
        if (parts.Length != 5) { problem = $"expected 5 fields 'frame kind finger x y', found {parts.Length}"; return false; }
        if (!long.TryParse(parts[0], NumberStyles.Integer, c, out frame) || frame < 1) { problem = $"frame '{parts[0]}' is not a whole number ≥ 1"; return false; }
        InputEventKind kind;
        switch (parts[1])
        {
            case "down": kind = InputEventKind.Down; break;
            case "move": kind = InputEventKind.Move; break;
            case "up": kind = InputEventKind.Up; break;
            default: problem = $"kind '{parts[1]}' is not down, move or up"; return false;
        }
        if (!int.TryParse(parts[2], NumberStyles.Integer, c, out int finger) || (uint)finger >= Fingers.MaxCount) { problem = $"finger '{parts[2]}' is not 0..{Fingers.MaxCount - 1}"; return false; }
        if (!float.TryParse(parts[3], Float, c, out float x) || !float.IsFinite(x)) { problem = $"x '{parts[3]}' is not a finite number"; return false; }
        if (!float.TryParse(parts[4], Float, c, out float y) || !float.IsFinite(y)) { problem = $"y '{parts[4]}' is not a finite number"; return false; }
        e = new InputEvent(kind, finger, new Vector2(x, y));
        problem = "";
        return true;
    }
}
