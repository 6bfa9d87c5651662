using BlastArena.Engine;

/// <summary>The scene's registry of particle-effect templates that the level, the combatants and the bombs play.</summary>
public class EffectManager : Component
{
    static readonly WorldLocal<EffectManager> ins = new();
    /// <summary>The live registry of the current world, set when it is created.</summary>
    public static EffectManager Ins { get => ins.Value; set => ins.Value = value; }

    /// <summary>Explosion.</summary>
    public Template effBombPf = null!;
    /// <summary>A health item is created.</summary>
    public Template effAppearHp = null!;
    /// <summary>The player regains hit points.</summary>
    public Template effRehibilitate = null!;
    /// <summary>A bomb item is created or picked up.</summary>
    public Template effAppearBomb = null!;
    /// <summary>The player is hit.</summary>
    public Template effBloodPlayer = null!;
    /// <summary>An enemy of kind 1 is hit.</summary>
    public Template effBloodRed = null!;
    /// <summary>An enemy of kind 3 is hit.</summary>
    public Template effBloodYellow = null!;
    /// <summary>An enemy of kind 2 is hit.</summary>
    public Template effBloodViolet = null!;

    /// <inheritdoc/>
    protected override void OnCreated() => Ins = this;

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        Check(check, nameof(effBombPf), effBombPf);
        Check(check, nameof(effAppearHp), effAppearHp);
        Check(check, nameof(effRehibilitate), effRehibilitate);
        Check(check, nameof(effAppearBomb), effAppearBomb);
        Check(check, nameof(effBloodPlayer), effBloodPlayer);
        Check(check, nameof(effBloodRed), effBloodRed);
        Check(check, nameof(effBloodYellow), effBloodYellow);
        Check(check, nameof(effBloodViolet), effBloodViolet);
    }

    // Nothing that plays an effect destroys its clone, so a template that never removes itself leaks one object per play.
    static void Check(ContentCheck check, string field, Template? template)
    {
        TemplateCheck.Has<ParticleEffect>(check, field, template);
        if (template == null) return;
        var remover = template.Root.GetInChildren<AutoDes>(includeInactive: true);
        if (remover == null || remover.Owner != template.Root)
            check.Error(field, $"template {template.Path} never removes itself: put an AutoDes with a positive timeDes on its root");
        else if (!(remover.timeDes > 0f) || float.IsInfinity(remover.timeDes))
            check.Error(field, $"template {template.Path}: AutoDes.timeDes must be a positive number of seconds, not {remover.timeDes}");
    }
}
