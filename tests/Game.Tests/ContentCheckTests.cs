/*
 * Runs the content checker over the game's own content and over copies that each carry one
 * deliberate mistake, and compares the messages it returns. CheckAll returns the errors and adds
 * warnings to the list it is given, so the two are asserted separately. The broken cases edit a
 * TempContent copy, never GameSession.ContentRoot, and dispose of it when the test ends. Values
 * the checker accepts are also played in a GameSession on the edited copy, which ties "no error"
 * to a level that really reaches a result.
 */
namespace BlastArena.Game.Tests;

public class ContentCheckTests
{
    /// <summary>
    /// Baseline for the edited cases: they count on unedited content giving no messages, so that
    /// whatever CheckAll reports afterwards comes from the edit. If this test fails, look here
    /// before reading the others.
    /// </summary>
    [Fact]
    public void Check_TheGamesContent_FindsNoErrorAndNoWarning()
    {
        var warnings = new List<string>();
        Assert.Empty(ContentTools.CheckAll(GameSession.ContentRoot, warnings));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Each row gives a file, the text to find in it, the replacement and the start of the expected
    /// message. The find text repeats the content file's spelling, line breaks included, so
    /// reformatting or rebalancing that file means updating the row. The file named in the message
    /// is often not the edited one: taking BombCs off Templates/Bomb is reported against
    /// Templates/Player.json, whose bombPf field needs it.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Main", "\"maxLevel\": 12", "\"maxLevel\": 13",
        "Scenes/Main.json: object \"DataManager\": component DataManager: field \"maxLevel\": is 13, but the content has levels 1 to 12 only: Data/Level13 and Level/Level13 are missing")]
    [InlineData("Level/Level1", "  \"components\": [{\n    \"type\": \"LevelCs\",\n    \"lstPosSpawn\": [{ \"ref\": \"Spawns/Spawn1\" }, { \"ref\": \"Spawns/Spawn2\" }, { \"ref\": \"Spawns/Spawn3\" }],\n    \"lstEnemy\": [{ \"ref\": \"Enemies/Red\" }],\n    \"cam2\": { \"ref\": \"EndCamera\" }\n  }],", "",
        "Scenes/Main.json: object \"DataManager\": component DataManager: field \"maxLevel\": level 1 is listed (maxLevel 12) but its template Level/Level1 has no LevelCs on its root")]
    [InlineData("Templates/Bomb", "{ \"type\": \"BombCs\", \"bombZone\": { \"asset\": \"Templates/BombZone\" } },", "",
        "Templates/Player.json: object \"Player\": component PlayerController: field \"bombPf\": template Templates/Bomb has no BombCs on its root")]
    [InlineData("Templates/EffBomb", "{ \"type\": \"AutoDes\", \"timeDes\": 2 }", "{ \"type\": \"Light\" }",
        "Scenes/Main.json: object \"EffectManager\": component EffectManager: field \"effBombPf\": template Templates/EffBomb never removes itself")]
    [InlineData("Data/Level2", "\"hpEnemy1\": 60", "\"hpEnemy1\": 0",
        "Data/Level2.json: field \"hpEnemy1\": must be above 0 and at most 10000, not 0: every health ratio divides by the hit points")]
    [InlineData("Data/Level2", "\"hpEnemy1\": 60", "\"atkEnemy4\": 30, \"hpEnemy1\": 60",
        "Data/Level2.json: field \"hpEnemy4\": kind 4 takes its stats from the record once any of them is given: hit points must be above 0, not 0")]
    [InlineData("Level/Level1", "\"name\": \"Red\",", "\"name\": \"Red\", \"components\": [{ \"type\": \"EnemyCs\", \"idEnemy\": 7 }],",
        "Level/Level1.json: object \"Level1/Enemies/Red\": component EnemyCs: field \"idEnemy\": kind 7 has no HUD icon slot")]
    [InlineData("Templates/Enemy", "\"components\": [{ \"type\": \"CapsuleShape\", \"radius\": 0.35, \"height\": 1.8, \"friction\": 0 }]", "\"components\": []",
        "Templates/Enemy.json: object \"Enemy\": component EnemyCs: death switches off the capsule collider on the enemy's third child")]
    [InlineData("Scenes/Main", "\"cube2\": { \"ref\": \"MoveController/cube2\" }, ", "",
        "Scenes/Main.json: object \"MoveController\": component MoveController: field \"cube2\": the drag needs its finger marker object")]
    [InlineData("Templates/EnemyGrey", "\"maxHp\": 150", "\"maxHp\": 0",
        "Templates/EnemyGrey.json: object \"EnemyGrey\": component EnemyCs: field \"maxHp\": must be above 0 and at most 10000, not 0: kind 4 keeps its own stats where a level gives it none")]
    public void Check_ContentThatWouldCrashOrMisbehave_IsAnErrorNamingFileObjectAndField(string file, string find, string replace, string expected)
    {
        using var content = TempContent.CopyOf(GameSession.ContentRoot);
        content.Edit(file, find, replace);

        var errors = ContentTools.CheckAll(content.Root);

        // Only the start has to match, and other errors may stand beside it, because one broken
        // template can upset several files that use it.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>Every physics-facing or timing value of a level at the edges of its range and past them: the number a designer types, and what check says.</summary>
    public static TheoryData<string, string, string, string?> Ranges => new()
    {
        { "Data/Level1", "\"speedPlayer\": 9", "\"speedPlayer\": \"NaN\"", "Data/Level1.json: field \"speedPlayer\": must be above 0 and at most 25, not NaN" },
        { "Data/Level1", "\"speedPlayer\": 9", "\"speedPlayer\": \"Infinity\"", "Data/Level1.json: field \"speedPlayer\": must be above 0 and at most 25, not Infinity" },
        { "Data/Level1", "\"speedPlayer\": 9", "\"speedPlayer\": 1e38", "Data/Level1.json: field \"speedPlayer\": must be above 0 and at most 25, not 1E+38" },
        { "Data/Level1", "\"speedPlayer\": 9", "\"speedPlayer\": 0", "Data/Level1.json: field \"speedPlayer\": must be above 0 and at most 25, not 0" },
        { "Data/Level1", "\"speedPlayer\": 9", "\"speedPlayer\": 25", null },
        { "Data/Level1", "\"speedEnemy1\": 4", "\"speedEnemy1\": -5", "Data/Level1.json: field \"speedEnemy1\": must be above 0 and at most 25, not -5" },
        { "Data/Level1", "\"speedEnemy1\": 4", "\"speedEnemy1\": 25", null },
        { "Data/Level1", "\"speedEnemy1\": 4", "\"speedEnemy1\": 0.2", null },
        { "Data/Level1", "\"atkPlayer\": 25", "\"atkPlayer\": \"NaN\"", "Data/Level1.json: field \"atkPlayer\": must be from 0 to 10000, not NaN" },
        { "Data/Level1", "\"atkPlayer\": 25", "\"atkPlayer\": -1", "Data/Level1.json: field \"atkPlayer\": must be from 0 to 10000, not -1" },
        { "Data/Level1", "\"atkPlayer\": 25", "\"atkPlayer\": 0", "Data/Level1.json: field \"atkPlayer\": must be above 0: a player whose bombs take nothing can never win the level" },
        { "Data/Level1", "\"atkEnemy1\": 15", "\"atkEnemy1\": 0", null },
        { "Data/Level1", "\"hpEnemy1\": 75", "\"hpEnemy1\": 1e38", "Data/Level1.json: field \"hpEnemy1\": must be above 0 and at most 10000, not 1E+38" },
        { "Data/Level1", "\"hpPlayer\": 70", "\"hpPlayer\": 10000", null },
        { "Level/Level1", "\"name\": \"Player\", \"position\": [0, 1.08, 6]", "\"name\": \"Player\", \"position\": [0, 1.08, 6], \"scale\": 0",
            "Level/Level1.json: object \"Level1\": component LevelCs: 'Level1/Player' is scaled <0, 0, 0>; a combatant's scale must be from 0.1 to 10 on every axis" },
        { "Level/Level1", "\"name\": \"Player\", \"position\": [0, 1.08, 6]", "\"name\": \"Player\", \"position\": [0, 1.08, 6], \"scale\": 0.6", null },
        { "Templates/ItemHp", "\"hp\": 30", "\"hp\": \"NaN\"", "Templates/ItemHp.json: object \"ItemHp\": component Item: field \"hp\": must be from 0 to 10000, not NaN" },
        { "Scenes/Main", "\"maxLevel\": 12", "\"maxLevel\": 2147483647",
            "Scenes/Main.json: object \"DataManager\": component DataManager: field \"maxLevel\": is 2147483647, but the content has levels 1 to 12 only" },
    };

    /// <summary>
    /// A null expectation marks a value that must be accepted and playable. NaN has rows of its own
    /// because it compares false with every number, so a test for "too low or too high" would let
    /// it through; 1e38 is finite and is caught only by an upper limit. Zero depends on the field:
    /// atkEnemy1 may be 0, while atkPlayer 0 gets its own message because the level could not be
    /// won.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ranges))]
    public void Check_ValueAtOrPastTheEdgeOfItsRange_IsOneNamedErrorOrPlaysALevelToItsEnd(string file, string find, string replace, string? expected)
    {
        using var content = TempContent.CopyOf(GameSession.ContentRoot);
        content.Edit(file, find, replace);

        // The bound matters for the row with maxLevel 2147483647: a check that walked the levels
        // one at a time up to that number would take far too long.
        var errors = TimeBound.Run(() => ContentTools.CheckAll(content.Root), 30, "check");

        if (expected != null)
        {
            // One error; a broken template is also reported, as before, by every file that uses it.
            Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
            // Outside the templates, one bad value must give exactly one message, so a second
            // report of the same mistake under another field also fails the test.
            if (!file.StartsWith("Templates/", StringComparison.Ordinal)) Assert.Single(errors);
            return;
        }
        // From here on the value is one the checker accepts, such as speedPlayer 25, the top of
        // its range.
        Assert.Empty(errors);
        using var game = new GameSession(contentRoot: content.Root);
        var ui = UIController.Ins;
        // Winning and losing both count, since the point is that the level ends. The limit is 60 *
        // 60 * 5 = 18000 frames, five minutes at 60 frames a second. The error list is checked
        // afterwards because a level can reach its result and still have logged errors on the way.
        Assert.True(game.Play(() => ui.panelWin!.ActiveSelf || ui.panelLose!.ActiveSelf, 60 * 60 * 5), $"level 1 with {replace} has no result after 5 minutes");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// An empty spawn list leaves a level that still runs, so it has to land in the warnings and
    /// leave the error list empty. Moving it to the errors would break the first assertion,
    /// dropping it the second.
    /// </summary>
    [Fact]
    public void Check_LevelWithoutSpawnPoints_IsAWarningNotAnError()
    {
        using var content = TempContent.CopyOf(GameSession.ContentRoot);
        content.Edit("Level/Level1", "\"lstPosSpawn\": [{ \"ref\": \"Spawns/Spawn1\" }, { \"ref\": \"Spawns/Spawn2\" }, { \"ref\": \"Spawns/Spawn3\" }]", "\"lstPosSpawn\": []");
        var warnings = new List<string>();

        Assert.Empty(ContentTools.CheckAll(content.Root, warnings));

        // The whole list is compared, so the full wording counts here and a second warning would
        // fail the test, unlike the prefix matches used for errors.
        Assert.Equal(["Level/Level1.json: object \"Level1\": component LevelCs: field \"lstPosSpawn\": the level has no spawn points: no bombs appear, and enemies without a bomb stand idle"], warnings);
    }
}
