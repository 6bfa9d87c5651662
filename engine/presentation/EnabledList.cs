namespace BlastArena.Engine.Presentation;

/// <summary>A member of an <see cref="EnabledList{T}"/>: where it sits in the list, or −1 when out of it.</summary>
internal interface IListSlot
{
    int Slot { get; set; }
}

/// <summary>
/// Enabled components in enabling order, for lists that thousands join and leave (bombs, blasts and effects come and
/// go every second): leaving is constant time and leaves a hole, and the holes are closed, order kept, the next time
/// the list is read whole (at most once per frame), or when they fill half of it.
/// </summary>
internal sealed class EnabledList<T> where T : class, IListSlot
{
    T[] items = new T[16];
    int end, holes;

    /// <summary>The members, in enabling order.</summary>
    public ReadOnlySpan<T> Span
    {
        get
        {
            if (holes > 0) Close();
            return items.AsSpan(0, end);
        }
    }

    public void Add(T item)
    {
        // Headless, nobody reads the list: when full, holes making up half of it are closed here instead of growing it.
        if (end == items.Length && holes * 2 >= end) Close();
        if (end == items.Length) Array.Resize(ref items, end * 2);
        item.Slot = end;
        items[end++] = item;
    }

    public void Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0) return;
        items[slot] = null!;
        item.Slot = -1;
        holes++;
    }

    void Close()
    {
        int kept = 0;
        for (int i = 0; i < end; i++)
        {
            var item = items[i];
            if (item == null) continue;
            item.Slot = kept;
            items[kept++] = item;
        }
        Array.Clear(items, kept, end - kept);
        end = kept;
        holes = 0;
    }
}
