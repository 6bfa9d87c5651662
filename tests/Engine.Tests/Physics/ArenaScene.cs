/*
 * Builds a repeatable crowd of moving bodies between four walls, and boils their final poses down
 * to one number. Build adds its objects to the current world, so a world must exist first. The
 * list it returns is in creation order, and Hash depends on that order.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests;

/// <summary>A walled arena of bouncing spheres, boxes and capsules, laid out from a seed.</summary>
internal static class ArenaScene
{
    public const float Half = 8f;

    public static List<Body> Build(int count, int seed)
    {
        Scenes.Floor();
        Scenes.StaticBox("WallE", new Vector3(Half, 2, 0), new Vector3(0.4f, 4, 2 * Half), "Wall");
        Scenes.StaticBox("WallW", new Vector3(-Half, 2, 0), new Vector3(0.4f, 4, 2 * Half), "Wall");
        Scenes.StaticBox("WallN", new Vector3(0, 2, Half), new Vector3(2 * Half, 4, 0.4f), "Wall");
        Scenes.StaticBox("WallS", new Vector3(0, 2, -Half), new Vector3(2 * Half, 4, 0.4f), "Wall");
        var random = new Random(seed);
        var bodies = new List<Body>(count);
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("B" + i);
            // Fills 7 by 7 layers with 2 units between neighbours and 1.5 between layers. Body 60
            // gets column 4, row 1, layer 1, so it starts at (2, 2.5, -4).
            o.Transform.Position = new Vector3(-6 + (i % 7) * 2f, 1 + (i / 49) * 1.5f, -6 + (i / 7 % 7) * 2f);
            var body = o.Add<Body>();
            Collider c = (i % 3) switch
            {
                0 => o.Add<SphereShape>(),
                1 => o.Add<BoxShape>(),
                _ => o.Add<CapsuleShape>(),
            };
            if (c is BoxShape box) box.size = new Vector3(0.8f);
            if (c is CapsuleShape capsule) { capsule.radius = 0.3f; capsule.height = 1.2f; }
            if (c is SphereShape sphere) sphere.radius = 0.4f;
            c.bounciness = 0.9f;
            body.linearDamping = 0f;
            // Three draws per body, in x, y, z order: sideways from -4 up to 4, upward from 0 up
            // to 4. An extra draw would change the bodies after it for the same seed.
            body.Velocity = new Vector3((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 4, (float)random.NextDouble() * 8 - 4);
            bodies.Add(body);
        }
        return bodies;
    }

    /// <summary>Hash of every body's position and rotation bits, in order.</summary>
    public static ulong Hash(List<Body> bodies)
    {
        // Works on the raw float bits, so the smallest difference in a pose counts, even 0 against
        // -0. The multiply after each xor makes the order matter, and overflow simply wraps.
        ulong h = 14695981039346656037;
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211;
        }
        return h;
    }
}
