using System.Runtime.InteropServices;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

// Where no camera draws into the screen but to clear it (under an interface that covers it, or with no world shown),
// a frame's pixels are those clears and the interface's draws alone, so a run of draws at its start that is the same as
// the frame before's, over the same clears, leaves the same pixels as it did then. Once such a run has stood for a few
// frames over enough of the screen, it is drawn once into a picture of the screen's size and format, starting from the
// screen as the clears left it, and while it stays the same the picture is copied into the frame and only the draws
// after it are made: a scrolled list pays for itself and what lies over it, the panels under it are one copy. A draw
// is the same when its program, material and values, picture and its version, clip, stencil and every corner of its
// triangles are; one that reads a picture a camera draws, the time or the scene's light never is.
//
// The draws after the ones that change may stand the same too (the panel's frame, header and buttons drawn after its
// list). What changes touches only the pixels of its own rectangle, so outside it the frame's pixels are the kept
// draws before it with those after it drawn over them, and that is kept as a second picture: each frame copies that
// picture around the rectangle and the first one into it, and makes the changing draws and, cut to the rectangle,
// the standing ones after them.
public sealed unsafe partial class Renderer
{
    // Frames a run must have stood the same, beyond the one it was first drawn in, before it is kept.
    const int kStillFrames = 2;

    // A run is kept from this share of the screen's pixels on (the sum of its triangles' areas): a copy of the whole
    // screen costs about what one flat screen does, an interface pixel several times that.
    const float kStillShare = 0.5f;

    // The standing draws after the changing ones are kept from this share of the screen's pixels on.
    const float kStillTailShare = 0.05f;

    /// <summary>
    /// Whether the unchanged draws at the start of an interface over a screen only cleared are drawn once and copied
    /// (the default). Off, every draw is made, and what was kept stays for when it goes on again; for comparing
    /// pictures.
    /// </summary>
    internal bool KeepsStillInterface { get; set; } = true;

    /// <summary>The draws the kept picture of the interface stands for in the latest frame; 0 when none was copied.</summary>
    internal int StillInterfaceDraws { get; private set; }

    /// <summary>
    /// The draws after the changing ones that the second kept picture stands for outside what changed in the latest
    /// frame; 0 when none was copied.
    /// </summary>
    internal int StillInterfaceTailDraws { get; private set; }

    // One draw of the interface as it reaches the screen: everything that decides its pixels.
    struct NotedDraw
    {
        public GlProgram Program;
        public Material Material;
        public int MaterialVersion;
        public Texture Texture;
        public int TextureVersion;
        public int GlobalsVersion;
        public RectF? Clip;
        public StencilMode Stencil;
        public byte StencilRef;
        public bool NoColor;

        // Reads what may differ from one frame to the next without anything above changing (a picture a camera
        // draws, the time, the scene's light): never the same.
        public bool Changing;
        public int VertexStart;
        public int VertexCount;
        public float Area;
        public int List;
        public int Command;
    }

    // The clears of the cameras that drew nothing else into the screen before the interface, this frame and the last.
    List<(CameraClearFlags Flags, Color Background, RectF Rect)> _screenClears = [],
        _lastScreenClears = [];
    readonly List<DrawList> _frameLists = [];
    readonly List<DrawList> _ownLists = [];
    NotedDraw[] _noted = new NotedDraw[64],
        _lastNoted = new NotedDraw[64];
    int _notedCount,
        _lastNotedCount;
    UIVertex[] _notedVertices = new UIVertex[4096],
        _lastNotedVertices = new UIVertex[4096];
    int _notedVertexCount;
    readonly int[] _sameRuns = new int[kStillFrames];
    int _sameRunFrames;
    RenderTexture? _stillPicture;
    int _stillDraws;

    // The same for the draws at the frame's end, and the picture of the kept draws at its start with as many of those
    // drawn over them as it holds.
    readonly int[] _sameTails = new int[kStillFrames];
    int _sameTailFrames;
    RenderTexture? _stillWhole;
    int _wholeTail;

    // Where set, the interface's draws are cut to this rectangle of pixels.
    (int X0, int Y0, int X1, int Y1)? _uiBound;

