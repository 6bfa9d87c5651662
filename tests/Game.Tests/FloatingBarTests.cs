namespace BlastArena.Game.Tests;

public class FloatingBarTests
{
    /// <summary>Made at the canvas's centre and first placed in the next frame, every bar flashed there at each level start.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void HpBars_InTheFrameTheLevelAppears_StandOverTheirCombatants(int level)
    {
        using var game = new GameSession(GameSession.DataDirWithStore(("Level", level)), ownsDataDir: true);
        Assert.True(game.StepUntil(() => MapManager.Ins.level.IsAlive(), 10));

        AssertOver(game.Player, game.Player.hpBarUI);
        foreach (var enemy in game.Level.lstEnemy) AssertOver(enemy, enemy.hpBarUI);
    }

    /// <summary>A stunned combatant does not move by itself, but boxes and others knock it about: its bar used to stay behind, over someone else.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HpBar_OfAStunnedCombatantKnockedAway_FollowsIt(bool player)
    {
        using var game = GameSession.Started();
        var enemy = game.Level.lstEnemy[0];
        Component who = player ? game.Player : enemy;
        game.BlastAt(who, 5f);
        Assert.False(player ? game.Player.canMove : enemy.canMove);

        who.Transform.Position += new Vector3(2.5f, 0f, 1.5f);
        game.Step(10);

        Assert.False(player ? game.Player.canMove : enemy.canMove);
        AssertOver(who, player ? game.Player.hpBarUI : enemy.hpBarUI);
    }

    static void AssertOver(Component combatant, SceneObject? bar)
    {
        Assert.True(bar.IsAlive(), $"{combatant.Owner.Name} has no bar");
        var expected = Camera.Main!.WorldToScreenPoint(combatant.Transform.Position) + new Vector3(0f, Combatant.BarRaise, 0f);
        var at = bar!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(expected.X, expected.Y)) < 1f,
            $"{combatant.Owner.Name}'s bar at {at}, its combatant's point {expected}");
    }
}
