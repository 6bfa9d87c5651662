/*
 * Checks immediate drawing through the static Gui class and the debug marks that components draw.
 * Gui calls record draws with the current matrix and colour, and a WorldHost exposes them for the
 * assertions. MarksProbe logs its hooks and draws in OnDrawMarks, which runs only while the
 * world's MarksOn is set. Gui.Matrix is shared static state, so the transform test restores it
 * after drawing.
 */
using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Engine.Tests.Ui;

public class GuiTests
{
    /// <summary>
    /// Gives the axis-aligned box of a draw after its matrix. All four corners are transformed
    /// because a rotation can turn any of them into an extreme: at 180° the former right edge ends
    /// up leftmost.
    /// </summary>
    static Rect Bounds(GuiDraw d)
    {
        var r = d.Rect;
        Span<Vector2> corners = [new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height)];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, d.Matrix);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // A thick line as an overlay draws it: the unit square at A scaled to (length, width) about
    // (A.x, A.y + 0.5), then turned about A (GUI y grows downwards, so 90° turns toward +y).
    [Theory]
    [InlineData(0f, 10f, 9.5f, 100f, 2f)]     // along +x: x 10..110, y 9.5..11.5
    [InlineData(90f, 8.5f, 10f, 2f, 100f)]    // along +y: x 8.5..10.5, y 10..110
    [InlineData(180f, -90f, 8.5f, 100f, 2f)]  // along −x
    public void Gui_ScaleThenRotateAboutPivots_MapsTheUnitSquare(float degrees, float x, float y, float w, float h)
    {
        using var world = new World(new WorldSettings { LogSinks = [new LogCapture()] });
        var texture = Texture.OnePixel(Color.White);
        // The two pivot calls below change the static matrix, so the old value is kept and put
        // back after the draw; the last assertion expects identity again.
        var saved = Gui.Matrix;
        Gui.Color = new Color(1, 0, 0);
        // Scaling about (10, 10.5) turns x 10..11 into 10..110 and y 10..11 into 9.5..11.5.
        Gui.ScaleAroundPivot(new Vector2(100, 2), new Vector2(10, 10.5f));
        // The rotation acts on the already scaled shape. At 90° the y offsets from the pivot,
        // -0.5..1.5, become x offsets -1.5..0.5, which gives x 8.5..10.5; the length now runs
        // along y.
        Gui.RotateAroundPivot(degrees, new Vector2(10, 10));
        Gui.DrawTexture(new Rect(10, 10, 1, 1), texture);
        Gui.Matrix = saved;

        var draw = Assert.Single(new WorldHost(world).GuiDraws.ToArray());
        var b = Bounds(draw);
        Assert.Equal(x, b.X, 3);
        Assert.Equal(y, b.Y, 3);
        Assert.Equal(w, b.Width, 3);
        Assert.Equal(h, b.Height, 3);
        Assert.Equal(new Color(1, 0, 0), draw.Color);
        Assert.Equal(Matrix3x2.Identity, Gui.Matrix);
    }

    [Fact]
    public void Gui_DrawOfDestroyedTexture_IsAnError()
    {
        using var world = new World(new WorldSettings { LogSinks = [new LogCapture()] });
        var texture = Texture.OnePixel(Color.White);
        texture.Destroy();
        Assert.Throws<ObjectDestroyedException>(() => Gui.DrawTexture(new Rect(0, 0, 1, 1), texture));
    }

    /// <summary>
    /// Records what it sees on entering each hook. The state is logged before the matrix is
    /// changed, so a scale left over from the previous component would show up as matrix=False.
    /// </summary>
    sealed class MarksProbe : Component
    {
        public readonly List<string> Calls = [];
        public Texture Texture = Texture.OnePixel(Color.White);
        protected internal override void OnFrame() => Calls.Add("frame");
        protected internal override void OnDrawMarks(Marks marks)
        {
            Calls.Add($"marks running={Gui.IsRunning} matrix={Gui.Matrix.IsIdentity}");
            Gui.Matrix = Matrix3x2.CreateScale(3); // the next component starts from identity again
            marks.DrawLine(Vector3.Zero, Vector3.UnitX, Color.White);
            marks.DrawRect(new Rect(1, 2, 3, 4), Color.Black);
            Gui.DrawTexture(new Rect(0, 0, 4, 4), Texture);
        }
    }

    [Fact]
    public void Marks_OnlyWhileOn_AfterTheFrame_LastingOneFrame()
    {
        using var world = new World(new WorldSettings { LogSinks = [new LogCapture()] });
        Assert.False(Gui.IsRunning);
        var first = new SceneObject("A").Add<MarksProbe>();
        var second = new SceneObject("B").Add<MarksProbe>();
        // Marks are off at first, so this step must run only the frame hook.
        world.Step(1f / 60f);
        Assert.Equal(["frame"], first.Calls);

        var host = new WorldHost(world);
        world.MarksOn = true;
        world.Step(1f / 60f);
        Assert.Equal(["frame", "frame", "marks running=True matrix=True"], first.Calls);
        Assert.Equal("marks running=True matrix=True", second.Calls[^1]);
        // Two probes draw one line and one texture each, hence two of both.
        Assert.Equal(2, host.MarkLines.Length);
        Assert.Equal(new Rect(1, 2, 3, 4), host.MarkBoxes[0].Rect);
        Assert.Equal(2, host.GuiDraws.Length);

        // The following step must clear the previous frame's marks as well as skip the hook, or
        // the host would still report two lines.
        world.MarksOn = false;
        world.Step(1f / 60f);
        Assert.Equal(0, host.MarkLines.Length);
        Assert.Equal(0, host.GuiDraws.Length);
    }
}
