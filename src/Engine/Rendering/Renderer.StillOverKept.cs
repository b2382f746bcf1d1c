using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

// Where the last camera's image effects leave the screen as a copy of a picture they keep from frame to frame, and know
// where that picture changed since the frame before, the screen under the interface is the frame before's outside
// those places. An interface whose draws are all the same as the frame before's then leaves there the same pixels as
// it did, so the finished frame is kept as a picture: each frame copies it around the changed places, makes the
// interface's draws again cut to each of them, and copies them back into the picture.
public sealed partial class Renderer
{
    // The interface is kept over the world from this share of the screen's pixels on: the kept frame costs one copy
    // of the screen more than the world's own, an interface pixel several times a copied one.
    const float kStillOverKeptShare = 0.1f;

    // The most changed places the interface is made again in: each of its draws that reaches several goes out once
    // for each, so over a world that changes in many places (walkers across the town) it is drawn whole instead.
    const int kMostOverKeptCells = 8;

    // The picture the screen was last made a copy of in this frame, where it changed since the frame before, and the
    // draws and copies made up to then.
    RenderTexture? _screenKept;
    IReadOnlyList<(int X, int Y, int W, int H)>? _screenKeptChanged;
    int _screenKeptDraws,
        _screenKeptCopies;

    // The same picture the frame before, and that frame finished, interface and all.
    RenderTexture? _lastScreenKept;
    RenderTexture? _stillOverKept;
    bool _stillOverKeptHolds;
    int _overKeptSameFrames;

    // Whether the noted draws of the frame before were drawn over a kept picture rather than over clears.
    bool _lastNotedOverKept;

    readonly List<(int X0, int Y0, int X1, int Y1)> _changedCells = new(64),
        _aroundCells = new(64);
    (int X0, int Y0, int X1, int Y1)[] _notedBounds = new (int, int, int, int)[64];
    readonly List<int> _cellXs = new(64),
        _cellYs = new(64);

    /// <summary>Whether the latest frame's interface was copied from the kept frame and made only where the world changed.</summary>
    internal bool InterfaceKeptOverWorld { get; private set; }

    internal void NoteScreenFromKept(RenderTexture kept, IReadOnlyList<(int X, int Y, int W, int H)>? changed)
    {
        _screenKept = kept;
        _screenKeptChanged = changed;
        _screenKeptDraws = _drawCalls;
        _screenKeptCopies = _copies;
    }

    // Whether the screen holds a kept picture, copied over all of it, with nothing made after it.
    bool ScreenStillFromKept(int width, int height) =>
        _screenKept is { } kept
        && kept.IsAlive()
        && kept.Width == width
        && kept.Height == height
        && _drawCalls == _screenKeptDraws
        && _copies == _screenKeptCopies;

    void LetGoOfStillOverKept()
    {
        InterfaceKeptOverWorld = false;
        if (_lastNotedOverKept)
            _lastNotedCount = 0;
        _lastNotedOverKept = false;
        _lastScreenKept = null;
        _stillOverKeptHolds = false;
        _overKeptSameFrames = 0;
        RenderTexturePool.Release(_stillOverKept);
        _stillOverKept = null;
    }

    void DrawOverKeptPicture(List<IOverlaySource> sources, int firstSeen, int width, int height)
    {
        FillFrameLists(sources, firstSeen, width, height);
        NoteDraws();
        if (!_lastNotedOverKept)
            _lastNotedCount = 0;
        _lastNotedOverKept = true;
        bool same = _notedCount == _lastNotedCount;
        for (int i = 0; same && i < _notedCount; i++)
            same = Same(_noted[i], _lastNoted[i]);
        var kept = _screenKept!;
        var changed = _screenKeptChanged;
        uint screen = _host.Framebuffer;
        InterfaceKeptOverWorld = false;
        if (_stillOverKept is { } p && (p.Width != width || p.Height != height))
        {
            RenderTexturePool.Release(p);
            _stillOverKept = null;
            _stillOverKeptHolds = false;
        }
        if (
            KeepsStillInterface
            && same
            && _stillOverKeptHolds
            && ReferenceEquals(kept, _lastScreenKept)
            && changed is not null
            && _stillOverKept is { } finished
            && FewCells(changed, width, height)
        )
        {
            uint into = _device.Target(finished).Framebuffer;
            foreach (var r in _aroundCells)
                CopyNow(into, r, screen, r, screen);
            NoteBounds(width, height);
            foreach (var r in _changedCells)
            {
                _uiBound = r;
                DrawNotedWithin(r);
            }
            _uiBound = null;
            foreach (var r in _changedCells)
                CopyNow(screen, r, into, r, screen);
            InterfaceKeptOverWorld = true;
        }
        else if (!KeepsStillInterface)
        {
            // What is kept stays for when it goes on again, while the world and the interface stand as they were.
            DrawNoted(0, _notedCount);
            if (!same || changed is not { Count: 0 })
                _stillOverKeptHolds = false;
        }
        else
        {
            DrawNoted(0, _notedCount);
            _overKeptSameFrames = same ? _overKeptSameFrames + 1 : 0;
            _stillOverKeptHolds = false;
            if (_overKeptSameFrames >= kStillFrames && WorthOverKept(width, height))
            {
                var picture = _stillOverKept ??= RenderTexturePool.Get(width, height, false, "Still Over Kept");
                var all = (0, 0, width, height);
                CopyNow(screen, all, _device.Target(picture).Framebuffer, all, screen);
                _stillOverKeptHolds = true;
            }
        }
        _lastScreenKept = kept;
        SwapNoted();
    }

