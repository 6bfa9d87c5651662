using BlastArena.Engine.Hosting;

namespace BlastArena.Game.Tests;

/// <summary>Keys and a gamepad reach the game as a drag of finger 0; played on level 1, each must run and throw as the drag a person would make that way.</summary>
public class KeysAndPadTests
{
    // The keys and the stick stand still until Start (the stick resting inside its dead zone), then run, then throw.
    const int Start = 10, ThrowFrame = 40, Frames = 70;

    /// <summary>What one run did: where the player got by the throw, and the way the thrown bomb flies.</summary>
    readonly record struct Outcome(Vector3 Run, Vector3 Flight);

    // The player on level 1 with a bomb in hand and nobody to disturb it.
    static GameSession Ready()
    {
        var game = GameSession.Started();
        foreach (var enemy in game.Level.lstEnemy) enemy.Owner.SetActive(false);
        game.Player.isBomb = true;
        game.Player.posBomb!.SetActive(true);
        return game;
    }

    static Outcome Play(GameSession game, Action<WorldHost, int> feed)
    {
        var host = new WorldHost(game.World);
        var start = game.Player.Transform.Position;
        var run = Vector3.Zero;
        Vector3? flight = null;
        for (int frame = 1; frame <= Frames; frame++)
        {
            host.BeginInput();
            feed(host, frame);
            StepWatchingTheThrow(game, ref flight);
            if (frame == ThrowFrame) run = GameSession.Floor(game.Player.Transform.Position - start);
        }
        return new Outcome(run, flight ?? Vector3.Zero);
    }

    // A person's drag that way: pressed at the centre at Start, drawn out 120 pixels, held, lifted at the throw frame.
    static Outcome Dragged(Vector2 way)
    {
        using var game = Ready();
        var centre = new Vector2(Screen.Width, Screen.Height) * 0.5f;
        var out_ = centre + Vector2.Normalize(way) * 120f;
        return Play(game, (host, frame) =>
        {
            if (frame == Start) host.Feed(new InputEvent(InputEventKind.Down, 0, centre));
            else if (frame > Start && frame < ThrowFrame) host.Feed(new InputEvent(InputEventKind.Move, 0, Vector2.Lerp(centre, out_, MathF.Min(1f, (frame - Start) / 3f))));
            else if (frame == ThrowFrame) host.Feed(new InputEvent(InputEventKind.Up, 0, out_));
        });
    }

    // The way the player's bomb leaves the hand, as soon as its throw has pushed it: before a wall or the floor turns it.
    static void StepWatchingTheThrow(GameSession game, ref Vector3? flight)
    {
        game.Step();
        if (flight != null) return;
        foreach (var bomb in Scene.FindAll<BombCs>())
            if (bomb.isPlayer && GameSession.Floor(bomb.Owner.Get<Body>().Velocity) is var v && v.Length() > 1f) flight = v;
    }

    static float Degrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Rows: the keys held (U D L R) or the stick (x right, y down, as the pad reports), how the throw
    /// is made, and the way a person would drag on the screen (x right, y up). Before it moves, the
    /// stick rests inside its dead zone for a while: the player must not move then.
    /// </summary>
    [Theory]
    [InlineData("R", 0f, 0f, "released", 1f, 0f)]
    [InlineData("UL", 0f, 0f, "let go", -1f, 1f)]
    [InlineData("D", 0f, 0f, "released", 0f, -1f)]
    [InlineData("", 0.6f, 0.6f, "released", 1f, -1f)]
    [InlineData("", -0.32f, -0.05f, "let go", -1f, 0.16f)]
    public void KeysOrStick_RunAndThrow_AsTheDragThatWay(string keys, float stickX, float stickY, string throwing, float wayX, float wayY)
    {
        var way = new Vector2(wayX, wayY);
        var expected = Dragged(way);

        Outcome played;
        using (var game = Ready())
        {
            var drag = new DirectionalDrag();
            var rest = game.Player.Transform.Position;
            played = Play(game, (host, frame) =>
            {
                var direction = keys.Length > 0
                    ? DirectionalDrag.FromKeys(keys.Contains('U'), keys.Contains('D'), keys.Contains('L'), keys.Contains('R'))
                    : DirectionalDrag.FromStick(frame < Start ? 0.2f : stickX, frame < Start ? -0.15f : stickY);
                if (frame < Start && keys.Length > 0) direction = Vector2.Zero;
                if (frame == Start - 1) Assert.Equal(GameSession.Floor(rest), GameSession.Floor(game.Player.Transform.Position));
                bool button = throwing == "released" ? frame is >= 30 and < ThrowFrame : frame >= 30;
                if (throwing == "let go" && frame >= ThrowFrame) direction = Vector2.Zero;
                if (throwing == "released" && frame > ThrowFrame) direction = Vector2.Zero;
                drag.Feed(host, direction, button);
            });
        }

        Assert.True(expected.Run.Length() > 2f, $"the drag ran the player only {expected.Run.Length()} units");
        Assert.InRange(Degrees(played.Run, expected.Run), 0f, 2f);
        Assert.InRange(played.Run.Length() / expected.Run.Length(), 0.95f, 1.05f);
        Assert.True(expected.Flight.Length() > 3f, "the drag threw nothing");
        Assert.InRange(Degrees(played.Flight, expected.Flight), 0f, 2f);
        Assert.InRange(played.Flight.Length() / expected.Flight.Length(), 0.95f, 1.05f);
    }

