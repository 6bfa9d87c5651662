using System.Globalization;
using System.Numerics;
using BlastArena.Engine.Hosting;
using BlastArena.Engine.Services;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Input;

/// <summary>
/// What a host hands a world, by frame number (<c>Clock.Frame</c>: 1 is the first step): pointer
/// and finger events, and for a recorded script also each frame's real delta and the screen size.
/// Played into a world in step 1 of each frame, or recorded from one. A down and an up may share
/// a frame. While a script with recorded deltas plays, each of its frames runs the recorded delta,
/// whatever the host passes to <c>WorldHost.Step</c>, so a replay runs the same game at any frame rate.
/// Saved as text, one item per line: <c>frame kind finger x y</c> (kind: down, move, up, or back
/// and focus-lost, the pause requests, whose finger and position are 0),
/// <c>frame delta seconds count</c> (the same delta for count frames from frame on) and
/// <c>frame screen width height</c> (the size from that frame on).
/// </summary>
public sealed class InputScript
{
    const string Header = "# blast-arena input: frame kind finger x y (screen pixels, bottom-left origin; kind down, move, up, back, focus-lost) | frame delta seconds count | frame screen width height";
    /// <summary>Most frames a script holds: 4 hours at 60 frames a second. A replay plays every one of them.</summary>
    public const long MaxFrames = 4L * 60 * 60 * 60;
    /// <summary>Largest recorded screen side in pixels: a replay opens its window at the recorded size, and the window layer ends the process on a size past what it takes.</summary>
    public const int MaxScreenSide = 16384;
    /// <summary>Most events in one frame: ten fingers each going down, moving and lifting, twice over.</summary>
    public const int MaxEventsPerFrame = 64;
    /// <summary>Most events a script holds: a move in every frame of <see cref="MaxFrames"/>, three times over.</summary>
    public const int MaxEvents = (int)(3 * MaxFrames);

    readonly List<(long Frame, InputEvent Event)> events = [];
    // Runs of equal deltas: a run holds from its frame to the next run's (the last one to lastDeltaFrame), so a
    // line "1 delta 0.0166 2000000000" costs one entry, not two billion.
    readonly List<(long Frame, float Seconds)> deltaRuns = [];
    readonly List<(long Frame, int Width, int Height)> screens = [];  // sizes from their frame on, by frame
    long lastDeltaFrame;
    int cursor, screenCursor, deltaCursor;
    bool loadedOutOfOrder;

    /// <summary>Number of events in the script.</summary>
    public int Count => events.Count;

    /// <summary>The frame of the last event (0: none).</summary>
    public long LastEventFrame => events.Count == 0 ? 0 : events[^1].Frame;

    /// <summary>The last frame the script has a recorded delta for (0: none; the host's deltas are used).</summary>
    public long LastFrame => deltaRuns.Count == 0 ? 0 : lastDeltaFrame;

    /// <summary>Events to add to frame <paramref name="frame"/> (1 or more), in the order they are added.</summary>
    public FrameEvents At(long frame)
    {
        if (frame < 1) throw new ArgumentOutOfRangeException(nameof(frame), $"Input frames are counted from 1, not {frame}.");
        return new FrameEvents(this, frame);
    }

    /// <summary>
    /// Plays the script into <paramref name="world"/> from its next frame on; events of frames already
    /// stepped are skipped. A recorded screen size for the next frame applies at once, so a host can
    /// open its window at that size.
    /// </summary>
    public void PlayOn(World world)
    {
        cursor = screenCursor = 0;
        while (cursor < events.Count && events[cursor].Frame <= world.time.Frame) cursor++;
        while (screenCursor < screens.Count && screens[screenCursor].Frame <= world.time.Frame) screenCursor++;
        world.input.player = this;
        ApplyScreen(world, world.time.Frame + 1);
    }

    /// <summary>A new script that records every event applied in <paramref name="world"/> from now on.</summary>
    public static InputScript Record(World world)
    {
        var script = new InputScript();
        world.input.recorder = script;
        return script;
    }

