using TileTable.Platform;
using Color = TileTable.Platform.Color;

namespace TileTable.Desktop;

/// <summary>A rectangle of whole window pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;
    public bool IsEmpty => W <= 0 || H <= 0;
    public long Area => IsEmpty ? 0 : (long)W * H;

    public static PixelRect From((int X, int Y, int W, int H) r) => new(r.X, r.Y, r.W, r.H);
    public static PixelRect FromEdges(int x0, int y0, int x1, int y1) => new(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));

    public PixelRect Intersect(PixelRect o) => FromEdges(Math.Max(X, o.X), Math.Max(Y, o.Y), Math.Min(Right, o.Right), Math.Min(Bottom, o.Bottom));
    public PixelRect Union(PixelRect o) => IsEmpty ? o : o.IsEmpty ? this
        : FromEdges(Math.Min(X, o.X), Math.Min(Y, o.Y), Math.Max(Right, o.Right), Math.Max(Bottom, o.Bottom));
    public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
}

/// <summary>
/// What of the window a frame changes against the last one drawn: nothing (the frame need not be drawn), a few
/// rectangles (only they are drawn again), or everything. On a software renderer drawing costs by the pixel, and
/// an idle game changes little: a pulsing glow at the table, a few drifting tiles in the menu.
/// The whole window is drawn again when the frame's commands differ in number (something appeared or went),
/// the backdrop or the window changed, or the changed area is large.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>Above this share of the picture, drawing it all is as cheap as drawing the parts.</summary>
    public const double FullShare = 0.5;
    /// <summary>A frame is put on screen at least this often, so a window uncovered on a desktop without a
    /// compositor does not keep stale pixels for long.</summary>
    public const int RefreshFrames = 30;
    const int MaxRegions = 32;

    public enum Kind { None, Regions, Full }

    readonly Func<DrawCommand, Letterbox, PixelRect> bounds;
    readonly List<PixelRect> regions = new();
    DrawCommand[] last = Array.Empty<DrawCommand>();
    int lastCount = -1, sinceShown;
    Color lastBackground;
    Letterbox lastBox;

    /// <param name="bounds">The window pixels a command may touch (conservatively).</param>
    public FrameDamage(Func<DrawCommand, Letterbox, PixelRect> bounds) => this.bounds = bounds;

    /// <summary>The changed rectangles after <see cref="Compare"/> said <see cref="Kind.Regions"/>.</summary>
    public IReadOnlyList<PixelRect> Regions => regions;

    /// <summary>True when the frame is due to be put on screen though nothing changed.</summary>
    public bool RefreshDue => sinceShown >= RefreshFrames;

    /// <summary>Forget the last frame, so the next one is drawn whole (window resized or shown again).</summary>
    public void Invalidate() => lastCount = -1;

    /// <summary>Compares the frame with the last one and remembers it as drawn.</summary>
    public Kind Compare(IReadOnlyList<DrawCommand> frame, Color background, Letterbox box)
    {
        regions.Clear();
        var kind = Kind.Full;
        if (frame.Count == lastCount && background == lastBackground && box == lastBox)
        {
            var view = PixelRect.From(box.Viewport);
            long area = 0;
            kind = Kind.None;
            for (var i = 0; i < frame.Count && kind != Kind.Full; i++)
            {
                if (last[i].Equals(frame[i])) continue; // the same pixels (see DrawCommand's equality)
                kind = Kind.Regions;
                Add(bounds(last[i], box).Intersect(view));
                Add(bounds(frame[i], box).Intersect(view));
                area = 0;
                foreach (var r in regions) area += r.Area;
                if (area > FullShare * view.Area || regions.Count > MaxRegions) kind = Kind.Full;
            }
            if (kind == Kind.Regions && regions.Count == 0) kind = Kind.None; // changes outside the picture
        }
        if (kind == Kind.Full) regions.Clear();
        sinceShown = kind == Kind.None ? sinceShown + 1 : 0;
        if (kind != Kind.None) Remember(frame, background, box);
        return kind;
    }

    /// <summary>The frame was put on screen (a refresh of an unchanged picture).</summary>
    public void Shown() => sinceShown = 0;

    // Overlapping rectangles are merged, so no pixel is drawn twice and the list stays short.
    void Add(PixelRect r)
    {
        if (r.IsEmpty) return;
        for (var i = 0; i < regions.Count; i++)
        {
            if (!regions[i].Overlaps(r)) continue;
            r = r.Union(regions[i]);
            regions.RemoveAt(i);
            i = -1; // the grown rectangle may now touch others
        }
        regions.Add(r);
    }

    void Remember(IReadOnlyList<DrawCommand> frame, Color background, Letterbox box)
    {
        if (last.Length < frame.Count) last = new DrawCommand[Math.Max(frame.Count, last.Length * 2)];
        for (var i = 0; i < frame.Count; i++) last[i] = frame[i];
        // Nothing past the end is kept, so a scene left behind is not held through an old command.
        Array.Clear(last, frame.Count, last.Length - frame.Count);
        lastCount = frame.Count;
        lastBackground = background;
        lastBox = box;
    }
}
