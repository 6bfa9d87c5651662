/*
 * Checks where anchored UI elements land on the screen, how they follow a change of screen size,
 * and how screen points convert back to element units. A test opens a UiFixture of some size, puts
 * elements under its canvas and compares UiFixture.ScreenRect or AnchoredPosition with numbers
 * worked out by hand. Screen.SetSize is static, so calling it again changes the screen under
 * elements that already exist. Apart from the cloned bar's test, no frame is stepped between a
 * change and its check, so results must be right as soon as they are read.
 */
using System.Numerics;

namespace BlastArena.Engine.Tests.Ui;

public class UiRectTests
{
    /// <summary>
    /// The tolerance is absolute, 0.001, enough for float rounding in coordinates of a few
    /// thousand. A NaN fails too, because the comparison is then false.
    /// </summary>
    static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Stops at the first part that differs, so a message about x says nothing of the other three.
    /// </summary>
    static void Near(Rect expected, Rect actual)
    {
        Near(expected.X, actual.X, "x");
        Near(expected.Y, actual.Y, "y");
        Near(expected.Width, actual.Width, "width");
        Near(expected.Height, actual.Height, "height");
    }

    // 540×960 scales canvas units by 0.5 (canvas 1080×1920 units); 1080×1080 by 0.5625 (canvas 1920×1920).
    [Theory]
    // preset            screen      anchorMin  anchorMax  pivot      position    sizeDelta    expected screen rect
    [InlineData("bottom-left", 540, 960, 0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 5, 10, 50, 25)]
    [InlineData("bottom-left", 1080, 1080, 0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 5.625, 11.25, 56.25, 28.125)]
    [InlineData("top-right", 540, 960, 1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 485, 925, 50, 25)]
    [InlineData("top-right", 1080, 1080, 1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 1018.125, 1040.625, 56.25, 28.125)]
    [InlineData("centre", 540, 960, 0.5, 0.5, 0.5, 0.5, 0.5, 0.5, 0, 0, 100, 50, 245, 467.5, 50, 25)]
    [InlineData("centre", 1080, 1080, 0.5, 0.5, 0.5, 0.5, 0.5, 0.5, 0, 0, 100, 50, 511.875, 525.9375, 56.25, 28.125)]
    [InlineData("stretch", 540, 960, 0, 0, 1, 1, 0.5, 0.5, 0, 0, -40, -80, 10, 20, 520, 920)]
    [InlineData("stretch", 1080, 1080, 0, 0, 1, 1, 0.5, 0.5, 0, 0, -40, -80, 11.25, 22.5, 1057.5, 1035)]
    [InlineData("top band", 540, 960, 0, 1, 1, 1, 0.5, 1, 0, -30, 0, 100, 0, 895, 540, 50)]
    [InlineData("top band", 1080, 1080, 0, 1, 1, 1, 0.5, 1, 0, -30, 0, 100, 0, 1006.875, 1080, 56.25)]
    public void UiRect_AnchorPreset_LandsOnScreenRect(string preset, int sw, int sh, float minX, float minY, float maxX, float maxY,
        float pivX, float pivY, float posX, float posY, float sdX, float sdY, float ex, float ey, float ew, float eh)
    {
        // The preset only labels the case in the test results; the numbers decide the outcome.
        _ = preset;
        using var ui = new UiFixture(sw, sh);
        // Top right at 540×960: the pivot sits at (540, 960) + 0.5 × (-10, -20) = (535, 950), and
        // the 50 × 25 pixel size hangs down and left of it, giving (485, 925). For "stretch" the
        // size is added to the anchored span: 1080 - 40 = 1040 units, so 520 pixels.
        var r = ui.Element("e", anchorMin: new(minX, minY), anchorMax: new(maxX, maxY), pivot: new(pivX, pivY), position: new(posX, posY), size: new(sdX, sdY));
        Near(new Rect(ex, ey, ew, eh), UiFixture.ScreenRect(r));
    }

