namespace BlastArena.Engine.Tests.Steady;

/// <summary>
/// What steady frames allocate on this thread. The thread's allocation counter also moves, now and then, in frames
/// that allocate nothing themselves: an empty physics-library world stepped alone shows 6,080 bytes after about every
/// second collection, and frames of ours without any physics a few hundred to a few thousand bytes about once in
/// 20,000 frames, at frames that differ from run to run, not at any the frames' work sets apart. A frame that
/// allocates does so in every window, so a window that met such a moment is measured once more.
/// </summary>
static class SteadyBytes
{
    const int Windows = 3;

    /// <summary>The bytes of the first of up to three runs of <paramref name="window"/> that allocates nothing, else the least of them.</summary>
    public static long Least(Func<long> window)
    {
        long least = long.MaxValue;
        for (int i = 0; i < Windows && least != 0; i++) least = Math.Min(least, window());
        return least;
    }

    /// <summary>The bytes <paramref name="frames"/> allocate on this thread, as <see cref="Least"/> measures them.</summary>
    public static long Of(Action frames) => Least(() =>
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    });
}
