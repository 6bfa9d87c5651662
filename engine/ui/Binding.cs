using BlastArena.Engine.Assets;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Services;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Ui;

/// <summary>The kind of argument a binding passes.</summary>
public enum BindingArgument
{
    /// <summary>A parameterless method.</summary>
    None,
    /// <summary><see cref="Binding.intValue"/>.</summary>
    Int,
    /// <summary><see cref="Binding.floatValue"/>.</summary>
    Float,
    /// <summary><see cref="Binding.stringValue"/>.</summary>
    String,
    /// <summary><see cref="Binding.assetValue"/>.</summary>
    Asset,
}

/// <summary>
/// A call set in content: a method of a component, with an optional argument. Used by buttons,
/// panel events and animation events. In content a binding is
/// <c>{"target": {"ref": "Path"}, "component": "Type", "method": "Name", "argument": "Int", "intValue": 3}</c>
/// (argument None, Int, Float, String or Asset with intValue, floatValue, stringValue or assetValue):
/// <list type="bullet">
/// <item>a target without a component: the first component of the target (in the object's order) that has the method receives the call;</item>
/// <item>a target with a component type: that component of the target;</item>
/// <item>a component type without a target: the first live component of that type in the scene
/// (creation order, active in the hierarchy, not waiting for destruction), looked up when the
/// binding first fires and kept while it is alive, so a binding can reach an object of another file.</item>
/// </list>
/// The type is written as content writes component types (the class name). A missing method or an
/// unknown type is a content error. A call whose target was destroyed, or that finds no receiver in
/// the scene, is dropped, with one warning per binding. An int argument also reaches a method taking a float.
/// </summary>
public sealed class Binding
{
    /// <summary>The object whose component receives the call; null with <see cref="component"/> set: the scene is searched.</summary>
    public SceneObject? target;
    /// <summary>The receiving component's type, by its content name; empty: whichever component of the target has the method.</summary>
    public string component = "";
    /// <summary>The method's name.</summary>
    public string method = "";
    /// <summary>Which argument is passed.</summary>
    public BindingArgument argument;
    /// <summary>The argument when <see cref="argument"/> is Int.</summary>
    public int intValue;
    /// <summary>The argument when <see cref="argument"/> is Float.</summary>
    public float floatValue;
    /// <summary>The argument when <see cref="argument"/> is String.</summary>
    public string stringValue = "";
    /// <summary>The argument when <see cref="argument"/> is Asset.</summary>
    public Asset? assetValue;

    [NonSerialized] Component? receiver;
    [NonSerialized] Type? receiverType;
    [NonSerialized] bool resolvedForScene;
    [NonSerialized] bool dropReported;
    [NonSerialized] Action<object>? call;
    [NonSerialized] Action<object, object?>? callWithArgument;
    [NonSerialized] object? boxedArgument; // boxed once, so a call never allocates

    /// <summary>A binding to the parameterless method <paramref name="method"/>.</summary>
    public static Binding To(SceneObject target, string method) => new() { target = target, method = method };
    /// <summary>A binding passing an int.</summary>
    public static Binding To(SceneObject target, string method, int value) => new() { target = target, method = method, argument = BindingArgument.Int, intValue = value };
    /// <summary>A binding passing a float.</summary>
    public static Binding To(SceneObject target, string method, float value) => new() { target = target, method = method, argument = BindingArgument.Float, floatValue = value };
    /// <summary>A binding passing a string.</summary>
    public static Binding To(SceneObject target, string method, string value) => new() { target = target, method = method, argument = BindingArgument.String, stringValue = value };
    /// <summary>A binding passing an asset.</summary>
    public static Binding To(SceneObject target, string method, Asset value) => new() { target = target, method = method, argument = BindingArgument.Asset, assetValue = value };

    /// <summary>Makes the call now in the current world; a binding that cannot be resolved throws with the reason.</summary>
    public void Invoke() => Invoke(World.Current, enabledReceiversOnly: false);

    /// <summary>The call in <paramref name="world"/>; with <paramref name="enabledReceiversOnly"/> a receiver that is not active and enabled is skipped silently.</summary>
    internal void Invoke(World world, bool enabledReceiversOnly)
    {
        if (target is { IsDestroyed: true }) { Drop(world, "its target object was destroyed"); return; }
        if (!TryResolve(out string error)) throw new InvalidOperationException(error);
        if (target == null && receiver is not { IsDestroyed: false, destroyPending: false }) receiver = world.FirstLive(receiverType!);
        if (receiver == null)
        {
            // The reason is built only for the one warning: a binding fired every frame stays free of allocation.
            if (!dropReported) Drop(world, $"there is no live {component} in the scene");
            return;
        }
        if (receiver.IsDestroyed) { Drop(world, "its receiving component was destroyed"); return; }
        if (enabledReceiversOnly && !receiver.IsActiveAndEnabled) return;
        if (call != null) call(receiver);
        else callWithArgument!(receiver, boxedArgument);
    }

