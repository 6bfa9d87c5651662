using System.Numerics;
using System.Text.Json;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Ui;

namespace BlastArena.Engine.Presentation;

/// <summary>
/// Keyframed states for a rig of named bones, read from an animation file
/// (<c>content/Animations/*.json</c>). Each state has a length, a loop flag, an optional
/// follow-up state, per-bone tracks of local rotation (euler degrees) and local position, and
/// timed events. Keys are <c>[time, x, y, z]</c>; poses are interpolated between keys and held
/// before the first and after the last. An event is
/// <c>{"time": 0.3, "target": "Rig/hand", "component": "Type", "method": "Name", "argument": 2}</c>
/// (argument an int, float or string, or left out): <c>target</c> is a path below the player
/// ("" its own object, the default); <c>component</c> names the receiving component's type; with a
/// type and no target the call goes to the first live component of that type in the scene (see <see cref="Binding"/>).
/// </summary>
public sealed class AnimationSet : Asset
{
    readonly Dictionary<string, int> stateIndex;
    readonly string[] stateNames;

    internal readonly AnimationState[] states;
    internal readonly string[] bones;

    AnimationSet(AnimationState[] states, string[] bones)
    {
        this.states = states;
        this.bones = bones;
        stateIndex = new Dictionary<string, int>(states.Length, StringComparer.Ordinal);
        stateNames = new string[states.Length];
        for (int i = 0; i < states.Length; i++)
        {
            stateIndex[states[i].Name] = i;
            stateNames[i] = states[i].Name;
        }
    }

    /// <inheritdoc/>
    public override AssetKind Kind => AssetKind.Media;

    /// <summary>Names of the states, in file order.</summary>
    public IReadOnlyList<string> StateNames => stateNames;

    /// <summary>Names of every bone some state animates.</summary>
    public IReadOnlyList<string> BoneNames => bones;

    /// <summary>True when the set has a state named <paramref name="name"/>.</summary>
    public bool HasState(string name) => stateIndex.ContainsKey(name);

    /// <summary>Length in seconds of the state <paramref name="name"/>.</summary>
    public float LengthOf(string name) => states[IndexOf(name)].Length;

    internal bool TryGetState(string name, out int index) => stateIndex.TryGetValue(name, out index);

    int IndexOf(string name) => stateIndex.TryGetValue(name, out int i) ? i : throw new KeyNotFoundException($"Animation set '{Path}' has no state \"{name}\".");

