using System.Numerics;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Presentation;
using BlastArena.Engine.Scenes;

namespace BlastArena.Engine.Ui;

/// <summary>
/// A rectangle of the UI, placed inside its parent's rectangle by anchors (fractions of the
/// parent's size), a pivot (fraction of its own size), an anchored position and a size delta, in
/// canvas units. It drives the local position of its transform; a write to the transform's
/// position (e.g. a world position in screen pixels) is taken back into the anchored position,
/// also when it comes before the rectangle's first layout (a clone placed in the frame it was made).
/// The world position of a UI object is in screen pixels from the bottom left. Sibling order
/// of the transform is draw order (later on top). Layout follows the parent lazily, when read.
/// </summary>
public sealed class UiRect : Component
{
    [Stored] Vector2 anchorMin = new(0.5f, 0.5f);
    [Stored] Vector2 anchorMax = new(0.5f, 0.5f);
    [Stored] Vector2 pivot = new(0.5f, 0.5f);
    [Stored] Vector2 anchoredPosition;
    [Stored] Vector2 sizeDelta = new(100f, 100f);

    internal Canvas? drivingCanvas;
    Rect rect;
    bool dirty = true, laidOut;
    int seenPositionWrites;
    Vector2 lastParentMin, lastParentSize, lastAnchorReference, lastScreen;
    Transform? laidOutUnder;
    Transform? cachedParent;
    UiRect? cachedParentRect;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0,0 bottom left; 1,1 top right).</summary>
    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Changed(); } }
    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Changed(); } }
    /// <summary>The point of this rectangle that the position places, as a fraction of its size.</summary>
    public Vector2 Pivot { get => pivot; set { pivot = value; Changed(); } }
    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Refresh(); return anchoredPosition; }
        set { Refresh(); anchoredPosition = value; Changed(); }
    }
    /// <summary>Size beyond the anchors' span: the full size when both anchors are equal; a margin when stretched.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Changed(); } }
    /// <summary>This rectangle in its own local units (canvas units), relative to its pivot.</summary>
    public Rect Rect { get { Refresh(); return rect; } }

    /// <summary>
    /// The point of this rectangle's local plane under <paramref name="screenPoint"/> (screen
    /// pixels, bottom-left origin), seen straight on as a screen overlay; false when the rectangle
    /// is turned edge-on or scaled to nothing.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        Refresh();
        var m = Transform.LocalToWorld;
        // Solve x·row1 + y·row2 + translation = screen point for the local x, y in the rect's plane.
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        float area = new Vector3(m.M11, m.M12, m.M13).Length() * new Vector3(m.M21, m.M22, m.M23).Length();
        if (!(MathF.Abs(det) > 1e-6f * area) || area < 1e-12f) { local = default; return false; }
        float px = screenPoint.X - m.M41, py = screenPoint.Y - m.M42;
        local = new Vector2((px * m.M22 - py * m.M21) / det, (m.M11 * py - m.M12 * px) / det);
        return true;
    }

    /// <summary>True when <paramref name="screenPoint"/> lies inside this rectangle on the screen.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    void Changed()
    {
        dirty = true;
        RefreshTree();
    }

    /// <summary>Lays out this rectangle and every rectangle below it, so their transforms are current.</summary>
    internal void RefreshTree()
    {
        Refresh();
        RefreshBelow(Transform);
    }

    static void RefreshBelow(Transform t)
    {
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Owner.TryGet<UiRect>(out var r)) r.Refresh();
            RefreshBelow(child);
        }
    }

    /// <summary>Brings the layout up to date with the parent's rectangle, the screen and outside writes to the transform.</summary>
    internal void Refresh()
    {
        var t = Transform;
        if (drivingCanvas != null) { RefreshAsCanvas(t); return; }
        Vector2 parentMin = default, parentSize = default;
        var parentRect = ParentRect(t);
        if (parentRect != null)
        {
            var pr = parentRect.Rect;
            parentMin = new Vector2(pr.X, pr.Y);
            parentSize = new Vector2(pr.Width, pr.Height);
        }
        // A position written from outside since the last layout (even before the first one, as
        // when a fresh clone is placed in the frame it was made) becomes the anchored position. It
        // was written against the last layout's anchor point, unless the rectangle moved to another
        // parent since (keeping its world placement): then against the new parent's.
        bool written = t.PositionWrites != seenPositionWrites;
        if (!dirty && laidOut && parentMin == lastParentMin && parentSize == lastParentSize && !written) return;
        var localPosition = t.LocalPosition;
        var current = new Vector2(localPosition.X, localPosition.Y);
        var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var anchorReference = parentMin + parentSize * PortableMath.Lerp(anchorMin, anchorMax, pivot);
        if (written) anchoredPosition = current - (laidOut && t.Parent == laidOutUnder ? lastAnchorReference : anchorReference);

        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var placed = anchorReference + anchoredPosition;
        if (placed != current) t.LocalPosition = new Vector3(placed, localPosition.Z);
        seenPositionWrites = t.PositionWrites;
        lastParentMin = parentMin;
        lastParentSize = parentSize;
        lastAnchorReference = anchorReference;
        laidOutUnder = t.Parent;
        dirty = false;
        laidOut = true;
    }

    /// <summary>A canvas's own rectangle covers the screen: centred on it, scaled by the canvas.</summary>
    void RefreshAsCanvas(Transform t)
    {
        var screen = Screen.SizeOf(Owner.World);
        if (!dirty && laidOut && screen == lastScreen) return;
        float scale = drivingCanvas!.ScaleFor(screen);
        var size = scale > 0f ? screen / scale : Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        var centre = new Vector3(screen * 0.5f, 0f);
        if (t.Position != centre) t.Position = centre;
        var scale3 = new Vector3(scale, scale, 1f);
        if (t.LocalScale != scale3) t.LocalScale = scale3;
        lastScreen = screen;
        dirty = false;
        laidOut = true;
    }

    UiRect? ParentRect(Transform t)
    {
        var parent = t.Parent;
        if (parent == null) return null;
        if (parent == cachedParent && cachedParentRect is { IsDestroyed: false }) return cachedParentRect;
        cachedParent = parent;
        cachedParentRect = parent.Owner.TryGet<UiRect>(out var r) ? r : null;
        return cachedParentRect;
    }
}
