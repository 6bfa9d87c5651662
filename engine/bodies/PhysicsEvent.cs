using System.Numerics;

namespace BlastArena.Engine.Bodies;

/// <summary>An entry queued during a physics step and dispatched after it.</summary>
internal readonly struct PhysicsEvent
{
    public readonly Collider A, B;
    public readonly bool Trigger;
    public readonly Vector3 Point, Normal, RelativeVelocity;   // Normal from A toward B; velocity of A minus B

    PhysicsEvent(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        A = a; B = b; Trigger = trigger; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }

    public static PhysicsEvent TriggerEntry(Collider a, Collider b) => new(a, b, true, default, default, default);

    public static PhysicsEvent Collision(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity) =>
        new(a, b, false, point, normal, relativeVelocity);
}
