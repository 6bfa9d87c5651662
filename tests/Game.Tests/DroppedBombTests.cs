namespace BlastArena.Game.Tests;

public class DroppedBombTests
{
    /// <summary>
    /// A blast that catches a combatant with a bomb in hand drops that bomb inside the combatant's own trigger,
    /// where it lands at its feet and goes off. Whatever the drop's random push, the one that dropped it takes the
    /// blast's damage once: an enemy used to be hit again at once (a 10-damage blast dealt 20), and both were hit
    /// by the dropped bomb's own blast.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    public void BombDroppedByAHit_NeverHurtsTheOneThatDroppedIt(bool player, int seed)
    {
        using var game = GameSession.Started(seed: seed);
        var enemy = game.Level.lstEnemy[0];
        // Still, so that nobody else's bomb or blast comes near.
        enemy.speed = 0f;
        enemy.haveBrain = false;
        Component who = player ? game.Player : enemy;
        if (player) game.Player.isBomb = true; else enemy.isBomb = true;
        (player ? game.Player.posBomb! : enemy.posBomb!).SetActive(true);
        float before = player ? game.Player.hp : enemy.hp;

        game.BlastAt(who, 10f);
        var dropped = Scene.FindAll<BombCs>();
        game.StepSeconds(BombCs.LifeSeconds + 0.5f);

        Assert.Equal(before - 10f, player ? game.Player.hp : enemy.hp);
        Assert.False(Assert.Single(dropped).IsAlive(), "the dropped bomb should have gone off by now");
    }
}
