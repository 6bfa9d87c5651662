/*
 * Flattens the world into one ordered run of values, which the snapshot folds into its hash as
 * each arrives. The hash depends on order, so world values, store, bodies and components must be
 * visited in the same sequence on each capture. Begin sets the subject that later named Adds are
 * filed under.
 */
using System.Numerics;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Worlds;

// The state hash: what a replay compares to know it plays the same game as its recording.
public sealed partial class World
{
    readonly List<KeyValuePair<string, int>> storeScratch = [];

    /// <summary>
    /// Fills <paramref name="snapshot"/> with this world's state and returns its hash; meant for the
    /// end of a frame (after <see cref="Hosting.WorldHost.Step"/>). Allocates nothing once the snapshot has grown.
    /// </summary>
    public ulong CaptureState(StateSnapshot snapshot)
    {
        snapshot.Clear();
        snapshot.Begin("world", 0, "");
        // Built directly to keep the frame number whole: a long passed to the named Add would
        // convert to float and lose digits.
        snapshot.Add(new StateValue("world", 0, "", "frame", time.Frame, false));
        snapshot.Add("time", (float)time.Time);
        snapshot.Add("real-time", (float)time.UnscaledTime);
        snapshot.Add("objects", CountLiveObjects());

        // Sorted, so the order in which keys were first written does not affect the hash.
        store.CopySorted(storeScratch);
        for (int i = 0; i < storeScratch.Count; i++)
            snapshot.Add(new StateValue("store", 0, "", storeScratch[i].Key, storeScratch[i].Value, false));
        storeScratch.Clear();

        // Tests the field because the Physics property would create a physics world.
        if (physics != null)
        {
            var bodies = physics.Bodies;
            for (int i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                snapshot.Begin("body", i, body.OwnerOrNull!.Name);
                var t = body.Transform;
                Add(snapshot, "position.x", "position.y", "position.z", t.Position);
                var r = t.Rotation;
                snapshot.Add("rotation.x", r.X);
                snapshot.Add("rotation.y", r.Y);
                snapshot.Add("rotation.z", r.Z);
                snapshot.Add("rotation.w", r.W);
                Add(snapshot, "velocity.x", "velocity.y", "velocity.z", body.Velocity);
                Add(snapshot, "spin.x", "spin.y", "spin.z", body.AngularVelocity);
            }
        }

        // Counts only contributing components: if just the second and fourth registered have the
        // hook, they get 0 and 1.
        int contributor = 0;
        for (int i = 0; i < registered.Count; i++)
        {
            var c = registered[i];
            // Destroyed components stay registered until the next frame's rebuild, so they are
            // skipped here.
            if (!c.Has(Hook.HashState) || c.destroyed) continue;
            snapshot.Begin(c.TypeName, contributor++, c.OwnerOrNull!.Name);
            c.OnHashState(snapshot);
        }
        return snapshot.Hash;
    }

    static void Add(StateSnapshot snapshot, string x, string y, string z, Vector3 v)
    {
        snapshot.Add(x, v.X);
        snapshot.Add(y, v.Y);
        snapshot.Add(z, v.Z);
    }

    int CountLiveObjects()
    {
        int count = 0;
        for (int i = 0; i < roots.Count; i++) count += CountTree(roots[i].Transform);
        return count;
    }

    static int CountTree(Transform t)
    {
        // A destroyed object drops its whole subtree; inactive objects and those awaiting
        // destruction still count.
        if (t.Owner.destroyed) return 0;
        int count = 1;
        for (int i = 0; i < t.children.Count; i++) count += CountTree(t.children[i]);
        return count;
    }
}
