using System.Text;
using System.Text.RegularExpressions;

namespace BlastArena.Bench.Fuzz;

/// <summary>
/// A temporary folder that every case works in: two copies of the real content (one that content cases lay
/// their files over, one for command lines), fresh data folders, and the files command lines name by
/// placeholder. Removed on dispose.
/// </summary>
internal sealed class FuzzSandbox : IDisposable
{
    int folders;

    public FuzzSandbox(string contentSource)
    {
        ContentSource = Path.GetFullPath(contentSource);
        Root = Path.Combine(Path.GetTempPath(), $"blast-fuzz-{Environment.ProcessId}-{Guid.NewGuid():N}");
        CaseContent = Copy(ContentSource, Path.Combine(Root, "case-content"));
        CliContent = Copy(ContentSource, Path.Combine(Root, "cli-content"));
        Directory.CreateDirectory(Path.Combine(Root, "out"));
        Directory.CreateDirectory(Path.Combine(Root, "empty"));
        Directory.CreateDirectory(Path.Combine(Root, "xdg"));
        File.WriteAllText(Path.Combine(Root, "a-file"), "not a folder\n");
        Lay(Path.Combine(Root, "fifo"), new FuzzFile("fifo", null, "fifo"));
        Lay(Path.Combine(Root, "device"), new FuzzFile("device", null, "device"));
        WriteReplays();
        WriteRecordings();
    }

    /// <summary>The sandbox folder.</summary>
    public string Root { get; }
    /// <summary>The real content the copies are made from.</summary>
    public string ContentSource { get; }
    /// <summary>The content folder content cases change and restore.</summary>
    public string CaseContent { get; }
    /// <summary>The content folder of command lines.</summary>
    public string CliContent { get; }

    /// <summary>A new empty folder for one case's store.</summary>
    public string NewDataDir() => Directory.CreateDirectory(Path.Combine(Root, "data", (++folders).ToString("D5"))).FullName;

    /// <summary>The argument with its placeholders replaced by sandbox paths; each <c>{data}</c> is a new folder.</summary>
    public string Expand(string arg)
    {
        if (!arg.Contains('{')) return arg;
        var text = new StringBuilder(arg)
            .Replace("{content}", CliContent)
            .Replace("{missing}", Path.Combine(Root, "missing", "folder"))
            .Replace("{file}", Path.Combine(Root, "a-file"))
            .Replace("{emptydir}", Path.Combine(Root, "empty"))
            .Replace("{out}", Path.Combine(Root, "out"))
            .Replace("{fifo}", Path.Combine(Root, "fifo"))
            .Replace("{device}", Path.Combine(Root, "device"))
            .Replace("{long}", new string('n', 5000));
        var expanded = Regex.Replace(text.ToString(), @"\{replay:(\w+)\}", m => Path.Combine(Root, $"replay-{m.Groups[1].Value}.txt"));
        while (expanded.Contains("{data}")) expanded = ReplaceFirst(expanded, "{data}", NewDataDir());
        return expanded;
    }

    /// <summary>Puts <paramref name="file"/> at <paramref name="path"/> in place of whatever is there: bytes, a folder, a FIFO or a link to /dev/zero.</summary>
    public static void Lay(string path, FuzzFile file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Delete(path, recursive: true);
        else File.Delete(path);
        if (file.Special == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
        }
        else if (file.Special != null) File.CreateSymbolicLink(path, "/dev/zero");
        else if (file.Bytes == null) Directory.CreateDirectory(path);
        else File.WriteAllBytes(path, file.Bytes);
    }

    // Real recordings made here, then damaged the ways that once hung, crashed or filled the memory: {replay:rec-NAME}.
    void WriteRecordings()
    {
        string good = Path.Combine(Root, "replay-rec-good.txt");
        var sink = new StringWriter();
        int code = App.Program.Run(["--headless", "--frames", "90", "--seed", "3", "--hash-every", "0.5", "--record", good, "--data-dir", NewDataDir(), "--content", CliContent], sink, sink);
        if (code != 0) throw new InvalidOperationException($"fuzz: the recording to damage could not be made: {sink}");
        var text = File.ReadAllText(good);
        void Damaged(string name, string find, string replace)
        {
            if (!text.Contains(find, StringComparison.Ordinal)) throw new InvalidOperationException($"fuzz: the recording has no '{find}' to damage");
            File.WriteAllText(Path.Combine(Root, $"replay-rec-{name}.txt"), text.Replace(find, replace));
        }
        Damaged("count", "1 delta 0.016666668 90", "1 delta 0.016666668 2147483647");
        Damaged("tiny", "hash-every 0.5", "hash-every 1e-30");
        Damaged("setting", "setting scene Scenes/Main", "setting scene Scenes/Main\nsetting speed fast");
        Damaged("level", "setting scene Scenes/Main", "setting scene Level/Level1");
        Damaged("seeds", "seed 3", "seed 3\nseed 4");
        Damaged("token", "seed 3", "seed " + new string('3', 1 << 20));
        Damaged("name", "state world 0 - ", "state world 0 %ZZ ");
        var lines = text.Split('\n').ToList();
        int input = lines.FindIndex(l => l.StartsWith("# blast-arena input", StringComparison.Ordinal));
        lines.InsertRange(input + 1, Enumerable.Range(0, 90 * 50).Select(i => $"{90 - i / 50} move 0 {i % 540} {i % 960}"));
        File.WriteAllText(Path.Combine(Root, "replay-rec-reversed.txt"), string.Join('\n', lines));
        lines = text.Split('\n').ToList();
        lines.Insert(input + 1, "5 down 0 1e25 -3e30");
        lines.Insert(input + 2, "6 up 0 1e25 -3e30");
        File.WriteAllText(Path.Combine(Root, "replay-rec-far.txt"), string.Join('\n', lines));
    }

    static string ReplaceFirst(string text, string what, string with)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }

    void WriteReplays()
    {
        void Write(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(Root, $"replay-{name}.txt"), bytes);
        Write("good", Encoding.UTF8.GetBytes("# input\n1 down 0 270 480\n5 move 0 300 500\n9 up 0 300 500\n"));
        var junk = new byte[2048];
        new Random(5).NextBytes(junk);
        Write("garbage", junk);
        Write("fields", Encoding.UTF8.GetBytes("1 down 0\n2 sideways 0 1 1\n"));
        Write("numbers", Encoding.UTF8.GetBytes("1 down 0 NaN 5\n0 up 9 1e99 -1e99\n9223372036854775808 move 0 1 1\n"));
        Write("utf8", [.. "1 down 0 "u8, 0xFF, 0xFE, .. " 1\n"u8]);
        // Written newest frame first: a script that is not in frame order must still load quickly.
        var reversed = new StringBuilder();
        for (int frame = 100_000; frame >= 1; frame--) reversed.Append(frame).Append(" move 0 ").Append(frame % 540).Append(' ').Append(frame % 960).Append('\n');
        Write("reversed", Encoding.UTF8.GetBytes(reversed.ToString()));
    }

    static string Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
