/*
 * Covers how a level gets loaded: from the store at start, through LoadLevel while another level
 * is present, and by enabling the GameManager. The tests start a headless session, then compare
 * the static managers, the HUD labels and the combatants with the level record in the content.
 * Replacing a level spans two moments: the new one is in force as soon as LoadLevel returns, while
 * the old root dies and the bombs appear in the next step. Steps between the assertions therefore
 * matter.
 */
namespace BlastArena.Game.Tests;

public class FlowTests
{
    [Fact]
    public void Start_FreshStore_LoadsLevel1WithNoCoins()
    {
        using var game = GameSession.Started();

        Assert.Equal(1, DataManager.Ins.curLevel);
        Assert.Equal(0, DataManager.Ins.coin);
        Assert.Equal("Data/Level1", MapManager.Ins.data!.Path);
        Assert.Same(LevelCs.Ins, MapManager.Ins.level);
        // In order: the current level, the next level and the coins.
        Assert.Equal(("1", "2", "0"), (UIController.Ins.txtLvGamePlay!.Text, UIController.Ins.txtLvNext!.Text, UIController.Ins.txtCoin!.Text));
        Assert.Empty(game.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels.All), MemberType = typeof(Levels))]
    public void Start_StoredLevel_CopiesItsRecordIntoMapManagerAndTheCombatants(int level)
    {
        using var game = GameSession.StartedWithStore(("Level", level));
        // Loaded separately by path, as the reference for the values that were copied.
        var record = Content.Load<LevelData>("Data/Level" + level);
        var map = MapManager.Ins;

        Assert.Equal([record.hpPlayer, record.atkPlayer, record.speedPlayer, record.hpEnemy1, record.atkEnemy1, record.speedEnemy1,
                      record.hpEnemy2, record.atkEnemy2, record.speedEnemy2, record.hpEnemy3, record.atkEnemy3, record.speedEnemy3,
                      record.hpEnemy4, record.atkEnemy4, record.speedEnemy4],
                     [map.hpPlayer, map.atkPlayer, map.speedPlayer, map.hpE1, map.atkE1, map.speedE1,
                      map.hpE2, map.atkE2, map.speedE2, map.hpE3, map.atkE3, map.speedE3, map.hpE4, map.atkE4, map.speedE4]);
        // Supplies the expected stats for enemies that the record gives no values of their own.
        var grey = Content.Load<Template>("Templates/EnemyGrey").Root.Get<EnemyCs>();
        var player = game.Player;
        Assert.Equal((record.hpPlayer, record.hpPlayer, record.atkPlayer, record.speedPlayer), (player.hp, player.maxHp, player.atk, player.speed));
        foreach (var enemy in game.Level.lstEnemy)
        {
            // Ids 1 to 3 take their own columns whatever these hold. Any other id takes the fourth
            // set only when hpEnemy4 is above zero: with hpEnemy4 at 0, such an enemy is expected
            // to keep the grey template's maxHp, atk and speed.
            var (hp, atk, speed) = enemy.idEnemy switch
            {
                1 => (record.hpEnemy1, record.atkEnemy1, record.speedEnemy1),
                2 => (record.hpEnemy2, record.atkEnemy2, record.speedEnemy2),
                3 => (record.hpEnemy3, record.atkEnemy3, record.speedEnemy3),
                _ when record.hpEnemy4 > 0f => (record.hpEnemy4, record.atkEnemy4, record.speedEnemy4),
                _ => (grey.maxHp, grey.atk, grey.speed),
            };
            // The health is expected twice because hp and maxHp both start at the full value.
            Assert.Equal((hp, hp, atk, speed), (enemy.hp, enemy.maxHp, enemy.atk, enemy.speed));
        }
    }

    [Theory]
    [InlineData(99, "Data/Level99")]
    [InlineData(0, "Data/Level0")]
    [InlineData(-4, "Data/Level-4")]
    public void Start_StoredLevelThatDoesNotExist_LogsItLoadsLevel1AndSavesNothing(int stored, string missing)
    {
        var dir = GameSession.DataDirWithStore(("Level", stored), ("Coin", 160));
        try
        {
            using (var game = GameSession.Started(dir))
            {
                // Compares the whole error list, so a second error or a repeated one fails too.
                Assert.Equal([$"Level {stored} cannot be loaded: {missing} is missing from the content. Loading level 1 instead."], game.Errors);
                Assert.Equal("Data/Level1", MapManager.Ins.data!.Path);
                // Only the level falls back to 1; the 160 stored coins are kept.
                Assert.Equal((1, 160), (DataManager.Ins.curLevel, DataManager.Ins.coin));
                Assert.Equal("1", UIController.Ins.txtLvGamePlay!.Text);
                // Further frames give a delayed save the chance to show up in the store check
                // below.
                game.Step(30);
            }
            // Read once the session is disposed: the bad number, such as 99, must still be stored
            // although the game played level 1.
            Assert.Equal(stored, GameSession.Stored(dir, "Level"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void LoadLevel_WhileALevelIsPresent_ShowsTheNewLabelsAndHandsOverAtOnceTheOldRootGoesAtTheEndOfTheFrame()
    {
        using var game = GameSession.Started();
        var oldLevel = LevelCs.Ins;
        var oldPlayer = PlayerController.Ins;

        // The probe goes on the loaded template itself, so the copy that LoadLevel makes carries
        // it and it runs in the middle of the load.
        Content.Load<Template>("Level/Level2").Root.Add<CreationProbe>();
        DataManager.Ins.curLevel = 2;
        GameManager.Ins.LoadLevel();

        // While the new level was being created the labels were new already and the old root was on its way out.
        Assert.Equal(("2", "3", true), CreationProbe.Seen);
        Assert.Equal(("2", "3"), (UIController.Ins.txtLvGamePlay!.Text, UIController.Ins.txtLvNext!.Text));
        // Destruction is deferred: the old root is marked but still alive until the step below.
        Assert.True(oldLevel.IsAlive() && oldLevel.Owner.IsDestroyPending);
        Assert.NotSame(oldLevel, LevelCs.Ins);
        Assert.NotSame(oldPlayer, PlayerController.Ins);
        // The new player must belong to the new level's root, not merely differ from the old one.
        Assert.Same(LevelCs.Ins.Owner.Transform, PlayerController.Ins.Transform.Root);
        Assert.Same(LevelCs.Ins, MapManager.Ins.level);
        // The bombs come at the next processing of delayed calls, not while the level is being created.
        Assert.All(LevelCs.Ins.lstPosSpawn, point => Assert.True(point.IsEmpty));

        game.Step();

        Assert.False(oldLevel.IsAlive());
        Assert.False(oldPlayer.IsAlive());
        Assert.Single(Scene.FindAll<LevelCs>());
        Assert.All(LevelCs.Ins.lstPosSpawn, point => Assert.Equal(ItemStt.Bomb, point.item!.Get<Item>().stt));
    }

    /// <summary>Put on a level template: records what the HUD labels and the previous level show when the level is created.</summary>
    sealed class CreationProbe : Component
    {
        /// <summary>
        /// Static because the test never holds the probe instance that LoadLevel creates. If no
        /// probe ran, the value stays (null, null, false) and the assertion fails.
        /// </summary>
        public static (string?, string?, bool) Seen;

        /// <summary>
        /// MapManager still refers to the previous level at this point, so the last value tells
        /// whether that one was already marked for destruction.
        /// </summary>
        protected internal override void OnCreated() =>
            Seen = (UIController.Ins.txtLvGamePlay!.Text, UIController.Ins.txtLvNext!.Text, MapManager.Ins.level!.Owner.IsDestroyPending);
    }

    [Fact]
    public void GameManager_EnabledBeforeTheOtherManagers_OnlyWaitsThenLoadsOnce()
    {
        // Without the main scene no manager exists yet, which lets the test bring in the
        // GameManager alone.
        using var game = new GameSession(loadScene: false);
        var main = Content.Load<Template>("Scenes/Main").Root.Transform;
        // Copies the first child of the main scene's template that carries a GameManager; the loop
        // ends once one is found.
        SceneObject? early = null;
        for (int i = 0; i < main.ChildCount && early == null; i++)
            if (main.GetChild(i).Owner.TryGet<GameManager>(out _)) early = Scene.Instantiate(main.GetChild(i).Owner);
        // Keeps the early manager alive when the main scene is loaded below.
        early!.KeepAcrossLoads = true;

        game.Step(5);
        Assert.Empty(Scene.FindAll<LevelCs>());

        // The other managers arrive with the scene; its own game manager is taken out so that only the early one acts.
        Scene.Load("Scenes/Main");
        // Destroyed at once, before the next step, so the scene's own manager gets no frame in
        // which to load a level.
        foreach (var other in Scene.FindAll<GameManager>())
            if (other.Owner != early) Scene.DestroyNow(other.Owner);
        game.Step(3);

        Assert.Single(Scene.FindAll<LevelCs>());
        Assert.Equal("Data/Level1", MapManager.Ins.data!.Path);
        // Also covers the five frames of waiting, which must log no error.
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void GameManager_EnabledAgain_LoadsTheCurrentLevelAgain()
    {
        using var game = GameSession.Started();
        var first = LevelCs.Ins;

        // Both switches happen within one frame, so it is the enabling itself that triggers the
        // load, not time spent disabled.
        GameManager.Ins.Enabled = false;
        GameManager.Ins.Enabled = true;
        game.Step(2);

        Assert.False(first.IsAlive());
        Assert.Single(Scene.FindAll<LevelCs>());
        Assert.Equal("Data/Level1", MapManager.Ins.data!.Path);
    }
}
