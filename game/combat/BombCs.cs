using BlastArena.Engine;

/// <summary>A thrown or dropped bomb: explodes on its third ground contact, on touching a wooden box, or 4 s after it appeared.</summary>
public class BombCs : Component
{
    /// <summary>Seconds from the bomb's appearance to its explosion by the timer.</summary>
    public const float LifeSeconds = 4f;

    /// <summary>True when the bomb counts as the player's: the player ignores its direct contact, enemies do not.</summary>
    public bool isPlayer;
    int dem;
    /// <summary>Damage the bomb carries: its thrower's attack when it was made.</summary>
    public float dmg;
    /// <summary>The blast-zone template cloned at the explosion.</summary>
    public Template bombZone = null!;
    float lifeTime;
    bool spent;

    /// <summary>The combatant that dropped this bomb when it was hit: neither the bomb nor its blast hurts it. Null for a thrown bomb.</summary>
    public Component? DroppedBy { get; set; }

    /// <summary>Explodes the bomb now: the explosion effect, a camera shake and a blast zone carrying its damage at its position; the bomb is destroyed. A bomb explodes once: later calls do nothing.</summary>
    public void Boom()
    {
        if (spent) return;
        spent = true;
        var position = Transform.Position;
        Effect.Play(EffectManager.Ins.effBombPf, position);
        CameraBrain.ShakeMain(position);
        // Beside the bomb, so that a level load takes a growing blast away with the bomb's level.
        var zone = Scene.Instantiate(bombZone, Transform.Parent);
        zone.Transform.Position = position;
        var blast = zone.Get<BombZone>();
        blast.dmg = dmg;
        if (DroppedBy != null) blast.Spare(DroppedBy);
        Scene.Destroy(Owner);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (lifeTime >= LifeSeconds) return;
        lifeTime += Clock.Delta;
        if (lifeTime >= LifeSeconds) Boom();
    }

    /// <inheritdoc/>
    protected override void OnCollisionEntered(Contact contact)
    {
        var tag = contact.Other.Owner.Tag;
        if (tag == "Ground")
        {
            if (dem > 1) Boom();
            else dem++;
        }
        else if (tag == "BoxWood") Boom();
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check) => TemplateCheck.Has<BombZone>(check, nameof(bombZone), bombZone);
}
