using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

// A camera drawn through image effects whose picture changes in a few places from frame to frame (a still map with a
// fire and a rider on it) keeps its picture from one frame to the next and draws it again only there. Where its
// picture changed is known only once every draw has been noted, and must be known before the first is made: so its
// drawing is first walked through without a pixel made (every draw, copy and clear noted, none made), the notes
// compared with those of the drawing the picture holds, and the drawing then made with each clear, copy and draw into
// the picture held to the changed rectangles it reaches, one scissored call for each. Outside them the picture is what
// the same draws made of the same values before. The notes of the drawing as made are compared again at its end: a
// change the walk did not see has the picture drawn again whole.
public sealed unsafe partial class Renderer
{
    // Consecutive frames that changed over nine tenths of the picture before its keeping is let go.
    const int kWholeFramesBeforeLettingGo = 30;

    /// <summary>
    /// Whether a camera through image effects keeps its picture and draws it again only where it changed (the
    /// default, while <see cref="FollowsPictureChanges"/>); off, it is drawn whole into a lent picture every frame.
    /// </summary>
    internal bool KeepsCameraPictures { get; set; } = true;

    // While a camera's drawing is walked through: every draw, clear and copy is noted and none is made.
    bool _rehearsing;

    // While a kept picture is drawn again where it changed: that camera, and the rectangles (x, y, width, height).
    Camera? _keptCamera;
    List<(int X, int Y, int W, int H)>? _keptRects;

    sealed class KeptPicture
    {
        public RenderTexture? Picture;

        // Whether the picture holds the drawing that the camera's last notes describe.
        public bool Holds;
        public int WholeFrames;
        public readonly List<(int X, int Y, int W, int H)> Rects = new(64);
        public bool[] Tiles = [];
    }

    /// <summary>
    /// Draws the camera into its kept picture, again only where it changed when that can be known; null when this
    /// camera's picture is not kept now (it is then drawn into a lent one as before).
    /// </summary>
    RenderTexture? DrawCameraKept(Camera camera, RenderScene scene, int width, int height)
    {
        var n = _noting!;
        var kept = n.Kept ??= new KeptPicture();
        if (!KeepsPicture(camera, n))
        {
            LetGo(kept);
            return null;
        }
        if (kept.Picture is not { } picture || picture.Width != width || picture.Height != height)
        {
            LetGo(kept);
            picture = kept.Picture = RenderTexturePool.Get(width, height, true, "Camera Kept");
        }
        var original = camera.TargetTexture;
        camera.TargetTexture = picture;
        try
        {
            var rects = kept.Holds && n.HasLast ? Rehearse(camera, scene, n, width, height) : null;
            kept.Holds = false;
            kept.WholeFrames = rects is null || Share(rects, width, height) >= 0.9 ? kept.WholeFrames + 1 : 0;
            if (rects is not null)
            {
                DrawCameraIn(camera, scene, rects);
                // What was made must lie inside what was drawn again; else the whole picture is drawn.
                if (!Inside(Changed(n, width, height), kept, width, height))
                {
                    n.Begin();
                    DrawCameraNow(camera, scene);
                }
            }
            else
                DrawCameraNow(camera, scene);
            kept.Holds = true;
        }
        finally
        {
            camera.TargetTexture = original;
        }
        return picture;
    }

    bool KeepsPicture(Camera camera, PictureChanges n)
    {
        if (
            !KeepsCameraPictures
            || !FollowsPictureChanges
            || _nesting != 0
            || camera.DrawingAhead
            || camera.AntiAliasing > 1
            || camera.AllowHdr
            || camera.HasDrawingCallbacks
            || _replacement is not null
        )
            return false;
        if (n.Kept!.WholeFrames < kWholeFramesBeforeLettingGo)
            return true;
        // Let go while the picture changes nearly whole; taken up again once a frame drawn changed less.
        var last = n.Area.Rects;
        return last is not null && Share(last, n.Area.Width, n.Area.Height) < 0.9;
    }

    static void LetGo(KeptPicture kept)
    {
        kept.Holds = false;
        if (kept.Picture is null)
            return;
        RenderTexturePool.Release(kept.Picture);
        kept.Picture = null;
    }

    /// <summary>Kept pictures of cameras that are gone, given back to the pool.</summary>
    void LetGoOfGoneCameras()
    {
        for (int i = _pictureChanges.Count - 1; i >= 0; i--)
        {
            var c = _pictureChanges[i];
            if (c.Camera.IsAlive())
                continue;
            if (c.Kept is { } kept)
                LetGo(kept);
            _pictureChanges.RemoveAt(i);
        }
    }

    static double Share(IReadOnlyList<(int X, int Y, int W, int H)> rects, int width, int height)
    {
        double area = 0;
        for (int i = 0; i < rects.Count; i++)
            area += (double)rects[i].W * rects[i].H;
        return area / Math.Max(1.0, (double)width * height);
    }

