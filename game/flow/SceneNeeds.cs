using BlastArena.Engine;

/// <summary>
/// What a scene must hold for the game's components in it to run. They call the main scene's managers from
/// the moment they are enabled (a level's player reads its stats from the map manager, its bar from the HUD),
/// so a level template or a game template loaded as a scene of its own would fail on its first frame.
/// </summary>
public static class SceneNeeds
{
    static readonly Type[] managers =
        [typeof(GameManager), typeof(DataManager), typeof(MapManager), typeof(MoveController), typeof(UIController), typeof(SoundController), typeof(EffectManager)];

    /// <summary>Null when <paramref name="scene"/> can be played: it holds no component of the game, or every manager; else why not, in one line.</summary>
    public static string? Problem(Template scene)
    {
        var components = scene.Root.GetAllInChildren<Component>(includeInactive: true);
        Component? game = null;
        foreach (var component in components)
            if (component.GetType().Assembly == typeof(SceneNeeds).Assembly) { game = component; break; }
        if (game == null) return null;
        foreach (var manager in managers)
            if (!components.Exists(c => c.GetType() == manager))
                return $"holds the game's {game.GetType().Name} (on '{game.Owner.Transform.Path}') but no {manager.Name}: the game plays inside the main scene (Scenes/Main), which holds its managers; a level plays there with --level N";
        return null;
    }
}