    /// <summary>Reads an animation file; a bad file is an <see cref="InvalidDataException"/> naming the file, the state and the bone.</summary>
    public static AnimationSet Parse(string json, string fileName)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new InvalidDataException($"{fileName}: not valid JSON (line {e.LineNumber + 1}): {e.Message}"); }
        using (document)
        {
            var reader = new Reader(fileName);
            var set = reader.ReadSet(document.RootElement);
            set.Path = fileName;
            return set;
        }
    }

    /// <summary>Reads the animation file at <paramref name="file"/>.</summary>
    public static AnimationSet Load(string file) => Parse(File.ReadAllText(file), file);

    sealed class Reader(string file)
    {
        readonly List<string> boneNames = [];

        public AnimationSet ReadSet(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("states", out var statesElement) || statesElement.ValueKind != JsonValueKind.Object)
                throw Fail("", "needs an object \"states\" mapping state names to states");
            var states = new List<AnimationState>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in statesElement.EnumerateObject())
            {
                if (!seen.Add(property.Name)) throw Fail($"state \"{property.Name}\"", "is defined twice");
                states.Add(ReadState(property.Name, property.Value));
            }
            if (states.Count == 0) throw Fail("", "has no states");
            foreach (var s in states)
            {
                if (s.Next == null) continue;
                s.NextIndex = states.FindIndex(o => o.Name == s.Next);
                if (s.NextIndex < 0) throw Fail($"state \"{s.Name}\"", $"follow-up state \"{s.Next}\" does not exist");
            }
            var bones = boneNames.ToArray();
            foreach (var s in states)
            {
                s.TrackOfBone = new int[bones.Length];
                Array.Fill(s.TrackOfBone, -1);
                for (int t = 0; t < s.Tracks.Length; t++) s.TrackOfBone[s.Tracks[t].Bone] = t;
            }
            return new AnimationSet([.. states], bones);
        }

        AnimationState ReadState(string name, JsonElement e)
        {
            string where = $"state \"{name}\"";
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "must be an object");
            float length = Number(e, "length", where, required: true, 0f);
            if (!(length > 0f)) throw Fail(where, $"length must be a positive number of seconds, not {length}");
            bool loop = e.TryGetProperty("loop", out var loopElement) && Bool(loopElement, where + ", loop");
            string? next = null;
            if (e.TryGetProperty("next", out var nextElement) && nextElement.ValueKind != JsonValueKind.Null)
            {
                if (nextElement.ValueKind != JsonValueKind.String || nextElement.GetString()!.Length == 0) throw Fail(where, "next must be a state name");
                if (loop) throw Fail(where, "a looping state never ends, so it cannot have a follow-up state");
                next = nextElement.GetString();
            }
            var tracks = new List<BoneTrack>();
            if (e.TryGetProperty("tracks", out var tracksElement))
            {
                if (tracksElement.ValueKind != JsonValueKind.Object) throw Fail(where, "tracks must be an object mapping bone names to tracks");
                foreach (var bone in tracksElement.EnumerateObject())
                    tracks.Add(ReadTrack(bone.Name, bone.Value, $"{where}, bone \"{bone.Name}\"", length, tracks));
            }
            var events = new List<AnimationEvent>();
            if (e.TryGetProperty("events", out var eventsElement))
            {
                if (eventsElement.ValueKind != JsonValueKind.Array) throw Fail(where, "events must be a list");
                int i = 0;
                foreach (var ev in eventsElement.EnumerateArray()) events.Add(ReadEvent(ev, $"{where}, event {i++}", length));
                events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            }
            foreach (var property in e.EnumerateObject())
                if (property.Name is not ("length" or "loop" or "next" or "tracks" or "events"))
                    throw Fail(where, $"unknown field \"{property.Name}\" (expected length, loop, next, tracks, events)");
            return new AnimationState(name, length, loop, next, [.. tracks], [.. events]);
        }

        BoneTrack ReadTrack(string bone, JsonElement e, string where, float length, List<BoneTrack> others)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "must be an object with rotation and/or position keys");
            int index = boneNames.IndexOf(bone);
            if (index < 0) { index = boneNames.Count; boneNames.Add(bone); }
            foreach (var o in others) if (o.Bone == index) throw Fail(where, "has two tracks");
            float[]? rotationTimes = null, positionTimes = null;
            Quaternion[]? rotations = null;
            Vector3[]? positions = null;
            foreach (var property in e.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "rotation":
                        var eulers = ReadKeys(property.Value, where + ", rotation", length, out rotationTimes);
                        rotations = new Quaternion[eulers.Length];
                        for (int i = 0; i < eulers.Length; i++) rotations[i] = Motion.FromEuler(eulers[i]);
                        break;
                    case "position":
                        positions = ReadKeys(property.Value, where + ", position", length, out positionTimes);
                        break;
                    case "scale":
                        throw Fail(where, "scale is not animated: the game hides limbs by scaling them, so keyframes pose rotation and position only");
                    default:
                        throw Fail(where, $"unknown field \"{property.Name}\" (expected rotation, position)");
                }
            }
            if (rotations == null && positions == null) throw Fail(where, "has neither rotation nor position keys");
            return new BoneTrack(index, rotationTimes, rotations, positionTimes, positions);
        }

        Vector3[] ReadKeys(JsonElement e, string where, float length, out float[] times)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0) throw Fail(where, "must be a non-empty list of [time, x, y, z] keys");
            int n = e.GetArrayLength();
            times = new float[n];
            var values = new Vector3[n];
            int i = 0;
            Span<float> v = stackalloc float[4];
            foreach (var key in e.EnumerateArray())
            {
                string at = $"{where} key {i}";
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 4) throw Fail(at, "must be [time, x, y, z]");
                int j = 0;
                foreach (var number in key.EnumerateArray())
                {
                    if (number.ValueKind != JsonValueKind.Number) throw Fail(at, "must hold four numbers [time, x, y, z]");
                    v[j++] = number.GetSingle();
                }
                if (v[0] < 0f || v[0] > length + 1e-4f) throw Fail(at, $"time {v[0]} lies outside the state's 0..{length} s");
                if (i > 0 && v[0] <= times[i - 1]) throw Fail(at, $"time {v[0]} must come after the previous key's {times[i - 1]}");
                times[i] = v[0];
                values[i] = new Vector3(v[1], v[2], v[3]);
                i++;
            }
            return values;
        }

        AnimationEvent ReadEvent(JsonElement e, string where, float length)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "must be an object {time, target, component, method, argument}");
            float time = Number(e, "time", where, required: true, 0f);
            if (time < 0f || time > length + 1e-4f) throw Fail(where, $"time {time} lies outside the state's 0..{length} s");
            string? target = e.TryGetProperty("target", out var t) ? (t.ValueKind == JsonValueKind.String ? t.GetString()! : throw Fail(where, "target must be an object path relative to the player (\"\" for its own object)")) : null;
            string? component = null;
            if (e.TryGetProperty("component", out var c))
                component = c.ValueKind == JsonValueKind.String && c.GetString()!.Length > 0 ? c.GetString()! : throw Fail(where, "component must name a component type");
            if (!e.TryGetProperty("method", out var m) || m.ValueKind != JsonValueKind.String || m.GetString()!.Length == 0) throw Fail(where, "needs a method name");
            object? argument = null;
            if (e.TryGetProperty("argument", out var a))
            {
                argument = a.ValueKind switch
                {
                    JsonValueKind.Number when a.TryGetInt32(out int whole) => whole,
                    JsonValueKind.Number => a.GetSingle(),
                    JsonValueKind.String => a.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw Fail(where, "argument must be an int, a float or a string"),
                };
            }
            var ev = new AnimationEvent(time, target, component, m.GetString()!, argument);
            // The receiving type and its method are known now, even when the receiver lives in another file.
            if (component != null && !ev.ToBinding(null).TryResolve(out string problem)) throw Fail(where, problem);
            return ev;
        }

        float Number(JsonElement e, string field, string where, bool required, float fallback)
        {
            if (!e.TryGetProperty(field, out var v)) return required ? throw Fail(where, $"needs a number \"{field}\"") : fallback;
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Fail(where, $"{field} must be a number");
        }

        bool Bool(JsonElement e, string where) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(where, "must be true or false"),
        };

        InvalidDataException Fail(string where, string message) =>
            new(where.Length == 0 ? $"{file}: {message}" : $"{file}: {where}: {message}");
    }
}