    [Fact]
    public void UiRect_ScreenResizedAfterLayout_FollowsItsAnchors()
    {
        using var ui = new UiFixture(540, 960);
        var corner = ui.Element("corner", anchorMin: Vector2.One, pivot: Vector2.One, position: new(-10, -20), size: new(100, 50));
        // Anchors from zero to one with no extra size make the child fill its parent, so both must
        // have the same screen rectangle.
        var child = ui.Element("child", parent: corner.Transform, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        Near(new Rect(485, 925, 50, 25), UiFixture.ScreenRect(corner));

        Screen.SetSize(1080, 1080);

        // Read through the child without reading the corner first, so the parent's new layout has
        // to reach its children by itself.
        Near(new Rect(1018.125f, 1040.625f, 56.25f, 28.125f), UiFixture.ScreenRect(child));
        Assert.Equal(new Vector2(-10, -20), corner.AnchoredPosition);
    }

    [Fact]
    public void UiRect_WorldPositionWritten_IsScreenPixelsAndBecomesTheAnchoredPosition()
    {
        using var ui = new UiFixture(540, 960);
        var bar = ui.Element("bar", size: new(200, 20));

        bar.Transform.Position = new Vector3(100, 250, 7); // a screen point raised above a character

        Assert.Equal(new Vector2(100, 250), new Vector2(bar.Transform.Position.X, bar.Transform.Position.Y));
        // Canvas units from the centre (270, 480) at scale 0.5.
        Near(-340f, bar.AnchoredPosition.X, "anchored x");
        // (250 - 480) / 0.5 = -460, and likewise (100 - 270) / 0.5 = -340 for x.
        Near(-460f, bar.AnchoredPosition.Y, "anchored y");
        Screen.SetSize(1080, 1920); // scale 1: the same anchored position, now from (540, 960)
        // 540 - 340 = 200 and 960 - 460 = 500: the anchored position is what survives a resize,
        // not the pixel position.
        Near(200f, bar.Transform.Position.X, "x after resize");
        Near(500f, bar.Transform.Position.Y, "y after resize");
    }

    [Fact]
    public void UiRect_LaidOutThenReparentedKeepingWorldPlacement_StaysWhereItWasOnTheScreen()
    {
        using var ui = new UiFixture(540, 960);
        var panel = ui.Element("panel", anchorMin: Vector2.Zero, pivot: Vector2.Zero, position: new(100, 200), size: new(400, 400));
        var badge = ui.Element("badge", size: new(50, 50));
        var before = UiFixture.ScreenRect(badge);

        // The panel covers 200 × 200 pixels from (50, 100), so its centre is (150, 200). The
        // badge's centre stays at (270, 480), which makes its new anchored position (120, 280)
        // pixels, or (240, 560) units.
        badge.Transform.SetParent(panel.Transform, keepWorld: true);

        Near(before, UiFixture.ScreenRect(badge));
        Screen.SetSize(1080, 1920); // it now follows the panel: scale 1, the panel's corner at (100, 200)
        // At scale 1 the panel's centre is (300, 400). Adding (240, 560) gives (540, 960), less
        // half of the 50 unit size.
        Near(new Rect(515, 935, 50, 50), UiFixture.ScreenRect(badge));
    }

    // The floating bar: cloned under the canvas, put first, then each frame moved to a screen point.
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // an inactive clone placed before its first activation
    public void UiRect_ClonedAndPlacedBeforeItsFirstLayout_KeepsTheWrittenPosition(bool active)
    {
        using var ui = new UiFixture(540, 960);
        // A sibling that is already there, so that putting the bar first really changes the order.
        ui.Element("Other");
        var root = new SceneObject("HpBar", null);
        root.SetActive(active);
        root.Add<UiRect>().SizeDelta = new Vector2(200, 20);
        var fill = new SceneObject("Fill", null);
        fill.Transform.SetParent(root.Transform, false);
        fill.Add<UiRect>();
        fill.Add<UiImage>();

        var bar = Scene.Instantiate(new Template(root), ui.Canvas.Transform);
        bar.Transform.LocalPosition = Vector3.Zero;
        bar.Transform.SetAsFirstSibling();
        // Written before any frame has run, and in the inactive case before the first activation.
        // The first layout must take this value over rather than overwrite it with the default
        // anchored position.
        bar.Transform.Position = new Vector3(100, 250, 0);
        bar.SetActive(true);
        ui.Step();

        // 200 × 20 units at scale 0.5 are 100 × 10 pixels, centred on (100, 250).
        Near(new Rect(50, 245, 100, 10), UiFixture.ScreenRect(bar.Get<UiRect>()));
        Near(-340f, bar.Get<UiRect>().AnchoredPosition.X, "anchored x");
        // The fill holds the sole image in this scene, so it is the first item drawn. This proves
        // that the drawing, and not just the transform, uses the written position.
        var drawn = ui.World.ui.BuildDrawList().Items[0];
        Near(75f, drawn.BottomLeft.X, "drawn fill x"); // the fill's default 100 × 100 units at scale 0.5, centred on the bar
        Near(225f, drawn.BottomLeft.Y, "drawn fill y");
    }

    [Fact]
    public void Canvas_PixelRectAndScale_FollowTheScreen()
    {
        using var ui = new UiFixture(540, 960);
        Assert.Equal(new Rect(0, 0, 540, 960), ui.Canvas.PixelRect);
        // Exact comparison works because 0.5, like 0.5625 below, has an exact float form.
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor);
        Assert.Equal(new Vector3(270, 480, 0), ui.Canvas.Transform.Position);

        Screen.SetSize(1920, 1080); // landscape: height decides, the canvas widens
        Assert.Equal(0.5625f, ui.Canvas.ScaleFactor);
        // 1080 / 1920 = 0.5625, and 1920 / 0.5625 = 3413.33 units of width. The rectangle is
        // relative to the canvas centre, so it starts at minus half its size.
        Near(new Rect(-1706.6667f, -960f, 3413.3333f, 1920f), ui.Canvas.Rect.Rect);
    }

