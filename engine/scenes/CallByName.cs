using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace BlastArena.Engine.Scenes;

/// <summary>
/// Method-name dispatch for delayed calls, call-by-name and bindings. A (type, name) pair is
/// resolved by reflection once and cached as a compiled delegate; calls never reflect.
/// </summary>
internal static class CallByName
{
    static readonly ConcurrentDictionary<(Type, string), Action<object>?> plain = new();
    static readonly ConcurrentDictionary<(Type, string, Type), Action<object, object?>?> withArgument = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The parameterless instance method <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static Action<object>? Find(Type type, string name) => plain.GetOrAdd((type, name), static key =>
    {
        var method = FindMethod(key.Item1, key.Item2, null);
        if (method == null) return null;
        var target = Expression.Parameter(typeof(object));
        Expression call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method);
        return Expression.Lambda<Action<object>>(call, target).Compile();
    });

    /// <summary>The instance method <paramref name="name"/> taking one <paramref name="argumentType"/>, or null.</summary>
    public static Action<object, object?>? Find(Type type, string name, Type argumentType) => withArgument.GetOrAdd((type, name, argumentType), static key =>
    {
        var method = FindMethod(key.Item1, key.Item2, key.Item3);
        if (method == null) return null;
        var target = Expression.Parameter(typeof(object));
        var argument = Expression.Parameter(typeof(object));
        var parameterType = method.GetParameters()[0].ParameterType;
        Expression call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method, Expression.Convert(argument, parameterType));
        return Expression.Lambda<Action<object, object?>>(call, target, argument).Compile();
    });

    static MethodInfo? FindMethod(Type type, string name, Type? argumentType)
    {
        for (var t = type; t != null; t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (argumentType == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argumentType))
                    return m;
            }
        return null;
    }
}
