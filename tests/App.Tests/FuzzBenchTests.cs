/*
 * Runs the fuzz bench as a separate process, because its working directory, its exit code and its
 * answer to a signal can only be seen from outside. StartFuzz points both the working directory
 * and the temporary folder at one folder per test, where the tests then look for what the bench
 * wrote or left behind.
 */
using System.Diagnostics;

namespace BlastArena.App.Tests;

public sealed class FuzzBenchTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("blast-fuzz-bench-tests-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public async Task Fuzz_RelativeCaseAndWriteFolders_AreTakenFromWhereTheBenchStarted()
    {
        // Made relative to temp, the child's working directory, and not to the test's own, so the
        // bench finds the samples only if it resolves the path from where it started.
        var samples = Path.GetRelativePath(temp, Path.Combine(AppContext.BaseDirectory, "Fixtures", "Fuzz", "Store"));
        using var process = StartFuzz("--cases", samples, "--only", "empty", "--write", "written");
        // Both streams are read from the start; a child that fills a pipe nobody reads would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(limit.Token);

        Assert.True(process.ExitCode == 0, await errors);
        Assert.Contains("fuzz: 1 inputs, 0 crashes", await output);
        Assert.True(File.Exists(Path.Combine(temp, "written", "Store", "empty", "mutation.txt")), "the case is written where the bench started");
    }

    [Fact]
    public async Task Fuzz_EndedBySigtermWhileRunningCases_StopsAfterTheCaseAndRemovesItsSandbox()
    {
        using var process = StartFuzz();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // The sandbox's data folders appear once the cases run.
            var running = Stopwatch.StartNew();
            while (!Directory.EnumerateDirectories(temp, "data", SearchOption.AllDirectories).Any())
            {
                // Awaiting the streams is possible here only because the process has ended, which
                // closes them.
                if (process.HasExited) Assert.Fail($"the bench ended before its cases ran: {await output}{await errors}");
                Assert.True(running.Elapsed < TimeSpan.FromMinutes(1), "no case ran within a minute");
                await Task.Delay(50);
            }
            // Process.Kill would end the bench with SIGKILL, which a process cannot handle, so the
            // kill command sends SIGTERM instead.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()])) await kill.WaitForExitAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await process.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }

        Assert.NotEqual(0, process.ExitCode);
        // The name of temp fits this pattern too, but only folders inside it are listed.
        Assert.Empty(Directory.EnumerateDirectories(temp, "blast-fuzz-*"));
        Assert.Contains("(stopped by SIGTERM)", await output);
    }

    /// <summary>The fuzz bench in a process of its own, started in <see cref="temp"/>, its temporary files there too.</summary>
    Process StartFuzz(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = temp };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "BlastArena.Bench.dll"), "fuzz" }.Concat(args)) start.ArgumentList.Add(a);
        // .NET takes its temporary folder from TMPDIR on Unix, so the sandbox lands where the
        // tests can see it.
        start.Environment["TMPDIR"] = temp;
        return Process.Start(start)!;
    }
}