    // The lists of the interfaces seen are kept apart, so that all of them stand at once.
    void FillFrameLists(List<IOverlaySource> sources, int firstSeen, int width, int height)
    {
        _frameLists.Clear();
        for (int index = 0; index < sources.Count; index++)
        {
            var fill = _overlayList;
            if (index >= firstSeen)
            {
                while (_ownLists.Count <= index)
                    _ownLists.Add(new DrawList());
                fill = _ownLists[index];
            }
            if (FilledBy(sources[index], fill, width, height) is { } list && index >= firstSeen)
                _frameLists.Add(list);
        }
    }

    void DrawOverStillInterface(List<IOverlaySource> sources, int firstSeen, int width, int height)
    {
        FillFrameLists(sources, firstSeen, width, height);
        NoteDraws();
        if (_lastNotedOverKept)
            _lastNotedCount = 0;
        _lastNotedOverKept = false;
        bool sameClears = SameClears();
        int same = sameClears ? SameRun(width, height) : 0;
        int tail = sameClears ? SameTail() : 0;
        (_screenClears, _lastScreenClears) = (_lastScreenClears, _screenClears);
        // The picture of the draws at the end holds only draws that have stood the same in every frame since.
        if (_wholeTail > tail)
            _wholeTail = 0;
        if (!KeepsStillInterface)
        {
            // What is kept stays as it was: the draws noted are the frame's, so the next frame compares with them.
            StillInterfaceDraws = 0;
            StillInterfaceTailDraws = 0;
            DrawNoted(0, _notedCount);
            SwapNoted();
            return;
        }
        if (_stillPicture is { } p && (p.Width != width || p.Height != height))
            LetGoOfStillInterface();
        if (_stillDraws > same)
            SetStillDraws(0);

        // The run that stood the same over the last frames.
        for (int i = _sameRuns.Length - 1; i > 0; i--)
            _sameRuns[i] = _sameRuns[i - 1];
        _sameRuns[0] = same;
        _sameRunFrames = same == 0 ? 0 : _sameRunFrames + 1;
        int stood = same;
        foreach (int run in _sameRuns)
            stood = Math.Min(stood, run);
        if (_sameRunFrames >= kStillFrames && stood > _stillDraws && Worth(stood, width, height))
        {
            var picture = _stillPicture ??= RenderTexturePool.Get(width, height, true, "Still Interface");
            _state.Framebuffer(_device.Target(picture).Framebuffer);
            _state.Viewport(0, 0, width, height);
            // The picture starts from the screen as the clears left it, which is the same in every frame it stands for.
            if (_stillDraws == 0)
            {
                var all = (0, 0, width, height);
                uint screen = _host.Framebuffer;
                CopyNow(screen, all, _device.Target(picture).Framebuffer, all, screen, StencilCopies);
            }
            DrawNoted(_stillDraws, stood);
            SetStillDraws(stood);
            _state.Framebuffer(_host.Framebuffer);
            _state.Viewport(0, 0, width, height);
        }
        StillInterfaceDraws = _stillDraws;
        StillInterfaceTailDraws = 0;

        // The run at the end that stood the same over the last frames, after what changes.
        for (int i = _sameTails.Length - 1; i > 0; i--)
            _sameTails[i] = _sameTails[i - 1];
        _sameTails[0] = tail;
        _sameTailFrames = tail == 0 ? 0 : _sameTailFrames + 1;
        int stoodTail = tail;
        foreach (int run in _sameTails)
            stoodTail = Math.Min(stoodTail, run);
        // The changing draws lie between the kept ones at the start and the standing ones at the end.
        int end = Math.Max(_notedCount - stoodTail, _stillDraws);
        if (
            _stillDraws > 0
            && _sameTailFrames >= kStillFrames
            && end < _notedCount
            && end > _stillDraws
            && TailWorth(end, width, height)
            && Changed(_stillDraws, end, width, height) is { } changed
        )
        {
            DrawWithStillTail(end, changed, width, height);
            SwapNoted();
            return;
        }
        if (_stillDraws > 0)
        {
            var all = (0, 0, width, height);
            uint screen = _host.Framebuffer;
            CopyNow(_device.Target(_stillPicture!).Framebuffer, all, screen, all, screen, StencilCopies);
        }
        DrawNoted(_stillDraws, _notedCount);
        SwapNoted();
    }