    /// <summary>"Target.Method(argument type)" (the component type for a binding into the scene), for messages.</summary>
    public override string ToString() => $"{Where}.{method}({ArgumentTypeName})";

    /// <summary>Reports every binding of <paramref name="bindings"/> that cannot be resolved as a content error of <paramref name="field"/>.</summary>
    internal static void Check(List<Binding> bindings, string field, ContentCheck check)
    {
        for (int i = 0; i < bindings.Count; i++)
            if (!bindings[i].TryResolve(out string error)) check.Error($"{field}[{i}]", error);
    }

    /// <summary>
    /// Finds the method once (and, with a target, the receiving component); false with a message
    /// naming target, method and argument type. A binding into the scene finds its receiver when it fires.
    /// </summary>
    internal bool TryResolve(out string error)
    {
        error = "";
        if ((receiver != null && target != null) || resolvedForScene) return true;
        if (target == null && component.Length == 0) { error = $"Binding to {method}({ArgumentTypeName}) has no target object and no component type."; return false; }
        if (method.Length == 0) { error = $"Binding on {Where} has no method name."; return false; }
        if (argument == BindingArgument.Asset && assetValue == null)
        {
            error = $"Binding to {Where}.{method} passes an asset but names none.";
            return false;
        }
        if (component.Length > 0)
        {
            receiverType ??= ContentTypes.Find(component, typeof(Component), out error);
            if (receiverType == null) { error = $"Binding to {Where}.{method}({ArgumentTypeName}): {error}."; return false; }
            if (!FindCall(receiverType)) { error = $"Binding to {Where}.{method}({ArgumentTypeName}): {component} has no method {method} taking {Taking}."; return false; }
            if (target == null) return resolvedForScene = true;
            receiver = FirstOfType(target, receiverType);
            if (receiver != null) return true;
            error = $"Binding to {Where}.{method}({ArgumentTypeName}): the object has no {component} component.";
            return false;
        }
        var components = target!.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !FindCall(c.GetType())) continue;
            receiver = c;
            return true;
        }
        error = $"Binding to {Where}.{method}({ArgumentTypeName}): no component of that object has a method {method} taking {Taking}.";
        return false;
    }

    /// <summary>Finds the method on <paramref name="type"/> and boxes the argument it takes.</summary>
    bool FindCall(Type type)
    {
        if (argument == BindingArgument.None) return (call = CallByName.Find(type, method)) != null;
        var argumentType = argument switch
        {
            BindingArgument.Int => typeof(int),
            BindingArgument.Float => typeof(float),
            BindingArgument.String => typeof(string),
            _ => assetValue!.GetType(),
        };
        callWithArgument = CallByName.Find(type, method, argumentType);
        if (callWithArgument != null)
        {
            boxedArgument = argument switch
            {
                BindingArgument.Int => intValue,
                BindingArgument.Float => floatValue,
                BindingArgument.String => stringValue,
                _ => assetValue,
            };
            return true;
        }
        if (argument != BindingArgument.Int) return false;
        callWithArgument = CallByName.Find(type, method, typeof(float));
        boxedArgument = (float)intValue;
        return callWithArgument != null;
    }

    static Component? FirstOfType(SceneObject o, Type type)
    {
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed && type.IsInstanceOfType(components[i])) return components[i];
        return null;
    }

    void Drop(World world, string reason)
    {
        if (dropReported) return;
        dropReported = true;
        world.log.Write(LogLevel.Warning, $"Binding {this}: {reason}; the call is dropped.");
    }

    string Where => target != null ? $"'{target.Transform.Path}'" : component.Length > 0 ? component : "(no target)";

    string Taking => argument == BindingArgument.None ? "no argument" : "one " + ArgumentTypeName;

    string ArgumentTypeName => argument switch
    {
        BindingArgument.None => "",
        BindingArgument.Int => "int",
        BindingArgument.Float => "float",
        BindingArgument.String => "string",
        _ => assetValue?.GetType().Name ?? "asset",
    };
}
