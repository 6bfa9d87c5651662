using System.Numerics;
using BlastArena.Engine.Assets;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Ui;

/// <summary>How a panel appears and disappears.</summary>
public enum UiPanelAnimation
{
    /// <summary>The panel's alpha (over everything drawn below it) goes 0 → 1 and back.</summary>
    Fade,
    /// <summary>The panel's scale grows from 0 to its resting scale and back.</summary>
    Scale,
    /// <summary>Both at once.</summary>
    FadeAndScale,
}

/// <summary>
/// A panel that shows and hides with an animation in scaled game time, advanced in step 4 of the
/// frame just before UI clicks. <see cref="Show"/> activates the object and raises the show-start
/// bindings; at the end of the animation the show-end bindings run. <see cref="Hide"/> raises
/// hide-start; at the end the object is deactivated, then hide-end runs. Reversing a running
/// animation continues from where it is. Activating or deactivating the object directly shows or
/// hides the panel at once, without events.
/// </summary>
public sealed class UiPanel : Component
{
    internal enum State : byte { Hidden, Showing, Visible, Hiding }

    [Stored] UiPanelAnimation animation = UiPanelAnimation.Fade;
    [Stored] float showSeconds = 0.3f;
    [Stored] float hideSeconds = 0.3f;
    [Stored] List<Binding> onShowStart = [], onShowEnd = [], onHideStart = [], onHideEnd = [];

    internal State state;
    internal bool animating;
    float progress = 1f; // 0 hidden … 1 shown
    Vector3 restingScale = Vector3.One;

    /// <summary>Which animation runs.</summary>
    public UiPanelAnimation Animation { get => animation; set => animation = value; }
    /// <summary>Length of the show animation in scaled seconds.</summary>
    public float ShowSeconds { get => showSeconds; set => showSeconds = value; }
    /// <summary>Length of the hide animation in scaled seconds.</summary>
    public float HideSeconds { get => hideSeconds; set => hideSeconds = value; }
    /// <summary>Raised by <see cref="Show"/>, inside the call.</summary>
    public List<Binding> OnShowStart => onShowStart;
    /// <summary>Raised when the show animation has ended.</summary>
    public List<Binding> OnShowEnd => onShowEnd;
    /// <summary>Raised by <see cref="Hide"/>, inside the call.</summary>
    public List<Binding> OnHideStart => onHideStart;
    /// <summary>Raised when the hide animation has ended and the object was deactivated.</summary>
    public List<Binding> OnHideEnd => onHideEnd;

    /// <summary>True from <see cref="Show"/> (or activation) until the hide animation has ended.</summary>
    public bool IsVisible => state != State.Hidden;
    /// <summary>The fade multiplied into the alpha of everything drawn under the panel (1 when not fading).</summary>
    public float Alpha => animation == UiPanelAnimation.Scale ? 1f : progress;
    /// <summary>True while hiding: nothing under the panel takes clicks.</summary>
    internal bool BlocksClicks => state == State.Hiding;

    /// <summary>Activates the panel and starts its show animation; nothing happens while it is shown or showing.</summary>
    public void Show()
    {
        if (state is State.Visible or State.Showing) return;
        if (state == State.Hidden) progress = 0f;
        state = State.Showing; // before activating, which would otherwise show the panel at once
        Owner.SetActive(true);
        Apply();
        Home.ui.Animate(this);
        Raise(onShowStart);
    }

    /// <summary>Starts the hide animation; nothing happens while it is hidden or hiding.</summary>
    public void Hide()
    {
        if (state is State.Hidden or State.Hiding) return;
        state = State.Hiding;
        Home.ui.Animate(this);
        Raise(onHideStart);
    }

    /// <inheritdoc/>
    protected internal override void OnCreated() => restingScale = Transform.LocalScale;

    /// <inheritdoc/>
    protected internal override void OnContentCheck(ContentCheck check)
    {
        Binding.Check(onShowStart, nameof(onShowStart), check);
        Binding.Check(onShowEnd, nameof(onShowEnd), check);
        Binding.Check(onHideStart, nameof(onHideStart), check);
        Binding.Check(onHideEnd, nameof(onHideEnd), check);
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        if (state != State.Hidden) return;
        state = State.Visible;
        progress = 1f;
        Apply();
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled()
    {
        if (state == State.Hidden) return;
        state = State.Hidden;
        progress = 0f;
    }

    /// <summary>Advances the animation by <paramref name="delta"/> scaled seconds; false once no animation runs (an end binding may start the next).</summary>
    internal bool Advance(float delta)
    {
        if (destroyed || destroyPending) return false;
        if (state == State.Showing)
        {
            progress = showSeconds > 0f ? MathF.Min(1f, progress + delta / showSeconds) : 1f;
            Apply();
            if (progress < 1f) return true;
            state = State.Visible;
            Raise(onShowEnd);
        }
        else if (state == State.Hiding)
        {
            progress = hideSeconds > 0f ? MathF.Max(0f, progress - delta / hideSeconds) : 0f;
            Apply();
            if (progress > 0f) return true;
            state = State.Hidden;
            Owner.SetActive(false);
            Raise(onHideEnd);
        }
        return state is State.Showing or State.Hiding;
    }

    void Apply()
    {
        if (animation == UiPanelAnimation.Fade) return;
        float k = 1f - (1f - progress) * (1f - progress); // out-quad: a quick pop that settles
        Transform.LocalScale = restingScale * new Vector3(k, k, 1f);
    }

    void Raise(List<Binding> bindings)
    {
        var world = Owner.World ?? World.Current;
        for (int i = 0; i < bindings.Count; i++) bindings[i].Invoke(world, enabledReceiversOnly: false);
    }
}
