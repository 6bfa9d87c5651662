/*
 * Checks that a write through AtomicFile either replaces the file whole or leaves the earlier
 * content, and that neither a failed write nor a writability check leaves an extra file in the
 * test's own folder.
 */
namespace BlastArena.Engine.Tests.Services;

public sealed class AtomicFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("atomic-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void WriteText_ThatFailsHalfWay_LeavesTheEarlierFileWholeAndNoTemporary()
    {
        string path = Path.Combine(folder, "run.rec");
        AtomicFile.WriteText(path, w => w.Write("first\n"));

        Assert.Throws<IOException>(() => AtomicFile.WriteText(path, w =>
        {
            // This text goes to the writer before the throw, so the failure comes after output has
            // begun.
            w.Write(new string('x', 100_000));
            throw new IOException("disk full");
        }));
        Assert.Equal("first\n", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(folder));

        AtomicFile.WriteText(path, w => w.Write("second\n"));
        Assert.Equal("second\n", File.ReadAllText(path));
    }

    [Fact]
    public void CheckWritable_BesideAnExistingFile_LeavesItAsItWas()
    {
        string path = Path.Combine(folder, "run.rec");
        File.WriteAllText(path, "kept");
        AtomicFile.CheckWritable(path);
        Assert.Equal("kept", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(folder));
        // ThrowsAny is needed because a missing folder usually raises DirectoryNotFoundException,
        // a subclass of IOException.
        Assert.ThrowsAny<IOException>(() => AtomicFile.CheckWritable(Path.Combine(folder, "missing", "run.rec")));
    }
}
