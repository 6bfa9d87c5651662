using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Bench.Reliability;

/// <summary>
/// <c>bench -- soak --minutes M [--seed S]</c>: the game headless at full speed for M minutes of wall time, the
/// autoplayer playing level after level with bursts of random pointer input between its turns (a level lost
/// twice is left for the next one, so every level comes round). Every few frames every object is checked: no
/// NaN or infinity in a transform or a body, hit points within [0, max]. Counts exceptions and error log lines,
/// the most objects alive at once, managed memory after warm-up and at the end, and the bytes allocated by
/// steady frames (see <c>Steady</c>), and levels that had no result after ten
/// minutes of game time (left for the next). Prints <c>soak: H h of game time, E errors, objects ≤ N, memory start S MB end E MB</c>.
/// </summary>
internal static class SoakBench
{
    const float FrameSeconds = 1f / 60f;
    const long MemoryGrowthAllowed = 2_000_000;
    const int StuckFrames = 10 * 60 * 60, CheckEvery = 10, WarmFrames = 1200, RandomEvery = 20 * 60, RandomFrames = 4 * 60, LossesBeforeMovingOn = 2, Reported = 5;

    public static int Run(string[] args)
    {
        double minutes = 1;
        int seed = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else throw new ArgumentException($"soak: unknown option {args[i]}");
        }
        var log = new LogCapture();
        using var world = new World(new WorldSettings { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Seed = seed, LogSinks = [log] });
        Scene.Load("Scenes/Main");
        var soak = new Soak(world, seed);
        using var allocations = new AllocationTypes();
        var wall = Stopwatch.StartNew();
        long frames = 0, startBytes = 0;

        while (wall.Elapsed.TotalMinutes < minutes || frames < WarmFrames)
        {
            soak.Frame(frames);
            soak.Late = wall.Elapsed.TotalMinutes >= minutes / 2;
            frames++;
            if (frames == WarmFrames) { startBytes = Settled(); allocations.On = true; }
        }
        long endBytes = Settled();
        soak.CountLogErrors(log);
        soak.CheckMemory(startBytes, endBytes);
        double hours = frames * FrameSeconds / 3600;
        Console.WriteLine($"  levels played: {string.Join(", ", soak.LevelsPlayed)}; {soak.Wins} won, {soak.Losses} lost, {soak.MovedOn} left after {LossesBeforeMovingOn} losses; {frames} frames in {wall.Elapsed.TotalSeconds:0} s");
        Console.WriteLine($"  steady frames: {soak.SteadyFrames}, {(soak.SteadyFrames == 0 ? 0 : (double)soak.SteadyBytes / soak.SteadyFrames):0.##} B per steady frame; {soak.QuietFrames * 100.0 / Math.Max(1, frames - WarmFrames):0.#}% of all frames allocate nothing");
        foreach (var (type, bytes) in allocations.Top(5)) Console.WriteLine($"  alloc {bytes / 1e6:0.0} MB {type}");
        foreach (var line in soak.FirstErrors) Console.WriteLine($"  error: {line}");
        foreach (var line in soak.Stuck) Console.WriteLine($"  stuck: {line}");
        // What is left is the physics library growing its own buffers to the busiest arena the run has met: less and less as the run goes on.
        if (soak.SteadyBytes != 0) Console.WriteLine($"  steady frames allocated {soak.SteadyBytes} B in all, {soak.SteadyLibraryBytes} B of it inside the physics library's step; {soak.LateSteadyBytes} B in the second half of the run");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {hours:0.##} h of game time, {soak.Errors} errors, objects ≤ {soak.MostObjects}, memory start {startBytes / 1e6:0.#} MB end {endBytes / 1e6:0.#} MB"));
        // Stuck levels and steady-frame bytes are figures to read; what fails the run is an error.
        return soak.Errors == 0 ? 0 : 1;
    }

    static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>One soak's state: who plays, what was seen, what went wrong.</summary>
    internal sealed class Soak(World world, int seed)
    {
        readonly WorldHost host = new(world);
        readonly AutoPlayer autoplayer = new(seed) { ContinueAfterResult = true };
        readonly RandomPointer pointer = new(seed);
        readonly SortedSet<int> levels = [];
        readonly List<string> firstErrors = [];
        LevelCs? level;
        int lossesHere, levelNumber, objects, sinceLoad;
        long signature, lastSignature, routinesBefore;
        int framesSinceChange;
        // Game seconds since the last change, summed from zero: past 291 game hours (a 20-minute soak) the float
        // clock moves in eighths of a second, and a difference of two readings passed 0.1 s a frame after a change.
        float secondsSinceChange;
        bool resultCounted;

        public int Errors, MostObjects, Wins, Losses, MovedOn;
        public long SteadyFrames, SteadyBytes, SteadyLibraryBytes, LateSteadyBytes, QuietFrames;
        /// <summary>Set once the run is half over.</summary>
        public bool Late;
        public IEnumerable<int> LevelsPlayed => levels;
        public IReadOnlyList<string> FirstErrors => firstErrors;
        /// <summary>Levels that had no result after <see cref="StuckFrames"/> frames, with where the player was.</summary>
        public readonly List<string> Stuck = [];

