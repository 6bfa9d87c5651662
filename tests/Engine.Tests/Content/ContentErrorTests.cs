/*
 * Checks how content loading reports mistakes in JSON files, along with a few unusual inputs it
 * must accept. Each test writes small files into a temporary content folder, creates a world whose
 * content root is that folder, and then calls the static Content.Load. The world has to exist
 * before the load, because the load call names no root itself. Failures arrive as a
 * ContentException, and the tests compare its Errors or Message with text giving the file, object
 * and field. The messages are part of the contract, so rewording one in the loader means changing
 * the matching expectation here.
 */
namespace BlastArena.Engine.Tests.Content;

/// <summary>
/// Expectations come in two strengths. Equal pins the whole message, while StartsWith pins only its
/// beginning and leaves the rest open, for instance where a temporary path or parser text follows.
/// </summary>
public class ContentErrorTests
{
    /// <summary>
    /// Expects the load to fail: if it succeeds, or throws another exception type, the assertion
    /// inside fails the test. Files must be written before the call, since the load happens here.
    /// </summary>
    static ContentException LoadFails(TempContent content, string path)
    {
        // Sets the content root for the load on the next line and is disposed on return, so
        // callers read the exception's Errors after this world is gone.
        using var world = ContentFixture.NewWorld(content.Root);
        // Throws accepts exactly ContentException, so a raw JSON, IO or constructor exception
        // escaping the loader fails the test. The FragileProbe row relies on this: its record's
        // constructor throws InvalidOperationException, which must come back as a content error.
        return Assert.Throws<ContentException>(() => BlastArena.Engine.Assets.Content.Load<Template>(path));
    }

