using System.Numerics;
using BlastArena.Engine;

/// <summary>
/// Watches the level in play between frames, as a referee beside the arena would, and never touches it:
/// the bombs the player throws and how many of them hurt an enemy, enemies that stand stuck while they
/// want to move, objects that leave the arena, and where the combatants die. Call <see cref="Observe"/>
/// after each frame; it keeps to the first level it sees.
/// </summary>
public sealed class LevelWatch
{
    /// <summary>Real seconds an enemy must stay within <see cref="StuckDistance"/> of one point, while it wants to move, to count as stuck.</summary>
    public const float StuckSeconds = 3f;
    /// <summary>Units an enemy must move to count as getting somewhere.</summary>
    public const float StuckDistance = 0.2f;
    // A blast grows for 0.2 s to a radius of 2; an enemy's middle stands up to half a unit inside its reach.
    const float HitSeconds = 0.3f, HitReach = 2.5f;
    // A bomb appears at the hand it leaves and moves a frame's flight, under a tenth of a unit, before it is seen.
    const float HandReach = 0.5f;
    // Real seconds an object must stay over a wall, and how slow (units per second), to be lying on it rather than
    // flying or bouncing over it: a bomb thrown onto a wide pillar can bounce on its top for more than a second.
    const float OnWallSeconds = 1f, OnWallSpeed = 0.5f;

    readonly List<BombCs> bombs = new(16);
    readonly List<Body> bodies = new(64);
    readonly HashSet<int> seenBombs = [], escaped = [];
    readonly Dictionary<int, double> overAWallSince = [];
    // Thrown bombs still flying, and those that ended within the last HitSeconds: where, when, and whether they hurt.
    readonly List<Flight> flights = [];
    readonly List<Patrol> patrols = [];
    readonly List<Vector3> escapes = [];
    readonly List<Death> deaths = [];
    LevelCs? level;
    Arena? arena;
    float playerHp;
    bool playerDead;

    /// <summary>Bombs the player threw (drops when hurt are not throws).</summary>
    public int Throws { get; private set; }

    /// <summary>Thrown bombs that hurt at least one enemy, directly or by their blast.</summary>
    public int Hits { get; private set; }

    /// <summary>Longest real seconds any enemy stood stuck (at least <see cref="StuckSeconds"/>), or 0.</summary>
    public float LongestStuck { get; private set; }

    /// <summary>Where each object that left the arena, fell through its floor or came to rest on a wall was first seen doing so; each object once.</summary>
    public IReadOnlyList<Vector3> Escapes => escapes;

    /// <summary>Where the combatants died, in the order they did.</summary>
    public IReadOnlyList<Death> Deaths => deaths;

    /// <summary>Takes in the frame just stepped.</summary>
    public void Observe()
    {
        var now = LevelCs.Ins;
        var player = PlayerController.Ins;
        if (!now.IsAlive() || !player.IsAlive()) return;
        if (level == null) Begin(now, player);
        else if (now != level || now.Owner.IsDestroyPending) return;
        float time = Clock.Time;
        WatchBombs(player, time);
        WatchEnemies(player, time);
        if (!playerDead && player.isDie) deaths.Add(new Death(Floor(player.Transform.Position), 0));
        playerDead = player.isDie;
        playerHp = player.hp;
        if (arena != null) WatchEscapes();
    }

    void Begin(LevelCs first, PlayerController player)
    {
        level = first;
        arena = Arena.Of(first);
        playerHp = player.hp;
        for (int i = 0; i < first.lstEnemy.Count; i++) patrols.Add(new Patrol(first.lstEnemy[i]));
    }

