using System.Globalization;
using BlastArena.Engine;

/// <summary>The HUD: level and coin labels, enemy icons by kind, the win and lose panels and their buttons, and the hit-point bar templates.</summary>
public class UIController : Component
{
    /// <summary>Coins credited for each win.</summary>
    public const int WinCoins = 80;
    /// <summary>Seconds of a result panel's backdrop fade.</summary>
    public const float FadeSeconds = 0.3f;
    /// <summary>Enemy kinds that have an icon picture: 1 red, 2 violet, 3 yellow, 4 grey.</summary>
    public const int IconKinds = 4;

    static readonly WorldLocal<UIController> ins = new();
    /// <summary>The live HUD of the current world, set when it is created.</summary>
    public static UIController Ins { get => ins.Value; set => ins.Value = value; }

    /// <summary>Shows the current level number during play.</summary>
    public UiText txtLvGamePlay = null!;
    /// <summary>Shows the number of the level that Next leads to.</summary>
    public UiText txtLvNext = null!;
    /// <summary>Shows the coin count.</summary>
    public UiText txtCoin = null!;
    /// <summary>The in-play panel.</summary>
    public SceneObject panelGameplay = null!;
    /// <summary>The win panel; its root carries the backdrop image that fades in.</summary>
    public SceneObject panelWin = null!;
    /// <summary>The lose panel; its root carries the backdrop image that fades in.</summary>
    public SceneObject panelLose = null!;
    /// <summary>The colour a result panel's backdrop fades to.</summary>
    public Color clrBg;
    /// <summary>Icon of enemy kind 1.</summary>
    public Sprite? eRed;
    /// <summary>Icon of enemy kind 2.</summary>
    public Sprite? eViolet;
    /// <summary>Icon of enemy kind 3.</summary>
    public Sprite? eYellow;
    /// <summary>Icon of enemy kind 4.</summary>
    public Sprite? eGrey;
    /// <summary>Icon of a dead enemy.</summary>
    public Sprite? eDie;
    /// <summary>Icon slots, entry n − 1 for kind n; each root carries the picture, its first child is the death marker.</summary>
    public List<SceneObject> lstIconEnemy = [];
    /// <summary>The player's floating hit-point bar template.</summary>
    public Template hpBarGreen = null!;
    /// <summary>An enemy's floating hit-point bar template.</summary>
    public Template hpBarRed = null!;
    /// <summary>The canvas object under which the hit-point bars are cloned.</summary>
    public SceneObject canVas = null!;

    /// <summary>Writes the current level number and that of the level Next leads to (1 after the last).</summary>
    public void SetLevel()
    {
        var data = DataManager.Ins;
        txtLvGamePlay.Text = data.curLevel.ToString(CultureInfo.InvariantCulture);
        txtLvNext.Text = NextLevel(data).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the coin count.</summary>
    public void SetCoin() => txtCoin.Text = DataManager.Ins.coin.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Rebuilds the enemy icons from the level's enemies: one slot per kind present, shown dead only when every
    /// enemy of that kind is dead. A kind without a slot is a content error reported by check; in play it has no icon.
    /// </summary>
    public void SetIconEnemy()
    {
        var enemies = LevelCs.Ins.lstEnemy;
        for (int k = 0; k < lstIconEnemy.Count; k++)
        {
            var slot = lstIconEnemy[k];
            bool present = false, alive = false;
            for (int i = 0; i < enemies.Count; i++)
                if (enemies[i].idEnemy == k + 1)
                {
                    present = true;
                    alive |= !enemies[i].isDie;
                }
            slot.SetActive(present);
            DeathMarker(slot).SetActive(present && !alive);
            if (!present) continue;
            var image = slot.Get<UiImage>();
            if (!alive) image.Sprite = eDie;
            else if (Picture(k + 1) is { } picture) image.Sprite = picture;
        }
    }

    /// <summary>Credits the win's coins, saves, and opens the win panel with its backdrop fading in.</summary>
    public void ShowWin()
    {
        FadeIn(panelWin);
        DataManager.Ins.AddCoins(WinCoins);
        DataManager.Ins.SaveData();
        SetCoin();
    }

    /// <summary>Opens the lose panel with its backdrop fading in.</summary>
    public void ShowLose() => FadeIn(panelLose);

    /// <summary>Saves the next level number (1 after the last) and loads it.</summary>
    public void BtnNextOnClick() => GoToLevel(NextLevel(DataManager.Ins));

    /// <summary>Saves the previous level number (the last before 1) and loads it.</summary>
    public void BtnPreviousOnClick()
    {
        var data = DataManager.Ins;
        GoToLevel(data.curLevel < 2 ? data.maxLevel : data.curLevel - 1);
    }

    /// <summary>Loads the current level again without saving.</summary>
    public void BtnReplayLoseClick()
    {
        Log.Info("lose");
        panelLose.SetActive(false);
        panelGameplay.SetActive(true);
        GameManager.Ins.LoadLevel();
    }

    /// <inheritdoc/>
    protected override void OnCreated() => Ins = this;

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        if (lstIconEnemy.Count < IconKinds)
            check.Error(nameof(lstIconEnemy), $"needs one icon slot per enemy kind 1 to {IconKinds}, has {lstIconEnemy.Count}");
        for (int i = 0; i < lstIconEnemy.Count; i++)
        {
            var slot = lstIconEnemy[i];
            if (slot == null) check.Error($"{nameof(lstIconEnemy)}[{i}]", "is empty");
            else if (!slot.TryGet<UiImage>(out _) || slot.Transform.ChildCount == 0)
                check.Error($"{nameof(lstIconEnemy)}[{i}]", $"slot '{slot.Name}' needs a UiImage on itself and a death marker as its first child");
        }
        if (panelWin != null && !panelWin.TryGet<UiImage>(out _)) check.Error(nameof(panelWin), "the win panel's root needs its backdrop UiImage");
        if (panelLose != null && !panelLose.TryGet<UiImage>(out _)) check.Error(nameof(panelLose), "the lose panel's root needs its backdrop UiImage");
        BarCheck(check, nameof(hpBarGreen), hpBarGreen);
        BarCheck(check, nameof(hpBarRed), hpBarRed);
    }

    // The win panel's way on: the level saved as the current one, and loaded.
    void GoToLevel(int level)
    {
        panelWin.SetActive(false);
        panelGameplay.SetActive(true);
        var data = DataManager.Ins;
        data.curLevel = level;
        data.SaveData();
        GameManager.Ins.LoadLevel();
    }

    // A result panel opens at once, its backdrop fading in from clear.
    void FadeIn(SceneObject panel)
    {
        var backdrop = panel.Get<UiImage>();
        backdrop.Color = Color.Clear;
        panel.SetActive(true);
        Tween.Color(backdrop, clrBg, FadeSeconds);
    }

    static int NextLevel(DataManager data) => data.curLevel < data.maxLevel ? data.curLevel + 1 : 1;

    Sprite? Picture(int kind) => kind switch { 1 => eRed, 2 => eViolet, 3 => eYellow, 4 => eGrey, _ => null };

    static SceneObject DeathMarker(SceneObject slot) => slot.Transform.GetChild(0).Owner;

    static void BarCheck(ContentCheck check, string field, Template? bar)
    {
        if (bar == null) check.Error(field, "needs the hit-point bar template");
        else if (bar.Root.Transform.ChildCount == 0 || bar.Root.Transform.GetChild(0).Owner.GetInChildren<UiImage>(includeInactive: true) == null)
            check.Error(field, $"template {bar.Path}: its first child must hold the filled UiImage");
    }
}
