using System.Collections;
using System.Numerics;
using BlastArena.Engine;

/// <summary>
/// A computer-controlled combatant: without a bomb it walks to a bomb item and grabs it, with one it chases the
/// player and throws from within 3 units; it takes damage, loses limbs, and dies once.
/// </summary>
public class EnemyCs : Component
{
    /// <summary>Distance to the player within which an enemy holding a bomb throws it.</summary>
    public const float ThrowRange = 3f;
    /// <summary>Degrees per second of turning while chasing the player.</summary>
    public const float ChaseTurnRate = 300f;
    /// <summary>Degrees per second of turning while walking to an item.</summary>
    public const float WalkTurnRate = 400f;
    /// <summary>Seconds between two pauses of an enemy with a brain.</summary>
    public const float PauseEvery = 4f;

    static readonly WaitSeconds wait03 = new(0.3f), wait1 = new(1f);

    /// <summary>The rigid body on the enemy's own object.</summary>
    public Body? body;
    /// <summary>Movement factor.</summary>
    public float speed;
    /// <summary>The model's animation player; its object turns toward the target.</summary>
    public AnimationPlayer? anim;
    /// <summary>The bomb template thrown or dropped.</summary>
    public Template? bombPf;
    /// <summary>The hand marker: shown from a grab until the bomb leaves the hand; bombs appear at it.</summary>
    public SceneObject? posBomb;
    /// <summary>True while the enemy holds a bomb.</summary>
    public bool isBomb;
    /// <summary>The bomb item the enemy walks to; empty or destroyed when it has none.</summary>
    public SceneObject? tar;
    /// <summary>False while a timed sequence or death controls the enemy.</summary>
    public bool canMove;
    /// <summary>Attack: the damage of the enemy's bombs.</summary>
    public float atk;
    /// <summary>Current hit points, never below 0.</summary>
    public float hp;
    /// <summary>Hit points when enabled; the reference of every health ratio.</summary>
    public float maxHp;
    /// <summary>Designer value that no operation reads.</summary>
    public SceneObject? hpImg;
    /// <summary>Designer value that no operation reads.</summary>
    public SceneObject? hpBar;
    /// <summary>True once the enemy has died.</summary>
    public bool isDie;
    /// <summary>Enemy kind: 1 red, 2 violet, 3 yellow (stats from the level), 4 grey (stats from the level when it gives them, else its own).</summary>
    public int idEnemy;
    /// <summary>Left leg, hidden below 0.68 of the hit points.</summary>
    public SceneObject? legLeft;
    /// <summary>Right leg, hidden below full hit points.</summary>
    public SceneObject? legRight;
    /// <summary>Left hand, hidden below 0.34 of the hit points.</summary>
    public SceneObject? handLeft;
    /// <summary>When true the enemy pauses for 0.5 to 1 s every 4 s.</summary>
    public bool haveBrain;
    /// <summary>Seconds of pause left; the enemy pauses while it is above 0.</summary>
    public float timeDelay;
    /// <summary>The floating hit-point bar on the HUD canvas.</summary>
    public SceneObject? hpBarUI;

    Routine? grab;
    Sidestep sidestep;

    float Ratio => hp / maxHp;

    /// <summary>Plays "Idle" with a bomb in hand, else "Idle_NoBom".</summary>
    public void PlayAnimIdle() => anim!.Play(Combatant.IdleState(isBomb));

    /// <summary>Plays the move state of the health ratio: "Hop", "Prone", or "Run"/"Run_NoBom".</summary>
    public void PlayAnimMove() => anim!.Play(Combatant.MoveState(Ratio, isBomb));

    /// <summary>Starts a pause of 0.5 to 1.0 s, replacing what is left of the last one.</summary>
    public void SetDelay() => timeDelay = Rng.Range(0.5f, 1f);

    /// <summary>Clones the red bar onto the HUD canvas and fills it.</summary>
    public void CreatHpBar()
    {
        hpBarUI = Combatant.CreateHpBar(UIController.Ins.hpBarRed!, Ratio, Transform.Position);
    }

    /// <summary>Fills the floating bar with the health ratio, if the bar still exists.</summary>
    public void SetHpBar() => Combatant.FillHpBar(hpBarUI, Ratio);

    /// <summary>Shows or hides the legs and the left hand by the health ratio; at full hit points they stay as they are.</summary>
    public void SetBodyHp()
    {
        float r = Ratio;
        if (r < 1f) Combatant.ShowLimbsBelowFull(r, legLeft, legRight, handLeft);
    }

    /// <summary>Takes <paramref name="dmg"/> of blast damage, dropping a held bomb as the player's; a dead enemy takes no more.</summary>
    public void HitBombZone(float dmg)
    {
        if (isDie) return;
        if (isBomb) DropBomb(isPlayer: true);
        isBomb = false;
        hp = MathF.Max(hp - dmg, 0f);
        SetHpBar();
        SetBodyHp();
        LevelCs.Ins.StartHp();
        StopAllRoutines();
        AfterDamage();
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        var map = MapManager.Ins;
        if (idEnemy == 4) { if (map.hpE4 > 0f) { hp = maxHp = map.hpE4; atk = map.atkE4; speed = map.speedE4; } }
        else if (idEnemy == 3) { hp = maxHp = map.hpE3; atk = map.atkE3; speed = map.speedE3; }
        else if (idEnemy == 2) { hp = maxHp = map.hpE2; atk = map.atkE2; speed = map.speedE2; }
        else if (idEnemy == 1) { hp = maxHp = map.hpE1; atk = map.atkE1; speed = map.speedE1; }
        isDie = false;
        posBomb!.SetActive(false);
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
        MoveTo(tar!.Transform.Position, WalkTurnRate);
    }

