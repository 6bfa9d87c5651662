using System.Collections;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Bodies;
using BlastArena.Engine.Presentation;
using BlastArena.Engine.Timing;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Hooks are empty virtuals; the engine calls only those a
/// type overrides (found once per type). Creation runs once at the first activation of the object
/// in the hierarchy; enabling follows it at once and at every later re-activation.
/// </summary>
/// <remarks>
/// What gameplay code must know:
/// <list type="bullet">
/// <item>Destroying (<see cref="Scene.Destroy(SceneObject)"/>) stops the object's contact events,
/// delayed calls and routines at the call, and its colliders leave physics at once, yet the object
/// stays alive (<c>IsAlive()</c> true, fields readable) until the end of the frame.</item>
/// <item>A component created during a frame (added, instantiated or activated) runs its creation
/// and enabling at once, but joins the frame, late-frame and physics-step lists only at the next
/// frame: its first <see cref="OnFrame"/> comes in the next frame, not in this one.</item>
/// <item><see cref="OnFieldsEdited"/> runs on the loaded template, not on clones: what it computes
/// reaches a clone only through stored fields, which cloning copies.</item>
/// <item>Stored fields (set by content, copied by cloning) are the public ones and those marked
/// <see cref="StoredAttribute"/>; a private field a designer sets needs <c>[Stored]</c> (or the
/// class derives from <see cref="StoredComponent"/>).</item>
/// </list>
/// </remarks>
public abstract class Component : IEngineObject
{
    SceneObject? owner;
    bool enabled = true;
    internal bool created, live, destroyed, destroyPending, firstFrameDone;
    internal long creationSeq;
    internal ComponentTypeInfo info = null!;

    /// <summary>The scene object this component is on.</summary>
    public SceneObject Owner
    {
        get
        {
            if (destroyed) throw new ObjectDestroyedException($"Component {GetType().Name} of '{owner?.Name}'");
            return owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object; add it with SceneObject.Add.");
        }
    }

    /// <summary>The owner's transform.</summary>
    public Transform Transform => Owner.Transform;

    /// <summary>Whether frame hooks run; switching it calls the enabling or disabling hook.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) Owner.World?.TryEnable(this);
            else if (live) Owner.World!.Disable(this);
        }
    }

    /// <summary>True while enabled on an object active in the hierarchy and not waiting for destruction.</summary>
    public bool IsActiveAndEnabled => live && !destroyPending;

    /// <inheritdoc/>
    public bool IsDestroyed => destroyed;

    /// <summary>The owner's name and the component type, for messages.</summary>
    public override string ToString() => $"{owner?.Transform.Path ?? "(unattached)"} ({GetType().Name})";

    /// <summary>Once, at the first activation of the owner in the hierarchy, before enabling.</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Right after creation and on every later re-activation or <c>Enabled = true</c>.</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>Once, at the start of the first frame in which the component is enabled.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Every frame, in execution order, after the physics steps; from the frame after the component's creation on.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every frame after all frame hooks, delayed calls and routines (cameras, billboards).</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>Every fixed physics step, before the physics engine steps; <c>Clock.Delta</c> is the fixed step here.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>After a physics step, once per new overlap of a trigger on this object (or its body) with <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }
    /// <summary>After a physics step, once per new touching pair with this object (or its body).</summary>
    protected internal virtual void OnCollisionEntered(Contact contact) { }
    /// <summary>When the component stops being enabled and active: disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnDisabled() { }
    /// <summary>When destruction takes effect (end of frame, or at once for DestroyNow), after disabling.</summary>
    protected internal virtual void OnDestroyed() { }
    /// <summary>After content fields were applied (on load and in check), before creation; runs on the loaded template only, never on its clones.</summary>
    protected internal virtual void OnFieldsEdited() { }
    /// <summary>After the frame, only while debug marks are on.</summary>
    protected internal virtual void OnDrawMarks(Marks marks) { }
    /// <summary>Lets the component report content errors; called by loading and by check.</summary>
    protected internal virtual void OnContentCheck(ContentCheck check) { }
    /// <summary>
    /// When the world's state is hashed (after a frame, for replays): add this component's own
    /// values that bodies do not already carry (hit points, say), each under a fixed literal name,
    /// in a fixed order. It must only read.
    /// </summary>
    protected internal virtual void OnHashState(StateSnapshot state) { }

    /// <summary>Called by the engine at the moment destruction is requested (not when it takes effect): engine components leave their subsystems here.</summary>
    internal virtual void OnDestroyRequested() { }

    /// <summary>Starts a routine and runs it up to its first yield before returning.</summary>
    public Routine StartRoutine(IEnumerator routine) => Home.routines.Start(this, routine);
    /// <summary>Stops one routine; a finished or foreign-world handle is ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();
    /// <summary>Stops every routine of this component; delayed calls and tweens are untouched.</summary>
    public void StopAllRoutines() => Home.routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="method"/> after <paramref name="delay"/> scaled seconds (0 or less: at the next processing, never inside this call; NaN throws).</summary>
    public void Schedule(string method, float delay) => Home.delayedCalls.Add(this, method, delay, 0f);
    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> and then every <paramref name="every"/> scaled seconds.</summary>
    public void ScheduleRepeating(string method, float delay, float every)
    {
        if (!(every > 0f)) throw new ArgumentOutOfRangeException(nameof(every), $"Repeating call '{method}' on {this} needs a positive interval, not {every}.");
        Home.delayedCalls.Add(this, method, delay, every);
    }
    /// <summary>Cancels every pending call of <paramref name="method"/> on this component.</summary>
    public void CancelScheduled(string method) => Home.delayedCalls.Cancel(this, method);
    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelScheduled() => Home.delayedCalls.Cancel(this, null);
    /// <summary>True while a call of <paramref name="method"/> is pending.</summary>
    public bool IsScheduled(string method) => Home.delayedCalls.IsScheduled(this, method);

    /// <summary>The world this component runs in; its timed work lives there, whichever world is current.</summary>
    internal World Home => Owner.World ?? throw new InvalidOperationException($"{this} belongs to a template, not to a running world: instantiate it first.");

    internal void Attach(SceneObject o)
    {
        owner = o;
        info = ComponentTypeInfo.Of(GetType());
    }

    internal SceneObject? OwnerOrNull => owner;
    internal bool Has(Hook hook) => (info.Hooks & hook) != 0;
    internal string TypeName => info.Name;
}
