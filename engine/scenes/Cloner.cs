using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Scenes;

/// <summary>
/// Deep copy of object trees. Stored fields are copied; references to objects, transforms and
/// components inside the cloned trees point at their clones, references outside are kept, and
/// lists and nested plain records are copied by value.
/// </summary>
internal sealed class Cloner
{
    static readonly ConcurrentDictionary<Type, Func<object>> factories = new();
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    readonly List<(object source, object clone)> componentPairs = [];

    /// <summary>Clones each tree into <paramref name="world"/> (null: a template) as detached, inactive-in-hierarchy roots; no hook runs.</summary>
    public List<SceneObject> Clone(IReadOnlyList<SceneObject> sources, World? world)
    {
        var clones = new List<SceneObject>(sources.Count);
        foreach (var s in sources) clones.Add(CloneTree(s, world, null));
        foreach (var (source, clone) in componentPairs) CopyFields(source, clone);
        return clones;
    }

    /// <summary>The clone of <paramref name="source"/> made by this cloner, or <paramref name="source"/> itself.</summary>
    public object Remapped(object source) => map.TryGetValue(source, out var clone) ? clone : source;

    /// <summary>A new instance of a component or record type through its parameterless constructor.</summary>
    public static object New(Type type) => factories.GetOrAdd(type, static t =>
    {
        if (t.GetConstructor(Type.EmptyTypes) == null) throw new InvalidOperationException($"{t.Name} needs a public parameterless constructor to be loaded or cloned.");
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(t), typeof(object))).Compile();
    })();

    SceneObject CloneTree(SceneObject source, World? world, Transform? parent)
    {
        source.Live();
        var clone = new SceneObject(source.Name, world) { Tag = source.Tag, Layer = source.Layer };
        clone.SetActiveSelfSilently(source.ActiveSelf);
        clone.Transform.CopyLocalsFrom(source.Transform);
        clone.Transform.AttachInitial(parent);
        map[source] = clone;
        map[source.Transform] = clone.Transform;
        foreach (var c in source.components)
        {
            if (c.destroyed) continue;
            var copy = (Component)New(c.GetType());
            copy.Attach(clone);
            clone.components.Add(copy);
            map[c] = copy;
            componentPairs.Add((c, copy));
        }
        foreach (var child in source.Transform.children) CloneTree(child.Owner, world, clone.Transform);
        return clone;
    }

    void CopyFields(object source, object clone)
    {
        foreach (var f in StoredFields.Of(source.GetType()))
            f.Set(clone, CopyValue(f.Get(source)));
    }

    object? CopyValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case IEngineObject or Transform: return Remapped(value);
            case Array array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i)), i);
                return copy;
            case IList list when value.GetType().IsGenericType:
                var newList = (IList)New(value.GetType());
                foreach (var item in list) newList.Add(CopyValue(item));
                return newList;
        }
        var type = value.GetType();
        if (type.IsValueType || !StoredFields.IsPlainRecord(type)) return value;
        var record = New(type);
        CopyFields(value, record);
        return record;
    }
}
