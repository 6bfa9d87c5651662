/*
 * Checks which button receives a scripted pointer click and when its binding runs. CentreButton
 * builds a fixture with one button bound to a CallRecorder; a test then plays an InputScript on
 * the world, steps it, and compares the recorder's strings, where "int 7" means Take ran with 7.
 * The script has to be attached before the step that reaches its frame. Later tests vary what
 * covers the button: children, siblings and other canvases.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests.Ui;

public class ButtonTests
{
    // On 540×960 a 200×100 button at the centre covers x 220..320, y 455..505.
    static (UiFixture ui, CallRecorder calls, UiButton button) CentreButton(Binding? binding = null)
    {
        // The fixture comes first because it supplies the world; the receiver is a separate object
        // outside the UI tree, so it cannot cover the button.
        var ui = new UiFixture();
        var calls = new SceneObject("Receiver").Add<CallRecorder>();
        var rect = ui.Element("Button", size: new(200, 100));
        var button = rect.Owner.Add<UiButton>();
        button.OnClick.Add(binding ?? Binding.To(calls.Owner, "Take", 7));
        return (ui, calls, button);
    }

    [Theory]
    [InlineData(270f, 480f, 270f, 480f, true)]    // press and release inside
    [InlineData(221f, 456f, 319f, 504f, true)]    // near opposite corners, still inside
    [InlineData(200f, 480f, 200f, 480f, false)]   // left of it
    [InlineData(270f, 480f, 270f, 600f, false)]   // released outside
    [InlineData(270f, 600f, 270f, 480f, false)]   // pressed outside
    public void Button_ScriptedClick_InvokesBindingOnlyInside(float downX, float downY, float upX, float upY, bool clicked)
    {
        var (ui, calls, _) = CentreButton();
        // A deconstructed tuple cannot itself be declared with using, so this second local exists
        // to dispose the fixture when the test ends.
        using var _ui = ui;
        var script = new InputScript();
        script.At(2).Down(new(downX, downY));
        // Press and release fall on different frames, 2 and 4, and five steps cover both. In the
        // fourth row the press at y 480 is inside, but the release at y 600 lies above 505, so
        // nothing is recorded.
        script.At(4).Move(new(upX, upY)).Up(new(upX, upY));
        script.PlayOn(ui.World);

        ui.Step(5);

        Assert.Equal(clicked ? ["int 7"] : Array.Empty<string>(), calls.Calls);
    }

    // What is drawn on top takes the click: a button's own label passes it to the button, a panel
    // drawn over the button swallows it.
    [Theory]
    [InlineData(true, true)]     // a label, child of the button
    [InlineData(false, false)]   // a panel background, a later sibling covering the button
    public void Button_UnderAnotherGraphic_ClickedOnlyThroughItsOwnChildren(bool child, bool clicked)
    {
        var (ui, calls, button) = CentreButton();
        using var _ui = ui;
        // At scale 0.5 the 400×400 cover spans x 170..370, y 380..580, so it hides the whole
        // button and the click point. Only its parent differs between the rows: the button itself,
        // or none given, which makes it a sibling.
        var cover = ui.Element("Cover", child ? button.Transform : null, size: new(400, 400));
        if (child) cover.Owner.Add<UiText>().Text = "OK";
        else cover.Owner.Add<UiImage>();
        var script = new InputScript();
        script.At(1).Down(new(270, 480)).Up(new(270, 480));
        script.PlayOn(ui.World);

        ui.Step();

        Assert.Equal(clicked ? ["int 7"] : Array.Empty<string>(), calls.Calls);
    }

    /// <summary>
    /// The press and the release share frame 1, so a click must not depend on the button seeing the
    /// pointer held across a frame boundary.
    /// </summary>
    [Fact]
    public void Button_DownAndUpInOneFrame_Clicks()
    {
        var (ui, calls, _) = CentreButton();
        using var _ui = ui;
        var script = new InputScript();
        script.At(1).Down(new(270, 480)).Up(new(270, 480));
        script.PlayOn(ui.World);
        ui.Step();
        Assert.Equal(["int 7"], calls.Calls);
    }

    [Fact]
    public void Button_ClickRunsAfterFrameHooksAndBeforeDelayedCalls()
    {
        var (ui, calls, _) = CentreButton();
        using var _ui = ui;
        var probe = calls.Owner.Add<OrderProbe>();
        // Scheduled before the step with zero delay, so the call is already due in the same frame
        // as the click; the expected list then shows that the click still runs ahead of it.
        probe.Schedule(nameof(OrderProbe.Delayed), 0f);
        var script = new InputScript();
        script.At(1).Down(new(270, 480)).Up(new(270, 480));
        script.PlayOn(ui.World);

        ui.Step();

        Assert.Equal(["frame", "int 7", "delayed"], calls.Calls);
    }

    /// <summary>
    /// Writes into the recorder that also receives the click, so one list holds the relative order
    /// of the frame hook, the click and the delayed call.
    /// </summary>
    sealed class OrderProbe : Component
    {
        List<string> Calls => Owner.Get<CallRecorder>().Calls;
        protected internal override void OnFrame() => Calls.Add("frame");
        public void Delayed() => Calls.Add("delayed");
    }

    [Fact]
    public void Button_Overlapping_TopSiblingTakesTheClick()
    {
        using var ui = new UiFixture();
        var calls = new SceneObject("Receiver").Add<CallRecorder>();
        UiButton Make(string name)
        {
            var b = ui.Element(name, size: new(200, 100)).Owner.Add<UiButton>();
            b.OnClick.Add(Binding.To(calls.Owner, "Take", name));
            return b;
        }
        var lower = Make("lower");
        var upper = Make("upper");
        // Each call plays a new script and advances the world by one step, so the argument has to
        // be the number of the step about to run: 1, 2, 3, 4 in turn.
        void Click(long frame)
        {
            var script = new InputScript();
            script.At(frame).Down(new(270, 480)).Up(new(270, 480));
            script.PlayOn(ui.World);
            ui.Step();
        }

        // Upper was created later and wins the first click. Moving lower to the end puts it on top
        // for the second, disabling it hands the third to upper, and with upper inactive as well
        // the fourth reaches nobody, which leaves three entries for four clicks.
        Click(1);
        lower.Transform.SetAsLastSibling();
        Click(2);
        lower.Interactable = false; // a disabled top button lets the one beneath take it
        Click(3);
        upper.Owner.SetActive(false);
        Click(4);

        Assert.Equal(["string upper", "string lower", "string upper"], calls.Calls);
    }

    [Theory]
    [InlineData(1, "over")]    // a higher sort order draws and takes clicks on top
    [InlineData(-1, "under")]  // a lower one lies beneath, though enabled later
    public void Button_OnCanvasesOfDifferentSortOrder_TopCanvasTakesTheClick(int overlaySortOrder, string expected)
    {
        using var ui = new UiFixture();
        var overlayObject = new SceneObject("Overlay");
        // The object stays inactive until the sort order is set, so its canvas becomes enabled
        // after the fixture's own one. With order -1 it must still lie beneath, which shows that
        // sort order outranks the order of enabling.
        overlayObject.SetActive(false);
        overlayObject.Add<Canvas>().SortOrder = overlaySortOrder;
        overlayObject.SetActive(true);
        var under = ui.Element("under", size: new(200, 100)).Owner.Add<UiButton>();
        var over = ui.Element("over", parent: overlayObject.Transform, size: new(200, 100)).Owner.Add<UiButton>();

        // Asks the hit test directly, so neither an input script nor a step is needed; both
        // buttons cover the centre of the screen.
        var hit = ui.World.ui.ButtonAt(new Vector2(270, 480));

        Assert.Same(expected == "over" ? over : under, hit);
    }

    [Theory]
    [InlineData(true, false)]   // a picture on an overlay canvas swallows the click
    [InlineData(false, true)]   // unless the overlay takes no clicks
    public void Button_UnderAnOverlayPicture_ClickedOnlyWhenTheOverlayTakesNoClicks(bool overlayTakesClicks, bool clicked)
    {
        var (ui, calls, _) = CentreButton();
        using var _ui = ui;
        var overlayObject = new SceneObject("Overlay");
        overlayObject.SetActive(false);
        var overlay = overlayObject.Add<Canvas>();
        overlay.SortOrder = 10;
        // The picture has no button of its own, so when the overlay takes clicks the press ends
        // there and the list stays empty. With false the hit test passes over the overlay,
        // although it is still sorted on top.
        overlay.TakesClicks = overlayTakesClicks;
        overlayObject.SetActive(true);
        ui.Element("Finger", parent: overlayObject.Transform, size: new(300, 300)).Owner.Add<UiImage>();
        var script = new InputScript();
        script.At(1).Down(new(270, 480)).Up(new(270, 480));
        script.PlayOn(ui.World);

        ui.Step();

        Assert.Equal(clicked ? ["int 7"] : Array.Empty<string>(), calls.Calls);
    }
}