    // Each file holds one mistake under Bad/Player; the error starts with everything that locates it.
    [Theory]
    [InlineData("""{"type":"KindsProbe","speed":"fast"}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "speed": expected a number, got "fast" """)]
    [InlineData("""{"type":"KindsProbe","count":2.5}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "count": expected an integer, got 2.5""")]
    [InlineData("""{"type":"KindsProbe","sped":1}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "sped": unknown field; KindsProbe has: count, big""")]
    [InlineData("""{"type":"TwinProbe"}""", """Level/Bad.json: object "Bad/Player": ambiguous component type "TwinProbe"; write one of: BlastArena.Engine.Tests.Content.""")]
    [InlineData("""{"type":"ShadowProbe"}""", """Level/Bad.json: object "Bad/Player": ambiguous component type "ShadowProbe": the global-namespace class ShadowProbe (BlastArena.Engine.Tests) has the name of BlastArena.Engine.Tests.Content.ShadowProbe (BlastArena.Engine.Tests); rename the global one""")]
    [InlineData("""{"type":"NoSuchProbe"}""", """Level/Bad.json: object "Bad/Player": unknown component type "NoSuchProbe" """)]
    [InlineData("""{"type":"FragileProbe","record":{"value":1}}""", """Level/Bad.json: object "Bad/Player": component FragileProbe: field "record": a FragileRecord cannot be created: the fragile record refuses to exist""")]
    [InlineData("""{"type":"UiButton","onClick":[{"target":{"ref":"Player"},"method":"Nope"}]}""", """Level/Bad.json: object "Bad/Player": component UiButton: field "onClick[0]": """)]
    [InlineData("""{"type":"UiButton","onClick":[{"component":"NoSuchProbe","method":"Hit"}]}""", """Level/Bad.json: object "Bad/Player": component UiButton: field "onClick[0]": Binding to NoSuchProbe.Hit(): unknown component type "NoSuchProbe" """)]
    [InlineData("""{"type":"KindsProbe","target":{"ref":"Nowhere"}}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "target": reference "Nowhere" resolves to nothing""")]
    [InlineData("""{"type":"KindsProbe","marker":{"ref":""}}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "marker": reference "": the object has no MarkerProbe component""")]
    [InlineData("""{"type":"KindsProbe","bomb":{"asset":"Templates/Missing"}}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "bomb": asset "Templates/Missing": Templates/Missing: no such content file (""")]
    [InlineData("""{"type":"KindsProbe","mask":["Player","Water"]}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "mask": unknown layer "Water"; the layers are: Default, Player, Enemy, Ground""")]
    [InlineData("""{"type":"KindsProbe","mood":"Sleepy"}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "mood": expected one of Calm, Angry, got "Sleepy" """)]
    [InlineData("""{"type":"KindsProbe","mood":"1"}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "mood": expected one of Calm, Angry, got "1" """)]
    [InlineData("""{"type":"KindsProbe","waves":[{"count":1},{"count":"x"}]}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "waves[1].count": expected an integer, got "x" """)]
    [InlineData("""{"type":"KindsProbe","tint":"red"}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "tint": expected a colour "#RRGGBB" or "#RRGGBBAA", got "red" """)]
    [InlineData("""{"type":"KindsProbe","v3":[1,2]}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "v3": expected [x, y, z], got [1,2]""")]
    [InlineData("""{"type":"KindsProbe","bomb":{"asset":"Data/Rec"}}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "bomb": asset "Data/Rec": Data/Rec.json: is a data record file""")]
    [InlineData("""{"type":"KindsProbe","level":{"asset":"Templates/Bomb"}}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "level": asset "Templates/Bomb": Templates/Bomb.json: a data record file is {"type": "ProbeLevel", """)]
    [InlineData("""{"type":"KindsProbe","label":null}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "label": expected a string, got null""")]
    [InlineData("""{"type":"KindsProbe","numbers":null}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "numbers": expected a list [...] of Int32 values, got null""")]
    [InlineData("""{"type":"KindsProbe","single":null}""", """Level/Bad.json: object "Bad/Player": component KindsProbe: field "single": expected an object with the fields of ProbeWave, got null""")]
    [InlineData("""{"type":"ParticleEffect","capacity":2147483647}""", """Level/Bad.json: object "Bad/Player": component ParticleEffect: field "capacity": must be at most 100000, not 2147483647""")]
    [InlineData("""{"type":"Body","linearDamping":"NaN"}""", """Level/Bad.json: object "Bad/Player": component Body: field "linearDamping": must be a number, not NaN""")]
    [InlineData("""{"type":"Camera","fieldOfView":"NaN"}""", """Level/Bad.json: object "Bad/Player": component Camera: field "fieldOfView": must be above 0 and at most 170, not NaN""")]
    [InlineData("""{"type":"VirtualCamera","fieldOfView":0}""", """Level/Bad.json: object "Bad/Player": component VirtualCamera: field "fieldOfView": must be above 0 and at most 170, not 0""")]
    [InlineData("""{"type":"CameraBrain","blendSeconds":"Infinity"}""", """Level/Bad.json: object "Bad/Player": component CameraBrain: field "blendSeconds": must be from 0 to 60, not Infinity""")]
    [InlineData("""{"type":"Body","mass":1e9}""", """Level/Bad.json: object "Bad/Player": component Body: field "mass": must be at most 1000000, not 1E+09""")]
    [InlineData("""{"type":"SphereShape","bounciness":"NaN"}""", """Level/Bad.json: object "Bad/Player": component SphereShape: field "bounciness": must be a number from 0 to 1, not NaN""")]
    [InlineData("""{"type":"SphereShape","friction":"Infinity"}""", """Level/Bad.json: object "Bad/Player": component SphereShape: field "friction": must be a finite number""")]
    [InlineData("""{"type":"SphereShape","center":[1e30,0,0]}""", """Level/Bad.json: object "Bad/Player": component SphereShape: field "center": must lie within 100000 units of the object, not <1E+30""")]
    [InlineData("""{"type":"SphereShape","radius":1e-30}""", """Level/Bad.json: object "Bad/Player": component SphereShape: field "radius": is 1E-30 units from the centre; at least 0.0001 is taken by the physics""")]
    [InlineData("""{"type":"CapsuleShape","radius":1e-30,"height":1}""", """Level/Bad.json: object "Bad/Player": component CapsuleShape: field "radius": is 1E-30 units from the centre; at least 0.0001 is taken by the physics""")]
    [InlineData("""{"type":"BoxShape","size":[1,2e-30,1]}""", """Level/Bad.json: object "Bad/Player": component BoxShape: field "size": is 1E-30 units from the centre; at least 0.0001 is taken by the physics""")]
    [InlineData("""{"type":"Body","mass":1e-40}""", """Level/Bad.json: object "Bad/Player": component Body: field "mass": must be at least 0.001, not 1E-40""")]
    [InlineData("""{"type":"BoxShape","size":[1e16,1,1]}""", """Level/Bad.json: object "Bad/Player": component BoxShape: field "size": reaches 5E+15 units from the centre; at most 100000 is taken by the physics""")]
    [InlineData("""{"type":"CheckedProbe","radius":-1}""", """Level/Bad.json: object "Bad/Player": component CheckedProbe: field "radius": must be positive""")]
    public void Load_BadComponentValue_OneErrorNamingFileObjectAndField(string component, string expected)
    {
        // Temp also writes the layer table, which is where the names Default, Player, Enemy and
        // Ground in the "Water" row come from. Changing LayersJson changes that expected text.
        using var content = ContentFixture.Temp();
        // A valid template for the row that puts it in KindsProbe.level, a ProbeLevel field. The
        // file exists and parses, so only its kind can be wrong.
        content.Write("Templates/Bomb", """{"name": "Bomb"}""");
        // The reverse case: a valid record, which one row assigns to the Template field bomb.
        content.Write("Data/Rec", """{"type": "ProbeLevel"}""");
        // With two dollar signs only double braces interpolate, so single braces stay literal JSON
        // and the row's component text is pasted in unquoted. The child Player under the root Bad
        // gives the object path "Bad/Player" seen in the expectations.
        content.Write("Level/Bad", $$"""{"name": "Bad", "children": [{"name": "Player", "components": [{{component}}]}]}""");

        // One mistake must yield one error, without follow-on complaints. In the waves row, item 0
        // is good and item 1 is not, so the single error names "waves[1].count", counting from
        // zero.
        var error = Assert.Single(LoadFails(content, "Level/Bad").Errors);

        // A raw string cannot end with a quote right before its closing delimiter, so rows whose
        // text ends in a quote carry a trailing space, which TrimEnd removes. Some numbers are
        // derived: a box size of 2e-30 is reported as 1E-30 from the centre, and 1e16 as 5E+15,
        // because half the size counts.
        Assert.StartsWith(expected.TrimEnd(), error);
    }

