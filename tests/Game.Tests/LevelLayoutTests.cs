using System.Numerics;
using BlastArena.Engine;

namespace BlastArena.Game.Tests;

public class LevelLayoutTests
{
    /// <summary>
    /// A misplaced object is a level that cannot be played: a spawn point under a crate or outside the walls
    /// never hands out its bomb, an enemy off the floor or out of view cannot be reached or seen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels.All), MemberType = typeof(Levels))]
    public void Level_AtItsStart_EveryPlayerEnemyAndSpawnPointStandsOnOpenFloorInView(int level)
    {
        using var game = GameSession.StartedWithStore(("Level", level));
        var places = new List<(string Name, Vector3 Position)> { ("Player", game.Player.Transform.Position) };
        foreach (var enemy in game.Level.lstEnemy) places.Add((enemy.Owner.Name, enemy.Transform.Position));
        foreach (var point in game.Level.lstPosSpawn) places.Add((point.Owner.Name, point.Transform.Position));
        var solids = Content.Layers.Mask("Default", "Ground", "BoxWood");

        foreach (var (name, position) in places)
        {
            var from = new Vector3(position.X, 4f, position.Z);
            Assert.True(Physics.Raycast(new Ray(from, -Vector3.UnitY), 10f, solids, out var hit), $"{name}: nothing below it");
            Assert.True(hit.Collider.Owner.Tag == "Ground", $"{name}: stands on {hit.Collider.Owner.Name}, not on the floor");
            var screen = Camera.Main!.WorldToScreenPoint(position);
            Assert.True(screen.X > 0 && screen.X < Screen.Width && screen.Y > 0 && screen.Y < Screen.Height, $"{name}: out of view at {screen}");
        }
    }
}
