using BlastArena.Engine;
using BlastArena.Engine.Hosting;

/// <summary>
/// The choices a run starts with, made by whoever starts its world (the app from its command line, the autoplayer's
/// trials, a test) after the world is made and before its scene loads; the game reads them as its components are
/// created. A world given none plays as a player's game does: from the stored level, saving its level numbers,
/// without the hand overlay or the frame marks.
/// </summary>
public sealed record RunChoices
{
    static readonly WorldLocal<RunChoices> current = new(static () => new RunChoices());

    /// <summary>The level to play first in place of the stored one; null: the stored one.</summary>
    public int? Level { get; init; }
    /// <summary>Whether the run writes its level numbers to the store (its coins are always saved); false for a level chosen for this run only.</summary>
    public bool SavesLevel { get; init; } = true;
    /// <summary>The hand overlay shows a finger at each touch.</summary>
    public bool Hand { get; init; }
    /// <summary>The hand overlay draws the edges of a 9:16 frame while marks are on.</summary>
    public bool FrameMarks { get; init; }

    /// <summary>The current world's choices.</summary>
    public static RunChoices Current => current.Value;

    /// <summary>
    /// Makes <paramref name="choices"/> the current world's: the hand overlay's class-wide switches take them now,
    /// the progress holder reads the level when the scene creates it. Call before the scene loads.
    /// </summary>
    public static void Start(RunChoices choices)
    {
        current.Value = choices;
        HandController.isShowHand = choices.Hand;
        HandController.isFrame16x9 = choices.FrameMarks;
    }

    /// <summary>
    /// Reads the world's content again and, when it has no error, restarts the run on it (<see cref="World.ReloadContent"/>)
    /// as it stands: the level in play goes on, its numbers saved or not as they were, and the hand overlay keeps its
    /// style. Returns the content's errors, as <c>check</c> prints them; empty: restarted.
    /// </summary>
    public static IReadOnlyList<string> Restart(World world, string scene)
    {
        new WorldHost(world).MakeCurrent();
        // The scene's DataManager reads the choices again when the reload creates it.
        var data = DataManager.Ins;
        if (data.IsAlive()) current.Value = Current with { Level = data.curLevel, SavesLevel = data.SavesLevel };
        // The overlay's style holds a style number until an overlay's first frame and an index after it; the new
        // overlay needs the number again, or each reload would shift the style by one.
        int handStyle = Scene.FindAll<HandController>().Count > 0 ? HandController.handTypeIndex + 1 : 0;
        var errors = world.ReloadContent(scene);
        if (errors.Count == 0 && handStyle >= 1) HandController.handTypeIndex = handStyle;
        return errors;
    }
}