    bool FewCells(IReadOnlyList<(int X, int Y, int W, int H)> changed, int width, int height)
    {
        Cells(changed, width, height);
        return _changedCells.Count <= kMostOverKeptCells;
    }

    // Where each noted draw may touch, as Changed works it out for a run of them.
    void NoteBounds(int width, int height)
    {
        if (_notedBounds.Length < _notedCount)
            _notedBounds = new (int, int, int, int)[_noted.Length];
        for (int i = 0; i < _notedCount; i++)
            _notedBounds[i] = Changed(i, i + 1, width, height) ?? (0, 0, width, height);
    }

    // The noted draws that may touch a rectangle, in order, runs of them in one list drawn together.
    void DrawNotedWithin((int X0, int Y0, int X1, int Y1) r)
    {
        int i = 0;
        while (i < _notedCount)
        {
            if (!Touches(_notedBounds[i], r))
            {
                i++;
                continue;
            }
            int list = _noted[i].List;
            int end = i + 1;
            while (end < _notedCount && _noted[end].List == list && Touches(_notedBounds[end], r))
                end++;
            DrawList(_frameLists[list], _noted[i].Command, _noted[end - 1].Command + 1);
            i = end;
        }
    }

    static bool Touches((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    bool WorthOverKept(int width, int height)
    {
        float area = 0;
        for (int i = 0; i < _notedCount; i++)
            area += _noted[i].Area;
        return area >= kStillOverKeptShare * width * height;
    }

    // The changed places as rectangles that do not overlap (an interface drawn twice over a pixel would blend twice),
    // and the rest of the screen as rectangles around them: the cells between every edge, joined along each row and
    // with the row below where they span the same cells.
    void Cells(IReadOnlyList<(int X, int Y, int W, int H)> changed, int width, int height)
    {
        _changedCells.Clear();
        _aroundCells.Clear();
        _cellXs.Clear();
        _cellYs.Clear();
        _cellXs.Add(0);
        _cellXs.Add(width);
        _cellYs.Add(0);
        _cellYs.Add(height);
        for (int i = 0; i < changed.Count; i++)
        {
            var (x, y, w, h) = changed[i];
            _cellXs.Add(Math.Clamp(x, 0, width));
            _cellXs.Add(Math.Clamp(x + w, 0, width));
            _cellYs.Add(Math.Clamp(y, 0, height));
            _cellYs.Add(Math.Clamp(y + h, 0, height));
        }
        Distinct(_cellXs);
        Distinct(_cellYs);
        for (int row = 0; row + 1 < _cellYs.Count; row++)
        {
            int y0 = _cellYs[row],
                y1 = _cellYs[row + 1];
            int column = 0;
            while (column + 1 < _cellXs.Count)
            {
                bool inside = Covered(changed, _cellXs[column], y0, _cellXs[column + 1], y1);
                int end = column + 1;
                while (end + 1 < _cellXs.Count && Covered(changed, _cellXs[end], y0, _cellXs[end + 1], y1) == inside)
                    end++;
                Join(inside ? _changedCells : _aroundCells, (_cellXs[column], y0, _cellXs[end], y1));
                column = end;
            }
        }
    }

    static void Distinct(List<int> values)
    {
        values.Sort();
        int n = 0;
        for (int i = 0; i < values.Count; i++)
            if (n == 0 || values[i] != values[n - 1])
                values[n++] = values[i];
        values.RemoveRange(n, values.Count - n);
    }

    // Whether a cell between edges lies inside one of the rectangles: a cell is wholly inside or wholly outside each.
    static bool Covered(IReadOnlyList<(int X, int Y, int W, int H)> rects, int x0, int y0, int x1, int y1)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            var (x, y, w, h) = rects[i];
            if (x <= x0 && x1 <= x + w && y <= y0 && y1 <= y + h)
                return true;
        }
        return false;
    }

    // A run of cells, joined with the run of the row below it that spans the same columns and ends where it starts.
    static void Join(List<(int X0, int Y0, int X1, int Y1)> cells, (int X0, int Y0, int X1, int Y1) run)
    {
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            var c = cells[i];
            if (c.X0 == run.X0 && c.X1 == run.X1 && c.Y1 == run.Y0)
            {
                cells[i] = (c.X0, c.Y0, c.X1, run.Y1);
                return;
            }
        }
        cells.Add(run);
    }
}
