using BlastArena.Engine;
using Quorvel.Core.Runtime.Singleton;

/// <summary>Hands the panel package its background panel and owns a queue of pop-up panels.</summary>
public class UIMainManager : Singleton<UIMainManager>
{
#pragma warning disable CS0649 // set by content files only
    [Stored] UiPanel? background;
#pragma warning restore CS0649

    /// <summary>A first-in-first-out queue of pop-up panels; the game puts none in.</summary>
    public Queue<UiPanel> QueuePopup { get; set; } = null!;

    /// <inheritdoc/>
    protected override void Init() { }

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        QueuePopup = new Queue<UiPanel>(3);
        UiPanels.InitBackgroundQueue(background, Transform);
    }
}
