/*
 * Drives bombs and their blasts through a running game session, checking when a bomb goes off,
 * what the blast does to boxes, combatants and the camera, and what a level load leaves behind.
 * Bombs come into the scene either by a throw or straight from the player's bomb template, and a
 * blast zone can also be made without a bomb. A contact log added to a bomb counts its touches,
 * and the position of the single zone left in the scene tells where the bomb ended. Time is read
 * from the game clock, so a session must exist before any helper runs.
 */
namespace BlastArena.Game.Tests;

public class BombTests
{
    public enum Setup { DroppedOnTheFloor, DroppedOnABox, BouncesThenHitsABox, FloatsInTheAir, FliesIntoAWall }

    /// <summary>Where a bomb ends, how many floor contacts it made first and what else it touched.</summary>
    sealed record Outcome(Vector3 At, float Time, int GroundContacts, int OtherContacts);

    /// <summary>
    /// The floor counts are the contacts the log heard, not the ones the bomb had. The contact that
    /// sets the bomb off is missing from the log, so a bomb that explodes on its third floor
    /// contact gives 2, and one that bounces once before meeting the box gives 1.
    /// </summary>
    [Theory]
    [InlineData(Setup.DroppedOnTheFloor, 2, "floor")]
    [InlineData(Setup.DroppedOnABox, 0, "box")]
    [InlineData(Setup.BouncesThenHitsABox, 1, "box")]
    [InlineData(Setup.FloatsInTheAir, 0, "timer")]
    [InlineData(Setup.FliesIntoAWall, 0, "timer")]
    public void Bomb_Setup_ExplodesOnItsThirdFloorContactOnABoxAtOnceOrAfter4Seconds(Setup setup, int groundContacts, string cause)
    {
        using var game = QuietLevel1();
        var box = game.Level.Owner.Transform.Find("Boxes/Box1")!.Owner;
        var boxTop = box.Transform.Position + new Vector3(0f, 0.5f, 0f);
        // The bouncing bomb starts 1.6 from the box's centre, 1.1 from its near face, and is
        // pushed toward it while gravity pulls it down, so it meets the floor once on the way. The
        // last two setups turn gravity off: nothing brings the bomb to the floor, and only the
        // timer is left to end it.
        var (at, force, gravity) = setup switch
        {
            Setup.DroppedOnTheFloor => (new Vector3(3.5f, 1.5f, 0f), Vector3.Zero, true),
            Setup.DroppedOnABox => (boxTop + new Vector3(0f, 0.8f, 0f), Vector3.Zero, true),
            Setup.BouncesThenHitsABox => (box.Transform.Position + new Vector3(1.6f, 0.3f, 0f), new Vector3(-90f, 0f, 0f), true),
            Setup.FloatsInTheAir => (new Vector3(3.5f, 2f, 0f), Vector3.Zero, false),
            _ => (new Vector3(-3.5f, 0.5f, 0f), new Vector3(-250f, 0f, 0f), false),
        };

        var outcome = Explode(game, at, force, gravity);

        Assert.Equal(groundContacts, outcome.GroundContacts);
        switch (cause)
        {
            case "floor":
                // The margin of 0.1 s tells an explosion by contact from one by the timer, which
                // could otherwise pass as a late contact.
                Assert.True(outcome.Time < BombCs.LifeSeconds - 0.1f, $"exploded at {outcome.Time} s");
                Assert.InRange(outcome.At.Y, 0f, 0.4f);
                break;
            case "box":
                Assert.True(outcome.Time < BombCs.LifeSeconds - 0.1f);
                Assert.True(DistanceToBox(box, outcome.At) < 0.3f, $"exploded at {outcome.At}, away from the box");
                break;
            default:
                // The clock is read only between steps, so the timer's explosion can be seen up to
                // one frame after the life runs out.
                Assert.InRange(outcome.Time, BombCs.LifeSeconds, BombCs.LifeSeconds + GameSession.Frame);
                break;
        }
        // Without this the row would also pass for a bomb that missed the wall and simply floated
        // until its timer ended.
        if (setup == Setup.FliesIntoAWall) Assert.True(outcome.OtherContacts > 0, "the bomb never touched the wall");
    }

    /// <summary>
    /// Six rows for each level: three forces, each in two opposite directions. Direction 0 gives an
    /// angle of 45 degrees, along (0.71, 0, 0.71), and direction 1 gives 225 degrees, along (-0.71,
    /// 0, -0.71).
    /// </summary>
    public static TheoryData<int, float, int> Throws()
    {
        var rows = new TheoryData<int, float, int>();
        for (int level = 1; level <= Levels.Max; level++)
            foreach (float force in (float[])[0.5f * Combatant.ThrowForce, Combatant.ThrowForce, 2f * Combatant.ThrowForce])
                for (int direction = 0; direction < 2; direction++) rows.Add(level, force, direction);
        return rows;
    }

