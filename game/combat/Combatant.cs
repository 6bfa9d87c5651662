using System.Collections;
using System.Numerics;
using BlastArena.Engine;

/// <summary>
/// What the player and the enemies share: stats and hit points, the hand and its bomb, the floating bar and the
/// limbs, what touching an item or a bomb does, blast and direct damage, and the grab, throw and hit routines. Where
/// the two differ, a subclass says so through a named value (its side, the grab's time, the recovery after a throw
/// or a hit, the limb rule at full hit points) or a small override.
/// </summary>
public abstract class Combatant : Component
{
    /// <summary>Health ratio from which a combatant hops instead of crawling, keeps its left leg and gets up after a hit.</summary>
    public const float HopRatio = 0.68f;
    /// <summary>Health ratio below which the left hand is hidden too.</summary>
    public const float HandRatio = 0.34f;
    /// <summary>Body velocity per unit of speed and second of physics step: velocity = direction × 30 × speed × step.</summary>
    public const float MoveFactor = 30f;
    /// <summary>Force of a throw along its direction.</summary>
    public const float ThrowForce = 250f;
    /// <summary>Largest sideways force on each horizontal axis of a dropped bomb.</summary>
    public const float DropForce = 100f;
    /// <summary>Pixels a floating bar sits above its combatant's screen point.</summary>
    public const float BarRaise = 50f;
    /// <summary>
    /// Points closer than this (units) coincide. Two pointer rays through almost the same pixel meet the floor a few
    /// millionths of a unit apart, in any direction, the vertical included: normalised, that noise would run a
    /// combatant at full speed along a random line, up into the air as readily as across the floor.
    /// </summary>
    public const float Coincident = 1e-3f;

    /// <summary>Game seconds from a throw's start to the bomb leaving the hand.</summary>
    protected static readonly WaitSeconds WindUp = new(0.3f);
    /// <summary>Game seconds of each stage of the hit reaction: the stun before the blood effect, and getting up.</summary>
    protected static readonly WaitSeconds Stun = new(1f);

    /// <summary>The rigid body on the combatant's own object.</summary>
    public Body body = null!;
    /// <summary>Speed factor.</summary>
    public float speed;
    /// <summary>The model's animation player; its object turns toward the movement.</summary>
    public AnimationPlayer anim = null!;
    /// <summary>The bomb template thrown or dropped.</summary>
    public Template bombPf = null!;
    /// <summary>The hand marker: the bomb shown in hand, and where released bombs appear.</summary>
    public SceneObject posBomb = null!;
    /// <summary>True while the combatant holds a bomb.</summary>
    public bool isBomb;
    /// <summary>False while a timed sequence or death controls the combatant.</summary>
    public bool canMove;
    /// <summary>True once the combatant has died.</summary>
    public bool isDie;
    /// <summary>Attack: the damage of the combatant's bombs.</summary>
    public float atk;
    /// <summary>Current hit points, never below 0.</summary>
    public float hp;
    /// <summary>Maximum hit points: the reference of every health ratio.</summary>
    public float maxHp;
    /// <summary>Left leg, hidden below 0.68 of the hit points.</summary>
    public SceneObject? legLeft;
    /// <summary>Right leg, hidden below full hit points.</summary>
    public SceneObject? legRight;
    /// <summary>Left hand, hidden below 0.34 of the hit points.</summary>
    public SceneObject? handLeft;
    /// <summary>The floating hit-point bar on the HUD canvas; destroyed at death and at the level's end.</summary>
    public SceneObject? hpBarUI;

    Routine? grab;

    readonly CombatantRules rules;

    /// <summary>A combatant that plays by <paramref name="rules"/>.</summary>
    protected Combatant(CombatantRules rules) => this.rules = rules;

    /// <summary>The floating bar's template on the HUD.</summary>
    protected abstract Template BarTemplate { get; }
    /// <summary>The effect played one second into a hit; null: none.</summary>
    protected abstract Template? BloodEffect { get; }
    /// <summary>True while nothing touches or hurts the combatant: once dead.</summary>
    protected virtual bool OutOfPlay => isDie;

    /// <summary>The health ratio: hit points over maximum hit points.</summary>
    protected float Ratio => hp / maxHp;

