using BlastArena.Engine.Scenes;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Timing;

/// <summary>
/// Calls by method name after a delay in scaled time, once or repeating. Due calls run in step 4
/// of the frame, in order of due time, then of scheduling; a call scheduled (or re-armed) during
/// a pass waits for the next pass. Pending calls sit in a binary heap keyed by (due time,
/// scheduling number), so scheduling and running cost O(log n); each component's own calls are
/// indexed for cancelling by name. Call records are recycled: steady scheduling allocates nothing.
/// </summary>
internal sealed class DelayedCalls(TimeState time)
{
    sealed class Call
    {
        public Component Target = null!;
        public string Method = "";
        public Action<object> Invoke = null!;
        public double DueAt;
        public float Every;
        public long Seq;
        public int HeapIndex = -1;   // -1: not in the heap (waiting for the end of a pass, or free)
        public int TargetIndex;      // position in its component's list
        public bool Cancelled;
    }

    Call[] heap = new Call[64];
    int count;
    readonly List<Call> armedDuringPass = [];
    readonly Stack<Call> spare = new();
    readonly Dictionary<Component, List<Call>> byTarget = new(ReferenceEqualityComparer.Instance);
    readonly Stack<List<Call>> spareLists = new();
    long seq;
    bool running;

    public void Add(Component target, string method, float delay, float every)
    {
        var invoke = CallByName.Find(target.GetType(), method)
            ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless method '{method}' to schedule (on {target}).", nameof(method));
        // A NaN due time never orders against the others and would stall every call behind it.
        if (float.IsNaN(delay)) throw new ArgumentOutOfRangeException(nameof(delay), $"Delayed call '{method}' on {target} needs a delay that is a number, not NaN.");
        if (target.destroyed || target.destroyPending) return;
        var call = spare.Count > 0 ? spare.Pop() : new Call();
        call.Target = target;
        call.Method = method;
        call.Invoke = invoke;
        call.DueAt = time.Time + MathF.Max(0f, delay);
        call.Every = every;
        call.Seq = ++seq;
        call.Cancelled = false;
        if (!byTarget.TryGetValue(target, out var own))
        {
            own = spareLists.Count > 0 ? spareLists.Pop() : [];
            byTarget.Add(target, own);
        }
        call.TargetIndex = own.Count;
        own.Add(call);
        if (running) armedDuringPass.Add(call);
        else Push(call);
    }

    public void Cancel(Component target, string? method)
    {
        if (!byTarget.TryGetValue(target, out var own)) return;
        for (int i = own.Count - 1; i >= 0; i--)
        {
            if (i >= own.Count) continue; // the list shrank by more than one: it was emptied
            var call = own[i];
            if (method != null && call.Method != method) continue;
            Unlist(call);
            if (call.HeapIndex >= 0)
            {
                RemoveFromHeap(call.HeapIndex);
                Recycle(call);
            }
            else call.Cancelled = true; // armed during this pass: recycled when the pass ends
        }
    }

    public bool IsScheduled(Component target, string method)
    {
        if (!byTarget.TryGetValue(target, out var own)) return false;
        for (int i = 0; i < own.Count; i++)
            if (own[i].Method == method) return true;
        return false;
    }

    public void RunDue(double now)
    {
        running = true;
        try
        {
            while (count > 0 && heap[0].DueAt <= now)
            {
                var call = heap[0];
                RemoveFromHeap(0);
                var target = call.Target;
                var invoke = call.Invoke;
                if (call.Every > 0f)
                {
                    call.DueAt += call.Every;
                    call.Seq = ++seq;
                    armedDuringPass.Add(call);
                }
                else
                {
                    Unlist(call);
                    Recycle(call);
                }
                if (!target.destroyed && !target.destroyPending) invoke(target);
            }
        }
        finally
        {
            running = false;
            for (int i = 0; i < armedDuringPass.Count; i++)
            {
                var call = armedDuringPass[i];
                if (call.Cancelled) Recycle(call);
                else Push(call);
            }
            armedDuringPass.Clear();
        }
    }

    // Swap-remove: the order within one component's list does not matter.
    void Unlist(Call call)
    {
        var own = byTarget[call.Target];
        int last = own.Count - 1;
        var moved = own[last];
        own[call.TargetIndex] = moved;
        moved.TargetIndex = call.TargetIndex;
        own.RemoveAt(last);
        if (own.Count > 0) return;
        byTarget.Remove(call.Target);
        spareLists.Push(own);
    }

    void Recycle(Call call)
    {
        call.Target = null!;
        call.Invoke = null!;
        call.Method = "";
        spare.Push(call);
    }

    static bool Before(Call a, Call b) => a.DueAt < b.DueAt || (a.DueAt == b.DueAt && a.Seq < b.Seq);

    void Push(Call call)
    {
        if (count == heap.Length) Array.Resize(ref heap, count * 2);
        heap[count] = call;
        count++;
        SiftUp(count - 1);
    }

    void RemoveFromHeap(int index)
    {
        heap[index].HeapIndex = -1;
        count--;
        var last = heap[count];
        heap[count] = null!;
        if (index == count) return;
        heap[index] = last;
        if (index > 0 && Before(last, heap[(index - 1) / 2])) SiftUp(index);
        else SiftDown(index);
    }

    void SiftUp(int index)
    {
        var call = heap[index];
        while (index > 0)
        {
            int parent = (index - 1) / 2;
            if (!Before(call, heap[parent])) break;
            Place(heap[parent], index);
            index = parent;
        }
        Place(call, index);
    }

    void SiftDown(int index)
    {
        var call = heap[index];
        while (true)
        {
            int child = 2 * index + 1;
            if (child >= count) break;
            if (child + 1 < count && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], call)) break;
            Place(heap[child], index);
            index = child;
        }
        Place(call, index);
    }

    void Place(Call call, int index)
    {
        heap[index] = call;
        call.HeapIndex = index;
    }
}
