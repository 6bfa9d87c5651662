/*
 * Runs the content checker, the record writer, the existence test and the media kind registry,
 * mainly against small folders written for each test. CheckAll needs just a root path and returns
 * its findings as text lines that name the file, so many tests compare exact strings and their
 * order. Tests that go through Content.Load or Content.Exists open a world on the folder first,
 * with a LogCapture where the log matters. Tests that register media kinds stand in a class of
 * their own, because that table is shared by the whole process.
 */
namespace BlastArena.Engine.Tests.Content;

/// <summary>
/// xunit runs test collections side by side by default. A kind registered by one test is visible to
/// CheckAll calls in others and is not removed afterwards, so this collection must not overlap with
/// the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MediaKindsCollection
{
    /// <summary>Tests that register media kinds in the process-wide table.</summary>
    public const string Name = "Content media kinds";
}

public class ContentToolsTests
{
    [Fact]
    public void CheckAll_TwoBadFiles_ListsTheErrorsOfBoth()
    {
        using var content = ContentFixture.Temp();
        content.Write("Templates/Good", """{"name": "Good", "components": [{"type": "MarkerProbe", "size": 2}]}""");
        content.Write("Templates/BadA", """{"name": "BadA", "components": [{"type": "MarkerProbe", "size": "big"}]}""");
        content.Write("Data/BadB", """{"type": "ProbeLevel", "number": 1, "mood": "Sleepy"}""");
        content.Write("Scenes/Main", """{"objects": [{"template": "Templates/Good"}, {"name": "X", "layer": "Water"}]}""");
        // The text stops where a value should follow, so it fails in the JSON parser, before any
        // field is looked at.
        content.Write("Broken", "{\"name\": ");

        var errors = ContentTools.CheckAll(content.Root);

        // One line for each of the four bad files. They come in path order (Broken, Data, Scenes,
        // Templates), not in the order of writing, and Templates/Good adds none.
        Assert.Equal(4, errors.Count);
        Assert.StartsWith("Broken.json: malformed JSON at line 1", errors[0]);
        Assert.StartsWith("Data/BadB.json: field \"mood\": expected one of Calm, Angry", errors[1]);
        Assert.StartsWith("Scenes/Main.json: object \"X\": unknown layer \"Water\"", errors[2]);
        Assert.Equal("Templates/BadA.json: object \"BadA\": component MarkerProbe: field \"size\": expected a number, got \"big\"", errors[3]);
    }

    [Fact]
    public void CheckAll_ContentChecks_ReportRecordErrorsMissingFilesAndWarningsApart()
    {
        using var content = ContentFixture.Temp();
        content.Write("Data/Weak", """{"type": "CheckedRecord", "hp": 0}""");
        content.Write("Data/Strong", """{"type": "CheckedRecord", "hp": 5}""");
        // Huge has an existing companion and Lonely has no radius entry, so each template trips
        // just one of the probe's checks.
        content.Write("Templates/Huge", """{"name": "Huge", "components": [{"type": "CheckedProbe", "radius": 500, "companion": "Data/Strong"}]}""");
        content.Write("Templates/Lonely", """{"name": "Lonely", "components": [{"type": "CheckedProbe", "companion": "Data/Gone"}]}""");
        content.Write("Scenes/Main", """{"objects": [{"template": "Templates/Huge"}]}""");
        var warnings = new List<string>();

        // Passing a list collects the warnings there; they do not appear among the returned
        // errors.
        var errors = ContentTools.CheckAll(content.Root, warnings);

        Assert.Equal(["Data/Weak.json: field \"hp\": must be above 0",
            "Templates/Lonely.json: object \"Lonely\": component CheckedProbe: field \"companion\": Data/Gone is missing"], errors);
        // The scene uses Huge too, yet the warning comes once, under the template's own file.
        Assert.Equal(["Templates/Huge.json: object \"Huge\": component CheckedProbe: field \"radius\": is larger than any arena"], warnings);
    }

