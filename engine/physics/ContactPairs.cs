using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BlastArena.Engine;

/// <summary>
/// Touching solid shape pairs, so that each new touch is reported once. A pair whose contact ends
/// and begins again within <see cref="GraceSteps"/> steps is the same touch: continuous collision
/// predicts a contact a step or two before it is real, and drops and remakes it around the impact.
/// </summary>
internal sealed class ContactPairs
{
    internal const int GraceSteps = 3;
    const int Touching = -1;

    readonly Dictionary<PairKey, int> state = [];   // Touching, or the last step of the grace
    readonly List<(PairKey Key, int Until)> ending = [];   // one entry per end; a later end or a resumed touch outdates it
    readonly List<PairKey> scratch = [];

    /// <summary>True when this begins a new touch (not a touch resumed within its grace).</summary>
    public bool Begin(PairKey key)
    {
        ref int until = ref CollectionsMarshal.GetValueRefOrAddDefault(state, key, out bool known);
        until = Touching;
        return !known;
    }

    public void End(PairKey key, int step)
    {
        ref int until = ref CollectionsMarshal.GetValueRefOrNullRef(state, key);
        if (Unsafe.IsNullRef(ref until)) return;
        until = step + GraceSteps;
        ending.Add((key, until));
    }

    /// <summary>Forgets ended pairs whose grace is over after step <paramref name="step"/>.</summary>
    public void Expire(int step)
    {
        for (int i = ending.Count - 1; i >= 0; i--)
        {
            var (key, until) = ending[i];
            if (until > step) continue;
            // Still the pair's latest end: no touch resumed it and no later end replaced it.
            if (state.TryGetValue(key, out int current) && current == until) state.Remove(key);
            ending[i] = ending[^1];
            ending.RemoveAt(ending.Count - 1);
        }
    }

    /// <summary>A shape left the world (no end event comes for it): its pairs start afresh if it returns.</summary>
    public void Forget(ulong shapeId)
    {
        foreach (var key in state.Keys)
            if (key.A == shapeId || key.B == shapeId) scratch.Add(key);
        foreach (var key in scratch) state.Remove(key);
        scratch.Clear();
    }
}

/// <summary>Two shape ids, the smaller first, as the physics library orders them.</summary>
internal readonly record struct PairKey(ulong A, ulong B);
