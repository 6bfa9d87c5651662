/*
 * Gathers the player, the enemies, the spawned items and one bomb of level 1, and requires an
 * active shadow caster with a disc at floor height from each.
 */
namespace BlastArena.Game.Tests;

public class ShadowTests
{
    [Fact]
    public void Level1_CombatantsItemsAndBombs_CastAShadowDiscOnTheFloor()
    {
        using var game = GameSession.Started();
        // The wait must come first, because the item of every spawn point is dereferenced below.
        Assert.True(game.StepUntil(() => game.Level.lstPosSpawn.TrueForAll(p => !p.IsEmpty), 600), "the spawn points never filled");
        var casters = new List<SceneObject> { game.Player.Owner };
        game.Level.lstEnemy.ForEach(e => casters.Add(e.Owner));
        game.Level.lstPosSpawn.ForEach(p => casters.Add(p.item!));
        casters.Add(Scene.Instantiate(game.Player.bombPf!, new Vector3(0f, 0.16f, 0f), Quaternion.Identity));

        foreach (var o in casters)
        {
            var caster = o.GetInChildren<ShadowCaster>(includeInactive: false);
            Assert.True(caster != null && caster.TryGetDisc(out var centre, out _, out _) && MathF.Abs(centre.Y) < 1e-4f, $"{o.Name} casts no shadow on the floor");
        }
    }
}
