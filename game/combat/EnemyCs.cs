using System.Collections;
using System.Numerics;
using BlastArena.Engine;

/// <summary>
/// A computer-controlled combatant: without a bomb it walks to a bomb item and grabs it, with one it chases the
/// player and throws from within 3 units; it takes damage, loses limbs, and dies once.
/// </summary>
public class EnemyCs : Combatant
{
    /// <summary>Distance to the player within which an enemy holding a bomb throws it.</summary>
    public const float ThrowRange = 3f;
    /// <summary>Degrees per second of turning while chasing the player.</summary>
    public const float ChaseTurnRate = 300f;
    /// <summary>Degrees per second of turning while walking to an item.</summary>
    public const float WalkTurnRate = 400f;
    /// <summary>Seconds between two pauses of an enemy with a brain.</summary>
    public const float PauseEvery = 4f;

    // Slow hands: a grab takes a second, and a second bomb item touched during one starts it again. A throw keeps
    // the enemy still 0.3 s after the bomb left, and a hit keeps it down a second longer than the player. Lost limbs
    // stay lost, and only blast damage starts the health check.
    static readonly CombatantRules rules = new()
    {
        PlayerSide = false,
        GrabTime = new(1f),
        GrabReplacesGrab = true,
        ThrowRecovery = new(0.3f),
        HitRecovery = Stun,
    };

    /// <summary>The bomb item the enemy walks to; empty or destroyed when it has none.</summary>
    public SceneObject? tar;
    /// <summary>Designer value that no operation reads.</summary>
    public SceneObject? hpImg;
    /// <summary>Designer value that no operation reads.</summary>
    public SceneObject? hpBar;
    /// <summary>Enemy kind: 1 red, 2 violet, 3 yellow (stats from the level), 4 grey (stats from the level when it gives them, else its own).</summary>
    public int idEnemy;
    /// <summary>When true the enemy pauses for 0.5 to 1 s every 4 s.</summary>
    public bool haveBrain;
    /// <summary>Seconds of pause left; the enemy pauses while it is above 0.</summary>
    public float timeDelay;

    Sidestep sidestep;

    /// <inheritdoc/>
    protected override Template BarTemplate => UIController.Ins.hpBarRed;
    /// <summary>The blood of the enemy's kind: 1 red, 2 violet, 3 yellow; other kinds bleed none.</summary>
    protected override Template? BloodEffect
    {
        get
        {
            var effects = EffectManager.Ins;
            return idEnemy switch { 1 => effects.effBloodRed, 2 => effects.effBloodViolet, 3 => effects.effBloodYellow, _ => null };
        }
    }

    /// <summary>An enemy as the level designer places it.</summary>
    public EnemyCs() : base(rules) { }

    /// <summary>Starts a pause of 0.5 to 1.0 s, replacing what is left of the last one.</summary>
    public void SetDelay() => timeDelay = Rng.Range(0.5f, 1f);

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        var map = MapManager.Ins;
        if (idEnemy == 4) { if (map.hpE4 > 0f) { hp = maxHp = map.hpE4; atk = map.atkE4; speed = map.speedE4; } }
        else if (idEnemy == 3) { hp = maxHp = map.hpE3; atk = map.atkE3; speed = map.speedE3; }
        else if (idEnemy == 2) { hp = maxHp = map.hpE2; atk = map.atkE2; speed = map.speedE2; }
        else if (idEnemy == 1) { hp = maxHp = map.hpE1; atk = map.atkE1; speed = map.speedE1; }
        isDie = false;
        posBomb.SetActive(false);
        canMove = true;
        body = Owner.Get<Body>();
        PlayAnimIdle();
        timeDelay = 0f;
        if (haveBrain) ScheduleRepeating(nameof(SetDelay), Rng.Range(0, 3), PauseEvery);
        CreatHpBar();
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (LevelCs.Ins.isComplete || isDie || !canMove) return;
        var position = Transform.Position;
        if (isBomb)
        {
            var player = PlayerController.Ins.Transform.Position;
            if (Vector3.Distance(position, player) <= ThrowRange)
            {
                StartRoutine(ThrowBombRoutine());
                return;
            }
            if (timeDelay > 0f) { Pause(); return; }
            MoveTo(player, ChaseTurnRate);
            return;
        }
        if (timeDelay > 0f) { Pause(); return; }
        if (!tar.IsAlive())
        {
            ChooseTarget();
            return;
        }
        MoveTo(tar.Transform.Position, WalkTurnRate);
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        CheckCombatant(check, "the enemy");
        if (idEnemy < 1 || idEnemy > UIController.IconKinds)
            check.Error(nameof(idEnemy), $"kind {idEnemy} has no HUD icon slot; the kinds are 1 (red), 2 (violet), 3 (yellow) and 4 (grey)");
        // Kind 4 keeps the template's stats in levels whose record gives it none; every health ratio divides by maxHp.
        if (idEnemy is < 1 or > 3)
        {
            LevelData.Stats(check, $"kind-{idEnemy} enemy", nameof(hp), hp, nameof(atk), atk, nameof(speed), speed);
            check.Range(nameof(maxHp), maxHp, 0f, LevelData.MaxStat, $"kind {idEnemy} keeps its own stats where a level gives it none, and every health ratio divides by them", aboveMin: true);
        }
        check.Range(nameof(timeDelay), timeDelay, 0f, 60f, "the enemy stands for this many seconds before it first moves");
        var children = Owner.Transform;
        if (children.ChildCount < 3 || children.GetChild(2).Owner.GetInChildren<CapsuleShape>(includeInactive: true) == null)
            check.Error("", "death switches off the capsule collider on the enemy's third child (or below it): the object needs at least three children, the third holding a CapsuleShape");
    }

    /// <inheritdoc/>
    protected override Vector3 ThrowDirection() => Direction(Transform.Position, PlayerController.Ins.Transform.Position);

    /// <inheritdoc/>
    protected override void Thrown() => isBomb = false;

    /// <inheritdoc/>
    protected override void Die()
    {
        if (hpBarUI.IsAlive()) Scene.Destroy(hpBarUI);
        body.isKinematic = true;
        var capsule = Owner.Transform.GetChild(2).Owner.GetInChildren<CapsuleShape>(includeInactive: true);
        if (capsule != null) capsule.Enabled = false;
        body.Velocity = Vector3.Zero;
        canMove = false;
        // The hit's recoil and a fall: "Impact" alone holds a dead enemy upright until it sinks.
        anim.Play("Die");
        posBomb.SetActive(false);
        UIController.Ins.SetIconEnemy();
        LevelCs.Ins.CheckWin(Owner);
        Tween.WorldY(Transform, -1f, 3f).SetDelay(5f).SetEase(Ease.Linear);
    }

    void ChooseTarget()
    {
        var points = LevelCs.Ins.lstPosSpawn;
        // With no spawn points there is nothing to walk to: the enemy stays where it is.
        if (points.Count == 0) return;
        var point = points[Rng.Range(0, points.Count)];
        if (point.IsEmpty) return;
        var item = point.item.Get<Item>();
        if (!item.isPicked && item.stt == ItemStt.Bomb) tar = point.item;
    }

    void MoveTo(Vector3 target, float turnRate)
    {
        var d = sidestep.Steer(Transform.Position, Direction(Transform.Position, target), Clock.FixedStep);
        body.Velocity = d * MoveFactor * speed * Clock.FixedStep;
        Turn(anim.Transform, d, turnRate);
        PlayAnimMove();
    }

    void Pause()
    {
        timeDelay -= Clock.FixedStep;
        body.Velocity = Vector3.Zero;
        PlayAnimIdle();
    }
}
