using System.Numerics;
using BlastArena.Engine;
using BlastArena.Engine.Hosting;

/// <summary>
/// Plays whichever level is loaded through the pointer alone, as a person would. Between two frames
/// it looks at what the level shows (the game's <c>Ins</c> fields, the items, bombs and blasts) and
/// hands the next frame's pointer events to the world: it drags toward bomb items, away from
/// incoming bombs and blasts, toward an enemy while holding a bomb, releases to throw once one is in
/// line, and fetches a health pack when hurt. It never calls the game; with
/// <see cref="ContinueAfterResult"/> it also taps the result panel's button, so a demo goes on.
/// Its <see cref="AutoPlayProfile"/> sets how sharply it plays: how often it looks, how late and how fast
/// its finger follows, how far its throws miss and how much of what flies at it it notices.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Units from the anchor at which the finger steers and aims: inside the slack, so the anchor stays put.</summary>
    public const float AimLead = 1.9f;
    /// <summary>Distance between the player and the anchor beyond which the finger is lifted and put down under the player.</summary>
    public const float Regrip = 3f;
    /// <summary>Nearest distance to an enemy from which a throw is made; the farthest is the profile's.</summary>
    public const float ThrowMin = 2f;
    /// <summary>Health ratio below which a health pack comes first.</summary>
    public const float HurtRatio = 0.7f;
    /// <summary>Distance within which a live bomb or a blast is run from.</summary>
    public const float DangerRadius = 3.2f;
    /// <summary>Distance within which an enemy holding a bomb is kept away from, while the player has none.</summary>
    public const float ThrowerRadius = 4.5f;
    /// <summary>Distance ahead within which a wall or a box turns the run along it.</summary>
    public const float LookAhead = 1.2f;
    /// <summary>Real seconds without progress after which a run turns aside, and for which it does.</summary>
    public const float StuckSeconds = 0.8f;
    /// <summary>Real seconds the result panel is shown before its button is tapped.</summary>
    public const float ResultPause = 2.5f;

    // Refilled every look; sized for a busy arena so steady play does not grow them.
    readonly List<BombCs> bombs = new(16);
    readonly List<BombZone> blasts = new(16);
    readonly List<Item> items = new(16);
    readonly List<UiButton> buttons = new(16);
    readonly AutoPlayProfile profile;
    readonly Random random, noticing;
    // The threats judged lately, a ring: more than ever fly at once, so none is judged twice while it lives.
    readonly Judgement[] judged = new Judgement[32];
    int nextJudged;
    // Per listed enemy: whether it held a bomb at the last look, and how many it has picked up, so that each bomb it carries is a new threat.
    bool[] holding = [];
    int[] carried = [];
    LevelCs? playing;
    // Real-time marks in full precision: the float clock moves in steps of 1/16 s after six days and of 1/2 s
    // after seven weeks, where a look every fifth of a second came every frame and a level's seconds were rounded.
    double startedAt, nextLook, progressSince, detourUntil, pressAt = double.NaN;
    float resultShown, detourSide = 1f;
    bool down, releaseNext, throwArmed, held;
    // Where the finger is (on the glass while down, above it while lifted) and where it is travelling to; while
    // lifted, the way it will be drawn from the next press.
    Vector2 finger, fingerGoal;
    Vector3 nextDrag;
    Vector3 progressFrom;

    /// <summary>An <see cref="AutoPlayProfile.Expert"/> autoplayer whose aim errs as <paramref name="seed"/> has it, the same way each time.</summary>
    public AutoPlayer(int seed = 1) : this(AutoPlayProfile.Expert, seed) { }

    /// <summary>An autoplayer that plays as <paramref name="profile"/> says, erring as <paramref name="seed"/> has it, the same way each time.</summary>
    public AutoPlayer(AutoPlayProfile profile, int seed = 1)
    {
        this.profile = profile;
        random = new Random(seed);
        noticing = new Random(~seed);
    }

    /// <summary>How sharply it plays.</summary>
    public AutoPlayProfile Profile => profile;

    /// <summary>Whether the result panel's button (next level after a win, replay after a loss) is tapped once the panel has shown a while.</summary>
    public bool ContinueAfterResult { get; init; }

    /// <summary>How the last level played ended, once its result panel opened: won, real seconds from its start, hit points left; null before.</summary>
    public LevelResult? Result { get; private set; }

    /// <summary>Between two frames: hands <paramref name="host"/> the next frame's pointer events, decided from what the level shows now.</summary>
    public void Feed(WorldHost host)
    {
        host.BeginInput();
        var level = LevelCs.Ins;
        var player = PlayerController.Ins;
        // A level just loaded: its player adopts the drag markers a frame later.
        if (!level.IsAlive() || !player.IsAlive() || player.cube1 == null || Camera.Main == null) return;
        double now = Clock.PreciseUnscaledTime;
        if (level != playing)
        {
            playing = level;
            startedAt = now;
            Result = null;
            // The first touch of a level comes once the player has taken it in.
            pressAt = now + profile.ReactionSeconds;
            holding = new bool[level.lstEnemy.Count];
            carried = new int[level.lstEnemy.Count];
        }
        if (level.isComplete || player.isDie)
        {
            if (Result == null && ShownResult() is bool won) Result = new LevelResult(won, (float)(now - startedAt), player.hp);
            if (down) Up(host);
            if (ContinueAfterResult) TapResultButton(host);
            return;
        }
        resultShown = 0f;
        if (releaseNext) { Up(host); return; }
        // While a grab, a throw or a hit plays, the game ignores the finger: it waits where it is.
        if (!player.canMove) return;
        var at = Floor(player.Transform.Position);
        // A bomb just taken or just thrown: a person takes that in before deciding anew.
        if (player.isBomb != held)
        {
            held = player.isBomb;
            nextLook = Math.Max(nextLook, now + profile.SettleSeconds);
        }
        if (!down)
        {
            // The finger travels through the air to the player before it presses there; meanwhile the level is
            // watched as ever, so the finger comes down with its next drag in mind.
            var under = ScreenOf(at);
            if (double.IsNaN(pressAt)) pressAt = now + Travel(finger, under);
            if (now >= pressAt)
            {
                Press(host, under);
                fingerGoal = ScreenOf(at + nextDrag * AimLead);
                return;
            }
        }
        // A person looks a few times a second; between two looks the finger keeps its course. A throw on its way is seen through first.
        if (now >= nextLook && !throwArmed) Look(host, level, player, at, now);
        if (down) MoveFinger(host);
    }

    /// <summary>Decides the finger's next course from what the level shows: a throw at an enemy within reach, a run toward the goal and away from danger, or a lift to press again under the player.</summary>
    void Look(WorldHost host, LevelCs level, PlayerController player, Vector3 at, double now)
    {
        nextLook = now + profile.LookSeconds;
        Collect();
        if (player.isBomb && Aim(level, at, out var aim))
        {
            // The throw goes from the anchor toward the finger: the finger is drawn that way, and lifted once there.
            float error = (float)(random.NextDouble() * 2 - 1) * profile.AimErrorDegrees * MathF.PI / 180f;
            DrawFinger(player, PortableMath.Rotate(aim, PortableMath.FromAxisAngle(Vector3.UnitY, error)), throwing: true);
            return;
        }
        var goal = Goal(player, level, at);
        var flee = Danger(player, level, at, now);
        var direction = Slide(at, Slide(at, flee.LengthSquared() > 0.04f ? Vector3.Normalize(flee * 2f + goal) : goal));
        direction = Unstick(at, direction);
        // The run goes from the anchor toward the finger, so the finger is placed from the anchor, inside
        // its slack so that it stays put. Once the player has run far from it, or the finger would leave
        // the floor, a person lifts the finger and puts it down again under the player.
        var anchor = down ? Floor(player.cube1.Transform.Position) : at;
        if (down && !player.isBomb && (Vector3.DistanceSquared(anchor, at) > Regrip * Regrip || !OnFloor(player, anchor + direction * AimLead)))
        {
            Up(host);
            return;
        }
        DrawFinger(player, direction, throwing: false);
    }

    /// <summary>Sets the finger's course along <paramref name="direction"/> from the anchor (while lifted: from the next press), to be lifted once there when <paramref name="throwing"/>.</summary>
    void DrawFinger(PlayerController player, Vector3 direction, bool throwing)
    {
        throwArmed = throwing;
        nextDrag = direction;
        if (down) fingerGoal = ScreenOf(Floor(player.cube1.Transform.Position) + direction * AimLead);
    }

    /// <summary>Moves the finger toward its goal at the profile's speed; once a throw's finger is there, it is lifted in the next frame.</summary>
    void MoveFinger(WorldHost host)
    {
        if (finger != fingerGoal)
        {
            float step = profile.FingerSpeed * Screen.Height * Clock.UnscaledDelta;
            var left = fingerGoal - finger;
            Drag(host, left.Length() <= step ? fingerGoal : finger + Vector2.Normalize(left) * step);
        }
        if (throwArmed && finger == fingerGoal) releaseNext = true;
    }

    /// <summary>Real seconds the finger takes from <paramref name="from"/> to <paramref name="to"/>.</summary>
    float Travel(Vector2 from, Vector2 to) => float.IsPositiveInfinity(profile.FingerSpeed) ? 0f : Vector2.Distance(from, to) / (profile.FingerSpeed * Screen.Height);

    /// <summary>
    /// Whether threat <paramref name="id"/> (its <paramref name="instance"/>th appearance) is noticed by now: an expert
    /// sees everything at once; a novice sees a threat only <see cref="AutoPlayProfile.ReactionSeconds"/> after it
    /// appeared, and only its share of them, decided at first sight by a draw of its own that leaves the aim's draws alone.
    /// </summary>
    bool Notices(int id, int instance, double now)
    {
        if (profile.DodgeChance >= 1f && profile.ReactionSeconds <= 0f) return true;
        for (int i = 0; i < judged.Length; i++)
            if (judged[i].Id == id && judged[i].Instance == instance) return judged[i].Noticed && now - judged[i].Seen >= profile.ReactionSeconds;
        bool noticed = noticing.NextDouble() < profile.DodgeChance;
        judged[nextJudged] = new Judgement(id, instance, noticed, now);
        nextJudged = (nextJudged + 1) % judged.Length;
        return noticed && profile.ReactionSeconds <= 0f;
    }

    /// <summary>True when the pointer at <paramref name="point"/> would reach the floor there.</summary>
    static bool OnFloor(PlayerController player, Vector3 point)
    {
        var ray = Camera.Main!.ScreenPointToRay(ScreenOf(point));
        return Physics.Raycast(ray, float.PositiveInfinity, player.layerMouse, out var hit) && Vector3.DistanceSquared(Floor(hit.Point), point) < 0.25f;
    }

    Vector3 Goal(PlayerController player, LevelCs level, Vector3 at)
    {
        if (player.hp < player.maxHp * HurtRatio && Nearest(ItemStt.Hp, at) is { } health) return Toward(at, health);
        // Health packs fill the spawn points while the player is hurt, and a point makes no bomb until
        // its item is taken: with no bomb to fetch, a pack is taken to free its point.
        if (!player.isBomb) return (Nearest(ItemStt.Bomb, at) ?? Nearest(ItemStt.Hp, at)) is { } item ? Toward(at, item) : Vector3.Zero;
        if (NearestEnemy(level, at) is not { } enemy) return Vector3.Zero;
        var to = Floor(enemy.Transform.Position) - at;
        float d = to.Length();
        // Too near to throw without being caught in the blast: step back; too far: close in.
        return d < ThrowMin ? -to / d : d > profile.ThrowReach ? to / d : Vector3.Zero;
    }

    /// <summary>Away from the live bombs, blasts and enemies about to throw that it notices, each weighted by how near it is.</summary>
    Vector3 Danger(PlayerController player, LevelCs level, Vector3 at, double now)
    {
        var flee = Vector3.Zero;
        for (int i = 0; i < bombs.Count; i++)
            if (Notices(bombs[i].Owner.Id, 0, now)) flee += Away(at, bombs[i].Transform.Position, DangerRadius, bombs[i].isPlayer ? 0.7f : 1f);
        for (int i = 0; i < blasts.Count; i++)
            if (Notices(blasts[i].Owner.Id, 0, now)) flee += Away(at, blasts[i].Transform.Position, DangerRadius, 1f);
        for (int i = 0; i < level.lstEnemy.Count && i < holding.Length; i++)
        {
            var enemy = level.lstEnemy[i];
            if (enemy.isBomb && !holding[i]) carried[i]++;
            holding[i] = enemy.isBomb;
            if (!player.isBomb && !enemy.isDie && enemy.isBomb && Notices(enemy.Owner.Id, carried[i], now)) flee += Away(at, enemy.Transform.Position, ThrowerRadius, 0.8f);
        }
        return flee;
    }

    static Vector3 Away(Vector3 at, Vector3 from, float radius, float weight)
    {
        var d = at - Floor(from);
        float distance = d.Length();
        if (distance >= radius) return Vector3.Zero;
        return (distance > 1e-3f ? d / distance : Vector3.UnitX) * weight * (1f - distance / radius);
    }

    /// <summary>True when the nearest enemy stands within throwing distance; <paramref name="aim"/> points at it.</summary>
    bool Aim(LevelCs level, Vector3 at, out Vector3 aim)
    {
        aim = Vector3.Zero;
        if (NearestEnemy(level, at) is not { } enemy) return false;
        var to = Floor(enemy.Transform.Position) - at;
        float d = to.Length();
        if (d < ThrowMin || d > profile.ThrowReach) return false;
        aim = to / d;
        return true;
    }

    /// <summary>A wall or a box just ahead turns the run along it.</summary>
    static Vector3 Slide(Vector3 at, Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-6f) return Vector3.Zero;
        // Knee high: low barriers stop the player too.
        if (!Physics.Raycast(new Ray(at + new Vector3(0f, 0.3f, 0f), direction), LookAhead, Obstacles(), out var hit)) return direction;
        var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
        if (n.LengthSquared() < 1e-6f) return direction;
        n = Vector3.Normalize(n);
        var along = direction - n * Vector3.Dot(direction, n);
        return along.LengthSquared() > 1e-4f ? Vector3.Normalize(along) : new Vector3(-n.Z, 0f, n.X);
    }

    /// <summary>
    /// A run that has not got anywhere for <see cref="StuckSeconds"/> (pressed against something the
    /// look-ahead missed, or another combatant) turns aside for as long, to the left and the right in turn.
    /// </summary>
    Vector3 Unstick(Vector3 at, Vector3 direction)
    {
        double now = Clock.PreciseUnscaledTime;
        if (now < detourUntil && direction.LengthSquared() > 1e-6f) return Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction) * detourSide + direction * 0.3f);
        if (direction.LengthSquared() < 1e-6f || Vector3.DistanceSquared(at, progressFrom) > 0.3f * 0.3f)
        {
            progressFrom = at;
            progressSince = now;
        }
        else if (now - progressSince > StuckSeconds)
        {
            detourSide = -detourSide;
            detourUntil = now + StuckSeconds;
            progressFrom = at;
            progressSince = detourUntil;
        }
        return direction;
    }

    static LayerMask Obstacles()
    {
        var layers = Content.Layers;
        return new LayerMask((1u << Math.Max(0, layers.IndexOf("Default"))) | (1u << Math.Max(0, layers.IndexOf("BoxWood"))));
    }

    void Collect()
    {
        Scene.FindAll(bombs);
        Scene.FindAll(blasts);
        Scene.FindAll(items);
    }

    Vector3? Nearest(ItemStt kind, Vector3 at)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.stt != kind || item.Owner.IsDestroyPending) continue;
            float d = Vector3.DistanceSquared(at, Floor(item.Transform.Position));
            if (d < bestDistance) { bestDistance = d; best = item.Transform.Position; }
        }
        return best;
    }

    static EnemyCs? NearestEnemy(LevelCs level, Vector3 at)
    {
        EnemyCs? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < level.lstEnemy.Count; i++)
        {
            var enemy = level.lstEnemy[i];
            if (enemy.isDie) continue;
            float d = Vector3.DistanceSquared(at, Floor(enemy.Transform.Position));
            if (d < bestDistance) { bestDistance = d; best = enemy; }
        }
        return best;
    }

    /// <summary>True while the win panel shows, false while the lose panel shows, else null.</summary>
    static bool? ShownResult()
    {
        var ui = UIController.Ins;
        if (!ui.IsAlive()) return null;
        return ui.panelWin.ActiveInHierarchy ? true : ui.panelLose.ActiveInHierarchy ? false : null;
    }

    /// <summary>After <see cref="ResultPause"/> real seconds of a shown result panel, taps its next-level or replay button.</summary>
    void TapResultButton(WorldHost host)
    {
        if (ShownResult() is not bool won) return;
        string method = won ? nameof(UIController.BtnNextOnClick) : nameof(UIController.BtnReplayLoseClick);
        resultShown += Clock.UnscaledDelta;
        if (resultShown < ResultPause) return;
        Scene.FindAll(buttons);
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (!button.Owner.ActiveInHierarchy || !Binds(button, method)) continue;
            var rect = button.Owner.Get<UiRect>().Rect;
            var centre = button.Transform.TransformPoint(new Vector3(rect.Center, 0f));
            // Down now, up in the frame after: a tap.
            Press(host, new Vector2(centre.X, centre.Y));
            releaseNext = true;
            resultShown = float.MinValue;
            return;
        }
    }

    static bool Binds(UiButton button, string method)
    {
        var bindings = button.OnClick;
        for (int i = 0; i < bindings.Count; i++) if (bindings[i].method == method) return true;
        return false;
    }

    void Press(WorldHost host, Vector2 screen)
    {
        host.Feed(new InputEvent(InputEventKind.Down, 0, screen));
        finger = fingerGoal = screen;
        down = true;
        pressAt = double.NaN;
    }

    void Drag(WorldHost host, Vector2 screen) { host.Feed(new InputEvent(InputEventKind.Move, 0, screen)); finger = screen; }

    /// <summary>Lifts the finger; a throw it was drawing is done with.</summary>
    void Up(WorldHost host)
    {
        host.Feed(new InputEvent(InputEventKind.Up, 0, finger));
        down = releaseNext = throwArmed = false;
        nextDrag = Vector3.Zero;
    }

    static Vector3 Floor(Vector3 p) => new(p.X, 0f, p.Z);

    static Vector3 Toward(Vector3 at, Vector3 target)
    {
        var d = Floor(target) - at;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Whether threat <paramref name="Id"/> in its <paramref name="Instance"/>th appearance is noticed, and when it was first seen (real seconds).</summary>
    readonly record struct Judgement(int Id, int Instance, bool Noticed, double Seen);
}
