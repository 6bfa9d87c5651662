using System.Collections;
using System.Numerics;
using BlastArena.Engine;

/// <summary>
/// The player: drag control over two floor markers, running, picking up items, throwing bombs on release,
/// taking damage, losing limbs and dying.
/// </summary>
public class PlayerController : Component
{
    /// <summary>Distance between the markers beyond which the anchor follows the finger marker.</summary>
    public const float AnchorSlack = 2f;
    /// <summary>Units per second of game time at which the anchor closes in.</summary>
    public const float AnchorSpeed = 10f;
    /// <summary>Degrees per second at which the model turns toward the drag direction.</summary>
    public const float TurnRate = 400f;

    static readonly WaitSeconds wait03 = new(0.3f), wait02 = new(0.2f), wait1 = new(1f);

    static readonly WorldLocal<PlayerController> ins = new();
    /// <summary>The live player of the current world, set when it is created.</summary>
    public static PlayerController Ins { get => ins.Value; set => ins.Value = value; }

    /// <summary>The anchor marker; replaced by the holder's when the player is enabled.</summary>
    public SceneObject? cube1;
    /// <summary>The finger marker; replaced by the holder's when the player is enabled.</summary>
    public SceneObject? cube2;
    /// <summary>The layers the pointer ray may hit: the arena floor.</summary>
    public LayerMask layerMouse;
    /// <summary>The rigid body on the player's own object.</summary>
    public Body? body;
    /// <summary>Speed factor.</summary>
    public float speed;
    /// <summary>While true, each physics step drives the body along the marker direction.</summary>
    public bool isMove;
    /// <summary>The model's animation player; its object turns toward the movement.</summary>
    public AnimationPlayer? anim;
    /// <summary>Cleared by the lock sequences; no operation reads it.</summary>
    public bool isRun;
    /// <summary>The bomb template.</summary>
    public Template? bombPf;
    /// <summary>The hand marker: the bomb shown in hand, and where released bombs appear.</summary>
    public SceneObject? posBomb;
    /// <summary>True while the player holds a bomb.</summary>
    public bool isBomb;
    /// <summary>While false, the per-frame handling (pointer, markers, bar) does nothing.</summary>
    public bool canMove;
    /// <summary>Set when the hit points reach 0.</summary>
    public bool isDie;
    /// <summary>Attack: the damage of the bombs the player releases.</summary>
    public float atk;
    /// <summary>Current hit points.</summary>
    public float hp;
    /// <summary>Maximum hit points.</summary>
    public float maxHp;
    /// <summary>Designer value that no operation reads.</summary>
    public SceneObject? hpImg;
    /// <summary>Designer value that no operation reads.</summary>
    public ShapeRenderer? hpBar;
    /// <summary>Left leg, hidden below 0.68 of the hit points.</summary>
    public SceneObject? legLeft;
    /// <summary>Right leg, hidden below full hit points.</summary>
    public SceneObject? legRight;
    /// <summary>Left hand, hidden below 0.34 of the hit points.</summary>
    public SceneObject? handLeft;
    /// <summary>The floating hit-point bar on the HUD canvas.</summary>
    public SceneObject? hpBarUI;
    /// <summary>Degrees per second at which the model turns to face a throw while winding it up.</summary>
    public float throwTurnRate;

    FingerStroke stroke;
    // Whether the anchor has been pulled along since the finger's stroke began.
    bool pulled;
    // The marker direction at the last release, and whether that release came while a sequence locked the player.
    Vector3 releaseAim;
    bool releaseSeen;
    // The direction of the throw winding up; zero when none is.
    Vector3 throwAim;

    float Ratio => hp / maxHp;

    /// <summary>The way a release now would throw the held bomb; zero unless a bomb is held, the finger is down and the player is free.</summary>
    public Vector3 Aim => isBomb && canMove && Pointer.Held && !LevelCs.Ins.isComplete ? MarkerDirection : Vector3.Zero;

    Vector3 MarkerDirection => Combatant.Direction(cube1!.Transform.Position, cube2!.Transform.Position);

    /// <summary>Plays "Idle" with a bomb in hand, else "Idle_NoBom".</summary>
    public void PlayAnimIdle() => anim!.Play(Combatant.IdleState(isBomb));

    /// <summary>Plays the move state of the health ratio: "Hop", "Prone", or "Run"/"Run_NoBom".</summary>
    public void PlayAnimMove() => anim!.Play(Combatant.MoveState(Ratio, isBomb));

    /// <summary>Clones the green bar onto the HUD canvas and fills it.</summary>
    public void CreatHpBar()
    {
        hpBarUI = Combatant.CreateHpBar(UIController.Ins.hpBarGreen!, Ratio, Transform.Position);
    }

