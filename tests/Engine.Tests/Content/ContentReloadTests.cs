/*
 * Drives World.ReloadContent over a temporary content folder: files are rewritten on disk under a
 * running world, and the reload takes up either all the changes or none. Each test builds its
 * folder with Fixture, opens a world on that root, loads Scenes/Main and keeps references to live
 * objects and, in two tests, loaded assets. After the reload those old references tell the
 * outcome: destroyed or replaced when the returned error list is empty, untouched when it is not.
 */
namespace BlastArena.Engine.Tests.Content;

public class ContentReloadTests
{
    /// <summary>
    /// Inside this class the simple name Scene means this constant, so the engine's type is written
    /// Engine.Scenes.Scene. The tests edit the scene by replacing the exact text "hp": 3, spacing
    /// included; string.Replace changes nothing when it finds no match.
    /// </summary>
    const string Scene = """{"objects": [{"name": "A", "components": [{"type": "LinkProbe", "hp": 3}]}, {"template": "Templates/Part"}]}""";

    [Fact]
    public void ReloadContent_AfterAFileChanged_LoadsTheSceneAgainFromTheFilesAsTheyAreNow()
    {
        using var content = Fixture();
        using var world = ContentFixture.NewWorld(content.Root);
        Engine.Scenes.Scene.Load("Scenes/Main");
        var before = Engine.Scenes.Scene.FindAll<LinkProbe>()[0];
        var record = Engine.Assets.Content.Load<CheckedRecord>("Data/Stats");
        var dot = Engine.Assets.Content.Load<Sprite>("Sprites/Dot");
        world.Step(1f / 60f);

        // Sprites/Dot is not rewritten here, yet its picture is replaced below: a reload renews
        // unchanged files as well as changed ones.
        content.Write("Scenes/Main", Scene.Replace("\"hp\": 3", "\"hp\": 7"));
        content.Write("Data/Stats", """{"type": "CheckedRecord", "hp": 9}""");
        var errors = world.ReloadContent("Scenes/Main");

        Assert.Empty(errors);
        Assert.True(before.IsDestroyed);
        Assert.Equal(7, Engine.Scenes.Scene.FindAll<LinkProbe>()[0].hp);
        Assert.Equal(9f, Engine.Assets.Content.Load<CheckedRecord>("Data/Stats").hp);
        // The reload makes a new record instead of refilling the old one, so a reference taken
        // before it does not lead to the new values.
        Assert.NotSame(record, Engine.Assets.Content.Load<CheckedRecord>("Data/Stats"));
        // The old picture is ended, so that a host drops what it keeps of it; the new one lives.
        Assert.True(dot.Texture.IsDestroyed);
        Assert.False(Engine.Assets.Content.Load<Sprite>("Sprites/Dot").Texture.IsDestroyed);
        world.Step(1f / 60f);
    }

    [Fact]
    public void ReloadContent_AFileWithAnError_ReturnsItsErrorsAsCheckDoesLogsEachOnceAndLeavesTheWorldPlayingTheLastGoodContent()
    {
        using var content = Fixture();
        var log = new LogCapture();
        using var world = ContentFixture.NewWorld(content.Root, log);
        Engine.Scenes.Scene.Load("Scenes/Main");
        var probe = Engine.Scenes.Scene.FindAll<LinkProbe>()[0];
        var record = Engine.Assets.Content.Load<CheckedRecord>("Data/Stats");

        // A template used by the scene and by another template: each load that meets it fails with its error, but
        // the log gets each line of the check once.
        content.Write("Templates/Part", """{"name": "Part", "components": [{"type": "MarkerProbe", "size": "big"}]}""");
        content.Write("Data/Stats", "{\"type\": \"CheckedRecord\", \"hp\": ");
        // This edit is valid by itself. That hp is still 3 after the reload shows that errors in
        // other files hold back good changes too.
        content.Write("Scenes/Main", Scene.Replace("\"hp\": 3", "\"hp\": 7"));
        var errors = world.ReloadContent("Scenes/Main");

        Assert.Equal(ContentTools.CheckAll(content.Root), errors);
        Assert.Contains(errors, e => e.StartsWith("Data/Stats.json: malformed JSON", StringComparison.Ordinal));
        Assert.Contains("Templates/Part.json: object \"Part\": component MarkerProbe: field \"size\": expected a number, got \"big\"", errors);
        // Comparing the whole lists covers order and count, so a line logged a second time, by the
        // scene or by Holder loading Part, would fail here.
        Assert.Equal(errors, log.At(LogLevel.Error));
        Assert.False(probe.IsDestroyed);
        Assert.Equal(3, probe.hp);
        Assert.Same(record, Engine.Assets.Content.Load<CheckedRecord>("Data/Stats"));
        world.Step(1f / 60f);

        // Fixed again: the next reload takes it all.
        content.Write("Templates/Part", """{"name": "Part", "components": [{"type": "MarkerProbe", "size": 4}]}""");
        content.Write("Data/Stats", """{"type": "CheckedRecord", "hp": 2}""");
        Assert.Empty(world.ReloadContent("Scenes/Main"));
        // The 7 was written before the failed reload and has been waiting on disk since; the scene
        // file is not written again.
        Assert.Equal(7, Engine.Scenes.Scene.FindAll<LinkProbe>()[0].hp);
        Assert.Equal(4f, Engine.Scenes.Scene.FindAll<MarkerProbe>()[0].size);
    }

    [Fact]
    public void ReloadContent_TheSceneFileGone_IsAnErrorAndTheWorldStays()
    {
        using var content = Fixture();
        using var world = ContentFixture.NewWorld(content.Root);
        Engine.Scenes.Scene.Load("Scenes/Main");
        var probe = Engine.Scenes.Scene.FindAll<LinkProbe>()[0];

        File.Delete(Path.Combine(content.Root, "Scenes", "Main.json"));
        var errors = world.ReloadContent("Scenes/Main");

        // A missing scene is named by its content path, without the .json ending that errors found
        // inside a file carry.
        Assert.StartsWith("Scenes/Main: no such content file", Assert.Single(errors));
        Assert.False(probe.IsDestroyed);
    }

    /// <summary>
    /// Templates/Holder is not used by the scene; it gives Part a second user, so one broken
    /// template is met by several loads. The caller owns the returned folder and disposes it.
    /// </summary>
    static TempContent Fixture()
    {
        var content = ContentFixture.Temp();
        content.Write("Templates/Part", """{"name": "Part", "components": [{"type": "MarkerProbe", "size": 2}]}""");
        content.Write("Templates/Holder", """{"name": "Holder", "children": [{"template": "Templates/Part"}]}""");
        content.Write("Data/Stats", """{"type": "CheckedRecord", "hp": 5}""");
        content.Write("Sprites/Dot", """{"shape": "Circle", "width": 8, "height": 8}""");
        content.Write("Scenes/Main", Scene);
        return content;
    }
}
