/*
 * Checks the items lying on a level's spawn points: how the player takes bombs and health packs,
 * and how points fill again. Items are met either by running to them or by placing the player just
 * above them and stepping, so that the physics reports the touch. Most set-ups hold the enemies
 * still, then use Emptied or HealthPackOn to put a point into a known state. Refill and pack times
 * are measured on Clock.Time to within one frame.
 */
namespace BlastArena.Game.Tests;

public class PickupTests
{
    [Fact]
    public void BombItem_Touched_IsGrabbedIntoTheHandAndItsPointRefillsFiveSecondsLater()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        var point = game.Level.lstPosSpawn[0];
        var item = point.item!;

        // Success means the item is gone within 900 frames; the position is asked for through a
        // function, as is the stop condition.
        Assert.True(game.RunToward(() => item.Transform.Position, () => !item.IsAlive(), 900));
        // Read before any further step, since the refill is timed from the moment of the touch.
        float taken = Clock.Time;

        Assert.Equal("Grab_Bomb", player.anim!.CurrentState);
        Assert.True(player.posBomb!.ActiveSelf);
        // The bomb shows in the hand at once, but the player does not count as holding it until
        // the grab has run for 0.3 s. The extra frame below covers rounding to whole frames.
        Assert.False(player.isBomb);
        Assert.True(point.IsEmpty);
        game.StepGameSeconds(0.3f + GameSession.Frame);
        Assert.True(player.isBomb);
        RefillsWithABombFiveSecondsAfter(game, point, taken);
    }

    [Fact]
    public void BombItem_TouchedWhileHoldingABomb_StaysWhereItLies()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        game.PickUpBomb();
        var other = game.Level.lstPosSpawn.Find(p => !p.IsEmpty)!.item!;

        // The condition is never true, so the player keeps pushing towards the item for the full
        // 240 frames, ample chance to take it wrongly.
        game.RunToward(() => other.Transform.Position, () => false, 240);

        Assert.True(other.IsAlive());
        Assert.True(game.Player.isBomb);
    }

    [Fact]
    public void HealthItem_Taken_HealsUpToMaxRestoresTheLimbsAndItsPointRefillsWithABomb()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        game.BlastAt(player, player.maxHp * 0.25f);
        game.StepSeconds(2.5f);
        // A lost limb is scaled to zero rather than removed, which is why healing can bring it
        // back by setting its scale to one.
        Assert.Equal(Vector3.Zero, player.legRight!.Transform.LocalScale);
        var point = HealthPackOn(game, 1);
        var pack = point.item!;
        float heal = pack.Get<Item>().hp;
        // Guards the set-up: with a quarter of the hit points lost, a pack healing less than that
        // would never reach the cap being tested.
        Assert.True(player.hp + heal > player.maxHp, "the pack must overheal for this test");

        Assert.True(game.RunToward(() => pack.Transform.Position, () => !pack.IsAlive(), 900));
        float taken = Clock.Time;

        Assert.Equal(player.maxHp, player.hp);
        Assert.All([player.legLeft!, player.legRight, player.handLeft!], limb => Assert.Equal(Vector3.One, limb.Transform.LocalScale));
        // The healing effect hangs under the player, so finding an AutoDes among its children
        // shows that it was played.
        Assert.NotNull(player.Owner.GetInChildren<AutoDes>());
        RefillsWithABombFiveSecondsAfter(game, point, taken);
    }

    [Fact]
    public void HealthItem_TouchedAtFullHitPoints_IsStillConsumedWithItsEffect()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        var pack = HealthPackOn(game, 0).item!;

        // Drops the player in just above the pack instead of running there; the touch is then
        // found by the steps that follow.
        player.Transform.Position = pack.Transform.Position + new Vector3(0f, 0.6f, 0f);
        game.Step(3);

        Assert.False(pack.IsAlive());
        Assert.Equal(player.maxHp, player.hp);
        Assert.NotNull(player.Owner.GetInChildren<AutoDes>());
    }

    [Fact]
    public void HealthItem_UnderAPlayerWithTwoTriggers_HealsOnce()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        // With two triggers on one player, the same pack can be touched twice before it is gone;
        // only one touch may heal.
        var second = player.Owner.Add<SphereShape>();
        second.isTrigger = true;
        second.radius = 0.4f;
        // Leaves room below the maximum. One heal can be told from two only while the pack gives
        // less than 100, as otherwise the cap would hide the second.
        player.hp = player.maxHp - 100f;
        var point = HealthPackOn(game, 0);
        float heal = point.item!.Get<Item>().hp;

        player.Transform.Position = point.item.Transform.Position + new Vector3(0f, 0.6f, 0f);
        game.Step(3);

        Assert.Equal(player.maxHp - 100f + heal, player.hp);
    }

    [Fact]
    public void BombItem_TakenJustBeforeTheWin_LeavesThePlayerStandingThroughTheCloseUp()
    {
        using var game = GameSession.Started();
        var player = game.Player;
        var item = game.Level.lstPosSpawn[0].item!;
        Assert.True(game.RunToward(() => item.Transform.Position, () => !item.IsAlive(), 900));

        // The win falls inside the 0.3 s grab, when the bomb shows in the hand but isBomb is not
        // yet set.
        game.KillAllEnemies();
        // Taken after the win, so the run to the item does not count; the player may drift less
        // than 0.05 units from here.
        var at = player.Transform.Position;
        game.StepGameSeconds(1f);

        Assert.True(player.posBomb!.ActiveSelf, "the bomb it was picking up stays in its hand");
        Assert.False(player.isMove);
        Assert.True(Vector3.Distance(at, player.Transform.Position) < 0.05f, $"moved {Vector3.Distance(at, player.Transform.Position)} after the win");
    }

    [Fact]
    public void DeadPlayer_OnAHealthPack_TakesNothing()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        // The blast takes all remaining hit points, so the player is dead before the pack is laid
        // under it.
        game.BlastAt(player, player.hp);
        var point = HealthPackOn(game, 0);

        player.Transform.Position = point.item!.Transform.Position + new Vector3(0f, 0.6f, 0f);
        game.Step(3);

        Assert.Equal(0f, player.hp);
        Assert.True(point.item.IsAlive());
    }

    [Fact]
    public void HealthCheck_FirstDamage_PutsAPackAtOnceThenEvery15SecondsASecondStartChangesNothing()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var point = Emptied(game, 0);
        Assert.False(game.Level.isStartHp);
        // An unhurt player gets no pack, and the emptied point stays empty because its refill
        // timer is already spent.
        game.Step(60);
        Assert.True(point.IsEmpty);

        GameSession.Blast(game.Player.Transform.Position, 1f);
        Assert.True(game.StepUntil(() => !point.IsEmpty, 5));
        float first = Clock.Time;
        Assert.Equal(ItemStt.Hp, point.item!.Get<Item>().stt);

        // Cleared again so that the next pack can be seen arriving.
        Emptied(game, 0);
        game.StepGameSeconds(5f);
        // Hurts the player a second time about 5 s into the cycle. If this began a new cycle, a
        // pack would come at once or about 5 s late, and the checks below would catch either.
        GameSession.Blast(game.Player.Transform.Position, 1f);
        game.Step(3);
        Assert.True(point.IsEmpty);
        Assert.True(game.StepUntil(() => !point.IsEmpty, 15 * 60));
        Assert.InRange(Clock.Time - first, LevelCs.HealthCheckEvery - GameSession.Frame, LevelCs.HealthCheckEvery + GameSession.Frame);
    }

    /// <summary>
    /// Rows: with points 1 and 2 empty the pack goes to 1, with only 2 empty to 2. An unhurt player
    /// or a level without an empty point gets none, written as -1.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 2 }, 1)]
    [InlineData(true, new[] { 2 }, 2)]
    [InlineData(false, new[] { 0, 1 }, -1)]
    [InlineData(true, new int[0], -1)]
    public void CheckSpawnItemHp_PlayerAndEmptyPoints_PutsOnePackOnTheFirstEmptyPointWhileHurt(bool hurt, int[] empty, int expected)
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        foreach (int i in empty) Emptied(game, i);
        if (hurt) game.Player.hp -= 1f;

        game.Level.CheckSpawnItemHp();

        var points = game.Level.lstPosSpawn;
        for (int i = 0; i < points.Count; i++)
        {
            // Looks at the whole list, so a second pack fails as well; -1 matches no index and so
            // demands that no point holds a pack.
            bool pack = !points[i].IsEmpty && points[i].item!.Get<Item>().stt == ItemStt.Hp;
            Assert.Equal(i == expected, pack);
        }
    }

    [Fact]
    public void CheckSpawnItem_PointsThatHoldAnItem_KeepItAndOnlyEmptyOnesGetABomb()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var points = game.Level.lstPosSpawn;
        // Remembers the item objects themselves, since a point that was wrongly refilled would
        // hold another bomb of the same kind.
        var before = points.Select(p => p.item).ToList();
        Emptied(game, 1);

        game.Level.CheckSpawnItem();

        for (int i = 0; i < points.Count; i++)
            if (i == 1) Assert.True(!points[i].IsEmpty && points[i].item != before[i]);
            else Assert.Same(before[i], points[i].item);
        Assert.Equal(ItemStt.Bomb, points[1].item!.Get<Item>().stt);
    }

    [Fact]
    public void Spawn_KindOtherThanBombOrHealth_CreatesNothingAndLeavesThePointIdle()
    {
        using var game = GameSession.Started();
        var point = Emptied(game, 0);
        // A timer at 0 would bring a bomb within the six seconds below. The point stays empty only
        // if Spawn, given an unknown kind, sets the timer to its end.
        point.deltaTime = 0f;

        point.Spawn(2);
        game.StepSeconds(6f);

        Assert.True(point.IsEmpty);
        Assert.Equal(PosSpawn.RefillSeconds, point.deltaTime);
    }

    [Theory]
    [InlineData(ItemStt.Bomb, 0.2f, 0.7f)]
    [InlineData(ItemStt.Hp, 0.3f, 0.5f)]
    public void Spawn_Kind_PutsTheItemBesideThePointAndItsAppearEffectAboveIt(ItemStt kind, float itemHeight, float effectHeight)
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var point = Emptied(game, 0);
        var effect = kind == ItemStt.Bomb ? EffectManager.Ins.effAppearBomb! : EffectManager.Ins.effAppearHp!;

        point.Spawn((int)kind);

        var item = point.item!;
        Assert.Equal((kind, point), (item.Get<Item>().stt, item.Get<Item>().parent));
        // The item is a sibling of its point, not a child; it finds its way back through
        // Item.parent.
        Assert.Same(point.Transform.Parent, item.Transform.Parent);
        Assert.True(Vector3.Distance(point.Transform.Position + new Vector3(0f, itemHeight, 0f), item.Transform.Position) < 1e-4f);
        // Effects are told apart by their template's name, and the last match is taken because an
        // earlier one may still be in the scene.
        var shown = Scene.FindAll<AutoDes>().FindLast(e => e.Owner.Name == effect.Root.Name)!.Owner;
        Assert.Null(shown.Transform.Parent);
        Assert.True(Vector3.Distance(point.Transform.Position + new Vector3(0f, effectHeight, 0f), shown.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// Expects taken to be the Clock.Time of the pickup. It waits up to 400 frames, about 6.7 s at
    /// 60 a second, and wants a bomb whatever the point held before, health pack included.
    /// </summary>
    static void RefillsWithABombFiveSecondsAfter(GameSession game, PosSpawn point, float taken)
    {
        Assert.True(game.StepUntil(() => !point.IsEmpty, 400));
        Assert.InRange(Clock.Time - taken, PosSpawn.RefillSeconds - GameSession.Frame, PosSpawn.RefillSeconds + GameSession.Frame);
        Assert.Equal(ItemStt.Bomb, point.item!.Get<Item>().stt);
    }


    /// <summary>Takes the item off spawn point <paramref name="index"/> without restarting its refill timer, as an item that vanished.</summary>
    static PosSpawn Emptied(GameSession game, int index)
    {
        var point = game.Level.lstPosSpawn[index];
        // Destroyed at once, not at the end of a frame, because callers spawn or check the point
        // without stepping in between.
        if (!point.IsEmpty) Scene.DestroyNow(point.item!);
        // A timer standing at RefillSeconds has run out and starts nothing, so the point stays
        // empty until something spawns on it.
        point.deltaTime = PosSpawn.RefillSeconds;
        return point;
    }

    /// <summary>
    /// Empties the point first, so the pack replaces whatever lay there and does not end up beside
    /// it.
    /// </summary>
    static PosSpawn HealthPackOn(GameSession game, int index)
    {
        var point = Emptied(game, index);
        point.Spawn((int)ItemStt.Hp);
        return point;
    }
}
