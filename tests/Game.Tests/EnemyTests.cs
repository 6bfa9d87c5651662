/*
 * Steps whole levels and checks how enemies find, grab, throw and drop bombs, get around
 * obstacles, pause, take their stats and stop when the level ends. HoldPlayer and Calm remove the
 * two main disturbances, a moving player and random pauses. Tests then write fields such as
 * isBomb, canMove or tar to enter a state directly, and step until its result shows. Times are
 * compared with a tolerance of one frame, since the tests look at the game only between frames.
 */
namespace BlastArena.Game.Tests;

public class EnemyTests
{
    [Fact]
    public void Enemy_WithoutABomb_WalksToABombItemTurningAt400DegreesPerSecondAndGrabsItForOneSecond()
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        var model = enemy.anim!.Transform;
        // The target is sampled along with the motion, so that steps from before this item was
        // chosen can be filtered out below.
        var probe = StepProbe.On(enemy.Owner, () => (enemy.tar, enemy.body!.Velocity, model.Rotation, enemy.Transform.Position));

        // The target is null until one is drawn, and IsAlive is called on it all the same: it
        // answers false for null.
        Assert.True(game.StepUntil(() => enemy.tar.IsAlive(), 60));
        var item = enemy.tar!;
        var itemAt = item.Transform.Position;
        Assert.Equal(ItemStt.Bomb, item.Get<Item>().stt);
        Assert.True(game.StepUntil(() => !item.IsAlive(), 60 * 20));
        float taken = Clock.Time;

        var walking = probe.Samples.Cast<(SceneObject? Tar, Vector3 Velocity, Quaternion Model, Vector3 At)>().Where(s => s.Tar == item).ToList();
        // The second sample is used because the turning check needs the one before it to measure
        // from.
        var first = walking[1];
        var expected = Vector3.Normalize(itemAt - first.At) * 30f * enemy.speed * Clock.FixedStep;
        Assert.True(Vector3.Distance(expected, first.Velocity) < 1e-3f, $"velocity {first.Velocity}, expected {expected}");
        // The turn in one step is 400 degrees per second times the step, or the whole remaining
        // angle if that is smaller.
        Assert.Equal(MathF.Min(400f * Clock.FixedStep, Motion.Angle(walking[0].Model, Motion.LookRotation(itemAt - walking[0].At))),
            Motion.Angle(walking[0].Model, walking[1].Model), 0.1f);

