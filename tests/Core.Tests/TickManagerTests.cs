/*
 * Checks how TickManager calls its registered tickables on each world step: group by group, in
 * order of registration, and what happens when a list changes during the dispatch. Each test gets
 * a fresh TestWorld with one manager spawned in it. Probes write their names into a shared
 * journal, so the list that Frame() returns after one step is the order of the calls. The later
 * tests go through TickableBehaviour, which registers itself when enabled, and check its group id,
 * its stored index and its need for a live manager.
 */
using BlastArena.Engine;
using Quorvel.Core.Runtime.Singleton;
using Quorvel.Core.Runtime.TickManager;

namespace Quorvel.Core.Tests;

/// <summary>A tickable that writes its name into a shared journal and may act during its call.</summary>
sealed class Probe(string name, int id, List<string> journal) : ITickable
{
    /// <summary>
    /// Runs after the name is in the journal, so whatever it changes in the manager happens in the
    /// middle of a dispatch.
    /// </summary>
    public Action? OnTick;
    public float LastDt;
    public int Index = -1;

    public int GetId() => id;
    public void OnTickableUpdated(float dt)
    {
        LastDt = dt;
        journal.Add(name);
        OnTick?.Invoke();
    }
    /// <summary>
    /// Keeps the last index the manager handed out; -1 means it has handed out none.
    /// </summary>
    public void SetListIndex(int index) => Index = index;
}

/// <summary>A tickable with value equality: two with the same name are equal but not the same.</summary>
sealed record ValueTickable(string Name, List<string> Journal) : ITickable
{
    /// <summary>
    /// A fixed id puts all instances in one group, where a search by equality could pick the wrong
    /// one.
    /// </summary>
    public int GetId() => 5;
    public void OnTickableUpdated(float dt) => Journal.Add(Name);
    public void SetListIndex(int index) { }
}

public class CountingTickable : TickableBehaviour
{
    public int ticks;
    public override void OnTickableUpdated(float dt) => ticks++;
    /// <summary>
    /// Calls the disable hook directly, so a test can run it on a component that was never enabled.
    /// </summary>
    public void Unregister() => OnTickableDisabled();
}

/// <summary>
/// A second concrete type, used to show that the group id does not depend on the concrete class.
/// </summary>
public sealed class OtherTickable : CountingTickable;

/// <summary>An ordinary frame hook of the default order, to compare with the tick manager's.</summary>
public sealed class FrameWitness : Component
{
    /// <summary>
    /// Static, so it outlives the test's world; Dispose sets it back to null, and the hook then
    /// writes nothing.
    /// </summary>
    public static List<string>? journal;
    protected override void OnFrame() => journal?.Add("frame hook");
}

public sealed class TickManagerTests : IDisposable
{
    readonly TestWorld w = new();
    readonly List<string> journal = [];
    readonly TickManager manager;

    public TickManagerTests()
    {
        // The slot is static and may still hold the manager of an earlier test's world, so it is
        // emptied before a new one is spawned.
        SingletonResolution<TickManager>.instance = null;
        manager = TestWorld.Spawn<TickManager>("UpdateManager");
    }

    public void Dispose()
    {
        FrameWitness.journal = null;
        w.Dispose();
    }

    Probe Add(string name, int id)
    {
        var p = new Probe(name, id, journal);
        manager.AddTickable(p);
        return p;
    }

    /// <summary>
    /// Returns a copy, because the next call clears the shared journal.
    /// </summary>
    List<string> Frame()
    {
        journal.Clear();
        w.Step();
        return [.. journal];
    }

    [Fact]
    public void Dispatch_GroupsInFirstRegistrationOrder_EmptiedGroupKeepsItsPlace()
    {
        var b1 = Add("b1", 900);
        Add("a1", 5);
        var b2 = Add("b2", 900);
        Add("a2", 5);

        // Id 900 was registered before id 5, so its group runs first: the order is neither by id
        // nor by single registration (b1, a1, b2, a2).
        Assert.Equal(["b1", "b2", "a1", "a2"], Frame());

        manager.RemoveTickable(b1);
        manager.RemoveTickable(b2);
        Assert.Equal(["a1", "a2"], Frame());
        // The empty group stays in the dictionary, which is why b3 below still runs ahead of a1.
        Assert.True(manager.TickableDict.ContainsKey(900));

        Add("b3", 900);
        Assert.Equal(["b3", "a1", "a2"], Frame());
    }

    [Fact]
    public void Dispatch_TickableRemovesItselfDuringItsCall_FollowingOneIsSkippedThisFrameOnly()
    {
        var x = Add("x", 1);
        Add("y", 1);
        Add("z", 1);
        // x leaves index 0 during its own call, so y slides into 0 while the dispatch moves on to
        // 1, where z now stands. The next frame starts at 0 again and reaches y.
        x.OnTick = () => manager.RemoveTickable(x);

        Assert.Equal(["x", "z"], Frame());
        Assert.Equal(["y", "z"], Frame());
    }

    [Fact]
    public void Dispatch_TickableAppendedDuringDispatch_IsCalledInSameFrame()
    {
        var x = Add("x", 1);
        // The action clears itself first, so it adds only once. "late" joins the group being
        // walked and "new group" opens another one; both are still reached in this frame.
        x.OnTick = () => { x.OnTick = null; Add("late", 1); Add("new group", 2); };

        Assert.Equal(["x", "late", "new group"], Frame());
    }

    [Fact]
    public void Dispatch_TickableAddedTwice_IsCalledTwicePerFrame()
    {
        var x = Add("x", 1);
        manager.AddTickable(x);

        Assert.Equal(["x", "x"], Frame());
        // The second registration overwrote index 0 with 1.
        Assert.Equal(1, x.Index);
    }

