using BlastArena.Bench.Reliability;

namespace BlastArena.App.Tests;

public sealed class KillBenchTests
{
    /// <summary>What the kill bench reads from a store file a killed game left: a store of progress, none yet, or not a store at all.</summary>
    [Theory]
    [InlineData(null, null, false)]                                     // no file: a first run
    [InlineData("""{ "Level": 3, "Coin": 160 }""", 3, false)]
    [InlineData("""{ "HintsShown": 2 }""", null, false)]                // hints shown, nothing saved yet
    [InlineData("""{ "HintsShown": 1, "Level": 2, "Coin": 80 }""", 2, false)]
    [InlineData("""{ "Level": 2 }""", null, true)]                      // the game saves both at once
    [InlineData("""{ "Level": 2, "Coin""", null, true)]                 // cut short
    [InlineData("[1, 2]", null, true)]
    public void ReadStore_OfWhatAKilledGameLeft_IsItsProgressOrNoneOrAProblem(string? text, int? level, bool problem)
    {
        var dir = Directory.CreateTempSubdirectory("ba-kill-").FullName;
        try
        {
            string file = Path.Combine(dir, "store.json");
            if (text != null) File.WriteAllText(file, text);

            var read = KillBench.ReadStore(file, out string? why);

            Assert.Equal(level, read?.Level);
            Assert.Equal(problem, why != null);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