    /// <summary>Writes the script as text to <paramref name="path"/>, replacing it whole (<see cref="AtomicFile"/>).</summary>
    public void Save(string path) => AtomicFile.WriteText(path, writer => Write(writer));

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
            if (script.TryRead(line, out string problem)) continue;
            throw new FormatException($"Input file '{path}', line {lineNumber}: {problem} (line: \"{line}\").");
        }
        if (script.FinishLoad() is { } wrong) throw new FormatException($"Input file '{path}': {wrong}.");
        return script;
    }

    /// <summary>Writes the header comment and every item of frames 1 to <paramref name="lastFrame"/>: events, then deltas, then screen sizes, each in frame order.</summary>
    internal void Write(TextWriter writer, long lastFrame = MaxFrames)
    {
        var c = CultureInfo.InvariantCulture;
        writer.WriteLine(Header);
        foreach (var (frame, e) in events)
            if (frame <= lastFrame) writer.WriteLine(string.Create(c, $"{frame} {KindName(e.Kind)} {e.Finger} {e.Position.X:R} {e.Position.Y:R}"));
        for (int i = 0; i < deltaRuns.Count && deltaRuns[i].Frame <= lastFrame; i++)
        {
            var (frame, seconds) = deltaRuns[i];
            long end = Math.Min(i + 1 < deltaRuns.Count ? deltaRuns[i + 1].Frame : lastDeltaFrame + 1, lastFrame + 1);
            writer.WriteLine(string.Create(c, $"{frame} delta {seconds:R} {end - frame}"));
        }
        foreach (var (frame, width, height) in screens)
            if (frame <= lastFrame) writer.WriteLine(string.Create(c, $"{frame} screen {width} {height}"));
    }

    /// <summary>Adds the item on one line of a saved script; false with the reason when it is not one.</summary>
    internal bool TryRead(string line, out string problem)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length >= 2 && parts[1] == "delta") return TryReadDelta(parts, out problem);
        if (parts.Length >= 2 && parts[1] == "screen") return TryReadScreen(parts, out problem);
        if (!TryParse(parts, out long frame, out var e, out problem)) return false;
        if (events.Count >= MaxEvents) { problem = $"more than {MaxEvents} events; a recording holds at most {MaxEvents}"; return false; }
        // Appended as read and sorted once at the end: inserting each line in frame order was quadratic in a file out of order.
        if (events.Count > 0 && frame < events[^1].Frame) loadedOutOfOrder = true;
        events.Add((frame, e));
        return true;
    }

    /// <summary>
    /// After the last <see cref="TryRead"/> of a load: sorts the events by frame (lines of one frame keep their order)
    /// and returns what breaks a limit (too many events in one frame, an event past <see cref="MaxFrames"/>), or null.
    /// </summary>
    internal string? FinishLoad()
    {
        if (loadedOutOfOrder)
        {
            var sorted = new (long Frame, InputEvent Event)[events.Count];
            events.CopyTo(sorted);
            var order = new int[sorted.Length];
            for (int i = 0; i < order.Length; i++) order[i] = i;
            Array.Sort(order, (a, b) => sorted[a].Frame != sorted[b].Frame ? sorted[a].Frame.CompareTo(sorted[b].Frame) : a.CompareTo(b));
            for (int i = 0; i < order.Length; i++) events[i] = sorted[order[i]];
            loadedOutOfOrder = false;
        }
        for (int i = 0, run = 1; i < events.Count; i++, run++)
        {
            if (i > 0 && events[i].Frame != events[i - 1].Frame) run = 1;
            if (run > MaxEventsPerFrame) return $"frame {events[i].Frame} has more than {MaxEventsPerFrame} events; a frame holds at most {MaxEventsPerFrame}";
        }
        if (events.Count > 0 && events[^1].Frame > MaxFrames) return $"an event at frame {events[^1].Frame} lies beyond the {MaxFrames} frames a recording may hold";
        return null;
    }

    /// <summary>As a frame begins: the recorded delta of <paramref name="frame"/>, or the host's when the script has none for it.</summary>
    internal float DeltaFor(long frame, float hostDelta)
    {
        if (deltaRuns.Count == 0 || frame < deltaRuns[0].Frame || frame > lastDeltaFrame) return hostDelta;
        // Frames come one after another: the cursor moves on, and back only for a script played again.
        if (deltaCursor >= deltaRuns.Count || deltaRuns[deltaCursor].Frame > frame) deltaCursor = 0;
        while (deltaCursor + 1 < deltaRuns.Count && deltaRuns[deltaCursor + 1].Frame <= frame) deltaCursor++;
        return deltaRuns[deltaCursor].Seconds;
    }

    internal void RecordDelta(long frame, float delta)
    {
        if (deltaRuns.Count == 0 || BitConverter.SingleToInt32Bits(deltaRuns[^1].Seconds) != BitConverter.SingleToInt32Bits(delta))
            deltaRuns.Add((frame, delta));
        lastDeltaFrame = frame;
    }

    /// <summary>Step 1 of a frame being played: the screen takes the size recorded for this frame, if any.</summary>
    internal void ApplyScreen(World world, long frame)
    {
        while (screenCursor < screens.Count && screens[screenCursor].Frame < frame) screenCursor++;
        if (screenCursor < screens.Count && screens[screenCursor].Frame == frame)
        {
            var (_, width, height) = screens[screenCursor++];
            world.presentation.screenWidth = width;
            world.presentation.screenHeight = height;
        }
    }

    /// <summary>Step 1 of a frame being recorded: a screen size other than the last one recorded is kept.</summary>
    internal void RecordScreen(long frame, int width, int height)
    {
        if (screens.Count > 0 && screens[^1].Width == width && screens[^1].Height == height) return;
        screens.Add((frame, width, height));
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
        /// <summary>The back key is pressed (<see cref="PauseRequest.Back"/>).</summary>
        public FrameEvents Back() => With(InputEventKind.Back, 0, Vector2.Zero);
        /// <summary>The window loses the input focus (<see cref="PauseRequest.FocusLost"/>).</summary>
        public FrameEvents FocusLost() => With(InputEventKind.FocusLost, 0, Vector2.Zero);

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
        InputEventKind.Up => "up",
        InputEventKind.Back => "back",
        _ => "focus-lost",
    };

    bool TryReadDelta(string[] parts, out string problem)
    {
        var c = CultureInfo.InvariantCulture;
        if (parts.Length != 4) { problem = $"expected 4 fields 'frame delta seconds count', found {parts.Length}"; return false; }
        if (!long.TryParse(parts[0], NumberStyles.Integer, c, out long frame) || frame < 1) { problem = $"frame '{Recording.Shown(parts[0])}' is not a whole number ≥ 1"; return false; }
        if (!float.TryParse(parts[2], NumberStyles.Float, c, out float seconds) || !(seconds >= 0f) || !float.IsFinite(seconds)) { problem = $"delta '{Recording.Shown(parts[2])}' is not a finite number of seconds ≥ 0"; return false; }
        if (!long.TryParse(parts[3], NumberStyles.Integer, c, out long count) || count < 1) { problem = $"count '{Recording.Shown(parts[3])}' is not a whole number ≥ 1"; return false; }
        if (deltaRuns.Count > 0 && frame != LastFrame + 1) { problem = $"deltas must follow on from frame {LastFrame + 1}, not start at frame {frame}"; return false; }
        if (count > MaxFrames - frame + 1) { problem = $"count {count} runs past frame {MaxFrames}, the most a recording may hold (4 hours at 60 frames a second)"; return false; }
        deltaRuns.Add((frame, seconds));
        lastDeltaFrame = frame + count - 1;
        problem = "";
        return true;
    }

    bool TryReadScreen(string[] parts, out string problem)
    {
        var c = CultureInfo.InvariantCulture;
        if (parts.Length != 4) { problem = $"expected 4 fields 'frame screen width height', found {parts.Length}"; return false; }
        if (!long.TryParse(parts[0], NumberStyles.Integer, c, out long frame) || frame < 1) { problem = $"frame '{Recording.Shown(parts[0])}' is not a whole number ≥ 1"; return false; }
        if (screens.Count > 0 && frame <= screens[^1].Frame) { problem = $"screen sizes must come in frame order, and frame {frame} is not after {screens[^1].Frame}"; return false; }
        if (!int.TryParse(parts[2], NumberStyles.Integer, c, out int width) || width < 1) { problem = $"width '{Recording.Shown(parts[2])}' is not a whole number ≥ 1"; return false; }
        if (!int.TryParse(parts[3], NumberStyles.Integer, c, out int height) || height < 1) { problem = $"height '{Recording.Shown(parts[3])}' is not a whole number ≥ 1"; return false; }
        if (width > MaxScreenSide || height > MaxScreenSide) { problem = $"{width}x{height} is larger than {MaxScreenSide} pixels a side, the largest screen a recording may hold"; return false; }
        screens.Add((frame, width, height));
        problem = "";
        return true;
    }

    static bool TryParse(string[] parts, out long frame, out InputEvent e, out string problem)
    {
        e = default;
        frame = 0;
        const NumberStyles Float = NumberStyles.Float;
        var c = CultureInfo.InvariantCulture;
        if (parts.Length != 5) { problem = $"expected 5 fields 'frame kind finger x y', found {parts.Length}"; return false; }
        if (!long.TryParse(parts[0], NumberStyles.Integer, c, out frame) || frame < 1) { problem = $"frame '{Recording.Shown(parts[0])}' is not a whole number ≥ 1"; return false; }
        InputEventKind kind;
        switch (parts[1])
        {
            case "down": kind = InputEventKind.Down; break;
            case "move": kind = InputEventKind.Move; break;
            case "up": kind = InputEventKind.Up; break;
            case "back": kind = InputEventKind.Back; break;
            case "focus-lost": kind = InputEventKind.FocusLost; break;
            default: problem = $"kind '{Recording.Shown(parts[1])}' is not down, move, up, back, focus-lost, delta or screen"; return false;
        }
        if (!int.TryParse(parts[2], NumberStyles.Integer, c, out int finger) || (uint)finger >= Fingers.MaxCount) { problem = $"finger '{Recording.Shown(parts[2])}' is not 0..{Fingers.MaxCount - 1}"; return false; }
        if (!float.TryParse(parts[3], Float, c, out float x) || !float.IsFinite(x)) { problem = $"x '{Recording.Shown(parts[3])}' is not a finite number"; return false; }
        if (!float.TryParse(parts[4], Float, c, out float y) || !float.IsFinite(y)) { problem = $"y '{Recording.Shown(parts[4])}' is not a finite number"; return false; }
        e = new InputEvent(kind, finger, new Vector2(x, y));
        problem = "";
        return true;
    }
}
