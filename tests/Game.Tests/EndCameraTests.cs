namespace BlastArena.Game.Tests;

public class EndCameraTests
{
    /// <summary>Where the nearest enemy stands from the player when the player dies: beside it, ahead, behind, across.</summary>
    static readonly Vector3[] Offsets = [new(3.2f, 0f, 0f), new(-3f, 0f, -2f), new(0f, 0f, -4.5f), new(2.5f, 0f, 2.5f), new(-4f, 0f, 3f)];

    /// <summary>Every level with the enemy ahead and behind across; level 1 with every offset.</summary>
    public static TheoryData<int, int> LevelsAndOffsets()
    {
        var rows = new TheoryData<int, int>();
        for (int level = 1; level <= Levels.Max; level++)
            for (int i = 0; i < Offsets.Length; i++)
                if (level == 1 || i >= 2 && i != 3) rows.Add(level, i);
        return rows;
    }

    /// <summary>
    /// The lose close-up used to look at the player alone from close by, cutting off the enemy beside it. Once the
    /// view has settled, the whole of both figures shows, below the HUD's top band.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelsAndOffsets))]
    public void LoseCloseUp_FramesThePlayerAndTheNearestEnemy(int level, int offset)
    {
        using var game = GameSession.StartedWithStore(("Level", level));
        var player = game.Player;
        var enemies = game.Level.lstEnemy;
        var enemy = enemies[0];
        player.Transform.Position = new Vector3(0f, player.Transform.Position.Y, 1f);
        enemy.Transform.Position = player.Transform.Position + Offsets[offset];
        // The others stand still at the far end.
        for (int i = 0; i < enemies.Count; i++)
        {
            enemies[i].speed = 0f;
            if (i > 0) enemies[i].Transform.Position = new Vector3(-2f + i, enemies[i].Transform.Position.Y, -8.2f);
        }
        game.Step();

        game.BlastAt(player, player.hp + 1f);
        Assert.True(game.Level.isComplete);
        game.StepGameSeconds(1.5f);

        var misses = new List<string>();
        foreach (var who in new Component[] { player, enemy })
            foreach (var corner in Corners(ShownBounds.Of(who.Owner)))
            {
                var p = Camera.Main!.WorldToScreenPoint(corner);
                if (!(p.Z > 0f && p.X >= 0f && p.X <= Screen.Width && p.Y >= 0f && p.Y <= Screen.Height * 0.85f))
                    misses.Add($"{who.Owner.Name} {corner} at {p}");
            }
        Assert.True(misses.Count == 0, $"out of the picture: {string.Join("; ", misses)}");
    }

    static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }
}
