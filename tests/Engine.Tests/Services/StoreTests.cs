/*
 * Checks how the static Store keeps integers in a JSON file: when it saves, what it does with a
 * damaged file, and how it reports and survives a failing disk. NewWorld opens a world on the
 * test's own folder, and Store then works on that world's data. A changed value reaches the file
 * at the next Step or at Dispose, so the tests step the world before they read the file. One
 * LogCapture serves all worlds of a test, and FaultyDisk takes the place of the store's
 * temporary-file opener to imitate a full or read-only disk.
 */
namespace BlastArena.Engine.Tests.Services;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// The path is only composed here, not created: one test needs the folder to be missing, and
    /// those that plant a file create it first.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "store-tests-" + Guid.NewGuid().ToString("N"));
    readonly LogCapture log = new();

    string StoreFile => Path.Combine(dataDir, "store.json");

    World NewWorld() => new(new WorldSettings { DataDir = dataDir, LogSinks = [log] });

    public void Dispose()
    {
        // The folder may never have been created, as in the in-memory test, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void SetInt_SavedInOneWorld_ReadByTheNext()
    {
        using (var first = NewWorld())
        {
            Store.SetInt("Level", 3);
            Store.SetInt("Coin", -80);
            first.Step(1f / 60f);
            Store.SetInt("Coin", 160); // set after the last frame: Dispose saves it
        }
        // The first world is disposed by now, so these values can only come from the file.
        using var second = NewWorld();
        Assert.Equal(3, Store.GetInt("Level"));
        Assert.Equal(160, Store.GetInt("Coin"));
        Assert.False(Store.HasKey("Sound"));
        Assert.Equal(1, Store.GetInt("Sound", 1));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Open_MissingDataDir_CreatesTheFolderAndStartsEmpty()
    {
        using var world = NewWorld();
        Assert.True(Directory.Exists(dataDir));
        Assert.False(Store.HasKey("Level"));
        // Opening creates the folder but no file; the file appears with the first step after a
        // change.
        Assert.False(File.Exists(StoreFile));
        Store.SetInt("Level", 2);
        world.Step(1f / 60f);
        // Line endings are normalised so that the comparison holds on every platform.
        Assert.Equal("{\n  \"Level\": 2\n}", File.ReadAllText(StoreFile).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Step_NoChange_WritesNothing()
    {
        using var world = NewWorld();
        Store.SetInt("Coin", 5);
        world.Step(1f / 60f);
        Assert.Equal(1, world.store.SaveCount);
        var written = File.GetLastWriteTimeUtc(StoreFile);
        File.SetLastWriteTimeUtc(StoreFile, written.AddHours(-1)); // any rewrite would move the stamp forward again

        Store.SetInt("Coin", 5); // same value: not a change
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);

        // The counter shows the store's own view, the time stamp that the file itself was not
        // touched.
        Assert.Equal(1, world.store.SaveCount);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(StoreFile));
    }

    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "", "not JSON" },
        { "{\"Level\": 3", "not JSON" },
        { "[1, 2]", "found array" },
        { "7", "found number" },
        { "{\"Level\": 1.5}", "\"Level\" is not a 32-bit integer: 1.5" },
        { "{\"Level\": \"3\"}", "\"Level\" is not a 32-bit integer: \"3\"" },
        { "{\"Coin\": 2, \"Level\": 99999999999}", "\"Level\" is not a 32-bit integer: 99999999999" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Open_CorruptFile_SetAsideWithWarningAndStartsFromDefaults(string content, string reason)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(StoreFile, content);
        // An older set-aside file occupies the target name, so setting the new one aside must
        // replace it.
        File.WriteAllText(StoreFile + ".corrupt", "an older corrupt file");

        using var world = NewWorld();

        Assert.False(Store.HasKey("Level"));
        // In the last case "Coin" is valid and comes before the bad "Level", yet it must be absent
        // too: one bad value rejects the whole file.
        Assert.False(Store.HasKey("Coin"));
        Assert.False(File.Exists(StoreFile));
        Assert.Equal(content, File.ReadAllText(StoreFile + ".corrupt"));
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains(StoreFile, warning);
        Assert.Contains(reason, warning);

        // After the damaged file is moved away, saving must work again under the normal name.
        Store.SetInt("Level", 1);
        world.Step(1f / 60f);
        Assert.Contains("\"Level\": 1", File.ReadAllText(StoreFile));
    }

    [Fact]
    public void Open_KeyThatIsNotText_SetAsideNotACrash()
    {
        Directory.CreateDirectory(dataDir);
        // The bytes 0xFF 0xFE are not valid UTF-8, so the key cannot be decoded although the
        // braces, quotes and value around it are well formed.
        File.WriteAllBytes(StoreFile, [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}']);

        using var world = NewWorld();

        Assert.True(File.Exists(StoreFile + ".corrupt"));
        Assert.Contains("a key is not valid text", Assert.Single(log.At(LogLevel.Warning)));
    }

    [Fact]
    public void Open_HandEditedFile_LoadsWithByteOrderMarkCommentsAndTrailingComma()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(StoreFile, "{\n  // progress\n  \"Level\": 6,\n  \"Coin\": 480,\n}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        using var world = NewWorld();

        Assert.Equal(6, Store.GetInt("Level"));
        Assert.Equal(480, Store.GetInt("Coin"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Open_SaveInterruptedBeforeRename_LoadsTheLastGoodFileAndRemovesTheTemporary()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(StoreFile, "{\"Level\": 4, \"Coin\": 320}");
        // The temporary file holds newer but cut-off data; the store must ignore it and read the
        // complete main file.
        File.WriteAllText(StoreFile + ".tmp", "{\"Level\": 5, \"Co");

        using var world = NewWorld();

        Assert.Equal(4, Store.GetInt("Level"));
        Assert.Equal(320, Store.GetInt("Coin"));
        Assert.False(File.Exists(StoreFile + ".tmp"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Step_SaveFails_LogsOnceKeepsTheLastGoodFileAndRetries()
    {
        Directory.CreateDirectory(dataDir);
        const string good = "{\"Level\": 2}";
        File.WriteAllText(StoreFile, good);
        using var world = NewWorld();
        // A folder in the way of the temporary file fails the write as a read-only disk would (root ignores permissions).
        Directory.CreateDirectory(StoreFile + ".tmp");

        Store.SetInt("Level", 3);
        // Only the first of these five failing frames may log.
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);

        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains(StoreFile, error);
        Assert.Equal(good, File.ReadAllText(StoreFile));
        Assert.Equal(3, Store.GetInt("Level"));

        Directory.Delete(StoreFile + ".tmp");
        // No value is set here: the change that failed to save must still be pending, so a plain
        // step writes it.
        world.Step(1f / 60f);

        Assert.Contains("\"Level\": 3", File.ReadAllText(StoreFile));
        Assert.False(File.Exists(StoreFile + ".tmp"));
        Assert.Single(log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(DiskFault.Full, "No space left on device")]
    [InlineData(DiskFault.ReadOnly, "Read-only file system")]
    public void Step_DiskFullOrReadOnly_LogsOneLinePerStreakKeepsTheLastGoodFileAndSavesOnceItCan(DiskFault fault, string reason)
    {
        using var world = NewWorld();
        Store.SetInt("Level", 2);
        world.Step(1f / 60f);
        var good = File.ReadAllText(StoreFile);
        var disk = new FaultyDisk(fault);
        // Installed after one good save, so there is an intact file that the failures must not
        // harm.
        world.store.openTemporary = disk.Open;

        for (int i = 0; i < 100; i++)
        {
            // The value changes in each frame, so there is new data to save throughout, and still
            // the 100 failures count as one streak with one error.
            Store.SetInt("Frame", i);
            world.Step(1f / 60f);
        }

        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains(StoreFile, error);
        Assert.Contains(reason, error);
        Assert.Equal(good, File.ReadAllText(StoreFile));
        Assert.False(File.Exists(StoreFile + ".tmp"), "a part-written temporary file is removed");
        Assert.Equal(99, Store.GetInt("Frame"));

        disk.Mended = true;
        world.Step(1f / 60f);

        Assert.Contains("\"Frame\": 99", File.ReadAllText(StoreFile));
        // The first save that works after a streak logs one Info line naming the file.
        Assert.Contains(StoreFile, Assert.Single(log.At(LogLevel.Info)));

        // The success in between ended the first streak, so a new fault logs a second error, again
        // just once for five frames.
        disk.Mended = false;
        Store.SetInt("Frame", 100);
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        Assert.Equal(2, log.At(LogLevel.Error).Count);
    }

    public enum DiskFault { Full, ReadOnly }

    /// <summary>A disk that refuses the temporary file until mended: full (a few bytes go in, then the write fails) or read-only (it cannot be opened).</summary>
    sealed class FaultyDisk(DiskFault fault)
    {
        public bool Mended;

        public FileStream Open(string path)
        {
            if (Mended) return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            if (fault == DiskFault.ReadOnly) throw new IOException($"Read-only file system : '{path}'");
            return new FullStream(path);
        }
    }

    sealed class FullStream(string path) : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)
    {
        const int Room = 8;
        int written;

        // A derived file stream's span write comes back through the array write, so the array write is the one that fills up.
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Only what is left of Room goes in: a first write of 20 bytes stores 8 and throws,
            // and a later one stores 0 and throws. A write that fits exactly passes, so written
            // never exceeds Room.
            int fits = Math.Min(count, Room - written);
            base.Write(buffer, offset, fits);
            written += fits;
            if (fits < count) throw new IOException($"No space left on device : '{Name}'");
        }
    }

    [Fact]
    public void Store_NoDataDir_KeepsValuesInMemory()
    {
        using var world = new World(new WorldSettings { LogSinks = [log] });
        Store.SetInt("Level", 7);
        world.Step(1f / 60f);
        Assert.True(Store.HasKey("Level"));
        Assert.Equal(7, Store.GetInt("Level"));
        // Without a DataDir a changed value is never counted as saved, even after a step.
        Assert.Equal(0, world.store.SaveCount);
    }
}