    /// <summary>Fills the floating bar with the health ratio, if the bar still exists.</summary>
    public void SetHpBar() => Combatant.FillHpBar(hpBarUI, Ratio);

    /// <summary>Shows or hides the legs and the left hand by the health ratio; at full hit points all show.</summary>
    public void SetBodyHp()
    {
        float r = Ratio;
        if (r >= 1f)
        {
            Combatant.ShowLimb(legLeft, true);
            Combatant.ShowLimb(legRight, true);
            Combatant.ShowLimb(handLeft, true);
        }
        else Combatant.ShowLimbsBelowFull(r, legLeft, legRight, handLeft);
    }

    /// <summary>Takes <paramref name="dmg"/> of blast damage; a dead player, or one whose level has ended, takes none.</summary>
    public void HitBombZone(float dmg)
    {
        if (isDie || LevelCs.Ins.isComplete) return;
        if (isBomb) DropBomb();
        isBomb = false;
        TakeDamage(dmg);
        StopSequences();
        AfterDamage();
    }

    /// <summary>Starts the throw sequence along the drag's aim; it neither tests nor clears <see cref="isBomb"/>.</summary>
    public void ThrowBomb()
    {
        throwAim = MarkerDirection;
        StartRoutine(ThrowBombRoutine());
    }

    /// <inheritdoc/>
    protected override void OnCreated() => Ins = this;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        var map = MapManager.Ins;
        hp = maxHp = map.hpPlayer;
        atk = map.atkPlayer;
        speed = map.speedPlayer;
        posBomb!.SetActive(false);
        isMove = false;
        canMove = true;
        body = Owner.Get<Body>();
        StartRoutine(Wait());
        PlayAnimIdle();
        CreatHpBar();
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        // The level's end stops every sequence here, before this frame's routines resume (frame hooks run first), so
        // nothing winding up is thrown and no pickup or hit plays over the close-up.
        if (LevelCs.Ins.isComplete)
        {
            StopSequences();
            return;
        }

