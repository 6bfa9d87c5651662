using BlastArena.Engine;

/// <summary>The player's progress: the current level number and the coin count, read from the store at creation and written on request.</summary>
public class DataManager : Component
{
    /// <summary>The live progress holder.</summary>
    public static DataManager Ins = null!;

    /// <summary>Number of the level to load; levels are numbered from 1.</summary>
    public int curLevel;
    /// <summary>Number of the last level; the result panel's Next and Previous wrap around it.</summary>
    public int maxLevel;
    /// <summary>True once the progress has been read from the store.</summary>
    public bool isLoadDone;
    /// <summary>Designer value that no operation reads.</summary>
    public float timeShowWin;
    /// <summary>The coin count shown on the HUD.</summary>
    public int coin;

    /// <summary>Reads "Coin" (default 0) and "Level" (default 1) from the store.</summary>
    public void LoadData()
    {
        isLoadDone = false;
        coin = Store.GetInt("Coin", 0);
        curLevel = Store.GetInt("Level", 1);
        isLoadDone = true;
    }

    /// <summary>Writes <see cref="curLevel"/> to "Level", then <see cref="coin"/> to "Coin".</summary>
    public void SaveData()
    {
        Store.SetInt("Level", curLevel);
        Store.SetInt("Coin", coin);
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        Ins = this;
        LoadData();
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        if (maxLevel < 1) check.Error(nameof(maxLevel), $"must be at least 1, not {maxLevel}");
        for (int n = 1; n <= maxLevel; n++)
        {
            string record = LevelPaths.Record(n), template = LevelPaths.Template(n);
            bool hasRecord = check.Exists(record), hasTemplate = check.Exists(template);
            if (!hasRecord || !hasTemplate)
                check.Error(nameof(maxLevel), $"level {n} is listed (maxLevel {maxLevel}) but {(hasRecord ? template : hasTemplate ? record : record + " and " + template)} {(hasRecord || hasTemplate ? "is" : "are")} missing");
            // Loading a level takes the LevelCs off its template's root; without one the load fails midway.
            else if (check.TryLoad<Template>(template) is { } level && !level.Root.TryGet<LevelCs>(out _))
                check.Error(nameof(maxLevel), $"level {n} is listed (maxLevel {maxLevel}) but its template {template} has no LevelCs on its root");
        }
    }
}
