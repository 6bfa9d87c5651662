using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BlastArena.Engine;

/// <summary>
/// A spawn point: owns the item lying on it and refills itself with a bomb 5 s of game time after its item was
/// taken. A health pack that lies untaken for <see cref="hpStay"/> seconds gives way to a bomb: enemies never take
/// packs, so points full of them would leave a level without bombs.
/// </summary>
public class PosSpawn : Component
{
    /// <summary>Seconds from an item being taken to the refill; the point is idle while its timer is at this or above.</summary>
    public const float RefillSeconds = 5f;

    /// <summary>The bomb item template.</summary>
    public Template bombPf = null!;
    /// <summary>The health item template.</summary>
    public Template hpPf = null!;
    /// <summary>The item now lying here; the point is empty when it is null or destroyed.</summary>
    public SceneObject? item;
    /// <summary>Seconds since this point's item was taken; idle at 5 or more.</summary>
    public float deltaTime;
    /// <summary>Seconds of game time a health pack lies here untaken before a bomb takes its place; 0 or less keeps it until taken.</summary>
    public float hpStay;

    // The item lying here is a health pack this point made, lying for packAge seconds.
    bool holdsPack;
    float packAge;

    /// <summary>True when no live item lies here.</summary>
    [MemberNotNullWhen(false, nameof(item))]
    public bool IsEmpty => !item.IsAlive();

    /// <summary>Creates an item of kind <paramref name="id"/> (0 bomb, 1 health) at the point; any other kind creates nothing.</summary>
    public void Spawn(int id)
    {
        if (id != (int)ItemStt.Bomb && id != (int)ItemStt.Hp)
        {
            deltaTime = RefillSeconds;
            return;
        }
        bool bomb = id == (int)ItemStt.Bomb;
        var created = Scene.Instantiate(bomb ? bombPf : hpPf);
        created.Get<Item>().parent = this;
        created.Transform.Position = Transform.Position + Vector3.UnitY * (bomb ? 0.2f : 0.3f);
        created.Transform.SetParent(Transform.Parent, keepWorld: true);

        var effects = EffectManager.Ins;
        Effect.Play(bomb ? effects.effAppearBomb : effects.effAppearHp, created.Transform.Position + Vector3.UnitY * (bomb ? 0.5f : 0.2f));

        item = created;
        deltaTime = RefillSeconds;
        holdsPack = !bomb;
        packAge = 0f;
    }

    /// <summary>Creates a bomb if the point is empty.</summary>
    public void Spawn2()
    {
        if (IsEmpty) Spawn((int)ItemStt.Bomb);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (deltaTime < RefillSeconds)
        {
            deltaTime += Clock.Delta;
            if (deltaTime >= RefillSeconds) Spawn2();
            return;
        }
        if (!holdsPack || hpStay <= 0f) return;
        if (IsEmpty)
        {
            holdsPack = false;
            return;
        }
        packAge += Clock.Delta;
        if (packAge < hpStay) return;
        Scene.Destroy(item);
        Spawn((int)ItemStt.Bomb);
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        TemplateCheck.Has<Item>(check, nameof(bombPf), bombPf);
        TemplateCheck.Has<Item>(check, nameof(hpPf), hpPf);
        check.Range(nameof(deltaTime), deltaTime, 0f, RefillSeconds, $"the refill timer counts from it up to {RefillSeconds} s (at {RefillSeconds} the point is idle)");
    }
}