/// <summary>One state of an animation set.</summary>
internal sealed class AnimationState(string name, float length, bool loop, string? next, BoneTrack[] tracks, AnimationEvent[] events)
{
    public readonly string Name = name;
    public readonly float Length = length;
    public readonly bool Loop = loop;
    public readonly string? Next = next;
    public int NextIndex = -1;
    public readonly BoneTrack[] Tracks = tracks;
    public readonly AnimationEvent[] Events = events;
    /// <summary>Per bone of the set: its track in <see cref="Tracks"/>, or -1.</summary>
    public int[] TrackOfBone = [];
}

/// <summary>Keys of one bone within a state; either list may be missing (the bone keeps its rest value).</summary>
internal sealed class BoneTrack(int bone, float[]? rotationTimes, Quaternion[]? rotations, float[]? positionTimes, Vector3[]? positions)
{
    public readonly int Bone = bone;
    public readonly float[]? RotationTimes = rotationTimes;
    public readonly Quaternion[]? Rotations = rotations;
    public readonly float[]? PositionTimes = positionTimes;
    public readonly Vector3[]? Positions = positions;

    public Quaternion SampleRotation(float time, Quaternion rest)
    {
        if (Rotations == null) return rest;
        int i = Segment(RotationTimes!, time, out float t);
        return t <= 0f ? Rotations[i] : PortableMath.Slerp(Rotations[i], Rotations[i + 1], t);
    }

    public Vector3 SamplePosition(float time, Vector3 rest)
    {
        if (Positions == null) return rest;
        int i = Segment(PositionTimes!, time, out float t);
        return t <= 0f ? Positions[i] : PortableMath.Lerp(Positions[i], Positions[i + 1], t);
    }

    /// <summary>The key before <paramref name="time"/> and the fraction toward the next one (0 when held).</summary>
    static int Segment(float[] times, float time, out float t)
    {
        t = 0f;
        if (time <= times[0]) return 0;
        int last = times.Length - 1;
        if (time >= times[last]) return last;
        int i = 0;
        while (times[i + 1] <= time) i++;
        t = (time - times[i]) / (times[i + 1] - times[i]);
        return i;
    }
}

/// <summary>A timed call of a state: at <see cref="Time"/> seconds, <see cref="Method"/> on the object at <see cref="Target"/> (relative to the player).</summary>
/// <summary>
/// A timed call of a state. <see cref="Target"/> is a path below the player ("" its own object; null: not given);
/// <see cref="Component"/> names the receiving type; with a type and no target the receiver is found in the scene.
/// </summary>
internal readonly record struct AnimationEvent(float Time, string? Target, string? Component, string Method, object? Argument)
{
    /// <summary>The binding that makes this call on <paramref name="target"/> (null: into the scene by <see cref="Component"/>).</summary>
    public Binding ToBinding(SceneObject? target)
    {
        var binding = new Binding { target = target, component = Component ?? "", method = Method };
        switch (Argument)
        {
            case int whole: binding.argument = BindingArgument.Int; binding.intValue = whole; break;
            case float number: binding.argument = BindingArgument.Float; binding.floatValue = number; break;
            case string text: binding.argument = BindingArgument.String; binding.stringValue = text; break;
        }
        return binding;
    }
}
