using BlastArena.Engine;

/// <summary>The player's progress: the current level number and the coin count, read from the store at creation and written on request.</summary>
public class DataManager : Component
{
    static readonly WorldLocal<DataManager> ins = new();
    /// <summary>The live progress holder of the current world, set when it is created.</summary>
    public static DataManager Ins { get => ins.Value; set => ins.Value = value; }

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

    /// <summary>False for a run started at a level of the player's choice: its level numbers are not written to the store, its coins are.</summary>
    public bool SavesLevel { get; set; } = true;

    /// <summary>Adds <paramref name="coins"/> (≥ 0) to the count, which stops at the largest integer instead of wrapping to a negative one.</summary>
    public void AddCoins(int coins) => coin = coin > int.MaxValue - coins ? int.MaxValue : coin + coins;

    /// <summary>Reads "Coin" (default 0) and "Level" (default 1) from the store.</summary>
    public void LoadData()
    {
        isLoadDone = false;
        coin = Store.GetInt("Coin", 0);
        curLevel = Store.GetInt("Level", 1);
        isLoadDone = true;
    }

    /// <summary>Writes <see cref="curLevel"/> to "Level" (unless <see cref="SavesLevel"/> is false), then <see cref="coin"/> to "Coin".</summary>
    public void SaveData()
    {
        if (SavesLevel) Store.SetInt("Level", curLevel);
        Store.SetInt("Coin", coin);
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        Ins = this;
        LoadData();
        var choices = RunChoices.Current;
        if (choices.Level is int level) curLevel = level;
        SavesLevel = choices.SavesLevel;
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        if (maxLevel < 1) check.Error(nameof(maxLevel), $"must be at least 1, not {maxLevel}");
        // The levels present are counted up to the first one missing, so the loop ends with the files, whatever the number says.
        int present = 0;
        while (check.Exists(LevelPaths.Record(present + 1)) && check.Exists(LevelPaths.Template(present + 1))) present++;
        if (maxLevel > present)
        {
            int n = present + 1;
            string record = LevelPaths.Record(n), template = LevelPaths.Template(n);
            bool hasRecord = check.Exists(record), hasTemplate = check.Exists(template);
            check.Error(nameof(maxLevel), $"is {maxLevel}, but the content has levels 1 to {present} only: {(hasRecord ? template : hasTemplate ? record : record + " and " + template)} {(hasRecord || hasTemplate ? "is" : "are")} missing");
        }
        for (int n = 1; n <= Math.Min(maxLevel, present); n++)
        {
            // Loading a level takes the LevelCs off its template's root; without one the load fails midway.
            if (check.TryLoad<Template>(LevelPaths.Template(n)) is { } level && !level.Root.TryGet<LevelCs>(out _))
                check.Error(nameof(maxLevel), $"level {n} is listed (maxLevel {maxLevel}) but its template {LevelPaths.Template(n)} has no LevelCs on its root");
        }
    }
}
