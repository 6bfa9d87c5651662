/*
 * Checks the line drawing helper by the draws it leaves in the world's GUI list, without rendering
 * pixels. A test calls a DrawLine overload, takes the recorded draw through a WorldHost, and
 * examines its colour, its matrix or the area that DrawnArea computes from it. Gui.Matrix,
 * Gui.Color and the cached line texture are static state, so the tests also cover what a call
 * leaves behind in them.
 */
using BlastArena.Engine.Hosting;

namespace BlastArena.Game.Tests.Hand;

public sealed class DrawingTests : IDisposable
{
    static readonly Color Green = new(0f, 1f, 0f, 1f);
    /// <summary>
    /// xUnit constructs the class anew for each test, so each starts with a fresh world and no
    /// draws from another test.
    /// </summary>
    readonly World world = new(new WorldSettings { LogSinks = [new LogCapture()] });
    WorldHost Host => new(world);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Fails on zero draws as well as on several, so it suits tests that have made exactly one
    /// call.
    /// </summary>
    GuiDraw OnlyDraw() => Assert.Single(Host.GuiDraws.ToArray());

    [Fact]
    public void DrawLine_AlongX_CoversItsLengthAndWidthAboutTheHalfPixel()
    {
        Drawing.DrawLine(new Vector2(10f, 10f), new Vector2(110f, 10f), Green, 2f);
        var draw = OnlyDraw();
        // A width of 2 centred on y = 10 would span 9 to 11; the half-pixel shift makes it 9.5 to
        // 11.5.
        Assert.Equal(new Rect(10f, 9.5f, 100f, 2f), DrawnArea.Of(draw));
        Assert.Equal(Green, draw.Color);
    }

    /// <summary>
    /// Covers both directions of each axis and all four quadrants, since an angle taken from the
    /// slope alone cannot tell opposite directions apart. Each line is 100 long, the slanted ones
    /// as 60-80-100 triangles.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(0f, 100f)]
    [InlineData(-100f, 0f)]
    [InlineData(0f, -100f)]
    [InlineData(60f, 80f)]
    [InlineData(-60f, 80f)]
    [InlineData(-60f, -80f)]
    [InlineData(60f, -80f)]
    public void DrawLine_AnyQuadrant_ReachesTheOtherPoint(float dx, float dy)
    {
        var a = new Vector2(200f, 300f);
        var b = a + new Vector2(dx, dy);
        Drawing.DrawLine(a, b, Green, 4f);
        var draw = OnlyDraw();
        // The far edge's midpoint of the unit square at A: the band's end, half a pixel off its axis.
        var end = Vector2.Transform(new Vector2(a.X + 1f, a.Y + 0.5f), draw.Matrix);
        // Allows the half-pixel offset plus a little rounding.
        Assert.InRange(Vector2.Distance(end, b), 0f, 0.501f);
        var start = Vector2.Transform(new Vector2(a.X, a.Y + 0.5f), draw.Matrix);
        Assert.InRange(Vector2.Distance(start, a), 0f, 0.501f);
    }

    [Fact]
    public void DrawLine_ToItsOwnStart_DrawsNothingVisible()
    {
        Drawing.DrawLine(new Vector2(5f, 5f), new Vector2(5f, 5f), Green, 3f);
        var b = DrawnArea.Of(OnlyDraw());
        Assert.Equal(0f, b.Width * b.Height);
        // A line without length has no direction, and a NaN position could still go with a zero
        // area, so the position is checked separately.
        Assert.False(float.IsNaN(b.X) || float.IsNaN(b.Y));
    }

