/*
 * Draws one long notice twice in a frame, at 1920 × 540 and at 1920 × 1080, and compares the line
 * counts to show that wrapping follows the height too.
 */
using BlastArena.Engine;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop.Tests;

[Collection(nameof(WindowCollection))]
public sealed class NoticeWrapTests
{
    // In a wide window the letters follow the height: one line at 540 high, two at 1080 with the same width.
    [DisplayFact]
    public void Notice_InAWindowMadeTallerOnly_WrapsAgainAtItsLargerLetters()
    {
        using var world = new World(new WorldSettings { LogSinks = [] });
        using var host = new DesktopHost(world, new HostOptions { Frames = 1 });
        using var text = new TextDrawer();
        // One drawer serves both sizes, so a wrap wrongly kept from the first would show as an
        // unchanged count.
        var drawer = new NoticeDrawer(text);
        var notice = new HostNotice("content not reloaded", [string.Join(' ', Enumerable.Repeat("Level/Level7.json: field", 8))], true);

        BeginDrawing();
        drawer.Draw(notice, 1920, 540);
        // Read before the second Draw replaces it.
        int low = drawer.WrappedLines;
        drawer.Draw(notice, 1920, 1080);
        int tall = drawer.WrappedLines;
        EndDrawing();

        Assert.Equal(1, low);
        Assert.True(tall > 1, $"the notice kept {tall} line at letters 60 % larger");
    }
}