        // The markers and the aim follow the finger in every frame; while a sequence locks the player they only
        // record it, and a release then waits for the sequence's end (Unlock).
        if (Pointer.Down) Press();
        if (Pointer.Held) Hold();
        if (Pointer.Up)
        {
            releaseAim = MarkerDirection;
            if (canMove) Release();
            else releaseSeen = true;
        }
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (isMove)
        {
            var v = Combatant.Direction(cube1!.Transform.Position, cube2!.Transform.Position);
            body!.Velocity = v * Combatant.MoveFactor * speed * Clock.FixedStep;
            Combatant.Turn(anim!.Transform, v, TurnRate);
        }
        else
        {
            body!.Velocity = Vector3.Zero;
            // Winding up, the model turns to face the throw, so that the arm swings the bomb out toward it.
            if (throwAim != Vector3.Zero) Combatant.Turn(anim!.Transform, throwAim, throwTurnRate);
        }
    }

    /// <inheritdoc/>
    protected override void OnLateFrame() => Combatant.PlaceHpBar(hpBarUI, Transform.Position);

    /// <inheritdoc/>
    protected override void OnTriggerEntered(Collider other)
    {
        // A dead player takes nothing more: no pickup could set it moving again, no bomb hurts it twice.
        if (isDie || LevelCs.Ins.isComplete) return;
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
        if (anim == null) check.Error(nameof(anim), "the player needs its model's animation player");
        if (posBomb == null) check.Error(nameof(posBomb), "the player needs its hand marker");
        if (!Owner.TryGet<Body>(out _)) check.Error("", "the player's object needs a Body");
    }

    void TouchItem(Item item)
    {
        var effects = EffectManager.Ins;
        if (item.stt == ItemStt.Bomb)
        {
            if (isBomb) return;
            Effect.Play(effects.effAppearBomb!, item.Transform.Position + Vector3.UnitY * 0.5f);
            StartRoutine(TakeBombRoutine());
            item.Consume();
        }
        else if (item.stt == ItemStt.Hp)
        {
            Effect.PlayOn(effects.effRehibilitate!, Transform);
            hp = MathF.Min(hp + item.hp, maxHp);
            SetHpBar();
            SetBodyHp();
            item.Consume();
        }
    }

    void TouchBomb(BombCs bomb)
    {
        if (bomb.isPlayer) return;
        if (isBomb) DropBomb();
        isBomb = false;
        TakeDamage(bomb.dmg);
        Effect.Play(EffectManager.Ins.effBombPf!, bomb.Transform.Position);
        CameraBrain.ShakeMain(bomb.Transform.Position);
        Scene.Destroy(bomb.Owner);
        StopSequences();
        AfterDamage();
    }

    void TakeDamage(float dmg)
    {
        hp = MathF.Max(hp - dmg, 0f);
        SetHpBar();
        SetBodyHp();
        LevelCs.Ins.StartHp();
    }

    void AfterDamage()
    {
        ShapeRenderer.FlashAll(Owner);
        if (hp <= 0f)
        {
            isDie = true;
            Die();
        }
        else StartRoutine(HitBomb());
    }

    void DropBomb() => Combatant.DropBomb(this, bombPf!, posBomb!, true, atk);

    bool RayToGround(out Vector3 point)
    {
        var ray = Camera.Main!.ScreenPointToRay(Pointer.Position);
        bool hit = Physics.Raycast(ray, float.PositiveInfinity, layerMouse, out var result);
        point = result.Point;
        return hit;
    }

    // The holder is tested at once, not first in the next frame: a press in the level's first frame must find the markers.
    IEnumerator Wait()
    {
        while (!MoveController.Ins.IsAlive()) yield return null;
        cube1 = MoveController.Ins.cube1;
        cube2 = MoveController.Ins.cube2;
    }

    IEnumerator ThrowBombRoutine()
    {
        isMove = false;
        canMove = false;
        anim!.Play("Atk");
        yield return wait03;
        posBomb!.SetActive(false);
        Combatant.ReleaseBomb(bombPf!, posBomb, true, atk, throwAim * Combatant.ThrowForce);
        throwAim = Vector3.Zero;
        cube2!.Transform.Position = cube1!.Transform.Position;
        Unlock();
    }

    IEnumerator TakeBombRoutine()
    {
        isMove = false;
        body!.Velocity = Vector3.Zero;
        canMove = false;
        anim!.Play("Grab_Bomb");
        posBomb!.SetActive(true);
        yield return wait03;
        isBomb = true;
        Unlock();
        yield return wait02;
        // Only a finger still dragging runs on: a lifted one has stopped the player (or thrown), and a new
        // sequence keeps it.
        if (canMove && Pointer.Held) isMove = true;
    }

    IEnumerator HitBomb()
    {
        isMove = false;
        body!.Velocity = Vector3.Zero;
        canMove = false;
        anim!.Play("Impact");
        posBomb!.SetActive(false);
        yield return wait1;
        Effect.Play(EffectManager.Ins.effBloodPlayer!, Transform.Position - Vector3.UnitY * 0.7f);
        if (Ratio >= Combatant.HopRatio)
        {
            anim.Play("Revert_Impact");
            yield return wait1;
        }
        Unlock();
    }

    // The end of a lock: a release seen during it is acted on now, and a player with no finger down stands.
    void Unlock()
    {
        canMove = true;
        isRun = false;
        if (releaseSeen)
        {
            releaseSeen = false;
            Release();
        }
        else if (!Pointer.Held && anim!.IsHolding) PlayAnimIdle();
    }

    void StopSequences()
    {
        StopAllRoutines();
        throwAim = Vector3.Zero;
    }

    void Press()
    {
        if (!RayToGround(out var pressed)) return;
        cube1!.Transform.Position = pressed;
        cube2!.Transform.Position = pressed;
        stroke.Begin(pressed);
        pulled = false;
        if (canMove) isMove = true;
    }

    void Hold()
    {
        if (RayToGround(out var held))
        {
            cube2!.Transform.Position = held;
            // An anchor pulled along trails the finger by 2 units on the old line: a flick aside or back would
            // still run, and throw, mostly the old way. Where the finger turns, the anchor goes to the turn.
            if (stroke.Turned(held, out var corner))
            {
                if (pulled) cube1!.Transform.Position = corner;
                pulled = false;
            }
        }
        var anchor = cube1!.Transform.Position;
        var finger = cube2!.Transform.Position;
        float d = Vector3.Distance(anchor, finger);
        if (d > AnchorSlack)
        {
            cube1.Transform.Position = Motion.MoveTowards(anchor, finger, AnchorSpeed * Clock.Delta);
            pulled = true;
        }
        // Markers that coincide (see Combatant.Direction) drive no run, so they show none either.
        if (canMove && d > Combatant.Coincident)
        {
            isMove = true;
            PlayAnimMove();
        }
    }

    // A release acted on: it throws a held bomb along the aim it had, or stops the player. A release on
    // the press point aims nowhere: the bomb stays in hand rather than dropping at the feet with no push.
    void Release()
    {
        isMove = false;
        if (isBomb && releaseAim != Vector3.Zero)
        {
            isBomb = false;
            throwAim = releaseAim;
            StartRoutine(ThrowBombRoutine());
        }
        else
        {
            PlayAnimIdle();
            cube2!.Transform.Position = cube1!.Transform.Position;
        }
    }

    void Die()
    {
        body!.Velocity = Vector3.Zero;
        canMove = false;
        anim!.Play("Impact");
        posBomb!.SetActive(false);
        if (hpBarUI.IsAlive()) Scene.Destroy(hpBarUI!);
        LevelCs.Ins.Lose();
    }
}
