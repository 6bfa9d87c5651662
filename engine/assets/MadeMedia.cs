using System.Collections.Concurrent;

namespace BlastArena.Engine.Assets;

/// <summary>
/// Samples and pixels that media recipes make, kept for the process: every world that loads the same recipe (each
/// test's world, a reload of content that did not change) shares them instead of making them again. What is kept
/// is immutable once made. When it passes <see cref="Limit"/> bytes it is all dropped and made again on demand, so
/// a long watched session of edited recipes does not grow without end.
/// </summary>
internal static class MadeMedia
{
    const long Limit = 256L << 20;
    static readonly ConcurrentDictionary<object, Array> kept = new();
    static long bytes;

    /// <summary>The array <paramref name="make"/> makes for <paramref name="key"/> (a value compared by equality), made once while it is kept.</summary>
    public static T[] For<TKey, T>(TKey key, Func<TKey, T[]> make) where TKey : notnull
    {
        if (kept.TryGetValue(key, out var made)) return (T[])made;
        var result = make(key);
        long size = Buffer.ByteLength(result);
        if (Interlocked.Add(ref bytes, size) > Limit)
        {
            kept.Clear();
            Interlocked.Exchange(ref bytes, size);
        }
        return (T[])kept.GetOrAdd(key, result);
    }
}
