/*
 * Tests when component hooks run as objects are created, activated, stepped, deactivated and
 * destroyed. Probe components write labelled entries to one shared list, and the tests compare
 * that list with the exact expected order. Steps of the world drive the frame hooks and carry out
 * deferred destruction, while activation and DestroyNow run their hooks within the call. The other
 * tests cover use after destruction, calls by method name and lookup by type.
 */
using System.Numerics;
using BlastArena.Engine;

namespace BlastArena.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    readonly World world = new();
    /// <summary>
    /// Static so that nested probes can reach it without a reference to the fixture. It outlives a
    /// test instance, so the constructor empties it; xUnit runs the tests of one class in turn, so
    /// they don't mix entries.
    /// </summary>
    static readonly List<string> calls = [];

    public LifecycleTests() => calls.Clear();
    public void Dispose() => world.Dispose();

    class Probe : Component
    {
        public string label = "";
        protected internal override void OnCreated() => calls.Add($"{label}.created");
        protected internal override void OnEnabled() => calls.Add($"{label}.enabled");
        protected internal override void OnFirstFrame() => calls.Add($"{label}.first");
        protected internal override void OnFrame() => calls.Add($"{label}.frame");
        protected internal override void OnLateFrame() => calls.Add($"{label}.late");
        protected internal override void OnDisabled() => calls.Add($"{label}.disabled");
        protected internal override void OnDestroyed() => calls.Add($"{label}.destroyed");
    }

    /// <summary>
    /// The lower run order puts this probe ahead of a plain Probe even when it sits deeper in the
    /// tree.
    /// </summary>
    [RunOrder(-10)] sealed class EarlyProbe : Probe;

    /// <summary>
    /// The label is set before Add because adding to an active object runs OnCreated and OnEnabled
    /// at once, and both log the label.
    /// </summary>
    static T AddProbe<T>(SceneObject o, string label) where T : Probe, new()
    {
        var p = new T { label = label };
        o.Add(p);
        return p;
    }

    [Fact]
    public void Tree_ThroughItsLife_HooksRunInOrder()
    {
        var template = new SceneObject("root");
        template.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(template.Transform);
        AddProbe<Probe>(template, "root");
        AddProbe<EarlyProbe>(child, "child");
        Assert.Empty(calls);

        template.SetActive(true);          // whole tree activates: run order first, then tree order
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        // Disabling goes root first, in tree order, although the child was enabled first by its
        // run order.
        template.SetActive(false);
        // Only marks the tree; the destroyed hooks run in the next step, which is why one more
        // follows.
        Scene.Destroy(template);
        world.Step(1 / 60f);

        // Each component is created and enabled before the next one starts. First-frame hooks run
        // once, ahead of the first frame hooks, and late hooks wait until both frame hooks have
        // run.
        Assert.Equal(
        [
            "child.created", "child.enabled", "root.created", "root.enabled",
            "child.first", "root.first",
            "child.frame", "root.frame", "child.late", "root.late",
            "child.frame", "root.frame", "child.late", "root.late",
            "root.disabled", "child.disabled",
            "root.destroyed", "child.destroyed",
        ], calls);
        Assert.False(template.IsAlive());
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void Component_AddedToInactiveObject_IsCreatedAtFirstActivationOnly()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        AddProbe<Probe>(o, "p");
        world.Step(1 / 60f);
        Assert.Empty(calls);

        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        // Creation happens once, enabling at each activation. No first-frame entry appears because
        // no step follows the activation.
        Assert.Equal(["p.created", "p.enabled", "p.disabled", "p.enabled"], calls);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_DestroyNowIsImmediate()
    {
        var deferred = new SceneObject("deferred");
        var p = AddProbe<Probe>(deferred, "d");
        var now = new SceneObject("now");
        AddProbe<Probe>(now, "n");
        // Drops the created and enabled entries, leaving only what destruction logs.
        calls.Clear();

        Scene.Destroy(deferred);
        Scene.DestroyNow(now);

        Assert.True(deferred.IsAlive());
        Assert.False(now.IsAlive());
        Assert.Equal(["n.disabled", "n.destroyed"], calls);
        // A component awaiting deferred destruction is still found until the frame ends.
        Assert.Contains(p, Scene.FindAll<Probe>());

        calls.Clear();
        world.Step(1 / 60f);
        Assert.Equal(["d.disabled", "d.destroyed"], calls); // no first-frame or frame hooks after the call
        Assert.False(deferred.IsAlive());
        Assert.Empty(Scene.FindAll<Probe>());
    }

    [Fact]
    public void DestroyedObject_AnyUseButTheLivenessTest_FailsNamingIt()
    {
        var o = new SceneObject("Crate");
        var p = o.Add<Probe>();
        _ = o.Transform.Position;                       // a cached world matrix must not hide the destruction
        Scene.DestroyNow(o);

        Assert.False(o.IsAlive());
        Assert.False(p.IsAlive());
        var e = Assert.Throws<ObjectDestroyedException>(() => o.Transform.Position = Vector3.One);
        Assert.Contains("'Crate'", e.Message);
        // Reads, writes and lookups are tried on the object, its transform and its component, as
        // each has to make the test for itself.
        Assert.Throws<ObjectDestroyedException>(() => o.Get<Probe>());
        Assert.Throws<ObjectDestroyedException>(() => o.Transform.Position);
        Assert.Throws<ObjectDestroyedException>(() => o.Transform.LocalScale);
        Assert.Throws<ObjectDestroyedException>(() => o.Tag = "Enemy");
        Assert.Equal("Crate", o.Name);                  // still named, for messages
        Assert.Throws<ObjectDestroyedException>(() => p.Transform);
        // The liveness test accepts null and answers false, so callers need no null check before
        // it.
        Assert.False(((IEngineObject?)null).IsAlive());
    }

    [Fact]
    public void ObjectCreatedDuringAFrame_JoinsTheHookListsNextFrame()
    {
        var spawner = new SceneObject("spawner").Add<Spawner>();
        world.Step(1 / 60f);
        // Spawned inside OnFrame, the probe is created and enabled at once, but even the late hook
        // of that same frame passes it by.
        Assert.Equal(["s.created", "s.enabled"], calls);

        calls.Clear();
        world.Step(1 / 60f);
        Assert.Equal(["s.first", "s.frame", "s.late"], calls);
    }

    sealed class Spawner : Component
    {
        bool spawned;
        protected internal override void OnFrame()
        {
            // Spawns once only; a second probe would add its entries to the next frame's list.
            if (spawned) return;
            spawned = true;
            AddProbe<Probe>(new SceneObject("spawned"), "s");
        }
    }

    [Fact]
    public void SelfDestroyDuringItsOwnCreation_IsSafe()
    {
        var o = new SceneObject("o");
        // Inactive while both components are added, so their creation happens together in the
        // later SetActive, with DestroysItself first.
        o.SetActive(false);
        o.Add<DestroysItself>();
        AddProbe<Probe>(o, "after");
        o.SetActive(true);
        Assert.False(o.IsAlive());
        Assert.Empty(calls);          // the second component never started
        // A further frame must also get past the destroyed object without throwing.
        world.Step(1 / 60f);
    }

    sealed class DestroysItself : Component
    {
        protected internal override void OnCreated() => Scene.DestroyNow(Owner);
    }

    [Fact]
    public void DisposedWorld_EndsItsObjectsWithoutHooks()
    {
        // A new world becomes the current one, so the object made next belongs to it and not to
        // the fixture's world.
        var other = new World(new WorldSettings { LogSinks = [] });
        var o = new SceneObject("o");
        var p = AddProbe<Probe>(o, "p");
        other.Dispose();
        world.MakeCurrent();

        Assert.False(o.IsAlive());
        Assert.False(p.IsAlive());
        Assert.Equal(["p.created", "p.enabled"], calls);
    }

    [Fact]
    public void SendAndBroadcastCall_ReachComponentsThatHaveTheMethod()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var a = root.Add<Counter>();
        var b = child.Add<Counter>();
        root.Add<Probe>(); // has no Ping: ignored

        root.SendCall("Ping");
        root.BroadcastCall("Ping");

        // SendCall reaches the root's own components and BroadcastCall the root and its child: a
        // counts 1 + 1 = 2, b only the broadcast.
        Assert.Equal(2, a.pings);
        Assert.Equal(1, b.pings);
    }

    sealed class Counter : Component
    {
        public int pings;
        public void Ping() => pings++;
    }

    [Fact]
    public void FindAllInto_ReusedList_HoldsTheLiveComponentsAndAllocatesNothingWhenWarm()
    {
        var kept = AddProbe<Probe>(new SceneObject("kept"), "k");
        var hidden = new SceneObject("hidden");
        AddProbe<Probe>(hidden, "h");
        hidden.SetActive(false);
        var gone = new SceneObject("gone");
        AddProbe<Probe>(gone, "g");
        Scene.DestroyNow(gone);
        // Starts with three stale entries, so the result is right only if FindAll clears the list
        // before filling it.
        var found = new List<Probe> { kept, kept, kept };

        Scene.FindAll(found);
        // Leaves out the probe on the inactive object as well as the destroyed one. This first
        // call also warms up whatever the measured calls reuse.
        Assert.Equal([kept], found);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Scene.FindAll(found);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