    /// <summary>
    /// Counterpart to the null rows for label, numbers and single, which are errors: references and
    /// nullable values accept null.
    /// </summary>
    [Fact]
    public void Load_NullWhereTheCodeTakesIt_EmptiesTheField()
    {
        using var content = ContentFixture.Temp();
        // The list holds one null rather than being null itself, so this also covers null as an
        // element.
        content.Write("Level/Good", """{"name": "Good", "components": [{"type": "KindsProbe", "target": null, "bomb": null, "optional": null, "targets": [null]}]}""");
        using var world = ContentFixture.NewWorld(content.Root);

        var probe = BlastArena.Engine.Assets.Content.Load<Template>("Level/Good").Root.Get<KindsProbe>();

        Assert.Equal((null, null, null), (probe.target, probe.bomb, probe.optional));
        // The list starts out empty in KindsProbe, so finding exactly one item shows that the null
        // entry was kept and not skipped.
        Assert.Null(Assert.Single(probe.targets));
    }

    /// <summary>
    /// Here a row supplies the whole child node, not just a component, so it can break keys, names,
    /// templates and overrides. Rows keep the name Player where they can, so that the object path
    /// stays "Bad/Player".
    /// </summary>
    [Theory]
    [InlineData("""{"name":"Player","colour":"red"}""", """Level/Bad.json: object "Bad/Player": unknown key "colour"; an object node has: name, tag""")]
    [InlineData("""{"name":"Player","layer":"Water"}""", """Level/Bad.json: object "Bad/Player": unknown layer "Water"; the layers are: Default, Player, Enemy, Ground""")]
    [InlineData("""{"name":"Player","position":"here"}""", """Level/Bad.json: object "Bad/Player": "position": expected [x, y, z], got "here" """)]
    [InlineData("""{"template":"Templates/Missing","name":"Player"}""", """Level/Bad.json: object "Bad/Player": template "Templates/Missing": Templates/Missing: no such content file (""")]
    [InlineData("""{"template":"Level/Bad","name":"Player"}""", """Level/Bad.json: object "Bad/Player": template "Level/Bad": Level/Bad.json: uses itself: Level/Bad → Level/Bad""")]
    [InlineData("""{"template":"Templates/Box","name":"Player","overrides":{"Lid":{"scale":2}}}""", """Level/Bad.json: object "Bad/Player": override "Lid": no such object in the instance""")]
    [InlineData("""{"template":"Templates/Box","name":"Player","overrides":{"Side":{"children":[]}}}""", """Level/Bad.json: object "Bad/Player/Side": unknown key "children"; an override has: name""")]
    [InlineData("""{"name":"Player","children":[{"name":"A/B"}]}""", """Level/Bad.json: object "Bad/Player": name "A/B" must not contain '/'""")]
    [InlineData("""{"name":"Player","components":[{"speed":1}]}""", """Level/Bad.json: object "Bad/Player": a component needs "type": the name of its class""")]
    public void Load_BadNode_OneErrorNamingFileAndObject(string node, string expected)
    {
        using var content = ContentFixture.Temp();
        // The child Side matters to both override rows. "Lid" matches nothing in the instance,
        // while "Side" is found, so the loader gets as far as rejecting the key inside that
        // override.
        content.Write("Templates/Box", """{"name": "Box", "children": [{"name": "Side"}]}""");
        // The file's own path matters too: the row with template "Level/Bad" points back at this
        // file, which gives the cycle "Level/Bad → Level/Bad".
        content.Write("Level/Bad", $$"""{"name": "Bad", "children": [{{node}}]}""");

        var error = Assert.Single(LoadFails(content, "Level/Bad").Errors);

        Assert.StartsWith(expected.TrimEnd(), error);
    }

