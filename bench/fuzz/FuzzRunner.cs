using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Bench.Fuzz;

/// <summary>How one case ended: <see cref="Crashed"/> with what went wrong, or not (a named error or a clean recovery).</summary>
internal readonly record struct Verdict(bool Crashed, string Detail)
{
    public static Verdict Fine(string detail) => new(false, detail);
    public static Verdict Crash(string detail) => new(true, detail);
    public static Verdict Crash(string stage, Exception e) => new(true, $"{stage}: unhandled {e.GetType().Name}: {e.Message} {TopFrame(e)}");

    static string TopFrame(Exception e)
    {
        var trace = e.StackTrace ?? "";
        int end = trace.IndexOf('\n');
        return (end < 0 ? trace : trace[..end]).Trim();
    }
}

/// <summary>
/// Runs a case the ways a player or designer meets it: content through <c>check</c> and through loading
/// it in play for a few frames; a store file through starting a world on it, saving and starting again;
/// a command line through the app's entry point. Anything but a named error or a clean recovery is a crash.
/// </summary>
internal sealed class FuzzRunner(FuzzSandbox sandbox)
{
    const int PlayFrames = 150;

    public Verdict Run(FuzzCase c) => c.Kind switch
    {
        FuzzKind.Content => RunContent(c),
        FuzzKind.Store => RunStore(c),
        _ => RunCommandLine(c),
    };

    Verdict RunContent(FuzzCase c)
    {
        var originals = new List<(string File, byte[]? Bytes)>();
        try
        {
            foreach (var file in c.Files)
            {
                var path = Path.Combine(sandbox.CaseContent, file.Path);
                originals.Add((path, File.Exists(path) ? File.ReadAllBytes(path) : null));
                // A content case has no folders: a saved case's folder marker lays an empty file.
                FuzzSandbox.Lay(path, file.Special == null ? file with { Bytes = file.Bytes ?? [] } : file);
            }
            IReadOnlyList<string> errors;
            try { errors = ContentTools.CheckAll(sandbox.CaseContent); }
            catch (Exception e) { return Verdict.Crash("check", e); }
            foreach (var line in errors)
                if (!Named(line)) return Verdict.Crash($"check: an error that names no file: \"{line}\"");
            return Play(c, errors.Count);
        }
        finally
        {
            // Whatever the case laid goes (a FIFO or a link too); a file the content did not have goes with it.
            foreach (var (file, bytes) in originals)
            {
                FuzzSandbox.Lay(file, new FuzzFile(file, bytes ?? []));
                if (bytes == null) File.Delete(file);
            }
        }
    }

    /// <summary>
    /// Starts the game on the changed scene (or the main scene, then loads the changed asset and places it in the
    /// scene) at a level chosen by the case (a changed level's own number), and plays a few seconds with the
    /// pointer dragged about at random.
    /// </summary>
    Verdict Play(FuzzCase c, int checkErrors)
    {
        var dataDir = sandbox.NewDataDir();
        File.WriteAllText(Path.Combine(dataDir, "store.json"), $"{{\"Level\": {StartLevel(c)}}}");
        World world;
        try { world = new World(new WorldSettings { ContentRoot = sandbox.CaseContent, DataDir = dataDir, Seed = 1, LogSinks = [new LogCapture()] }); }
        catch (Exception e) { return Verdict.Crash("play: world", e); }
        var verdict = PlayIn(world, c, checkErrors);
        try { world.Dispose(); }
        catch (Exception e) { return Verdict.Crash("play: closing the world", e); }
        return verdict;
    }

    /// <summary>The level a changed level file is played at, else one of the levels by the case's name: the same one every run.</summary>
    int StartLevel(FuzzCase c)
    {
        foreach (var file in c.Files)
        {
            var name = Path.GetFileNameWithoutExtension(file.Path);
            if ((file.Path.StartsWith("Level/", StringComparison.Ordinal) || file.Path.StartsWith("Data/", StringComparison.Ordinal))
                && name.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(name["Level".Length..], out int n) && n >= 1) return n;
        }
        int levels = Math.Max(1, Directory.Exists(Path.Combine(sandbox.ContentSource, "Level")) ? Directory.GetFiles(Path.Combine(sandbox.ContentSource, "Level"), "Level*.json").Length : 1);
        int hash = 0;
        foreach (char ch in c.Name) hash = hash * 31 + ch;
        return 1 + (int)((uint)hash % (uint)levels);
    }

