using System.Diagnostics;

namespace BlastArena.App.Tests;

/// <summary>The app run as a player starts it: in a process of its own.</summary>
static class AppProcess
{
    /// <summary>The app in a process of its own.</summary>
    public static (int code, string output, string errors) Run(params string[] args) => Run(null, args);

    /// <summary>The app in a process of its own, with one environment variable set for it (a runtime setting such as DOTNET_EnableAVX2=0).</summary>
    public static (int code, string output, string errors) Run((string Name, string Value)? variable, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "blast-arena.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        if (variable is var (name, value)) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(300_000)) { process.Kill(); Assert.Fail("the app did not finish in 5 minutes"); }
        return (process.ExitCode, output.Result.ReplaceLineEndings("\n"), errors.ReplaceLineEndings("\n"));
    }
}
