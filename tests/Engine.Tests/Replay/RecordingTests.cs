/*
 * Tests recording files from end to end: a session replays to the same checks and the same text,
 * and damaged, reordered, truncated or mismatched files are handled as the loader and PlayOn
 * should. The constructor records a new PushArena session for each test case, so a test may
 * overwrite the file freely. Most tests edit that text, load it with Recording.Load and then
 * examine the error, the replayed world or the file saved again.
 */
namespace BlastArena.Engine.Tests.Replay;

public sealed class RecordingTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("recording-").FullName;
    readonly string path;

    public RecordingTests()
    {
        path = Path.Combine(folder, "push.rec");
        PushArena.Record(path);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Recording_ReplayedFromItsFile_PassesEveryCheckAndRecordsTheSameFile()
    {
        var recording = Recording.Load(path);
        Assert.Equal(PushArena.Frames, recording.Frames);
        // Checks come once per second of game time: every 60 frames during the 120 frames at 1/60
        // s, then every 30 frames at 1/30 s.
        Assert.Equal([60L, 120, 150, 180, 210, 240], recording.Checks.Select(c => c.Frame));
        Assert.Equal([new("Coin", 5), new("Level", 2)], recording.StoreAtStart);

        string again = Path.Combine(folder, "again.rec");
        using (var world = PushArena.Replay(recording, again))
        {
            // The replay's total time is 120/60 + 120/30 = 6 s; the host's own deltas would have
            // given 60 s.
            Assert.Null(world.Checks.Departure);
            Assert.Equal(6f, Clock.UnscaledTime, 3);       // the recorded deltas, not the host's 0.25 s
            // Replay sets neither the screen size nor the store, so these values can only come
            // from the recording.
            Assert.Equal((600, 1000), (Screen.Width, Screen.Height));
            Assert.Equal(5, Store.GetInt("Coin"));
        }
        Assert.Equal(File.ReadAllText(path), File.ReadAllText(again));
    }

    [Fact]
    public void Recording_ReplayedWithAChangedInput_DepartsAtTheFirstCheckAfterTheChange()
    {
        // The second drag (frame 100, 1.67 s) starts further right: the pushed body goes elsewhere.
        File.WriteAllText(path, File.ReadAllText(path).Replace("100 down 0 400 200", "100 down 0 410 200"));
        // Pusher's force is (x - 270) * 0.5, so 410 pushes with 70 instead of 65. The check at
        // frame 60 lies before the change and still agrees, which makes frame 120 the first that
        // can differ.
        using var world = PushArena.Replay(Recording.Load(path));
        Assert.StartsWith("departs from its recording at 2.000 s (frame 120): body 0 'B0' position.x is ", world.Checks.Departure);
    }

    /// <summary>
    /// Each row gives a text to find in the good recording, its replacement, and a part of the
    /// error expected. Rows may contain line breaks, so the find text must match the file after its
    /// line endings are normalised to \n.
    /// </summary>
    public static TheoryData<string, string, string> Damaged => new()
    {
        { "end 240", "", "cut short after line" },
        { "end 240", "end 24", "the end line counts 24 frames, the file has 240" },
        { "format 2", "format 1", "format version 1, this build reads version 2" },
        { "# blast-arena recording\nformat 2", "hello", "not a recording" },
        { "seed 42", "seed forty", "line 4: expected 'seed INTEGER'" },
        { "seed 42\n", "", "has no 'seed' line" },
        { "content 2\n", "", "has no 'content' line" },
        { "1 screen 540 960", "1 screen 540 -960", "height '-960' is not a whole number ≥ 1" },
        { "check 60 ", "check sixty ", "expected 'check FRAME SECONDS HASH'" },
        { "check 150 ", "check 120 ", "checks must come in frame order, and frame 120 is not after 120" },
        { "check 240 ", "check 241 ", "a check at frame 241 lies beyond the 240 frames recorded" },
        { "state world 0 - frame=i60 ", "state world 0 - frame=i61 ", "the check at frame 60 does not match its own values" },
        // Limits and strictness: a few bytes must not make a replay run for days, fill the memory or pass unnoticed.
        { "121 delta 0.033333335 120", "121 delta 0.033333335 2147483647", "count 2147483647 runs past frame 864000, the most a recording may hold" },
        { "hash-every 1\n", "hash-every 1E-30\n", "at least one frame" },
        { "50 up 0 250 200", string.Concat(Enumerable.Repeat("20 move 0 1 1\n", 65)) + "50 up 0 250 200", "frame 20 has more than 64 events" },
        { "50 up 0 250 200", "50 up 0 250 200\n241 move 0 1 1", "an event at frame 241 lies beyond the 240 frames recorded" },
        { "seed 42\n", "seed 42\nseed 42\n", "a second 'seed' line" },
        { "setting scene Push%20Arena\n", "setting scene Push%20Arena\nsetting scene Other\n", "a second setting 'scene'" },
        { $"isa {InstructionSet.Class}\n", "", "has no 'isa' line" },
        { "state world 0 - frame=i60 ", "state world 0 %ZZ frame=i60 ", "a damaged kind or subject name" },
        { "seed 42\n", "seed " + new string('9', 1 << 20) + "\n", "longer than 16384 characters" },
        { "seed 42\n", "seed 4" + new string('2', 200) + "\n", "expected 'seed INTEGER' (line: \"seed 42222222222222222" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Recording_LoadDamagedFile_IsOneErrorNamingTheFileAndTheProblem(string find, string replace, string problem)
    {
        var text = File.ReadAllText(path).ReplaceLineEndings("\n");
        // A row whose text is no longer in the file fails here, rather than testing an undamaged
        // recording.
        Assert.Contains(find, text);
        // Only the first occurrence is replaced, so each row makes one damage at one place.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var error = Assert.Throws<RecordingException>(() => Recording.Load(path));
        Assert.StartsWith($"replay '{path}'", error.Message);
        Assert.Contains(problem, error.Message);
        Assert.DoesNotContain('\n', error.Message);
        // The rows with very long seeds need this bound: one line holds over a million digits, and
        // the message must quote only its start.
        Assert.True(error.Message.Length < 300, $"the error echoes too much of the file: {error.Message.Length} characters");
    }

    [Fact]
    public void Recording_EventLinesOutOfFrameOrder_LoadQuicklyAndAreSavedInFrameOrder()
    {
        const int extra = 400_000, frames = 500_000;
        // The last delta run starts at frame 121, so stretching its count to 499,880 makes it end
        // exactly at frame 500,000, in agreement with the new end line.
        var text = File.ReadAllText(path).ReplaceLineEndings("\n").Replace("121 delta 0.033333335 120", $"121 delta 0.033333335 {frames - 120}").Replace("end 240", $"end {frames}");
        var lines = text.Split('\n').ToList();
        var events = lines.Where(l => l.Contains(" move ") || l.Contains(" down ") || l.Contains(" up ")).ToList();
        lines.RemoveAll(events.Contains);
        // The recorded events newest first, after them a pointer that moves once a frame late in the run, newest first too.
        var late = Enumerable.Range(0, extra).Select(i => $"{frames - i} move 0 {i % 540} 7");
        // The events go in as one block ahead of the first delta line. The added moves run from
        // frame 500,000 down to 100,001.
        lines.InsertRange(lines.FindIndex(l => l.Contains(" delta ")), [.. Enumerable.Reverse(events), .. late]);
        File.WriteAllText(path, string.Join("\n", lines));

        // Descending frames are the worst case for a loader that inserts each event by shifting
        // those already held: 400,000 of them would need about 80 billion moves. The bound makes
        // such a loader fail.
        var recording = TimeBound.Run(() => Recording.Load(path), 20, $"loading {extra} event lines out of frame order");
        string saved = Path.Combine(folder, "saved.rec");
        recording.Save(saved);
        // The frame number is the text before the first space of an event line.
        var frameOrder = File.ReadLines(saved).Where(l => l.Contains(" move ") || l.Contains(" down ") || l.Contains(" up ")).Select(l => long.Parse(l[..l.IndexOf(' ')])).ToList();
        Assert.Equal(events.Count + extra, frameOrder.Count);
        Assert.Equal(frameOrder.Order(), frameOrder);
        // The added moves end in 7 and the recorded ones in 200, so the suffix separates them. No
        // two recorded events share a frame, so sorting by frame must bring back their recorded
        // order of kinds.
        Assert.Equal(events.Select(e => e.Split(' ')[1]), File.ReadLines(saved).Where(l => l.Contains(" move 0 ") && !l.EndsWith(" 7") || l.Contains(" down ") || l.Contains(" up ")).Select(e => e.Split(' ')[1]));
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.6)]
    [InlineData(0.999)]
    public void Recording_LoadFileCutPartWayThroughALine_SaysItIsCutShort(double kept)
    {
        var bytes = File.ReadAllBytes(path);
        // The cut is walked back over line ends and spaces so the file stops on a visible
        // character with no line end after it. A cut right after a line end would give the other
        // message, "cut short after line".
        int length = (int)(bytes.Length * kept);
        while (bytes[length - 1] == (byte)'\n' || bytes[length - 1] == (byte)' ') length--;
        File.WriteAllBytes(path, bytes[..length]);

        var error = Assert.Throws<RecordingException>(() => Recording.Load(path));
        Assert.StartsWith($"replay '{path}': cut short in line ", error.Message);
        Assert.EndsWith("part way through it: the recording was not finished or the file is truncated", error.Message);
    }

    [Fact]
    public void Recording_ReplayedOnContentOfAnotherVersion_IsRefused()
    {
        // This content root holds nothing but a version file. Parent steps back from Data to the
        // root itself.
        var content = Directory.CreateDirectory(Path.Combine(folder, "content", "Data")).Parent!.FullName;
        File.WriteAllText(Path.Combine(content, "Data", "ContentVersion.json"), """{ "type": "ContentVersion", "version": 7 }""");
        var recording = Recording.Load(path);
        using var world = new World(new WorldSettings { ContentRoot = content, LogSinks = [] });

        // Loading succeeds without looking at the content; the versions are compared only when the
        // recording is put on a world.
        var error = Assert.Throws<RecordingException>(() => recording.PlayOn(world));
        Assert.Equal($"replay '{path}': recorded with content version 2, this content is version 7", error.Message);
    }
}