    /// <summary>Plays "Idle" with a bomb in hand, else "Idle_NoBom".</summary>
    public void PlayAnimIdle() => anim.Play(isBomb ? "Idle" : "Idle_NoBom");

    /// <summary>Plays the move state of the health ratio: "Hop", "Prone", or "Run"/"Run_NoBom".</summary>
    public void PlayAnimMove()
    {
        float r = Ratio;
        anim.Play(r < 1f && r >= HopRatio ? "Hop" : r < HopRatio ? "Prone" : isBomb ? "Run" : "Run_NoBom");
    }

    /// <summary>
    /// Clones the combatant's bar as the first child of the HUD canvas, filled and already over the combatant: a bar
    /// first placed in the next frame shows for one frame at the canvas's centre.
    /// </summary>
    public void CreatHpBar()
    {
        var bar = Scene.Instantiate(BarTemplate, UIController.Ins.canVas.Transform);
        bar.Transform.LocalPosition = Vector3.Zero;
        bar.Transform.SetAsFirstSibling();
        hpBarUI = bar;
        SetHpBar();
        PlaceHpBar();
    }

    /// <summary>Fills the first image on the bar's first child (or below it) with the health ratio; a destroyed bar is left alone.</summary>
    public void SetHpBar()
    {
        var bar = hpBarUI;
        if (!bar.IsAlive()) return;
        var image = bar.Transform.GetChild(0).Owner.GetInChildren<UiImage>(includeInactive: true);
        if (image != null) image.FillAmount = Ratio;
    }

    /// <summary>Shows or hides the legs and the left hand by the health ratio; at full hit points they show again or stay as they are (<see cref="CombatantRules.LimbsShownAtFull"/>).</summary>
    public void SetBodyHp()
    {
        float r = Ratio;
        if (r < 1f)
        {
            // The right leg goes first, the left leg below 0.68, the left hand below 0.34.
            ShowLimb(legLeft, r >= HopRatio);
            ShowLimb(legRight, false);
            ShowLimb(handLeft, r >= HandRatio);
        }
        else if (rules.LimbsShownAtFull)
        {
            ShowLimb(legLeft, true);
            ShowLimb(legRight, true);
            ShowLimb(handLeft, true);
        }
    }

    /// <summary>Takes <paramref name="dmg"/> of blast damage, dropping a held bomb as the player's; one out of play takes none.</summary>
    public void HitBombZone(float dmg)
    {
        if (OutOfPlay) return;
        if (isBomb) DropBomb(isPlayer: true);
        isBomb = false;
        TakeDamage(dmg, startsHealthCheck: true);
        AfterDamage();
    }

    /// <inheritdoc/>
    protected override void OnLateFrame() => PlaceHpBar();

    /// <inheritdoc/>
    protected override void OnTriggerEntered(Collider other)
    {
        if (OutOfPlay) return;
        var entering = other.Owner;
        var tag = entering.Tag;
        if (tag == "Item") TouchItem(entering.Get<Item>());
        else if (tag == "Bomb") TouchBomb(entering.Get<BombCs>());
    }

    /// <summary>Replays compare the hit points too: they are no body's state.</summary>
    protected override void OnHashState(StateSnapshot state) => state.Add("hp", hp);

    /// <summary>Reports what every combatant needs; <paramref name="who"/> names it ("the player").</summary>
    protected void CheckCombatant(ContentCheck check, string who)
    {
        TemplateCheck.Has<BombCs>(check, nameof(bombPf), bombPf);
        TemplateCheck.Has<Body>(check, nameof(bombPf), bombPf);
        if (anim == null) check.Error(nameof(anim), $"{who} needs its model's animation player");
        if (posBomb == null) check.Error(nameof(posBomb), $"{who} needs its hand marker");
        if (!Owner.TryGet<Body>(out _)) check.Error("", $"{who}'s object needs a Body");
    }

    /// <summary>A health pack touched; only the player takes one.</summary>
    protected virtual void TouchHealth(Item item) { }

    /// <summary>Stops the run a lock interrupts; the player's drag run stops, an enemy has none to stop.</summary>
    protected virtual void StopRunning() { }

