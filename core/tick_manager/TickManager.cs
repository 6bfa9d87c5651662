using BlastArena.Engine;
using Quorvel.Core.Runtime.Extensions;
using Quorvel.Core.Runtime.Singleton;

namespace Quorvel.Core.Runtime.TickManager;

/// <summary>
/// One frame hook for many tickables. Each frame, before components of the default order, it
/// calls every registered tickable: groups in the order of their id's first registration, each
/// group in registration order. Lists are walked by position with their lengths re-read, so
/// tickables added or removed during the pass take effect within it.
/// </summary>
[Singleton("UpdateManager", true)]
[RunOrder(-4997)]
public sealed class TickManager : Singleton<TickManager>
{
    List<int> keyList = null!;

    /// <summary>The groups by id; an emptied group stays.</summary>
    public Dictionary<int, List<ITickable>> TickableDict { get; private set; } = null!;
    /// <summary>A flat list kept for callers; the manager neither fills nor reads it.</summary>
    public List<ITickable> TickableList { get; private set; } = null!;

    /// <summary>Creates the collections, sized for 1000 ids and entries.</summary>
    protected override void Init()
    {
        keyList = new List<int>(1000);
        TickableDict = new Dictionary<int, List<ITickable>>(1000);
        TickableList = new List<ITickable>(1000);
    }

    /// <summary>Appends <paramref name="tickable"/> to its group (a tickable added twice is called twice) and tells it its position.</summary>
    public void AddTickable(ITickable tickable)
    {
        int id = tickable.GetId();
        if (!TickableDict.TryGetValue(id, out var list))
        {
            list = new List<ITickable>(500);
            TickableDict.Add(id, list);
            keyList.Add(id);
        }
        list.Add(tickable);
        tickable.SetListIndex(list.Count - 1);
    }

    /// <summary>Removes the first occurrence of <paramref name="tickable"/> itself (by identity, never an equal one) from its group; the group keeps its place in the order. Unknown ids and tickables change nothing.</summary>
    public void RemoveTickable(ITickable tickable)
    {
        if (!TickableDict.TryGetValue(tickable.GetId(), out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], tickable))
            {
                list.RemoveAt(i);
                return;
            }
    }

    /// <summary>Calls every registered tickable with the frame's scaled time step.</summary>
    protected override void OnFrame()
    {
        for (int i = 0; i < keyList.Count; i++)
        {
            var list = TickableDict[keyList[i]];
            if (list.IsNullOrEmpty()) continue;
            for (int j = 0; j < list.Count; j++) list[j].OnTickableUpdated(Clock.Delta);
        }
    }
}
