using System.Numerics;
using BlastArena.Engine;

/// <summary>The short-lived blast of a bomb: grows to 2.5 over 0.2 s, damages each combatant that enters it and pushes wooden boxes away.</summary>
public class BombZone : Component
{
    /// <summary>Scale the zone grows to.</summary>
    public const float GrownScale = 2.5f;
    /// <summary>Seconds of growth, which is also the zone's life.</summary>
    public const float GrowSeconds = 0.2f;
    /// <summary>Strength of the push on a box: (direction + (0, 2, 0)) × 100.</summary>
    public const float BoxPush = 100f;

    /// <summary>Damage dealt to a combatant that enters the zone, written by the bomb at its explosion.</summary>
    public float dmg;

    // A combatant with several colliders enters once per collider; it is hurt once per zone. Sized for a full arena
    // when the zone is made, so that a blast reaching its combatants later allocates nothing.
    readonly List<Component> hurt = new(8);

    /// <summary>Leaves <paramref name="combatant"/> unhurt by this zone: the one that dropped its bomb.</summary>
    public void Spare(Component combatant) => hurt.Add(combatant);

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        Tween.Kill(Transform);
        var owner = Owner;
        Tween.Scale(Transform, new Vector3(GrownScale), GrowSeconds).SetEase(Ease.Linear).OnComplete(() => Scene.Destroy(owner));
    }

    /// <inheritdoc/>
    protected override void OnTriggerEntered(Collider other)
    {
        var target = other.Owner;
        var tag = target.Tag;
        if (tag == "Player")
        {
            if (target.TryGet<PlayerController>(out var player) && FirstHit(player)) player.HitBombZone(dmg);
        }
        else if (tag == "Enemy")
        {
            if (target.TryGet<EnemyCs>(out var enemy) && FirstHit(enemy)) enemy.HitBombZone(dmg);
        }
        else if (tag == "BoxWood")
        {
            var d = Combatant.Direction(Transform.Position, target.Transform.Position);
            other.Body?.AddForce((d + new Vector3(0f, 2f, 0f)) * BoxPush);
        }
    }

    bool FirstHit(Component combatant)
    {
        if (hurt.Contains(combatant)) return false;
        hurt.Add(combatant);
        return true;
    }
}