    void WatchBombs(PlayerController player, float time)
    {
        Scene.FindAll(bombs);
        // A bomb that appears in the player's hand while the player was not hurt is a throw; one that appears as the
        // player is hurt is the held bomb dropping, and one that appears anywhere else is an enemy's.
        bool hurt = player.hp < playerHp;
        for (int i = 0; i < bombs.Count; i++)
        {
            var bomb = bombs[i];
            if (!seenBombs.Add(bomb.Owner.Id)) continue;
            if (bomb.isPlayer && !hurt && Vector3.Distance(bomb.Transform.Position, player.posBomb.Transform.Position) <= HandReach)
            {
                Throws++;
                flights.Add(new Flight(bomb, bomb.Transform.Position));
            }
        }
        for (int i = flights.Count - 1; i >= 0; i--)
        {
            var flight = flights[i];
            if (flight.Bomb != null && flight.Bomb.IsAlive() && !flight.Bomb.Owner.IsDestroyPending) flight.At = flight.Bomb.Transform.Position;
            else if (flight.Bomb != null) (flight.Bomb, flight.EndedAt) = (null, time);
            else if (time - flight.EndedAt > HitSeconds) flights.RemoveAt(i);
        }
    }

    void WatchEnemies(PlayerController player, float time)
    {
        double real = Clock.PreciseUnscaledTime;
        for (int i = 0; i < patrols.Count; i++)
        {
            var patrol = patrols[i];
            var enemy = patrol.Enemy;
            if (enemy.hp < patrol.Hp) Credit(Floor(enemy.Transform.Position), time);
            patrol.Hp = enemy.hp;
            if (!patrol.Dead && enemy.isDie) deaths.Add(new Death(Floor(enemy.Transform.Position), enemy.idEnemy));
            patrol.Dead = enemy.isDie;

            var at = Floor(enemy.Transform.Position);
            if (!WantsToMove(enemy, player) || Vector3.Distance(at, patrol.From) > StuckDistance)
            {
                patrol.From = at;
                patrol.Since = real;
                continue;
            }
            float stuck = (float)(real - patrol.Since);
            if (stuck >= StuckSeconds && stuck > LongestStuck) LongestStuck = stuck;
        }
    }

    /// <summary>An enemy hurt at <paramref name="at"/>: the thrown bombs that ended within reach just before hurt it.</summary>
    void Credit(Vector3 at, float time)
    {
        for (int i = 0; i < flights.Count; i++)
        {
            var flight = flights[i];
            if (flight.Bomb != null || flight.Hit || time - flight.EndedAt > HitSeconds || Vector3.Distance(Floor(flight.At), at) > HitReach) continue;
            flight.Hit = true;
            Hits++;
        }
    }

    /// <summary>True while the enemy walks to its item or chases the player from beyond its throwing range: it means to get somewhere.</summary>
    static bool WantsToMove(EnemyCs enemy, PlayerController player)
    {
        if (enemy.isDie || !enemy.canMove || enemy.timeDelay > 0f || LevelCs.Ins.isComplete) return false;
        return enemy.isBomb ? Vector3.Distance(enemy.Transform.Position, player.Transform.Position) > EnemyCs.ThrowRange : enemy.tar.IsAlive();
    }

    void WatchEscapes()
    {
        double real = Clock.PreciseUnscaledTime;
        Scene.FindAll(bodies);
        for (int i = 0; i < bodies.Count; i++)
        {
            var owner = bodies[i].Owner;
            int id = owner.Id;
            if (escaped.Contains(id)) continue;
            var at = owner.Transform.Position;
            bool gone = !arena!.Holds(at);
            if (!gone && arena.OnAWall(at) && bodies[i].Velocity.LengthSquared() < OnWallSpeed * OnWallSpeed)
            {
                if (!overAWallSince.TryGetValue(id, out double since)) overAWallSince[id] = since = real;
                gone = real - since >= OnWallSeconds;
            }
            else overAWallSince.Remove(id);
            if (!gone) continue;
            escaped.Add(id);
            escapes.Add(at);
        }
    }

    static Vector3 Floor(Vector3 p) => new(p.X, 0f, p.Z);

    sealed class Flight(BombCs bomb, Vector3 at)
    {
        public BombCs? Bomb = bomb;
        public Vector3 At = at;
        public float EndedAt;
        public bool Hit;
    }

    sealed class Patrol(EnemyCs enemy)
    {
        public readonly EnemyCs Enemy = enemy;
        public float Hp = enemy.hp;
        public bool Dead = enemy.isDie;
        public Vector3 From = new(enemy.Transform.Position.X, 0f, enemy.Transform.Position.Z);
        public double Since = Clock.PreciseUnscaledTime;
    }
}
