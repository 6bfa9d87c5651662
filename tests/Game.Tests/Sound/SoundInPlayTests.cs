namespace BlastArena.Game.Tests.Sound;

/// <summary>The real content in play: what the player hears comes from effects, panels and buttons through bindings.</summary>
public sealed class SoundInPlayTests : IDisposable
{
    readonly GameSession game = GameSession.Started();
    readonly List<string> heard = [];

    public void Dispose() => game.Dispose();

    /// <summary>Steps one frame, then notes every effect source that started within it (its clock has run that frame at most).</summary>
    void Step()
    {
        game.Step();
        Listen();
    }

    void Listen(float within = GameSession.Frame * 1.5f)
    {
        foreach (var source in SoundController.Ins.sources)
            if (source.IsPlaying && source.Time < within) heard.Add(source.clip!.Name);
    }

    /// <summary>True when some pool source has played <paramref name="clip"/>: a source keeps the clip it last played.</summary>
    static bool Played(string clip) => SoundController.Ins.sources.Exists(s => s.clip?.Name == clip);

    void StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Step();
        Assert.True(done(), "the awaited moment did not come");
    }

    [Theory]
    [InlineData("Templates/EffBomb", "Explosion")]
    [InlineData("Templates/EffAppearHp", "HealthAppear")]
    [InlineData("Templates/EffRehibilitate", "Pickup")]
    [InlineData("Templates/EffBloodPlayer", "Hurt")]
    [InlineData("Templates/EffAppearBomb", "Bot")]
    [InlineData("Templates/EffBloodRed", "Block")]
    [InlineData("Templates/EffBloodViolet", "Block")]
    [InlineData("Templates/EffBloodYellow", "Block")]
    [InlineData("Templates/Bomb", "Throw")]
    public void Effect_Appearing_PlaysItsSound(string template, string clip)
    {
        game.StepSeconds(1.5f); // past the start's combo window
        Scene.Instantiate(Content.Load<Template>(template), new Vector3(0f, 3f, 0f), Quaternion.Identity);
        Listen(within: 1e-6f); // only what started inside the call
        Assert.Contains(heard, name => name.StartsWith(clip, StringComparison.Ordinal));
    }

    [Fact]
    public void BombPickup_PlayerAndEnemy_PlayTheGrab()
    {
        game.PickUpBomb();
        Assert.True(Played("GrabBomb"), "the player's bomb pickup is silent");

        heard.Clear();
        var enemy = game.Level.lstEnemy[0];
        for (int i = 0; i < 1200 && !enemy.isBomb; i++) Step();
        Assert.True(enemy.isBomb, "the enemy never took a bomb");
        Assert.Contains("GrabBomb", heard);
    }

    [Fact]
    public void Win_CloseUpPanelAndNext_Sound()
    {
        game.KillAllEnemies();
        Assert.True(Played("SlowMotion"), "the end camera's close-up is silent");
        StepUntil(() => UIController.Ins.panelWin!.ActiveSelf, 600);
        Assert.Equal(["PopupOpen", "Win", "Coin"], heard.FindAll(n => n is "SlowMotion" or "PopupOpen" or "Win" or "Coin"));
        heard.Clear();
        game.Click("BtnNextOnClick");
        Listen();
        Assert.Contains("Click", heard);
        Assert.Contains("PopupClose", heard);
    }

    [Fact]
    public void Loss_CloseUpAndPanel_Sound()
    {
        game.BlastAt(game.Player, game.Player.hp + 1f);
        Assert.True(Played("SlowMotion"), "the end camera's close-up is silent");
        StepUntil(() => UIController.Ins.panelLose!.ActiveSelf, 600);
        Assert.Equal(["PopupOpen", "Lose"], heard.FindAll(n => n is "SlowMotion" or "PopupOpen" or "Lose"));
    }
}
