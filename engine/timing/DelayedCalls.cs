namespace BlastArena.Engine;

/// <summary>
/// Calls by method name after a delay in scaled time, once or repeating. Due calls run in step 4
/// of the frame, in order of due time, then of scheduling; a call scheduled during a pass waits
/// for the next pass.
/// </summary>
internal sealed class DelayedCalls(TimeState time)
{
    struct Entry
    {
        public Component Target;
        public string Method;
        public Action<object> Call;
        public float DueAt, Every;
        public long Seq;
        public bool Cancelled;
    }

    readonly List<Entry> entries = [];
    long seq;

    public void Add(Component target, string method, float delay, float every)
    {
        var call = CallByName.Find(target.GetType(), method)
            ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless method '{method}' to schedule (on {target}).", nameof(method));
        if (target.destroyed || target.destroyPending) return;
        entries.Add(new Entry { Target = target, Method = method, Call = call, DueAt = time.Time + MathF.Max(0f, delay), Every = every, Seq = ++seq });
    }

    public void Cancel(Component target, string? method)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Target == target && (method == null || span[i].Method == method)) span[i].Cancelled = true;
    }

    public bool IsScheduled(Component target, string method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Target == target && e.Method == method) return true;
        return false;
    }

    public void RunDue(float now)
    {
        long passLimit = seq; // entries scheduled during this pass wait for the next one
        while (true)
        {
            int best = -1;
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
            for (int i = 0; i < span.Length; i++)
            {
                ref var e = ref span[i];
                if (e.Cancelled || e.Seq > passLimit || e.DueAt > now) continue;
                if (best < 0 || e.DueAt < span[best].DueAt || (e.DueAt == span[best].DueAt && e.Seq < span[best].Seq)) best = i;
            }
            if (best < 0) break;
            ref var due = ref span[best];
            var target = due.Target;
            var call = due.Call;
            if (due.Every > 0f) { due.DueAt += due.Every; due.Seq = ++seq; }
            else due.Cancelled = true;
            if (!target.destroyed && !target.destroyPending) call(target);
        }
        entries.RemoveAll(static e => e.Cancelled || e.Target.destroyed);
    }
}