    [Fact]
    public void Dispatch_UnderTimeScale_PassesScaledFrameStep()
    {
        var x = Add("x", 1);
        Clock.Scale = 0.5f;

        w.Step();

        // Half of 1/60 s is about 0.008333 s, compared to six decimals.
        Assert.Equal(TestWorld.Frame * 0.5f, x.LastDt, 6);
    }

    [Fact]
    public void RemoveTickable_UnknownIdOrAbsentTickable_ChangesNothing()
    {
        Add("x", 1);
        // Id 77 has no group at all, while id 1 has a group that lacks this probe; neither call
        // may throw or create a group.
        manager.RemoveTickable(new Probe("stranger", 77, journal));
        manager.RemoveTickable(new Probe("absent", 1, journal));

        Assert.Equal(["x"], Frame());
        Assert.False(manager.TickableDict.ContainsKey(77));
    }

    [Fact]
    public void RemoveTickable_EqualButDistinctTickable_RemovesOnlyTheSameOne()
    {
        var first = new ValueTickable("same", journal);
        var second = new ValueTickable("same", journal);
        manager.AddTickable(first);
        manager.AddTickable(second);

        manager.RemoveTickable(second);

        // Assert.Same compares references: removal by value equality would have taken the first
        // entry and left the second.
        Assert.Same(first, Assert.Single(manager.TickableDict[5]));
    }

    [Fact]
    public void Dispatch_RunsBeforeDefaultOrderFrameHooks()
    {
        // Both hooks write into one journal, so the order of its entries shows which ran first.
        FrameWitness.journal = journal;
        TestWorld.Spawn<FrameWitness>("ordinary");
        Add("tick", 1);

        Assert.Equal(["tick", "frame hook"], Frame());
    }

    [Fact]
    public void TickableBehaviour_EnableDisableEnable_RegistersOnlyWhileEnabledInOneSharedGroup()
    {
        var a = TestWorld.Spawn<CountingTickable>("a");
        var b = TestWorld.Spawn<OtherTickable>("b");
        Assert.Equal(a.GetId(), b.GetId());
        Assert.Single(manager.TickableDict);

        w.Step(2);
        a.Enabled = false;
        w.Step(3);
        a.Enabled = true;
        w.Step();

        // a ticks in the first 2 frames and the last one, 2 + 0 + 1 = 3; b ticks in all of them, 2
        // + 3 + 1 = 6.
        Assert.Equal(3, a.ticks);
        Assert.Equal(6, b.ticks);
    }

    [Fact]
    public void TickableBehaviour_EarlierOneRemoved_LaterIndicesAreNotRevised()
    {
        var a = TestWorld.Spawn<CountingTickable>("a");
        var b = TestWorld.Spawn<CountingTickable>("b");
        var c = TestWorld.Spawn<CountingTickable>("c");

        a.Owner.SetActive(false);

        var group = manager.TickableDict[a.GetId()];
        Assert.Equal([b, c], group);
        // b and c now stand at 0 and 1 but keep the indices they got on registering, so a stored
        // index is not a current position.
        Assert.Equal([1, 2], new[] { b.GetListIndex(), c.GetListIndex() });
        Assert.Equal(0, a.GetListIndex());
    }

    [Fact]
    public void TickableBehaviour_DisabledWithoutHavingRegistered_DoesNotRemoveFromManager()
    {
        var t = new SceneObject("t");
        // Deactivated before the component is added, so it does not register itself; the manual
        // AddTickable below is its only entry.
        t.SetActive(false);
        var tickable = t.Add<CountingTickable>();
        manager.AddTickable(tickable);

        // The component has no registration of its own to undo, so the manual entry must survive
        // and tick once.
        tickable.Unregister();
        w.Step();

        Assert.Equal(1, tickable.ticks);
    }

    [Fact]
    public void TickableBehaviour_EnabledWithoutLiveManager_LogsErrorAndStaysUnregistered()
    {
        Scene.DestroyNow(manager.Owner);

        var orphan = TestWorld.Spawn<CountingTickable>("orphan");
        orphan.Enabled = false;

        // Assert.Single also covers the disabling above, which must not log a second error.
        Assert.Contains("no TickManager is live", Assert.Single(w.Errors));
    }

    [Fact]
    public void TickManager_LoadedTogetherWithTickable_IsCreatedFirstThanksToItsRunOrder()
    {
        Scene.DestroyNow(manager.Owner);
        SingletonResolution<TickManager>.instance = null;
        var scene = TestWorld.Template("Scene", tree =>
        {
            // The tickable stands before the manager in the tree, so tree order alone would enable
            // it while no manager is live and log an error.
            tree.Add("tickable").Add<CountingTickable>();
            tree.Add("manager").Add<TickManager>();
        });

        var clone = Scene.Instantiate(scene);
        w.Step();

        Assert.Empty(w.Errors);
        Assert.Equal(1, clone.GetInChildren<CountingTickable>()!.ticks);
    }

    [Fact]
    public void Dispatch_ThousandTickables_AllocatesNothingPerFrame()
    {
        var probes = new Probe[1000];
        // Ids 0 to 9 give ten groups of 100 probes.
        for (int i = 0; i < probes.Length; i++) probes[i] = Add("p", i % 10);
        // The measured stretch writes 100 × 1000 = 100,000 names; with this capacity the journal
        // never grows, which would count as an allocation.
        journal.Capacity = 200_000;
        // These frames take the one-time allocations before measuring starts; Clear then empties
        // the journal but keeps its capacity.
        w.Step(5);
        journal.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(100_000, journal.Count);
    }
}
