using System.Numerics;
using BlastArena.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>The 2D pass over the scene: UI canvases, then the immediate overlay, then debug rectangles.</summary>
internal sealed class UiRenderer(TextureCache textures, TextDrawer text)
{
    const int RadialSegments = 48;
    DrawCounters counters = null!;
    (DrawMode, uint) batchKey;

    /// <summary>Draws the 2D pass and counts its batch draws and triangles on <paramref name="frame"/>.</summary>
    public void Draw(WorldHost host, DrawCounters frame)
    {
        counters = frame;
        batchKey = default;
        foreach (ref readonly var item in host.BuildUiDrawList())
        {
            if (item.Kind == UiDrawKind.Text) DrawText(in item);
            else if (item.Fill == FillMethod.Radial360) DrawRadial(in item);
            else DrawImage(in item);
        }
        DrawCanvasParticles(host.Particles);
        DrawGui(host);
        DrawMarkBoxes(host);
    }

    // Effects under a canvas live in its space: positions and sizes are screen pixels.
    void DrawCanvasParticles(ReadOnlySpan<ParticleEffect> effects)
    {
        for (int e = 0; e < effects.Length; e++)
        {
            var fx = effects[e];
            if (!fx.IsActiveAndEnabled || !CanvasSpace.Holds(fx.Transform)) continue;
            var positions = fx.Positions;
            var sizes = fx.Sizes;
            var colors = fx.Colors;
            for (int i = 0; i < positions.Length; i++)
            {
                var centre = Gpu.ToWindow(new Vector2(positions[i].X, positions[i].Y));
                float half = sizes[i] * 0.5f;
                Quad(textures.Particle, Gpu.Rgba(colors[i]),
                    centre + new Vector2(-half, -half), centre + new Vector2(-half, half), centre + new Vector2(half, half), centre + new Vector2(half, -half),
                    0f, 0f, 1f, 1f);
            }
        }
    }

    void DrawImage(in UiDrawItem item)
    {
        var (u0, v0, u1, v1) = Uv(in item);
        Quad(Texture(in item), Gpu.Rgba(item.Color),
            Gpu.ToWindow(item.TopLeft), Gpu.ToWindow(item.BottomLeft), Gpu.ToWindow(item.BottomRight), Gpu.ToWindow(item.TopRight),
            u0, v0, u1, v1);
    }

    // A pie from the top, clockwise: triangles from the centre to points on the rectangle's edge,
    // placed and textured through the quad's corners so rotated elements fill correctly.
    void DrawRadial(in UiDrawItem item)
    {
        float amount = Math.Clamp(item.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var (u0, v0, u1, v1) = Uv(in item);
        var texture = Texture(in item);
        var color = Gpu.Rgba(item.Color);
        int segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * amount));
        Count(DrawMode.Triangles, texture.Id, segments);
        // Begin before SetTexture: switching the draw mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var centre = new Vector2(0.5f, 0.5f);
        var previous = EdgePoint(0f);
        for (int i = 1; i <= segments; i++)
        {
            var next = EdgePoint(amount * i / segments);
            Vertex(in item, centre, u0, v0, u1, v1);
            Vertex(in item, next, u0, v0, u1, v1);
            Vertex(in item, previous, u0, v0, u1, v1);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where the ray from the centre at <paramref name="turn"/> (0 = up, clockwise) leaves the unit square; (s, t) with t up.</summary>
    static Vector2 EdgePoint(float turn)
    {
        float angle = turn * MathF.Tau;
        var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        float scale = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return new Vector2(0.5f, 0.5f) + direction * scale;
    }

    static void Vertex(in UiDrawItem item, Vector2 st, float u0, float v0, float u1, float v1)
    {
        var bottom = Vector2.Lerp(item.BottomLeft, item.BottomRight, st.X);
        var top = Vector2.Lerp(item.TopLeft, item.TopRight, st.X);
        var p = Gpu.ToWindow(Vector2.Lerp(bottom, top, st.Y));
        Rlgl.TexCoord2f(u0 + (u1 - u0) * st.X, v1 + (v0 - v1) * st.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawText(in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text)) return;
        var a = Gpu.ToWindow(item.TopLeft);
        var b = Gpu.ToWindow(item.BottomRight);
        float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X), top = MathF.Min(a.Y, b.Y), bottom = MathF.Max(a.Y, b.Y);
        var size = text.Measure(item.Text, item.FontSize);
        float x = ((int)item.Alignment % 3) switch { 0 => left, 1 => (left + right - size.X) * 0.5f, _ => right - size.X };
        float y = ((int)item.Alignment / 3) switch { 0 => top, 1 => (top + bottom - size.Y) * 0.5f, _ => bottom - size.Y };
        Count(DrawMode.Quads, text.Font.Texture.Id, item.Text.Length * 2);
        text.Draw(item.Text, new Vector2(MathF.Round(x), MathF.Round(y)), item.FontSize, Gpu.Rgba(item.Color));
    }

    // The draw batch starts a new draw call whenever the primitive kind or the texture changes.
    void Count(DrawMode mode, uint texture, int triangles)
    {
        var key = (mode, texture);
        counters.Add(key == batchKey ? 0 : 1, triangles);
        batchKey = key;
    }

    void DrawGui(WorldHost host)
    {
        foreach (ref readonly var draw in host.GuiDraws)
        {
            var r = draw.Rect;
            var m = draw.Matrix;
            Quad(textures.Get(draw.Texture), Gpu.Rgba(draw.Color),
                Vector2.Transform(new Vector2(r.X, r.Y), m), Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m),
                Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m), Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m),
                0f, 0f, 1f, 1f);
        }
    }

    static void DrawMarkBoxes(WorldHost host)
    {
        foreach (var box in host.MarkBoxes)
        {
            var topLeft = Gpu.ToWindow(new Vector2(box.Rect.X, box.Rect.Y + box.Rect.Height));
            DrawRectangleLinesEx(new Rectangle(topLeft.X, topLeft.Y, box.Rect.Width, box.Rect.Height), 2f, Gpu.Rgba(box.Color));
        }
    }

    Texture2D Texture(in UiDrawItem item) => item.Texture is { } t && !t.IsDestroyed ? textures.Get(t) : textures.White;

    /// <summary>The item's source rectangle as texture coordinates: (u0, v0) top left, (u1, v1) bottom right.</summary>
    static (float u0, float v0, float u1, float v1) Uv(in UiDrawItem item)
    {
        if (item.Texture is not { } t || t.IsDestroyed) return (0f, 0f, 1f, 1f);
        var s = item.Source;
        return (s.X / t.Width, 1f - (s.Y + s.Height) / t.Height, (s.X + s.Width) / t.Width, 1f - s.Y / t.Height);
    }

    /// <summary>A textured quad from window-pixel corners, counter-clockwise from the top left.</summary>
    void Quad(Texture2D texture, Raylib_cs.Color color, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        float u0, float v0, float u1, float v1)
    {
        Count(DrawMode.Quads, texture.Id, 2);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
