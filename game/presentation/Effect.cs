using System.Numerics;
using BlastArena.Engine;

/// <summary>Plays an effect template of <see cref="EffectManager"/>: clone, place, activate, play. The clone removes itself.</summary>
internal static class Effect
{
    /// <summary>Plays <paramref name="template"/> at the top of the scene at <paramref name="position"/>.</summary>
    public static void Play(Template template, Vector3 position)
    {
        var clone = Scene.Instantiate(template);
        clone.Transform.Position = position;
        Start(clone);
    }

    /// <summary>Plays <paramref name="template"/> as a child of <paramref name="parent"/> at local position zero, so it moves with it.</summary>
    public static void PlayOn(Template template, Transform parent)
    {
        var clone = Scene.Instantiate(template, parent);
        clone.Transform.LocalPosition = Vector3.Zero;
        Start(clone);
    }

    static void Start(SceneObject clone)
    {
        clone.SetActive(true);
        if (clone.TryGet<ParticleEffect>(out var particles)) particles.Play();
    }
}
