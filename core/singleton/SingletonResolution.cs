using System.Reflection;
using BlastArena.Engine;

namespace Quorvel.Core.Runtime.Singleton;

/// <summary>The class-wide instance of a singleton class and its resolution, shared by both singleton bases.</summary>
internal static class SingletonResolution<T> where T : Component
{
    // Both are class-wide in each world: a world of another thread, or another world of this one, resolves its own.
    static readonly WorldLocal<T?> resolved = new();
    static readonly WorldLocal<bool> cloningNow = new();

    internal static T? instance { get => resolved.Value; set => resolved.Value = value; }
    /// <summary>True while the template is being cloned: the clone's own creation resolves again and must not clone once more.</summary>
    static bool cloning { get => cloningNow.Value; set => cloningNow.Value = value; }

    static readonly SingletonAttribute? descriptor = typeof(T).GetCustomAttribute<SingletonAttribute>(inherit: true);
    static readonly string fullName = typeof(T).FullName ?? typeof(T).Name;
    // A missing file is not a content error of its own: the resolution reports it in its one line.
    static readonly Func<string, Template?> loadFromContent = static path => Content.Exists(path) ? Content.Load<Template>(path) : null;

    /// <summary>Creation of <paramref name="self"/>: false when it is a surplus copy, whose object is then destroyed at the end of the frame.</summary>
    internal static bool OnCreated(Component self)
    {
        bool surplus = FindLive().Count > 1;
        if (surplus) Scene.Destroy(self.Owner);
        Resolve();
        return !surplus;
    }

    /// <summary><see cref="Resolve(Func{string, Template?})"/> with the template loaded from the world's content.</summary>
    internal static void Resolve() => Resolve(loadFromContent);

    /// <summary>Keeps a live instance; otherwise takes the first live component found (destroying the others at once) or clones the template <paramref name="loadTemplate"/> gives (null: none).</summary>
    internal static void Resolve(Func<string, Template?> loadTemplate)
    {
        if (IsLive(instance)) return;
        var found = FindLive();
        if (found.Count == 0)
        {
            instance = CloneFromTemplate(loadTemplate);
            return;
        }
        instance = found[0];
        if (found.Count > 1)
        {
            Log.Warning("There is more than one instance of Singleton of type \"" + fullName + "\". Keeping the first. Destroying the others.");
            for (int i = 1; i < found.Count; i++) Scene.DestroyNow(found[i].Owner);
        }
        if (descriptor is { IsDontDestroy: true }) instance.Owner.KeepAcrossLoads = true;
    }

    static T? CloneFromTemplate(Func<string, Template?> loadTemplate)
    {
        if (cloning) return null;
        if (descriptor == null)
        {
            Log.Error(fullName + "class does not have SingletonAttribute ! Please add SingletonAttribute for " + fullName);
            return null;
        }
        if (string.IsNullOrEmpty(descriptor.Name))
        {
            Log.Error($"The template of {fullName} cannot be found: its SingletonAttribute names no template.");
            return null;
        }
        string? reason = null;
        Template? template = null;
        // A file that exists but does not load has had its errors logged by the content loader.
        try { template = loadTemplate(descriptor.Name); }
        catch (ContentException) { }
        if (template.IsAlive())
        {
            SceneObject clone;
            cloning = true;
            try { clone = Scene.Instantiate(template!); }
            finally { cloning = false; }
            var component = clone.GetInChildren<T>(includeInactive: true);
            if (IsLive(component))
            {
                clone.Name = fullName;
                return component;
            }
            // A template with two of them makes a clone whose first one destroys it as a surplus copy.
            reason = component == null ? $"it holds no {typeof(T).Name} component" : $"it holds more than one {typeof(T).Name} component, so its clone destroyed itself";
            Scene.DestroyNow(clone);
        }
        Log.Error($"The template of {fullName} cannot be found at \"{descriptor.Name}\"{(reason == null ? "" : $" ({reason})")}. Put a template of {fullName} into the content folder as {descriptor.Name}.json.");
        return null;
    }

    // A component whose object waits for a deferred destroy is leaving: it neither counts as a
    // copy nor stays the instance, so a copy created in the same frame takes over.
    static bool IsLive(T? c) => c.IsAlive() && !c!.Owner.IsDestroyPending;

    static List<T> FindLive()
    {
        var all = Scene.FindAll<T>();
        all.RemoveAll(static c => !IsLive(c));
        return all;
    }
}
