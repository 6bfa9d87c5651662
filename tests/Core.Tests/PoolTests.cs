/*
 * Runs FastPool and FastPoolManager against real scene objects in a TestWorld and checks stacking,
 * notification, registration and clearing. The constructor clears the static manager instance and
 * spawns a new manager, so each test starts without pools. Tests of a single pool build it through
 * the Pool helper, which bypasses the manager's registry, while tests of registration go through
 * the static manager calls and then look in manager.Pools. The probe components count the calls
 * their object receives. Deferred destruction and waiting routines advance only with w.Step, so
 * checks before and after a step can differ on purpose.
 */
using System.Collections;
using System.Numerics;
using BlastArena.Engine;
using Quorvel.Core.Runtime.Pool;
using Quorvel.Core.Runtime.Utils;

namespace Quorvel.Core.Tests;

/// <summary>Counts how its object is told about pool returns and takes.</summary>
public sealed class ItemProbe : Component, IFastPoolItem
{
    /// <summary>
    /// A fresh clone should read enabled 1 and taken 0; one that has been stacked and taken again
    /// reads enabled 2 and taken 1.
    /// </summary>
    [NonSerialized] public int returned, taken, enabled;
    public void OnFastDestroy() => returned++;
    public void OnFastInstantiate() => taken++;
    protected override void OnEnabled() => enabled++;
}

/// <summary>Has the returned call by name only, not the interface.</summary>
public sealed class NamedProbe : Component
{
    public int returned;
    /// <summary>
    /// Matches the interface method in name and signature while the class does not implement the
    /// interface, so only a call by name can raise the count.
    /// </summary>
    public void OnFastDestroy() => returned++;
}

/// <summary>Returns its own object to pool <see cref="poolId"/> 0.1 s after each enabling, as a short-lived effect does.</summary>
public sealed class SelfReturn : Component, IFastPoolItem
{
    /// <summary>
    /// Set on the template's component and needed by its clones. A clone that lost the value would
    /// ask for pool 0, and because GetPool creates missing pools, a second pool would appear
    /// instead of a failure.
    /// </summary>
    public int poolId;
    public int returned;
    /// <summary>
    /// Reuse reactivates the object rather than cloning it, so the routine has to start from
    /// enabling in order to run again in every cycle.
    /// </summary>
    protected override void OnEnabled() => StartRoutine(ReturnLater());
    public void OnFastDestroy() => returned++;

    IEnumerator ReturnLater()
    {
        // The wait comes first so that the object goes back only after FastInstantiate has handed
        // it to the caller.
        yield return WaitUtils.Wait0p1Sec;
        FastPoolManager.GetPool(poolId, Owner, false)!.FastDestroy(Owner);
    }
}

