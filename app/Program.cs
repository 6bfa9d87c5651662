namespace BlastArena.App;

/// <summary>The <c>blast-arena</c> executable: parses the command line and runs the command.</summary>
public static class Program
{
    /// <summary>Exit code of a wrong command line, and of playing with no display.</summary>
    public const int UsageExit = 2;

    /// <summary>Entry point.</summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs one command line; returns the exit code (0 done, 1 failed, 2 wrong usage).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            errors.WriteLine($"blast-arena: {parsed.Error}");
            errors.Write(CommandLine.Usage);
            return UsageExit;
        }
        switch (options.Command)
        {
            case AppCommand.Help:
                output.Write(CommandLine.Usage);
                return 0;
            case AppCommand.Headless:
                return HeadlessRun.Run(options, DataDir(options), output, errors);
            case AppCommand.Check:
                return ContentCommands.Check(AppPaths.ContentRoot(options), output);
            case AppCommand.LevelReport:
                return LevelReport.Run(options, output, errors);
            case AppCommand.NewRecord:
                return ContentCommands.NewRecord(AppPaths.ContentRoot(options), options.RecordType!, options.RecordPath!, output, errors);
            default:
                return WindowRun.Run(options, DataDir(options), output, errors);
        }
    }

    static string DataDir(AppOptions options) =>
        AppPaths.DataDir(options, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
