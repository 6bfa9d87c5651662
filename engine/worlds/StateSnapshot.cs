using System.Globalization;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Worlds;

/// <summary>
/// The values that make up a world's state at the end of a frame, in a fixed order, and their
/// 64-bit hash. <see cref="World.CaptureState"/> fills it: the time, the live object count, the
/// store values by key, every body's position, rotation, velocity and angular velocity in the order
/// the bodies joined the physics, then what components add in <see cref="Component.OnHashState"/>
/// in creation order. Two runs whose snapshots hash alike played the same game. A snapshot is
/// reused from capture to capture without allocating once its list has grown.
/// </summary>
public sealed class StateSnapshot
{
    const ulong Offset = 14695981039346656037, Prime = 1099511628211;

    readonly List<StateValue> values = [];
    string kind = "", subject = "";
    int index;
    ulong hash = Offset;

    /// <summary>The hash of the values, in their order.</summary>
    public ulong Hash => hash;

    /// <summary>The values, in hash order.</summary>
    public IReadOnlyList<StateValue> Values => values;

    /// <summary>Adds a value of the component being asked; use a fixed literal name per value, in a fixed order.</summary>
    public void Add(string name, float value) => Add(new StateValue(kind, index, subject, name, BitConverter.SingleToInt32Bits(value), true));

    /// <summary>Adds a whole-number value of the component being asked.</summary>
    public void Add(string name, int value) => Add(new StateValue(kind, index, subject, name, value, false));

    /// <summary>A new snapshot with the same values.</summary>
    internal StateSnapshot Copy()
    {
        var copy = new StateSnapshot();
        copy.values.AddRange(values);
        copy.hash = hash;
        return copy;
    }

    internal void Clear()
    {
        values.Clear();
        hash = Offset;
    }

    /// <summary>Values added from now on belong to this subject.</summary>
    internal void Begin(string kind, int index, string subject)
    {
        this.kind = kind;
        this.index = index;
        this.subject = subject;
    }

    internal void Add(StateValue value)
    {
        values.Add(value);
        hash = (hash ^ (ulong)value.Raw) * Prime;
    }

    /// <summary>
    /// The first value, in order, where <paramref name="actual"/> differs from this snapshot (the
    /// expected one), described for a person; null when they are equal.
    /// </summary>
    public string? FirstDifference(StateSnapshot actual)
    {
        int count = Math.Max(values.Count, actual.values.Count);
        for (int i = 0; i < count; i++)
        {
            StateValue? expected = i < values.Count ? values[i] : null, found = i < actual.values.Count ? actual.values[i] : null;
            if (expected is { } e && found is { } f && e.SameSlot(f))
            {
                if (e.Raw == f.Raw) continue;
                return $"{e.Where} is {f.Text}, recorded {e.Text}";
            }
            if (expected is { } missing) return $"{missing.Where} was recorded as {missing.Text}, but the replay has {(found is { } other ? $"{other.Where} there" : "no more values")}";
            return $"{found!.Value.Where} = {found.Value.Text} was not recorded";
        }
        return null;
    }
}

/// <summary>One value of a <see cref="StateSnapshot"/>: whose it is, its name and its bits.</summary>
/// <param name="Kind">"world", "store", "body", or the type name of the component that added it.</param>
/// <param name="Index">The subject's place in its kind: a body's join order, a component's creation order among those that add values.</param>
/// <param name="Subject">The scene object's name (empty for world and store values).</param>
/// <param name="Name">The value's name ("time", a store key, "position.x", "hp").</param>
/// <param name="Raw">The value's bits: an integer, or a float's bit pattern.</param>
/// <param name="IsFloat">Whether <paramref name="Raw"/> holds a float.</param>
public readonly record struct StateValue(string Kind, int Index, string Subject, string Name, long Raw, bool IsFloat)
{
    /// <summary>The value as a person reads it (floats with every digit that tells them apart).</summary>
    public string Text => IsFloat
        ? BitConverter.Int32BitsToSingle((int)Raw).ToString("R", CultureInfo.InvariantCulture)
        : Raw.ToString(CultureInfo.InvariantCulture);

    /// <summary>Which value this is, for a person: "body 4 'Enemy' position.x", "store Coin", "world time".</summary>
    public string Where => Kind is "world" or "store" ? $"{Kind} {Name}" : $"{Kind} {Index} '{Subject}' {Name}";

    internal bool SameSubject(StateValue other) => Kind == other.Kind && Index == other.Index && Subject == other.Subject;

    internal bool SameSlot(StateValue other) =>
        Kind == other.Kind && Index == other.Index && Subject == other.Subject && Name == other.Name && IsFloat == other.IsFloat;
}
