namespace BlastArena.Game.Tests;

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
        var floor = game.Level.Transform.Find("Floor")!.Owner.Get<ShapeRenderer>();
        float halfWidth = floor.size.X / 2f;
        var start = GameSession.Floor(player.Transform.Position);

        game.Drag(start, start - new Vector3(3f, 0f, 0f), frames: 1);
        player.Transform.Position = new Vector3(start.X, 3f, start.Z);
        game.StepSeconds(4f);

        Assert.True(player.Transform.Position.X > -halfWidth, $"the player left the arena: x {player.Transform.Position.X}, the floor ends at {-halfWidth}");
    }

    /// <summary>
    /// The run direction has a vertical part from the markers' heights. A press beyond the arena's floor once met
    /// the floor's side, putting the anchor up to a unit below the top, and the player climbed into the air.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels.All), MemberType = typeof(Levels))]
    public void Press_AnywhereOnTheScreen_PutsTheMarkersOnTheFloorsTop(int level)
    {
        using var game = GameSession.StartedWithStore(("Level", level));
        var player = game.Player;
        var low = new List<string>();
        // Rows 8 pixels apart: the floor's side shows as a band a few rows high.
        for (int column = 0; column <= 4; column++)
            for (int pixel = 0; pixel < Screen.Height; pixel += 8)
            {
                var screen = new Vector2(Screen.Width * column / 4f, pixel);
                game.Down(screen);
                game.Step();
                float y = player.cube1!.Transform.Position.Y;
                if (player.isMove && MathF.Abs(y) > 1e-3f) low.Add($"{screen}: {y}");
                game.Up(screen);
                game.Step();
            }
        Assert.True(low.Count == 0, $"presses put the anchor off the floor's top: {string.Join("; ", low)}");
    }
}
