using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Assets;

/// <summary>
/// Component and record types by the names content files write: the simple class name, or the full
/// name when the simple one is ambiguous. The loaded assemblies are scanned once (again only when a
/// name is missing and more assemblies have been loaded since).
/// A class in the global namespace (every game component) has no other name than its simple one,
/// so one that shares it with another type (say a game <c>Light</c> beside the engine's) is never
/// chosen silently: content naming it is an error that names both types and asks for a rename,
/// while the namespaced type stays reachable by its full name.
/// </summary>
internal static class ContentTypes
{
    static readonly Lock gate = new();
    static Dictionary<string, List<Type>> byName = [];
    static int scannedAssemblies = -1;

    /// <summary>The non-abstract subclass of <paramref name="baseType"/> named <paramref name="name"/>, or null with the reason.</summary>
    public static Type? Find(string name, Type baseType, out string problem)
    {
        lock (gate)
        {
            if (scannedAssemblies < 0) Scan();
            var found = Matching(name, baseType);
            if (found.Count == 0 && AppDomain.CurrentDomain.GetAssemblies().Length != scannedAssemblies)
            {
                Scan();
                found = Matching(name, baseType);
            }
            string kind = baseType == typeof(Component) ? "component" : "record";
            problem = found.Count switch
            {
                0 => $"unknown {kind} type \"{name}\"",
                1 => "",
                _ => Ambiguity(kind, name, found),
            };
            return found.Count == 1 ? found[0] : null;
        }
    }

    static string Ambiguity(string kind, string name, List<Type> found)
    {
        var global = found.Find(static t => t.Namespace == null);
        if (global == null) return $"ambiguous {kind} type \"{name}\"; write one of: {string.Join(", ", found.Select(t => t.FullName))}";
        var others = string.Join(", ", found.Where(t => t != global).Select(Described));
        return $"ambiguous {kind} type \"{name}\": the global-namespace class {Described(global)} has the name of {others}; rename the global one, which content cannot name in any other way";
    }

    static string Described(Type t) => $"{t.FullName} ({t.Assembly.GetName().Name})";

    /// <summary>The name content files use for <paramref name="type"/>: simple unless another type shares it.</summary>
    public static string NameOf(Type type)
    {
        var found = Find(type.Name, typeof(DataRecord).IsAssignableFrom(type) ? typeof(DataRecord) : typeof(Component), out _);
        return found == type ? type.Name : type.FullName ?? type.Name;
    }

    static List<Type> Matching(string name, Type baseType)
    {
        var list = new List<Type>();
        if (byName.TryGetValue(name, out var all))
            foreach (var t in all)
                if (baseType.IsAssignableFrom(t) && !list.Contains(t)) list.Add(t);
        return list;
    }

    static void Scan()
    {
        LoadEngineAssembliesBesideTheApp();
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var assembly in assemblies)
            foreach (var type in TypesOf(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition) continue;
                if (!typeof(Component).IsAssignableFrom(type) && !typeof(DataRecord).IsAssignableFrom(type)) continue;
                Index(index, type.Name, type);
                if (type.FullName != null) Index(index, type.FullName, type);
            }
        byName = index;
        scannedAssemblies = assemblies.Length;
    }

    static void Index(Dictionary<string, List<Type>> index, string key, Type type)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = [];
        list.Add(type);
    }

    static Type[] TypesOf(Assembly assembly)
    {
        if (assembly.IsDynamic) return [];
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.Where(t => t != null)!];
        }
    }

    // The game's assembly may not be loaded yet when the first content file is read, so the
    // assemblies beside the executable that reference the engine are loaded here.
    static void LoadEngineAssembliesBesideTheApp()
    {
        var engine = typeof(Component).Assembly.GetName().Name!;
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            try
            {
                var name = AssemblyName.GetAssemblyName(file);
                if (loaded.Contains(name.Name ?? "") || !References(file, engine)) continue;
                Assembly.Load(name);
            }
            catch (Exception e) when (e is BadImageFormatException or IOException or FileLoadException or UnauthorizedAccessException)
            {
                // Not a loadable .NET assembly: it cannot hold content types.
            }
        }
    }

    static bool References(string file, string assemblyName)
    {
        using var stream = File.OpenRead(file);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata) return false;
        var metadata = pe.GetMetadataReader();
        foreach (var handle in metadata.AssemblyReferences)
            if (metadata.GetString(metadata.GetAssemblyReference(handle).Name) == assemblyName) return true;
        return false;
    }
}
