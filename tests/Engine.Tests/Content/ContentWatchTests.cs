/*
 * Tests ContentWatch with real file events in a temporary folder. The watch gathers the content
 * files that changed, and TryTake hands them over as one list once the folder has been quiet for
 * the settle time; until then it returns false. Take polls until that happens, while the tests
 * write files the way editors do, in place or through a temporary file and a rename.
 */
using System.Diagnostics;

namespace BlastArena.Engine.Tests.Content;

public class ContentWatchTests
{
    /// <summary>
    /// Five times the 60 ms pause between the writes of the first test, so those writes count as
    /// one burst. With a settle time close to the pause, the change could be handed over in the
    /// middle of the loop.
    /// </summary>
    static readonly TimeSpan settle = TimeSpan.FromSeconds(0.3);

    [Fact]
    public void TryTake_SeveralWritesInARow_HandsOverOneChangeOnceTheFolderHasBeenQuiet()
    {
        using var content = ContentFixture.Temp();
        using var watch = new ContentWatch(content.Root, settle);
        var file = content.Write("Data/Level7", "{}").FileOf("Data/Level7");

        // An editor writing in place, a little at a time: nothing is handed over while the writes go on.
        var lastWrite = Stopwatch.StartNew();
        for (int i = 0; i < 5; i++)
        {
            Thread.Sleep(60);
            File.AppendAllText(file, " ");
            lastWrite.Restart();
            Assert.False(watch.TryTake(out _));
        }

        var files = Take(watch);
        Assert.True(lastWrite.Elapsed >= settle, $"handed over {lastWrite.Elapsed.TotalSeconds:F2} s after the last write");
        Assert.Equal(["Data/Level7.json"], files);
        // A take empties the watch, so the same change is not handed over twice.
        Assert.False(watch.TryTake(out _));
    }

    [Fact]
    public void TryTake_TemporaryFileRenamedOverTheOld_NamesTheContentFileAloneAndLeavesEditorFilesOut()
    {
        using var content = ContentFixture.Temp();
        content.Write("Level/Level7", "{}");
        // The folder and the first Level7.json are made before the watch starts, so that only the
        // later writes can be reported.
        var sprites = Directory.CreateDirectory(Path.Combine(content.Root, "Sprites")).FullName;
        using var watch = new ContentWatch(content.Root, settle);
        var folder = Path.Combine(content.Root, "Level");

        File.WriteAllText(Path.Combine(folder, ".Level7.json.swp"), "swap");
        File.WriteAllText(Path.Combine(folder, "Level7.json~"), "backup");
        File.WriteAllText(Path.Combine(folder, "Level7.json.tmp"), "{\"name\": \"Level7\"}");
        File.Move(Path.Combine(folder, "Level7.json.tmp"), Path.Combine(folder, "Level7.json"), overwrite: true);
        File.WriteAllBytes(Path.Combine(sprites, "Star.png"), [1, 2, 3]);

        Assert.Equal(["Level/Level7.json", "Sprites/Star.png"], Take(watch));
    }

    [Fact]
    public void TryTake_OnlyFilesThatAreNotContentChange_HandsOverNothing()
    {
        using var content = ContentFixture.Temp();
        using var watch = new ContentWatch(content.Root, settle);

        File.WriteAllText(Path.Combine(content.Root, "4913"), "");
        File.WriteAllText(Path.Combine(content.Root, "notes.txt"), "to do");
        // Three settle times, 0.9 s, are long enough for a wrongly kept change to have become
        // ready.
        Thread.Sleep(3 * settle);

        Assert.False(watch.TryTake(out _));
    }

    [Fact]
    public void New_AFolderThatIsNotThere_IsAnIOExceptionNamingIt()
    {
        var missing = Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid().ToString("N"));

        // The failure comes from the constructor, not from a later TryTake.
        var e = Assert.Throws<IOException>(() => new ContentWatch(missing));

        Assert.StartsWith($"cannot watch the content folder {missing}", e.Message);
    }

    /// <summary>
    /// Polls every 10 ms and fails after 10 s, so a lost file event ends the test instead of
    /// hanging it.
    /// </summary>
    static IReadOnlyList<string> Take(ContentWatch watch)
    {
        var waited = Stopwatch.StartNew();
        IReadOnlyList<string> files;
        while (!watch.TryTake(out files))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), "no change was handed over within 10 s");
            Thread.Sleep(10);
        }
        return files;
    }
}
