/*
 * Builds the small worlds and objects the physics tests share, and logs what their components are
 * told. The builders take no world argument, so a test first calls NewWorld, then creates its
 * objects, then advances time with Steps. Objects built without a Body act as fixed scenery, while
 * Ball and Crate add one and can move. A Recorder added to an object keeps its collision and
 * trigger entries in arrival order, for the test to check afterwards.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests;

/// <summary>Records the entry events one object receives.</summary>
internal sealed class Recorder : Component
{
    public readonly List<Contact> Contacts = [];
    public readonly List<Collider> Triggers = [];
    public Action<Collider>? OnEntry;

    /// <summary>
    /// Counts entries, not distinct objects: touching the same tagged object, leaving it and
    /// touching it again gives 2.
    /// </summary>
    public int CollisionsWith(string tag) => Contacts.Count(c => c.Other.Owner.Tag == tag);

    protected internal override void OnCollisionEntered(Contact contact)
    {
        // Logged before OnEntry runs, so a callback that reads the list already finds this entry
        // in it.
        Contacts.Add(contact);
        OnEntry?.Invoke(contact.Other);
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        Triggers.Add(other);
        OnEntry?.Invoke(other);
    }
}

/// <summary>Small scenes built in code: one physics step per <see cref="Steps"/> frame.</summary>
internal static class Scenes
{
    public static World NewWorld() => new(new WorldSettings { Seed = 1, LogSinks = [] });

    /// <summary>Runs <paramref name="count"/> frames of exactly one physics step each.</summary>
    public static void Steps(this World world, int count)
    {
        for (int i = 0; i < count; i++) world.Step(Clock.FixedStep);
    }

    /// <summary>
    /// Position is the centre and size the full extent, so a box at y = 1.9 with height 0.2 has its
    /// top at y = 2.
    /// </summary>
    public static SceneObject StaticBox(string name, Vector3 position, Vector3 size, string tag = "Ground")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = position;
        o.Add<BoxShape>().size = size;
        return o;
    }

    /// <summary>A 20 × 20 floor whose top is at y = 0.</summary>
    public static SceneObject Floor(float thickness = 0.2f) => StaticBox("Floor", new Vector3(0, -thickness / 2, 0), new Vector3(20, thickness, 20));

    public static SceneObject Ball(string name, Vector3 position, float radius = 0.25f, float bounciness = 0f, float mass = 1f)
    {
        var o = new SceneObject(name) { Tag = "Bomb" };
        o.Transform.Position = position;
        var body = o.Add<Body>();
        body.mass = mass;
        var sphere = o.Add<SphereShape>();
        sphere.radius = radius;
        sphere.bounciness = bounciness;
        return o;
    }

    public static SceneObject Crate(string name, Vector3 position, float size = 1f)
    {
        var o = new SceneObject(name) { Tag = "BoxWood" };
        o.Transform.Position = position;
        o.Add<Body>();
        o.Add<BoxShape>().size = new Vector3(size);
        return o;
    }
}
