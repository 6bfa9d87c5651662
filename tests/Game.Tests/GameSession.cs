using BlastArena.Engine.Hosting;

namespace BlastArena.Game.Tests;

/// <summary>
/// The game as a person plays it, headless: the real content, the main scene, a store in a temporary folder,
/// the log captured, and a pointer driven frame by frame through an input script.
/// </summary>
sealed class GameSession : IDisposable
{
    public const float Frame = 1f / 60f;
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public readonly LogCapture Log = new();
    public readonly World World;
    public readonly string DataDir;
    readonly InputScript input = new();

    /// <summary>Lets the autoplayer, aiming by the session's seed, play until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; false if it never did.</summary>
    public bool Play(Func<bool> done, int maxFrames)
    {
        bot ??= new AutoPlayer(seed);
        host ??= new WorldHost(World);
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            bot.Feed(host);
            World.Step(Frame);
        }
        return done();
    }
    AutoPlayer? bot;
    WorldHost? host;
    readonly int seed;
    readonly bool ownsDataDir;

    /// <summary>Starts the main scene; <paramref name="dataDir"/> (default: a new temporary folder) holds the store.</summary>
    public GameSession(string? dataDir = null, int seed = 1, bool loadScene = true, bool ownsDataDir = false, string? contentRoot = null)
    {
        this.ownsDataDir = ownsDataDir || dataDir == null;
        this.seed = seed;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("ba-game-").FullName;
        World = new World(new WorldSettings { ContentRoot = contentRoot ?? ContentRoot, DataDir = DataDir, Seed = seed, LogSinks = [Log] });
        input.PlayOn(World);
        if (loadScene) Scene.Load("Scenes/Main");
    }

    /// <summary>Writes the store before the session starts, as an earlier run would have left it.</summary>
    public static string DataDirWithStore(params (string Key, int Value)[] values)
    {
        var dir = Directory.CreateTempSubdirectory("ba-game-").FullName;
        using (new World(new WorldSettings { ContentRoot = ContentRoot, DataDir = dir, LogSinks = [] }))
            foreach (var (key, value) in values) Store.SetInt(key, value);
        return dir;
    }

    /// <summary>The stored value of <paramref name="key"/> in <paramref name="dataDir"/>'s store file, or null when absent; a running session must be made current again afterwards.</summary>
    public static int? Stored(string dataDir, string key)
    {
        using var reader = new World(new WorldSettings { ContentRoot = ContentRoot, DataDir = dataDir, LogSinks = [] });
        return Store.HasKey(key) ? Store.GetInt(key) : null;
    }

    /// <summary>Starts a session on a store holding <paramref name="values"/>, in a folder the session deletes at its end.</summary>
    public static GameSession StartedWithStore(params (string Key, int Value)[] values) => Started(DataDirWithStore(values), ownsDataDir: true);

    /// <summary>Starts a session and steps until the first level is in place.</summary>
    public static GameSession Started(string? dataDir = null, int seed = 1, bool ownsDataDir = false)
    {
        var session = new GameSession(dataDir, seed, ownsDataDir: ownsDataDir);
        session.StepUntil(() => MapManager.Ins.level.IsAlive(), 10);
        session.Step();
        return session;
    }

    /// <summary>Enemies that stand still, so that they neither take the items nor hurt the player.</summary>
    public void HoldEnemies()
    {
        foreach (var enemy in Level.lstEnemy)
        {
            enemy.Enabled = false;
            enemy.body.isKinematic = true;
        }
    }

    public PlayerController Player => PlayerController.Ins;
    public LevelCs Level => LevelCs.Ins;
    public List<string> Errors => Log.At(LogLevel.Error);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; false if it never did.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            World.Step(Frame);
        }
        return done();
    }

    /// <summary>The screen point at which the main camera shows <paramref name="world"/>.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The pointer goes down in the next frame at a screen point.</summary>
    public void Down(Vector2 screen) => input.At(Clock.Frame + 1).Down(screen);
    /// <summary>The pointer moves in the next frame.</summary>
    public void Move(Vector2 screen) => input.At(Clock.Frame + 1).Move(screen);
    /// <summary>The pointer goes up in the next frame.</summary>
    public void Up(Vector2 screen) => input.At(Clock.Frame + 1).Up(screen);

    /// <summary>The back key (Escape) is pressed in the next frame.</summary>
    public void Back() => input.At(Clock.Frame + 1).Back();
    /// <summary>The window loses the input focus in the next frame.</summary>
    public void FocusLost() => input.At(Clock.Frame + 1).FocusLost();

    /// <summary>Presses at the floor point <paramref name="from"/>, drags to <paramref name="to"/> over <paramref name="frames"/> frames and holds there.</summary>
    public void Drag(Vector3 from, Vector3 to, int frames = 10)
    {
        Down(ScreenOf(from));
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Move(ScreenOf(Vector3.Lerp(from, to, (float)i / frames)));
            Step();
        }
    }

    /// <summary>The point of the floor (height 0) under a world position.</summary>
    public static Vector3 Floor(Vector3 world) => new(world.X, 0f, world.Z);

    /// <summary>
    /// Steers the player as a person does: presses under the player, then keeps the finger 3 units ahead of it
    /// toward <paramref name="target"/> until <paramref name="until"/> holds (at most <paramref name="maxFrames"/>);
    /// the pointer stays down. False if it never held.
    /// </summary>
    public bool RunToward(Func<Vector3> target, Func<bool> until, int maxFrames = 600)
    {
        Down(ScreenOf(Floor(Player.Transform.Position)));
        Step();
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            var at = Floor(Player.Transform.Position);
            var to = Floor(target()) - at;
            var finger = to.LengthSquared() > 1e-6f ? at + Vector3.Normalize(to) * 3f : at;
            Move(ScreenOf(finger));
            Step();
        }
        return until();
    }

    /// <summary>Runs over the bomb item of the first spawn point holding one until the bomb is in hand; the pointer stays down, as a person keeps dragging.</summary>
    public void PickUpBomb()
    {
        var point = Level.lstPosSpawn.Find(p => !p.IsEmpty && p.item!.Get<Item>().stt == ItemStt.Bomb)
            ?? throw new InvalidOperationException("no spawn point holds a bomb item");
        var item = point.item!;
        var last = item.Transform.Position;
        if (!RunToward(() => item.IsAlive() ? last = item.Transform.Position : last, () => Player.isBomb, 900))
            throw new InvalidOperationException("the player never got the bomb");
    }

    /// <summary>Throws the held bomb toward <paramref name="target"/> as a person does: the finger (pressed under the player first if it is up) swiped 1.5 units that way, then lifted.</summary>
    public void ThrowToward(Vector3 target)
    {
        if (!Pointer.Held)
        {
            Down(ScreenOf(Floor(Player.Transform.Position)));
            Step();
        }
        var finger = Floor(Player.cube2!.Transform.Position);
        var direction = Vector3.Normalize(Floor(target) - Floor(Player.Transform.Position));
        Move(ScreenOf(finger + direction * 1.5f));
        Step();
        Release();
    }

    /// <summary>A blast zone of the level's bomb, carrying <paramref name="dmg"/>, at <paramref name="at"/>: what an explosion there leaves.</summary>
    public static BombZone Blast(Vector3 at, float dmg)
    {
        var zone = Scene.Instantiate(PlayerController.Ins.bombPf!.Root.Get<BombCs>().bombZone!);
        zone.Transform.Position = at;
        var blast = zone.Get<BombZone>();
        blast.dmg = dmg;
        return blast;
    }

    /// <summary>A bomb of the level's template carrying <paramref name="dmg"/>, without gravity, flying at 4 units per second into <paramref name="target"/> from <paramref name="offset"/> away.</summary>
    public static BombCs BombFlyingInto(Component target, bool isPlayer, float dmg, Vector3 offset)
    {
        var bomb = Scene.Instantiate(PlayerController.Ins.bombPf!).Get<BombCs>();
        (bomb.isPlayer, bomb.dmg) = (isPlayer, dmg);
        var body = bomb.Owner.Get<Body>();
        body.useGravity = false;
        bomb.Transform.Position = target.Transform.Position + offset;
        body.Velocity = -Vector3.Normalize(offset) * 4f;
        return bomb;
    }

    /// <summary>Blasts the combatant on <paramref name="target"/> with <paramref name="dmg"/> and steps until the blast has reached it.</summary>
    public void BlastAt(Component target, float dmg)
    {
        Blast(target.Transform.Position, dmg);
        Step(3);
    }

    /// <summary>Kills every listed enemy with blasts, as the player's bombs would.</summary>
    public void KillAllEnemies()
    {
        foreach (var enemy in Level.lstEnemy)
            if (!enemy.isDie) BlastAt(enemy, enemy.hp + 1f);
    }

    /// <summary>Clicks, as a person taps, the shown button bound to <paramref name="method"/>.</summary>
    public void Click(string method)
    {
        UiButton? found = null;
        foreach (var button in Scene.FindAll<UiButton>())
            foreach (var binding in button.OnClick)
                if (binding.method == method) found = button;
        if (found == null) throw new InvalidOperationException($"no button shown is bound to {method}");
        var rect = found.Owner.Get<UiRect>().Rect;
        var centre = found.Transform.TransformPoint(new Vector3(rect.Center, 0f));
        var at = new Vector2(centre.X, centre.Y);
        Down(at);
        Step();
        Up(at);
        Step();
    }

    /// <summary>Steps <paramref name="seconds"/> of game time at the time scale now in force.</summary>
    public void StepGameSeconds(float seconds)
    {
        float end = Clock.Time + seconds;
        while (Clock.Time < end - 1e-4f) Step();
    }

    /// <summary>Releases the pointer where it is.</summary>
    public void Release()
    {
        Up(Pointer.Position);
        Step();
    }

    public void Dispose()
    {
        World.Dispose();
        if (ownsDataDir) Directory.Delete(DataDir, recursive: true);
    }
}
