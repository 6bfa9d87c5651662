using System.Numerics;
using BlastArena.Engine;

namespace BlastArena.Game.Tests;

public class CratePushedIntoAWallTests
{
    /// <summary>
    /// The player runs a crate into each outer wall and keeps running at it, as a new player on level 7 did with
    /// the crate by the north wall: the crate must stay this side of the wall's face, not be squeezed into the
    /// wall and out beyond it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels.All), MemberType = typeof(Levels))]
    public void Player_RunningACrateIntoAWall_LeavesTheCrateInTheArena(int level)
    {
        using var game = GameSession.StartedWithStore(("Level", level));
        game.HoldEnemies();
        var walls = game.Level.Transform.Find("Walls")!;
        var box = game.Level.Transform.Find("Boxes")!.GetChild(0).Owner.Get<Body>();
        var squeezed = new List<string>();
        foreach (var (name, outward) in new[] { ("North", -Vector3.UnitZ), ("South", Vector3.UnitZ), ("West", -Vector3.UnitX), ("East", Vector3.UnitX) })
        {
            var wall = walls.Find(name)!;
            // The wall's inner face, on the floor, a little off the wall's middle where obstacles may stand.
            var half = Vector3.Abs(outward) * wall.LocalScale / 2f;
            var face = GameSession.Floor(wall.Position - outward * half.Length());
            var across = new Vector3(outward.Z, 0f, -outward.X);
            face += across * 1.5f;
            box.Transform.Position = face - outward * 1.2f + new Vector3(0f, 0.5f, 0f);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(30f * MathF.PI / 180f, 0f, 0f);
            box.Velocity = box.AngularVelocity = Vector3.Zero;
            game.Player.Transform.Position = face - outward * 2.4f + new Vector3(0f, 1.08f, 0f);
            game.Player.body.Velocity = Vector3.Zero;
            game.Step();
            var start = GameSession.Floor(game.Player.Transform.Position);
            game.Drag(start, start + outward * 3f, frames: 1);
            float deepest = float.NegativeInfinity;
            for (int f = 0; f < 120; f++)
            {
                game.Step();
                deepest = MathF.Max(deepest, Vector3.Dot(box.Transform.Position - face, outward));
            }
            game.Release();
            game.Step(30);
            // The crate's middle stays at least 0.2 this side of the face: pressed flat it rests 0.5 away, and the
            // solver lets a turned crate's corner sink a little; one squeezed through passed the face by 1 to 3 units.
            if (deepest > -0.2f) squeezed.Add($"{name}: the crate's middle reached {deepest:F2} past the face, ended at {box.Transform.Position}");
        }
        Assert.True(squeezed.Count == 0, string.Join("; ", squeezed));
    }
}
