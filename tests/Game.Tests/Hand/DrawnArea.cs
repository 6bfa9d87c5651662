using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.Game.Tests.Hand;

static class DrawnArea
{
    /// <summary>The screen area a draw covers: its rectangle's corners through its matrix.</summary>
    public static Rect Of(GuiDraw d)
    {
        var r = d.Rect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height) })
        {
            var p = Vector2.Transform(corner, d.Matrix);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Rounded so that float noise of the turn does not decide an equality.
        return new Rect(MathF.Round(min.X, 3), MathF.Round(min.Y, 3), MathF.Round(max.X - min.X, 3), MathF.Round(max.Y - min.Y, 3));
    }
}