    // Element at the screen centre of a 540×960 screen (canvas scale 0.5), pivot centre.
    [Theory]
    [InlineData(0f, 1f, 295f, 470f, true, 50f, -20f)]     // plain: one pixel is two canvas units
    [InlineData(0f, 2f, 295f, 470f, true, 25f, -10f)]     // element scaled ×2
    [InlineData(90f, 1f, 295f, 470f, true, -20f, -50f)]   // turned 90° counter-clockwise
    [InlineData(0f, 0f, 295f, 470f, false, 0f, 0f)]       // scaled to nothing
    public void UiRect_ScreenPointToLocal_OnScaledCanvas(float degrees, float scale, float sx, float sy, bool ok, float lx, float ly)
    {
        using var ui = new UiFixture(540, 960);
        var r = ui.Element("e", size: new(200, 100));
        r.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        r.Transform.LocalScale = new Vector3(scale, scale, 1);

        // The point is (25, -10) pixels from the centre, or (50, -20) units. Scale 2 halves that
        // to (25, -10), and undoing a 90° turn maps (x, y) to (y, -x), here (-20, -50).
        Assert.Equal(ok, r.ScreenPointToLocal(new Vector2(sx, sy), out var local));
        // A failed conversion has no meaningful local point, so its value is not checked.
        if (!ok) return;
        Near(lx, local.X, "local x");
        Near(ly, local.Y, "local y");
    }

    [Fact]
    public void UiRect_TurnedEdgeOn_ConversionFails()
    {
        using var ui = new UiFixture();
        var r = ui.Element("e");
        // Turned 90° about the vertical axis, the element's plane shrinks to a line on the screen,
        // so a screen point no longer picks out one local point. Even the point at its own pivot
        // must fail.
        r.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.False(r.ScreenPointToLocal(new Vector2(270, 480), out _));
    }
}