    /// <summary>
    /// The real bomb leaves the player's hand as a throw makes it, at half, the same and double the game's force,
    /// across each level's floor both ways along a diagonal: it bounces, and explodes at its third floor
    /// contact, or at a box it meets first; never later by the timer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Throws))]
    public void Throw_AtAnyForce_ExplodesOnTheThirdFloorContactUnlessABoxCameFirst(int level, float force, int direction)
    {
        using var game = GameSession.StartedWithStore(("Level", level));
        game.Level.isComplete = true;
        foreach (var enemy in game.Level.lstEnemy) enemy.Owner.SetActive(false);
        var player = game.Player;
        float angle = MathF.PI / 4f + direction * MathF.PI;
        var along = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));

        Combatant.ReleaseBomb(player.bombPf!, player.posBomb!, player.Transform.Position, true, player.atk, along * force);
        var bomb = Assert.Single(Scene.FindAll<BombCs>());
        // The log goes on before the next step, so it misses no contact of the flight, and after
        // the bomb's own handler, which therefore hears each contact first.
        var log = bomb.Owner.Add<ContactLog>();
        float thrown = Clock.Time;
        Assert.True(game.StepUntil(() => !bomb.IsAlive() || bomb.Owner.IsDestroyPending, 300), "the bomb never exploded");

        var zone = Assert.Single(Scene.FindAll<BombZone>()).Transform.Position;
        float life = Clock.Time - thrown;
        Assert.True(life < BombCs.LifeSeconds - 0.1f, $"exploded by the timer after {log.Count("Ground")} floor contacts ({string.Join(", ", log.Touched)})");
        // A box contact sets the bomb off at once; a bomb far from every box went off on the floor.
        bool atABox = game.Level.Owner.GetAllInChildren<Body>().Any(b => b.Owner.Tag == "BoxWood" && Vector3.Distance(b.Transform.Position, zone) < 1.1f);
        // Near a box the number of floor contacts depends on the path, so such a row proves only
        // that the timer was not the cause.
        if (atABox) return;
        // The third floor contact reached the bomb's own handler first and set it off; the log after it heard no more.
        Assert.Equal(2, log.Count("Ground"));
        Assert.InRange(zone.Y, 0f, 0.4f);
        // The first bounce keeps it off the floor for a quarter second at least: a rebound of 1.2 units/s or more,
        // where the bomb's bounciness gives about 2.8 off a throw from the hand. (A wall met on the way may take
        // some of it: those rows are not held to it.)
        var touched = log.Touched;
        // Two floor contacts were counted above, so the list has at least two entries and both
        // indexes exist.
        if (touched[0].Tag == "Ground" && touched[1].Tag == "Ground")
            Assert.True(touched[1].Time - touched[0].Time >= 0.25f, $"floor contacts {touched[0].Time - thrown:F2} and {touched[1].Time - thrown:F2} s after the throw");
    }

    [Fact]
    public void Throw_WithForce250AlongADrag_TouchesLevel1sFloorThreeSeparateTimesBefore4Seconds()
    {
        using var game = GameSession.Started();
        game.Level.lstEnemy.ForEach(e => e.canMove = false);
        game.PickUpBomb();
        game.ThrowToward(new Vector3(-1f, 0f, -6f));   // open floor ahead, clear of boxes and walls
        // The bomb is not in the scene as soon as the throw is made, so the test waits up to 30
        // frames for it before attaching the log.
        Assert.True(game.StepUntil(() => Scene.FindAll<BombCs>().Count > 0, 30));
        var bomb = Scene.FindAll<BombCs>()[0];
        var log = bomb.Owner.Add<ContactLog>();
        float thrown = Clock.Time;

        Assert.True(game.StepUntil(() => !bomb.IsAlive() || bomb.Owner.IsDestroyPending, 300));

        Assert.Equal(2, log.Count("Ground"));
        // Equal to the floor count, so the bomb touched nothing but the floor on its way.
        Assert.Equal(2, log.Touched.Count);
        var zone = Assert.Single(Scene.FindAll<BombZone>());
        Assert.InRange(zone.Transform.Position.Y, 0f, 0.4f);
        Assert.True(Clock.Time - thrown < BombCs.LifeSeconds - 0.1f, $"exploded {Clock.Time - thrown} s after the throw");
    }

    [Fact]
    public void Blast_BoxAtItsCentre_GetsTheStraightUpForce200()
    {
        using var game = QuietLevel1();
        var box = game.Level.Owner.Transform.Find("Boxes/Box1")!.Owner;
        var body = box.Get<Body>();
        // Lets the box settle first, so that the velocity measured later comes from the blast
        // alone.
        game.Step(60);
        var zone = Scene.Instantiate(game.Player.bombPf!.Root.Get<BombCs>().bombZone!);
        zone.Transform.Position = box.Transform.Position;

        Assert.True(game.StepUntil(() => body.Velocity.Y > 0.5f, 10));

        // One fixed step of the force divided by the mass, plus one fixed step of gravity. The
        // wait above ends at the first frame in which the box rises, before more gravity can build
        // up.
        var expected = new Vector3(0f, 200f, 0f) * Clock.FixedStep / body.mass + new Vector3(0f, -9.81f, 0f) * Clock.FixedStep;
        Assert.True(Vector3.Distance(expected, body.Velocity) < 0.05f, $"velocity {body.Velocity}, expected {expected}");
    }

    [Fact]
    public void Blast_Zone_GrowsLinearlyTo2Point5In0Point2SecondsThenVanishes()
    {
        using var game = QuietLevel1();
        var template = game.Player.bombPf!.Root.Get<BombCs>().bombZone!;
        float from = template.Root.Transform.LocalScale.X;
        var zone = Scene.Instantiate(template);
        zone.Transform.Position = new Vector3(3f, 0.5f, 0f);
        float start = Clock.Time;

        var scales = new List<(float Time, float Scale)>();
        while (zone.IsAlive())
        {
            // Sampled before each step, so the first entry is the untouched template scale at time
            // 0 and the last is the size just before the zone vanished.
            scales.Add((Clock.Time - start, zone.Transform.LocalScale.X));
            game.Step();
        }

        // A straight line from the template's scale to the grown one: halfway through the growth
        // the scale must be the mean of the two, within 0.02.
        Assert.All(scales, s => Assert.Equal(from + (BombZone.GrownScale - from) * s.Time / BombZone.GrowSeconds, s.Scale, 0.02f));
        Assert.True(scales[^1].Scale > BombZone.GrownScale - 0.3f);
        Assert.InRange(Clock.Time - start, BombZone.GrowSeconds, BombZone.GrowSeconds + GameSession.Frame);
    }

    [Fact]
    public void Blast_Damage_IsTheThrowersAttackWhenTheBombWasMadeAndHurtsTheThrowerToo()
    {
        using var game = GameSession.Started();
        game.Level.lstEnemy.ForEach(e => e.canMove = false);
        var player = game.Player;
        float atk = player.atk;
        game.PickUpBomb();
        game.ThrowToward(player.Transform.Position + new Vector3(0f, 0f, 1f));
        Assert.True(game.StepUntil(() => Scene.FindAll<BombCs>().Count > 0, 30));
        // Raised after the bomb exists: a blast that read the thrower's attack when it went off
        // would deal 999 and fail the checks below.
        player.atk = 999f;
        float hp = player.hp;

        Assert.True(game.StepUntil(() => Scene.FindAll<BombZone>().Count > 0, 300));
        var zone = Scene.FindAll<BombZone>()[0];
        Assert.Equal(atk, zone.dmg);
        // Stand in the blast of one's own bomb.
        player.body!.Velocity = Vector3.Zero;
        player.Transform.Position = zone.Transform.Position + new Vector3(0f, 0.9f, 0f);
        game.Step(15);

        // Fifteen frames in the blast cost exactly one hit.
        Assert.Equal(hp - atk, player.hp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelLoad_WhileABombOrItsBlastLives_TakesThemAwayWithTheOldLevel(bool blast)
    {
        using var game = GameSession.Started();
        game.Level.lstEnemy.ForEach(e => e.canMove = false);
        game.PickUpBomb();
        game.ThrowToward(game.Player.Transform.Position + new Vector3(0f, 0f, 1f));
        Assert.True(game.StepUntil(() => Scene.FindAll<BombCs>().Count > 0, 30));
        if (blast) Assert.True(game.StepUntil(() => Scene.FindAll<BombZone>().Count > 0, 300));

        // Loads while the bomb or zone is still live; the step after it lets the removal take
        // effect before the scene is searched.
        GameManager.Ins.LoadLevel();
        game.Step();

        Assert.Empty(Scene.FindAll<BombCs>());
        Assert.Empty(Scene.FindAll<BombZone>());
    }

    [Fact]
    public void Boom_CalledAgain_MakesNoSecondBlast()
    {
        using var game = QuietLevel1();
        var bomb = SpawnBomb(new Vector3(3f, 2f, 0f), Vector3.Zero, gravity: false);
        int effects = CountEffects();

        bomb.Boom();
        // Called in the same frame, before any step could remove the bomb, so the bomb itself has
        // to ignore the repeat.
        bomb.Boom();

        Assert.Single(Scene.FindAll<BombZone>());
        Assert.Equal(effects + 1, CountEffects());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boom_ShakesTheViewOfTheMainCamera_UnlessShakeIsOff(bool shakeOn)
    {
        using var game = QuietLevel1();
        // Clears only this flag and leaves the other touches as they were.
        if (!shakeOn) World.Current.Touches &= ~Touches.CameraShake;
        var brain = Camera.Main!.Owner.Get<CameraBrain>();
        var bomb = SpawnBomb(new Vector3(0f, 0.5f, 0f), Vector3.Zero, gravity: false);
        var eye = Camera.Main.Transform.Position;

        bomb.Boom();
        float peak = 0f;
        for (int i = 0; i < 10; i++)
        {
            game.Step();
            // Keeps the largest offset of ten frames, since a shake can pass near zero in any one
            // of them.
            peak = MathF.Max(peak, brain.ShakeOffset.Length());
        }

        Assert.Equal(shakeOn, peak > 0.01f);
        // The shake lives in the brain's offset; the camera's own transform must stay put even
        // while the view shakes.
        Assert.Equal(eye, Camera.Main.Transform.Position);
    }

    [Fact]
    public void Blast_EnemyWithTwoCollidersInside_IsHurtOnce()
    {
        using var game = QuietLevel1();
        var enemy = game.Level.lstEnemy[0];
        var extra = enemy.Owner.Add<SphereShape>();
        extra.isTrigger = true;
        extra.radius = 0.3f;
        float hp = enemy.hp;
        var zone = Scene.Instantiate(game.Player.bombPf!.Root.Get<BombCs>().bombZone!);
        zone.Transform.Position = enemy.Transform.Position;
        // No bomb made this zone, so the test sets its damage itself. Two hits would take 14
        // instead of 7.
        zone.Get<BombZone>().dmg = 7f;

        game.Step(20);

        Assert.Equal(hp - 7f, enemy.hp);
    }

    /// <summary>Level 1 with its combatants held still, so that only the bombs of a test move.</summary>
    static GameSession QuietLevel1()
    {
        var game = GameSession.Started();
        game.Level.isComplete = true;
        return game;
    }

    /// <summary>
    /// Takes the template from the current player, so a session must be started. Gravity and force
    /// are set before the bomb's first step.
    /// </summary>
    static BombCs SpawnBomb(Vector3 at, Vector3 force, bool gravity)
    {
        var bomb = Scene.Instantiate(PlayerController.Ins.bombPf!);
        bomb.Transform.Position = at;
        var body = bomb.Get<Body>();
        body.useGravity = gravity;
        body.AddForce(force);
        return bomb.Get<BombCs>();
    }

    /// <summary>
    /// Steps until the bomb is gone or marked for destruction, at most 400 frames. It expects
    /// exactly one blast zone in the scene, so no other bomb may have gone off just before.
    /// </summary>
    static Outcome Explode(GameSession game, Vector3 at, Vector3 force, bool gravity)
    {
        var bomb = SpawnBomb(at, force, gravity);
        var log = bomb.Owner.Add<ContactLog>();
        float start = Clock.Time;
        Vector3 last = at;
        for (int i = 0; i < 400 && bomb.IsAlive() && !bomb.Owner.IsDestroyPending; i++)
        {
            last = bomb.Transform.Position;
            game.Step();
        }
        Assert.False(bomb.IsAlive() && !bomb.Owner.IsDestroyPending, "the bomb never exploded");
        var zone = Assert.Single(Scene.FindAll<BombZone>());
        return new Outcome(zone.Transform.Position, Clock.Time - start, log.Count("Ground"), log.Touched.Count - log.Count("Ground"));
    }

    static float DistanceToBox(SceneObject box, Vector3 point)
    {
        // In the box's own space its faces lie at 0.5 from the centre, so what remains is the
        // distance beyond each face, negative inside. A local point (0.9, 0.2, 0) gives (0.4,
        // -0.3, -0.5), which clamps to (0.4, 0, 0), a distance of 0.4; a point inside gives 0.
        var local = Vector3.Abs(box.Transform.InverseTransformPoint(point)) - new Vector3(0.5f);
        return Vector3.Max(local, Vector3.Zero).Length();
    }

    static int CountEffects() => Scene.FindAll<AutoDes>().Count;
}
