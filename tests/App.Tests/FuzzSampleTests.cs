using BlastArena.Bench.Fuzz;

namespace BlastArena.App.Tests;

/// <summary>
/// A fixed sample of the fuzz bench's corpus (one case of each kind of mutation, and the cases that once
/// crashed), run the way the bench runs it: content through check and play, stores through a start, a save
/// and a restart, command lines through the app's entry point.
/// </summary>
public sealed class FuzzSampleTests(FuzzSampleTests.Sandboxes sandboxes) : IClassFixture<FuzzSampleTests.Sandboxes>
{
    static readonly string SampleRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Fuzz");

    /// <summary>
    /// The sandboxes the cases write into, removed after the sample. A content case changes and restores the
    /// sandbox's content, so the cases running side by side each borrow a sandbox no other case is using.
    /// </summary>
    public sealed class Sandboxes : IDisposable
    {
        readonly System.Collections.Concurrent.ConcurrentBag<FuzzSandbox> idle = [];
        readonly System.Collections.Concurrent.ConcurrentBag<FuzzSandbox> all = [];

        internal T With<T>(Func<FuzzSandbox, T> run)
        {
            if (!idle.TryTake(out var sandbox)) all.Add(sandbox = new FuzzSandbox(Path.Combine(AppContext.BaseDirectory, "content")));
            try { return run(sandbox); }
            finally { idle.Add(sandbox); }
        }

        public void Dispose()
        {
            foreach (var sandbox in all) sandbox.Dispose();
        }
    }

    public static TheoryData<string> Samples()
    {
        var samples = new TheoryData<string>();
        foreach (var kind in Directory.GetDirectories(SampleRoot).Order(StringComparer.Ordinal))
            foreach (var sample in Directory.GetDirectories(kind).Order(StringComparer.Ordinal))
                samples.Add(Path.GetRelativePath(SampleRoot, sample));
        return samples;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sample_RunAsThePlayerMeetsIt_EndsInANamedErrorOrACleanRecovery(string sample)
    {
        var verdict = sandboxes.With(files => new FuzzRunner(files).Run(FuzzCase.Read(Path.Combine(SampleRoot, sample))));
        Assert.False(verdict.Crashed, verdict.Detail);
    }

    public static TheoryData<string> SeedNames() => [.. FuzzCorpus.Seeds(Path.Combine(AppContext.BaseDirectory, "content")).Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(SeedNames))]
    public void Seed_AFaultFoundOnce_EndsInANamedErrorOrACleanRecovery(string name)
    {
        var seed = FuzzCorpus.Seeds(Path.Combine(AppContext.BaseDirectory, "content")).Single(c => c.Name == name);
        var verdict = sandboxes.With(files => TimeBound.Run(() => new FuzzRunner(files).Run(seed), 60, name));
        Assert.False(verdict.Crashed, verdict.Detail);
    }

    [Fact]
    public void StoreSample_StoredLevelTheGameReplaces_IsCheckedAsALoadedStoreThatKeepsWhatIsSavedAfter()
    {
        // The game logs an error of its own for the missing level; the store loaded all the same and must keep a new value.
        var verdict = sandboxes.With(files => new FuzzRunner(files).Run(FuzzCase.Read(Path.Combine(SampleRoot, "Store", "values-at-the-ends-of-the-integer-range"))));
        Assert.Equal((false, "loaded"), (verdict.Crashed, verdict.Detail));
    }
}