        public void Frame(long frame)
        {
            bool randomTurn = frame % RandomEvery >= RandomEvery - RandomFrames;
            if (randomTurn) pointer.Feed(host);
            else if (pointer.IsDown) pointer.Lift(host);
            else autoplayer.Feed(host);
            long libraryBefore = host.PhysicsLibraryBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try { host.Step(FrameSeconds); }
            catch (Exception e) { Error($"frame {frame}: {e.GetType().Name}: {e.Message}"); }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long libraryBytes = host.PhysicsLibraryBytes - libraryBefore;
            FollowLevel();
            if (frame % CheckEvery == 0 || bytes > 0) CheckObjects(frame);
            if (frame >= WarmFrames)
            {
                if (bytes == 0) QuietFrames++;
                if (signature != lastSignature) (framesSinceChange, secondsSinceChange) = (0, 0f);
                else (framesSinceChange, secondsSinceChange) = (framesSinceChange + 1, secondsSinceChange + Clock.Delta);
                if (Steady(randomTurn))
                {
                    SteadyFrames++;
                    SteadyBytes += bytes;
                    SteadyLibraryBytes += libraryBytes;
                    if (Late) LateSteadyBytes += bytes;
                }
            }
            lastSignature = signature;
            routinesBefore = host.RoutinesStarted;
        }

        /// <summary>
        /// Steady: a level in play for a while; no routine started this frame; no object made or destroyed in the last
        /// three frames and 0.1 s of game time (a new body joins the physics at the next step, and the hook lists are
        /// rebuilt at the next frame). What the game does at its events (a clone, a routine, a saved result) allocates.
        /// </summary>
        bool Steady(bool randomTurn) =>
            !randomTurn && sinceLoad > 120 && LevelCs.Ins.IsAlive() && !LevelCs.Ins.isComplete
            && host.RoutinesStarted == routinesBefore && framesSinceChange >= 3 && secondsSinceChange >= 0.1f;

        /// <summary>Counts wins and losses, and after a few losses on one level moves on to the next, as its win panel would.</summary>
        void FollowLevel()
        {
            sinceLoad++;
            var now = LevelCs.Ins;
            if (!now.IsAlive()) return;
            if (now != level)
            {
                level = now;
                sinceLoad = 0;
                resultCounted = false;
                int number = DataManager.Ins.curLevel;
                levels.Add(number);
                if (number != levelNumber) (levelNumber, lossesHere) = (number, 0);
            }
            var ui = UIController.Ins;
            if (resultCounted || ui == null) return;
            if (sinceLoad > StuckFrames)
            {
                var p = PlayerController.Ins;
                Stuck.Add($"level {levelNumber} had no result after 10 minutes of game time; the player stood at {(p.IsAlive() ? p.Transform.Position.ToString() : "nowhere")}");
                ui.BtnNextOnClick();
                return;
            }
            if (ui.panelWin!.ActiveSelf) { Wins++; resultCounted = true; lossesHere = 0; }
            else if (ui.panelLose!.ActiveSelf)
            {
                Losses++;
                resultCounted = true;
                if (++lossesHere < LossesBeforeMovingOn) return;
                lossesHere = 0;
                MovedOn++;
                ui.panelLose.SetActive(false);
                ui.BtnNextOnClick();
            }
        }

        /// <summary>Walks every object: finite transforms and bodies, hit points within range; counts them.</summary>
        void CheckObjects(long frame)
        {
            objects = 0;
            signature = 0;
            var roots = Scene.Roots;
            for (int i = 0; i < roots.Count; i++) Check(roots[i].Transform, frame);
            MostObjects = Math.Max(MostObjects, objects);
        }

        void Check(Transform t, long frame)
        {
            objects++;
            var owner = t.Owner;
            // Ids are never reused: the same count and sum means no object was made or destroyed since the last walk.
            signature += owner.Id * 1_000_003L + 1;
            if (!Finite(t.Position) || !Finite(t.Rotation) || !Finite(t.LocalScale)) Error($"frame {frame}: object \"{t.Path}\" has a transform that is not finite: {t.Position} {t.Rotation} {t.LocalScale}");
            if (owner.TryGet<Body>(out var body) && (!Finite(body.Velocity) || !Finite(body.AngularVelocity))) Error($"frame {frame}: the body of \"{t.Path}\" moves at {body.Velocity}, turning {body.AngularVelocity}");
            if (owner.TryGet<PlayerController>(out var player) && !(player.hp >= 0 && player.hp <= player.maxHp)) Error($"frame {frame}: the player has {player.hp} of {player.maxHp} hit points");
            if (owner.TryGet<EnemyCs>(out var enemy) && !(enemy.hp >= 0 && enemy.hp <= enemy.maxHp)) Error($"frame {frame}: enemy \"{t.Path}\" has {enemy.hp} of {enemy.maxHp} hit points");
            for (int i = 0; i < t.ChildCount; i++) Check(t.GetChild(i), frame);
        }

        /// <summary>Live memory after a collection may wander by a fraction of a megabyte; more than that is something kept.</summary>
        public void CheckMemory(long start, long end)
        {
            if (end - start > MemoryGrowthAllowed) Error($"managed memory grew from {start / 1e6:0.#} MB to {end / 1e6:0.#} MB over the run");
        }

        public void CountLogErrors(LogCapture log)
        {
            foreach (var line in log.At(LogLevel.Error)) Error($"logged: {line}");
        }

        void Error(string text)
        {
            Errors++;
            if (firstErrors.Count < Reported) firstErrors.Add(text);
        }

        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }
}