    // The camera's drawing walked through without a pixel made: where its picture changed since the drawing it holds,
    // or null for all of it. The notes of the walk are let go, for the drawing's own.
    List<(int X, int Y, int W, int H)>? Rehearse(Camera camera, RenderScene scene, PictureChanges n, int w, int h)
    {
        int draws = _drawCalls,
            triangles = _triangles,
            instanced = InstancedDraws,
            merged = MergedDraws;
        _rehearsing = true;
        try
        {
            DrawCameraNow(camera, scene);
        }
        finally
        {
            _rehearsing = false;
            (_drawCalls, _triangles, InstancedDraws, MergedDraws) = (draws, triangles, instanced, merged);
        }
        bool globals = n.Key.Globals == Shader.Globals.Version && n.Key.GlobalKeywords == Shader.GlobalKeywordVersion;
        var changed = globals && n.Framebuffer != 0 ? Changed(n, w, h) : null;
        var kept = n.Kept!;
        List<(int X, int Y, int W, int H)>? rects = null;
        if (changed is not null)
        {
            kept.Rects.Clear();
            kept.Rects.AddRange(changed);
            Join(kept.Rects);
            rects = kept.Rects;
        }
        n.Begin();
        return rects;
    }

    // The most rectangles a picture is drawn again in: every draw that reaches one is made once for it, its vertex
    // work each time.
    const int kMostKeptRects = 4;

