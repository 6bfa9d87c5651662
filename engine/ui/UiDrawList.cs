/*
 * Flattens the object trees of the canvases into screen-space quads. Build empties the list and
 * starts Add at each enabled canvas; Add walks down the tree, carrying the alpha gathered from
 * panels, and hands graphics to AddImage and AddText. Both end in AddWithShadow, which places the
 * corners and appends the items. List order is draw order, so the order of the appends matters.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using BlastArena.Engine.Hosting;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Ui;

/// <summary>
/// The UI of all enabled canvases as a flat list of quads in draw order (canvases by sort order,
/// then tree order; a shadow just before its graphic). Rebuilt by the host after each frame into
/// the same buffer; no allocation once the buffer has grown.
/// </summary>
internal sealed class UiDrawList
{
    readonly List<UiDrawItem> items = [];

    /// <summary>
    /// A view straight into the list's storage; take it again after each Build rather than keeping
    /// it.
    /// </summary>
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(items);

    /// <summary>
    /// Draws in the order of the given list and does no sorting, so the caller must pass the
    /// canvases already ordered.
    /// </summary>
    public void Build(List<Canvas> canvases)
    {
        items.Clear();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) Add(canvases[i].Owner, 1f);
    }

    /// <summary>
    /// Adds an object's own graphics before its children, so children lie on top. An inactive
    /// object ends the walk for its whole subtree.
    /// </summary>
    void Add(SceneObject o, float alpha)
    {
        if (!o.ActiveInHierarchy) return;
        var components = o.components;
        UiRect? rect = null;
        UiShadow? shadow = null;
        // This first pass settles the rectangle, shadow and alpha before anything is drawn, so
        // their place among the components makes no difference. A panel's alpha covers its own
        // object's graphics as well as its children's.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect r: rect = r; break;
                case UiShadow s when s.IsActiveAndEnabled: shadow = s; break;
                case UiPanel p: alpha *= p.Alpha; break;
            }
        }
        // Without a rectangle the object draws nothing itself, but its children are still visited.
        if (rect != null)
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case UiImage image when image.IsActiveAndEnabled: AddImage(rect, image, shadow, alpha); break;
                    case UiText text when text.IsActiveAndEnabled: AddText(rect, text, shadow, alpha); break;
                }
            }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) Add(children[i].Owner, alpha);
    }

    void AddImage(UiRect rect, UiImage image, UiShadow? shadow, float alpha)
    {
        var r = rect.Rect;
        var sprite = image.Sprite;
        var source = sprite?.Rect ?? default;
        var fill = image.FillMethod;
        // A horizontal fill is resolved here by cutting the area and the source alike, which keeps
        // the picture from being squeezed: at 0.25, a 200-unit area becomes 50 and a 64-pixel
        // source 16. Fill is then set to None so it is not cut twice; other methods are passed on
        // with their amount.
        if (fill == FillMethod.Horizontal)
        {
            r = r with { Width = r.Width * image.FillAmount };
            source = source with { Width = source.Width * image.FillAmount };
            fill = FillMethod.None;
        }
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Image,
            Texture = sprite?.Texture,
            Source = source,
            Color = Fade(image.Color, alpha),
            Fill = fill,
            FillAmount = image.FillAmount,
        };
        AddWithShadow(rect, r, item, shadow);
    }

    void AddText(UiRect rect, UiText text, UiShadow? shadow, float alpha)
    {
        var m = rect.Transform.LocalToWorld;
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Text,
            Color = Fade(text.Color, alpha),
            Text = text.Text,
            FontSize = text.FontSize * new Vector2(m.M21, m.M22).Length(),
            Alignment = text.Alignment,
        };
        AddWithShadow(rect, rect.Rect, item, shadow);
    }

    void AddWithShadow(UiRect rect, Rect area, UiDrawItem item, UiShadow? shadow)
    {
        var m = rect.Transform.LocalToWorld;
        if (shadow != null)
        {
            // The shadow begins as a copy of the item, keeping its texture, text and fill. Its
            // alpha is multiplied by the graphic's faded alpha, so both fade together: 0.5 × 0.8
            // gives 0.4.
            var s = item;
            s.Color = shadow.Color.WithAlpha(shadow.Color.A * item.Color.A);
            // The offset is applied before the transform, so it scales and turns with the graphic.
            SetCorners(ref s, area with { X = area.X + shadow.Offset.X, Y = area.Y + shadow.Offset.Y }, m);
            items.Add(s);
        }
        SetCorners(ref item, area, m);
        items.Add(item);
    }

    static void SetCorners(ref UiDrawItem item, Rect r, Matrix4x4 m)
    {
        item.BottomLeft = ToScreen(r.X, r.Y, m);
        item.BottomRight = ToScreen(r.X + r.Width, r.Y, m);
        item.TopRight = ToScreen(r.X + r.Width, r.Y + r.Height, m);
        item.TopLeft = ToScreen(r.X, r.Y + r.Height, m);
    }

    /// <summary>
    /// Applies the matrix to a row vector with z = 0 and drops the resulting depth. With scale 0.5
    /// and position (270, 480), the point (-540, -960) lands on (0, 0).
    /// </summary>
    static Vector2 ToScreen(float x, float y, Matrix4x4 m) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    static Color Fade(Color c, float alpha) => c.WithAlpha(c.A * alpha);
}
