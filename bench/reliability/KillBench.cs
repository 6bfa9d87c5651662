using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace BlastArena.Bench.Reliability;

/// <summary>
/// <c>bench -- kill [--kills K] [--seed S]</c>: starts the autoplayed game (<see cref="KillChild"/>) on a fresh data
/// folder, SIGKILLs it at a random moment (every other time right as it reports a state it is about to save),
/// and starts it again, K times. After each kill the store file must hold the last state saved, or the one
/// being saved at the kill; and the next start must resume at the level in the file. Prints
/// <c>kill: K kills, L lost, C corrupt</c>: lost is a missing file or an older state, or a start at another level;
/// corrupt is a file that is not a store, was set aside, or holds a state never reported.
/// </summary>
internal static class KillBench
{
    static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(30), StartWait = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        int kills = 200, seed = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--kills") kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else throw new ArgumentException($"kill: unknown option {args[i]}");
        }
        var dataDir = Path.Combine(Path.GetTempPath(), $"blast-kill-{Environment.ProcessId}");
        Directory.CreateDirectory(dataDir);
        var storeFile = Path.Combine(dataDir, "store.json");
        var rng = new Random(seed);
        // Every state the children reported, in order; the file may hold the last one, or the one before while the last is being written.
        var states = new List<(int Level, int Coin)>();
        int lost = 0, corrupt = 0, duringSaves = 0, highest = 1;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                var expected = ReadStore(storeFile, out _);
                using var child = Start(dataDir, seed + k);
                var resumed = child.Next(StartWait, line => line.StartsWith("resumed ", StringComparison.Ordinal), states);
                if (resumed == null) return Failed(child, "the game did not start");
                int resumedAt = int.Parse(resumed["resumed ".Length..], CultureInfo.InvariantCulture);
                if (resumedAt != (expected?.Level ?? 1))
                {
                    lost++;
                    Console.WriteLine($"kill {k}: the store holds level {expected?.Level ?? 1}, the game resumed at {resumedAt}");
                }

                bool atSave = rng.Next(2) == 0;
                if (atSave)
                {
                    int before = states.Count;
                    child.Next(SaveWait, line => line.StartsWith("state ", StringComparison.Ordinal) && states.Count > before && Changed(states), states);
                    // A few microseconds to a few milliseconds later: before, inside or after the write, the flush and the rename.
                    var wait = Stopwatch.StartNew();
                    double spin = rng.NextDouble() * 3;
                    while (wait.Elapsed.TotalMilliseconds < spin) Thread.SpinWait(20);
                    duringSaves++;
                }
                else
                {
                    child.Next(TimeSpan.FromMilliseconds(rng.Next(0, 1500)), _ => false, states);
                }
                if (child.HasExited) return Failed(child, "the game ended by itself");
                child.Kill();
                child.Drain(states);

                var found = ReadStore(storeFile, out string? problem);
                if (File.Exists(storeFile + ".corrupt")) problem ??= "the store was set aside as corrupt";
                if (problem != null)
                {
                    corrupt++;
                    Console.WriteLine($"kill {k}: {problem}");
                    continue;
                }
                if (found == null)
                {
                    // Missing is right only while the first save of all may still be on its way.
                    if (states.Count > 1) { lost++; Console.WriteLine($"kill {k}: the store file is missing"); }
                    continue;
                }
                highest = Math.Max(highest, found.Value.Level);
                int at = states.LastIndexOf(found.Value);
                if (at < 0) { corrupt++; Console.WriteLine($"kill {k}: the store holds {found}, a state never reported"); }
                else if (found != states[^1] && (states.Count < 2 || found != states[^2])) { lost++; Console.WriteLine($"kill {k}: the store holds {found}, older than the last save {states[^1]}"); }
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
        Console.WriteLine($"kill: {kills} kills, {lost} lost, {corrupt} corrupt ({duringSaves} right at a save, {states.Count} states reported, the last {(states.Count == 0 ? "none" : $"level {states[^1].Level} with {states[^1].Coin} coins")}, level {highest} the highest stored)");
        return lost == 0 && corrupt == 0 ? 0 : 1;
    }

    static bool Changed(List<(int Level, int Coin)> states) => states.Count < 2 || states[^1] != states[^2];

    /// <summary>The level and coins in the store file; null when there is none, or no progress was saved in it yet; <paramref name="problem"/> says why a file is not a store.</summary>
    internal static (int Level, int Coin)? ReadStore(string file, out string? problem)
    {
        problem = null;
        if (!File.Exists(file)) return null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = json.RootElement;
            // Other keys reach the store before the first save (the first level's hints as they are shown): such a
            // store resumes at level 1 with no coins, as no store does. The game saves the level and the coins together.
            if (!root.TryGetProperty("Level", out var level)) return null;
            return (level.GetInt32(), root.GetProperty("Coin").GetInt32());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            problem = $"the store is not a store of level and coins: {e.Message}";
            return null;
        }
    }

    static int Failed(Child child, string what)
    {
        Console.WriteLine($"kill: {what}: exit {(child.HasExited ? child.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}; {child.Errors()}");
        child.Kill();
        return 1;
    }

    static Child Start(string dataDir, int seed)
    {
        // Under `dotnet run` the bench runs from its own executable; under `dotnet bench.dll` the host needs the assembly first.
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(KillBench).Assembly.Location);
        foreach (var a in new[] { "kill-child", dataDir, seed.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        return new Child(Process.Start(info)!);
    }

    /// <summary>A running child and the lines of its standard output, read as they come.</summary>
    sealed class Child : IDisposable
    {
        readonly Process process;
        readonly BlockingCollection<string> lines = [];
        readonly System.Text.StringBuilder errors = new();

        public Child(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public bool HasExited => process.HasExited;
        public int ExitCode => process.ExitCode;

        /// <summary>Takes lines (adding each reported state to <paramref name="states"/>) until one matches or the time is up; returns the match or null.</summary>
        public string? Next(TimeSpan within, Func<string, bool> match, List<(int Level, int Coin)> states)
        {
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < within)
            {
                if (!lines.TryTake(out var line, within - deadline.Elapsed)) break;
                Record(line, states);
                if (match(line)) return line;
            }
            return null;
        }

        /// <summary>After the kill: the lines still in the pipe, written before the child died.</summary>
        public void Drain(List<(int Level, int Coin)> states)
        {
            process.WaitForExit();
            while (lines.TryTake(out var line)) Record(line, states);
        }

        public void Kill()
        {
            if (!process.HasExited) process.Kill();
        }

        public string Errors()
        {
            lock (errors) return errors.ToString().Trim();
        }

        static void Record(string line, List<(int Level, int Coin)> states)
        {
            if (!line.StartsWith("state ", StringComparison.Ordinal)) return;
            var parts = line.Split(' ');
            states.Add((int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture)));
        }

        public void Dispose()
        {
            Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }
}
