using BlastArena.Engine;

/// <summary>One level's stats: hit points, attack and speed of the player and of the enemy kinds.</summary>
public class LevelData : DataRecord
{
    /// <summary>The player's hit points (also its maximum).</summary>
    public float hpPlayer;
    /// <summary>The player's attack: the damage of each bomb it releases.</summary>
    public float atkPlayer;
    /// <summary>The player's speed factor.</summary>
    public float speedPlayer;
    /// <summary>Hit points of enemy kind 1.</summary>
    public float hpEnemy1;
    /// <summary>Attack of enemy kind 1.</summary>
    public float atkEnemy1;
    /// <summary>Speed factor of enemy kind 1.</summary>
    public float speedEnemy1;
    /// <summary>Hit points of enemy kind 2.</summary>
    public float hpEnemy2;
    /// <summary>Attack of enemy kind 2.</summary>
    public float atkEnemy2;
    /// <summary>Speed factor of enemy kind 2.</summary>
    public float speedEnemy2;
    /// <summary>Hit points of enemy kind 3.</summary>
    public float hpEnemy3;
    /// <summary>Attack of enemy kind 3.</summary>
    public float atkEnemy3;
    /// <summary>Speed factor of enemy kind 3.</summary>
    public float speedEnemy3;
    /// <summary>Hit points of enemy kind 4 (grey); 0, as in a record that does not give them, leaves kind 4 with its template's own stats.</summary>
    public float hpEnemy4;
    /// <summary>Attack of enemy kind 4, taken only with <see cref="hpEnemy4"/> above 0.</summary>
    public float atkEnemy4;
    /// <summary>Speed factor of enemy kind 4, taken only with <see cref="hpEnemy4"/> above 0.</summary>
    public float speedEnemy4;

#pragma warning disable CS0169 // set by content files only; no game operation reads it
    [Stored] Rect tempRect;
#pragma warning restore CS0169

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        // Hit points are divided by for every health ratio; zero or less makes a combatant that is dead or NaN from the start.
        HitPoints(check, nameof(hpPlayer), hpPlayer);
        HitPoints(check, nameof(hpEnemy1), hpEnemy1);
        HitPoints(check, nameof(hpEnemy2), hpEnemy2);
        HitPoints(check, nameof(hpEnemy3), hpEnemy3);
        // Records made before kind 4 had level stats give none of the three, and keep loading: their grey enemies
        // keep the template's stats. Giving an attack or a speed without hit points would be silently ignored.
        if (hpEnemy4 != 0f || atkEnemy4 != 0f || speedEnemy4 != 0f)
            if (!(hpEnemy4 > 0f)) check.Error(nameof(hpEnemy4), $"kind 4 takes its stats from the record once any of them is given: hit points must be above 0, not {hpEnemy4}");
    }

    static void HitPoints(ContentCheck check, string field, float value)
    {
        if (!(value > 0f)) check.Error(field, $"hit points must be above 0, not {value}");
    }
}
