using BlastArena.Engine;

namespace BlastArena.App;

/// <summary>What every run shares: bad content or input files end it with exit code 1; an option the content cannot serve, or a recording that cannot be replayed, with exit code 2; each with one line saying why.</summary>
internal static class GameRun
{
    public static int Guard(TextWriter errors, Func<int> run)
    {
        try { return run(); }
        catch (UsageException e)
        {
            errors.WriteLine($"blast-arena: {e.Message}");
            return Program.UsageExit;
        }
        catch (ContentException e)
        {
            // The content library has logged every error line already, with file, object and field.
            errors.WriteLine($"blast-arena: stopped by {e.Errors.Count} content error{(e.Errors.Count == 1 ? "" : "s")} (listed above); `blast-arena check` lists every error of every file");
            return 1;
        }
        catch (RecordingException e)
        {
            errors.WriteLine($"blast-arena: {e.Message}");
            return Program.UsageExit;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"blast-arena: {e.Message}");
            return 1;
        }
    }
}