    /// <summary>
    /// The short name TwinProbe is rejected as ambiguous in the component rows above; the full name
    /// must select one class.
    /// </summary>
    [Fact]
    public void Load_AmbiguousTypeByFullName_IsFound()
    {
        using var content = ContentFixture.Temp();
        content.Write("Templates/Twin", """{"components": [{"type": "BlastArena.Engine.Tests.Content.Twins.TwinProbe", "side": 2}]}""");
        using var world = ContentFixture.NewWorld(content.Root);

        var root = BlastArena.Engine.Assets.Content.Load<Template>("Templates/Twin").Root;

        // The file has no "name" key, so the root takes the last part of its path:
        // "Templates/Twin" becomes "Twin". Reading side back as 2 shows that the intended class
        // was created and filled.
        Assert.Equal(("Twin", 2), (root.Name, root.Get<Twins.TwinProbe>().side));
    }

    /// <summary>
    /// A class in the global namespace has the bare name as its full name, so writing ShadowProbe
    /// cannot tell the two classes apart. The namespaced one must still be reachable by its full
    /// name.
    /// </summary>
    [Fact]
    public void Load_FullNameOfATypeAGlobalClassShadows_IsFound()
    {
        using var content = ContentFixture.Temp();
        content.Write("Templates/Shadowed", """{"components": [{"type": "BlastArena.Engine.Tests.Content.ShadowProbe", "side": 3}]}""");
        using var world = ContentFixture.NewWorld(content.Root);

        var root = BlastArena.Engine.Assets.Content.Load<Template>("Templates/Shadowed").Root;

        // ShadowProbe here means the class in this namespace, because C# searches the enclosing
        // namespaces before the global one.
        Assert.Equal(3, root.Get<ShadowProbe>().side);
    }

    /// <summary>
    /// The field arena is a Template, so a record must fill it with an asset path; an object
    /// reference is refused.
    /// </summary>
    [Fact]
    public void Load_ObjectRefInARecord_IsAnError()
    {
        using var content = ContentFixture.Temp();
        content.Write("Data/Bad", """{"type": "ProbeLevel", "arena": {"ref": "Somewhere"}}""");
        using var world = ContentFixture.NewWorld(content.Root);

        var e = Assert.Throws<ContentException>(() => BlastArena.Engine.Assets.Content.Load<ProbeLevel>("Data/Bad"));

        // A record file has no object tree, so the location goes straight from file to field, with
        // no object or component part.
        Assert.Equal("Data/Bad.json: field \"arena\": expected {\"asset\": \"Folder/Name\"}, got {\"ref\": \"Somewhere\"}", e.Message);
    }

