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
    int? level;
    // Whether the level in play is saved on a win: not one that --level chose.
    bool savesLevel;

    /// <summary>
    /// Watches the content folder of <paramref name="game"/> (one that cannot be watched is an <see cref="IOException"/>);
    /// <paramref name="startLevel"/> is the level <c>--level</c> asked for. A game whose scene could not load shows
    /// the content's errors from the start.
    /// </summary>
    public LiveReload(GameWorld game, string contentRoot, int? startLevel, TimeSpan? settle = null)
    {
        this.game = game;
        level = startLevel;
        savesLevel = startLevel == null;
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
        // The scene's DataManager reads the store again when it is made; the level in play may be one that
        // --level chose without saving it.
        if (DataManager.Ins.IsAlive()) (level, savesLevel) = (DataManager.Ins.curLevel, DataManager.Ins.SavesLevel);
        // The hand overlay's class-wide style holds a style number until an overlay's first frame and an index after
        // it; the new overlay needs the number again, or each reload would shift the style by one.
        int handStyle = Scene.FindAll<HandController>().Count > 0 ? HandController.handTypeIndex + 1 : 0;
        var found = game.World.ReloadContent(game.Scene);
        if (found.Count > 0)
        {
            Errors = [.. found, found.Count == 1 ? "1 error" : $"{found.Count} errors"];
            errors = new HostNotice(NotReloaded, [game.SceneMissing && Reloads == 0 ? StartsOnceFixed : PlaysOn, .. Errors], IsError: true);
            toast = null;
            return;
        }
        if (level is int n && DataManager.Ins.IsAlive()) (DataManager.Ins.curLevel, DataManager.Ins.SavesLevel) = (n, savesLevel);
        if (handStyle >= 1) HandController.handTypeIndex = handStyle;
        errors = null;
        Errors = null;
        Reloads++;
        toast = new HostNotice(Reloaded, files.Count == 0 ? [] : [string.Join(", ", files)], IsError: false);
        toastUntil = Clock.PreciseUnscaledTime + ToastSeconds;
    }

    /// <summary>Stops watching.</summary>
    public void Dispose() => watch.Dispose();
}