    [Fact]
    public void KeysLetGoWithoutTheThrowButton_StandThePlayerWithTheBombInHandAndFreeTheMouse_ATapThenThrowsTheLastWay()
    {
        using var game = Ready();
        var host = new WorldHost(game.World);
        var drag = new DirectionalDrag();
        Vector3? flight = null;
        void Frame(Vector2 direction, bool button, int frames = 1)
        {
            for (int i = 0; i < frames; i++) { host.BeginInput(); drag.Feed(host, direction, button); StepWatchingTheThrow(game, ref flight); }
        }
        var start = game.Player.Transform.Position;
        Frame(DirectionalDrag.FromKeys(up: false, down: false, left: true, right: false), false, 30);
        Frame(Vector2.Zero, false, 5);
        var stood = game.Player.Transform.Position;
        Frame(Vector2.Zero, false, 30);

        Assert.True(start.X - stood.X > 2f);
        Assert.Equal(stood.X, game.Player.Transform.Position.X, 0.01f);
        Assert.True(game.Player.isBomb);
        Assert.Equal("Idle", game.Player.anim!.CurrentState);
        Assert.False(drag.IsDown || Pointer.Held);   // the mouse can take the pointer: a pause menu or a panel takes its clicks

        Frame(Vector2.Zero, true, 3);
        Frame(Vector2.Zero, false, 40);
        Assert.False(game.Player.isBomb);
        Assert.NotNull(flight);
        Assert.True(flight.Value.X < -2f && MathF.Abs(flight.Value.Z) < 0.05f * -flight.Value.X, $"the bomb flies {flight}, not to the left");
        Assert.Equal(stood.X, game.Player.Transform.Position.X, 0.15f);   // one physics step pointing the way before the lift
    }

    // What letting go of the keys relies on, and a mouse tap too: a release that aims nowhere drops no bomb at the player's feet.
    [Fact]
    public void ReleaseOnThePressPoint_WithABombInHand_KeepsIt()
    {
        using var game = Ready();
        var at = GameSession.ScreenOf(GameSession.Floor(game.Player.Transform.Position));
        game.Down(at);
        game.Step(5);
        game.Up(at);
        game.Step(40);

        Assert.True(game.Player.isBomb);
        Assert.DoesNotContain(Scene.FindAll<BombCs>(), b => b.isPlayer);
        Assert.Equal("Idle", game.Player.anim!.CurrentState);
    }

    [Fact]
    public void KeysRecorded_ReplayWithTheSameHashes()
    {
        string path = Path.Combine(Path.GetTempPath(), $"keys-{Guid.NewGuid():N}.rec");
        try
        {
            Vector3 end;
            using (var game = new GameSession(loadScene: false))
            {
                var recording = Recording.Start(game.World, 1, [new("scene", "Scenes/Main")]);
                Scene.Load("Scenes/Main");
                var host = new WorldHost(game.World);
                var drag = new DirectionalDrag();
                for (int frame = 1; frame <= 300; frame++)
                {
                    host.BeginInput();
                    var stick = DirectionalDrag.FromStick(MathF.Cos(frame * 0.03f), MathF.Sin(frame * 0.05f));
                    drag.Feed(host, stick, frame % 90 > 70);
                    game.Step();
                }
                end = game.Player.Transform.Position;
                recording.Save(path);
            }

            var recorded = Recording.Load(path);
            Assert.True(recorded.Checks.Count >= 4);
            using var replay = new GameSession(loadScene: false);
            recorded.PlayOn(replay.World);
            Scene.Load("Scenes/Main");
            replay.Step((int)recorded.Frames);
            Assert.Null(replay.World.Checks.Departure);
            Assert.Equal(end, replay.Player.Transform.Position);
        }
        finally { File.Delete(path); }
    }
}
