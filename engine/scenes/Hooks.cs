using System.Collections.Concurrent;
using System.Reflection;

namespace BlastArena.Engine.Scenes;

/// <summary>The lifecycle hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum Hook
{
    None = 0,
    Created = 1 << 0,
    Enabled = 1 << 1,
    FirstFrame = 1 << 2,
    Frame = 1 << 3,
    LateFrame = 1 << 4,
    PhysicsStep = 1 << 5,
    TriggerEntered = 1 << 6,
    CollisionEntered = 1 << 7,
    Disabled = 1 << 8,
    Destroyed = 1 << 9,
    FieldsEdited = 1 << 10,
    DrawMarks = 1 << 11,
    ContentCheck = 1 << 12,
    HashState = 1 << 13,
}

/// <summary>Per-type facts found by reflection the first time a component type is seen.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    static readonly (Hook hook, string method)[] hookMethods =
    [
        (Hook.Created, "OnCreated"), (Hook.Enabled, "OnEnabled"), (Hook.FirstFrame, "OnFirstFrame"),
        (Hook.Frame, "OnFrame"), (Hook.LateFrame, "OnLateFrame"), (Hook.PhysicsStep, "OnPhysicsStep"),
        (Hook.TriggerEntered, "OnTriggerEntered"), (Hook.CollisionEntered, "OnCollisionEntered"),
        (Hook.Disabled, "OnDisabled"), (Hook.Destroyed, "OnDestroyed"), (Hook.FieldsEdited, "OnFieldsEdited"),
        (Hook.DrawMarks, "OnDrawMarks"), (Hook.ContentCheck, "OnContentCheck"), (Hook.HashState, "OnHashState"),
    ];

    public readonly Hook Hooks;
    public readonly int RunOrder;
    /// <summary>The type's short name, kept here: the runtime's own cache of it is weakly held, so asking the type again after a collection allocates.</summary>
    public readonly string Name;

    ComponentTypeInfo(Type type)
    {
        Name = type.Name;
        RunOrder = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (hook, name) in hookMethods)
        {
            foreach (var m in type.GetMethods(flags))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                {
                    Hooks |= hook;
                    break;
                }
        }
    }

    public static ComponentTypeInfo Of(Type type) => cache.GetOrAdd(type, t => new ComponentTypeInfo(t));
}
