using System.Numerics;
using BlastArena.Engine;

/// <summary>Loads a level: its data record's stats into the fields the combatants read, the HUD labels, then the level template in place of the previous level.</summary>
public class MapManager : Component
{
    static readonly WorldLocal<MapManager> ins = new();
    /// <summary>The live map manager of the current world, set when it is created.</summary>
    public static MapManager Ins { get => ins.Value; set => ins.Value = value; }

    /// <summary>The level controller of the level now loaded; null until the first load.</summary>
    public LevelCs? level;
    /// <summary>The data record of the level now loaded.</summary>
    public LevelData? data;
    /// <summary>The player's hit points for this level.</summary>
    public float hpPlayer;
    /// <summary>The player's attack for this level.</summary>
    public float atkPlayer;
    /// <summary>The player's speed for this level.</summary>
    public float speedPlayer;
    /// <summary>Hit points of enemy kind 1.</summary>
    public float hpE1;
    /// <summary>Attack of enemy kind 1.</summary>
    public float atkE1;
    /// <summary>Speed of enemy kind 1.</summary>
    public float speedE1;
    /// <summary>Hit points of enemy kind 2.</summary>
    public float hpE2;
    /// <summary>Attack of enemy kind 2.</summary>
    public float atkE2;
    /// <summary>Speed of enemy kind 2.</summary>
    public float speedE2;
    /// <summary>Hit points of enemy kind 3.</summary>
    public float hpE3;
    /// <summary>Attack of enemy kind 3.</summary>
    public float atkE3;
    /// <summary>Speed of enemy kind 3.</summary>
    public float speedE3;
    /// <summary>Hit points of enemy kind 4; 0 when the level's record gives kind 4 no stats, and grey enemies keep their template's.</summary>
    public float hpE4;
    /// <summary>Attack of enemy kind 4.</summary>
    public float atkE4;
    /// <summary>Speed of enemy kind 4.</summary>
    public float speedE4;

    /// <summary>
    /// Loads the level numbered <see cref="DataManager.curLevel"/>. A number whose record or template is missing
    /// is logged as an error and level 1 is loaded instead; nothing is saved here.
    /// </summary>
    public void LoadMapNew()
    {
        int n = DataManager.Ins.curLevel;
        if (n != 1 && LevelPaths.Missing(n) is { } missing)
        {
            Log.Error($"Level {n} cannot be loaded: {missing} is missing from the content. Loading level 1 instead.");
            n = DataManager.Ins.curLevel = 1;
        }

        data = Content.Load<LevelData>(LevelPaths.Record(n));
        hpPlayer = data.hpPlayer; atkPlayer = data.atkPlayer; speedPlayer = data.speedPlayer;
        hpE1 = data.hpEnemy1; atkE1 = data.atkEnemy1; speedE1 = data.speedEnemy1;
        hpE2 = data.hpEnemy2; atkE2 = data.atkEnemy2; speedE2 = data.speedEnemy2;
        hpE3 = data.hpEnemy3; atkE3 = data.atkEnemy3; speedE3 = data.speedEnemy3;
        hpE4 = data.hpEnemy4; atkE4 = data.atkEnemy4; speedE4 = data.speedEnemy4;

        UIController.Ins.SetLevel();
        UIController.Ins.SetCoin();

        // Deferred to the end of the frame: the old level still exists while the new one is created.
        if (level.IsAlive()) Scene.Destroy(level.Owner);

        var template = Content.Load<Template>(LevelPaths.Template(n));
        var root = Scene.Instantiate(template, Transform.Parent);
        root.Transform.LocalPosition = Vector3.Zero;
        level = root.Get<LevelCs>();
    }

    /// <inheritdoc/>
    protected override void OnCreated() => Ins = this;
}
