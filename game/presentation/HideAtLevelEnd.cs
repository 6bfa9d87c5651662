using BlastArena.Engine;

/// <summary>
/// Hides its object from the frame its level is won or lost: a play hint would stay in sight through the close-up
/// and under the result panels' see-through backdrop.
/// </summary>
public class HideAtLevelEnd : Component
{
    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (LevelCs.Ins.isComplete) Owner.SetActive(false);
    }
}