        Assert.Equal("Grab_Bomb", enemy.anim.CurrentState);
        // The bomb shows in the hand as soon as the item is taken, but isBomb becomes true only
        // when the one-second grab ends; until then the enemy cannot move.
        Assert.True(enemy.posBomb!.ActiveSelf);
        Assert.False(enemy.canMove);
        Assert.True(game.StepUntil(() => enemy.isBomb, 120));
        Assert.InRange(Clock.Time - taken, 1f - GameSession.Frame, 1f + GameSession.Frame);
        Assert.True(enemy.canMove);
    }

    [Fact]
    public void Enemy_HoldingABomb_PassesOverBombItemsAndLeavesThem()
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        enemy.isBomb = true;
        enemy.canMove = false;
        var item = game.Level.lstPosSpawn[0].item!;

        // The same placement makes an enemy with empty hands take the item in the test of a second
        // item during the grab, so here it is the held bomb that keeps the item alive.
        enemy.Transform.Position = item.Transform.Position + new Vector3(0f, 0.9f, 0f);
        game.Step(5);

        Assert.True(item.IsAlive());
    }

    /// <summary>
    /// With nothing but a health pack on the level, the enemy must go without a target and stand
    /// still. Once a bomb lies at some point, repeated draws must find it, which is why up to 60
    /// frames are allowed and not just one.
    /// </summary>
    [Fact]
    public void Enemy_PickLandingOnAnEmptyPointOrAHealthPack_DrawsAgainEachStepUntilABombLies()
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        var points = game.Level.lstPosSpawn;
        foreach (var point in points)
        {
            Scene.DestroyNow(point.item!);
            // A full refill time is set on the emptied point, so that it does not spawn a new item
            // while the test runs.
            point.deltaTime = PosSpawn.RefillSeconds;
        }
        points[0].Spawn((int)ItemStt.Hp);
        var start = enemy.Transform.Position;

        game.Step(120);
        Assert.Null(enemy.tar);
        Assert.True(Vector3.Distance(start, enemy.Transform.Position) < 0.05f);
        Assert.True(points[0].item.IsAlive());

        points[^1].Spawn((int)ItemStt.Bomb);
        Assert.True(game.StepUntil(() => enemy.tar.IsAlive(), 60));
        Assert.Same(points[^1].item, enemy.tar);
    }

    [Fact]
    public void Enemy_BombItemMarkedPicked_IsNeverChosen()
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        var points = game.Level.lstPosSpawn;
        // Starts at 1, leaving the first point's bomb as the only item to choose.
        for (int i = 1; i < points.Count; i++)
        {
            Scene.DestroyNow(points[i].item!);
            points[i].deltaTime = PosSpawn.RefillSeconds;
        }
        var item = points[0].item!.Get<Item>();
        item.isPicked = true;

        game.Step(120);
        Assert.Null(enemy.tar);

        // Clearing the flag changes nothing else, so the choice that follows proves that the flag
        // alone had held the enemy back.
        item.isPicked = false;
        Assert.True(game.StepUntil(() => enemy.tar.IsAlive(), 60));
        Assert.Same(item.Owner, enemy.tar);
    }

    [Fact]
    public void Enemy_SecondItemDuringTheGrab_RestartsTheGrabAndEndsWithOneBomb()
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        var first = game.Level.lstPosSpawn[0].item!;
        var second = game.Level.lstPosSpawn[1].item!;

        enemy.Transform.Position = first.Transform.Position + new Vector3(0f, 0.9f, 0f);
        Assert.True(game.StepUntil(() => !first.IsAlive(), 5));
        // Half of the first grab has passed when the second item is touched. Without a restart the
        // bomb would be ready 0.5 s after that touch; the check below demands a full second.
        game.StepGameSeconds(0.5f);
        enemy.Transform.Position = second.Transform.Position + new Vector3(0f, 0.9f, 0f);
        Assert.True(game.StepUntil(() => !second.IsAlive(), 5));
        float again = Clock.Time;

        Assert.True(game.StepUntil(() => enemy.isBomb, 120));
        Assert.InRange(Clock.Time - again, 1f - GameSession.Frame, 1f + GameSession.Frame);
        // The second item must not yield a bomb of its own: none may lie or fly in the scene.
        Assert.Empty(Scene.FindAll<BombCs>());
    }

    // Walking straight at its goal, an enemy met what lay dead ahead square on and stood there for good: a round
    // post at its middle (the item beyond it), a wall between it and the player it chases.
    [Theory]
    [InlineData("Templates/Pillar", false)]
    [InlineData("Templates/Bollard", false)]
    [InlineData("Templates/Block", true)]
    public void Enemy_WalkingIntoWhatLiesDeadAhead_StepsAsideAndReachesItsGoal(string obstacle, bool chasing)
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        var spawn = game.Level.lstPosSpawn[2];
        Assert.True(game.StepUntil(() => spawn.item.IsAlive(), 10));
        var goal = chasing ? game.Player.Transform.Position : spawn.Transform.Position;
        // Enemy, obstacle and goal share one x, with the obstacle halfway along the 7 units, so
        // the straight way runs into its middle.
        enemy.Transform.Position = new Vector3(goal.X, enemy.Transform.Position.Y, goal.Z - 7f);
        var block = Scene.Instantiate(Content.Load<Template>(obstacle));
        block.Transform.Position = new Vector3(goal.X, 0.6f, goal.Z - 3.5f);
        // Stretched across the path and thinned along it, the block becomes a wall that the enemy
        // has to walk around.
        if (chasing) block.Transform.LocalScale = new Vector3(3f, 1f, 0.6f);
        // A held bomb makes the enemy chase the player. Otherwise the target is given directly, so
        // that no random draw can send it to another point.
        if (chasing) enemy.isBomb = true;
        else enemy.tar = spawn.item;

        // The goal counts as reached when the chaser becomes unable to move, as it does on
        // starting a throw, or when the walker's grab has put the bomb in its hands.
        bool reached = game.StepUntil(() => chasing ? !enemy.canMove : enemy.isBomb, 60 * 8);

        Assert.True(reached, $"the enemy stands at {enemy.Transform.Position} before {obstacle} on its way to {goal}");
    }

    /// <summary>
    /// An enemy with a bomb steers at the player with the same speed formula as on its way to an
    /// item, but turns at 300 degrees per second, not 400.
    /// </summary>
    [Fact]
    public void Enemy_HoldingABomb_ChasesThePlayerTurningAt300DegreesPerSecond()
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        enemy.isBomb = true;
        var model = enemy.anim!.Transform;
        var player = game.Player.Transform.Position;
        var probe = StepProbe.On(enemy.Owner, () => (enemy.body!.Velocity, model.Rotation, enemy.Transform.Position));

        game.Step(10);

        var steps = probe.Samples.Cast<(Vector3 Velocity, Quaternion Model, Vector3 At)>().ToList();
        var expected = Vector3.Normalize(player - steps[1].At) * 30f * enemy.speed * Clock.FixedStep;
        Assert.True(Vector3.Distance(expected, steps[1].Velocity) < 1e-3f, $"velocity {steps[1].Velocity}, expected {expected}");
        Assert.Equal(MathF.Min(300f * Clock.FixedStep, Motion.Angle(steps[0].Model, Motion.LookRotation(player - steps[0].At))),
            Motion.Angle(steps[0].Model, steps[1].Model), 0.1f);
        Assert.Equal("Run", enemy.anim.CurrentState);
    }

    [Fact]
    public void Enemy_HoldingABombWithin3Units_ThrowsInThatStepEvenWhilePausingAndAimsWherethePlayerIs0Point3SecondsLater()
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        enemy.isBomb = true;
        // A long pause is pending, yet the throw must start in the very next step and leave this
        // value untouched.
        enemy.timeDelay = 5f;
        var player = game.Player;
        // Any speed left from earlier steps would carry the enemy away from the distance set on
        // the next line, 2.9 units and so just within reach.
        enemy.body!.Velocity = Vector3.Zero;
        enemy.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, -2.9f);

        game.Step();
        Assert.Equal("Atk", enemy.anim!.CurrentState);
        Assert.False(enemy.canMove);
        Assert.Equal(5f, enemy.timeDelay);
        float started = Clock.Time;
        // The player moves after the throw has begun. The aim is compared with this new place, so
        // an enemy that fixed its aim at the start of the wind-up would fail.
        player.Transform.Position += new Vector3(2f, 0f, 0f);

        Assert.True(game.StepUntil(() => Scene.FindAll<BombCs>().Count > 0, 60));
        Assert.InRange(Clock.Time - started, 0.3f - GameSession.Frame, 0.3f + GameSession.Frame);
        var bomb = Scene.FindAll<BombCs>()[0];
        Assert.Equal((false, enemy.atk), (bomb.isPlayer, bomb.dmg));
        Assert.False(enemy.isBomb);
        Assert.False(enemy.posBomb!.ActiveSelf);
        var aim = Vector3.Normalize(player.Transform.Position - enemy.Transform.Position);
        var body = bomb.Owner.Get<Body>();
        // The push becomes velocity only when physics has stepped.
        game.Step();
        // Force times time divided by mass gives the velocity: with a step of 0.02 s and a mass of
        // 1, 250 * 0.02 = 5 units per second.
        var expected = aim * 250f * Clock.FixedStep / body.mass;
        // Only the horizontal part is compared, as the height of the flight is not what the aim
        // decides here.
        Assert.True(Vector3.Distance(new Vector3(expected.X, 0f, expected.Z), new Vector3(body.Velocity.X, 0f, body.Velocity.Z)) < 0.1f,
            $"velocity {body.Velocity}, expected {expected}");
        // The enemy stays locked for a further 0.3 s after letting go, so the whole throw takes
        // about 0.6 s.
        game.StepGameSeconds(0.3f + GameSession.Frame);
        Assert.True(enemy.canMove);
    }

    /// <summary>
    /// An enemy that has just picked up a bomb facing the wall it stands at, with the player behind it: its throw
    /// swings the hand out almost two units in front of it, over the wall. The bomb must appear on this side.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]     // facing the east wall: the hand reaches over it
    [InlineData(-1f, false)]   // facing the arena: the hand is where the bomb appears
    public void Enemy_ThrowingFacingTheWallItStandsAt_ReleasesTheBombInsideTheArena(float facing, bool handOverTheWall)
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        enemy.isBomb = true;
        enemy.body!.Velocity = Vector3.Zero;
        // Level 1's east wall: its inner face at x = 5.
        enemy.Transform.Position = new Vector3(4.5f, 1.08f, 0f);
        enemy.anim!.Transform.Rotation = Motion.LookRotation(new Vector3(facing, 0f, 0f));
        // About 2.24 units from the enemy (2 along x, 1 along z) and so within the 3 at which it
        // throws.
        game.Player.Transform.Position = new Vector3(2.5f, 1.08f, -1f);
        Vector3 hand = default;

        // The hand is read at each check, so the value kept is the one from the frame in which the
        // bomb appeared.
        Assert.True(game.StepUntil(() => { hand = enemy.posBomb!.Transform.Position; return Scene.FindAll<BombCs>().Count > 0; }, 60));

        var bomb = Scene.FindAll<BombCs>()[0].Transform.Position;
        // Confirms the setup: in the first row the hand really is beyond the wall, otherwise the
        // check of the bomb's place would prove nothing.
        Assert.Equal(handOverTheWall, hand.X > 5f);
        // The bomb (radius 0.16) clear of the wall's face.
        Assert.True(bomb.X + 0.16f < 5f, $"the bomb appeared at {bomb}, the hand at {hand}");
        if (!handOverTheWall) Assert.True(Vector3.Distance(hand, bomb) < 0.2f, $"the bomb appeared at {bomb}, away from the hand at {hand}");
    }

    /// <summary>
    /// Where a released bomb appears, on level 1 (east wall's inner face at x = 5, floor's top at 0, Box2 at
    /// (2.6, 0.5, -3.2)), from a combatant's middle at 1.08 up: at the hand, or this side of a wall or the floor the
    /// arm reached into. A crawling grey champion swings its hand half a unit under the floor, and a bomb it dropped
    /// there fell out of the arena.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.2f, 0.6f, 0f, false)]       // open floor: at the hand
    [InlineData(4.5f, 0f, 5.55f, 0.6f, 0f, true)]     // over the east wall
    [InlineData(4.6f, 0f, 6.5f, 1.4f, 0.5f, true)]    // beyond the wall, up and along it
    [InlineData(0f, 0f, 1.4f, -0.6f, 0f, true)]       // under the floor
    [InlineData(1.5f, -3.2f, 2.4f, 0.6f, -3.2f, false)] // into a crate: a crate is not a wall, the bomb meets it and goes off
    public void ReleasePoint_ThisSideOfTheWallOrFloorTheArmReachedInto(float bodyX, float bodyZ, float handX, float handY, float handZ, bool pulledBack)
    {
        // The session is needed for its level alone: ReleasePoint tests the arm against the walls
        // and floor that stand in it.
        using var game = GameSession.Started();
        var body = new Vector3(bodyX, 1.08f, bodyZ);
        var hand = new Vector3(handX, handY, handZ);

        var at = Combatant.ReleasePoint(body, hand);

        if (!pulledBack)
        {
            Assert.Equal(hand, at);
            return;
        }
        // On the segment from the middle to the hand, with the bomb (radius 0.16) clear of the wall and above the floor.
        Assert.True(Vector3.Distance(body, at) + Vector3.Distance(at, hand) - Vector3.Distance(body, hand) < 1e-3f, $"{at} is off the arm");
        Assert.True(at.X + 0.16f < 5f && at.Y > 0.1f, $"the bomb appears at {at}");
    }

    /// <summary>
    /// The isPlayer flag on the bomb decides. Without it the bomb touches the enemy, does no harm
    /// and is still there after 40 steps; with it the enemy loses the 9 points and the bomb is
    /// gone.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Enemy_TouchedByABomb_IsHurtOnlyByOnesThatCountAsThePlayers(bool isPlayer, bool hurts)
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        enemy.canMove = false;
        float hp = enemy.hp;
        var bomb = GameSession.BombFlyingInto(enemy, isPlayer, 9f, new Vector3(1.5f, 0f, 0f));

        game.Step(40);

        Assert.Equal(hurts ? hp - 9f : hp, enemy.hp);
        Assert.Equal(hurts, !bomb.IsAlive());
        Assert.Empty(Scene.FindAll<BombZone>());
    }

    /// <summary>
    /// A direct hit and a blast drop different bombs. Here isPlayer is false, so the dropped bomb
    /// does not hurt enemies on touch; after a blast, as in the next test, it is true and the bomb
    /// does. Both carry the enemy's own atk as damage.
    /// </summary>
    [Fact]
    public void Enemy_HitDirectlyWhileHoldingABomb_DropsOneThatCountsAsTheEnemies()
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        enemy.isBomb = true;
        enemy.canMove = false;
        // One point of damage, so that the enemy survives the hit and the drop can be seen.
        var bomb = GameSession.BombFlyingInto(enemy, true, 1f, new Vector3(1.5f, 0f, 0f));

        Assert.True(game.StepUntil(() => !bomb.IsAlive(), 40));

        var dropped = Assert.Single(Scene.FindAll<BombCs>());
        Assert.Equal((false, enemy.atk), (dropped.isPlayer, dropped.dmg));
        Assert.False(enemy.isBomb);
    }

    [Fact]
    public void Enemy_CaughtInABlastWhileHoldingABomb_DropsOneThatHurtsOtherEnemies()
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        enemy.isBomb = true;
        enemy.canMove = false;

        GameSession.Blast(enemy.Transform.Position, 1f);
        Assert.True(game.StepUntil(() => Scene.FindAll<BombCs>().Count > 0, 5));

        var dropped = Scene.FindAll<BombCs>()[0];
        Assert.Equal((true, enemy.atk), (dropped.isPlayer, dropped.dmg));
        Assert.False(enemy.isBomb);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Brain_Pauses_ForHalfToOneSecondEvery4SecondsFirstWithin2SecondsNoneWithoutIt(bool brain)
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        enemy.haveBrain = brain;
        // Calm has cancelled the scheduled pauses. Switching the component off and on schedules
        // them anew, now with haveBrain as the row sets it, and the times below count from this
        // moment.
        enemy.Enabled = false;
        enemy.Enabled = true;
        float enabled = Clock.Time;
        var pauses = new List<(float Time, float Length)>();
        float last = enemy.timeDelay;
        for (int i = 0; i < 60 * 20; i++)
        {
            game.Step();
            // The remaining pause otherwise only runs down, so a rise marks the start of a new
            // one.
            if (enemy.timeDelay > last + 1e-4f) pauses.Add((Clock.Time - enabled, enemy.timeDelay));
            last = enemy.timeDelay;
        }

        if (!brain) { Assert.Empty(pauses); return; }
        // In 20 s, pauses 4 s apart give five if the first comes at 2 s (2, 6, 10, 14, 18); the
        // range leaves room for one fewer.
        Assert.InRange(pauses.Count, 4, 5);
        Assert.InRange(pauses[0].Time, 0f, 2f + GameSession.Frame);
        Assert.Contains(MathF.Round(pauses[0].Time), new[] { 0f, 1f, 2f });
        for (int i = 1; i < pauses.Count; i++) Assert.Equal(4f, pauses[i].Time - pauses[i - 1].Time, 0.02f);
        Assert.All(pauses, p => Assert.InRange(p.Length, 0.5f, 1f));
    }

    [Fact]
    public void Pause_InStepsThatEndEarly_IsNotUsedUp()
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        // The sampled value is irrelevant: the list grows by one per fixed step, which gives the
        // number of steps that 6 frames really held.
        var steps = StepProbe.On(enemy.Owner, () => 0).Samples;
        enemy.timeDelay = 0.8f;
        game.Step(6);
        // Each step in which the enemy may act uses up one step's time: five steps of 0.02 s, for
        // example, would leave 0.7 of the 0.8.
        float left = 0.8f - steps.Count * Clock.FixedStep;
        Assert.Equal(left, enemy.timeDelay, 1e-4f);
        Assert.Equal("Idle_NoBom", enemy.anim!.CurrentState);

        // An enemy that cannot move ends its step before the countdown, so the pause must be just
        // as long after 30 more frames.
        enemy.canMove = false;
        game.Step(30);

        Assert.Equal(left, enemy.timeDelay, 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enemy_OfKind4_TakesTheLevelsKind4StatsOrKeepsItsTemplatesWhenTheRecordGivesNone(bool recordGivesThem)
    {
        // Level 6's record predates kind 4's level stats: it gives none.
        using var game = GameSession.StartedWithStore(("Level", 6));
        var record = Content.Load<LevelData>("Data/Level6");
        // Zero in the record means that no value is given, and the enemy then keeps what its
        // template holds.
        Assert.Equal((0f, 0f, 0f), (record.hpEnemy4, record.atkEnemy4, record.speedEnemy4));
        if (recordGivesThem)
        {
            (record.hpEnemy4, record.atkEnemy4, record.speedEnemy4) = (210f, 33f, 4.5f);
            // The enemies already standing were made with the old numbers. The changed record
            // reaches only those created by loading the level again.
            GameManager.Ins.LoadLevel();
            game.Step(2);
        }

        var grey = game.Level.lstEnemy.Find(e => e.idEnemy == 4)!;
        var template = Content.Load<Template>("Templates/EnemyGrey").Root.Get<EnemyCs>();
        // The record's single health value fills both hp and maxHp, hence 210 twice.
        var expected = recordGivesThem ? (210f, 210f, 33f, 4.5f) : (template.hp, template.maxHp, template.atk, template.speed);
        Assert.Equal(expected, (grey.hp, grey.maxHp, grey.atk, grey.speed));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Level_WithNoSpawnPoints_LeavesEnemiesWithoutABombStandingAndLogsNothing()
    {
        using var game = GameSession.Started();
        HoldPlayer(game);
        var enemy = Calm(game.Level.lstEnemy[0]);
        // An empty list leaves nothing to draw from, so the draw must cope with a count of zero
        // without an error or a log line.
        game.Level.lstPosSpawn = [];
        var start = enemy.Transform.Position;

        game.Step(120);

        Assert.Null(enemy.tar);
        Assert.True(Vector3.Distance(start, enemy.Transform.Position) < 0.05f);
        Assert.Empty(game.Log.Lines);
    }

    [Fact]
    public void Enemies_AfterTheLevelEnds_StopSteeringAtOnce()
    {
        using var game = GameSession.Started();
        var enemy = Calm(game.Level.lstEnemy[0]);
        enemy.isBomb = true;
        game.Step(10);
        // Shows that the enemy was steering before the end; otherwise the zero velocity below
        // would prove nothing.
        Assert.NotEqual(Vector3.Zero, enemy.body!.Velocity);

        // Damage equal to the remaining health is enough to kill the player and so end the level.
        game.BlastAt(game.Player, game.Player.hp);
        var facing = enemy.anim!.Transform.Rotation;
        // The velocity is cleared by hand, so the test asks that nothing sets it again, not that
        // the enemy brakes by itself.
        enemy.body.Velocity = Vector3.Zero;
        game.Step(20);

        Assert.Equal(Vector3.Zero, enemy.body.Velocity);
        Assert.Equal(facing, enemy.anim.Transform.Rotation);
    }

    /// <summary>The player stands still and out of reach of the enemy's throws.</summary>
    static void HoldPlayer(GameSession game)
    {
        game.Player.Enabled = false;
        // Disabling the component stops its own updates but not the physics; a kinematic body is
        // not pushed by forces or collisions either.
        game.Player.body!.isKinematic = true;
    }

    /// <summary>An enemy without pauses, so that its steps are deterministic.</summary>
    static EnemyCs Calm(EnemyCs enemy)
    {
        // Clearing timeDelay alone would not last: the scheduled SetDelay would soon start another
        // pause of random length.
        enemy.CancelScheduled(nameof(EnemyCs.SetDelay));
        enemy.timeDelay = 0f;
        return enemy;
    }
}
