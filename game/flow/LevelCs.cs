using System.Numerics;
using BlastArena.Engine;

/// <summary>The level controller on a level template's root: fills the spawn points, supplies health packs once fighting began, and ends the level by win or loss.</summary>
public class LevelCs : Component
{
    /// <summary>Game seconds of slow motion between the end of a level and its result panel.</summary>
    public const float ResultDelay = 2f;
    /// <summary>Time scale of the close-up after a level ends.</summary>
    public const float SlowMotion = 0.3f;
    /// <summary>Game seconds between two health checks.</summary>
    public const float HealthCheckEvery = 15f;
    /// <summary>Most enemies a level may hold: ten times the busiest level, and the stress bench's 50 still play at about 1 ms a frame.</summary>
    public const int MaxEnemies = 50;
    /// <summary>Smallest and largest world scale of a combatant on any axis: at 0 its colliders leave the physics and nothing can touch it.</summary>
    public const float MinScale = 0.1f, MaxScale = 10f;

    static readonly WorldLocal<LevelCs> ins = new();
    /// <summary>The live level controller of the current world, set when it is created.</summary>
    public static LevelCs Ins { get => ins.Value; set => ins.Value = value; }

    /// <summary>The level's spawn points, scanned first to last.</summary>
    public List<PosSpawn> lstPosSpawn = [];
    /// <summary>True once the periodic health check has started since the last enabling.</summary>
    public bool isStartHp;
    /// <summary>The enemies whose deaths decide the win; the HUD's enemy icons are built from it.</summary>
    public List<EnemyCs> lstEnemy = [];
    /// <summary>The end-of-level camera; its object is inactive during play.</summary>
    public VirtualCamera cam2 = null!;
    /// <summary>True from the moment the level is won or lost; the player's and enemies' updates stop then.</summary>
    public bool isComplete;

    /// <summary>Starts the periodic health check, once per enabling.</summary>
    public void StartHp()
    {
        if (isStartHp) return;
        isStartHp = true;
        ScheduleRepeating(nameof(CheckSpawnItemHp), 0f, HealthCheckEvery);
    }

    /// <summary>Puts a bomb on every empty spawn point.</summary>
    public void CheckSpawnItem()
    {
        for (int i = 0; i < lstPosSpawn.Count; i++)
            if (lstPosSpawn[i].IsEmpty) lstPosSpawn[i].Spawn((int)ItemStt.Bomb);
    }

    /// <summary>Puts one health pack on the first empty spawn point while the player is hurt.</summary>
    public void CheckSpawnItemHp()
    {
        for (int i = 0; i < lstPosSpawn.Count; i++)
        {
            var point = lstPosSpawn[i];
            if (!point.IsEmpty) continue;
            var player = PlayerController.Ins;
            if (player.hp < player.maxHp)
            {
                point.deltaTime = PosSpawn.RefillSeconds;
                point.Spawn((int)ItemStt.Hp);
            }
            return;
        }
    }

    /// <summary>Wins the level when every listed enemy is dead; the first ending of a level holds, so a level already won or lost is left as it is.</summary>
    public void CheckWin(SceneObject enemy)
    {
        if (isComplete) return;
        for (int i = 0; i < lstEnemy.Count; i++)
            if (!lstEnemy[i].isDie) return;

        var player = PlayerController.Ins;
        player.isMove = false;
        player.anim.Play("Win");
        End(player, nameof(ShowWin));
    }

    /// <summary>
    /// Loses the level; the first ending of a level holds, so a level already won or lost is left as it is. The end
    /// camera frames the player with the nearest living enemy, most likely the one whose bomb ended it.
    /// </summary>
    public void Lose()
    {
        if (isComplete) return;
        var player = PlayerController.Ins;
        player.isMove = false;
        cam2.frameAlso = NearestLivingEnemy(player.Transform.Position)?.Transform;
        End(player, nameof(ShowLose));
    }

    // Either ending: the close-up on the player in slow motion, and the result panel once it has played.
    void End(PlayerController player, string showResult)
    {
        cam2.lookAt = player.Transform;
        DestroyHpBars();
        cam2.Owner.SetActive(true);
        Clock.Scale = SlowMotion;
        isComplete = true;
        Schedule(showResult, ResultDelay);
    }

    /// <summary>Restores normal time and opens the win panel.</summary>
    public void ShowWin()
    {
        Clock.Scale = 1f;
        UIController.Ins.ShowWin();
    }

    /// <summary>Restores normal time and opens the lose panel.</summary>
    public void ShowLose()
    {
        Clock.Scale = 1f;
        UIController.Ins.ShowLose();
    }

    /// <inheritdoc/>
    protected override void OnCreated() => Ins = this;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        isComplete = false;
        Clock.Scale = 1f;
        isStartHp = false;
        Schedule(nameof(CheckSpawnItem), 0f);
        UIController.Ins.SetIconEnemy();
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        if (cam2 == null) check.Error(nameof(cam2), "the level needs its end camera");
        for (int i = 0; i < lstEnemy.Count; i++)
            if (lstEnemy[i] == null) check.Error($"{nameof(lstEnemy)}[{i}]", "is empty; list the level's enemies");
        for (int i = 0; i < lstPosSpawn.Count; i++)
            if (lstPosSpawn[i] == null) check.Error($"{nameof(lstPosSpawn)}[{i}]", "is empty; list the level's spawn points");
        if (lstPosSpawn.Count == 0)
            check.Warning(nameof(lstPosSpawn), "the level has no spawn points: no bombs appear, and enemies without a bomb stand idle");
        var enemies = Owner.GetAllInChildren<EnemyCs>(includeInactive: true);
        if (enemies.Count > MaxEnemies)
            check.Error(nameof(lstEnemy), $"the level holds {enemies.Count} enemies; at most {MaxEnemies} fit the frame time of a level");
        CheckScale(check, Owner.GetInChildren<PlayerController>(includeInactive: true));
        foreach (var enemy in enemies) CheckScale(check, enemy);
    }

    // Instances may scale a combatant, and no field of its own would show it: the level looks at each one.
    static void CheckScale(ContentCheck check, Component? combatant)
    {
        if (combatant == null) return;
        var s = combatant.Transform.LossyScale;
        if (!(Math.Min(s.X, Math.Min(s.Y, s.Z)) >= MinScale && Math.Max(s.X, Math.Max(s.Y, s.Z)) <= MaxScale))
            check.Error("", $"'{combatant.Transform.Path}' is scaled {s}; a combatant's scale must be from {MinScale} to {MaxScale} on every axis, or its colliders leave the physics and the level cannot end");
    }

    EnemyCs? NearestLivingEnemy(Vector3 from)
    {
        EnemyCs? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < lstEnemy.Count; i++)
        {
            var enemy = lstEnemy[i];
            float d = Vector3.DistanceSquared(enemy.Transform.Position, from);
            if (!enemy.isDie && d < best) (nearest, best) = (enemy, d);
        }
        return nearest;
    }

    /// <summary>Destroys the floating hit-point bars of the player and the listed enemies: they live on the HUD canvas, not in the level.</summary>
    public void DestroyHpBars()
    {
        var player = PlayerController.Ins;
        if (player.hpBarUI.IsAlive()) Scene.Destroy(player.hpBarUI);
        for (int i = 0; i < lstEnemy.Count; i++)
        {
            var bar = lstEnemy[i].hpBarUI;
            if (bar.IsAlive()) Scene.Destroy(bar);
        }
    }
}
