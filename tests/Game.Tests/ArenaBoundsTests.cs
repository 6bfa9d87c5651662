namespace BlastArena.Game.Tests;

[Collection(GameCollection.Name)]
public class ArenaBoundsTests
{
    /// <summary>
    /// A combatant lifted above the walls (by a flying box, or stood on another's head) runs level, since its
    /// vertical velocity is rewritten every step: the walls must stop it at any height it can reach, or it leaves
    /// the arena and the level can never end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels.All), MemberType = typeof(Levels))]
    public void Player_LiftedAboveTheWallAndRunningOutward_StaysInTheArena(int level)
    {
        using var game = GameSession.StartedWithStore(("Level", level));
        var player = game.Player;
        var floor = game.Level.Transform.Find("Floor")!.Owner.Get<BoxShape>();
        float halfWidth = floor.size.X / 2f;
        var start = GameSession.Floor(player.Transform.Position);

        game.Drag(start, start - new Vector3(3f, 0f, 0f), frames: 1);
        player.Transform.Position = new Vector3(start.X, 3f, start.Z);
        game.StepSeconds(4f);

        Assert.True(player.Transform.Position.X > -halfWidth, $"the player left the arena: x {player.Transform.Position.X}, the floor ends at {-halfWidth}");
    }
}