    /// <inheritdoc/>
    protected override void OnLateFrame() => Combatant.PlaceHpBar(hpBarUI, Transform.Position);

    /// <inheritdoc/>
    protected override void OnTriggerEntered(Collider other)
    {
        if (isDie) return;
        var entering = other.Owner;
        var tag = entering.Tag;
        if (tag == "Item") TouchItem(entering.Get<Item>());
        else if (tag == "Bomb") TouchBomb(entering.Get<BombCs>());
    }

    /// <summary>Replays compare the hit points too: they are no body's state.</summary>
    protected override void OnHashState(StateSnapshot state) => state.Add("hp", hp);

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        Combatant.CheckBombTemplate(check, nameof(bombPf), bombPf);
        if (anim == null) check.Error(nameof(anim), "the enemy needs its model's animation player");
        if (posBomb == null) check.Error(nameof(posBomb), "the enemy needs its hand marker");
        if (!Owner.TryGet<Body>(out _)) check.Error("", "the enemy's object needs a Body");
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

    void ChooseTarget()
    {
        var points = LevelCs.Ins.lstPosSpawn;
        // With no spawn points there is nothing to walk to: the enemy stays where it is.
        if (points.Count == 0) return;
        var point = points[Rng.Range(0, points.Count)];
        if (point.IsEmpty) return;
        var item = point.item!.Get<Item>();
        if (!item.isPicked && item.stt == ItemStt.Bomb) tar = point.item;
    }

    void MoveTo(Vector3 target, float turnRate)
    {
        var d = sidestep.Steer(Transform.Position, Combatant.Direction(Transform.Position, target), Clock.FixedStep);
        body!.Velocity = d * Combatant.MoveFactor * speed * Clock.FixedStep;
        Combatant.Turn(anim!.Transform, d, turnRate);
        PlayAnimMove();
    }

    void Pause()
    {
        timeDelay -= Clock.FixedStep;
        body!.Velocity = Vector3.Zero;
        PlayAnimIdle();
    }

    void TouchItem(Item item)
    {
        if (item.stt != ItemStt.Bomb || isBomb) return;
        Effect.Play(EffectManager.Ins.effAppearBomb!, item.Transform.Position + Vector3.UnitY * 0.5f);
        item.Consume();
        StopRoutine(grab);
        grab = StartRoutine(TakeBombRoutine());
    }

    void TouchBomb(BombCs bomb)
    {
        if (!bomb.isPlayer || bomb.DroppedBy == this) return;
        if (isBomb) DropBomb(isPlayer: false);
        isBomb = false;
        hp = MathF.Max(hp - bomb.dmg, 0f);
        SetHpBar();
        SetBodyHp();
        Effect.Play(EffectManager.Ins.effBombPf!, bomb.Transform.Position);
        CameraBrain.ShakeMain(bomb.Transform.Position);
        Scene.Destroy(bomb.Owner);
        StopAllRoutines();
        AfterDamage();
    }

    void AfterDamage()
    {
        ShapeRenderer.FlashAll(Owner);
        if (hp > 0f) StartRoutine(HitBomb());
        else
        {
            isDie = true;
            Die();
        }
    }

    void DropBomb(bool isPlayer) => Combatant.DropBomb(this, bombPf!, posBomb!, isPlayer, atk);

    IEnumerator ThrowBombRoutine()
    {
        canMove = false;
        anim!.Play("Atk");
        yield return wait03;
        posBomb!.SetActive(false);
        var d = Combatant.Direction(Transform.Position, PlayerController.Ins.Transform.Position);
        Combatant.ReleaseBomb(bombPf!, posBomb, Transform.Position, false, atk, d * Combatant.ThrowForce);
        isBomb = false;
        yield return wait03;
        canMove = true;
    }

    IEnumerator TakeBombRoutine()
    {
        body!.Velocity = Vector3.Zero;
        canMove = false;
        anim!.Play("Grab_Bomb");
        posBomb!.SetActive(true);
        yield return wait1;
        isBomb = true;
        canMove = true;
    }

    IEnumerator HitBomb()
    {
        body!.Velocity = Vector3.Zero;
        canMove = false;
        anim!.Play("Impact");
        posBomb!.SetActive(false);
        yield return wait1;
        if (BloodEffect() is { } blood) Effect.Play(blood, Transform.Position - Vector3.UnitY * 0.7f);
        yield return wait1;
        if (Ratio >= Combatant.HopRatio)
        {
            anim.Play("Revert_Impact");
            yield return wait1;
        }
        canMove = true;
    }

    Template? BloodEffect()
    {
        var effects = EffectManager.Ins;
        return idEnemy switch { 1 => effects.effBloodRed, 2 => effects.effBloodViolet, 3 => effects.effBloodYellow, _ => null };
    }

    void Die()
    {
        if (hpBarUI.IsAlive()) Scene.Destroy(hpBarUI!);
        body!.isKinematic = true;
        var capsule = Owner.Transform.GetChild(2).Owner.GetInChildren<CapsuleShape>(includeInactive: true);
        if (capsule != null) capsule.Enabled = false;
        body.Velocity = Vector3.Zero;
        canMove = false;
        // The hit's recoil and a fall: "Impact" alone holds a dead enemy upright until it sinks.
        anim!.Play("Die");
        posBomb!.SetActive(false);
        UIController.Ins.SetIconEnemy();
        LevelCs.Ins.CheckWin(Owner);
        Tween.WorldY(Transform, -1f, 3f).SetDelay(5f).SetEase(Ease.Linear);
    }
}
