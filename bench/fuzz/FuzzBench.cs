using System.Globalization;
using System.Runtime.InteropServices;

namespace BlastArena.Bench.Fuzz;

/// <summary>
/// <c>bench -- fuzz [--seed N] [--content N] [--stores N] [--commands N] [--fields] [--only NAME] [--write DIR] [--cases DIR]</c>:
/// runs the seeds (faults once found), with <c>--fields</c> every numeric field of every content type at each extreme
/// number, then generates mutated content files, store files and command lines from the seed, runs each (see
/// <see cref="FuzzRunner"/>) on a thread of its own with a time bound, and prints every crash and then
/// <c>fuzz: N inputs, C crashes</c>. <c>--write</c> also saves every case to a folder; <c>--cases</c> runs the cases saved in a folder (the tests' sample, say) instead.
/// </summary>
internal static class FuzzBench
{
    /// <summary>Stack of a case's thread: the size of a process's main thread, where the app runs.</summary>
    const int StackBytes = 8 << 20;
    static readonly TimeSpan CaseTimeout = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        int seed = 1, contentCases = 1000, storeCases = 200, commandCases = 500;
        string? only = null, write = null, saved = null;
        bool fields = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]}: missing value");
            int Count() => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : throw new ArgumentException($"{args[i - 1]}: '{args[i]}' is not a count");
            switch (args[i])
            {
                case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--content": contentCases = Count(); break;
                case "--stores": storeCases = Count(); break;
                case "--commands": commandCases = Count(); break;
                case "--only": only = Value(); break;
                case "--write": write = Value(); break;
                case "--cases": saved = Value(); break;
                case "--fields": fields = true; break;
                default: throw new ArgumentException($"fuzz: unknown option {args[i]}");
            }
        }

        // A run ended from outside (CI's time limit, Ctrl+C) stops after its case, so the sandbox is still removed;
        // a second signal ends it at once.
        string? stopped = null;
        void Stop(PosixSignalContext signal, string why)
        {
            signal.Cancel = stopped == null;
            stopped ??= why;
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => Stop(signal, "stopped by SIGTERM"));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => Stop(signal, "stopped by SIGINT"));
        // Folders named on the command line are taken from where the bench was started, not from the sandbox.
        if (write != null) write = Path.GetFullPath(write);
        if (saved != null) saved = Path.GetFullPath(saved);
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var sandbox = new FuzzSandbox(contentRoot);
        Isolate(sandbox);
        var runner = new FuzzRunner(sandbox);
        var files = Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal).ToList();

        var cases = saved != null
            ? Directory.EnumerateFiles(saved, "mutation.txt", SearchOption.AllDirectories).Select(f => Path.GetDirectoryName(f)!).Order(StringComparer.Ordinal).Select(FuzzCase.Read)
            : FuzzCorpus.Seeds(contentRoot)
                .Concat(fields ? FuzzCorpus.EveryField(contentRoot, files) : [])
                .Concat(Enumerable.Range(0, contentCases).Select(i => FuzzCorpus.Content(contentRoot, files, seed, i)))
                .Concat(Enumerable.Range(0, storeCases).Select(i => FuzzCorpus.Store(seed, i)))
                .Concat(Enumerable.Range(0, commandCases).Select(i => FuzzCorpus.CommandLine(seed, i)));

        int inputs = 0, crashes = 0;
        var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in cases)
        {
            if (Volatile.Read(ref stopped) != null) break;
            if (only != null && c.Name != only) continue;
            if (write != null) c.Write(Path.Combine(write, c.Kind.ToString(), c.Name));
            inputs++;
            string kind = (c.Name.StartsWith("seed-", StringComparison.Ordinal) ? "seed " : c.Name.StartsWith("field-", StringComparison.Ordinal) ? "every field " : "") + KindName(c.Kind);
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            var verdict = Bounded(runner, c, out bool hung);
            if (only != null) Console.WriteLine($"{c.Name} ({c.Mutation}): {verdict.Detail}");
            if (!verdict.Crashed)
            {
                var outcome = $"{c.Kind}: {verdict.Detail}";
                outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
                continue;
            }
            crashes++;
            Console.WriteLine($"crash: {c.Name} ({Short(c.Mutation)}): {verdict.Detail}");
            if (hung)
            {
                // The case's thread cannot be stopped and may hold the world: end the run here (the thread is a background one).
                stopped = "stopped at a hang";
                break;
            }
        }
        foreach (var (outcome, count) in outcomes) Console.WriteLine($"  {count,5}  {outcome}");
        Console.WriteLine($"cases: {string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"))}");
        Console.WriteLine($"fuzz: {inputs} inputs, {crashes} crashes{(stopped == null ? "" : $" ({stopped})")}");
        return crashes == 0 && stopped == null ? 0 : 1;
    }

    /// <summary>Runs the case on its own thread; one that has not ended within the time bound is a hang.</summary>
    static Verdict Bounded(FuzzRunner runner, FuzzCase c, out bool hung)
    {
        Verdict verdict = default;
        var thread = new Thread(() =>
        {
            try { verdict = runner.Run(c); }
            catch (Exception e) { verdict = Verdict.Crash("fuzz harness", e); }
        }, StackBytes)
        { IsBackground = true };
        thread.Start();
        hung = !thread.Join(CaseTimeout);
        return hung ? Verdict.Crash($"no end within {CaseTimeout.TotalSeconds:0} s") : verdict;
    }

    /// <summary>Keeps the cases off the machine: no window opens, the default data folder and relative paths land in the sandbox.</summary>
    static void Isolate(FuzzSandbox sandbox)
    {
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(sandbox.Root, "xdg"));
        Directory.SetCurrentDirectory(sandbox.Root);
    }

    static string KindName(FuzzKind kind) => kind switch { FuzzKind.Content => "content", FuzzKind.Store => "store", _ => "command line" };

    static string Short(string text) => text.Length <= 160 ? text : text[..157] + "...";
}
