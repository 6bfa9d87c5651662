/*
 * Runs the level-report command through Program.Run, once for a level that exists and once for one
 * that does not. The first test checks the printed table and then decodes the written PNG to see
 * that the top view has the right size and shows the spawn points; the second checks the refusal.
 */
using BlastArena.Engine;

namespace BlastArena.App.Tests;

public sealed class LevelReportTests
{
    [Fact]
    public void LevelReport_Level1WithAnImage_PrintsAProfileARowAndWritesTheTopView()
    {
        var dir = Directory.CreateTempSubdirectory("ba-report-").FullName;
        try
        {
            string image = Path.Combine(dir, "level1.png");
            var output = new StringWriter();
            var errors = new StringWriter();

            int code = Program.Run(["level-report", "1", "--image", image], output, errors);

            Assert.True(code == 0, errors.ToString());
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(TrialSummary.Header("profile"), lines[1]);
            Assert.StartsWith(" novice |", lines[2]);
            Assert.StartsWith(" expert |", lines[3]);
            Assert.Matches(@"^level-report: level 1, novice \d+ wins of 10, expert \d+ wins of 10$", lines[^1]);
            // The walls' 11.2 × 19.2 units and a unit of margin around them, at 32 pixels a unit; the spawn rings in orange.
            var picture = Png.Read(File.ReadAllBytes(image), image);
            // With a unit of margin on each side the width is 11.2 + 2 = 13.2 units, or 422.4
            // pixels, rounded up to 423. The height is 19.2 + 2 = 21.2 units, or 678.4 pixels,
            // rounded up to 679.
            Assert.Equal((423, 679), (picture.Width, picture.Height));
            var pixels = picture.Pixels;
            int orange = 0;
            // Each pixel takes four bytes, and the first three are compared exactly, so blended
            // edge pixels do not count.
            for (int i = 0; i < pixels.Length; i += 4)
                if (pixels[i] == 255 && pixels[i + 1] == 158 && pixels[i + 2] == 28) orange++;
            Assert.True(orange > 100, $"{orange} orange pixels: the spawn points were not drawn");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void LevelReport_OfALevelTheContentLacks_SaysSoAtOnce()
    {
        var errors = new StringWriter();

        int code = Program.Run(["level-report", "99"], new StringWriter(), errors);

        Assert.Equal(Program.UsageExit, code);
        Assert.Equal("blast-arena: level-report 99: no such level (Data/Level99 is missing from the content)", errors.ToString().Trim());
    }
}
