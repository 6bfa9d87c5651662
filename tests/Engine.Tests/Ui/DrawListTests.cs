/*
 * Checks what the UI hands to the renderer, along with the textures and image colours behind it.
 * The draw list tests build elements on a UiFixture and read BuildUiDrawList from a WorldHost over
 * the same world, without stepping it. Item positions are in screen pixels, half the size in
 * canvas units. The tween test does step the world, because its colour changes with time.
 */
using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Engine.Tests.Ui;

public class DrawListTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void UiImage_FillAmount_IsClamped(float set, float expected)
    {
        using var ui = new UiFixture();
        var image = ui.Element("e").Owner.Add<UiImage>();
        // NaN needs its own handling in the setter: Math.Clamp returns NaN for NaN, while this row
        // expects 0.
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void DrawList_HorizontalFill_CutsQuadAndSourceFromTheLeft()
    {
        using var ui = new UiFixture();
        // Four bytes per pixel, so 8 × 2 pixels take 64 bytes.
        var texture = Texture.FromPixels(8, 2, new byte[8 * 2 * 4]);
        var bar = ui.Element("bar", size: new(200, 20)).Owner.Add<UiImage>();
        bar.Sprite = Sprite.Whole(texture);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;

        var item = new WorldHost(ui.World).BuildUiDrawList()[0];

        // 200×20 units at scale 0.5 around the centre (270, 480): x 220..320, y 475..485.
        Assert.Equal(new Vector2(220, 475), item.BottomLeft);
        // A quarter of the 100 pixel width is 25, so the right edge moves from 320 to 245 while
        // the height stays whole.
        Assert.Equal(new Vector2(245, 485), item.TopRight);
        // The source is cut by the same share, 0.25 × 8 = 2 texels, so the picture is cropped and
        // not squeezed.
        Assert.Equal(new Rect(0, 0, 2, 2), item.Source);
        Assert.Same(texture, item.Texture);
    }

    [Fact]
    public void DrawList_OrderFollowsTreeAndSiblingsWithShadowFirst()
    {
        using var ui = new UiFixture();
        var a = ui.Element("a");
        a.Owner.Add<UiImage>();
        var label = ui.Element("label", parent: a.Transform).Owner.Add<UiText>();
        label.Text = "12";
        var shadow = label.Owner.Add<UiShadow>();
        var b = ui.Element("b").Owner.Add<UiImage>();
        b.Color = new Color(0, 1, 0);

        // Created last but moved to the front of the siblings, so b is drawn first. The list
        // becomes b, a, the label's shadow, the label: a parent comes before its child, and a
        // shadow before the text it belongs to.
        b.Transform.SetAsFirstSibling();
        var items = new WorldHost(ui.World).BuildUiDrawList().ToArray();

        Assert.Equal([UiDrawKind.Image, UiDrawKind.Image, UiDrawKind.Text, UiDrawKind.Text], items.Select(i => i.Kind));
        Assert.Equal(new Color(0, 1, 0), items[0].Color);
        Assert.Equal(shadow.Color, items[2].Color);
        Assert.Equal(items[3].BottomLeft + new Vector2(2, -2), items[2].BottomLeft); // offset (4, −4) units at scale 0.5
        Assert.Equal(18f, items[3].FontSize, 3);

        // Turning the shadow off removes one of the four items, and the added image is disabled at
        // once and contributes none, so three remain.
        shadow.Enabled = false;
        label.Owner.Add<UiImage>().Enabled = false;
        Assert.Equal(3, new WorldHost(ui.World).BuildUiDrawList().Length);
    }

    [Fact]
    public void Texture_Shapes_HaveTheirSizeAndCoverage()
    {
        var dot = Texture.OnePixel(new Color(1, 0, 0, 1));
        Assert.Equal([255, 0, 0, 255], dot.Pixels.ToArray());
        var circle = Texture.Circle(16, Color.White);
        Assert.Equal(0, circle.Pixels[3]);                        // corner pixel: outside
        // Pixels are stored row by row, so the index is (y × width + x) × 4, and + 3 selects the
        // alpha byte.
        Assert.Equal(255, circle.Pixels[(8 * 16 + 8) * 4 + 3]);   // centre: inside
        var rounded = Texture.RoundedRectangle(20, 10, 3, Color.White);
        Assert.Equal(255, rounded.Pixels[(5 * 20 + 0) * 4 + 3]);  // middle of the left edge: inside
        Assert.Throws<ArgumentException>(() => Texture.FromPixels(2, 2, new byte[3]));
        dot.Destroy();
        Assert.False(dot.IsAlive());
        Assert.Throws<ObjectDestroyedException>(() => dot.Pixels.Length);
    }
}

/// <summary>
/// Runs a colour tween twice on one image, first to its end and then stopped midway by Tween.Kill.
/// </summary>
public class ImageTweenTests
{
    [Fact]
    public void UiImage_ColorTween_FadesBackdropFromClearAndKillStopsIt()
    {
        using var ui = new UiFixture();
        var backdrop = ui.Element("Backdrop").Owner.Add<UiImage>();
        var target = new Color(0, 0, 0, 0.8f);
        backdrop.Color = Color.Clear;
        Tween.Color(backdrop, target, 0.3f);
        // 0.3 s is 18 frames at 60 per second; the 19th leaves room for rounding before the exact
        // comparison.
        ui.Step(19);
        Assert.Equal(target, backdrop.Color);

        backdrop.Color = Color.Clear;
        Tween.Color(backdrop, target, 0.3f);
        ui.Step(3);
        // The tween was started on the image but is killed through its transform, so Kill has to
        // match tweens of components on that object too.
        Tween.Kill(backdrop.Transform);
        var stopped = backdrop.Color;
        // Thirty frames outlast the whole tween, so one that survived the kill would have reached
        // the target alpha 0.8.
        ui.Step(30);
        Assert.Equal(stopped, backdrop.Color);
        Assert.True(stopped.A is > 0f and < 0.8f);
    }
}
