using BlastArena.Engine;

/// <summary>One level's stats: hit points, attack and speed of the player and of the three enemy kinds.</summary>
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
        Stats(check, "red enemy", nameof(hpEnemy1), hpEnemy1, nameof(atkEnemy1), atkEnemy1, nameof(speedEnemy1), speedEnemy1);
        Stats(check, "violet enemy", nameof(hpEnemy2), hpEnemy2, nameof(atkEnemy2), atkEnemy2, nameof(speedEnemy2), speedEnemy2);
        Stats(check, "yellow enemy", nameof(hpEnemy3), hpEnemy3, nameof(atkEnemy3), atkEnemy3, nameof(speedEnemy3), speedEnemy3);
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