public sealed class PoolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the world exists before the template below is
    /// built.
    /// </summary>
    readonly TestWorld w = new();
    readonly FastPoolManager manager;
    /// <summary>
    /// The root carries both probes and the child carries its own ItemProbe, which lets a test tell
    /// a call to the object's own components from one that also reaches children.
    /// </summary>
    readonly Template bomb = TestWorld.Template("Bomb", tree =>
    {
        tree.Root.Add<ItemProbe>();
        tree.Root.Add<NamedProbe>();
        tree.Add("Fuse").Add<ItemProbe>();
    });

    public PoolTests()
    {
        // The static field outlives a test. A manager left in it could make the new one count as a
        // second instance, which stays unregistered and has null Pools.
        FastPoolManager.Instance = null!;
        manager = TestWorld.Spawn<FastPoolManager>("Pools");
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The pool is never added to manager.Pools; the manager only supplies the parent transform.
    /// Capacity 0 means no limit.
    /// </summary>
    FastPool Pool(bool warm = false, int preload = 0, int capacity = 0) => new(bomb.Root, manager.Transform, warm, preload, capacity);

    /// <summary>
    /// The numbers are the calls expected on the root's ItemProbe and NamedProbe. Interface reaches
    /// only the implementer, SendMessage reaches both by name, and BroadcastMessage notifies
    /// nobody, just like None.
    /// </summary>
    [Theory]
    [InlineData(PoolItemNotificationType.None, 0, 0)]
    [InlineData(PoolItemNotificationType.Interface, 1, 0)]
    [InlineData(PoolItemNotificationType.SendMessage, 1, 1)]
    [InlineData(PoolItemNotificationType.BroadcastMessage, 0, 0)]
    public void FastDestroy_NotificationType_TellsOnlyTheObjectsOwnComponentsAndDeactivates(PoolItemNotificationType type, int item, int named)
    {
        var pool = Pool();
        pool.NotificationType = type;
        var obj = Scene.Instantiate(bomb);

        pool.FastDestroy(obj);

        Assert.Equal(item, obj.Get<ItemProbe>().returned);
        Assert.Equal(named, obj.Get<NamedProbe>().returned);
        // Child 0 is the Fuse, whose count stays 0 whichever type is set.
        Assert.Equal(0, obj.Transform.GetChild(0).Owner.Get<ItemProbe>().returned);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(1, pool.StackedCount);
    }

    /// <summary>
    /// With capacity 0 all three returns are stacked. With capacity 2 the third return finds the
    /// stack full and its object is destroyed.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(2, 3, 2)]
    public void FastDestroy_BeyondCapacity_DestroysTheObjectInsteadOfStacking(int capacity, int returns, int stacked)
    {
        var pool = Pool(capacity: capacity);
        var objects = new List<SceneObject>();
        for (int i = 0; i < returns; i++) objects.Add(Scene.Instantiate(bomb));

        foreach (var o in objects) pool.FastDestroy(o);
        // Surplus objects are destroyed at the end of the frame, so IsDestroyed can be checked
        // only after a step.
        w.Step();

        Assert.Equal(stacked, pool.StackedCount);
        Assert.Equal(returns - stacked, objects.Count(o => o.IsDestroyed));
        // The objects returned first are the ones kept; a full pool turns away the newcomer rather
        // than dropping an older entry.
        Assert.All(objects.Take(stacked), o => Assert.True(o.IsAlive()));
    }

    [Fact]
    public void Init_PreloadFiveCapacityThree_MakesFiveClonesStacksThreeDestroysTwo()
    {
        // The manager is itself a root, so the test compares differences instead of absolute
        // counts.
        int rootsBefore = Scene.Roots.Count;

        var pool = Pool(preload: 5, capacity: 3);

        Assert.True(pool.IsValid);
        // All five clones still count here because the two over capacity are only waiting for
        // destruction; the step below brings the difference down to 3.
        Assert.Equal(5, Scene.Roots.Count - rootsBefore);
        Assert.Equal(3, pool.StackedCount);
        w.Step();
        Assert.Equal(3, Scene.Roots.Count - rootsBefore);
    }

    [Fact]
    public void GetPool_MissingPool_CreatesWarmedPoolKeyedByTemplateThatLaterCallsFind()
    {
        var pool = FastPoolManager.GetPool(bomb.Root, false)!;

        // WarmOnLoad is true although false was passed, so that argument does not control warming.
        // This overload preloads 5, whereas the one taking an id preloads none.
        Assert.Equal((true, 5, 0), (pool.WarmOnLoad, pool.PreloadCount, pool.Capacity));
        Assert.Equal(bomb.Root.Id, pool.ID);
        Assert.Equal(5, pool.StackedCount);
        // A warmed pool replaces its source with an inactive copy parked under the manager and
        // clones from that.
        var resident = pool.SourceTemplate!;
        Assert.Equal("Bomb_SceneSource", resident.Name);
        Assert.Same(manager.Transform, resident.Transform.Parent);
        Assert.False(resident.ActiveSelf);

        Assert.Same(pool, FastPoolManager.GetPool(bomb.Root, false));
        // An existing pool is returned as it is: the preload of 1 and the capacity of 9 are
        // ignored, which is why Capacity still reads 0.
        Assert.Same(pool, FastPoolManager.CreatePool(bomb.Root, false, 1, 9));
        Assert.Equal(0, pool.Capacity);
        Assert.Single(manager.Pools!);
    }

    [Fact]
    public void GetPoolById_MissingPool_CreatesUnpreloadedPoolUnderThatId()
    {
        var pool = FastPoolManager.GetPool(42, bomb.Root, true)!;

        Assert.Equal(42, pool.ID);
        Assert.Equal((true, 0, 0), (pool.WarmOnLoad, pool.PreloadCount, pool.Capacity));
        Assert.Same(pool, manager.Pools![42]);
        // The source is needed only to create a pool, so null is accepted once the id is
        // registered.
        Assert.Same(pool, FastPoolManager.GetPool(42, null, true));
    }

    /// <summary>
    /// Rows with a null level must stay silent. The others name the exact text, which differs
    /// between creating a pool, looking one up and returning an object.
    /// </summary>
    [Theory]
    [InlineData("CreatePool", LogLevel.Error, "Creating pool with null object")]
    [InlineData("CreatePool with id", LogLevel.Error, "Creating pool with null object")]
    [InlineData("GetPool with id", LogLevel.Error, "Creating pool with null object")]
    [InlineData("GetPool", LogLevel.Error, "Trying to get pool for null object")]
    [InlineData("GetPool with preload", LogLevel.Error, "Trying to get pool for null object")]
    [InlineData("GetPool of component", LogLevel.Error, "Trying to get pool for null object")]
    [InlineData("CreatePoolC", null, null)]
    [InlineData("CreatPoolIfNotExisted", null, null)]
    [InlineData("FastDestroy", LogLevel.Warning, "Attempt to destroy a null object")]
    public void ClassWideOperation_NullOrDestroyedArgument_LogsItsTextAndMakesNoPool(string operation, LogLevel? level, string? text)
    {
        // Gives a reference that is not null but whose object is dead. The probe is fetched
        // beforehand, while the object still has its components.
        var gone = Scene.Instantiate(bomb);
        var goneProbe = gone.Get<ItemProbe>();
        Scene.DestroyNow(gone);
        // Each operation runs twice, first with null and then with the destroyed object, so a
        // logging operation writes its line twice.
        foreach (var (missing, probe) in new[] { (null, null), (gone, goneProbe) })
        {
            object? result = operation switch
            {
                "CreatePool" => FastPoolManager.CreatePool(missing, true, 1, 0),
                "CreatePool with id" => FastPoolManager.CreatePool(3, missing, true, 1, 0),
                "GetPool with id" => FastPoolManager.GetPool(3, missing, true),
                "GetPool" => FastPoolManager.GetPool(missing, true),
                "GetPool with preload" => FastPoolManager.GetPool(missing, 2, true),
                "GetPool of component" => FastPoolManager.GetPool(probe, true),
                "CreatePoolC" => FastPoolManager.CreatePoolC(probe, true, 1, 0),
                "CreatPoolIfNotExisted" => Run(() => FastPoolManager.CreatPoolIfNotExisted(missing, true, 1, 0)),
                _ => Run(() => Pool().FastDestroy(missing)),
            };
            Assert.Null(result);
        }

        // Holds two equal entries for the two rounds of the loop, or none for a silent operation.
        var expected = level == null ? [] : new[] { (level.Value, text!), (level.Value, text!) };
        Assert.Equal(expected, w.Lines.Lines.Where(l => l.Level != LogLevel.Info));
        Assert.Empty(manager.Pools!);
    }

    [Fact]
    public void Manager_SecondOneWhileFirstLives_LogsErrorAndStaysUnregisteredWithoutPools()
    {
        var second = TestWorld.Spawn<FastPoolManager>("More pools");

        Assert.Equal(["You cannot have more than one instance of FastPoolManager in the scene!"], w.Errors);
        Assert.Same(manager, FastPoolManager.Instance);
        // The rejected manager never gets a pool dictionary, so Pools is null rather than empty.
        Assert.Null(second.Pools);
    }

    [Fact]
    public void Manager_PredefinedPoolsFromContent_RegistersValidOnesReportsDuplicateAndSkipsInvalid()
    {
        // The constructor's manager has to be gone at once, or the manager cloned below would be
        // rejected as a second instance.
        Scene.DestroyNow(manager.Owner);
        var other = TestWorld.Template("Other", tree => tree.Root.Add<ItemProbe>());
        var template = TestWorld.Template("Pools", tree =>
        {
            // One entry for each outcome: the first takes id 7, the second collides with it, and
            // the third has no template. The errors follow this order.
            var predefined = new List<FastPool> { Configured(bomb.Root, 7), Configured(other.Root, 7), Configured(null, 8) };
            Field<FastPoolManager>("predefinedPools").Set(tree.Root.Add<FastPoolManager>(), predefined);
        });

        var created = Scene.Instantiate(template).Get<FastPoolManager>();

        Assert.Same(created, FastPoolManager.Instance);
        var registered = Assert.Single(created.Pools!);
        Assert.Equal(7, registered.Key);
        Assert.Equal("Bomb_SceneSource", registered.Value.SourceTemplate!.Name);
        Assert.Equal(2, w.Errors.Count);
        Assert.Equal("FastPoolManager has a several pools with the same ID. Please make sure that all your pools have unique IDs", w.Errors[0]);
        Assert.Contains("without a template", w.Errors[1]);
        // The duplicate was warmed before its id was refused, so its resident copy exists under
        // the manager without a registered pool.
        Assert.NotNull(created.Transform.Find("Other_SceneSource"));
        Assert.Empty((List<FastPool>)Field<FastPoolManager>("predefinedPools").Get(created)!);
    }

    [Fact]
    public void FastInstantiate_StackedObjects_TakesNewestPlacesReactivatesAndTellsIt()
    {
        // Two preloaded objects and the one returned below make a stack of three, so 2 remain
        // after the take.
        var pool = Pool(preload: 2);
        var holder = new SceneObject("Holder");
        // The offset tells world placement from local: a position applied relative to the holder
        // would end up at world x 11 instead of 1.
        holder.Transform.Position = new Vector3(10, 0, 0);
        var newest = Scene.Instantiate(bomb);
        pool.FastDestroy(newest);

        var taken = pool.FastInstantiate(new Vector3(1, 2, 3), Quaternion.Identity, holder.Transform)!;

        Assert.Same(newest, taken);
        Assert.True(taken.ActiveInHierarchy);
        Assert.Same(holder.Transform, taken.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), taken.Transform.Position);
        var probe = taken.Get<ItemProbe>();
        // Enabled twice, by the first instantiation and by the take; the taken call belongs to the
        // take alone.
        Assert.Equal((1, 2), (probe.taken, probe.enabled));
        Assert.Equal(2, pool.StackedCount);
    }

    [Fact]
    public void FastInstantiate_EmptyStackOfWarmedPool_ClonesAnActiveObjectWithoutTakenCall()
    {
        var pool = Pool(warm: true);

        var fresh = pool.FastInstantiate(new Vector3(0, 5, 0), Quaternion.Identity)!;

        Assert.True(fresh.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 5, 0), fresh.Transform.Position);
        // The taken call is made for objects coming off the stack, so a new clone has only been
        // enabled.
        Assert.Equal((0, 1), (fresh.Get<ItemProbe>().taken, fresh.Get<ItemProbe>().enabled));
        Assert.False(pool.SourceTemplate!.ActiveSelf, "the resident copy stays inactive");
    }

    [Fact]
    public void FastInstantiate_StackedObjectDestroyedSince_IsSkipped()
    {
        var pool = Pool(preload: 2);
        var kept = Scene.Instantiate(bomb);
        var lost = Scene.Instantiate(bomb);
        pool.FastDestroy(kept);
        pool.FastDestroy(lost);
        // The dead object was returned last and lies on top, so the take has to pass over it and
        // reach kept, not a preloaded object further down.
        Scene.DestroyNow(lost);

        Assert.Same(kept, pool.FastInstantiate(Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void FastDestroy_ObjectAlreadyStacked_IsNotStackedTwice()
    {
        var pool = Pool();
        var obj = Scene.Instantiate(bomb);

        pool.FastDestroy(obj);
        pool.FastDestroy(obj);

        Assert.Equal(1, pool.StackedCount);
        Assert.Single(w.Warnings);
        // Taking once empties the stack, which confirms that the refused second return left no
        // hidden entry.
        Assert.NotNull(pool.FastInstantiate(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(0, pool.StackedCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FastDestroy_ParentOnCache_MovesObjectUnderManagerOnlyWhenSet(bool parentOnCache)
    {
        var pool = Pool();
        pool.ParentOnCache = parentOnCache;
        var holder = new SceneObject("Holder");
        // Starting under the holder makes both outcomes visible: the parent either changes to the
        // manager or stays the holder.
        var obj = Scene.Instantiate(bomb, holder.Transform);

        pool.FastDestroy(obj);

        Assert.Same(parentOnCache ? manager.Transform : holder.Transform, obj.Transform.Parent);
    }

    [Fact]
    public void DestroyPool_StackedObjects_AllDestroyedInOneFrameAndPoolUnregistered()
    {
        var pool = FastPoolManager.CreatePool(bomb.Root, true, 3, 0)!;
        var stacked = StackedObjects(pool);
        // Shares the id of the registered pool but is another instance. Destroying it must leave
        // the registered one in place, so matching by id alone would fail here.
        var stranger = new FastPool(pool.ID, bomb.Root, manager.Transform, false, 0, 0);

        FastPoolManager.DestroyPool(stranger);
        Assert.Same(pool, manager.Pools![pool.ID]);
        FastPoolManager.DestroyPool(pool);
        w.Step();

        Assert.All(stacked, o => Assert.True(o.IsDestroyed));
        Assert.Empty(manager.Pools!);
        Assert.True(pool.SourceTemplate.IsAlive(), "clearing keeps the resident copy");
    }

    [Fact]
    public void CoDestroyPoolSlowly_TwoPoolsOfThree_DestroysOnePerFrameFirstPoolFirstAndKeepsPools()
    {
        // A second template is needed because pools are keyed by template; the same one would
        // return the first pool again.
        var mine = TestWorld.Template("Mine", tree => tree.Root.Add<ItemProbe>());
        var first = FastPoolManager.CreatePool(bomb.Root, false, 3, 0)!;
        var second = FastPoolManager.CreatePool(mine.Root, false, 3, 0)!;
        // The expected order of destruction: the first pool from newest to oldest, then the second
        // pool likewise.
        var order = StackedObjects(first).Concat(StackedObjects(second)).ToList();

        manager.StartRoutine(manager.CoDestroyPoolSlowly());
        for (int frame = 1; frame <= 6; frame++)
        {
            w.Step();
            // After frame n exactly the first n objects are gone. At frame 4 that is the whole
            // first pool and the newest object of the second.
            Assert.Equal(Enumerable.Range(0, 6).Select(i => i < frame), order.Select(o => o.IsDestroyed));
        }

        Assert.Equal(2, manager.Pools!.Count);
        Assert.Equal((0, 0, 0, 0), (first.StackedCount, second.StackedCount, first.CachedSinceReset, second.CachedSinceReset));
    }

    [Fact]
    public void Pool_SelfReturningEffect_IsReusedCycleAfterCycle()
    {
        var effect = TestWorld.Template("Spark", tree => tree.Root.Add<SelfReturn>().poolId = 42);
        var pool = FastPoolManager.CreatePool(42, effect.Root, false, 0, 0)!;
        pool.NotificationType = PoolItemNotificationType.Interface;
        var ids = new List<int>();

        for (int cycle = 0; cycle < 3; cycle++)
        {
            var spark = pool.FastInstantiate(Vector3.Zero, Quaternion.Identity)!;
            ids.Add(spark.Id);
            // Eight steps outlast the 0.1 s wait, so the object is back in the pool before the
            // next cycle takes it.
            w.Step(8);
            Assert.False(spark.ActiveSelf);
            Assert.Equal(cycle + 1, spark.Get<SelfReturn>().returned);
        }

        // One id over three cycles means a single clone was made and reused. The single pool shows
        // that the effect found pool 42 and did not create another.
        Assert.Single(ids.Distinct());
        Assert.Single(manager.Pools!);
    }

    [Fact]
    public void Pool_TakeAndReturnThousandTimes_AllocatesNothingAfterWarmUp()
    {
        var pool = Pool(preload: 1);
        pool.NotificationType = PoolItemNotificationType.Interface;
        var at = new Vector3(1, 0, 1);
        // Lets anything set up on first use be allocated before measuring. With one object
        // preloaded, no round has to clone.
        for (int i = 0; i < 10; i++) pool.FastDestroy(pool.FastInstantiate(at, Quaternion.Identity));

        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) pool.FastDestroy(pool.FastInstantiate(at, Quaternion.Identity));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var obj = pool.FastInstantiate(at, Quaternion.Identity)!;
        // The same object served every take: 10 to warm up, 1000 measured and this one make 1011.
        Assert.Equal(1011, obj.Get<ItemProbe>().taken);
    }

    /// <summary>
    /// Stops by StackedCount and not by a null result, because FastInstantiate clones when the
    /// stack is empty and the loop would never end. Probe counters go up along the way.
    /// </summary>
    static List<SceneObject> StackedObjects(FastPool pool)
    {
        // Takes the stack apart and puts it back, newest first: the order in which clearing pops.
        var popped = new List<SceneObject>();
        while (pool.StackedCount > 0) popped.Add(pool.FastInstantiate(Vector3.Zero, Quaternion.Identity)!);
        // Returning in reverse restores the stack: with C on top of B and A, popped is C, B, A,
        // and A goes back first.
        for (int i = popped.Count - 1; i >= 0; i--) pool.FastDestroy(popped[i]);
        return popped;
    }

    /// <summary>
    /// Lets calls without a result stand as arms of the switch expression, where null then means no
    /// pool came back.
    /// </summary>
    static object? Run(Action action)
    {
        action();
        return null;
    }

    /// <summary>
    /// Builds a pool as stored content would describe it, by writing its stored fields by name.
    /// With useCustomID set, the given id becomes the key in the manager; a null template makes the
    /// entry invalid.
    /// </summary>
    static FastPool Configured(SceneObject? template, int id)
    {
        var pool = new FastPool { WarmOnLoad = true };
        Field<FastPool>("sourceTemplate").Set(pool, template);
        Field<FastPool>("useCustomID").Set(pool, true);
        Field<FastPool>("customID").Set(pool, id);
        return pool;
    }

    /// <summary>
    /// Single throws when no stored field or several have the name, so a renamed field fails the
    /// test instead of being skipped.
    /// </summary>
    static StoredField Field<T>(string name) => StoredFields.Of(typeof(T)).Single(f => f.Name == name);
}
