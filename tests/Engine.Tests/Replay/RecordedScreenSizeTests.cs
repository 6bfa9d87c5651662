/*
 * Edits the resize line of a recorded PushArena session and checks that loading accepts a side of
 * 16384 pixels and refuses a longer one.
 */
namespace BlastArena.Engine.Tests.Replay;

/// <summary>A replay opens its window at the recorded screen size: a size no window can have must not reach the window layer.</summary>
public sealed class RecordedScreenSizeTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("recorded-screen-").FullName;
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("30 screen 600 1000", "30 screen 600 2000000000", "600x2000000000 is larger than 16384 pixels a side")]
    [InlineData("30 screen 600 1000", "30 screen 16385 1000", "16385x1000 is larger than 16384 pixels a side")]
    [InlineData("30 screen 600 1000", "30 screen 16384 16384", null)]
    public void ScreenSize_PastTheLargestWindow_IsRefusedInOneLine(string find, string replace, string? problem)
    {
        // PushArena resizes to 600 by 1000 at frame 30, which writes the line these rows replace.
        string path = Path.Combine(folder, "push.rec");
        PushArena.Record(path);
        var text = File.ReadAllText(path).ReplaceLineEndings("\n");
        // Without this check a changed file format would make Replace do nothing, and the test
        // would load an unedited file.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));

        // A null problem marks the row at the limit: 16384 on both sides must still load with all
        // its frames.
        if (problem == null)
        {
            Assert.Equal(PushArena.Frames, Recording.Load(path).Frames);
            return;
        }
        var error = Assert.Throws<RecordingException>(() => Recording.Load(path));
        Assert.Contains(problem, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }
}
