using System.Numerics;
using BlastArena.Engine;

/// <summary>What the player and the enemies do alike: health bands, floating bars, limbs, turning and releasing bombs.</summary>
internal static class Combatant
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

    /// <summary>The move state for health ratio <paramref name="r"/>: "Hop", "Prone", or the run state with or without a bomb.</summary>
    public static string MoveState(float r, bool holdsBomb) =>
        r < 1f && r >= HopRatio ? "Hop" : r < HopRatio ? "Prone" : holdsBomb ? "Run" : "Run_NoBom";

    /// <summary>The idle state with or without a bomb in hand.</summary>
    public static string IdleState(bool holdsBomb) => holdsBomb ? "Idle" : "Idle_NoBom";

    /// <summary>
    /// Points closer than this (units) coincide. Two pointer rays through almost the same pixel meet the floor a few
    /// millionths of a unit apart, in any direction, the vertical included: normalised, that noise would run a
    /// combatant at full speed along a random line, up into the air as readily as across the floor.
    /// </summary>
    public const float Coincident = 1e-3f;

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
    /// A clone of <paramref name="template"/> as the first child of the HUD canvas, filled with <paramref name="ratio"/>
    /// and already over <paramref name="world"/>: a bar first placed in the next frame shows for one frame at the
    /// canvas's centre.
    /// </summary>
    public static SceneObject CreateHpBar(Template template, float ratio, Vector3 world)
    {
        var bar = Scene.Instantiate(template, UIController.Ins.canVas!.Transform);
        bar.Transform.LocalPosition = Vector3.Zero;
        bar.Transform.SetAsFirstSibling();
        FillHpBar(bar, ratio);
        PlaceHpBar(bar, world);
        return bar;
    }

    /// <summary>Fills the first image on the bar's first child (or below it) with <paramref name="ratio"/>; a destroyed bar is left alone.</summary>
    public static void FillHpBar(SceneObject? bar, float ratio)
    {
        if (!bar.IsAlive()) return;
        var image = bar!.Transform.GetChild(0).Owner.GetInChildren<UiImage>(includeInactive: true);
        if (image != null) image.FillAmount = ratio;
    }

    /// <summary>
    /// Puts a live bar at the main camera's screen point of <paramref name="world"/>, raised by <see cref="BarRaise"/>
    /// pixels. Combatants call it each late frame, after the camera has moved, whatever they are doing: a bar left
    /// behind by a stunned combatant that was knocked away floats over someone else.
    /// </summary>
    public static void PlaceHpBar(SceneObject? bar, Vector3 world)
    {
        if (!bar.IsAlive()) return;
        var screen = Camera.Main!.WorldToScreenPoint(world);
        bar!.Transform.Position = screen + new Vector3(0f, BarRaise, 0f);
    }

    /// <summary>Shows a limb at scale one or hides it at scale zero; the object stays active.</summary>
    public static void ShowLimb(SceneObject? limb, bool shown)
    {
        if (limb != null) limb.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    /// <summary>Shows the limbs for a health ratio below 1: the right leg goes first, the left leg below 0.68, the left hand below 0.34.</summary>
    public static void ShowLimbsBelowFull(float r, SceneObject? legLeft, SceneObject? legRight, SceneObject? handLeft)
    {
        ShowLimb(legLeft, r >= HopRatio);
        ShowLimb(legRight, false);
        ShowLimb(handLeft, r >= HandRatio);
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

    /// <summary>
    /// Drops the bomb that <paramref name="dropper"/> held when it was hit: released with a sideways drop push,
    /// and never hurting the one that dropped it. It appears inside the dropper's own trigger, and a blast's
    /// damage would otherwise come twice, at once or when the bomb goes off at its feet.
    /// </summary>
    public static void DropBomb(Component dropper, Template bombPf, SceneObject posBomb, bool isPlayer, float dmg) =>
        ReleaseBomb(bombPf, posBomb, dropper.Transform.Position, isPlayer, dmg, DropPush()).DroppedBy = dropper;

    /// <summary>A sideways drop push: x, then z, each uniform in [−100, 100].</summary>
    public static Vector3 DropPush()
    {
        float x = Rng.Range(-DropForce, DropForce);
        float z = Rng.Range(-DropForce, DropForce);
        return new Vector3(x, 0f, z);
    }

    /// <summary>Reports a bomb template that a combatant could not throw.</summary>
    public static void CheckBombTemplate(ContentCheck check, string field, Template? bombPf)
    {
        TemplateCheck.Has<BombCs>(check, field, bombPf);
        TemplateCheck.Has<Body>(check, field, bombPf);
    }
}