    /// <summary>
    /// Fewer, larger rectangles, none overlapping another (a draw made twice over a pixel would blend twice): two are
    /// drawn as the rectangle around both, and any other it then overlaps, while that adds at most half their area
    /// and a few tiles; past the most, the pair that adds least is joined whatever it adds.
    /// </summary>
    internal static void Join(List<(int X, int Y, int W, int H)> rects)
    {
        const long kSlackTiles = 4L * kChangeTile * kChangeTile;
        while (rects.Count > 1)
        {
            int bestI = -1,
                bestJ = -1;
            long bestExtra = long.MaxValue;
            for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (_, extra, own) = Around(rects, i, j);
                // Joined at once while it adds little; else the pair that adds least, should there be too many.
                if (extra <= own / 2 + kSlackTiles)
                {
                    bestI = i;
                    bestJ = j;
                    bestExtra = long.MinValue;
                    break;
                }
                if (extra < bestExtra)
                    (bestI, bestJ, bestExtra) = (i, j, extra);
            }
            if (bestExtra != long.MinValue && rects.Count <= kMostKeptRects)
                return;
            var (box, _, _) = Around(rects, bestI, bestJ);
            // Every rectangle the joined one overlaps is inside it and goes.
            for (int k = rects.Count - 1; k >= 0; k--)
                if (Overlap(rects[k], box))
                    rects.RemoveAt(k);
            rects.Add(box);
        }
    }

    // The rectangle around two and every other it comes to overlap; the area it adds to theirs, and theirs.
    static ((int X, int Y, int W, int H) Box, long Extra, long Own) Around(
        List<(int X, int Y, int W, int H)> rects,
        int i,
        int j
    )
    {
        var box = Union(rects[i], rects[j]);
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var r in rects)
                if (Overlap(r, box) && Union(r, box) is var u && u != box)
                {
                    box = u;
                    grew = true;
                }
        }
        long own = 0;
        foreach (var r in rects)
            if (Overlap(r, box))
                own += (long)r.W * r.H;
        return (box, (long)box.W * box.H - own, own);
    }

    static (int X, int Y, int W, int H) Union((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
    {
        int x0 = Math.Min(a.X, b.X),
            y0 = Math.Min(a.Y, b.Y),
            x1 = Math.Max(a.X + a.W, b.X + b.W),
            y1 = Math.Max(a.Y + a.H, b.Y + b.H);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    static bool Overlap((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    void DrawCameraIn(Camera camera, RenderScene scene, List<(int X, int Y, int W, int H)> rects)
    {
        _keptCamera = camera;
        _keptRects = rects;
        try
        {
            DrawCameraNow(camera, scene);
        }
        finally
        {
            _keptCamera = null;
            _keptRects = null;
            _state.Scissor(false);
        }
    }

    // Whether every tile of what the drawing changed lies in the rectangles it was drawn again in.
    static bool Inside(List<(int X, int Y, int W, int H)>? changed, KeptPicture kept, int width, int height)
    {
        if (changed is null)
            return false;
        int tw = (width + kChangeTile - 1) / kChangeTile,
            th = (height + kChangeTile - 1) / kChangeTile;
        if (kept.Tiles.Length != tw * th)
            kept.Tiles = new bool[tw * th];
        Array.Clear(kept.Tiles);
        foreach (var (x, y, w, h) in kept.Rects)
            for (int ty = y / kChangeTile; ty * kChangeTile < y + h; ty++)
            for (int tx = x / kChangeTile; tx * kChangeTile < x + w; tx++)
                kept.Tiles[ty * tw + tx] = true;
        foreach (var (x, y, w, h) in changed)
            for (int ty = y / kChangeTile; ty * kChangeTile < y + h; ty++)
            for (int tx = x / kChangeTile; tx * kChangeTile < x + w; tx++)
                if (!kept.Tiles[ty * tw + tx])
                    return false;
        return true;
    }

    // ---- the drawing held to the rectangles -------------------------------------------------------------------------

    // The kept picture's notes when the framebuffer bound is the picture drawn again in rectangles.
    PictureChanges? KeptHere => _keptRects is not null && NotingHere is { } n ? n : null;

    /// <summary>
    /// How many times the draw just noted is made: once as it stands, or once for each changed rectangle of the
    /// kept picture it is drawn into (<see cref="RepeatAt"/> tells which it reaches).
    /// </summary>
    int Repeats => KeptHere is null ? 1 : _keptRects!.Count;

    /// <summary>Whether the k-th of <see cref="Repeats"/> is made; when held to a rectangle, its scissor is set.</summary>
    bool RepeatAt(int k)
    {
        if (KeptHere is not { } n)
            return true;
        var (x, y, w, h) = _keptRects![k];
        var note = n.Notes[^1];
        // A program that may move its vertices beyond their bounds may reach any rectangle.
        bool reaches = note.Loose;
        for (int r = note.RectStart; r < note.RectStart + note.RectCount && !reaches; r++)
        {
            var (x0, y0, x1, y1) = n.Rects[r];
            reaches = x0 < x + w && x1 > x && y0 < y + h && y1 > y;
        }
        if (reaches)
            _state.Scissor(true, x, y, w, h);
        return reaches;
    }

    // After the draws of one draw held to rectangles: the next is made without a scissor, as every draw is.
    void EndRepeats()
    {
        if (KeptHere is not null)
            _state.Scissor(false);
    }

    // A copy or a pass out of the picture part-way through its drawing would read, outside the rectangles drawn
    // again, what only its whole drawing holds: such a drawing is made whole.
    void ReadsKeptPicture(uint source)
    {
        if (
            (_rehearsing || _keptRects is not null)
            && _noting is { } n
            && n.Framebuffer != 0
            && n.Framebuffer == source
        )
            n.Everything = true;
    }

    /// <summary>A clear of the camera's target: over its viewport, or over each changed rectangle inside it.</summary>
    void ClearCamera(Camera camera, (int X, int Y, int W, int H) rect, bool color)
    {
        if (_rehearsing)
            return;
        NoteWrite(_state.CurrentFramebuffer);
        if (_keptRects is null || !ReferenceEquals(camera, _keptCamera))
        {
            _state.Scissor(true, rect.X, rect.Y, rect.W, rect.H);
            _state.Clear(color, true, true, camera.BackgroundColor);
            return;
        }
        foreach (var (x, y, w, h) in _keptRects)
        {
            int x0 = Math.Max(x, rect.X),
                y0 = Math.Max(y, rect.Y),
                x1 = Math.Min(x + w, rect.X + rect.W),
                y1 = Math.Min(y + h, rect.Y + rect.H);
            if (x1 <= x0 || y1 <= y0)
                continue;
            _state.Scissor(true, x0, y0, x1 - x0, y1 - y0);
            _state.Clear(color, true, true, camera.BackgroundColor);
        }
    }

    /// <summary>
    /// The pieces a copy into the picture drawn again in rectangles is made of: each changed rectangle's part of its
    /// destination and the source's rectangle that lands there. A copy that scales is made whole under each rectangle's
    /// scissor instead. Outside such a drawing, the copy as it stands.
    /// </summary>
    int CopyPieces(uint target) => IntoKept(target) ? _keptRects!.Count : 1;

    bool IntoKept(uint target) =>
        _keptRects is not null && _noting is { } n && n.Framebuffer != 0 && n.Framebuffer == target;

    bool CopyPiece(
        int k,
        uint target,
        ref (int X0, int Y0, int X1, int Y1) from,
        ref (int X0, int Y0, int X1, int Y1) to
    )
    {
        if (!IntoKept(target))
            return true;
        var (x, y, w, h) = _keptRects![k];
        bool plain =
            from.X1 - from.X0 == to.X1 - to.X0 && from.Y1 - from.Y0 == to.Y1 - to.Y0 && to.X1 > to.X0 && to.Y1 > to.Y0;
        if (!plain)
        {
            _state.Scissor(true, x, y, w, h);
            return true;
        }
        int x0 = Math.Max(x, to.X0),
            y0 = Math.Max(y, to.Y0),
            x1 = Math.Min(x + w, to.X1),
            y1 = Math.Min(y + h, to.Y1);
        if (x1 <= x0 || y1 <= y0)
            return false;
        int dx = from.X0 - to.X0,
            dy = from.Y0 - to.Y0;
        from = (x0 + dx, y0 + dy, x1 + dx, y1 + dy);
        to = (x0, y0, x1, y1);
        return true;
    }
}
