/*
 * Plays real sessions frame by frame and checks what throws, direct hits and blasts do to the
 * player and the enemies: hit points, limbs, animation, blood, health bars, flashing and death. A
 * test starts a GameSession first, because Clock, Scene and the manager instances it reads are
 * static, then usually stops the enemies from interfering, deals the damage and steps on to the
 * moment it checks. BlastAt returns with the damage already taken, whereas after Blast the test
 * steps until the hit points fall, which gives it the frame of the hit. Delays are measured on
 * Clock.Time from that frame, with a frame or more of tolerance.
 */
namespace BlastArena.Game.Tests;

public class DamageTests
{
    [Fact]
    public void Release_WhileHoldingABomb_ThrowsAfter0Point3SecondsAlongTheDragWithForce250()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        game.PickUpBomb();
        var target = player.Transform.Position + new Vector3(-1f, 0f, 1f);
        // Both points are brought down to the floor first, so the direction has no vertical part:
        // here it is about (-0.71, 0, 0.71).
        var direction = Vector3.Normalize(GameSession.Floor(target) - GameSession.Floor(player.Transform.Position));

        game.ThrowToward(target);
        float released = Clock.Time;

        Assert.Equal("Atk", player.anim!.CurrentState);
        Assert.False(player.isBomb);
        Assert.True(game.StepUntil(() => Scene.FindAll<BombCs>().Count > 0, 60));
        // The wait can only end on a frame, so the bomb may appear up to one frame away from 0.3
        // seconds.
        Assert.InRange(Clock.Time - released, 0.3f - GameSession.Frame, 0.3f + GameSession.Frame);
        var bomb = Scene.FindAll<BombCs>()[0];
        Assert.True(bomb.isPlayer);
        Assert.Equal(player.atk, bomb.dmg);
        Assert.False(player.posBomb!.ActiveSelf);
        Assert.Equal(player.cube1!.Transform.Position, player.cube2!.Transform.Position);
        var body = bomb.Owner.Get<Body>();
        // At 60 frames a second one frame in six has no physics step: the push shows after the bomb's first step.
        Assert.True(game.StepUntil(() => body.Velocity != Vector3.Zero, 2));
        var horizontal = new Vector3(body.Velocity.X, 0f, body.Velocity.Z);
        // A force acting for one physics step changes the velocity by force * step / mass. With 50
        // steps a second that is 250 * 0.02 = 5, divided by the bomb's mass. Only the horizontal
        // part is compared, and it has to be read right after the first step.
        var expected = direction * 250f * Clock.FixedStep / body.mass;
        Assert.True(Vector3.Distance(expected, horizontal) < 0.1f, $"velocity {body.Velocity}, expected {expected} across");
        Assert.True(player.canMove);
    }

    [Fact]
    public void Damage_DuringAPickup_CancelsItTheItemIsGoneAndNoBombIsHeld()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        var item = game.Level.lstPosSpawn[0].item!;
        // The item disappears before the bomb is in the hand, and the blast has to land in that
        // gap for there to be a pickup to cancel.
        Assert.True(game.RunToward(() => item.Transform.Position, () => !item.IsAlive(), 900));

        game.BlastAt(player, 1f);
        // The hand is checked three seconds later and not at once, so that a pickup which carried
        // on after the hit would show.
        game.StepSeconds(3f);

        Assert.False(player.isBomb);
        Assert.False(item.IsAlive());
        Assert.False(player.posBomb!.ActiveSelf);
    }

    [Fact]
    public void Damage_WhileHoldingABomb_DropsALiveBombOfThePlayersAtTheHand()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        game.PickUpBomb();
        var hand = player.posBomb!.Transform.Position;

        // The blast goes off 3 units away and the player is then moved into it. The hand position
        // was taken before the move, so the drop is expected at that position plus the same 3
        // units.
        GameSession.Blast(player.Transform.Position + new Vector3(0f, 0f, 3f), 5f);
        player.Transform.Position += new Vector3(0f, 0f, 3f);
        Assert.True(game.StepUntil(() => !player.isBomb, 5));

        var dropped = Assert.Single(Scene.FindAll<BombCs>());
        Assert.True(dropped.isPlayer);
        Assert.Equal(player.atk, dropped.dmg);
        var body = dropped.Owner.Get<Body>();
        game.Step();
        // The direction of the drop is left open; only its size is bounded on each axis, by one
        // physics step of force 100 (2 divided by the mass) plus 0.05.
        Assert.InRange(MathF.Abs(body.Velocity.X), 0f, 100f * Clock.FixedStep / body.mass + 0.05f);
        Assert.InRange(MathF.Abs(body.Velocity.Z), 0f, 100f * Clock.FixedStep / body.mass + 0.05f);
        Assert.True(Vector3.Distance(hand + new Vector3(0f, 0f, 3f), dropped.Transform.Position) < 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DirectHit_ByABombOfTheOtherSide_DealsItsDamageOnceWithNoBlastOwnBombsPassThrough(bool ownBomb)
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        float hp = player.hp;
        var bomb = GameSession.BombFlyingInto(player, ownBomb, 12f, new Vector3(0f, 0f, 1.5f));

        // Forty frames, two thirds of a second, must cover the 1.5 units of flight yet end before
        // the player's own bomb goes off, as that bomb has to be alive still and no BombZone may
        // exist.
        game.Step(40);

        Assert.Empty(Scene.FindAll<BombZone>());
        if (ownBomb)
        {
            Assert.Equal(hp, player.hp);
            Assert.True(bomb.IsAlive());
        }
        else
        {
            Assert.Equal(hp - 12f, player.hp);
            Assert.False(bomb.IsAlive());
            Assert.Equal("Impact", player.anim!.CurrentState);
        }
    }

    /// <summary>
    /// The rows sit on both sides of each limit. The right leg is there only at full health, the
    /// left leg is still there at 0.68 and gone at 0.67, and the left hand is still there at 0.34
    /// and gone at 0.33.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0f, true, true, true)]
    [InlineData(true, 0.9f, true, false, true)]
    [InlineData(true, 0.68f, true, false, true)]
    [InlineData(true, 0.67f, false, false, true)]
    [InlineData(true, 0.34f, false, false, true)]
    [InlineData(true, 0.33f, false, false, false)]
    [InlineData(false, 0.9f, true, false, true)]
    [InlineData(false, 0.5f, false, false, true)]
    [InlineData(false, 0.2f, false, false, false)]
    public void Limbs_AfterDamage_FollowTheHealthRatio(bool player, float ratio, bool legLeft, bool legRight, bool handLeft)
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var enemy = game.Level.lstEnemy[0];
        float maxHp = player ? game.Player.maxHp : enemy.maxHp;
        // Turns the wanted ratio into damage: with 100 hit points, 0.68 asks for 32 damage and
        // leaves 68.
        float dmg = maxHp - ratio * maxHp;
        var limbs = player ? new[] { game.Player.legLeft!, game.Player.legRight!, game.Player.handLeft! } : [enemy.legLeft!, enemy.legRight!, enemy.handLeft!];

        // Ratio 1 means no damage, so the limbs are refreshed directly. Only the player has such a
        // row, which is why this branch does not look at the enemy.
        if (dmg > 0f) game.BlastAt(player ? game.Player : enemy, dmg);
        else game.Player.SetBodyHp();

        // A limb is shown at scale one and hidden at scale zero; the check after this one rules
        // out anything in between, which would read as hidden here.
        Assert.Equal([legLeft, legRight, handLeft], limbs.Select(l => l.Transform.LocalScale == Vector3.One).ToArray());
        Assert.All(limbs, l => Assert.True(l.Transform.LocalScale == Vector3.One || l.Transform.LocalScale == Vector3.Zero));
    }

    [Fact]
    public void Enemy_StillAtFullHealthAfterAHit_KeepsItsLimbsAsTheyWere()
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var enemy = game.Level.lstEnemy[0];
        // Full health would normally show this leg. Hiding it by hand makes any refresh of the
        // limbs visible, since a refresh would bring it back.
        enemy.legRight!.Transform.LocalScale = Vector3.Zero;

        game.BlastAt(enemy, 0f);

        Assert.Equal(enemy.maxHp, enemy.hp);
        Assert.Equal(Vector3.Zero, enemy.legRight.Transform.LocalScale);
        Assert.Equal(Vector3.One, enemy.legLeft!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Combatant_WithoutItsLeftHand_StillShowsTheBombItHolds(bool player)
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var enemy = game.Level.lstEnemy[0];
        Component who = player ? game.Player : enemy;
        var (hand, posBomb) = player ? (game.Player.handLeft!, game.Player.posBomb!) : (enemy.handLeft!, enemy.posBomb!);
        float maxHp = player ? game.Player.maxHp : enemy.maxHp;
        // Taking 0.8 leaves a ratio of 0.2, low enough to lose the left hand.
        game.BlastAt(who, maxHp * 0.8f);
        // A player this badly hurt can move again after 1 second, so 1.5 seconds are enough for
        // the pickup below to work.
        game.StepSeconds(1.5f);
        Assert.Equal(Vector3.Zero, hand.Transform.LocalScale);

        if (player) game.PickUpBomb();
        else posBomb.SetActive(true);

        Assert.True(posBomb.ActiveInHierarchy);
        // LossyScale includes the scale of the parents, so a bomb hanging under the hidden hand
        // would come out at zero although its object is active.
        Assert.True(posBomb.Transform.LossyScale.X > 0.5f, $"the bomb in hand is drawn at scale {posBomb.Transform.LossyScale}");
    }

    /// <summary>
    /// The shares fall on either side of the limit: 0.2 leaves a ratio of 0.8 and the player gets
    /// up, 0.5 leaves 0.5 and it moves again as soon as it bleeds.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void Player_Hit_BleedsAfter1SecondAndGetsUpForAnotherSecondOnlyAbove0Point68(float share, bool getsUp)
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        var player = game.Player;
        var blood = EffectManager.Ins.effBloodPlayer!.Root.Name;

        GameSession.Blast(player.Transform.Position, player.maxHp * share);
        Assert.True(game.StepUntil(() => player.hp < player.maxHp, 5));
        float hit = Clock.Time;
        Assert.Equal(("Impact", false), (player.anim!.CurrentState, player.canMove));

        Assert.True(game.StepUntil(() => Clones(blood) > 0, 120));
        Assert.InRange(Clock.Time - hit, 1f - GameSession.Frame, 1f + GameSession.Frame);
        var effect = Scene.FindAll<AutoDes>().Find(a => a.Owner.Name == blood)!;
        Assert.True(Vector3.Distance(player.Transform.Position - new Vector3(0f, 0.7f, 0f), effect.Transform.Position) < 0.05f);
        Assert.Equal(!getsUp, player.canMove);
        if (getsUp)
        {
            Assert.Equal("Revert_Impact", player.anim.CurrentState);
            Assert.True(game.StepUntil(() => player.canMove, 120));
            // Two waits of a second follow each other and each may resume a frame late, hence the
            // wider upper bound.
            Assert.InRange(Clock.Time - hit, 2f - GameSession.Frame, 2f + 2f * GameSession.Frame);
        }
        else Assert.NotEqual("Revert_Impact", player.anim.CurrentState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HpBar_FollowsItsCombatant50PixelsAboveItsScreenPointFilledWithItsHealthRatio(bool player)
    {
        using var game = GameSession.Started();
        var enemy = game.Level.lstEnemy[0];
        // Keeps this enemy where it is while its health bar goes on following it.
        enemy.speed = 0f;
        Component who = player ? game.Player : enemy;
        var bar = player ? game.Player.hpBarUI! : enemy.hpBarUI!;
        float maxHp = player ? game.Player.maxHp : enemy.maxHp;

        game.BlastAt(who, maxHp * 0.5f);
        game.StepSeconds(2.5f);

        var expected = Camera.Main!.WorldToScreenPoint(who.Transform.Position) + new Vector3(0f, 50f, 0f);
        Assert.True(Vector3.Distance(expected, bar.Transform.Position) < 0.5f, $"bar at {bar.Transform.Position}, expected {expected}");
        Assert.Equal(0.5f, bar.Transform.GetChild(0).Owner.GetInChildren<UiImage>()!.FillAmount, 1e-4f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void Enemy_Hit_BleedsItsKindAfter1SecondAndGetsUpOnlyAbove0Point68(float share, bool getsUp)
    {
        using var game = GameSession.Started();
        var enemy = game.Level.lstEnemy[0];
        enemy.haveBrain = false;
        // The blood depends on the enemy's kind, with yellow for every kind other than 1 and 2.
        // The names are EffectManager fields read by reflection, so renaming one breaks this test
        // when it runs, not when it is built.
        string blood = enemy.idEnemy switch { 1 => "effBloodRed", 2 => "effBloodViolet", _ => "effBloodYellow" };
        var template = (Template)typeof(EffectManager).GetField(blood)!.GetValue(EffectManager.Ins)!;

        GameSession.Blast(enemy.Transform.Position, enemy.maxHp * share);
        Assert.True(game.StepUntil(() => enemy.hp < enemy.maxHp, 5));
        float hit = Clock.Time;
        Assert.Equal("Impact", enemy.anim!.CurrentState);
        Assert.False(enemy.canMove);

        Assert.True(game.StepUntil(() => Clones(template.Root.Name) > 0, 120));
        Assert.InRange(Clock.Time - hit, 1f - GameSession.Frame, 1f + GameSession.Frame);
        var effect = Scene.FindAll<AutoDes>().Find(a => a.Owner.Name == template.Root.Name)!;
        Assert.True(Vector3.Distance(enemy.Transform.Position - new Vector3(0f, 0.7f, 0f), effect.Transform.Position) < 0.05f);

        // The blood came about 1 second after the hit, so this stops two frames short of 2 seconds
        // and the next call goes just past it. An enemy waits a second longer than the player: at
        // 2 seconds it either moves again or starts to get up, which takes until 3.
        game.StepGameSeconds(1f - 2f * GameSession.Frame);
        Assert.False(enemy.canMove);
        game.StepGameSeconds(3f * GameSession.Frame);
        if (getsUp)
        {
            Assert.Equal("Revert_Impact", enemy.anim.CurrentState);
            Assert.False(enemy.canMove);
            Assert.True(game.StepUntil(() => enemy.canMove, 120));
            // Each of the three waits resumes at the first frame at or after its time.
            Assert.InRange(Clock.Time - hit, 3f - GameSession.Frame, 3f + 3f * GameSession.Frame);
        }
        else
        {
            Assert.True(enemy.canMove);
            Assert.NotEqual("Revert_Impact", enemy.anim.CurrentState);
        }
    }

    [Fact]
    public void Enemy_DamageAtOrPastItsHitPoints_LeavesExactly0DiesOnceAndSinksFrom5To8Seconds()
    {
        using var game = GameSession.Started();
        var enemy = game.Level.lstEnemy[0];

        // Twenty more than it has left, so hit points that were merely subtracted would end at -20
        // instead of 0.
        game.BlastAt(enemy, enemy.hp + 20f);
        float died = Clock.Time;
        float y = enemy.Transform.Position.Y;
        Assert.Equal((0f, true, false), (enemy.hp, enemy.isDie, enemy.canMove));
        Assert.True(enemy.body!.isKinematic);
        // The capsule is looked up under the third child, the place where the content check also
        // demands it.
        Assert.False(enemy.Owner.Transform.GetChild(2).Owner.GetInChildren<CapsuleShape>(true)!.Enabled);
        Assert.False(enemy.hpBarUI.IsAlive());
        // Kinds count from 1 and the icon list from 0, so kind 1 uses slot 0.
        Assert.True(UIController.Ins.lstIconEnemy[enemy.idEnemy - 1].Transform.GetChild(0).Owner.ActiveSelf);
        game.StepGameSeconds(1f);
        game.BlastAt(enemy, 30f);
        Assert.Equal(0f, enemy.hp);

        StepTo(game, died + 4.9f);
        Assert.Equal(y, enemy.Transform.Position.Y, 0.001f);
        StepTo(game, died + 6.5f);
        // Halfway through the sinking, 1.5 of 3 seconds, the height is midway between the start
        // and -1: an enemy that died at 1 would be at 0. The tolerance covers a few frames of
        // movement.
        Assert.Equal((y + -1f) / 2f, enemy.Transform.Position.Y, 0.05f);
        StepTo(game, died + 8.1f);
        Assert.Equal(-1f, enemy.Transform.Position.Y, 0.001f);
    }

    /// <summary>
    /// Takes a point on the game clock, not a duration, so frames already spent, such as on the
    /// second blast, do not shift the later checks.
    /// </summary>
    static void StepTo(GameSession game, float time) => game.StepGameSeconds(time - Clock.Time);

    /// <summary>
    /// Clones are found by the name of their template's root, and only those with an AutoDes count.
    /// </summary>
    static int Clones(string name) => Scene.FindAll<AutoDes>().Count(a => a.Owner.Name == name);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Combatant_Hurt_FlashesTowardWhiteForATenthOfASecond(bool player)
    {
        using var game = GameSession.Started();
        game.HoldEnemies();
        Component target = player ? game.Player : game.Level.lstEnemy[0];
        var shapes = target.Owner.GetAllInChildren<ShapeRenderer>();
        Assert.All(shapes, r => Assert.Equal(r.color, r.DrawColor));

        game.BlastAt(target, 1f);
        // White already has the highest brightness, 3, and cannot get any brighter, so such shapes
        // are let through.
        Assert.All(shapes, r => Assert.True(Brightness(r.DrawColor) > Brightness(r.color) || Brightness(r.color) >= 3f, $"{r.Owner.Name} is not flashing"));

        game.StepSeconds(0.1f);
        Assert.All(shapes, r => Assert.Equal(r.color, r.DrawColor));
    }

    static float Brightness(Color c) => c.R + c.G + c.B;
}
