using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using BlastArena.Engine.Assets;

namespace BlastArena.Engine.Scenes;

/// <summary>One stored field of a type, with compiled accessors.</summary>
public sealed class StoredField
{
    internal StoredField(FieldInfo info)
    {
        Info = info;
        Nullability = new NullabilityInfoContext().Create(info);
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var typed = Expression.Convert(target, info.DeclaringType!);
        Get = Expression.Lambda<Func<object, object?>>(Expression.Convert(Expression.Field(typed, info), typeof(object)), target).Compile();
        Set = Expression.Lambda<Action<object, object?>>(
            Expression.Assign(Expression.Field(typed, info), Expression.Convert(value, info.FieldType)), target, value).Compile();
    }

    /// <summary>The field.</summary>
    public FieldInfo Info { get; }
    /// <summary>Its name, as content files write it.</summary>
    public string Name => Info.Name;
    /// <summary>Its declared type.</summary>
    public Type Type => Info.FieldType;
    /// <summary>Whether the code declares it (and its list elements) as possibly null.</summary>
    internal NullabilityInfo Nullability { get; }
    /// <summary>Reads the field (boxed).</summary>
    public Func<object, object?> Get { get; }
    /// <summary>Writes the field.</summary>
    public Action<object, object?> Set { get; }
}

/// <summary>
/// Which fields of a type are stored: public instance fields and [Stored] ones, plus private ones
/// of <see cref="StoredComponent"/> and <see cref="DataRecord"/> types and of plain records;
/// never [NonSerialized], readonly or compiler-generated fields, nor the engine's own bases.
/// </summary>
public static class StoredFields
{
    static readonly ConcurrentDictionary<Type, StoredField[]> cache = new();

    /// <summary>The stored fields of <paramref name="type"/>, base classes first, in declaration order.</summary>
    public static IReadOnlyList<StoredField> Of(Type type) => cache.GetOrAdd(type, Find);

    /// <summary>True for types whose values are engine objects, kept or remapped by reference rather than copied.</summary>
    public static bool IsEngineReference(Type t) =>
        typeof(IEngineObject).IsAssignableFrom(t) || t == typeof(Transform);

    /// <summary>A class (not an engine object, string or collection) stored by value as a nested record.</summary>
    public static bool IsPlainRecord(Type t) =>
        t.IsClass && t != typeof(string) && !IsEngineReference(t) && !typeof(IEnumerable).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null;

    // Lists and arrays are copied element by element; any other collection would be shared by a template and its clones.
    static bool IsUnsupportedCollection(Type t) =>
        t != typeof(string) && !t.IsArray && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        && typeof(IEnumerable).IsAssignableFrom(t) && !IsEngineReference(t);

    static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(Component) || t == typeof(StoredComponent) || t == typeof(Asset) || t == typeof(DataRecord);

    static StoredField[] Find(Type type)
    {
        bool privateToo = typeof(StoredComponent).IsAssignableFrom(type) || typeof(DataRecord).IsAssignableFrom(type) || IsPlainRecord(type);
        var chain = new List<Type>();
        for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType) chain.Insert(0, t);
        var result = new List<StoredField>();
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                if (!(f.IsPublic || f.IsDefined(typeof(StoredAttribute)) || privateToo)) continue;
                if (IsUnsupportedCollection(f.FieldType))
                    throw new InvalidOperationException($"Field {t.Name}.{f.Name} is stored, but a {f.FieldType.Name} can be neither set by content nor copied by cloning; store a List or an array, or mark the field [NonSerialized].");
                result.Add(new StoredField(f));
            }
        return [.. result];
    }
}
