/*
 * Loads the hand overlay into a world, feeds it finger events frame by frame and checks when the
 * hand shows, where it sits and which picture it wears. The constructor makes the world and finds
 * the overlay's parts; Send delivers one frame of input and Step lets time pass. Options are
 * static fields on HandController, set before a test's first world step, which applies them. The
 * frame rectangle and its marks are tested by changing the screen size instead of by touches.
 */
using BlastArena.Engine.Hosting;

namespace BlastArena.Game.Tests.Hand;

/// <summary>The overlay of the real content, on the default 540 × 960 screen, driven by scripted fingers.</summary>
public sealed class HandControllerTests : IDisposable
{
    const float Frame = 1f / 60f;
    static readonly Vector2 Touch = new(300f, 400f);
    readonly LogCapture log = new();
    readonly World world;
    readonly HandController hand;
    readonly SceneObject handObject;
    readonly UiImage picture;

    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own world and overlay, and
    /// Dispose ends that world. The world comes first because the static Content and Scene calls
    /// are handed none.
    /// </summary>
    public HandControllerTests()
    {
        world = new World(new WorldSettings { LogSinks = [log], Seed = 1, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        var overlay = Scene.Instantiate(Content.Load<Template>("Templates/HandOverlay"));
        hand = overlay.Get<HandController>();
        handObject = overlay.Transform.Find("Hand")!.Owner;
        picture = overlay.Transform.Find("Hand/Finger")!.Owner.Get<UiImage>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Picture names count styles from 1. The tests compare with Assert.Same, so loading a path
    /// again must give the very sprite the overlay holds.
    /// </summary>
    static Sprite Up(int style) => Content.Load<Sprite>($"Sprites/Hand/FingerUp{style}");
    static Sprite Down(int style) => Content.Load<Sprite>($"Sprites/Hand/FingerDown{style}");

    /// <summary>The hand's screen point: its world position is in screen pixels.</summary>
    Vector2 HandAt() => new(handObject.Transform.Position.X, handObject.Transform.Position.Y);

    /// <summary>
    /// Runs whole frames, so a wait rounds up: 0.08 s takes 5 frames and 0.04 s takes 3. The 1e-4
    /// tolerance keeps float error in the summed time from adding a frame, so 0.2 s stays at 12.
    /// </summary>
    void Step(float seconds)
    {
        float end = Clock.Time + seconds;
        while (Clock.Time < end - 1e-4f) world.Step(Frame);
    }

    /// <summary>Feeds one finger event in the next frame and steps it.</summary>
    void Send(Func<InputScript.FrameEvents, InputScript.FrameEvents> add)
    {
        // The event is set for the frame that the next step runs, so PlayOn must come before that
        // step. A Send thus uses up one frame of any delay being timed.
        var script = new InputScript();
        add(script.At(Clock.Frame + 1));
        script.PlayOn(world);
        world.Step(Frame);
    }

    [Fact]
    public void Defaults_Touched_HandStaysHidden()
    {
        world.Step(Frame);
        Send(f => f.Down(Touch));
        Step(0.2f);
        Send(f => f.Move(Touch + new Vector2(50f, 0f)).Up(Touch));
        Step(0.5f);
        Assert.False(handObject.ActiveSelf);
        Assert.Same(Down(1), picture.Sprite); // the first style's pressed picture, set before the first frame
    }

    [Fact]
    public void FollowMouseWithoutShowHand_FromTheFirstFrame_ShownWhereTheDesignerPlacedIt()
    {
        // Two things differ from the test that tracks the pointer: isShowHand stays off and no
        // camera is added. The hand then shows but ignores the move.
        HandController.isHandFollowMouse = true;
        world.Step(Frame);
        var placed = HandAt();
        Send(f => f.Move(Touch));
        Step(0.2f);
        Assert.True(handObject.ActiveSelf);
        Assert.Equal(placed, HandAt());
    }

    [Fact]
    public void Touch_PressAndLift_ShowsPicturesInTimeAndHidesAfterTapTime()
    {
        HandController.isShowHand = true;
        world.Step(Frame);
        Send(f => f.Down(Touch));
        Assert.True(handObject.ActiveSelf);
        Assert.Equal(Touch, HandAt());
        Assert.Same(Up(1), picture.Sprite);
        var click = hand.clickEff;
        Assert.False(click.IsEmitting);

        // The pressed picture comes 0.1 s after the touch: 5 frames (0.083 s) are too early, 3
        // more (0.133 s) are past it. The lift below is timed the same way.
        Step(0.08f);
        Assert.Same(Up(1), picture.Sprite);
        Step(0.04f);
        Assert.Same(Down(1), picture.Sprite);
        Assert.True(click.IsEmitting);
        Assert.Equal(Touch, new Vector2(click.Transform.Position.X, click.Transform.Position.Y));

        var moved = Touch + new Vector2(-60f, 80f);
        Send(f => f.Move(moved));
        Assert.Equal(moved, HandAt());

        Send(f => f.Up(moved));
        Step(0.08f);
        Assert.Same(Down(1), picture.Sprite);
        Step(0.04f);
        Assert.Same(Up(1), picture.Sprite);
        Step(0.15f); // 0.1 s + tapTime (0.2 s) after the lift: still shown just before
        Assert.True(handObject.ActiveSelf);
        Step(0.05f);
        Assert.False(handObject.ActiveSelf);
    }

    [Fact]
    public void Touch_Offset_MovesTheHandInOverlayUnits()
    {
        HandController.isShowHand = true;
        // The two parts differ in size and sign, so a swapped or flipped axis would fail the
        // check.
        HandController.handOffset = new Vector2(20f, -40f);
        world.Step(Frame);
        Send(f => f.Down(Touch));
        // The overlay's canvas lays out 1080 × 1920 units on 540 × 960 pixels: half a pixel each.
        Assert.Equal(Touch + new Vector2(10f, -20f), HandAt());
    }

    [Fact]
    public void SecondTouch_WithinTheEarlierLift_IsHiddenWhenThatLiftEnds()
    {
        HandController.isShowHand = true;
        world.Step(Frame);
        Send(f => f.Down(Touch));
        Step(0.2f);
        Send(f => f.Up(Touch));
        // Counted from the lift, the second press lands at frame 10 (0.167 s) and the check after
        // the next wait at frame 22 (0.367 s). The new press does not cancel the pending hide, and
        // later moves still place the hand without showing it.
        Step(0.15f);
        Send(f => f.Down(Touch + new Vector2(100f, 0f)));
        Assert.True(handObject.ActiveSelf);
        Step(0.2f); // the first lift's routine ends 0.3 s after its release
        Assert.False(handObject.ActiveSelf);
        Send(f => f.Move(Touch + new Vector2(150f, 0f)));
        Assert.False(handObject.ActiveSelf);
        Assert.Equal(Touch + new Vector2(150f, 0f), HandAt());
    }

    [Fact]
    public void FollowMouse_BetweenTouches_TracksThePointerAndDuringATouchTheFinger()
    {
        HandController.isShowHand = true;
        HandController.isHandFollowMouse = true;
        new SceneObject("Camera").Add<Camera>(); // the pointer is read through the main camera's view
        world.Step(Frame);
        var hover = new Vector2(100f, 700f);
        Send(f => f.Move(hover));
        Assert.True(handObject.ActiveSelf);
        Assert.Equal(hover, HandAt());

        // A touch (finger 1) holds the hand while the mouse goes on hovering elsewhere.
        Send(f => f.Down(Touch, finger: 1));
        Send(f => f.Move(new Vector2(20f, 20f)));
        Assert.Equal(Touch, HandAt());
        Send(f => f.Up(Touch, finger: 1));
        // Longer than the 0.3 s after which a lift would otherwise hide the hand, which then
        // returns to the mouse's last point.
        Step(0.5f);
        Assert.True(handObject.ActiveSelf); // following keeps it shown after the lift
        Assert.Equal(new Vector2(20f, 20f), HandAt());
    }

    /// <summary>
    /// Styles count from 1 and the index from 0, wrapping over three pictures: 4 gives (4 - 1) % 3
    /// = 0 and 8 gives 7 % 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    [InlineData(8, 1)]
    public void SetHandType_StyleNumber_SelectsTheWrappedIndexWithTheSpritePivotAtTheHand(int style, int index)
    {
        world.Step(Frame);
        hand.SetHandType(style);
        Assert.Equal(index, HandController.handTypeIndex);
        var sprite = Down(index + 1);
        Assert.Same(sprite, picture.Sprite);
        var rect = picture.Owner.Get<UiRect>();
        // The sprite's pivot is in pixels and the rectangle's is a fraction of its size, hence the
        // division. With a zero anchored position, that pivot point lies on the hand itself.
        Assert.Equal(new Vector2(sprite.Pivot.X / sprite.Rect.Width, sprite.Pivot.Y / sprite.Rect.Height), rect.Pivot);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void SetHandType_StyleBelowOne_KeepsThePictureAndWarns()
    {
        HandController.isShowHand = true;
        world.Step(Frame);
        hand.SetHandType(0);
        Send(f => f.Down(Touch));
        Step(0.2f);
        Assert.Same(Down(1), picture.Sprite);
        Assert.Contains("has no picture", Assert.Single(log.At(LogLevel.Warning)));
    }

    [Fact]
    public void FirstFrame_Settings_ApplyShadowRotationAndStyle()
    {
        HandController.isHandShadow = true;
        HandController.handRotation = 30f;
        // Before the first frame this field is read as a style number, so 2 gives FingerDown2.
        // After SetHandType it holds the index from 0, where 2 means FingerDown3.
        HandController.handTypeIndex = 2;
        world.Step(Frame);
        Assert.True(picture.Owner.Get<UiShadow>().Enabled);
        Assert.Equal(30f, picture.Transform.LocalEulerAngles.Z, 3);
        Assert.Same(Down(2), picture.Sprite);
        hand.SetHandShadow(false);
        Assert.False(picture.Owner.Get<UiShadow>().Enabled);
        Assert.False(HandController.isHandShadow);
        // The setter shows the hand at once, with no step in between.
        hand.SetHandFollowMouse(true);
        Assert.True(handObject.ActiveSelf);
    }

    /// <summary>
    /// The rows fit whole-number arithmetic: the width is height / 16 * 9, dividing first, so
    /// height 90 gives 5 * 9 = 45, not 50. The left edge is (width - w) / 2 cut towards zero: (71 -
    /// 90) / 2 gives -9. It goes negative when the frame is wider than the screen.
    /// </summary>
    [Theory]
    [InlineData(90, 160, 0, 90)]
    [InlineData(160, 90, 57, 45)]
    [InlineData(72, 160, -9, 90)]
    [InlineData(71, 160, -9, 90)]
    [InlineData(540, 960, 0, 540)]
    public void CalculateFrameRect_ScreenShape_CentresTheWidestFrame(int width, int height, float x, float w)
    {
        Screen.SetSize(width, height);
        hand.CalculateFrameRect();
        Assert.Equal(new Rect(x, 0f, w, height), hand.FrameRect);
    }

    [Fact]
    public void FrameMarks_FrameWiderThanTheScreen_StopAfterTheFrameThatFoundIt()
    {
        HandController.isFrame16x9 = true;
        world.MarksOn = true;
        Screen.SetSize(1000, 960);
        world.Step(Frame);
        var draws = new WorldHost(world).GuiDraws.ToArray();
        Assert.Equal(2, draws.Length);
        Assert.All(draws, d => Assert.Equal(new Color(1f, 0f, 0f, 1f), d.Color));
        // At height 960 the frame is 540 wide, from 230 to 770. The marks are centred half a pixel
        // outside those edges, at 229.5 and 770.5.
        Assert.Equal(new Rect(224.5f, 0f, 10f, 960f), DrawnArea.Of(draws[0])); // left edge at 230, 10 px wide
        Assert.Equal(new Rect(765.5f, 0f, 10f, 960f), DrawnArea.Of(draws[1]));

        Screen.SetSize(72, 160);
        world.Step(Frame);
        Assert.Equal(2, new WorldHost(world).GuiDraws.Length); // tested against the previous, fitting frame
        // A screen that fits again does not bring the marks back: once the too-wide frame was
        // noticed, they stay off.
        Screen.SetSize(1000, 960);
        world.Step(Frame);
        Assert.Equal(0, new WorldHost(world).GuiDraws.Length);
    }
}
