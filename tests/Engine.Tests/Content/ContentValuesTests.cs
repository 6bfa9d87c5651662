/*
 * Checks what content files turn into once loaded: field values, references to assets and objects,
 * values derived by hooks, and the layer table. Each test opens a world on a content root before
 * it reads through Content. Tests on the shared fixture folder expect the numbers written in its
 * files, so the two must change together; the others write what they need to a temporary folder.
 * References are compared by identity, because users of one asset must share it.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests.Content;

public class ContentValuesTests
{
    /// <summary>
    /// Compares by distance to allow for rounding. For angles both sides must spell the turn alike:
    /// 0 and 360 degrees are the same rotation but count as far apart here.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void TemplateLoad_EveryValueKind_ReachesTheFields()
    {
        using var world = ContentFixture.NewWorld(ContentFixture.Root);
        var template = BlastArena.Engine.Assets.Content.Load<Template>("Templates/Kinds");
        var root = template.Root;
        // Child is switched off in the file, as asserted below; Find reaches it all the same.
        var child = root.Transform.Find("Child")!.Owner;
        var p = root.Get<KindsProbe>();

        Assert.Equal("Templates/Kinds", template.Path);
        Assert.Equal(("Kinds", "Probe", 1), (root.Name, root.Tag, root.Layer));
        Near(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Near(new Vector3(0, 90, 0), root.Transform.LocalEulerAngles);
        Near(new Vector3(2), root.Transform.LocalScale);
        Assert.False(child.ActiveSelf);
        Near(new Vector3(1, 2, 3), child.Transform.LocalScale);

        Assert.Equal((7, 9000000000L, 2.5f, 0.125, true, "hello"), (p.count, p.big, p.speed, p.precise, p.on, p.label));
        Assert.Equal((ProbeMood.Angry, ProbeFlags.A | ProbeFlags.B), (p.mood, p.flags));
        Assert.Equal((new Vector2(1, 2), new Vector2Int(3, -4), new Vector3(4, 5, 6)), (p.v2, p.cell, p.v3));
        Assert.True(Motion.Angle(Motion.FromEuler(new Vector3(0, 90, 0)), p.turn) < 0.01f);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(new Rect(1, 2, 3, 4), p.area);
        Assert.Equal(0b1010u, p.mask.Bits);

        // One template path can fill three types of field: the template, its root object, or a
        // component on that root. They refer to the cached asset itself and not to a clone, so a
        // change made through them would reach its other users.
        var bomb = BlastArena.Engine.Assets.Content.Load<Template>("Templates/Bomb");
        Assert.Same(bomb, p.bomb);
        Assert.Same(bomb.Root, p.bombRoot);
        Assert.Same(bomb.Root.Get<MarkerProbe>(), p.bombMarker);
        Assert.Same(BlastArena.Engine.Assets.Content.Load<ProbeLevel>("Data/Probe"), p.level);

        Assert.Same(child, p.target);
        Assert.Same(child.Transform.Find("Grandchild"), p.targetTransform);
        Assert.Same(child.Get<MarkerProbe>(), p.marker);
        Assert.Same(p, p.self);
        // The list keeps the order of the file, here the child before the root that contains it.
        Assert.Equal([child, root], p.targets);

        Assert.Equal([1, 2, 3], p.numbers);
        Assert.Equal([0.5f, 1.5f], p.weights);
        Assert.Equal([(2, 0.5f), (3, 0.25f)], p.waves.Select(w => (w.count, w.Delay)));
        Assert.Equal(9, p.single.count);
        Assert.Equal(1.5f, p.optional);
        Assert.Equal(float.PositiveInfinity, p.infinite);
        Assert.Equal(4.5f, p.Secret);
        Assert.Equal(2f, child.Get<MarkerProbe>().size);
    }

    [Fact]
    public void RecordLoad_PrivateFieldsListsAndAssets_AreSet()
    {
        using var world = ContentFixture.NewWorld(ContentFixture.Root);
        var level = BlastArena.Engine.Assets.Content.Load<ProbeLevel>("Data/Probe");

        Assert.Equal(AssetKind.Record, level.Kind);
        Assert.Equal((3, 42.5f, ProbeMood.Calm, 12f), (level.number, level.TimeLimit, level.mood, level.maxDistance));
        Assert.Equal([(4, 1.5f)], level.waves.Select(w => (w.count, w.Delay)));
        Assert.Equal("#336699", level.sky.ToHex());
        // The expected mask is built from the layer's name with the loaded table, so it still
        // holds if layers.json moves Enemy to another index.
        Assert.Equal(BlastArena.Engine.Assets.Content.Layers.Mask("Enemy"), level.hits);
        Assert.Same(BlastArena.Engine.Assets.Content.Load<Template>("Level/Arena"), level.arena);
        Assert.Equal("Untitled", level.title); // not in the file: the default stays
    }

    [Fact]
    public void ContentHooks_AfterFieldsAreApplied_DeriveValuesOnTheTemplate()
    {
        using var content = ContentFixture.Temp();
        content.Write("Templates/Round", """{"name": "Round", "components": [{"type": "CheckedProbe", "radius": 3}]}""");
        using var world = ContentFixture.NewWorld(content.Root);

        var probe = BlastArena.Engine.Assets.Content.Load<Template>("Templates/Round").Root.Get<CheckedProbe>();

        // The 9 is 3 x 3, from the radius in the file, so the hook ran after the fields were set;
        // edits at 1 shows that it ran once.
        Assert.Equal((9f, 1), (probe.area, probe.edits));
    }

    [Fact]
    public void Layers_FromTheContentRoot_GiveNamesAndTheCollisionMatrix()
    {
        using var world = ContentFixture.NewWorld(ContentFixture.Root);
        var layers = BlastArena.Engine.Assets.Content.Layers;

        Assert.Equal((4, 2), (layers.Count, layers.IndexOf("Enemy")));
        // Index 2 is Enemy, as asserted above: enemies pass through each other but collide with
        // layer 1.
        Assert.False(layers.Collide(2, 2));
        Assert.True(layers.Collide(1, 2));
    }

    [Fact]
    public void Layers_WithoutALayersFile_AreTheDefaultTable()
    {
        using var content = ContentFixture.Temp();
        // Temp creates a layers.json, so it has to go before the world is opened on the root.
        File.Delete(Path.Combine(content.Root, "layers.json"));
        using var world = ContentFixture.NewWorld(content.Root);

        Assert.Same(Layers.Default, BlastArena.Engine.Assets.Content.Layers);
    }
}
