/*
 * Builds a small template tree in code and checks that it lies dormant until Scene.Instantiate
 * clones it, with the children in the order they were added.
 */
namespace BlastArena.Engine.Tests.Content;

public class TemplateBuilderTests
{
    sealed class Counted : Component
    {
        public int hooks;
        protected internal override void OnCreated() => hooks++;
    }

    [Fact]
    public void Build_TreeMadeInCode_StaysOutOfTheWorldUntilInstantiatedThenClonesInOrder()
    {
        using var world = new World(new WorldSettings { LogSinks = [] });
        var tree = new TemplateBuilder("Crate");
        var root = tree.Root.Add<Counted>();
        var lid = tree.Add("Lid");
        // Given a parent, Add puts the object under it; without one, as for Base, it goes under
        // the root.
        tree.Add("Hinge", lid).Add<Counted>();
        tree.Add("Base");
        var template = tree.Build();

        Assert.Equal(0, root.hooks);
        Assert.Empty(Scene.FindAll<Counted>());

        var clone = Scene.Instantiate(template);

        Assert.Equal(["Lid", "Base"], Enumerable.Range(0, clone.Transform.ChildCount).Select(i => clone.Transform.GetChild(i).Owner.Name));
        Assert.Equal("Hinge", clone.Transform.Find("Lid")!.GetChild(0).Owner.Name);
        // One on the clone's root and one on its Hinge; the template's own two are not found.
        Assert.Equal(2, Scene.FindAll<Counted>().Count);
        Assert.All(Scene.FindAll<Counted>(), c => Assert.Equal(1, c.hooks));
        Assert.Equal(0, root.hooks);
    }
}
