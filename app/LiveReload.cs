using BlastArena.Desktop;
using BlastArena.Engine;

namespace BlastArena.App;

/// <summary>
/// <c>--watch</c>: once a saved change to the content has settled, the content is read again and the scene loaded
/// from it, which restarts the level in play with its number kept (the store is only read, never written) and shows
/// the toast "reloaded". Content with an error is not taken: the game plays on with its last good content and the
/// window shows the errors as <c>check</c> prints them until a later save fixes them.
/// </summary>
public sealed class LiveReload : IDisposable
{
    /// <summary>The toast's text.</summary>
    public const string Reloaded = "reloaded";
    /// <summary>Title of the error panel.</summary>
    public const string NotReloaded = "content not reloaded";
    /// <summary>The error panel's first line, above the errors.</summary>
    public const string PlaysOn = "the last good content plays on until these are fixed and saved:";
    /// <summary>The error panel's first line when the content had errors from the start.</summary>
    public const string StartsOnceFixed = "the game starts once these are fixed and saved:";
    /// <summary>Real seconds the toast stays.</summary>
    public const double ToastSeconds = 1.5;

    readonly GameWorld game;
    readonly ContentWatch watch;
    HostNotice? toast, errors;
    double toastUntil;

    /// <summary>
    /// Watches the content folder of <paramref name="game"/> (one that cannot be watched is an <see cref="IOException"/>).
    /// A game whose scene could not load shows the content's errors from the start, and starts as its run's choices
    /// say once they are fixed.
    /// </summary>
    public LiveReload(GameWorld game, string contentRoot, TimeSpan? settle = null)
    {
        this.game = game;
        try { watch = new ContentWatch(contentRoot, settle); }
        catch (IOException e) { throw new IOException($"--watch: {e.Message}", e); }
        if (game.SceneMissing) Reload([]);
    }

    /// <summary>The errors of the last reload as <c>check</c> prints them, its count line last; null while the content in play is the content saved.</summary>
    public IReadOnlyList<string>? Errors { get; private set; }

    /// <summary>Reloads done so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>What the window shows now: the toast while it lasts, else the errors, else nothing.</summary>
    public HostNotice? Notice => toast != null && Clock.PreciseUnscaledTime < toastUntil ? toast : errors;

    /// <summary>Between two frames: reloads when a saved change has settled.</summary>
    public void Poll()
    {
        if (watch.TryTake(out var files)) Reload(files);
    }

    void Reload(IReadOnlyList<string> files)
    {
        var found = RunChoices.Restart(game.World, game.Scene);
        if (found.Count > 0)
        {
            Errors = [.. found, found.Count == 1 ? "1 error" : $"{found.Count} errors"];
            errors = new HostNotice(NotReloaded, [game.SceneMissing && Reloads == 0 ? StartsOnceFixed : PlaysOn, .. Errors], IsError: true);
            toast = null;
            return;
        }
        errors = null;
        Errors = null;
        Reloads++;
        toast = new HostNotice(Reloaded, files.Count == 0 ? [] : [string.Join(", ", files)], IsError: false);
        toastUntil = Clock.PreciseUnscaledTime + ToastSeconds;
    }

    /// <summary>Stops watching.</summary>
    public void Dispose() => watch.Dispose();
}
