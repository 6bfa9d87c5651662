using System.Numerics;
using BlastArena.Engine;

/// <summary>
/// The finger's way over the floor, cut into straight strokes: a stroke begins at the press and again where the
/// finger turns by more than <see cref="TurnDegrees"/> from the stroke so far. Headings are judged over steps of at
/// least <see cref="Step"/> units, so that a finger's tremor or a few pixels of drift never make a turn.
/// </summary>
internal struct FingerStroke
{
    /// <summary>Floor units the finger travels before its heading is judged (about 17 pixels in the arena's view).</summary>
    public const float Step = 0.25f;
    /// <summary>A heading this far from the stroke so far begins a new stroke.</summary>
    public const float TurnDegrees = 30f;

    static readonly float turnCos = PortableMath.Cos(TurnDegrees * MathF.PI / 180f);

    Vector3 start, sample, last;

    /// <summary>A press at <paramref name="point"/>: the first stroke begins there.</summary>
    public void Begin(Vector3 point) => start = sample = last = point;

    /// <summary>
    /// The finger is now at <paramref name="point"/>. True when it has turned, with <paramref name="corner"/> the
    /// finger's place in the frame before, where the new stroke begins: the heading is judged a step late, and by
    /// then the finger has already left the old line there.
    /// </summary>
    public bool Turned(Vector3 point, out Vector3 corner)
    {
        corner = last;
        last = point;
        var step = point - sample;
        float length = step.Length();
        if (length < Step) return false;
        var along = Combatant.Direction(start, sample);
        bool turned = along != Vector3.Zero && Vector3.Dot(step / length, along) < turnCos;
        if (turned) start = corner;
        sample = point;
        return turned;
    }
}
