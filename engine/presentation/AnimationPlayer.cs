using System.Numerics;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Services;
using BlastArena.Engine.Ui;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Presentation;

/// <summary>
/// Plays the states of an <see cref="AnimationSet"/> on a rig: the objects below this one whose
/// names are the set's bones (found once, the first match in tree order). Keys pose local
/// rotation and position, never scale. Advanced in step 5 of the frame in scaled time; a change
/// of state cross-fades over <see cref="crossFade"/> seconds. A non-looping state moves on to its
/// follow-up, or without one holds its last pose. With <see cref="groundShownParts"/> a figure whose lowest
/// parts are hidden (scaled to zero) is lowered onto what is left of it.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>The states this player can play.</summary>
    public AnimationSet? animations;
    /// <summary>State played on enabling when none was played yet; empty: the set's first state.</summary>
    public string defaultState = "";
    /// <summary>Seconds of scaled time over which a new state blends in from the previous pose.</summary>
    public float crossFade = 0.12f;
    /// <summary>
    /// When true, after each pose the rig's root bones are lowered by how far its lowest shown shape sits above
    /// where its lowest shape would be with every part at full scale, or above this object's origin if that is
    /// higher: a figure whose legs are hidden rests where its feet would have been, in every state, jumps and
    /// falls included. The origin is where the figure stands. Nothing changes while all parts show.
    /// </summary>
    public bool groundShownParts;

    AnimationSet? bound;
    Transform?[] bones = [];
    Vector3[] restPositions = [], fadePositions = [], grounded = [];
    // Bones with no bone above them: Ground moves these, and the rest follow.
    bool[] rootBones = [];
    Quaternion[] restRotations = [], fadeRotations = [];
    BoundEvent[][] events = [];
    List<string>? warned;
    int state = -1, nextEvent;
    float time, fadeElapsed;

    /// <summary>The state playing (or holding its last pose), or null before the first one.</summary>
    public string? CurrentState => state < 0 ? null : bound!.states[state].Name;

    /// <summary>Seconds into the current state (at its length while a finished state holds).</summary>
    public float StateTime => time;

    /// <summary>True while a non-looping state without a follow-up holds its last pose.</summary>
    public bool IsHolding => state >= 0 && !bound!.states[state].Loop && bound.states[state].NextIndex < 0 && time >= bound.states[state].Length;

    /// <summary>
    /// Plays the state <paramref name="name"/> from its start; the state already playing continues
    /// instead. An unknown state logs one warning per player and state and keeps the current pose.
    /// </summary>
    public void Play(string name)
    {
        Bind();
        if (bound == null || !bound.TryGetState(name, out int index))
        {
            WarnUnknown(name);
            return;
        }
        if (index != state) Start(index, 0f);
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        PresentationRegistry.Of(this).animationPlayers.Add(this);
        Bind();
        if (state >= 0 || bound == null) return;
        if (defaultState.Length == 0) Start(0, 0f);
        else Play(defaultState);
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => PresentationRegistry.Of(this).animationPlayers.Remove(this);

    /// <summary>Step 5 of the frame: moves the state on by <paramref name="delta"/> scaled seconds, fires due events and poses the rig.</summary>
    internal void Advance(float delta)
    {
        if (!IsActiveAndEnabled) return;
        Bind();
        if (state < 0) return;
        fadeElapsed += delta;
        time += delta;
        var s = bound!.states[state];
        if (!FireEventsUpTo(MathF.Min(time, s.Length))) { Pose(); return; }
        if (time >= s.Length)
        {
            if (s.Loop)
            {
                time %= s.Length;
                nextEvent = 0;
                if (!FireEventsUpTo(time)) { Pose(); return; }
            }
            else if (s.NextIndex >= 0) Start(s.NextIndex, MathF.Min(time - s.Length, bound.states[s.NextIndex].Length));
            else time = s.Length;
        }
        Pose();
    }

    /// <summary>Calls the events of the current state due by <paramref name="until"/>; false when one of them changed the state.</summary>
    bool FireEventsUpTo(float until)
    {
        int playing = state;
        var due = events[state];
        while (nextEvent < due.Length && due[nextEvent].Time <= until)
        {
            due[nextEvent++].Invoke(Owner.World!);
            if (state != playing || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    void Start(int index, float at)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone == null || bone.Owner.IsDestroyed) continue;
            // A cross-fade starts from the last pose without what Ground added to it, which the new pose gets anew.
            fadePositions[i] = bone.LocalPosition - grounded[i];
            fadeRotations[i] = bone.LocalRotation;
        }
        // The very first state is posed at once; later ones blend in from the pose they interrupt.
        fadeElapsed = state < 0 ? float.PositiveInfinity : 0f;
        state = index;
        time = at;
        nextEvent = 0;
    }

    void Pose()
    {
        var s = bound!.states[state];
        float w = crossFade <= 0f ? 1f : MathF.Min(1f, fadeElapsed / crossFade);
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone == null || bone.Owner.IsDestroyed) continue;
            int track = s.TrackOfBone[i];
            var position = track < 0 ? restPositions[i] : s.Tracks[track].SamplePosition(time, restPositions[i]);
            var rotation = track < 0 ? restRotations[i] : s.Tracks[track].SampleRotation(time, restRotations[i]);
            if (w < 1f)
            {
                position = PortableMath.Lerp(fadePositions[i], position, w);
                rotation = PortableMath.Slerp(fadeRotations[i], rotation, w);
            }
            bone.LocalPosition = position;
            bone.LocalRotation = rotation;
        }
        if (groundShownParts) Ground();
    }

    void Ground()
    {
        Array.Clear(grounded);
        // Nothing hidden, nothing to lower: the usual case costs a look at each scale.
        if (!AnyCollapsedBelow(Transform)) return;
        float shown = float.PositiveInfinity, whole = float.PositiveInfinity;
        LowestBelow(Transform, Transform.LocalToWorld, hidden: false, ref shown, ref whole);
        // Where the feet would be, but never under this object's origin, the ground it stands on: a pose that
        // dips the hidden feet into the floor must not take the rest of the figure in with them.
        float floor = MathF.Max(whole, Transform.Position.Y);
        if (!(shown > floor) || float.IsInfinity(shown)) return;
        var drop = new Vector3(0f, floor - shown, 0f);
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (!rootBones[i] || bone == null || bone.Owner.IsDestroyed || !PortableMath.InvertAffine(bone.Parent!.LocalToWorld, out var toLocal)) continue;
            grounded[i] = PortableMath.TransformDirection(drop, toLocal);
            bone.LocalPosition += grounded[i];
        }
    }

    static bool AnyCollapsedBelow(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.Owner.ActiveSelf) continue;
            if (Collapsed(child.LocalScale) || AnyCollapsedBelow(child)) return true;
        }
        return false;
    }

    static bool Collapsed(Vector3 scale) => scale.X == 0f || scale.Y == 0f || scale.Z == 0f;

    // The lowest world height of the shapes below `t`, of those shown and of all of them as if no scale were zero;
    // `placement` is t's local-to-world matrix with zero scales taken as one.
    static void LowestBelow(Transform t, in Matrix4x4 placement, bool hidden, ref float shown, ref float whole)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var owner = child.Owner;
            if (!owner.ActiveSelf) continue;
            var scale = child.LocalScale;
            bool collapsed = Collapsed(scale);
            if (collapsed) scale = new Vector3(scale.X == 0f ? 1f : scale.X, scale.Y == 0f ? 1f : scale.Y, scale.Z == 0f ? 1f : scale.Z);
            var world = PortableMath.MultiplyAffine(PortableMath.Placement(child.LocalPosition, child.LocalRotation, scale), placement);
            bool childHidden = hidden || collapsed;
            if (owner.TryGet<ShapeRenderer>(out var renderer) && renderer.Enabled && renderer.visible)
            {
                float low = renderer.BoundsAt(world).Min.Y;
                whole = MathF.Min(whole, low);
                if (!childHidden) shown = MathF.Min(shown, low);
            }
            LowestBelow(child, world, childHidden, ref shown, ref whole);
        }
    }

    /// <summary>Finds the rig and resolves the events once per animation set.</summary>
    void Bind()
    {
        if (animations == bound) return;
        bound = animations;
        state = -1;
        if (bound == null) return;
        int n = bound.bones.Length;
        bones = new Transform?[n];
        restPositions = new Vector3[n];
        fadePositions = new Vector3[n];
        restRotations = new Quaternion[n];
        fadeRotations = new Quaternion[n];
        grounded = new Vector3[n];
        rootBones = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var bone = FindBelow(Transform, bound.bones[i]);
            if (bone == null)
            {
                Home.log.Write(LogLevel.Warning, $"Animation bone \"{bound.bones[i]}\" of {bound.Path} not found below {Transform.Path}; its keys are ignored");
                continue;
            }
            bones[i] = bone;
            restPositions[i] = bone.LocalPosition;
            restRotations[i] = bone.LocalRotation;
        }
        for (int i = 0; i < n; i++) rootBones[i] = bones[i] != null && !BoneAbove(bones[i]!);
        events = new BoundEvent[bound.states.Length][];
        for (int s = 0; s < bound.states.Length; s++)
        {
            var list = new List<BoundEvent>();
            foreach (var e in bound.states[s].Events) list.Add(BoundEvent.Resolve(e, bound.states[s], bound, Transform));
            events[s] = [.. list];
        }
    }

    bool BoneAbove(Transform bone)
    {
        for (var t = bone.Parent; t != null && t != Transform; t = t.Parent)
            if (Array.IndexOf(bones, t) >= 0) return true;
        return false;
    }

    void WarnUnknown(string name)
    {
        warned ??= [];
        if (warned.Contains(name)) return;
        warned.Add(name);
        Home.log.Write(LogLevel.Warning, bound == null
            ? $"Animation state \"{name}\" not found on {Transform.Path}: it has no animation set"
            : $"Animation state \"{name}\" not found on {Transform.Path} ({bound.Path})");
    }

    static Transform? FindBelow(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Owner.Name == name) return child;
            if (FindBelow(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>An event with its binding resolved; one that could not be resolved does nothing.</summary>
    readonly struct BoundEvent(float time, Binding? binding)
    {
        public readonly float Time = time;

        public void Invoke(World world) => binding?.Invoke(world, enabledReceiversOnly: true);

        public static BoundEvent Resolve(AnimationEvent e, AnimationState state, AnimationSet set, Transform player)
        {
            SceneObject? target = null;
            if (e.Component == null || e.Target != null)
            {
                var found = string.IsNullOrEmpty(e.Target) ? player : player.Find(e.Target);
                if (found == null)
                {
                    player.Owner.World!.log.Write(LogLevel.Error, $"{Where(e, state, set, player)}: no object \"{e.Target}\" below the player");
                    return new BoundEvent(e.Time, null);
                }
                target = found.Owner;
            }
            var binding = e.ToBinding(target);
            if (binding.TryResolve(out string error)) return new BoundEvent(e.Time, binding);
            player.Owner.World!.log.Write(LogLevel.Error, $"{Where(e, state, set, player)}: {error}");
            return new BoundEvent(e.Time, null);
        }

        static string Where(AnimationEvent e, AnimationState state, AnimationSet set, Transform player) =>
            $"Animation event {e.Method} at {e.Time} s of state \"{state.Name}\" ({set.Path}) on {player.Path}";
    }
}
