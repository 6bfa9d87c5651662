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
    readonly List<PairKey> ending = [];
    readonly List<PairKey> scratch = [];

    /// <summary>True when this begins a new touch (not a touch resumed within its grace).</summary>
    public bool Begin(PairKey key)
    {
        if (state.ContainsKey(key)) { state[key] = Touching; return false; }
        state.Add(key, Touching);
        return true;
    }

    public void End(PairKey key, int step)
    {
        if (!state.ContainsKey(key)) return;
        state[key] = step + GraceSteps;
        ending.Add(key);
    }

    /// <summary>Forgets ended pairs whose grace is over after step <paramref name="step"/>.</summary>
    public void Expire(int step)
    {
        for (int i = ending.Count - 1; i >= 0; i--)
        {
            var key = ending[i];
            if (state.TryGetValue(key, out int until) && until != Touching)
            {
                if (until > step) continue;
                state.Remove(key);
            }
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
