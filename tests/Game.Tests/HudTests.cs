namespace BlastArena.Game.Tests;

public class HudTests
{
    /// <summary>
    /// Enemy kinds and deaths in list order, and what each of the four icon slots then shows: "-" hidden, else the
    /// sprite and "+" for the death marker. A kind's face used to show dead once the last of it in the list died,
    /// while others of that kind still fought.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3 }, new[] { false, false }, "eRed", "-", "eYellow", "-")]
    [InlineData(new[] { 2, 2 }, new[] { true, false }, "-", "eViolet", "-", "-")]
    [InlineData(new[] { 2, 2 }, new[] { false, true }, "-", "eViolet", "-", "-")]
    [InlineData(new[] { 2, 2 }, new[] { true, true }, "-", "eDie+", "-", "-")]
    [InlineData(new[] { 4, 1 }, new[] { false, true }, "eDie+", "-", "-", "eGrey")]
    public void SetIconEnemy_KindsAndDeaths_ShowOneSlotPerKindDeadOnlyWhenAllOfItAre(int[] kinds, bool[] dead, string slot1, string slot2, string slot3, string slot4)
    {
        using var game = GameSession.StartedWithStore(("Level", LevelWithEnemies(kinds.Length)));
        var enemies = game.Level.lstEnemy;
        game.Level.lstEnemy = [.. enemies.Take(kinds.Length)];
        for (int i = 0; i < kinds.Length; i++) (enemies[i].idEnemy, enemies[i].isDie) = (kinds[i], dead[i]);

        UIController.Ins.SetIconEnemy();

        var ui = UIController.Ins;
        var names = new Dictionary<Sprite, string> { [ui.eRed!] = "eRed", [ui.eViolet!] = "eViolet", [ui.eYellow!] = "eYellow", [ui.eGrey!] = "eGrey", [ui.eDie!] = "eDie" };
        string Shown(SceneObject slot) => !slot.ActiveSelf ? "-" : names[slot.Get<UiImage>().Sprite!] + (slot.Transform.GetChild(0).Owner.ActiveSelf ? "+" : "");
        Assert.Equal([slot1, slot2, slot3, slot4], ui.lstIconEnemy.Select(Shown).ToArray());
    }

    /// <summary>On the last level the next-level label read 7 while Next leads to level 1.</summary>
    [Theory]
    [InlineData(1, "2")]
    [InlineData(5, "6")]
    [InlineData(6, "7")]
    [InlineData(12, "1")]
    public void LevelLabels_ShowTheLevelAndTheOneNextLeadsTo(int level, string next)
    {
        using var game = GameSession.StartedWithStore(("Level", level));
        var ui = UIController.Ins;
        Assert.Equal((level.ToString(), next), (ui.txtLvGamePlay!.Text, ui.txtLvNext!.Text));
    }

    [Fact]
    public void ShowWin_ASecondTime_FadesTheBackdropFromTransparentAgain()
    {
        using var game = GameSession.Started();
        var backdrop = UIController.Ins.panelWin!.Get<UiImage>();
        UIController.Ins.ShowWin();
        game.StepSeconds(0.5f);
        Assert.Equal(UIController.Ins.clrBg, backdrop.Color);

        UIController.Ins.ShowWin();
        Assert.Equal(Color.Clear, backdrop.Color);
        // Samples at 0.15 s and 0.35 s, so the fade must still run at the first and be over by the
        // second.
        game.StepSeconds(0.15f);
        Assert.True(backdrop.Color.A > 0f && backdrop.Color.A < UIController.Ins.clrBg.A);
        game.StepSeconds(0.2f);
        Assert.Equal(UIController.Ins.clrBg, backdrop.Color);
        // Both calls pay out, as ShowWin itself credits the coins.
        Assert.Equal(2 * UIController.WinCoins, DataManager.Ins.coin);
    }

    static int LevelWithEnemies(int count)
    {
        // Ends only at a level listing at least count enemies, so count must stay within what the
        // content offers.
        for (int level = 1; ; level++)
        {
            using var game = GameSession.StartedWithStore(("Level", level));
            if (game.Level.lstEnemy.Count >= count) return level;
        }
    }
}