    [Fact]
    public void CheckAll_ACheckThatLoadsAnotherFile_SeesItsTreeAndGetsNullForAMissingBrokenOrOtherKindOfFile()
    {
        using var content = ContentFixture.Temp();
        content.Write("Templates/Marked", """{"name": "Marked", "components": [{"type": "MarkerProbe"}]}""");
        content.Write("Templates/Plain", """{"name": "Plain"}""");
        content.Write("Templates/Broken", "{\"name\": ");
        content.Write("Data/Strong", """{"type": "CheckedRecord", "hp": 5}""");
        // One probe for each outcome of loading a part: A finds a marker and reports nothing, B
        // gets a tree without one, and C, D and E get null for a malformed file, a record and a
        // missing file.
        content.Write("Scenes/Main", """
            {"objects": [
              {"name": "A", "components": [{"type": "PartProbe", "part": "Templates/Marked"}]},
              {"name": "B", "components": [{"type": "PartProbe", "part": "Templates/Plain"}]},
              {"name": "C", "components": [{"type": "PartProbe", "part": "Templates/Broken"}]},
              {"name": "D", "components": [{"type": "PartProbe", "part": "Data/Strong"}]},
              {"name": "E", "components": [{"type": "PartProbe", "part": "Templates/Gone"}]}
            ]}
            """);

        var errors = ContentTools.CheckAll(content.Root);

        // The malformed template also has an error line of its own, so the list is narrowed to the
        // scene's lines before the exact comparison.
        Assert.Equal(["Scenes/Main.json: object \"B\": component PartProbe: field \"part\": Templates/Plain has no MarkerProbe on its root",
            "Scenes/Main.json: object \"C\": component PartProbe: field \"part\": Templates/Broken is no usable template",
            "Scenes/Main.json: object \"D\": component PartProbe: field \"part\": Data/Strong is no usable template",
            "Scenes/Main.json: object \"E\": component PartProbe: field \"part\": Templates/Gone is no usable template"],
            errors.Where(e => e.StartsWith("Scenes/", StringComparison.Ordinal)));
        // The file is met twice, in its own check and through probe C, but its parse error must be
        // listed once.
        Assert.Single(errors, e => e.StartsWith("Templates/Broken.json: malformed JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_RecordCheckThatThrows_IsAContentErrorOfTheFile()
    {
        using var content = ContentFixture.Temp();
        // The text "NaN" gets through as a number, so the record's own check is reached and
        // throws. CheckAll turns that exception into an error line with its type and message
        // instead of letting it escape.
        content.Write("Data/Odd", """{"type": "CheckedRecord", "hp": "NaN"}""");
        var errors = ContentTools.CheckAll(content.Root);
        Assert.Equal(["Data/Odd.json: the record's content check failed: InvalidOperationException: cannot divide by nothing"], errors);
    }

    [Fact]
    public void Load_TemplateWithAWarning_LoadsAndLogsItOnce()
    {
        using var content = ContentFixture.Temp();
        content.Write("Templates/Huge", """{"name": "Huge", "components": [{"type": "CheckedProbe", "radius": 500}]}""");
        var log = new LogCapture();
        using var world = ContentFixture.NewWorld(content.Root, log);

        BlastArena.Engine.Assets.Content.Load<Template>("Templates/Huge");
        // The repeated load is what gives the count below its meaning: a warning belongs to the
        // first load of a file and must not be logged again when the asset is asked for once more.
        BlastArena.Engine.Assets.Content.Load<Template>("Templates/Huge");

        Assert.Equal(["Templates/Huge.json: object \"Huge\": component CheckedProbe: field \"radius\": is larger than any arena"], log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    /// <summary>
    /// A path that climbs out of the root or is absolute counts as not held and gives false.
    /// NewRecord differs: it throws a ContentException for a '..' segment.
    /// </summary>
    [Theory]
    [InlineData("Data/Strong", true)]
    [InlineData("Data/Missing", false)]
    [InlineData("../outside", false)]
    [InlineData("/etc/passwd", false)]
    public void Exists_Path_TellsWhetherTheRootHoldsItWithoutLoadingOrLogging(string path, bool expected)
    {
        using var content = ContentFixture.Temp();
        content.Write("Data/Strong", """{"type": "CheckedRecord", "hp": 5}""");
        var log = new LogCapture();
        using var world = ContentFixture.NewWorld(content.Root, log);

        Assert.Equal(expected, BlastArena.Engine.Assets.Content.Exists(path));
        // Lines holds the whole capture, so creating the world must not log anything either.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The folder checked here is the one the value and template tests load from, so a mistake made
    /// in its files shows up here with its error line.
    /// </summary>
    [Fact]
    public void CheckAll_GoodContent_FindsNothing() => Assert.Empty(ContentTools.CheckAll(ContentFixture.Root));

    [Fact]
    public void CheckAll_BrokenLayerTable_IsReported()
    {
        using var content = ContentFixture.Temp();
        // Temp already puts a layers.json in the root; this write replaces it.
        content.Write("layers", """{"layers": ["Default", "Default"]}""");

        var error = Assert.Single(ContentTools.CheckAll(content.Root));

        Assert.Contains("layers.json: invalid layer table: Layer \"Default\" is named twice", error);
    }

    [Fact]
    public void NewRecord_WrittenFile_LoadsBackWithDefaultsAndIsNeverOverwritten()
    {
        using var content = ContentFixture.Temp();

        var file = ContentTools.NewRecord(content.Root, "ProbeLevel", "Data/Level9");

        Assert.Equal(Path.Combine(content.Root, "Data", "Level9.json"), file);
        // This world is disposed at the end of the block, before the file is edited and the second
        // NewRecord runs.
        using (var world = ContentFixture.NewWorld(content.Root))
        {
            var loaded = BlastArena.Engine.Assets.Content.Load<ProbeLevel>("Data/Level9");
            var fresh = new ProbeLevel();
            // A fresh ProbeLevel is the measure, so a changed default in that class needs no
            // change here as long as NewRecord writes the same value.
            Assert.Equal((fresh.number, fresh.TimeLimit, fresh.mood, fresh.maxDistance, fresh.spawn, fresh.facing, fresh.title),
                (loaded.number, loaded.TimeLimit, loaded.mood, loaded.maxDistance, loaded.spawn, loaded.facing, loaded.title));
            Assert.Equal(fresh.sky.ToHex(), loaded.sky.ToHex());
            Assert.Equal(fresh.scores, loaded.scores);
            Assert.Empty(loaded.waves);
            Assert.Null(loaded.arena);
            Assert.Equal(0u, loaded.hits.Bits);
        }
        var written = File.ReadAllText(file);
        // The edit marks the file: had the refused call below written it again, number would be
        // back at 0. It relies on the writer's spacing after the colon, and the last assertion
        // also fails if the replacement found nothing.
        File.WriteAllText(file, written.Replace("\"number\": 0", "\"number\": 5"));

        var e = Assert.Throws<ContentException>(() => ContentTools.NewRecord(content.Root, "ProbeLevel", "Data/Level9"));

        Assert.Contains("already exists", e.Message);
        Assert.Contains("\"number\": 5", File.ReadAllText(file));
    }

    /// <summary>
    /// Each case has one fault: an unknown type with a good path, then a known type with a bad
    /// path.
    /// </summary>
    [Theory]
    [InlineData("NoSuchRecord", "Data/X", "unknown record type \"NoSuchRecord\"")]
    [InlineData("ProbeLevel", "../X", "../X: '..' segments are not allowed")]
    public void NewRecord_BadTypeOrPath_IsRefusedWithoutWriting(string type, string path, string expected)
    {
        using var content = ContentFixture.Temp();

        var e = Assert.Throws<ContentException>(() => ContentTools.NewRecord(content.Root, type, path));

        Assert.StartsWith(expected, e.Message);
        // The search goes through subfolders but counts files alone, so an empty Data folder left
        // behind would not be noticed.
        Assert.Single(Directory.GetFiles(content.Root, "*", SearchOption.AllDirectories)); // only layers.json
    }
}

[Collection(MediaKindsCollection.Name)]
public class MediaKindTests
{
    /// <summary>
    /// Read and Error record a problem on the source and return, so loading goes on and one file
    /// can give several errors. For {"length": "long"}, Read reports the wrong type and hands back
    /// a value that is not above 0, so the second message follows. GetProperty throws
    /// KeyNotFoundException when the property is absent, which leaves the loader and is reported as
    /// a failed loader.
    /// </summary>
    static ProbeClip LoadClip(ContentSource source)
    {
        var clip = new ProbeClip { length = source.Read<float>(source.Json.GetProperty("length"), "length") };
        if (clip.length <= 0f) source.Error("\"length\" must be positive");
        return clip;
    }

    [Fact]
    public void RegisteredKind_LoadsThroughItsLoaderAndReportsItsErrors()
    {
        // Both tests of this class register the same folder with the same loader, and nothing
        // takes it out again, so a repeated registration of the same kind has to be accepted.
        BlastArena.Engine.Assets.Content.RegisterKind("ProbeClips", LoadClip);
        using var content = ContentFixture.Temp();
        content.Write("ProbeClips/Beep", """{"length": 0.5}""");
        content.Write("ProbeClips/Silent", """{"length": 0}""");
        content.Write("ProbeClips/Odd", """{"length": "long"}""");
        content.Write("ProbeClips/Empty", "{}");
        using var world = ContentFixture.NewWorld(content.Root);

        var beep = BlastArena.Engine.Assets.Content.Load<ProbeClip>("ProbeClips/Beep");
        var errors = ContentTools.CheckAll(content.Root);

        // LoadClip sets just the length; the path is filled in outside the loader.
        Assert.Equal((0.5f, "ProbeClips/Beep"), (beep.length, beep.Path));
        Assert.Same(beep, BlastArena.Engine.Assets.Content.Load<ProbeClip>("ProbeClips/Beep"));
        // Errors follow path order: Empty, then two for Odd, then Silent. Beep is valid and gives
        // none.
        Assert.StartsWith("ProbeClips/Empty.json: the ProbeClip loader failed: KeyNotFoundException", errors[0]);
        Assert.Equal(
            ["ProbeClips/Odd.json: field \"length\": expected a number, got \"long\"",
             "ProbeClips/Odd.json: \"length\" must be positive",
             "ProbeClips/Silent.json: \"length\" must be positive"],
            errors.Skip(1));
    }

    [Fact]
    public void RegisterKind_FolderOfAnotherKind_IsRefused()
    {
        // Registering here as well keeps the test independent of which test runs first: the folder
        // is taken by ProbeClip either way.
        BlastArena.Engine.Assets.Content.RegisterKind("ProbeClips", LoadClip);

        Assert.Throws<ArgumentException>(() => BlastArena.Engine.Assets.Content.RegisterKind<ProbeOtherClip>("ProbeClips", _ => new ProbeOtherClip()));
    }
}

/// <summary>
/// A second media type, needed just to claim a folder that ProbeClip already holds. Its
/// registration is refused, so its loader does not run.
/// </summary>
public sealed class ProbeOtherClip : Asset
{
    public override AssetKind Kind => AssetKind.Media;
}
