/*
 * Plays the level 1 hints through real headless sessions and reads whether the pickup and throw
 * hint objects are active in the hierarchy. Each test starts a game on a prepared store, steps
 * frames so the hints can react, then drives the player by pointer or kills the enemies. The count
 * of hints already shown lives in the store under FirstLevelHints.StoreKey, which is how a reload
 * or a later run knows to stay quiet.
 */
namespace BlastArena.Game.Tests;

public class FirstLevelHintsTests
{
    /// <summary>
    /// Looks the component up again on each call, so it finds the one in the world that is current.
    /// Any name other than "Pickup" yields the throw hint.
    /// </summary>
    static SceneObject Hint(string name)
    {
        var hints = Scene.FindAll<FirstLevelHints>()[0];
        return name == "Pickup" ? hints.hintPickup! : hints.hintThrow!;
    }

    [Fact]
    public void Hints_OnAFirstGameOfLevel1_ShowEachAtItsMomentAndOnlyOnce()
    {
        // The test owns this folder, because the store must outlive the first session for the
        // second one to read it.
        var dir = GameSession.DataDirWithStore();
        try
        {
            using (var game = GameSession.Started(dir))
            {
                var pickup = Hint("Pickup");
                var throwing = Hint("Throw");
                game.Step(2);
                Assert.True(pickup.ActiveInHierarchy, "no pickup hint while bombs lie on the floor");
                Assert.False(throwing.ActiveInHierarchy);

                game.PickUpBomb();
                game.Step();
                Assert.False(pickup.ActiveInHierarchy, "the pickup hint stayed after the pickup");
                Assert.True(throwing.ActiveInHierarchy, "no throw hint while a bomb is held");

                game.ThrowToward(game.Level.lstEnemy[0].Transform.Position);
                game.Step();
                Assert.False(throwing.ActiveInHierarchy, "the throw hint stayed after the throw");
                Assert.Equal(2, GameSession.Stored(dir, FirstLevelHints.StoreKey));
                // Reading the store opened another world, so this session has to be made current
                // before the static managers are used again.
                game.World.MakeCurrent();

                // The level again, as the replay button loads it: both hints were shown.
                GameManager.Ins.LoadLevel();
                game.Step(2);
                game.PickUpBomb();
                game.Step();
                Assert.False(pickup.ActiveInHierarchy || throwing.ActiveInHierarchy, "a hint came back in the replayed level");
            }
            // And in a later run.
            using (var later = GameSession.Started(dir))
            {
                later.Step(2);
                Assert.False(Hint("Pickup").ActiveInHierarchy, "the pickup hint came back in a later run");
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(1, 2)]   // both already shown
    [InlineData(2, 0)]   // another level
    public void Hints_ShownBeforeOrOnAnotherLevel_StayHidden(int level, int shown)
    {
        using var game = GameSession.StartedWithStore(("Level", level), (FirstLevelHints.StoreKey, shown));

        game.Step(2);
        // Read before the bomb is taken, since holding a bomb hides the pickup hint anyway and a
        // later check alone would miss it.
        bool early = Hint("Pickup").ActiveInHierarchy;
        game.PickUpBomb();
        game.Step();

        Assert.False(early || Hint("Pickup").ActiveInHierarchy || Hint("Throw").ActiveInHierarchy);
    }

    [Fact]
    public void Hints_WhenTheLevelEnds_LeaveBeforeTheResultPanel()
    {
        using var game = GameSession.StartedWithStore();
        game.Step(2);
        Assert.True(Hint("Pickup").ActiveInHierarchy);

        game.KillAllEnemies();
        game.Step();

        Assert.False(Hint("Pickup").ActiveInHierarchy, "the hint stayed over the win close-up");
        // Counts game time rather than frames, so a slowed time scale just takes more steps. The
        // extra 0.1 carries it past the delay.
        game.StepGameSeconds(LevelCs.ResultDelay + 0.1f);
        Assert.True(UIController.Ins.panelWin!.ActiveSelf);
        Assert.False(Hint("Pickup").ActiveInHierarchy || Hint("Throw").ActiveInHierarchy, "a hint shows with the win panel");
    }
}
