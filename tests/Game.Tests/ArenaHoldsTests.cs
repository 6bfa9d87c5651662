namespace BlastArena.Game.Tests;

public class ArenaHoldsTests
{
    const int Seeds = 2;
    const int BlastsPerRow = 250;
    const int FramesBetweenBlasts = 4;

    /// <summary>Every level with <see cref="Seeds"/> seeds: 500 blasts per level.</summary>
    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var rows = new TheoryData<int, int>();
        for (int level = 1; level <= Levels.Max; level++)
            for (int seed = 1; seed <= Seeds; seed++) rows.Add(level, seed);
        return rows;
    }

    /// <summary>
    /// Blasts where things pile up: against the walls, in the corners, among the crates, beside the combatants
    /// and behind crates that then fly at them, one every 4 frames, while the player runs to walls and corners
    /// and throws, and the enemies fight. Blasts that follow each other throw crates far higher than one does.
    /// Nothing may end outside the walls, inside one, under the floor, or lying on top of a wall or an obstacle.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void Blasts_AgainstWallsInCornersAmongBoxesAndCombatants_LeaveEverythingInTheArena(int level, int seed)
    {
        using var game = GameSession.Started(GameSession.DataDirWithStore(("Level", level)), seed, ownsDataDir: true);
        var watch = new ArenaWatch(game.Level);
        var combatants = new List<Component> { game.Player };
        combatants.AddRange(game.Level.lstEnemy);
        // Nobody dies, so the fight and its blasts go on to the end.
        game.Player.hp = game.Player.maxHp = 1e6f;
        foreach (var enemy in game.Level.lstEnemy) enemy.hp = enemy.maxHp = 1e6f;
        var boxes = game.Level.Transform.Find("Boxes")!;
        var rng = new Random(seed * 7919 + level);
        Vector3 Box() => boxes.GetChild(rng.Next(boxes.ChildCount)).Position;
        Vector3 Combatant() => combatants[rng.Next(combatants.Count)].Transform.Position;

        var goal = game.Player.Transform.Position;
        for (int i = 0; i < BlastsPerRow; i++)
        {
            if (i % 15 == 0)
            {
                // A new run to a wall or a corner, after a throw if a bomb is held.
                if (Pointer.Held) game.Release();
                goal = rng.Next(2) == 0 ? watch.NearWall(rng) : watch.InCorner(rng);
                game.Down(GameSession.ScreenOf(GameSession.Floor(game.Player.Transform.Position)));
            }
            var at = (i % 5) switch
            {
                0 => watch.NearWall(rng),
                1 => watch.InCorner(rng),
                2 => Beside(Box(), rng),
                3 => Beside(Combatant(), rng),
                _ => Behind(Box(), Combatant()),
            };
            GameSession.Blast(at, 1f);
            for (int f = 0; f < FramesBetweenBlasts; f++)
            {
                Steer(game, goal);
                game.Step();
                watch.Check();
            }
        }
        for (int f = 0; f < 120; f++)
        {
            game.Step();
            watch.Check();
        }
        Assert.True(watch.Escapes.Count == 0, $"{watch.Escapes.Count} escapes: {string.Join("; ", watch.Escapes)}");
    }

    /// <summary>
    /// A crate against a wall or an obstacle is a step up: a combatant lifted onto it and running on must not
    /// get onto the top of what stands behind it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels.All), MemberType = typeof(Levels))]
    public void Player_OnACrateAgainstAnyWall_CannotClimbOntoIt(int level)
    {
        using var game = GameSession.StartedWithStore(("Level", level));
        var watch = new ArenaWatch(game.Level);
        var player = game.Player;
        var box = game.Level.Transform.Find("Boxes")!.GetChild(0).Owner.Get<Body>();
        var walls = game.Level.Transform.Find("Walls")!;
        var climbed = new List<string>();
        for (int i = 0; i < walls.ChildCount; i++)
        {
            var wall = walls.GetChild(i);
            var side = watch.SideFacingTheArena(wall);
            if (side == null) continue;
            var (face, outward) = side.Value;
            // The crate against the face, the player standing on it, running at the wall.
            box.Transform.Position = face - outward * 0.55f + new Vector3(0f, 0.5f, 0f);
            box.Transform.Rotation = Quaternion.Identity;
            box.Velocity = box.AngularVelocity = Vector3.Zero;
            player.Transform.Position = face - outward * 0.6f + new Vector3(0f, 1.08f + 1.02f, 0f);
            game.Step();
            var start = GameSession.Floor(player.Transform.Position);
            game.Drag(start, start + outward * 3f, frames: 1);
            for (int f = 0; f < 120; f++)
            {
                game.Step();
                if (watch.Over(player.Transform.Position) is { } on)
                {
                    climbed.Add($"{on} at {player.Transform.Position}");
                    break;
                }
            }
            game.Release();
        }
        Assert.True(climbed.Count == 0, $"the player climbed onto: {string.Join("; ", climbed)}");
    }

    static Vector3 Beside(Vector3 at, Random rng)
    {
        float angle = (float)(rng.NextDouble() * MathF.Tau);
        float distance = 0.3f + (float)rng.NextDouble() * 0.9f;
        return new Vector3(at.X + MathF.Cos(angle) * distance, 0.5f, at.Z + MathF.Sin(angle) * distance);
    }

    /// <summary>Where a blast throws the crate at the combatant.</summary>
    static Vector3 Behind(Vector3 box, Vector3 combatant)
    {
        var away = GameSession.Floor(box - combatant);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX;
        return GameSession.Floor(box) + away * 0.8f + new Vector3(0f, 0.3f, 0f);
    }

    /// <summary>Keeps the finger 3 units from the player toward <paramref name="goal"/>.</summary>
    static void Steer(GameSession game, Vector3 goal)
    {
        var at = GameSession.Floor(game.Player.Transform.Position);
        var to = GameSession.Floor(goal) - at;
        game.Move(GameSession.ScreenOf(to.LengthSquared() > 0.04f ? at + Vector3.Normalize(to) * 3f : at));
    }

    /// <summary>The inside of a level's four outer walls, and a watch on every body and item of the level.</summary>
    sealed class ArenaWatch
    {
        /// <summary>Checks over a wall's or obstacle's top, at rest, after which a body counts as lying on it.</summary>
        const int RestChecks = 30;

        public readonly List<string> Escapes = [];
        readonly float minX, maxX, minZ, maxZ;
        readonly LayerMask walls = Content.Layers.Mask("Default");
        readonly Transform level;
        readonly HashSet<Component> reported = [];
        readonly Dictionary<Body, int> resting = [];

        public ArenaWatch(LevelCs level)
        {
            this.level = level.Transform;
            var w = level.Transform.Find("Walls")!;
            minX = w.Find("West")!.Position.X + w.Find("West")!.LocalScale.X / 2f;
            maxX = w.Find("East")!.Position.X - w.Find("East")!.LocalScale.X / 2f;
            minZ = w.Find("North")!.Position.Z + w.Find("North")!.LocalScale.Z / 2f;
            maxZ = w.Find("South")!.Position.Z - w.Find("South")!.LocalScale.Z / 2f;
        }

        public Vector3 NearWall(Random rng)
        {
            float inset = 0.2f + (float)rng.NextDouble() * 0.8f, along = (float)rng.NextDouble();
            return rng.Next(4) switch
            {
                0 => new Vector3(minX + inset, 0.5f, minZ + along * (maxZ - minZ)),
                1 => new Vector3(maxX - inset, 0.5f, minZ + along * (maxZ - minZ)),
                2 => new Vector3(minX + along * (maxX - minX), 0.5f, minZ + inset),
                _ => new Vector3(minX + along * (maxX - minX), 0.5f, maxZ - inset),
            };
        }

        public Vector3 InCorner(Random rng)
        {
            float dx = 0.2f + (float)rng.NextDouble() * 1.3f, dz = 0.2f + (float)rng.NextDouble() * 1.3f;
            return new Vector3(rng.Next(2) == 0 ? minX + dx : maxX - dx, 0.5f, rng.Next(2) == 0 ? minZ + dz : maxZ - dz);
        }

        /// <summary>The name of the wall or obstacle whose top is below <paramref name="p"/>, or that holds it; null over open floor.</summary>
        public string? Over(Vector3 p) => Physics.Raycast(new Ray(p, -Vector3.UnitY), 100f, walls, out var hit) ? hit.Collider.Owner.Name : null;

        /// <summary>
        /// The middle of the face of <paramref name="wall"/> that the arena's centre sees, on the floor, with the
        /// unit direction into the wall; null for a wall whose face is out of reach (outside the arena).
        /// </summary>
        public (Vector3 Face, Vector3 Outward)? SideFacingTheArena(Transform wall)
        {
            var centre = new Vector3((minX + maxX) / 2f, 0.3f, (minZ + maxZ) / 2f);
            var target = new Vector3(wall.Position.X, 0.3f, wall.Position.Z);
            // For the outer walls, aim straight across at them; an obstacle, from the centre.
            if (wall.Owner.Name is "North" or "South") centre.X = target.X = (minX + maxX) / 2f + 1.3f;
            if (wall.Owner.Name is "West" or "East") centre.Z = target.Z = (minZ + maxZ) / 2f + 1.3f;
            var direction = target - centre;
            if (direction.LengthSquared() < 1e-4f) direction = Vector3.UnitZ;
            direction = Vector3.Normalize(direction);
            if (!Physics.Raycast(new Ray(centre, direction), 40f, walls, out var hit) || hit.Collider.Owner != wall.Owner) return null;
            return (new Vector3(hit.Point.X, 0f, hit.Point.Z), direction);
        }

        public void Check()
        {
            foreach (var body in Scene.FindAll<Body>())
                if (Below(body.Transform) && !reported.Contains(body) && Escape(body) is { } why) Report(body, why);
            foreach (var item in Scene.FindAll<Item>())
                if (Below(item.Transform) && !reported.Contains(item) && Outside(item.Transform.Position)) Report(item, "outside the walls");
        }

        string? Escape(Body body)
        {
            var p = body.Transform.Position;
            if (Outside(p)) return "outside the walls";
            if (p.Y < -0.3f) return "under the floor";
            if (!Physics.Raycast(new Ray(p, -Vector3.UnitY), 100f, walls, out var hit))
            {
                resting.Remove(body);
                return null;
            }
            if (hit.Distance == 0f) return $"inside {hit.Collider.Owner.Name}";
            // A combatant over a wall is on it; a crate or a bomb flies over and must not stay.
            bool combatant = body.Owner.Tag is "Player" or "Enemy";
            int checks = combatant || body.Velocity.Length() < 0.3f ? resting.GetValueOrDefault(body) + 1 : 0;
            resting[body] = checks;
            return checks > RestChecks ? $"on {hit.Collider.Owner.Name}" : null;
        }

        bool Outside(Vector3 p) => p.X < minX || p.X > maxX || p.Z < minZ || p.Z > maxZ;

        bool Below(Transform t)
        {
            for (var p = t; p != null; p = p.Parent) if (p == level) return true;
            return false;
        }

        void Report(Component what, string why)
        {
            reported.Add(what);
            Escapes.Add($"{what.Owner.Name} {why} at {what.Transform.Position} (frame {Clock.Frame})");
        }
    }
}
