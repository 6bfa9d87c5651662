/*
 * Follows templates from file to live objects: Content.Load gives a shared tree, Scene.Instantiate
 * clones it, and Scene.Load brings in the roots of a scene file. The main rule is that references
 * follow the copy: one written inside a template must point into the instance that holds it, not
 * back into the template. Overrides and variants change their own instance and leave the base as
 * it was. Each test opens a world on its content root before loading.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests.Content;

public class TemplateTests
{
    /// <summary>
    /// The full name is needed because Content alone means the enclosing test namespace here.
    /// </summary>
    static Template Load(string path) => BlastArena.Engine.Assets.Content.Load<Template>(path);

    [Fact]
    public void Instantiate_TemplateWithInnerRefs_ClonePointsIntoItself()
    {
        using var world = ContentFixture.NewWorld(ContentFixture.Root);
        var template = Load("Templates/Linked");

        var clone = Scene.Instantiate(template);
        var link = clone.Get<LinkProbe>();
        var hand = clone.Transform.Find("Arm/Hand")!;

        Assert.Same(hand.Owner, link.partner);
        Assert.Same(hand.Owner.Get<MarkerProbe>(), link.marker);
        Assert.Same(clone.Transform.Find("Arm"), link.arm);
        Assert.NotSame(template.Root.Get<LinkProbe>().partner, link.partner);
        // The creation hook ran once for the clone, not a second time when its references were
        // remapped.
        Assert.Equal(1, hand.Owner.Get<MarkerProbe>().creations);
    }

    [Fact]
    public void TemplateInstance_WithOverrides_ChangesOnlyTheInstance()
    {
        using var world = ContentFixture.NewWorld(ContentFixture.Root);
        // Nothing is instantiated yet: the templates nested in the arena are already expanded in
        // its loaded tree, with overrides applied.
        var arena = Load("Level/Arena").Root;
        var boss = arena.Transform.Find("Boss")!.Owner;
        var minion = arena.Transform.Find("Minion")!.Owner;
        var bossHead = boss.Transform.Find("Model/Head")!;

        var bossLink = boss.Get<LinkProbe>();
        Assert.Equal((10, 2), (bossLink.hp, boss.Layer));
        Assert.Same(bossHead.Owner.Get<MarkerProbe>(), bossLink.marker);   // the template's own ref, remapped into this instance
        Assert.Same(minion, bossLink.partner);                             // a ref written in the arena file
        Assert.Equal(4f, bossHead.Owner.Get<MarkerProbe>().size);
        Assert.Equal(new Vector3(2), bossHead.LocalScale);
        Assert.Equal(new Vector3(5, 0, 0), boss.Transform.LocalPosition);
        Assert.Equal(7f, boss.Get<MarkerProbe>().size);                    // a component the template lacks is added
        Assert.NotNull(boss.Transform.Find("Crown"));

        // The minion shows the case without an override: hp stays 3, and its marker lies under its
        // own Model/Head, not the boss's.
        Assert.Equal(3, minion.Get<LinkProbe>().hp);
        Assert.Same(minion.Transform.Find("Model/Head")!.Owner.Get<MarkerProbe>(), minion.Get<LinkProbe>().marker);
        // The shared Enemy template must still read hp 3 and size 1, although the boss made from
        // it has 10 and 4.
        var enemy = Load("Templates/Enemy").Root;
        Assert.Equal((3, 1f), (enemy.Get<LinkProbe>().hp, enemy.Transform.Find("Model/Head")!.Owner.Get<MarkerProbe>().size));

        // Cloning the arena remaps references again, this time between two siblings: the clone's
        // boss must point at the clone's minion.
        var clone = Scene.Instantiate(Load("Level/Arena"));
        var cloneBoss = clone.Transform.Find("Boss")!.Owner;
        Assert.Same(clone.Transform.Find("Minion")!.Owner, cloneBoss.Get<LinkProbe>().partner);
    }

    [Fact]
    public void VariantTemplate_RootIsAnInstance_KeepsTheBaseAndItsRefs()
    {
        using var content = ContentFixture.Temp();
        // The arguments are evaluated first, so Write creates the folder and a placeholder file
        // and FileOf gives its path. The copy then lands on that file, which is why overwrite must
        // be true.
        File.Copy(Path.Combine(ContentFixture.Root, "Templates", "Enemy.json"), content.Write("Templates/Enemy", "{}").FileOf("Templates/Enemy"), overwrite: true);
        content.Write("Templates/RedEnemy", """{"template": "Templates/Enemy", "name": "RedEnemy", "tag": "Red", "components": [{"type": "LinkProbe", "hp": 5}]}""");
        using var world = ContentFixture.NewWorld(content.Root);

        var red = Scene.Instantiate(Load("Templates/RedEnemy"));

        // Name, tag and hp come from the variant; it gives no layer, so the 2 is the base's.
        Assert.Equal(("RedEnemy", "Red", 2, 5), (red.Name, red.Tag, red.Layer, red.Get<LinkProbe>().hp));
        Assert.Same(red.Transform.Find("Model/Head")!.Owner.Get<MarkerProbe>(), red.Get<LinkProbe>().marker);
    }

    [Fact]
    public void SceneLoad_SceneFile_InstantiatesItsRootsWithRefsBetweenThem()
    {
        using var world = ContentFixture.NewWorld(ContentFixture.Root);
        // Made by hand before the load, to show that loading a scene ends the objects already in
        // the world.
        var stale = new SceneObject("Stale");

        Scene.Load("Scenes/Main");

        Assert.Equal(["Manager", "Camera", "Enemy"], Scene.Roots.Select(r => r.Name));
        Assert.False(stale.IsAlive());
        var manager = Scene.FindRoot("Manager")!.Get<LinkProbe>();
        var camera = Scene.FindRoot("Camera")!;
        // Manager is listed before Camera, so a reference can reach a root that comes later in the
        // file.
        Assert.Same(camera, manager.partner);
        Assert.Same(camera.Transform.Find("Lens")!.Owner.Get<MarkerProbe>(), manager.marker);
        Assert.Equal(1, manager.marker!.creations);
        Assert.Equal(new Vector3(0, 0, 4), Scene.FindRoot("Enemy")!.Transform.Position);
    }

    [Fact]
    public void Button_BindingByComponentType_ReachesAReceiverLoadedFromAnotherFile()
    {
        using var content = ContentFixture.Temp();
        content.Write("Templates/Popup", """
            {"name": "Popup", "components": [{"type": "UiButton", "onClick": [
                {"component": "CallRecorder", "method": "Take", "argument": "Int", "intValue": 5}]}]}
            """);
        content.Write("Scenes/Main", """{"objects": [{"name": "Sound", "components": [{"type": "CallRecorder"}]}]}""");
        using var world = ContentFixture.NewWorld(content.Root);

        Scene.Load("Scenes/Main");
        var popup = Scene.Instantiate(BlastArena.Engine.Assets.Content.Load<Template>("Templates/Popup"));
        // The popup's file names just a component type and holds no such component, so the
        // receiver has to be found among the live objects, here on Sound from the scene file.
        popup.Get<UiButton>().Click();

        Assert.Equal(["int 5"], Scene.FindRoot("Sound")!.Get<Ui.CallRecorder>().Calls);
    }

    [Fact]
    public void Load_SamePathTwice_GivesTheSameAsset()
    {
        using var world = ContentFixture.NewWorld(ContentFixture.Root);

        var first = Load("Templates/Bomb");

        Assert.Same(first, Load("Templates/Bomb"));
        Assert.Same(BlastArena.Engine.Assets.Content.Load<ProbeLevel>("Data/Probe"), BlastArena.Engine.Assets.Content.Load<ProbeLevel>("Data/Probe"));
        // Asking for a known path as another type throws instead of giving null, even though the
        // template is already loaded.
        Assert.Throws<ContentException>(() => BlastArena.Engine.Assets.Content.Load<ProbeLevel>("Templates/Bomb"));
    }
}