    void SetStillDraws(int draws)
    {
        // The picture of the draws at the end was drawn over the kept draws at the start as they were.
        if (draws != _stillDraws)
            _wholeTail = 0;
        _stillDraws = draws;
    }

    // The frame from the kept draws at its start, the changing ones from them up to end, and the standing ones after:
    // the picture that holds all but the changing draws copied around their rectangle, the kept start copied into it,
    // the changing draws made, and the standing ones made again inside the rectangle.
    void DrawWithStillTail(int end, (int X0, int Y0, int X1, int Y1) changed, int width, int height)
    {
        var all = (0, 0, width, height);
        uint screen = _host.Framebuffer;
        uint start = _device.Target(_stillPicture!).Framebuffer;
        int tail = _notedCount - end;
        if (_wholeTail != tail)
        {
            var whole = _stillWhole ??= RenderTexturePool.Get(width, height, true, "Still Interface Whole");
            uint into = _device.Target(whole).Framebuffer;
            CopyNow(start, all, into, all, screen, StencilCopies);
            _state.Framebuffer(into);
            _state.Viewport(0, 0, width, height);
            DrawNoted(end, _notedCount);
            _wholeTail = tail;
            _state.Framebuffer(screen);
            _state.Viewport(0, 0, width, height);
        }
        uint kept = _device.Target(_stillWhole!).Framebuffer;
        var (x0, y0, x1, y1) = changed;
        Span<(int, int, int, int)> around =
        [
            (0, 0, width, y0),
            (0, y1, width, height),
            (0, y0, x0, y1),
            (x1, y0, width, y1),
        ];
        foreach (var r in around)
            if (r.Item1 < r.Item3 && r.Item2 < r.Item4)
                CopyNow(kept, r, screen, r, screen, StencilCopies);
        CopyNow(start, changed, screen, changed, screen, StencilCopies);
        StillInterfaceDraws = _stillDraws;
        StillInterfaceTailDraws = tail;
        DrawNoted(_stillDraws, end);
        _uiBound = changed;
        DrawNoted(end, _notedCount);
        _uiBound = null;
    }

    // How many draws at the frame's end are the same as the frame before's.
    int SameTail()
    {
        int n = Math.Min(_notedCount, _lastNotedCount);
        bool stencil = StencilCopies;
        int tail = 0;
        while (tail < n)
        {
            ref readonly var a = ref _noted[_notedCount - 1 - tail];
            if (!Same(a, _lastNoted[_lastNotedCount - 1 - tail]) || (!stencil && a.Stencil != StencilMode.None))
                break;
            tail++;
        }
        return tail;
    }

    bool TailWorth(int end, int width, int height)
    {
        float area = 0;
        for (int i = end; i < _notedCount; i++)
            area += _noted[i].Area;
        return area >= kStillTailShare * width * height;
    }