    /// <summary>The end of a lock: the combatant is free again.</summary>
    protected virtual void Unlock() => canMove = true;

    /// <summary>Stops every timed sequence of the combatant.</summary>
    protected virtual void StopSequences() => StopAllRoutines();

    /// <summary>The unit direction of a throw, read as the bomb leaves the hand.</summary>
    protected abstract Vector3 ThrowDirection();

    /// <summary>What follows the bomb leaving the hand, before <see cref="CombatantRules.ThrowRecovery"/>.</summary>
    protected abstract void Thrown();

    /// <summary>Death, once the hit points reached 0 and <see cref="isDie"/> was set.</summary>
    protected abstract void Die();

    void TouchItem(Item item)
    {
        if (item.stt == ItemStt.Bomb)
        {
            if (isBomb) return;
            Effect.Play(EffectManager.Ins.effAppearBomb, item.Transform.Position + Vector3.UnitY * 0.5f);
            item.Consume();
            if (rules.GrabReplacesGrab) StopRoutine(grab);
            grab = StartRoutine(TakeBombRoutine());
        }
        else if (item.stt == ItemStt.Hp) TouchHealth(item);
    }

    void TouchBomb(BombCs bomb)
    {
        // A combatant's own side's bombs, and the bomb it dropped itself, do not hurt it on contact.
        if (bomb.isPlayer == rules.PlayerSide || bomb.DroppedBy == this) return;
        if (isBomb) DropBomb(rules.PlayerSide);
        isBomb = false;
        TakeDamage(bomb.dmg, rules.DirectHitStartsHealthCheck);
        Effect.Play(EffectManager.Ins.effBombPf, bomb.Transform.Position);
        CameraBrain.ShakeMain(bomb.Transform.Position);
        Scene.Destroy(bomb.Owner);
        AfterDamage();
    }

    void TakeDamage(float dmg, bool startsHealthCheck)
    {
        hp = MathF.Max(hp - dmg, 0f);
        SetHpBar();
        SetBodyHp();
        if (startsHealthCheck) LevelCs.Ins.StartHp();
    }

    // Any damage ends what the combatant was doing, then it flashes and dies or plays its hit.
    void AfterDamage()
    {
        StopSequences();
        ShapeRenderer.FlashAll(Owner);
        if (hp <= 0f)
        {
            isDie = true;
            Die();
        }
        else StartRoutine(HitBomb());
    }

    // Dropped when hit while holding: released with a sideways drop push, and never hurting the one that dropped it.
    // It appears inside the dropper's own trigger, and a blast's damage would otherwise come twice, at once or when
    // the bomb goes off at its feet.
    void DropBomb(bool isPlayer) => ReleaseBomb(bombPf, posBomb, Transform.Position, isPlayer, atk, DropPush()).DroppedBy = this;

    void Lock()
    {
        StopRunning();
        body.Velocity = Vector3.Zero;
        canMove = false;
    }

    /// <summary>The throw: the wind-up, the bomb leaving the hand along <see cref="ThrowDirection"/>, then <see cref="CombatantRules.ThrowRecovery"/>.</summary>
    protected IEnumerator ThrowBombRoutine()
    {
        StopRunning();
        canMove = false;
        anim.Play("Atk");
        yield return WindUp;
        posBomb.SetActive(false);
        ReleaseBomb(bombPf, posBomb, Transform.Position, rules.PlayerSide, atk, ThrowDirection() * ThrowForce);
        Thrown();
        if (rules.ThrowRecovery is { } recovery) yield return recovery;
        Unlock();
    }

    IEnumerator TakeBombRoutine()
    {
        Lock();
        anim.Play("Grab_Bomb");
        posBomb.SetActive(true);
        yield return rules.GrabTime;
        isBomb = true;
        Unlock();
        if (rules.RunOnAfterGrab is { } runOn)
        {
            yield return runOn;
            RunOn();
        }
    }

    /// <summary>Runs <see cref="CombatantRules.RunOnAfterGrab"/> after a grab.</summary>
    protected virtual void RunOn() { }