    [Fact]
    public void Load_MalformedJson_NamesLineAndPosition()
    {
        using var content = ContentFixture.Temp();
        content.Write("Level/Bad", "{\n  \"name\": \"Bad\",\n  \"children\": [}\n}");

        var error = Assert.Single(LoadFails(content, "Level/Bad").Errors);

        Assert.StartsWith("Level/Bad.json: malformed JSON at line 3, position 16: ", error);
        // The .NET JSON exception adds its own zero-based LineNumber to its text. Letting that
        // through would contradict the one-based position just reported.
        Assert.DoesNotContain("LineNumber", error);
    }

    [Fact]
    public void Load_NameThatIsNotUtf8_IsAnErrorAtItsByteNotAQuietReplacement()
    {
        using var content = ContentFixture.Temp();
        var file = content.Write("Level/Bad", "").FileOf("Level/Bad");
        // Raw bytes are needed because a text writer would encode valid UTF-8, in which 0xFF never
        // occurs. Thirteen bytes come before it, so counting from one it is byte 14.
        File.WriteAllBytes(file, [.. "{ \"name\": \"Ba"u8, 0xFF, .. "d\" }"u8]);

        var error = Assert.Single(LoadFails(content, "Level/Bad").Errors);

        Assert.Equal("Level/Bad.json: not UTF-8 text (invalid bytes at byte 14); save the file as UTF-8", error);
    }

    /// <summary>
    /// The parameter has two roles: a positive value is the number of padding spaces, and a
    /// negative one selects the FIFO case.
    /// </summary>
    [Theory]
    [InlineData(ContentFile.MaxBytes + 1)]
    [InlineData(-1)]
    public void Load_FileOverTheSizeLimitOrAFifo_IsOneErrorNamingTheFile(int size)
    {
        using var content = ContentFixture.Temp();
        var file = content.Write("Level/Bad", "").FileOf("Level/Bad");
        if (size < 0)
        {
            // mkfifo refuses a path that already exists, so the empty file written above has to go
            // first. This case needs the mkfifo command on the machine.
            File.Delete(file);
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", file);
            // Without the wait, the load could run before the FIFO exists and report a missing
            // file instead.
            mkfifo.WaitForExit();
        }
        else File.WriteAllText(file, "{ \"name\": \"Bad\" }" + new string(' ', size));

        // Opening a FIFO for reading blocks until a writer appears. The time bound turns such a
        // hang into a test failure.
        var error = Assert.Single(TimeBound.Run(() => LoadFails(content, "Level/Bad"), 20, "loading Level/Bad").Errors);

        // The JSON text is 17 ASCII characters, so the file holds size + 17 bytes: 2097153 + 17 =
        // 2097170. Trailing spaces are valid JSON, leaving the size as the only fault.
        Assert.Equal(size < 0 ? $"Level/Bad.json: {file} is a FIFO, not a regular file" : $"Level/Bad.json: {size + 17} bytes; a content file may hold at most 2097152 bytes (2 MiB)", error);
    }

    [Fact]
    public void Load_SeveralMistakes_ListsEveryOneAndLogsThem()
    {
        using var content = ContentFixture.Temp();
        // Four independent mistakes: a numeric tag, a bad speed and a bad count in one component,
        // and an unknown layer on a sibling. Loading has to continue past each one to find the
        // next.
        content.Write("Level/Bad", """
            {"name": "Bad", "tag": 3, "children": [
              {"name": "A", "components": [{"type": "KindsProbe", "speed": "x", "count": "y"}]},
              {"name": "B", "layer": "Water"}
            ]}
            """);
        var log = new LogCapture();
        using var world = ContentFixture.NewWorld(content.Root, log);

        var e = Assert.Throws<ContentException>(() => BlastArena.Engine.Assets.Content.Load<Template>("Level/Bad"));

        Assert.Equal(4, e.Errors.Count);
        // The log must carry the same texts in the same order, with no further entries at Error
        // level.
        Assert.Equal(e.Errors, log.At(LogLevel.Error));
        Assert.Equal(string.Join("\n", e.Errors), e.Message);
    }