    static Verdict PlayIn(World world, FuzzCase c, int checkErrors)
    {
        try
        {
            var scene = c.Files.Select(f => f.Path).FirstOrDefault(p => p.StartsWith("Scenes/", StringComparison.Ordinal));
            Scene.Load(scene == null ? "Scenes/Main" : scene[..^".json".Length]);
            foreach (var file in c.Files)
            {
                if (!file.Path.EndsWith(".json", StringComparison.Ordinal) || file.Path == "layers.json" || file.Path == scene) continue;
                if (Content.Load<Asset>(file.Path[..^".json".Length]) is Template template) Scene.Instantiate(template);
            }
            var host = new WorldHost(world);
            var random = new Random(c.Name.Length);
            var finger = new Vector2(270, 480);
            for (int i = 0; i < PlayFrames; i++)
            {
                host.BeginInput();
                finger += new Vector2(random.Next(-40, 41), random.Next(-40, 41));
                host.Feed(new InputEvent(i == 20 ? InputEventKind.Down : i == PlayFrames - 20 ? InputEventKind.Up : InputEventKind.Move, 0, finger));
                host.Step(1f / 60f);
            }
            return Verdict.Fine(checkErrors == 0 ? "loaded and played" : "check errors; played");
        }
        catch (ContentException e)
        {
            foreach (var line in e.Errors)
                if (!Named(line)) return Verdict.Crash($"play: an error that names no file: \"{line}\"");
            return Verdict.Fine("play stopped by a named error");
        }
        catch (Exception e) { return Verdict.Crash("play", e); }
    }

    /// <summary>
    /// A world starts on the store file, plays, saves a value and closes; a second world must read that value.
    /// The file must load untouched, or be set aside whole with a warning, or (unreadable) be left as it was.
    /// </summary>
    Verdict RunStore(FuzzCase c)
    {
        var dataDir = sandbox.NewDataDir();
        var file = c.Files[0];
        var storeFile = Path.Combine(dataDir, "store.json");
        FuzzSandbox.Lay(storeFile, file);
        var log = new LogCapture();
        const string Probe = "FuzzProbe";
        int probe = c.Name.GetHashCode(StringComparison.Ordinal);
        try
        {
            using (var world = new World(new WorldSettings { ContentRoot = sandbox.ContentSource, DataDir = dataDir, Seed = 1, LogSinks = [log] }))
            {
                var host = new WorldHost(world);
                Scene.Load("Scenes/Main");
                for (int i = 0; i < 3; i++) host.Step(1f / 60f);
                Store.SetInt(Probe, probe);
                host.Step(1f / 60f);
            }
            bool setAside = File.Exists(storeFile + ".corrupt");
            if (setAside && file.Bytes != null && !File.ReadAllBytes(storeFile + ".corrupt").AsSpan().SequenceEqual(file.Bytes))
                return Verdict.Crash("store: the file set aside is not the file that was there");
            if (setAside != log.At(LogLevel.Warning).Any(l => l.Contains("corrupt", StringComparison.Ordinal)))
                return Verdict.Crash($"store: set aside {(setAside ? "without" : "but no file in")} a warning: {string.Join(" | ", log.Lines.Select(l => l.Text))}");
            // The store's own errors name its folder; others (a stored level that does not exist, say) are the game recovering.
            bool failed = log.At(LogLevel.Error).Any(l => l.Contains(dataDir, StringComparison.Ordinal));
            if (file.Special != null && !(failed && FileKind.NotRegular(storeFile) != null))
                return Verdict.Crash($"store: a {file.Special} in place of the store was {(failed ? "replaced" : "taken without an error")}");
            if (failed && file.Special == null && !(file.Bytes == null ? Directory.Exists(storeFile) : File.Exists(storeFile) && File.ReadAllBytes(storeFile).AsSpan().SequenceEqual(file.Bytes)))
                return Verdict.Crash("store: a file that could not be read was changed");
            using (var again = new World(new WorldSettings { ContentRoot = sandbox.ContentSource, DataDir = dataDir, Seed = 1, LogSinks = [new LogCapture()] }))
            {
                if (!failed && Store.GetInt(Probe) != probe) return Verdict.Crash("store: a value saved after recovery was lost");
            }
            return Verdict.Fine(setAside ? "set aside" : failed ? "error logged, file kept" : "loaded");
        }
        catch (Exception e) { return Verdict.Crash("store", e); }
    }

    Verdict RunCommandLine(FuzzCase c)
    {
        var args = c.Args.Select(sandbox.Expand).ToArray();
        var output = new StringWriter();
        var errors = new StringWriter();
        var (oldOut, oldError) = (Console.Out, Console.Error);
        // Log lines of the runs go to the console; they are part of the case's output, not the bench's.
        Console.SetOut(output);
        Console.SetError(errors);
        int code;
        try { code = App.Program.Run(args, output, errors); }
        catch (Exception e) { return Verdict.Crash("command line", e); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
        if (code is not (0 or 1 or 2)) return Verdict.Crash($"command line: exit code {code}");
        if (code != 0 && errors.ToString().Trim().Length == 0 && output.ToString().Trim().Length == 0) return Verdict.Crash($"command line: exit code {code} and no word why");
        return Verdict.Fine($"exit {code}");
    }

    /// <summary>True for "Where/File.json: what" and the like: a line that says which file or path failed before it says what.</summary>
    static bool Named(string line)
    {
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        return colon > 0 && colon + 2 < line.Length;
    }
}
