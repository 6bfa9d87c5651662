/*
 * Plays a level twice with the same seed, first by stepping a world and an AutoPlayer directly,
 * then through Program.Run, and requires the app's printed result to match the first. The direct
 * game runs to its end and is disposed before the app starts its own.
 */
using System.Globalization;
using BlastArena.Engine;
using BlastArena.Engine.Hosting;

namespace BlastArena.App.Tests;

public sealed class AutoplayRunTests
{
    /// <summary>A level played as the balance bench plays it: the main scene, the level set before the first frame, world and autoplayer on one seed.</summary>
    static LevelResult? AsTheBenchPlays(int level, int seed)
    {
        using var world = new World(new WorldSettings { ContentRoot = AppPaths.ContentRoot(new AppOptions()), Seed = seed, LogSinks = [] });
        Engine.Scene.Load(AppOptions.DefaultScene);
        DataManager.Ins.curLevel = level;
        var host = new WorldHost(world);
        var player = new AutoPlayer(seed);
        // Stops at the first result or at the frame limit; in the latter case the method returns
        // null, which the test rejects.
        for (int i = 0; i < HeadlessRun.AutoplayFrames && player.Result == null; i++)
        {
            player.Feed(host);
            world.Step(HeadlessRun.FrameSeconds);
        }
        return player.Result;
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    public void Autoplay_HeadlessWithASeed_PlaysTheGameTheBalanceBenchPlaysForIt(int level, int seed)
    {
        var expected = AsTheBenchPlays(level, seed);
        var data = Directory.CreateTempSubdirectory("ba-autoplay-").FullName;
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = Program.Run(["--headless", "--autoplay", "--level", $"{level}", "--seed", $"{seed}", "--data-dir", data], output, errors);
            Assert.True(code == 0, errors.ToString());
            Assert.NotNull(expected);
            var r = expected.Value;
            // Invariant formatting keeps the decimal point whatever the machine's culture: 30
            // seconds prints as "30.0", while 12 hit points print as "12".
            Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"autoplay {(r.Won ? "won" : "lost")} level {level} after {r.Seconds:F1} s with {r.HpLeft:0.#} hit points left"), output.ToString());
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
