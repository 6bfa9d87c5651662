/*
 * Drives the player with a simulated finger and checks how it runs, turns, stops and animates.
 * Each test starts its own GameSession, turns floor points into screen points with
 * GameSession.ScreenOf, and steps the game so that input takes effect. Two markers carry a drag:
 * cube1 is the anchor under the press, cube2 follows the finger, and the player runs in the
 * direction from the first to the second. The last test crosses four locking sequences with four
 * moments of lifting the finger: Begin puts the game into the sequence, and StepTo brings the
 * clock to the moment.
 */
namespace BlastArena.Game.Tests;

public class DragTests
{
    [Fact]
    public void Drag_TowardTheFinger_RunsAt30TimesSpeedTimesTheStepTurningAt400DegreesPerSecond()
    {
        using var game = GameSession.Started();
        var player = game.Player;
        var start = GameSession.Floor(player.Transform.Position);
        var model = player.anim!.Transform;
        // One sample is taken per fixed step, so neighbouring samples lie one Clock.FixedStep
        // apart; the turning check below depends on that.
        var probe = StepProbe.On(player.Owner, () => (player.body!.Velocity, model.Rotation));

        game.Drag(start, start + new Vector3(1.5f, 0f, 0f), frames: 1);
        // Samples from the press and the first frame of the drag are dropped, because the check
        // below demands the full running velocity from each one that remains.
        probe.Samples.Clear();
        game.Step(20);

        var steps = probe.Samples.Cast<(Vector3 Velocity, Quaternion Model)>().ToList();
        // The 1.5 units of the drag do not appear here: only its direction counts. With a speed of
        // 5 and a step of 0.02 s, for example, this would be 30 * 5 * 0.02 = 3 units per second.
        var expected = Vector3.UnitX * 30f * player.speed * Clock.FixedStep;
        Assert.All(steps, s => Assert.True(Vector3.Distance(expected, s.Velocity) < 1e-4f, $"velocity {s.Velocity}, expected {expected}"));
        var wanted = Motion.LookRotation(Vector3.UnitX);
        for (int i = 1; i < steps.Count; i++)
        {
            float turned = Motion.Angle(steps[i - 1].Model, steps[i].Model);
            // The angle still to go caps the turn, so the last step may be a short one. If a step
            // allows 8 degrees and 3 are left, the model turns 3 and does not swing past.
            float left = Motion.Angle(steps[i - 1].Model, wanted);
            Assert.Equal(MathF.Min(400f * Clock.FixedStep, left), turned, 0.05f);
        }
        Assert.True(Motion.Angle(steps[^1].Model, wanted) < 0.1f);
        Assert.Equal("Run_NoBom", player.anim.CurrentState);
    }

    /// <summary>
    /// The finger jumps 5 units away in one move, and the anchor closes the gap at 10 units per
    /// second until it is 2 or less. Those 3 units take 0.3 s, or about 18 frames at 60 a second,
    /// which is why the settling index is expected between 15 and 20.
    /// </summary>
    [Fact]
    public void Drag_FartherThanTwoUnits_AnchorFollowsAt10PerSecondUntilWithinTwo()
    {
        using var game = GameSession.Started();
        var start = GameSession.Floor(game.Player.Transform.Position);
        var finger = start - new Vector3(0f, 0f, 5f);
        // The press gets a frame of its own, so that the anchor lies at the start before the
        // finger moves. Without that step the press and the move would fall into one frame.
        game.Down(GameSession.ScreenOf(start));
        game.Step();
        var cube1 = game.Player.cube1!.Transform;
        var cube2 = game.Player.cube2!.Transform;

        game.Move(GameSession.ScreenOf(finger));
        var distances = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            game.Step();
            distances.Add(Vector3.Distance(cube1.Position, cube2.Position));
        }

