namespace BlastArena.Game.Tests;

public class CratePushTests
{
    /// <summary>
    /// Level 1 (inside x −5..5, z −9..9): crates pressed against a wall, or into a corner, with the player
    /// behind them and the finger held ahead so the player keeps running into them. A combatant sets its own
    /// velocity each step, so within a step its mass is all the solver has to stop it with: a combatant five
    /// times a crate's mass pressed one through a 0.6 wall in under a second. A crate may sink a quarter of
    /// itself into the wall for a moment; halfway through the wall it is pushed out on the far side.
    /// </summary>
    [Theory]
    [InlineData("east wall", 4.4f, 0f, 1f, 0f, 0f, 1)]
    [InlineData("north wall", 0.5f, -8.4f, 0f, -1f, 0f, 1)]
    [InlineData("east wall, crate turned", 4.3f, 2f, 1f, 0f, 25f, 1)]
    [InlineData("north-east corner", 4.4f, -8.4f, 1f, -1f, 0f, 1)]
    [InlineData("west wall, two crates in a row", -4.4f, -1f, -1f, 0f, 0f, 2)]
    public void Player_RunningCratesIntoAWallFor3s_LeavesThemInside(string where, float x, float z, float dx, float dz, float turn, int crates)
    {
        using var game = GameSession.StartedWithStore(("Level", 1));
        game.HoldEnemies();
        var push = Vector3.Normalize(new Vector3(dx, 0f, dz));
        var boxes = new List<Body>();
        for (int i = 0; i < crates; i++)
        {
            var box = game.Level.Transform.Find("Boxes")!.GetChild(i).Owner.Get<Body>();
            box.Transform.Position = new Vector3(x, 0.5f, z) - push * 1.05f * i;
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            box.Velocity = box.AngularVelocity = Vector3.Zero;
            boxes.Add(box);
        }
        game.Player.Transform.Position = new Vector3(x, 1.08f, z) - push * (1.3f + 1.05f * (crates - 1));
        game.Step();

        var worst = 0f;
        game.Down(GameSession.ScreenOf(GameSession.Floor(game.Player.Transform.Position)));
        game.Step();
        for (int f = 0; f < 180; f++)
        {
            game.Move(GameSession.ScreenOf(GameSession.Floor(game.Player.Transform.Position) + push * 3f));
            game.Step();
            // How far a crate's centre passed the line half a crate inside the walls it meets.
            foreach (var box in boxes)
                worst = MathF.Max(worst, MathF.Max(MathF.Abs(box.Transform.Position.X) - 4.5f, MathF.Abs(box.Transform.Position.Z) - 8.5f));
        }
        var end = boxes[0].Transform.Position;
        Assert.True(worst < 0.25f, $"{where}: the crate sank {worst:F2} into the wall; it ended at {end}");
        Assert.True(MathF.Abs(end.X) < 5f && MathF.Abs(end.Z) < 9f && end.Y > 0.3f, $"{where}: the crate left the arena, at {end}");
    }
}