    // The rectangle of whole pixels the draws from one to another may touch, with a pixel to spare on each side; null
    // where that is the whole screen, or where a draw's program may move its corners and no clip holds it.
    (int X0, int Y0, int X1, int Y1)? Changed(int from, int to, int width, int height)
    {
        int x0 = width,
            y0 = height,
            x1 = 0,
            y1 = 0;
        for (int i = from; i < to; i++)
        {
            ref readonly var d = ref _noted[i];
            int cx0 = 0,
                cy0 = 0,
                cx1 = width,
                cy1 = height;
            if (d.Clip is { } clip)
                (cx0, cy0, cx1, cy1) = ScissorOf(clip);
            else if (!PlacesAsGiven(d.Material.Shader.Name))
                return null;
            float minX = float.MaxValue,
                minY = float.MaxValue,
                maxX = float.MinValue,
                maxY = float.MinValue;
            foreach (var v in _notedVertices.AsSpan(d.VertexStart, d.VertexCount))
            {
                minX = MathF.Min(minX, v.Position.X);
                minY = MathF.Min(minY, v.Position.Y);
                maxX = MathF.Max(maxX, v.Position.X);
                maxY = MathF.Max(maxY, v.Position.Y);
            }
            if (!float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX) || !float.IsFinite(maxY))
                return null;
            int bx0 = Math.Max(cx0, (int)Math.Clamp(MathF.Floor(minX) - 1, -1, width)),
                by0 = Math.Max(cy0, (int)Math.Clamp(MathF.Floor(minY) - 1, -1, height)),
                bx1 = Math.Min(cx1, (int)Math.Clamp(MathF.Ceiling(maxX) + 1, 0, width + 1)),
                by1 = Math.Min(cy1, (int)Math.Clamp(MathF.Ceiling(maxY) + 1, 0, height + 1));
            if (bx1 <= bx0 || by1 <= by0)
                continue;
            x0 = Math.Min(x0, bx0);
            y0 = Math.Min(y0, by0);
            x1 = Math.Max(x1, bx1);
            y1 = Math.Max(y1, by1);
        }
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, width);
        y1 = Math.Min(y1, height);
        if (x1 <= x0 || y1 <= y0)
            (x0, y0, x1, y1) = (0, 0, 0, 0);
        if (x0 == 0 && y0 == 0 && x1 == width && y1 == height)
            return null;
        return (x0, y0, x1, y1);
    }

    // The interface's own programs draw each corner where the list puts it.
    static bool PlacesAsGiven(string shader) =>
        shader
            is ShaderLibrary.UIDefault
                or ShaderLibrary.UIOpaque
                or ShaderLibrary.UISolid
                or ShaderLibrary.UISolidOpaque;

    // The host's off-screen framebuffer has the depth and stencil of 24 and 8 bits that a picture's take, so the
    // stencil the kept draws leave is copied with their colour; a window's may differ, and there a run ends before
    // the first draw that uses the stencil.
    internal bool StencilCopies
    {
        get => _stencilCopies ?? _host.Framebuffer != 0;
        set => _stencilCopies = value;
    }

    bool? _stencilCopies;

    bool SameClears()
    {
        if (_screenClears.Count != _lastScreenClears.Count)
            return false;
        for (int i = 0; i < _screenClears.Count; i++)
            if (_screenClears[i] != _lastScreenClears[i])
                return false;
        return true;
    }

    bool Worth(int draws, int width, int height)
    {
        float area = 0;
        for (int i = 0; i < draws; i++)
            area += _noted[i].Area;
        return area >= kStillShare * width * height;
    }

    /// <summary>Leaves the kept picture of the interface, for frames that are not drawn over it.</summary>
    void LetGoOfStillInterface()
    {
        RenderTexturePool.Release(_stillPicture);
        RenderTexturePool.Release(_stillWhole);
        _stillPicture = null;
        _stillWhole = null;
        _stillDraws = 0;
        _wholeTail = 0;
        _sameRunFrames = 0;
        _sameTailFrames = 0;
        StillInterfaceTailDraws = 0;
        _lastNotedCount = 0;
        StillInterfaceDraws = 0;
    }

    // Each draw of the frame's lists with what decides its pixels, and its triangles' corners in drawing order.
    void NoteDraws()
    {
        _notedCount = 0;
        _notedVertexCount = 0;
        int globals = Shader.Globals.Version;
        for (int l = 0; l < _frameLists.Count; l++)
        {
            var list = _frameLists[l];
            if (list.IndexCount == 0)
                continue;
            var vertices = list.Vertices;
            var indices = list.Indices;
            var commands = list.Commands;
            for (int c = 0; c < commands.Count; c++)
            {
                var cmd = commands[c];
                if (cmd.IndexCount == 0)
                    continue;
                var material = cmd.Material is { } m && m.IsAlive() ? m : DefaultUIMaterial;
                var program = _device.Program(material.Shader, material, 0);
                if (program is null)
                    continue;
                var texture = cmd.Texture is { } t && t.IsAlive() ? t : Texture.White;
                if (_notedCount == _noted.Length)
                {
                    Array.Resize(ref _noted, _noted.Length * 2);
                    Array.Resize(ref _lastNoted, _noted.Length);
                }
                if (_notedVertexCount + cmd.IndexCount > _notedVertices.Length)
                {
                    int size = Math.Max(_notedVertices.Length * 2, _notedVertexCount + cmd.IndexCount);
                    Array.Resize(ref _notedVertices, size);
                    Array.Resize(ref _lastNotedVertices, size);
                }
                var corners = _notedVertices.AsSpan(_notedVertexCount, cmd.IndexCount);
                float area = 0;
                for (int k = 0; k < corners.Length; k++)
                    corners[k] = vertices[indices[cmd.IndexStart + k]];
                if (!cmd.NoColor)
                    for (int k = 0; k + 2 < corners.Length; k += 3)
                    {
                        var a = corners[k].Position;
                        var b = corners[k + 1].Position - a;
                        var d = corners[k + 2].Position - a;
                        area += MathF.Abs(b.X * d.Y - b.Y * d.X) * 0.5f;
                    }
                _noted[_notedCount++] = new NotedDraw
                {
                    Program = program,
                    Material = material,
                    MaterialVersion = material.Properties.Version,
                    Texture = texture,
                    TextureVersion = texture.Version,
                    GlobalsVersion = ReadsGlobals(program, material) ? globals : -1,
                    Clip = cmd.Clip,
                    Stencil = cmd.Stencil,
                    StencilRef = cmd.StencilRef,
                    NoColor = cmd.NoColor,
                    Changing = texture is RenderTexture || ReadsChangingBuiltins(program),
                    VertexStart = _notedVertexCount,
                    VertexCount = cmd.IndexCount,
                    Area = area,
                    List = l,
                    Command = c,
                };
                _notedVertexCount += cmd.IndexCount;
            }
        }
    }

    // Values neither the material nor the draw holds are the shaders' globals.
    static bool ReadsGlobals(GlProgram program, Material material)
    {
        foreach (var u in program.Values)
            if (!material.Properties.Has(u.Name))
                return true;
        foreach (var s in program.Samplers)
            if (s.Name != "_MainTex" && !material.Properties.Has(s.Name))
                return true;
        return false;
    }

    // What the renderer sets itself for the interface follows its size and the draw's stencil, which a draw's noted
    // values hold; the rest follows the scene and the time.
    static bool ReadsChangingBuiltins(GlProgram program)
    {
        foreach (var u in program.Builtins)
            if (
                u.Builtin
                is not (
                    Builtin.ObjectToWorld
                    or Builtin.MatrixV
                    or Builtin.MatrixP
                    or Builtin.MatrixVP
                    or Builtin.ScreenParams
                    or Builtin.UIClipAlpha
                )
            )
                return true;
        return false;
    }

    // How many draws at the frame's start are the same as the frame before's, up to where the copy can stand for them.
    int SameRun(int width, int height)
    {
        if (_stillPicture is { } p && (p.Width != width || p.Height != height))
            return 0;
        int n = Math.Min(_notedCount, _lastNotedCount);
        bool stencil = StencilCopies;
        int same = 0;
        while (
            same < n && Same(_noted[same], _lastNoted[same]) && (stencil || _noted[same].Stencil == StencilMode.None)
        )
            same++;
        return same;
    }

    bool Same(in NotedDraw a, in NotedDraw b) =>
        !a.Changing
        && !b.Changing
        && ReferenceEquals(a.Program, b.Program)
        && ReferenceEquals(a.Material, b.Material)
        && a.MaterialVersion == b.MaterialVersion
        && ReferenceEquals(a.Texture, b.Texture)
        && a.TextureVersion == b.TextureVersion
        && a.GlobalsVersion == b.GlobalsVersion
        && a.Clip == b.Clip
        && a.Stencil == b.Stencil
        && a.StencilRef == b.StencilRef
        && a.NoColor == b.NoColor
        && a.VertexCount == b.VertexCount
        && MemoryMarshal
            .AsBytes(_notedVertices.AsSpan(a.VertexStart, a.VertexCount))
            .SequenceEqual(MemoryMarshal.AsBytes(_lastNotedVertices.AsSpan(b.VertexStart, b.VertexCount)));

    void SwapNoted()
    {
        (_noted, _lastNoted) = (_lastNoted, _noted);
        (_notedVertices, _lastNotedVertices) = (_lastNotedVertices, _notedVertices);
        _lastNotedCount = _notedCount;
        _notedCount = 0;
    }

    // The noted draws from one to another, list by list, on the bound target.
    void DrawNoted(int from, int to)
    {
        int i = from;
        while (i < to)
        {
            int list = _noted[i].List;
            int first = _noted[i].Command;
            int end = i;
            while (end < to && _noted[end].List == list)
                end++;
            DrawList(_frameLists[list], first, _noted[end - 1].Command + 1);
            i = end;
        }
    }
}