    [Fact]
    public void Load_MissingFile_NamesPathAndFile()
    {
        using var content = ContentFixture.Temp();
        using var world = ContentFixture.NewWorld(content.Root);

        var e = Assert.Throws<ContentException>(() => BlastArena.Engine.Assets.Content.Load<Template>("Templates/Nope"));

        // The message gives both the path as requested and the full file name with .json added, so
        // the reader can see where the loader looked.
        Assert.Equal($"Templates/Nope: no such content file ({Path.Combine(content.Root, "Templates/Nope.json")})", e.Message);
    }

    [Fact]
    public void Load_RecordFile_WrongValueNamesField()
    {
        using var content = ContentFixture.Temp();
        // timeLimit is a private field of ProbeLevel, yet content sets it by that name. "#12" has
        // two digits where six or eight are needed.
        content.Write("Data/Bad", """{"type": "ProbeLevel", "timeLimit": true, "sky": "#12"}""");
        using var world = ContentFixture.NewWorld(content.Root);

        var e = Assert.Throws<ContentException>(() => BlastArena.Engine.Assets.Content.Load<ProbeLevel>("Data/Bad"));

        Assert.Equal(
            ["Data/Bad.json: field \"timeLimit\": expected a number, got true",
             "Data/Bad.json: field \"sky\": expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"#12\""],
            e.Errors);
    }

    /// <summary>
    /// No file is written for these paths, so the refusal must come from the spelling, before a "no
    /// such content file" error could arise.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd", "absolute paths are not allowed")]
    [InlineData("../outside", "'..' segments are not allowed")]
    [InlineData("Data/../../outside", "'..' segments are not allowed")]
    [InlineData("Data\\Level", "backslashes are not allowed")]
    [InlineData("Data//Level", "empty or '.' path segments")]
    [InlineData("", "the path is empty")]
    public void Load_PathLeavingTheRootBySpelling_IsRefused(string path, string reason)
    {
        using var content = ContentFixture.Temp();
        using var world = ContentFixture.NewWorld(content.Root);

        var e = Assert.Throws<ContentException>(() => BlastArena.Engine.Assets.Content.Load<Template>(path));

        Assert.StartsWith(path + ": " + reason, e.Message);
    }

    [Fact]
    public void Load_PathThroughSymlinkOutsideTheRoot_IsRefused()
    {
        using var content = ContentFixture.Temp();
        using var outside = ContentFixture.Temp();
        // The target is a valid template, so its location is the only reason to refuse it.
        outside.Write("Secret", """{"name": "Secret"}""");
        // "Linked/Secret" looks like an ordinary path; only resolving the link shows that it
        // leaves the root.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "Linked"), outside.Root);
        // Here the file itself is the link, with a folder that really is inside the root. The link
        // needs the .json ending because the loader adds it to "Evil".
        File.CreateSymbolicLink(Path.Combine(content.Root, "Evil.json"), Path.Combine(outside.Root, "Secret.json"));
        Directory.CreateDirectory(Path.Combine(content.Root, "Real"));
        File.WriteAllText(Path.Combine(content.Root, "Real", "Inside.json"), """{"name": "Inside"}""");
        // The counterexample: this link's target is within the root, so a loader that refused
        // links altogether would fail the last assertion.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "Alias"), Path.Combine(content.Root, "Real"));
        using var world = ContentFixture.NewWorld(content.Root);

        var throughFolder = Assert.Throws<ContentException>(() => BlastArena.Engine.Assets.Content.Load<Template>("Linked/Secret"));
        var throughFile = Assert.Throws<ContentException>(() => BlastArena.Engine.Assets.Content.Load<Template>("Evil"));

        Assert.Contains("outside the content root", throughFolder.Message);
        // The error leads with the path the caller asked for, not with the link's target.
        Assert.StartsWith("Linked/Secret: resolves to ", throughFolder.Message);
        Assert.Contains("outside the content root", throughFile.Message);
        Assert.Equal("Inside", BlastArena.Engine.Assets.Content.Load<Template>("Alias/Inside").Root.Name); // a link that stays inside is fine
    }
}