    [Fact]
    public void DrawLine_UnderAMatrixAndColour_ExtendsTheMatrixAndRestoresBoth()
    {
        Drawing.DrawLine(new Vector2(10f, 10f), new Vector2(60f, 50f), Green, 2f);
        // Recorded before Gui.Matrix is changed, as the line's own transform to compare with
        // below.
        var alone = Host.GuiDraws[0].Matrix;
        var shift = Matrix3x2.CreateTranslation(1000f, 0f);
        Gui.Matrix = shift;
        // Differs from the red passed to the call, so a colour that was not restored would show.
        Gui.Color = Green;
        Drawing.DrawLine(new Vector2(10f, 10f), new Vector2(60f, 50f), new Color(1f, 0f, 0f, 1f), 2f);
        Assert.Equal(shift, Gui.Matrix);
        Assert.Equal(Green, Gui.Color);
        // What is drawn goes through the matrix in force first, then through the line's own scale and turn.
        Assert.Equal(shift * alone, Host.GuiDraws[1].Matrix);
    }

    /// <summary>
    /// Each row holds the call, whether it should take its colour from Gui.Color, and the expected
    /// area. Width 6 along y = 0 starts at -3 + 0.5 = -2.5, while width 1 starts at -0.5 + 0.5 = 0.
    /// The Rect overloads draw the diagonal, so their area is the rectangle itself.
    /// </summary>
    public static TheoryData<Action, bool, Rect> Overloads => new()
    {
        { () => Drawing.DrawLine(new Vector2(0f, 0f), new Vector2(50f, 0f), new Color(1f, 0f, 0f, 1f)), false, new Rect(0f, 0f, 50f, 1f) },
        { () => Drawing.DrawLine(new Vector2(0f, 0f), new Vector2(50f, 0f), 6f), true, new Rect(0f, -2.5f, 50f, 6f) },
        { () => Drawing.DrawLine(new Vector2(0f, 0f), new Vector2(50f, 0f)), true, new Rect(0f, 0f, 50f, 1f) },
        { () => Drawing.DrawLine(new Rect(0f, 0f, 30f, 40f), new Color(1f, 0f, 0f, 1f), 1f), false, new Rect(0f, 0f, 30f, 40f) },
        { () => Drawing.DrawLine(new Rect(0f, 0f, 30f, 40f), new Color(1f, 0f, 0f, 1f)), false, new Rect(0f, 0f, 30f, 40f) },
        { () => Drawing.DrawLine(new Rect(0f, 0f, 30f, 40f), 1f), true, new Rect(0f, 0f, 30f, 40f) },
        { () => Drawing.DrawLine(new Rect(0f, 0f, 30f, 40f)), true, new Rect(0f, 0f, 30f, 40f) },
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void DrawLine_Overloads_DefaultToWidthOneTheGuiColourOrTheDiagonal(Action draw, bool guiColour, Rect within)
    {
        // The rows with an explicit colour pass red, so green in the draw can only come from the
        // GUI colour.
        Gui.Color = Green;
        draw();
        var d = OnlyDraw();
        Assert.Equal(guiColour ? Green : new Color(1f, 0f, 0f, 1f), d.Color);
        var b = DrawnArea.Of(d);
        // A band reaches up to a pixel past the ends of its axis, on the side of its half-pixel offset.
        Assert.InRange(b.X, within.X - 1f, within.X + 0.001f);
        Assert.InRange(b.Y, within.Y - 1f, within.Y + 0.001f);
        // The slanted band is slightly larger than its rectangle: one pixel wide along the 30 by
        // 40 diagonal, it spans about 30.8 by 40.6.
        Assert.InRange(b.Width, within.Width - 0.001f, within.Width + 2f);
        Assert.InRange(b.Height, within.Height - 0.001f, within.Height + 2f);
    }

    [Fact]
    public void LineTexture_Destroyed_IsMadeAgain()
    {
        Drawing.DrawLine(new Vector2(0f, 0f), new Vector2(1f, 0f));
        var first = Drawing.lineTex!;
        Drawing.DrawLine(new Vector2(0f, 0f), new Vector2(1f, 0f));
        // The second call must reuse the texture rather than make one per line.
        Assert.Same(first, Drawing.lineTex);
        // The static field still refers to the destroyed texture, so a check for null alone would
        // not lead to a new one.
        first.Destroy();
        Drawing.DrawLine(new Vector2(0f, 0f), new Vector2(1f, 0f));
        Assert.NotSame(first, Drawing.lineTex);
        Assert.False(Drawing.lineTex!.IsDestroyed);
    }
}
