namespace BlastArena.Game.Tests;

public class PlayerAtLevelEndTests
{
    public enum During { ThrowWindingUp, HitReaction, BlastAfter, EnemyBombAfter, BombItemAfter }

    /// <summary>
    /// Once the level is won the player takes no damage and no item, its sequences stop and nothing it was winding up
    /// is thrown: it holds the "Win" pose through the whole close-up. A throw still winding up used to leave the hand
    /// and blow the player out of the pose, a hit reaction got up over it, and blasts and bombs still hurt.
    /// </summary>
    [Theory]
    [InlineData(During.ThrowWindingUp)]
    [InlineData(During.HitReaction)]
    [InlineData(During.BlastAfter)]
    [InlineData(During.EnemyBombAfter)]
    [InlineData(During.BombItemAfter)]
    public void Win_WhateverThePlayerWasDoingOrMeets_HoldsTheWinPoseUnhurtThroughTheCloseUp(During during)
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        var start = GameSession.Floor(player.Transform.Position);
        if (during == During.ThrowWindingUp)
        {
            player.isBomb = true;
            player.posBomb!.SetActive(true);
            game.Drag(start, start + new Vector3(1.5f, 0f, 0f), frames: 5);
            game.Release();
        }
        if (during == During.HitReaction) game.BlastAt(player, 1f);

        game.KillAllEnemies();
        Assert.True(game.Level.isComplete);
        float hp = player.hp;
        var before = Scene.FindAll<BombCs>();
        var item = game.Level.lstPosSpawn[0].item!;
        switch (during)
        {
            case During.BlastAfter: GameSession.Blast(player.Transform.Position, 10f); break;
            case During.EnemyBombAfter: GameSession.BombFlyingInto(player, isPlayer: false, dmg: 10f, new Vector3(1.5f, 0f, 0f)); break;
            case During.BombItemAfter: player.Transform.Position = item.Transform.Position + new Vector3(0f, 0.6f, 0f); break;
        }

        var states = new HashSet<string>();
        bool thrown = false;
        while (!UIController.Ins.panelWin!.ActiveSelf && Clock.Time < 10f)
        {
            game.Step();
            states.Add(player.anim!.CurrentState!);
            thrown |= Scene.FindAll<BombCs>().Any(b => b.isPlayer && !before.Contains(b));
        }

        Assert.True(UIController.Ins.panelWin.ActiveSelf);
        Assert.Equal(["Win"], states);
        Assert.Equal(hp, player.hp);
        Assert.False(thrown, "a bomb left the player's hand after the win");
        if (during == During.BombItemAfter) Assert.True(item.IsAlive(), "the item was taken after the win");
    }
}
