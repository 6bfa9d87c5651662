using System.Collections;
using BlastArena.Engine;

/// <summary>A wrapper over one animated panel element on the same object; its operations are reached through scene bindings.</summary>
public class BaseUI : Component
{
    /// <summary>The wrapped panel element, taken from this object when its fields are edited.</summary>
    [Stored] protected UiPanel? uiElement;

    /// <summary>The wrapped panel element.</summary>
    public UiPanel? UiElement => uiElement;

    /// <summary>The panel element's own visible flag.</summary>
    public bool IsVisible() => uiElement!.IsVisible;

    /// <summary>Shows the panel, animated.</summary>
    public void Show() => uiElement!.Show();

    /// <summary>Hides the panel, animated.</summary>
    public void Hide() => uiElement!.Hide();

    /// <summary>The same as <see cref="Hide"/>.</summary>
    public void CloseUIElement() => Hide();

    /// <summary>Waits <paramref name="waitTime"/> seconds of game time, then shows the panel; the caller starts it.</summary>
    public IEnumerator WaitToShow(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        Show();
    }

    /// <summary>Hook for derived panels when the show animation starts.</summary>
    public virtual void OnInAnimationStart() { }
    /// <summary>Hook for derived panels when the show animation ends.</summary>
    public virtual void OnInAnimationFinish() { }
    /// <summary>Hook for derived panels when the hide animation starts.</summary>
    public virtual void OnOutAnimationStart() { }
    /// <summary>Hook for derived panels when the hide animation ends.</summary>
    public virtual void OnOutAnimationFinish() { }

    /// <inheritdoc/>
    protected override void OnFieldsEdited()
    {
        if (Owner.TryGet<UiPanel>(out var panel)) uiElement = panel;
    }
}
