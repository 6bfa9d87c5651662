namespace BlastArena.Game.Tests;

/// <summary>The referee the balance bench and the level report read: what it counts must be what happened.</summary>
public class LevelWatchTests
{
    static void Observe(GameSession game, LevelWatch watch, float seconds, Action? eachFrame = null)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            eachFrame?.Invoke();
            game.Step();
            watch.Observe();
        }
    }

    [Fact]
    public void Watch_ABombThrownIntoTheEnemy_IsAThrowAndAHit_ABombDroppedWhenHurtIsNeither()
    {
        using var game = GameSession.Started();
        var watch = new LevelWatch();
        var enemy = game.Level.lstEnemy[0];
        watch.Observe();

        game.PickUpBomb();
        watch.Observe();
        game.ThrowToward(enemy.Transform.Position);
        watch.Observe();
        // The throw leaves 0.3 s after the release; the enemy is put where it flies.
        Observe(game, watch, 1.5f, () =>
        {
            foreach (var bomb in Scene.FindAll<BombCs>())
                if (bomb.isPlayer && enemy.hp == enemy.maxHp) enemy.Transform.Position = bomb.Transform.Position;
        });
        Assert.True(enemy.hp < enemy.maxHp, "the bomb never struck the enemy");
        Assert.Equal((1, 1), (watch.Throws, watch.Hits));

        game.PickUpBomb();
        Observe(game, watch, 0.1f);
        GameSession.Blast(game.Player.Transform.Position, 1f);
        Observe(game, watch, 2f);

        Assert.False(game.Player.isBomb);
        Assert.Equal((1, 1), (watch.Throws, watch.Hits));
    }

    public enum Yellow { Free, Caged, NothingToFetch }

    /// <summary>
    /// The yellow enemy of level 3 never pauses: caged, it wants to walk to a bomb the whole time and gets nowhere;
    /// with no bomb anywhere it stands as still, but wants nothing, so it is not stuck.
    /// </summary>
    [Theory]
    [InlineData(Yellow.Free, 0f, 0f)]
    [InlineData(Yellow.Caged, LevelWatch.StuckSeconds, 5.1f)]
    [InlineData(Yellow.NothingToFetch, 0f, 0f)]
    public void Watch_AnEnemyThatWantsToMoveAndCannot_IsStuckFromThreeSeconds(Yellow setup, float least, float most)
    {
        using var game = GameSession.StartedWithStore(("Level", 3));
        var watch = new LevelWatch();
        var yellow = game.Level.lstEnemy.Find(e => !e.haveBrain)!;
        if (setup == Yellow.NothingToFetch)
            foreach (var point in game.Level.lstPosSpawn)
                if (!point.IsEmpty) Scene.Destroy(point.item!);
        if (setup == Yellow.Caged)
        {
            var wall = Content.Load<Template>("Templates/Wall");
            var at = yellow.Transform.Position with { Y = 0.5f };
            foreach (var (offset, scale) in new[] { (new Vector3(0.65f, 0, 0), new Vector3(0.3f, 1, 2)), (new Vector3(-0.65f, 0, 0), new Vector3(0.3f, 1, 2)),
                                                     (new Vector3(0, 0, 0.65f), new Vector3(2, 1, 0.3f)), (new Vector3(0, 0, -0.65f), new Vector3(2, 1, 0.3f)) })
                Scene.Instantiate(wall, at + offset, Quaternion.Identity).Transform.LocalScale = scale;
        }

        Observe(game, watch, 5f);

        Assert.InRange(watch.LongestStuck, least, most);
    }

    [Theory]
    [InlineData(0f, 0.5f, 4f, 0f, false)]     // on the floor
    [InlineData(7.5f, 0.5f, 0f, 0f, true)]    // beyond the east wall
    [InlineData(0f, -4f, 0f, 0f, true)]       // under the floor
    [InlineData(5.3f, 61f, 0f, 0f, true)]     // lying on the east wall's unseen collider, 60 units up
    [InlineData(5.3f, 62f, -4f, 2f, false)]   // flying along over the east wall for the two seconds: never lying on it
    public void Watch_ABoxPutSomewhere_HasLeftTheArenaOrNot(float x, float y, float z, float along, bool escaped)
    {
        using var game = GameSession.Started();
        var watch = new LevelWatch();
        watch.Observe();
        var box = game.Level.Transform.Find("Boxes/Box1")!;

        box.Position = new Vector3(x, y, z);
        if (along > 0f)
        {
            var body = box.Owner.Get<Body>();
            body.useGravity = false;
            body.Velocity = new Vector3(0f, 0f, along);
        }
        Observe(game, watch, 2f);

        Assert.Equal(escaped ? 1 : 0, watch.Escapes.Count);
    }
}
