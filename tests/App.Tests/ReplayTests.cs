using System.Diagnostics;

namespace BlastArena.App.Tests;

public sealed class ReplayTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("ba-replay-").FullName;
    readonly string recording;

    public ReplayTests() => recording = Path.Combine(folder, "session.rec");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString().ReplaceLineEndings("\n"), errors.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>The app in a process of its own.</summary>
    static (int code, string output, string errors) RunElsewhere(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "blast-arena.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(120_000)) { process.Kill(); Assert.Fail("the app did not finish in 2 minutes"); }
        return (process.ExitCode, output.Result.ReplaceLineEndings("\n"), errors.ReplaceLineEndings("\n"));
    }

    string[] RecordSession(int frames = 150)
    {
        var (code, output, errors) = Run("--headless", "--frames", frames.ToString(), "--record", recording, "--hash-every", "0.5", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, errors);
        return HashLines(output);
    }

    static string[] HashLines(string output) => [.. output.Split('\n').Where(l => l.StartsWith("hash ", StringComparison.Ordinal))];

    [Fact]
    public void Replay_InAnotherProcess_PrintsTheRecordedHashesAndRecordsTheSameFile()
    {
        var recorded = RecordSession();
        Assert.Equal(5, recorded.Length);

        string again = Path.Combine(folder, "again.rec");
        var (code, output, errors) = RunElsewhere("--replay", recording, "--headless", "--hash-every", "0.5", "--record", again);
        Assert.True(code == 0, errors);
        Assert.Equal(recorded, HashLines(output));
        Assert.Equal(File.ReadAllText(recording), File.ReadAllText(again));
    }

    [Theory]
    [InlineData("end 150\n", "", "cut short after line")]
    [InlineData("content 1\n", "content 99\n", "recorded with content version 99, this content is version 1")]
    public void Replay_OfACutOrForeignRecording_IsOneLineAndExit2(string find, string replace, string problem)
    {
        RecordSession();
        File.WriteAllText(recording, File.ReadAllText(recording).ReplaceLineEndings("\n").Replace(find, replace));

        var (code, output, errors) = Run("--replay", recording, "--headless");
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.StartsWith($"blast-arena: replay '{recording}'", errors);
        Assert.Contains(problem, errors);
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
    }
}