    IEnumerator HitBomb()
    {
        Lock();
        anim.Play("Impact");
        posBomb.SetActive(false);
        yield return Stun;
        if (BloodEffect is { } blood) Effect.Play(blood, Transform.Position - Vector3.UnitY * 0.7f);
        if (rules.HitRecovery is { } recovery) yield return recovery;
        if (Ratio >= HopRatio)
        {
            anim.Play("Revert_Impact");
            yield return Stun;
        }
        Unlock();
    }

    /// <summary>The unit vector from <paramref name="from"/> to <paramref name="to"/>, or zero when they coincide (<see cref="Coincident"/>).</summary>
    public static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        return length > Coincident ? d / length : Vector3.Zero;
    }

    /// <summary>Turns <paramref name="model"/>'s world rotation toward looking along <paramref name="direction"/> (a <see cref="Direction"/>) by at most <paramref name="degreesPerSecond"/> × the physics step; a zero direction keeps the facing.</summary>
    public static void Turn(Transform model, Vector3 direction, float degreesPerSecond)
    {
        var current = model.Rotation;
        var wanted = Motion.LookRotation(direction, Vector3.UnitY, current);
        model.Rotation = Motion.RotateTowards(current, wanted, degreesPerSecond * Clock.FixedStep);
    }

    /// <summary>
    /// Puts a live bar at the main camera's screen point of the combatant, raised by <see cref="BarRaise"/> pixels.
    /// Combatants call it each late frame, after the camera has moved, whatever they are doing: a bar left behind by
    /// a stunned combatant that was knocked away floats over someone else.
    /// </summary>
    void PlaceHpBar()
    {
        var bar = hpBarUI;
        if (!bar.IsAlive()) return;
        var screen = Camera.Main!.WorldToScreenPoint(Transform.Position);
        bar.Transform.Position = screen + new Vector3(0f, BarRaise, 0f);
    }

    // A limb shows at scale one or hides at scale zero; the object stays active.
    static void ShowLimb(SceneObject? limb, bool shown)
    {
        if (limb != null) limb.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    /// <summary>Units a released bomb keeps from a wall its hand reached into: more than the bomb's radius (0.16).</summary>
    public const float WallClearance = 0.2f;

    /// <summary>
    /// Clones <paramref name="bombPf"/> into the level, moves it to the hand marker (see <see cref="ReleasePoint"/>),
    /// activates it, marks its side and damage, and adds one push <paramref name="force"/> to its body.
    /// </summary>
    public static BombCs ReleaseBomb(Template bombPf, SceneObject posBomb, Vector3 body, bool isPlayer, float dmg, Vector3 force)
    {
        // Under the level's root, not at the top of the scene: a bomb still flying when the next level loads
        // goes with its level instead of exploding in the new one.
        var clone = Scene.Instantiate(bombPf, LevelCs.Ins.Transform);
        clone.Transform.Position = ReleasePoint(body, posBomb.Transform.Position);
        clone.SetActive(true);
        var bomb = clone.Get<BombCs>();
        bomb.isPlayer = isPlayer;
        bomb.dmg = dmg;
        clone.Get<Body>().AddForce(force);
        return bomb;
    }

    /// <summary>
    /// Where a bomb leaves a hand at <paramref name="hand"/> of a combatant whose middle is at <paramref name="body"/>:
    /// the hand, unless the arm reaches into or past a wall, an obstacle or the floor, then this side of it,
    /// <see cref="WallClearance"/> away. A throw swings the hand out almost two units in front of an enemy facing the
    /// wall it stands at, and below the floor's top for one that crawls; a bomb made there lies outside the arena.
    /// </summary>
    public static Vector3 ReleasePoint(Vector3 body, Vector3 hand)
    {
        var reach = hand - body;
        float length = reach.Length();
        if (length <= Coincident) return hand;
        if (!Physics.Raycast(new Ray(body, reach), length + WallClearance, Content.Layers.Mask("Default", "Ground"), out var hit)) return hand;
        return body + reach / length * MathF.Max(0f, hit.Distance - WallClearance);
    }

    // A sideways drop push: x, then z, each uniform in [−100, 100].
    static Vector3 DropPush()
    {
        float x = Rng.Range(-DropForce, DropForce);
        float z = Rng.Range(-DropForce, DropForce);
        return new Vector3(x, 0f, z);
    }
}
