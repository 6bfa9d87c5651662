using BlastArena.Engine;

namespace BlastArena.App;

/// <summary>What every run shares: bad content or input files end it with their message and exit code 1.</summary>
internal static class GameRun
{
    public static int Guard(TextWriter errors, Func<int> run)
    {
        try { return run(); }
        catch (Exception e) when (e is ContentException or FormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"blast-arena: {e.Message}");
            return 1;
        }
    }
}
