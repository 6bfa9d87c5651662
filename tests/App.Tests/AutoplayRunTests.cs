/*
 * Plays one level twice with the same level, seed and profile, first directly through
 * LevelTrial.Play and then headless through Program.Run, and requires the app's printed result to
 * agree with the trial's. The app gets a temporary data directory, deleted even when an assertion
 * fails.
 */
using System.Globalization;

namespace BlastArena.App.Tests;

public sealed class AutoplayRunTests
{
    [Theory]
    [InlineData(1, 3, "expert")]
    [InlineData(2, 5, "expert")]
    [InlineData(1, 2, "novice")]
    public void Autoplay_HeadlessWithASeed_PlaysTheGameTheBalanceBenchPlaysForIt(int level, int seed, string profile)
    {
        var expected = LevelTrial.Play(AppPaths.ContentRoot(new AppOptions()), level, AutoPlayProfile.Named(profile)!, seed).Result;
        var data = Directory.CreateTempSubdirectory("ba-autoplay-").FullName;
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = Program.Run(["--headless", "--autoplay", profile, "--level", $"{level}", "--seed", $"{seed}", "--data-dir", data], output, errors);
            Assert.True(code == 0, errors.ToString());
            Assert.NotNull(expected);
            var r = expected.Value;
            // Agreement is checked at printed precision: 12.34 seconds must appear as 12.3, and
            // 40.0 hit points as 40.
            Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"autoplay {(r.Won ? "won" : "lost")} level {level} after {r.Seconds:F1} s with {r.HpLeft:0.#} hit points left"), output.ToString());
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
