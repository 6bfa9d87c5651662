namespace BlastArena.Engine.Bodies;

// One fixed step, and the sync a query needs without a step.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bytes allocated inside the library's own step so far: its buffers grow now and then as new
    /// pairs appear, so allocation tests subtract this to hold our layer to exactly zero.
    /// </summary>
    internal long LibraryAllocatedBytes { get; private set; }

    /// <summary>One fixed step of <paramref name="dt"/> seconds, between the physics-step hooks and the routines waiting for it.</summary>
    public void Step(float dt)
    {
        UseLayers(world.PhysicsLayers);
        Join();
        for (int i = 0; i < bodies.Count; i++) bodies[i].Push(dt);
        RefreshColliders();
        long before = GC.GetAllocatedBytesForCurrentThread();
        jitter.Step(dt, multiThread: false);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        pairs.Resolve(dt, jitter.Gravity, events);
        for (int i = 0; i < bodies.Count; i++) bodies[i].Pull();
        triggers.Scan(jitter, layers, events);
        DispatchEvents();
    }

    void RefreshColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.queued || (c.transform.Version == c.seenVersion && !c.FieldsChanged())) continue;
            if (c.host == null) Rehome(c);
            else Refresh(c);
        }
    }

    /// <summary>Joins, field changes and teleports, without stepping: what a query must see.</summary>
    void SyncForQuery()
    {
        UseLayers(world.PhysicsLayers);
        Join();
        for (int i = 0; i < bodies.Count; i++) bodies[i].SyncPlacement();
        RefreshColliders();
    }
}
