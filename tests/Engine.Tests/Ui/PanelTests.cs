/*
 * Checks how a UiPanel shows and hides itself: its events, timing, fade or scale animation, and
 * its effect on the elements below it. Panel() builds an inactive panel whose four events write
 * notes to a CallRecorder, so the recorded order tells what was raised and when. Tests start with
 * Show or by activating the object directly, then step the world through the 0.3 s animation. A
 * step lasts 1/60 s, so 17 steps fall short of the end and 19 pass it.
 */
using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Engine.Tests.Ui;

public class PanelTests
{
    static (UiFixture ui, CallRecorder calls, UiPanel panel) Panel(UiPanelAnimation animation = UiPanelAnimation.Fade)
    {
        var ui = new UiFixture();
        var calls = new SceneObject("Receiver").Add<CallRecorder>();
        var o = ui.Element("Panel").Owner;
        // Inactive before the component is added, so the panel starts hidden and Show has a
        // transition to run.
        o.SetActive(false);
        var panel = o.Add<UiPanel>();
        panel.Animation = animation;
        panel.OnShowStart.Add(Binding.To(calls.Owner, "Note", "show-start"));
        panel.OnShowEnd.Add(Binding.To(calls.Owner, "Note", "show-end"));
        panel.OnHideStart.Add(Binding.To(calls.Owner, "Note", "hide-start"));
        panel.OnHideEnd.Add(Binding.To(calls.Owner, "Note", "hide-end"));
        return (ui, calls, panel);
    }

    [Fact]
    public void UiPanel_ShowThenHide_RaisesEventsInOrderAndIsVisibleUntilHideEnds()
    {
        var (ui, calls, panel) = Panel();
        using var _ui = ui;
        Assert.False(panel.IsVisible);

        panel.Show();
        Assert.True(panel.IsVisible);
        Assert.True(panel.Owner.ActiveSelf);
        // The start event is raised inside Show itself, before any step; the end event waits for
        // the animation.
        Assert.Equal(["show-start"], calls.Calls);
        ui.Step(17); // 0.283 s of the 0.3 s
        Assert.Equal(["show-start"], calls.Calls);
        ui.Step(2);
        Assert.Equal(["show-start", "show-end"], calls.Calls);

        panel.Hide();
        Assert.Equal(["show-start", "show-end", "hide-start"], calls.Calls);
        ui.Step(17);
        // The object has to stay active during the whole fade-out, because it would vanish at once
        // otherwise; it is deactivated only when hiding ends.
        Assert.True(panel.IsVisible);
        Assert.True(panel.Owner.ActiveSelf);
        ui.Step(2);
        Assert.False(panel.IsVisible);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Equal(["show-start", "show-end", "hide-start", "hide-end"], calls.Calls);
    }

    [Fact]
    public void UiPanel_RunsInScaledTime()
    {
        var (ui, calls, panel) = Panel();
        using var _ui = ui;
        Clock.Scale = 0.5f;
        panel.Show();
        ui.Step(19); // 0.317 real seconds are only 0.158 game seconds
        Assert.DoesNotContain("show-end", calls.Calls);
        // Together 37 steps at half speed make 0.308 game seconds, just past the 0.3 s needed.
        ui.Step(18);
        Assert.Contains("show-end", calls.Calls);
    }

    [Fact]
    public void UiPanel_HideWhileShowing_ReversesFromWhereItIs()
    {
        var (ui, calls, panel) = Panel();
        using var _ui = ui;
        panel.Show();
        ui.Step(6); // alpha 0.33
        panel.Hide();
        // The panel rose for 0.1 s, so six steps bring it back down and the seventh is spare. A
        // hide that started from full alpha would need 18 and fail here. The list also has no
        // show-end, since showing was never completed.
        ui.Step(7); // 0.117 s of hiding is enough to reach 0 from 0.33
        Assert.False(panel.IsVisible);
        Assert.Equal(["show-start", "hide-start", "hide-end"], calls.Calls);
        panel.Hide();
        Assert.Equal(3, calls.Calls.Count); // hiding a hidden panel raises nothing
    }

    [Fact]
    public void UiPanel_Fade_MultipliesAlphaOfEverythingBelowIt()
    {
        var (ui, _, panel) = Panel();
        using var _ui = ui;
        var image = ui.Element("Backdrop", parent: panel.Transform).Owner.Add<UiImage>();
        image.Color = new Color(1, 0, 0, 0.8f);
        panel.Show();
        // Halfway through, the panel's alpha is 0.5, so the image's own 0.8 becomes 0.4 in the
        // draw list while red stays 1.
        ui.Step(9); // 0.15 of 0.3 s

        var item = new WorldHost(ui.World).BuildUiDrawList()[0];

        Assert.Equal(0.4f, item.Color.A, 3);
        Assert.Equal(1f, item.Color.R);
    }

    [Fact]
    public void UiPanel_Scale_GrowsToItsRestingScale()
    {
        var (ui, _, panel) = Panel(UiPanelAnimation.Scale);
        using var _ui = ui;
        // Set before Show, because the animation has to end at the panel's own scale and not at 1.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        panel.Show();
        // Show applies the starting scale immediately, so the panel is not drawn at full size
        // before the first step.
        Assert.Equal(0f, panel.Transform.LocalScale.X);
        ui.Step(20);
        Assert.Equal(new Vector3(2, 2, 1), panel.Transform.LocalScale);
        Assert.Equal(1f, panel.Alpha);
    }

    [Fact]
    public void UiPanel_ActivatedOrDeactivatedDirectly_IsVisibleAccordinglyWithoutEvents()
    {
        var (ui, calls, panel) = Panel();
        using var _ui = ui;
        // Bypasses Show: the panel must be fully opaque at once and raise no events, unlike the
        // animated path.
        panel.Owner.SetActive(true);
        Assert.True(panel.IsVisible);
        Assert.Equal(1f, panel.Alpha);
        panel.Owner.SetActive(false);
        Assert.False(panel.IsVisible);
        Assert.Empty(calls.Calls);
    }

    [Fact]
    public void UiPanel_Hiding_ButtonsUnderItTakeNoClicks()
    {
        var (ui, calls, panel) = Panel();
        using var _ui = ui;
        var button = ui.Element("Button", parent: panel.Transform).Owner.Add<UiButton>();
        panel.Owner.SetActive(true);
        Assert.Same(button, ui.World.ui.ButtonAt(new Vector2(270, 480)));
        // No step follows, so the button must stop taking clicks as soon as hiding begins, while
        // the panel is still on screen.
        panel.Hide();
        Assert.Null(ui.World.ui.ButtonAt(new Vector2(270, 480)));
    }

    [Fact]
    public void UiPanels_InitBackgroundQueue_KeepsPanelAndParent()
    {
        var (ui, _, panel) = Panel();
        using var _ui = ui;
        var manager = new SceneObject("UIMainManager");
        // Stores the panel and parent in static properties of UiPanels; a null parent is refused
        // with an exception.
        UiPanels.InitBackgroundQueue(panel, manager.Transform);
        Assert.Same(panel, UiPanels.Background);
        Assert.Same(manager.Transform, UiPanels.BackgroundParent);
        Assert.Throws<ArgumentNullException>(() => UiPanels.InitBackgroundQueue(panel, null!));
    }
}
