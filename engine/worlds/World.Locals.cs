namespace BlastArena.Engine.Worlds;

// The world's own values of every WorldLocal: one box per slot, made at the slot's first use in this world.
public sealed partial class World
{
    static int localSlots;
    object?[] locals = [];

    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    internal ref T Local<T>(int slot, Func<T>? initial)
    {
        var all = locals;
        if ((uint)slot < (uint)all.Length && all[slot] is LocalBox<T> box) return ref box.Value;
        return ref NewLocal(slot, initial);
    }

    ref T NewLocal<T>(int slot, Func<T>? initial)
    {
        var box = new LocalBox<T>(initial == null ? default! : initial());
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = box;
        return ref box.Value;
    }

    sealed class LocalBox<T>(T value)
    {
        public T Value = value;
    }
}
