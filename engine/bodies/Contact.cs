using System.Numerics;

namespace BlastArena.Engine.Bodies;

/// <summary>A new touching pair as one side sees it, reported after the physics step.</summary>
public readonly struct Contact
{
    internal Contact(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider of the pair.</summary>
    public Collider Other { get; }
    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit surface normal at the contact, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>This side's body velocity minus the other side's, in units per second, when the contact began.</summary>
    public Vector3 RelativeVelocity { get; }
}
