using System.Diagnostics;
using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Bench.Reliability;

/// <summary>
/// <c>bench -- stress</c>: level 1 with a crowd made from the real templates on a wide floor around it: 50
/// enemies, 200 live bombs (each one that explodes is replaced by a new one dropped from above) and 100 wooden
/// boxes. Between frames, outside the timing, every fighter is healed and anything that fell off is put back,
/// so the load stays the same. Prints <c>stress: mean, p99, physics share</c> of the simulation step.
/// </summary>
internal static class StressBench
{
    const int Enemies = 50, Bombs = 200, Boxes = 100, WarmFrames = 300, TimedFrames = 1800;
    const float FrameSeconds = 1f / 60f, Half = 14f;
    static readonly string[] EnemyTemplates = ["Templates/EnemyRed", "Templates/EnemyYellow", "Templates/EnemyViolet", "Templates/EnemyGrey"];

    public static int Run()
    {
        using var world = new World(new WorldSettings { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Seed = 1, LogSinks = [] });
        Scene.Load("Scenes/Main");
        var host = new WorldHost(world);
        for (int i = 0; i < 600 && !(LevelCs.Ins.IsAlive() && PlayerController.Ins.IsAlive()); i++) host.Step(FrameSeconds);
        if (!LevelCs.Ins.IsAlive()) throw new InvalidOperationException("Level 1 did not load.");
        var crowd = new Crowd(new Random(1));
        crowd.Build();

        var frames = new long[TimedFrames];
        var physics = new long[TimedFrames];
        for (int i = 0; i < WarmFrames + TimedFrames; i++)
        {
            crowd.Keep();
            long start = Stopwatch.GetTimestamp();
            host.Step(FrameSeconds);
            long ticks = Stopwatch.GetTimestamp() - start;
            if (i < WarmFrames) continue;
            frames[i - WarmFrames] = ticks;
            physics[i - WarmFrames] = host.PhysicsTime.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;
        }
        double mean = frames.Average(), share = physics.Sum() / (double)frames.Sum();
        var sorted = (long[])frames.Clone();
        Array.Sort(sorted);
        double p99 = sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1];
        Console.WriteLine($"stress: mean {FrameStats.Time(Nanoseconds(mean))}, p99 {FrameStats.Time(Nanoseconds(p99))}, physics {share * 100:0}% of the step ({Enemies} enemies, {Bombs} bombs, {Boxes} boxes; {crowd.BombsDropped} bombs dropped in {WarmFrames + TimedFrames} frames)");
        return 0;
    }

    static double Nanoseconds(double ticks) => ticks * 1e9 / Stopwatch.Frequency;

    /// <summary>The crowd: made once, then kept at strength between frames.</summary>
    sealed class Crowd(Random random)
    {
        readonly List<EnemyCs> enemies = [];
        readonly List<SceneObject> boxes = [];
        readonly List<BombCs> bombs = [];
        Template bomb = null!;

        public int BombsDropped { get; private set; }

        public void Build()
        {
            // A wide floor under the level, so the crowd has room around the level's walls.
            var floor = new SceneObject("StressFloor") { Tag = "Ground", Layer = Content.Layers.IndexOf("Ground") };
            floor.Transform.Position = new Vector3(0, -0.55f, 0);
            floor.Add<BoxShape>().size = new Vector3(2 * Half + 4, 1, 2 * Half + 4);
            bomb = Content.Load<Template>("Templates/Bomb");
            var box = Content.Load<Template>("Templates/BoxWood");
            for (int i = 0; i < Enemies; i++)
            {
                var enemy = Scene.Instantiate(Content.Load<Template>(EnemyTemplates[i % EnemyTemplates.Length]), Around(0.1f), Quaternion.Identity);
                enemies.Add(enemy.Get<EnemyCs>());
            }
            for (int i = 0; i < Boxes; i++) boxes.Add(Scene.Instantiate(box, Around(0.5f + (i % 3)), Quaternion.Identity));
            for (int i = 0; i < Bombs; i++) Drop();
        }

        /// <summary>Heals the fighters, replaces exploded bombs and puts fallen boxes back.</summary>
        public void Keep()
        {
            var player = PlayerController.Ins;
            if (player.IsAlive()) player.hp = player.maxHp;
            foreach (var enemy in enemies)
                if (enemy.IsAlive()) enemy.hp = enemy.maxHp;
            bombs.RemoveAll(b => !b.IsAlive() || b.Owner.IsDestroyPending);
            while (bombs.Count < Bombs) Drop();
            foreach (var box in boxes)
                if (box.IsAlive() && box.Transform.Position.Y < -5) box.Transform.Position = Around(2f);
        }

        void Drop()
        {
            var clone = Scene.Instantiate(bomb, Around(1f + 3f * random.NextSingle()), Quaternion.Identity);
            clone.SetActive(true);
            var b = clone.Get<BombCs>();
            b.dmg = 1f;
            clone.Get<Body>().AddForce(new Vector3(random.NextSingle() * 200 - 100, 0, random.NextSingle() * 200 - 100));
            bombs.Add(b);
            BombsDropped++;
        }

        Vector3 Around(float height) => new(random.NextSingle() * 2 * Half - Half, height, random.NextSingle() * 2 * Half - Half);
    }
}
