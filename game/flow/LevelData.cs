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

    /// <summary>Most hit points and attack a level may give: a hundred times the largest of the levels, still a fight that ends.</summary>
    public const float MaxStat = 10_000f;
    /// <summary>Largest speed factor: 15 units a second, as fast as a body moves without passing through a wall in one step.</summary>
    public const float MaxSpeed = 25f;

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        Stats(check, "player", nameof(hpPlayer), hpPlayer, nameof(atkPlayer), atkPlayer, nameof(speedPlayer), speedPlayer);
        // An enemy whose bombs take nothing is harmless, and the level is still won; a player's is a level that
        // only a loss can end, and a player who keeps away from the bombs never loses.
        if (atkPlayer == 0f) check.Error(nameof(atkPlayer), "must be above 0: a player whose bombs take nothing can never win the level");
        Stats(check, "red enemy", nameof(hpEnemy1), hpEnemy1, nameof(atkEnemy1), atkEnemy1, nameof(speedEnemy1), speedEnemy1);
        Stats(check, "violet enemy", nameof(hpEnemy2), hpEnemy2, nameof(atkEnemy2), atkEnemy2, nameof(speedEnemy2), speedEnemy2);
        Stats(check, "yellow enemy", nameof(hpEnemy3), hpEnemy3, nameof(atkEnemy3), atkEnemy3, nameof(speedEnemy3), speedEnemy3);
        // Records made before kind 4 had level stats give none of the three, and keep loading: their grey enemies
        // keep the template's stats. Giving an attack or a speed without hit points would be silently ignored.
        if (hpEnemy4 != 0f || atkEnemy4 != 0f || speedEnemy4 != 0f)
        {
            if (!(hpEnemy4 > 0f)) check.Error(nameof(hpEnemy4), $"kind 4 takes its stats from the record once any of them is given: hit points must be above 0, not {hpEnemy4}");
            else Stats(check, "grey enemy", nameof(hpEnemy4), hpEnemy4, nameof(atkEnemy4), atkEnemy4, nameof(speedEnemy4), speedEnemy4);
        }
    }

    /// <summary>The ranges of a combatant's stats, shared by the level records and the enemies that keep their own.</summary>
    public static void Stats(ContentCheck check, string who, string hpField, float hp, string atkField, float atk, string speedField, float speed)
    {
        // Every health ratio divides by the hit points; NaN damage would leave a combatant that never dies.
        check.Range(hpField, hp, 0f, MaxStat, "every health ratio divides by the hit points, and a combatant must be able to die", aboveMin: true);
        check.Range(atkField, atk, 0f, MaxStat, "a bomb takes this many hit points");
        check.Range(speedField, speed, 0f, MaxSpeed, $"the {who} runs at 0.6 × this units a second: at 0 or below it never reaches anything, faster it runs through walls", aboveMin: true);
    }
}
