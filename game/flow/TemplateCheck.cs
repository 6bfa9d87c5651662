using BlastArena.Engine;

/// <summary>Content checks of template references that play would otherwise find only by crashing.</summary>
internal static class TemplateCheck
{
    /// <summary>Reports <paramref name="field"/> when it names no template or one whose root lacks a <typeparamref name="T"/>.</summary>
    public static void Has<T>(ContentCheck check, string field, Template? template) where T : Component
    {
        if (template == null) check.Error(field, $"needs a template with a {typeof(T).Name} on its root");
        else if (!template.Root.TryGet<T>(out _)) check.Error(field, $"template {template.Path} has no {typeof(T).Name} on its root");
    }
}
