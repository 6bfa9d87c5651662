using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BlastArena.Desktop;

/// <summary>
/// Draws a <see cref="HostNotice"/>: a toast as a dark pill at the bottom in the middle, clear of the HUD at the top
/// and of the player below the arena's middle; errors as a red panel across the top.
/// The lines are wrapped once per notice, room and letter size, so a notice that stays allocates nothing per frame.
/// </summary>
internal sealed class NoticeDrawer(TextDrawer text)
{
    static readonly Raylib_cs.Color toastBack = new(20, 24, 32, 210), errorBack = new(120, 18, 24, 230), dim = new(235, 235, 235, 255);

    readonly List<string> wrapped = [];
    readonly List<bool> startsLine = [];     // true where a line of the notice begins, false where it wraps on
    HostNotice? wrappedFor;
    float wrappedRoom, wrappedSize;

    public void Draw(HostNotice notice, int width, int height)
    {
        float titleSize = MathF.Max(18f, height * 0.028f), lineSize = MathF.Max(12f, MathF.Min(width / 36f, height * 0.018f));
        float margin = lineSize, pad = lineSize * 0.6f;
        float room = width - 2 * (margin + pad);
        // The letters follow the height too: a landscape window made taller wraps its lines again.
        if (!ReferenceEquals(notice, wrappedFor) || room != wrappedRoom || lineSize != wrappedSize) Wrap(notice, room, lineSize);

        var title = text.Measure(notice.Title, titleSize);
        float lineHeight = lineSize * 1.25f;
        float gap = lineSize * 0.35f;
        float panelHeight = pad * 2 + title.Y + (wrapped.Count > 0 ? pad * 0.5f + wrapped.Count * lineHeight + (notice.Lines.Count - 1) * gap : 0f);
        float panelWidth = notice.IsError ? width - 2 * margin : MathF.Max(title.X, WidestLine(lineSize)) + 2 * pad;
        float left = notice.IsError ? margin : (width - panelWidth) * 0.5f, top = notice.IsError ? margin : height - margin - panelHeight;
        var back = new Rectangle(left, top, panelWidth, panelHeight);
        DrawRectangleRounded(back, notice.IsError ? 0.05f : 0.3f, 8, notice.IsError ? errorBack : toastBack);

        float x = notice.IsError ? left + pad : left + (panelWidth - title.X) * 0.5f, y = top + pad;
        text.Draw(notice.Title, new Vector2(x, y), titleSize, Raylib_cs.Color.White);
        y += title.Y + pad * 0.5f;
        for (int i = 0; i < wrapped.Count; i++, y += lineHeight)
        {
            if (i > 0 && startsLine[i]) y += gap;
            float lineX = notice.IsError ? left + pad : left + (panelWidth - text.Measure(wrapped[i], lineSize).X) * 0.5f;
            text.Draw(wrapped[i], new Vector2(lineX, y), lineSize, dim);
        }
    }

    /// <summary>Lines the notice last drawn was wrapped into.</summary>
    internal int WrappedLines => wrapped.Count;

    float WidestLine(float size)
    {
        float widest = 0f;
        for (int i = 0; i < wrapped.Count; i++) widest = MathF.Max(widest, text.Measure(wrapped[i], size).X);
        return widest;
    }

    // Breaks at spaces; a word wider than the panel (a long path) is broken where it reaches the edge.
    void Wrap(HostNotice notice, float room, float size)
    {
        (wrappedFor, wrappedRoom, wrappedSize) = (notice, room, size);
        wrapped.Clear();
        startsLine.Clear();
        foreach (var line in notice.Lines)
        {
            string rest = line;
            bool first = true;
            do
            {
                int fit = Fit(rest, room, size);
                wrapped.Add(rest[..fit].TrimEnd());
                startsLine.Add(first);
                first = false;
                rest = rest[fit..].TrimStart();
            } while (rest.Length > 0);
        }
    }

    /// <summary>How many leading characters of <paramref name="line"/> fit in <paramref name="room"/>: up to a space where there is one, at least one.</summary>
    int Fit(string line, float room, float size)
    {
        if (text.Measure(line, size).X <= room) return line.Length;
        int lo = 1, hi = line.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (text.Measure(line[..mid], size).X <= room) lo = mid; else hi = mid - 1;
        }
        int space = line.LastIndexOf(' ', lo - 1, lo);
        return space > 0 ? space + 1 : lo;
    }
}
