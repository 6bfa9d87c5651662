namespace BlastArena.Engine;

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
/// A call set in content: a method of a component on <see cref="target"/>, with an optional
/// argument. The first component (in the object's order) that has the method receives the call.
/// Resolved once, at loading or at the first call; a call to a destroyed target is dropped.
/// Used by buttons, panel events and animation events.
/// </summary>
public sealed class Binding
{
    /// <summary>The object whose component receives the call.</summary>
    public SceneObject? target;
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

    /// <summary>Makes the call now; a binding that cannot be resolved throws with the reason.</summary>
    public void Invoke()
    {
        if (target is { IsDestroyed: true }) return;
        if (receiver == null && !TryResolve(out string error)) throw new InvalidOperationException(error);
        if (receiver!.IsDestroyed) return;
        if (call != null) call(receiver);
        else callWithArgument!(receiver, boxedArgument);
    }

    /// <summary>"Target.Method(argument type)", for messages.</summary>
    public override string ToString() => $"{target?.Transform.Path ?? "(no target)"}.{method}({ArgumentTypeName})";

    /// <summary>Reports every binding of <paramref name="bindings"/> that cannot be resolved as a content error of <paramref name="field"/>.</summary>
    internal static void Check(List<Binding> bindings, string field, ContentCheck check)
    {
        for (int i = 0; i < bindings.Count; i++)
            if (!bindings[i].TryResolve(out string error)) check.Error($"{field}[{i}]", error);
    }

    /// <summary>Finds the receiving component and method once; false with a message naming target, method and argument type.</summary>
    internal bool TryResolve(out string error)
    {
        error = "";
        if (receiver != null) return true;
        if (target == null) { error = $"Binding to {method}({ArgumentTypeName}) has no target object."; return false; }
        if (method.Length == 0) { error = $"Binding on '{target.Transform.Path}' has no method name."; return false; }
        Type? argumentType = argument switch
        {
            BindingArgument.None => null,
            BindingArgument.Int => typeof(int),
            BindingArgument.Float => typeof(float),
            BindingArgument.String => typeof(string),
            _ => assetValue?.GetType(),
        };
        if (argument == BindingArgument.Asset && argumentType == null)
        {
            error = $"Binding to '{target.Transform.Path}'.{method} passes an asset but names none.";
            return false;
        }
        var components = target.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (argumentType == null)
            {
                call = CallByName.Find(c.GetType(), method);
                if (call == null) continue;
            }
            else
            {
                callWithArgument = CallByName.Find(c.GetType(), method, argumentType);
                if (callWithArgument == null) continue;
                boxedArgument = argument switch
                {
                    BindingArgument.Int => intValue,
                    BindingArgument.Float => floatValue,
                    BindingArgument.String => stringValue,
                    _ => assetValue,
                };
            }
            receiver = c;
            return true;
        }
        error = $"Binding to '{target.Transform.Path}'.{method}({ArgumentTypeName}): no component of that object has a method {method} taking {(argumentType == null ? "no argument" : "one " + ArgumentTypeName)}.";
        return false;
    }

    string ArgumentTypeName => argument switch
    {
        BindingArgument.None => "",
        BindingArgument.Int => "int",
        BindingArgument.Float => "float",
        BindingArgument.String => "string",
        _ => assetValue?.GetType().Name ?? "asset",
    };
}
