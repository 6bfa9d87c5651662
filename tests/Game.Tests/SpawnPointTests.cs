namespace BlastArena.Game.Tests;

public class SpawnPointTests
{
    /// <summary>
    /// Enemies never take health packs, and a point holding one never refilled: a level whose points all held packs
    /// had no bomb anywhere, for good. A pack left lying gives way to a bomb after the point's stay, which an enemy
    /// then fetches.
    /// </summary>
    [Fact]
    public void HealthPacks_LeftLyingOnEveryPoint_GiveWayToBombsThatTheEnemiesTake()
    {
        using var game = GameSession.Started();
        var points = game.Level.lstPosSpawn;
        foreach (var point in points)
        {
            Scene.DestroyNow(point.item!);
            point.Spawn((int)ItemStt.Hp);
        }
        float stay = points[0].hpStay;
        Assert.True(stay > 0f, "the spawn point template should give packs a stay");
        bool Holds(ItemStt kind) => points.All(p => !p.IsEmpty && p.item!.Get<Item>().stt == kind);

        game.StepGameSeconds(stay - 0.5f);
        Assert.True(Holds(ItemStt.Hp), "a pack went before its stay was over");
        game.StepGameSeconds(1f);
        Assert.True(Holds(ItemStt.Bomb), "every point should hold a bomb once its pack's stay is over");
        var enemy = game.Level.lstEnemy[0];
        Assert.True(game.StepUntil(() => enemy.isBomb, 60 * 20), "the enemy never got one of the bombs");
    }
}
