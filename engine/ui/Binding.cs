namespace BlastArena.Engine;

/// <summary>The kind of argument a binding passes.</summary>
public enum BindingArgument
{
    /// <summary>A parameterless method.</summary>
    None,
    /// <summary><see cref="Binding.IntValue"/>.</summary>
    Int,
    /// <summary><see cref="Binding.FloatValue"/>.</summary>
    Float,
    /// <summary><see cref="Binding.StringValue"/>.</summary>
    String,
    /// <summary><see cref="Binding.AssetValue"/>.</summary>
    Asset,
}

/// <summary>
/// A call set in content: a method of a component on <see cref="Target"/>, with an optional
/// argument. The first component (in the object's order) that has the method receives the call.
/// Resolved once, at loading or at the first call; a call to a destroyed target is dropped.
/// Used by buttons, panel events and animation events.
/// </summary>
public sealed class Binding
{
    /// <summary>The object whose component receives the call.</summary>
    public SceneObject? Target;
    /// <summary>The method's name.</summary>
    public string Method = "";
    /// <summary>Which argument is passed.</summary>
    public BindingArgument Argument;
    /// <summary>The argument when <see cref="Argument"/> is Int.</summary>
    public int IntValue;
    /// <summary>The argument when <see cref="Argument"/> is Float.</summary>
    public float FloatValue;
    /// <summary>The argument when <see cref="Argument"/> is String.</summary>
    public string StringValue = "";
    /// <summary>The argument when <see cref="Argument"/> is Asset.</summary>
    public Asset? AssetValue;

    [NonSerialized] Component? receiver;
    [NonSerialized] Action<object>? call;
    [NonSerialized] Action<object, object?>? callWithArgument;
    [NonSerialized] object? boxedArgument; // boxed once, so a call never allocates

    /// <summary>A binding to the parameterless method <paramref name="method"/>.</summary>
    public static Binding To(SceneObject target, string method) => new() { Target = target, Method = method };
    /// <summary>A binding passing an int.</summary>
    public static Binding To(SceneObject target, string method, int value) => new() { Target = target, Method = method, Argument = BindingArgument.Int, IntValue = value };
    /// <summary>A binding passing a float.</summary>
    public static Binding To(SceneObject target, string method, float value) => new() { Target = target, Method = method, Argument = BindingArgument.Float, FloatValue = value };
    /// <summary>A binding passing a string.</summary>
    public static Binding To(SceneObject target, string method, string value) => new() { Target = target, Method = method, Argument = BindingArgument.String, StringValue = value };
    /// <summary>A binding passing an asset.</summary>
    public static Binding To(SceneObject target, string method, Asset value) => new() { Target = target, Method = method, Argument = BindingArgument.Asset, AssetValue = value };

    /// <summary>Makes the call now; a binding that cannot be resolved throws with the reason.</summary>
    public void Invoke()
    {
        if (Target is { IsDestroyed: true }) return;
        if (receiver == null && !TryResolve(out string error)) throw new InvalidOperationException(error);
        if (receiver!.IsDestroyed) return;
        if (call != null) call(receiver);
        else callWithArgument!(receiver, boxedArgument);
    }

    /// <summary>"Target.Method(argument type)", for messages.</summary>
    public override string ToString() => $"{Target?.Transform.Path ?? "(no target)"}.{Method}({ArgumentTypeName})";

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
        if (Target == null) { error = $"Binding to {Method}({ArgumentTypeName}) has no target object."; return false; }
        if (Method.Length == 0) { error = $"Binding on '{Target.Transform.Path}' has no method name."; return false; }
        Type? argumentType = Argument switch
        {
            BindingArgument.None => null,
            BindingArgument.Int => typeof(int),
            BindingArgument.Float => typeof(float),
            BindingArgument.String => typeof(string),
            _ => AssetValue?.GetType(),
        };
        if (Argument == BindingArgument.Asset && argumentType == null)
        {
            error = $"Binding to '{Target.Transform.Path}'.{Method} passes an asset but names none.";
            return false;
        }
        var components = Target.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (argumentType == null)
            {
                call = CallByName.Find(c.GetType(), Method);
                if (call == null) continue;
            }
            else
            {
                callWithArgument = CallByName.Find(c.GetType(), Method, argumentType);
                if (callWithArgument == null) continue;
                boxedArgument = Argument switch
                {
                    BindingArgument.Int => IntValue,
                    BindingArgument.Float => FloatValue,
                    BindingArgument.String => StringValue,
                    _ => AssetValue,
                };
            }
            receiver = c;
            return true;
        }
        error = $"Binding to '{Target.Transform.Path}'.{Method}({ArgumentTypeName}): no component of that object has a method {Method} taking {(argumentType == null ? "no argument" : "one " + ArgumentTypeName)}.";
        return false;
    }

    string ArgumentTypeName => Argument switch
    {
        BindingArgument.None => "",
        BindingArgument.Int => "int",
        BindingArgument.Float => "float",
        BindingArgument.String => "string",
        _ => AssetValue?.GetType().Name ?? "asset",
    };
}