        Assert.True(Vector3.Distance(finger, GameSession.Floor(cube2.Position)) < 0.05f);
        // The anchor already follows in the frame that first sees the finger's new place, so the
        // first recorded gap is one frame's travel short of 5.
        float first = Vector3.Distance(start, finger) - 10f * GameSession.Frame;
        Assert.Equal(first, distances[0], 0.02f);
        int settled = distances.FindIndex(d => d <= 2f);
        Assert.InRange(settled, 15, 20);
        // The frame that settles is included: the anchor takes a whole step there too and is not
        // stopped at exactly 2. The gap may thus end up to one frame's travel below 2, the lower
        // bound checked at the end.
        for (int i = 1; i <= settled; i++) Assert.Equal(10f * GameSession.Frame, distances[i - 1] - distances[i], 0.002f);
        // Exact equality, with no tolerance: once within 2 units the anchor must not creep.
        Assert.All(distances.Skip(settled), d => Assert.Equal(distances[settled], d));
        Assert.InRange(distances[settled], 2f - 10f * GameSession.Frame, 2f);
    }

    [Fact]
    public void Release_WithoutABomb_StopsPlaysIdleAndSnapsTheFingerMarkerOntoTheAnchor()
    {
        using var game = GameSession.Started();
        var player = game.Player;
        var start = GameSession.Floor(player.Transform.Position);
        game.Drag(start, start + new Vector3(-1.5f, 0f, -1f), frames: 3);
        Assert.True(player.isMove);

        game.Release();
        // The release is acted on in the next frame, so the state is read only after this step.
        game.Step();

        Assert.False(player.isMove);
        Assert.Equal(Vector3.Zero, player.body!.Velocity);
        Assert.Equal("Idle_NoBom", player.anim!.CurrentState);
        Assert.Equal(player.cube1!.Transform.Position, player.cube2!.Transform.Position);
    }

    /// <summary>
    /// A press that hits no ground leaves both markers and isMove alone. When the ground can be hit
    /// again with the finger still down, cube2 goes to the finger and the player counts as moving,
    /// but the anchor keeps its earlier place, since holding does not set it.
    /// </summary>
    [Fact]
    public void Press_WhoseRayMissesTheGround_ChangesNothingThenHoldingOverTheGroundMovesOnlyTheFinger()
    {
        using var game = GameSession.Started();
        var player = game.Player;
        // The floor fills the whole view, so the press misses through a mask that holds no layer.
        var ground = player.layerMouse;
        player.layerMouse = new LayerMask(0);
        var anchor = player.cube1!.Transform.Position;
        var finger = player.cube2!.Transform.Position;

        // The point lies 2 units from the anchor, so a press that did hit would visibly shift the
        // markers.
        game.Down(GameSession.ScreenOf(GameSession.Floor(anchor) + new Vector3(0f, 0f, 2f)));
        game.Step(3);
        Assert.Equal((anchor, finger, false), (player.cube1.Transform.Position, player.cube2.Transform.Position, player.isMove));
        player.layerMouse = ground;

        var held = GameSession.Floor(anchor) + new Vector3(1f, 0f, 0f);
        game.Move(GameSession.ScreenOf(held));
        game.Step();

        Assert.Equal(anchor, player.cube1.Transform.Position);
        Assert.True(Vector3.Distance(held, GameSession.Floor(player.cube2.Transform.Position)) < 0.05f);
        Assert.True(player.isMove);
    }

    [Fact]
    public void Press_WithoutDrag_StandsStillAndKeepsTheLastFacing()
    {
        using var game = GameSession.Started();
        var player = game.Player;
        var start = GameSession.Floor(player.Transform.Position);
        // This run turns the model along the x axis first, so the facing to be kept comes from a
        // drag and not from the start of the level.
        game.Drag(start, start + new Vector3(1.5f, 0f, 0f), frames: 1);
        game.Step(20);
        game.Release();
        var facing = player.anim!.Transform.Rotation;

        game.Down(GameSession.ScreenOf(GameSession.Floor(player.Transform.Position)));
        game.Step(5);

        Assert.True(player.isMove);
        Assert.Equal(Vector3.Zero, player.body!.Velocity);
        var now = player.anim.Transform.Rotation;
        // With the finger on the anchor the direction has zero length. Normalizing it would give
        // NaN, which would spread into the rotation.
        Assert.False(float.IsNaN(now.X) || float.IsNaN(now.W));
        Assert.True(Motion.Angle(facing, now) < 0.01f, $"turned {Motion.Angle(facing, now)} degrees");
    }

    /// <summary>
    /// A finger back on the press point meets the floor a few millionths of a unit off, in any direction: that
    /// noise once ran the player at full speed along it, up into the air and over the walls.
    /// </summary>
    [Fact]
    public void Hold_WithinAHairOfThePressPoint_StandsStillAndKeepsTheFacing()
    {
        using var game = GameSession.Started();
        var player = game.Player;
        var start = player.Transform.Position;
        var facing = player.anim!.Transform.Rotation;
        var pressed = GameSession.ScreenOf(GameSession.Floor(start) + new Vector3(0.3f, 0f, 0.2f));

        game.Down(pressed);
        game.Step();
        // The shift is 0.0005 of a pixel long: enough to part the markers, far too little to be a
        // drag.
        game.Move(pressed + new Vector2(0.0004f, -0.0003f));
        game.Step(60);

        float apart = Vector3.Distance(player.cube1!.Transform.Position, player.cube2!.Transform.Position);
        // The lower bound proves that the markers really differ, so this exercises a tiny
        // direction and not the zero one of a press without a drag.
        Assert.InRange(apart, 1e-7f, Combatant.Coincident);
        Assert.True(Vector3.Distance(start, player.Transform.Position) < 0.01f, $"the player moved from {start} to {player.Transform.Position}");
        Assert.True(Motion.Angle(facing, player.anim.Transform.Rotation) < 0.01f);
        Assert.Equal("Idle_NoBom", player.anim.CurrentState);   // standing, not running on the spot
    }

    [Fact]
    public void Press_InTheFirstFrameOfANewLevel_FindsTheMarkersOfTheMainScene()
    {
        using var game = GameSession.Started();
        GameManager.Ins.LoadLevel();
        // The player is fetched after the load, and no frame is stepped before the press, so the
        // markers must be found by the time that first frame handles it.
        var player = PlayerController.Ins;

        game.Down(GameSession.ScreenOf(GameSession.Floor(player.Transform.Position)));
        game.Step();

        Assert.Same(MoveController.Ins.cube1, player.cube1);
        Assert.Same(MoveController.Ins.cube2, player.cube2);
        Assert.True(player.isMove);
    }

    /// <summary>
    /// Full health runs, and only there do these rows tell a held bomb apart (Run or Run_NoBom).
    /// Below it the player hops down to a ratio of 0.68 and is prone at 0.67, so the rows sit close
    /// to both limits.
    /// </summary>
    [Theory]
    [InlineData(1f, false, "Run_NoBom")]
    [InlineData(1f, true, "Run")]
    [InlineData(0.99f, true, "Hop")]
    [InlineData(0.68f, false, "Hop")]
    [InlineData(0.67f, true, "Prone")]
    public void Drag_AtAHealthRatio_PlaysItsMoveState(float ratio, bool holdsBomb, string state)
    {
        using var game = GameSession.Started();
        var player = game.Player;
        player.hp = ratio * player.maxHp;
        player.isBomb = holdsBomb;
        var start = GameSession.Floor(player.Transform.Position);

        game.Drag(start, start + new Vector3(1.5f, 0f, 0f), frames: 2);

        Assert.Equal(state, player.anim!.CurrentState);
    }

    public enum Sequence { Pickup, Hit, HardHit, WindUp }
    public enum Lift { AtTheStart, InTheMiddle, AtTheEnd, PressedAndLiftedInside }

    public static TheoryData<Sequence, Lift> SequencesAndLifts()
    {
        var rows = new TheoryData<Sequence, Lift>();
        foreach (var sequence in Enum.GetValues<Sequence>())
            foreach (var lift in Enum.GetValues<Lift>()) rows.Add(sequence, lift);
        return rows;
    }

    /// <summary>
    /// A release while a pickup, a hit or a throw's wind-up locks the player is acted on when that sequence ends: a
    /// bomb then held is thrown the way the finger dragged, otherwise the player stops; either way, with no finger
    /// down it then stands. Such a release was lost: the player ran on with the bomb overhead until the next press,
    /// or lay in its hit pose. The finger is down from before the sequence and lifted at its start, middle or end
    /// (a wind-up begins with a lift, so there it goes down in the sequence's first frame), or it is pressed, swiped
    /// and lifted inside.
    /// </summary>
    [Theory]
    [MemberData(nameof(SequencesAndLifts))]
    public void Release_DuringASequence_IsActedOnWhenItEnds(Sequence sequence, Lift lift)
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        float length = Begin(game, sequence, fingerDown: lift != Lift.PressedAndLiftedInside);
        float began = Clock.Time;
        int thrownBefore = Scene.FindAll<BombCs>().Count;

        // No finger is down in two cases: when the press belongs inside the sequence, and for each
        // wind-up, since Begin ends that one with a release.
        if (!Pointer.Held)
        {
            StepTo(game, began + (lift == Lift.PressedAndLiftedInside ? 0.25f * length : 0f));
            var at = GameSession.Floor(player.Transform.Position);
            game.Down(GameSession.ScreenOf(at));
            game.Step();
            game.Move(GameSession.ScreenOf(at + new Vector3(-1.5f, 0f, 0f)));
            game.Step();
        }
        // The moment is a share of the lock: for a 2 s hit the middle is 1 s after its start.
        // StepTo stops a frame short of the target, so even a lift at the end still falls inside
        // the lock.
        StepTo(game, began + lift switch { Lift.InTheMiddle => 0.5f, Lift.AtTheEnd => 1f, Lift.PressedAndLiftedInside => 0.6f, _ => 0f } * length);
        Assert.False(player.canMove, "the finger must lift while the sequence locks the player");
        // Read before the release, because a release can snap cube2 onto cube1 and leave no
        // direction to compare with.
        var dragged = Vector3.Normalize(GameSession.Floor(player.cube2!.Transform.Position - player.cube1!.Transform.Position));
        game.Release();

        // The bomb picked up is thrown once the pickup ends, after its own 0.3 s wind-up; a wind-up throws its own.
        bool throws = sequence == Sequence.Pickup;
        // Waits from now to the end of the lock, plus the throw's wind-up if one follows, plus one
        // frame of slack. A pickup begun at 5 s is checked at about 5.6 s.
        game.StepGameSeconds(began + length + (throws ? 0.3f : 0f) + GameSession.Frame - Clock.Time);
        var bombs = Scene.FindAll<BombCs>();
        Assert.Equal(thrownBefore + (throws || sequence == Sequence.WindUp ? 1 : 0), bombs.Count);
        if (throws)
        {
            var bomb = bombs[^1];
            var from = bomb.Transform.Position;
            game.Step(6);
            var flight = Vector3.Normalize(GameSession.Floor(bomb.Transform.Position - from));
            // The dot product of two unit vectors is the cosine of the angle between them, so the
            // flight may stray less than 10 degrees from the drag.
            Assert.True(Vector3.Dot(flight, dragged) > MathF.Cos(10f * MathF.PI / 180f), $"thrown along {flight}, dragged along {dragged}");
        }
        var standing = player.Transform.Position;
        game.StepSeconds(0.7f);
        Assert.False(player.isMove);
        Assert.True(Vector3.Distance(standing, player.Transform.Position) < 0.02f, $"the player moved {Vector3.Distance(standing, player.Transform.Position)} after the sequence");
        Assert.Equal("Idle_NoBom", player.anim!.CurrentState);
    }

    /// <summary>Starts <paramref name="sequence"/> as play does, the finger down (dragging) or up; the seconds it locks the player.</summary>
    static float Begin(GameSession game, Sequence sequence, bool fingerDown)
    {
        var player = game.Player;
        var start = GameSession.Floor(player.Transform.Position);
        switch (sequence)
        {
            case Sequence.Pickup:
                var item = game.Level.lstPosSpawn[0].item!;
                if (fingerDown) Assert.True(game.RunToward(() => item.Transform.Position, () => !item.IsAlive(), 900));
                else
                {
                    // Placed right over the item, the player picks it up without a finger having
                    // steered it there.
                    player.Transform.Position = item.Transform.Position + new Vector3(0f, 0.6f, 0f);
                    Assert.True(game.StepUntil(() => !item.IsAlive(), 10));
                }
                return 0.3f;
            case Sequence.WindUp:
                // No pickup has run here, so both the flag and the bomb shown in the hand are set
                // by hand. The release below then starts the throw, whatever fingerDown says.
                player.isBomb = true;
                player.posBomb!.SetActive(true);
                game.Drag(start, start + new Vector3(1.5f, 0f, 0f), frames: 5);
                game.Release();
                return 0.3f;
            default:
                if (fingerDown) game.Drag(start, start + new Vector3(1.5f, 0f, 0f), frames: 5);
                bool hard = sequence == Sequence.HardHit;
                // The damage picks the kind of hit: 40 percent of maximum health gives the hard
                // one, which locks for 1 s, while a single point gives the ordinary one, which
                // locks for 2 s.
                GameSession.Blast(player.Transform.Position, hard ? 0.4f * player.maxHp : 1f);
                Assert.True(game.StepUntil(() => !player.canMove, 5));
                return hard ? 1f : 2f;
        }
    }

    /// <summary>Steps until the next frame is the first at or after game time <paramref name="time"/>.</summary>
    static void StepTo(GameSession game, float time)
    {
        while (Clock.Time + GameSession.Frame < time - 1e-4f) game.Step();
    }
}
