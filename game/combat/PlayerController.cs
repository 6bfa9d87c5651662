using System.Collections;
using System.Numerics;
using BlastArena.Engine;

/// <summary>
/// The player: drag control over two floor markers, running, picking up items, throwing bombs on release,
/// taking damage, losing limbs and dying.
/// </summary>
public class PlayerController : Combatant
{
    /// <summary>Distance between the markers beyond which the anchor follows the finger marker.</summary>
    public const float AnchorSlack = 2f;
    /// <summary>Units per second of game time at which the anchor closes in.</summary>
    public const float AnchorSpeed = 10f;
    /// <summary>Degrees per second at which the model turns toward the drag direction.</summary>
    public const float TurnRate = 400f;

    // Quick hands: a grab takes 0.3 s, and several may run at once (a second bomb item touched during one is
    // taken too); a finger still dragging runs on 0.2 s after it. A throw or a hit locks no longer than its
    // routine, and full hit points grow the limbs back. Any bomb that hurts the player starts the health check.
    static readonly CombatantRules rules = new()
    {
        PlayerSide = true,
        GrabTime = new(0.3f),
        RunOnAfterGrab = new(0.2f),
        LimbsShownAtFull = true,
        DirectHitStartsHealthCheck = true,
    };

    static readonly WorldLocal<PlayerController> ins = new();
    /// <summary>The live player of the current world, set when it is created.</summary>
    public static PlayerController Ins { get => ins.Value; set => ins.Value = value; }

    /// <summary>The anchor marker; replaced by the holder's when the player is enabled.</summary>
    public SceneObject cube1 = null!;
    /// <summary>The finger marker; replaced by the holder's when the player is enabled.</summary>
    public SceneObject cube2 = null!;
    /// <summary>The layers the pointer ray may hit: the arena floor.</summary>
    public LayerMask layerMouse;
    /// <summary>While true, each physics step drives the body along the marker direction.</summary>
    public bool isMove;
    /// <summary>Cleared by the lock sequences; no operation reads it.</summary>
    public bool isRun;
    /// <summary>Designer value that no operation reads.</summary>
    public SceneObject? hpImg;
    /// <summary>Designer value that no operation reads.</summary>
    public ShapeRenderer? hpBar;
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

    /// <inheritdoc/>
    protected override Template BarTemplate => UIController.Ins.hpBarGreen;
    /// <inheritdoc/>
    protected override Template? BloodEffect => EffectManager.Ins.effBloodPlayer;
    /// <summary>A dead player, or one whose level has ended, takes nothing more: no pickup could set it moving again, no bomb hurts it twice.</summary>
    protected override bool OutOfPlay => isDie || LevelCs.Ins.isComplete;

    /// <summary>A player as the level designer places it.</summary>
    public PlayerController() : base(rules) { }

    /// <summary>The way a release now would throw the held bomb; zero unless a bomb is held, the finger is down and the player is free.</summary>
    public Vector3 Aim => isBomb && canMove && Pointer.Held && !LevelCs.Ins.isComplete ? MarkerDirection : Vector3.Zero;

    Vector3 MarkerDirection => Direction(cube1.Transform.Position, cube2.Transform.Position);

    /// <summary>Starts the throw sequence along the drag's aim; it neither tests nor clears <see cref="Combatant.isBomb"/>.</summary>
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
        posBomb.SetActive(false);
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
            var v = MarkerDirection;
            body.Velocity = v * MoveFactor * speed * Clock.FixedStep;
            Turn(anim.Transform, v, TurnRate);
        }
        else
        {
            body.Velocity = Vector3.Zero;
            // Winding up, the model turns to face the throw, so that the arm swings the bomb out toward it.
            if (throwAim != Vector3.Zero) Turn(anim.Transform, throwAim, throwTurnRate);
        }
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check) => CheckCombatant(check, "the player");

    /// <inheritdoc/>
    protected override void TouchHealth(Item item)
    {
        Effect.PlayOn(EffectManager.Ins.effRehibilitate, Transform);
        hp = MathF.Min(hp + item.hp, maxHp);
        SetHpBar();
        SetBodyHp();
        item.Consume();
    }

    /// <inheritdoc/>
    protected override void StopRunning() => isMove = false;

    /// <inheritdoc/>
    protected override Vector3 ThrowDirection() => throwAim;

    /// <inheritdoc/>
    protected override void Thrown()
    {
        throwAim = Vector3.Zero;
        cube2.Transform.Position = cube1.Transform.Position;
    }

    /// <inheritdoc/>
    protected override void RunOn()
    {
        // A lifted finger has stopped the player (or thrown), and a new sequence keeps it.
        if (canMove && Pointer.Held) isMove = true;
    }

    /// <summary>The end of a lock: a release seen during it is acted on now, and a player with no finger down stands.</summary>
    protected override void Unlock()
    {
        canMove = true;
        isRun = false;
        if (releaseSeen)
        {
            releaseSeen = false;
            Release();
        }
        else if (!Pointer.Held && anim.IsHolding) PlayAnimIdle();
    }

    /// <inheritdoc/>
    protected override void StopSequences()
    {
        StopAllRoutines();
        throwAim = Vector3.Zero;
    }

    /// <inheritdoc/>
    protected override void Die()
    {
        body.Velocity = Vector3.Zero;
        canMove = false;
        anim.Play("Impact");
        posBomb.SetActive(false);
        if (hpBarUI.IsAlive()) Scene.Destroy(hpBarUI);
        LevelCs.Ins.Lose();
    }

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

    void Press()
    {
        if (!RayToGround(out var pressed)) return;
        cube1.Transform.Position = pressed;
        cube2.Transform.Position = pressed;
        stroke.Begin(pressed);
        pulled = false;
        if (canMove) isMove = true;
    }

    void Hold()
    {
        if (RayToGround(out var held))
        {
            cube2.Transform.Position = held;
            // An anchor pulled along trails the finger by 2 units on the old line: a flick aside or back would
            // still run, and throw, mostly the old way. Where the finger turns, the anchor goes to the turn.
            if (stroke.Turned(held, out var corner))
            {
                if (pulled) cube1.Transform.Position = corner;
                pulled = false;
            }
        }
        var anchor = cube1.Transform.Position;
        var finger = cube2.Transform.Position;
        float d = Vector3.Distance(anchor, finger);
        if (d > AnchorSlack)
        {
            cube1.Transform.Position = Motion.MoveTowards(anchor, finger, AnchorSpeed * Clock.Delta);
            pulled = true;
        }
        // Markers that coincide (see Combatant.Direction) drive no run, so they show none either.
        if (canMove && d > Coincident)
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
            cube2.Transform.Position = cube1.Transform.Position;
        }
    }
}
