namespace BlastArena.Engine.Worlds;

/// <summary>
/// A class-wide value of which each world holds its own, read and written in <see cref="World.Current"/>: the
/// game's class-wide instances and settings, so that worlds stepped on several threads, or by turns on one thread,
/// never see each other's. A world's value starts as <c>initial</c> gives it, at its first use in that world.
/// Reading it costs a look-up of the current world and an array index; it never allocates after that first use.
/// </summary>
public sealed class WorldLocal<T>
{
    readonly int slot = World.NewLocalSlot();
    readonly Func<T>? initial;

    /// <summary>A value that starts in each world as <paramref name="initial"/> makes it (default: the type's default).</summary>
    public WorldLocal(Func<T>? initial = null) => this.initial = initial;

    /// <summary>The current world's value; with no current world, an <see cref="InvalidOperationException"/>.</summary>
    public T Value
    {
        get => World.Current.Local(slot, initial);
        set => World.Current.Local(slot, initial) = value;
    }
}
