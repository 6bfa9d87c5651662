/*
 * Edits content files on disk while a game runs and checks how LiveReload answers: a good edit
 * restarts the level, and a bad one shows its errors while play goes on. The constructor gives
 * each test a private copy of the content to damage. Tests then alternate between writing a file
 * and calling Step, which polls the reload and advances the world until the expected state
 * appears. Game objects are reached through static Ins members, so the world under test has to be
 * the one in play.
 */
using System.Diagnostics;
using BlastArena.Engine;

namespace BlastArena.App.Tests;

public sealed class LiveReloadTests : IDisposable
{
    readonly string content = Directory.CreateTempSubdirectory("ba-watch-content-").FullName;
    readonly string data = Directory.CreateTempSubdirectory("ba-watch-data-").FullName;

    public LiveReloadTests()
    {
        // Default options lead to the content the app itself would use, so the tests edit a copy
        // of real levels and leave the source alone.
        var from = AppPaths.ContentRoot(new AppOptions());
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    /// <summary>
    /// The stages build on each other: the reload count, the player and the error list of one stage
    /// are the starting point of the next.
    /// </summary>
    [Fact]
    public void Watch_ALevelSavedChangedThenBrokenThenFixed_PlaysTheNewValueShowsTheErrorOnTheOldAndTakesTheFix()
    {
        var options = CommandLine.Parse(["--watch", "--level", "2", "--content", content, "--seed", "1"]).Options!;
        using var game = new GameWorld(options, data, TextWriter.Null);
        using var reload = new LiveReload(game, content, TimeSpan.FromSeconds(0.1));
        Step(game, reload, () => MapManager.Ins.level.IsAlive());
        var record = Path.Combine(content, "Data", "Level2.json");
        // Each edit below is made from this first text and not from the file as it stands, so the
        // replacement finds the original hpPlayer even after the file was broken.
        var good = File.ReadAllText(record);
        // The level's own value, whatever the balance made it: the changes below replace it.
        string hpPlayer = System.Text.RegularExpressions.Regex.Match(good, "\"hpPlayer\": [0-9.]+").Value;
        Assert.Equal(float.Parse(hpPlayer["\"hpPlayer\": ".Length..], System.Globalization.CultureInfo.InvariantCulture), PlayerController.Ins.maxHp);

        // Changed: the level restarts with the new value, at the level in play.
        File.WriteAllText(record, good.Replace(hpPlayer, "\"hpPlayer\": 85"));
        // Waits for the new player as well as the count, since the assertions below read the
        // rebuilt level.
        Step(game, reload, () => reload.Reloads == 1 && PlayerController.Ins.IsAlive() && PlayerController.Ins.maxHp == 85f);
        Assert.Equal(LiveReload.Reloaded, reload.Notice!.Title);
        Assert.Equal(["Data/Level2.json"], reload.Notice.Lines);
        Assert.Null(reload.Errors);
        Assert.Equal(2, DataManager.Ins.curLevel);
        Assert.False(DataManager.Ins.SavesLevel, "a level --level chose is still not saved after a reload");
        // Kept so that Assert.Same can prove that a failed edit did not rebuild the player; equal
        // hit points alone would not show that.
        var player = PlayerController.Ins;

        // Broken: the error is shown as check prints it, and the level in play goes on untouched.
        File.WriteAllText(record, good.Replace(hpPlayer, "\"hpPlayer\": 0"));
        Step(game, reload, () => reload.Errors != null);
        Assert.Equal(["Data/Level2.json: field \"hpPlayer\": must be above 0 and at most 10000, not 0: every health ratio divides by the hit points, and a combatant must be able to die", "1 error"], reload.Errors);
        Assert.True(reload.Notice!.IsError);
        Assert.Equal([LiveReload.PlaysOn, .. reload.Errors!], reload.Notice.Lines);
        Assert.Same(player, PlayerController.Ins);
        Assert.Equal(85f, player.maxHp);

        // Saved half-written, as a slow editor might leave it for a moment: an error, nothing crashes.
        File.WriteAllText(record, good[..(good.Length / 2)]);
        // Errors is still set from the previous edit, so waiting for it to be non-null would end
        // at once. The text of its first line tells the new error from the old.
        Step(game, reload, () => reload.Errors![0].StartsWith("Data/Level2.json: malformed JSON", StringComparison.Ordinal));
        Assert.Same(player, PlayerController.Ins);
        // Plays on for 60 frames without polling, to show that the level still runs while the file
        // is broken.
        for (int i = 0; i < 60; i++) game.World.Step(HeadlessRun.FrameSeconds);

        // Fixed again: reloaded, and the toast says so.
        File.WriteAllText(record, good.Replace(hpPlayer, "\"hpPlayer\": 90"));
        // The count is 2 and not 4, because the two broken edits did not count as reloads.
        Step(game, reload, () => reload.Reloads == 2 && PlayerController.Ins.IsAlive() && PlayerController.Ins.maxHp == 90f);
        Assert.Null(reload.Errors);
        Assert.Equal(LiveReload.Reloaded, reload.Notice!.Title);
        Assert.Equal(2, DataManager.Ins.curLevel);
        // The hand overlay kept its style through both reloads, and the store was read, never written.
        Assert.Equal(0, HandController.handTypeIndex);
        Assert.False(File.Exists(Path.Combine(data, "store.json")));
    }

    [Fact]
    public void Watch_TheToast_GoesAfterItsTimeAndNothingShowsWhileNothingChanged()
    {
        var options = CommandLine.Parse(["--watch", "--content", content, "--seed", "1"]).Options!;
        using var game = new GameWorld(options, data, TextWriter.Null);
        using var reload = new LiveReload(game, content, TimeSpan.FromSeconds(0.1));
        Step(game, reload, () => MapManager.Ins.level.IsAlive());
        Assert.Null(reload.Notice);

        // A newline at the end changes the file but not the JSON in it, so the level reloads with
        // the same values.
        File.AppendAllText(Path.Combine(content, "Level", "Level1.json"), "\n");
        Step(game, reload, () => reload.Reloads == 1);
        Assert.NotNull(reload.Notice);
        // Runs 60 frames for each second of the toast, and two more to cover the fraction lost in
        // the cast and the last frame. Nothing polls here, so no other reload can renew the toast.
        for (int i = 0; i < (int)(LiveReload.ToastSeconds * 60) + 2; i++) game.World.Step(HeadlessRun.FrameSeconds);

        Assert.Null(reload.Notice);
    }

    [Fact]
    public void Watch_StartedOnContentWithAnError_OpensOnTheErrorsAndStartsTheAskedLevelOnceFixed()
    {
        var main = Path.Combine(content, "Scenes", "Main.json");
        var good = File.ReadAllText(main);
        // Puts a minus before the number, so that a maxLevel of 5, say, would become -5 and break
        // the minimum of 1.
        File.WriteAllText(main, good.Replace("\"maxLevel\": ", "\"maxLevel\": -"));
        var options = CommandLine.Parse(["--watch", "--level", "3", "--content", content, "--seed", "1"]).Options!;
        // Without --watch the same content makes the constructor throw. Dispose matters only if it
        // does not, so that no second world is left over.
        Assert.Throws<ContentException>(() => new GameWorld(options with { Watch = false }, data, TextWriter.Null).Dispose());

        using var game = new GameWorld(options, data, TextWriter.Null);
        using var reload = new LiveReload(game, content, TimeSpan.FromSeconds(0.1));
        Assert.True(game.SceneMissing);
        Assert.StartsWith("Scenes/Main.json: object \"DataManager\": component DataManager: field \"maxLevel\": must be at least 1", reload.Errors![0]);
        Assert.Equal(LiveReload.StartsOnceFixed, reload.Notice!.Lines[0]);
        // Frames must also run without a scene, since the window goes on drawing while the errors
        // are shown.
        for (int i = 0; i < 10; i++) game.World.Step(HeadlessRun.FrameSeconds);

        File.WriteAllText(main, good);
        // Ins is tested before its level because no scene had been built until this fix.
        Step(game, reload, () => MapManager.Ins.IsAlive() && MapManager.Ins.level.IsAlive());
        Assert.Equal("Data/Level3", MapManager.Ins.data!.Path);
        Assert.Null(reload.Errors);
    }

    // Steps the game as the window does, polling before each frame, until the condition holds (10 s at most).
    static void Step(GameWorld game, LiveReload reload, Func<bool> until)
    {
        // Counts real time, not game time. The condition is tested before the first frame, so one
        // that already holds steps nothing.
        var waited = Stopwatch.StartNew();
        while (!until())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), "the condition did not come within 10 s");
            reload.Poll();
            game.World.Step(HeadlessRun.FrameSeconds);
            // Lets real time pass between polls; without it the frames would run as fast as the
            // processor allows.
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Runs after the test method has returned, when its using variables have already disposed of
    /// the reload and the game that read these folders.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(content, recursive: true);
        Directory.Delete(data, recursive: true);
    }
}
