using System.Numerics;

namespace BlastArena.Engine.Tests;

/// <summary>The solid that lands in a <see cref="Landing"/>: each lies 0.25 deep on the floor (the capsule on its side).</summary>
public enum Solid { Sphere, Box, Capsule }

/// <summary>
/// One landing on a 200 × 200 floor, measured from the body's trajectory: the normal speed it met the floor
/// with and left it with, both taken where its lowest point is at the floor's height (from a step in free
/// flight, so the phase of the impact within its step does not enter), the floor contacts reported until it
/// came back down, the step at which the fall turned, and the lowest its lowest point went.
/// </summary>
internal sealed record Landing(float Incoming, float Rebound, int Contacts, int ContactStep, int TurnStep, float Lowest)
{
    public const float Depth = 0.25f;   // of every solid, below its centre, lying on the floor
    public const float G = 9.81f;
    const float Airborne = 5e-4f;        // units: a lowest point higher than this is off the floor
    const int Steps = 120;

    /// <summary>Rebound over incoming normal speed.</summary>
    public float Ratio => Rebound / Incoming;

    /// <summary>A floor whose top is at height 0, as large as a level's.</summary>
    public static void Floor() => Scenes.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));

    /// <summary>A body of <paramref name="solid"/> with <paramref name="bounciness"/>, its lowest point <paramref name="height"/> above the floor.</summary>
    public static SceneObject Make(Solid solid, float bounciness, float height)
    {
        var o = new SceneObject(solid.ToString());
        o.Transform.Position = new Vector3(0, Depth + height, 0);
        o.Add<Body>();
        Collider shape = solid switch
        {
            Solid.Sphere => o.Add<SphereShape>(),
            Solid.Box => o.Add<BoxShape>(),
            _ => o.Add<CapsuleShape>(),
        };
        if (shape is SphereShape sphere) sphere.radius = Depth;
        if (shape is BoxShape box) box.size = new Vector3(2 * Depth);
        if (shape is CapsuleShape capsule)
        {
            capsule.radius = Depth;
            capsule.height = 1f;
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        }
        shape.bounciness = bounciness;
        return o;
    }

    /// <summary>
    /// Throws <paramref name="solid"/> so that it meets the floor at <paramref name="speed"/> units/s, coming
    /// in at <paramref name="elevation"/> degrees above the floor, <paramref name="lead"/> seconds (more than
    /// one step) after it was made; the phase of the impact within its step varies with it.
    /// </summary>
    public static Landing Measure(Solid solid, float speed, float elevation, float bounciness, float lead)
    {
        using var world = Scenes.NewWorld();
        Floor();
        float radians = elevation * MathF.PI / 180f;
        float normal = speed * MathF.Sin(radians);
        var o = Make(solid, bounciness, normal * lead - 0.5f * G * lead * lead);
        var body = o.Get<Body>();
        var along = new Vector3(MathF.Cos(MathF.PI / 6), 0, MathF.Sin(MathF.PI / 6)) * (speed * MathF.Cos(radians));
        body.Velocity = along - Vector3.UnitY * (normal - G * lead);
        var log = o.Add<Recorder>();

        var low = new float[Steps + 1];
        var vy = new float[Steps + 1];
        var contactAt = new List<int>();
        for (int k = 1; k <= Steps; k++)
        {
            int before = log.Contacts.Count;
            world.Steps(1);
            low[k] = o.Transform.Position.Y - Reach(solid, o.Transform.Rotation);
            vy[k] = body.Velocity.Y;
            for (int i = before; i < log.Contacts.Count; i++) contactAt.Add(k);
        }

        float incoming = MathF.Sqrt(MathF.Max(0f, Energy(low, vy, 1)));
        // The turn: the first step whose contact left the body rising or at rest (not a slowed fall, as a contact
        // predicted ahead of the floor gives). Its rebound: at the first sample off the floor from then on.
        int turn = 2;
        while (turn < Steps && !(Pushed(vy, turn) && vy[turn] > -G * Clock.FixedStep)) turn++;
        int airborne = -1;
        for (int k = turn; k <= turn + 5 && k <= Steps; k++)
            if (low[k] > Airborne) { airborne = k; break; }
        float rebound = airborne > 0 ? MathF.Sqrt(MathF.Max(0f, Energy(low, vy, airborne))) : 0f;
        // The landing lasts until the floor pushes the body again, or half a second once it rests.
        int end = turn + 25;
        if (airborne > 0)
        {
            end = airborne;
            while (end < Steps && !Pushed(vy, end + 1)) end++;
        }
        int contacts = contactAt.Count(k => k <= end);
        return new Landing(incoming, rebound, contacts, contactAt.Count > 0 ? contactAt[0] : -1, turn, low[1..(turn + 1)].Min());
    }

    /// <summary>True when something pushed the body up in step <paramref name="k"/>: it gained more than gravity took.</summary>
    static bool Pushed(float[] vy, int k) => vy[k] > vy[k - 1] - G * Clock.FixedStep + 0.01f;

    /// <summary>How far below its centre the solid reaches at <paramref name="rotation"/>.</summary>
    static float Reach(Solid solid, Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Conjugate(rotation));   // the world's up in the solid's frame
        return solid switch
        {
            Solid.Sphere => Depth,
            Solid.Box => Depth * (MathF.Abs(up.X) + MathF.Abs(up.Y) + MathF.Abs(up.Z)),
            _ => Depth + (0.5f - Depth) * MathF.Abs(up.Y),
        };
    }

    // Twice the energy per unit mass with the lowest point at the floor's height, from a step of free flight: the
    // library's velocity drives the step it ends, so the body's own velocity at the step's end is half a step of
    // gravity further on.
    static float Energy(float[] low, float[] vy, int k)
    {
        float v = vy[k] - 0.5f * G * Clock.FixedStep;
        return v * v + 2f * G * low[k];
    }
}
