/*
 * Tests what Scene.Instantiate copies, shares and redirects. Holder carries references into its
 * own tree, out of it and to itself, plus a list and a plain object, so one clone shows how these
 * kinds are treated. Further tests cover activation, placement, the component overload and a field
 * type that is refused. The objects are created in the world held by the fixture, which is
 * disposed after each test.
 */
using System.Numerics;
using BlastArena.Engine;

namespace BlastArena.Engine.Tests;

public sealed class CloneTests : IDisposable
{
    readonly World world = new();
    public void Dispose() => world.Dispose();

    sealed class Holder : Component
    {
        public Transform? inner;
        public SceneObject? outer;
        public Holder? self;
        public List<Transform> list = [];
        /// <summary>
        /// A class instance, so copying only the reference would leave source and clone changing
        /// the same hp.
        /// </summary>
        public Stats stats = new();
        [NonSerialized] public int createdCount;   // state, not a stored field: not copied by cloning
        protected internal override void OnCreated() => createdCount++;
    }

    sealed class Stats
    {
        public float hp = 10;
        public SceneObject? target;
    }

    [Fact]
    public void Instantiate_RemapsInnerReferencesAndKeepsOuterOnes()
    {
        var outside = new SceneObject("outside");
        var source = new SceneObject("bomb");
        var hand = new SceneObject("hand");
        // Makes hand part of the cloned tree; outside stays a separate root, which is why its
        // reference is kept.
        hand.Transform.SetParent(source.Transform);
        var h = source.Add<Holder>();
        h.inner = hand.Transform;
        h.outer = outside;
        h.self = h;
        h.list.Add(hand.Transform);
        h.stats.hp = 42;
        h.stats.target = hand;

        var clone = Scene.Instantiate(source);
        var ch = clone.Get<Holder>();

        Assert.NotSame(h, ch);
        Assert.Same(clone.Transform.Find("hand"), ch.inner);
        Assert.Same(outside, ch.outer);
        Assert.Same(ch, ch.self);
        Assert.Same(ch.inner, ch.list[0]);
        Assert.NotSame(h.list, ch.list);
        Assert.NotSame(h.stats, ch.stats);
        Assert.Equal(42, ch.stats.hp);
        // References are redirected inside plain objects too, not just in the component's own
        // fields.
        Assert.Same(ch.inner!.Owner, ch.stats.target);
        // The source's own count is already 1 from being added while active. Had it been copied,
        // the clone's hook would have raised it to 2.
        Assert.Equal(1, ch.createdCount);          // hooks ran during the call
    }

    [Fact]
    public void Instantiate_InactiveSource_CloneWaitsForActivation()
    {
        var source = new SceneObject("fx");
        // Deactivated before Add, so the source's own OnCreated has not run either.
        source.SetActive(false);
        source.Add<Holder>();

        var clone = Scene.Instantiate(source);
        Assert.False(clone.ActiveSelf);
        Assert.Equal(0, clone.Get<Holder>().createdCount);
        clone.SetActive(true);
        Assert.Equal(1, clone.Get<Holder>().createdCount);
    }

    [Fact]
    public void Instantiate_UnderAParent_KeepsLocalPlacement_AtAPoint_UsesWorldPlacement()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var source = new SceneObject("item");
        source.Transform.Position = new Vector3(1, 2, 3);

        var child = Scene.Instantiate(source, parent.Transform);
        var placed = Scene.Instantiate(source, new Vector3(5, 5, 5), Quaternion.Identity);

        // Under a parent the source's (1, 2, 3) becomes the local position, and the parent's (10,
        // 0, 0) is added to give (11, 2, 3). The point overload replaces the position instead.
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), child.Transform.Position);
        Assert.Equal(new Vector3(5, 5, 5), placed.Transform.Position);
    }

    [Fact]
    public void Instantiate_GenericComponent_ReturnsTheClonesComponent()
    {
        var source = new SceneObject("s").Add<Holder>();
        // Passing a component clones its whole owner, as the copied name shows, and returns the
        // matching component.
        var clone = Scene.Instantiate(source);
        Assert.NotSame(source, clone);
        Assert.Equal("s", clone.Owner.Name);
    }

    sealed class Lookup : Component
    {
        /// <summary>
        /// Starts as an empty dictionary, and even with no entries the field is refused rather than
        /// shared or skipped.
        /// </summary>
        public Dictionary<string, int> table = [];
    }

    [Fact]
    public void Instantiate_StoredCollectionThatCannotBeCopied_FailsNamingTheField()
    {
        var source = new SceneObject("s");
        source.Add<Lookup>();

        var e = Assert.Throws<InvalidOperationException>(() => Scene.Instantiate(source));

        Assert.Contains("Lookup.table", e.Message);
    }
}
