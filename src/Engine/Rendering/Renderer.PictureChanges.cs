using System.Numerics;
using System.Runtime.InteropServices;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

/// <summary>
/// Where a camera's picture may differ from the one it drew the frame before, as rectangles of whole tiles: the
/// screen places that a draw changed since then covered in either frame. Null rectangles mean the whole picture.
/// </summary>
public sealed class ChangedArea
{
    /// <summary>The camera's drawing this area is measured from, and the one it measures.</summary>
    public int Since { get; internal set; }

    public int Now { get; internal set; }

    /// <summary>Null when every pixel may have changed; else the rectangles (x, y, width, height) that may have.</summary>
    public IReadOnlyList<(int X, int Y, int W, int H)>? Rects { get; internal set; }

    public int Width { get; internal set; }
    public int Height { get; internal set; }
}

// A camera drawn through image effects notes every clear, copy and draw it makes into its picture with everything that
// decides that draw's pixels, and where on the screen its triangles can fall (its meshes' bounds through its matrices
// and the camera's). A pixel that no draw changed since the frame before (one whose program, values, pictures, meshes or
// matrices differ, or one that reads the time or a picture a camera draws) covered, in this frame or in that one, is the
// pixel it was; effects that work pixel by pixel may keep what they made of it then. Whatever is not followed here (the
// camera's place, the scene's light, the shaders' globals, a draw whose vertex stage moves its vertices beyond its
// mesh, a draw of another kind) makes the whole picture change.
public sealed unsafe partial class Renderer
{
    const int kChangeTile = 32;

    /// <summary>Whether image effects are told where their camera's picture changed (the default); off, everywhere.</summary>
    internal bool FollowsPictureChanges { get; set; } = true;

    enum NotedKind : byte
    {
        Draw,
        Copy,
    }

    struct PictureNote
    {
        public NotedKind Kind;
        public GlProgram? Program;
        public MaterialProperties? Material;
        public int MaterialVersion;
        public MaterialProperties? Block;
        public int BlockVersion;
        public bool Changing;
        public bool Loose;
        public bool Mirrored;
        public bool DepthOnly;
        public int Submesh;
        public int PartStart,
            PartCount;
        public int TextureStart,
            TextureCount;
        public int RectStart,
            RectCount;
        public uint Source;
        public int SourceStamp;
    }

    struct NotedPart
    {
        public Mesh Mesh;
        public int MeshVersion;
        public int Submesh;
        public Matrix4x4 Matrix;

        // Where on the screen the part can fall, among its note's rectangles.
        public int RectStart,
            RectCount;
    }

    // What every draw of a frame reads alike: when any of it differs, the whole picture does.
    readonly record struct PictureKey(
        Matrix4x4 View,
        Matrix4x4 Proj,
        Vector4 Screen,
        (int X, int Y, int W, int H) Viewport,
        CameraClearFlags Clear,
        Color Background,
        Vector3 SunDirection,
        Color SunColor,
        Color AmbientSky,
        Color AmbientGround,
        Color FogColor,
        Vector4 Fog,
        int Globals,
        int GlobalKeywords
    );

    sealed class PictureChanges
    {
        public Camera Camera = null!;
        public uint Framebuffer;
        public bool Everything;
        public PictureKey Key,
            LastKey;
        public bool HasLast;
        public int Serial;
        public List<PictureNote> Notes = [],
            LastNotes = [];
        public List<NotedPart> Parts = [],
            LastParts = [];
        public List<(Texture Texture, int Version)> Textures = [],
            LastTextures = [];
        public List<(int X0, int Y0, int X1, int Y1)> Rects = [],
            LastRects = [];
        public bool[] Tiles = [];

        // Sized for a busy frame, so that a frame with more changes than any before makes nothing.
        public readonly List<(int X, int Y, int W, int H)> Changed = new(256);
        public readonly ChangedArea Area = new();

        public void Begin()
        {
            Framebuffer = 0;
            Everything = false;
            Notes.Clear();
            Parts.Clear();
            Textures.Clear();
            Rects.Clear();
        }

        public void Swap()
        {
            (Notes, LastNotes) = (LastNotes, Notes);
            (Parts, LastParts) = (LastParts, Parts);
            (Textures, LastTextures) = (LastTextures, Textures);
            (Rects, LastRects) = (LastRects, Rects);
            LastKey = Key;
        }
    }

    readonly List<PictureChanges> _pictureChanges = [];
    PictureChanges? _noting;

    // Writes into a framebuffer since it was made, so that a copy out of it is known to copy what it did before.
    readonly Dictionary<uint, int> _framebufferWrites = [];

    void NoteWrite(uint framebuffer) =>
        _framebufferWrites[framebuffer] = _framebufferWrites.GetValueOrDefault(framebuffer) + 1;

    PictureChanges ChangesOf(Camera camera)
    {
        foreach (var c in _pictureChanges)
            if (ReferenceEquals(c.Camera, camera))
                return c;
        var made = new PictureChanges { Camera = camera };
        _pictureChanges.Add(made);
        return made;
    }

    // The notes being made for the picture now bound, if any.
    PictureChanges? NotingHere =>
        _noting is { } n && n.Framebuffer != 0 && n.Framebuffer == _state.CurrentFramebuffer ? n : null;

    void BeginNoting(Camera camera)
    {
        var changes = ChangesOf(camera);
        changes.Begin();
        _noting = changes;
    }

    // Called once the camera's target is bound and cleared: what the frame reads alike.
    void NotePictureStart(Camera camera, (int X, int Y, int W, int H) viewport)
    {
        if (_noting is not { } n || !ReferenceEquals(n.Camera, camera) || n.Framebuffer != 0)
            return;
        n.Framebuffer = _state.CurrentFramebuffer;
        // A picture lent from the pool holds whatever was drawn into it last until its colour is cleared.
        if (camera.ClearFlags != CameraClearFlags.SolidColor)
            n.Everything = true;
        var s = _settings;
        n.Key = new PictureKey(
            _view,
            _proj,
            _screenParams,
            viewport,
            camera.ClearFlags,
            camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : default,
            s.SunDirection,
            s.SunColor,
            s.AmbientSky,
            s.AmbientGround,
            s.FogColor,
            new Vector4(s.FogStart, s.FogEnd, s.Fog ? 1 : 0, 0),
            Shader.Globals.Version,
            Shader.GlobalKeywordVersion
        );
    }

    /// <summary>Ends the camera's notes and works out where its picture changed since its last drawing.</summary>
    ChangedArea? EndNoting(Camera camera, int width, int height)
    {
        var n = _noting;
        _noting = null;
        if (n is null || !ReferenceEquals(n.Camera, camera))
            return null;
        // Nothing it notes of the globals may change while the camera draws; a change is seen at the end.
        if (n.Key.Globals != Shader.Globals.Version || n.Key.GlobalKeywords != Shader.GlobalKeywordVersion)
            n.Everything = true;
        bool ahead = camera.DrawingAhead;
        var area = n.Area;
        area.Since = n.Serial;
        area.Now = ++n.Serial;
        area.Width = width;
        area.Height = height;
        area.Rects = ahead || !FollowsPictureChanges || n.Framebuffer == 0 ? null : Changed(n, width, height);
        if (ahead || n.Framebuffer == 0)
        {
            // Not a picture to measure the next from.
            n.HasLast = false;
            return area;
        }
        n.Swap();
        n.HasLast = !n.Everything;
        return area;
    }

    List<(int X, int Y, int W, int H)>? Changed(PictureChanges n, int width, int height)
    {
        if (n.Everything || !n.HasLast || n.Key != n.LastKey || n.Key.Viewport != (0, 0, width, height))
            return null;
        int tw = (width + kChangeTile - 1) / kChangeTile,
            th = (height + kChangeTile - 1) / kChangeTile;
        if (n.Tiles.Length != tw * th)
            n.Tiles = new bool[tw * th];
        Array.Clear(n.Tiles);
        int marked = 0;
        // The draws are paired in order from the start and from the end, as far as they are draws of the same kind:
        // what lies between (draws one frame made and the other did not) changed, in whichever frame it was made.
        int now = n.Notes.Count,
            last = n.LastNotes.Count,
            least = Math.Min(now, last);
        int head = 0;
        while (head < least && Alike(n.Notes[head], n.LastNotes[head]))
            head++;
        int tail = 0;
        while (tail < least - head && Alike(n.Notes[now - 1 - tail], n.LastNotes[last - 1 - tail]))
            tail++;
        for (int i = 0; i < now; i++)
        {
            var a = n.Notes[i];
            bool paired = i < head || i >= now - tail;
            if (paired)
            {
                var b = n.LastNotes[i < head ? i : i - now + last];
                if (Same(n, a, b))
                    continue;
                if (b.Loose || b.Kind != NotedKind.Draw)
                    return null;
                if (!a.Loose && SameButParts(n, a, b))
                {
                    marked += MarkMovedParts(n, a, b, tw, th);
                    continue;
                }
                marked += MarkTiles(n, n.LastRects, b, tw, th);
            }
            if (a.Loose || a.Kind != NotedKind.Draw)
                return null;
            marked += MarkTiles(n, n.Rects, a, tw, th);
        }
        for (int i = head; i < last - tail; i++)
        {
            var b = n.LastNotes[i];
            if (b.Loose || b.Kind != NotedKind.Draw)
                return null;
            marked += MarkTiles(n, n.LastRects, b, tw, th);
        }
        var changed = n.Changed;
        changed.Clear();
        if (marked == 0)
            return changed;
        // Runs of tiles along each row, joined with the run below when it spans the same tiles.
        for (int y = 0; y < th; y++)
        {
            int x = 0;
            while (x < tw)
            {
                if (!n.Tiles[y * tw + x])
                {
                    x++;
                    continue;
                }
                int end = x;
                while (end < tw && n.Tiles[y * tw + end])
                    end++;
                int bottom = y + 1;
                while (bottom < th && Run(n.Tiles, tw, bottom, x, end))
                {
                    for (int k = x; k < end; k++)
                        n.Tiles[bottom * tw + k] = false;
                    bottom++;
                }
                int x0 = x * kChangeTile,
                    y0 = y * kChangeTile;
                changed.Add(
                    (x0, y0, Math.Min(end * kChangeTile, width) - x0, Math.Min(bottom * kChangeTile, height) - y0)
                );
                x = end;
            }
        }
        return changed;
    }

    // Whether a row's tiles from x0 to x1 are all marked, with those just outside them not.
    static bool Run(bool[] tiles, int tw, int y, int x0, int x1)
    {
        if (x0 > 0 && tiles[y * tw + x0 - 1])
            return false;
        if (x1 < tw && tiles[y * tw + x1])
            return false;
        for (int x = x0; x < x1; x++)
            if (!tiles[y * tw + x])
                return false;
        return true;
    }

    static int MarkTiles(
        PictureChanges n,
        List<(int X0, int Y0, int X1, int Y1)> rects,
        in PictureNote note,
        int tw,
        int th
    ) => MarkTiles(n, rects, note.RectStart, note.RectCount, tw, th);

    // A draw whose parts changed and nothing else: only the parts that moved or changed mesh can have changed its
    // pixels, where they stand now and where they stood. The others draw what they drew, in the same order among
    // themselves, and any pixel they share with a moved part lies in that part's rectangles.
    static int MarkMovedParts(PictureChanges n, in PictureNote a, in PictureNote b, int tw, int th)
    {
        int marked = 0;
        for (int i = 0; i < a.PartCount; i++)
        {
            var p = n.Parts[a.PartStart + i];
            var q = n.LastParts[b.PartStart + i];
            if (SamePart(p, q))
                continue;
            marked += MarkTiles(n, n.Rects, p.RectStart, p.RectCount, tw, th);
            marked += MarkTiles(n, n.LastRects, q.RectStart, q.RectCount, tw, th);
        }
        return marked;
    }

    static int MarkTiles(
        PictureChanges n,
        List<(int X0, int Y0, int X1, int Y1)> rects,
        int start,
        int count,
        int tw,
        int th
    )
    {
        int marked = 0;
        for (int r = start; r < start + count; r++)
        {
            var (x0, y0, x1, y1) = rects[r];
            if (x1 <= x0 || y1 <= y0)
                continue;
            int tx0 = Math.Clamp(x0 / kChangeTile, 0, tw - 1),
                tx1 = Math.Clamp((x1 - 1) / kChangeTile, 0, tw - 1),
                ty0 = Math.Clamp(y0 / kChangeTile, 0, th - 1),
                ty1 = Math.Clamp((y1 - 1) / kChangeTile, 0, th - 1);
            for (int y = ty0; y <= ty1; y++)
            for (int x = tx0; x <= tx1; x++)
                n.Tiles[y * tw + x] = true;
            marked++;
        }
        return marked;
    }

    // Two notes that stand for the same draw in two frames, changed or not.
    static bool Alike(in PictureNote a, in PictureNote b) =>
        a.Kind == b.Kind
        && ReferenceEquals(a.Program, b.Program)
        && ReferenceEquals(a.Material, b.Material)
        && a.Source == b.Source;

    static bool Same(PictureChanges n, in PictureNote a, in PictureNote b)
    {
        if (a.Kind != b.Kind || a.Changing || b.Changing)
            return false;
        if (a.Kind == NotedKind.Copy)
            return a.Source == b.Source && a.SourceStamp == b.SourceStamp && a.Submesh == b.Submesh;
        if (!SameButParts(n, a, b))
            return false;
        for (int i = 0; i < a.PartCount; i++)
            if (!SamePart(n.Parts[a.PartStart + i], n.LastParts[b.PartStart + i]))
                return false;
        return true;
    }

    static bool SamePart(in NotedPart p, in NotedPart q) =>
        ReferenceEquals(p.Mesh, q.Mesh)
        && p.MeshVersion == q.MeshVersion
        && p.Submesh == q.Submesh
        && p.Matrix == q.Matrix;

    // Two draws alike in everything but their parts' meshes and matrices, with as many parts.
    static bool SameButParts(PictureChanges n, in PictureNote a, in PictureNote b)
    {
        if (a.Kind != NotedKind.Draw || b.Kind != NotedKind.Draw || a.Changing || b.Changing)
            return false;
        if (
            !ReferenceEquals(a.Program, b.Program)
            || !ReferenceEquals(a.Material, b.Material)
            || a.MaterialVersion != b.MaterialVersion
            || !ReferenceEquals(a.Block, b.Block)
            || a.BlockVersion != b.BlockVersion
            || a.Mirrored != b.Mirrored
            || a.DepthOnly != b.DepthOnly
            || a.PartCount != b.PartCount
            || a.TextureCount != b.TextureCount
        )
            return false;
        for (int i = 0; i < a.TextureCount; i++)
        {
            var p = n.Textures[a.TextureStart + i];
            var q = n.LastTextures[b.TextureStart + i];
            if (!ReferenceEquals(p.Texture, q.Texture) || p.Version != q.Version)
                return false;
        }
        return true;
    }

    // ---- noting ----------------------------------------------------------------------------------------------------

    /// <summary>A draw into the picture being noted: one part for each matrix (instances, merged parts).</summary>
    void NotePictureDraw(
        GlProgram program,
        MaterialProperties material,
        MaterialProperties? block,
        bool mirrored,
        bool depthOnly,
        Mesh mesh,
        int submesh,
        in Matrix4x4 matrix,
        ReadOnlySpan<Matrix4x4> instances
    )
    {
        if (NotingHere is not { } n)
            return;
        var note = BeginNote(n, program, material, block, mirrored, depthOnly);
        float sway = Sway(program, material, block);
        if (instances.Length == 0)
            NotePart(n, ref note, program, mesh, submesh, matrix, sway);
        else
            foreach (ref readonly var m in instances)
                NotePart(n, ref note, program, mesh, submesh, m, sway);
        n.Notes.Add(note);
    }

    void NotePictureParts(GlProgram program, MaterialProperties material, bool mirrored, CameraPass pass, int head)
    {
        if (NotingHere is not { } n)
            return;
        var note = BeginNote(n, program, material, null, mirrored, false);
        float sway = Sway(program, material, null);
        var next = pass.NextInGroup;
        for (int at = head; at >= 0; at = next[at])
        {
            ref readonly var part = ref pass.Sorted(at);
            NotePart(n, ref note, program, part.Mesh, part.Submesh, part.Matrix, sway);
        }
        n.Notes.Add(note);
    }

    PictureNote BeginNote(
        PictureChanges n,
        GlProgram program,
        MaterialProperties material,
        MaterialProperties? block,
        bool mirrored,
        bool depthOnly
    )
    {
        var note = new PictureNote
        {
            Kind = NotedKind.Draw,
            Program = program,
            Material = material,
            MaterialVersion = material.Version,
            Block = block,
            BlockVersion = block?.Version ?? 0,
            Mirrored = mirrored,
            DepthOnly = depthOnly,
            Loose = program.LooseBounds,
            PartStart = n.Parts.Count,
            TextureStart = n.Textures.Count,
            RectStart = n.Rects.Count,
        };
        foreach (var u in program.Builtins)
            if (u.Builtin is Builtin.Time or Builtin.UIClipAlpha)
                note.Changing = true;
        foreach (var s in program.Samplers)
        {
            Texture? texture = Resolve(s.Name, block, material, out var value) ? value.Ref as Texture : null;
            if (texture is null || !texture.IsAlive())
                texture = Texture.White;
            // What a camera or a pass draws into a picture may change without the picture's version.
            if (texture is RenderTexture)
                note.Changing = true;
            n.Textures.Add((texture, texture.Version));
        }
        note.TextureCount = n.Textures.Count - note.TextureStart;
        return note;
    }

    // How far the program's sway may move a vertex sideways for each unit of its height; 0 without a sway.
    static float Sway(GlProgram program, MaterialProperties material, MaterialProperties? block)
    {
        if (program.Sway is not { } sway)
            return 0;
        float by = 0;
        if (Resolve(sway.Uniform, block, material, out var value))
            by = value.Vector.X;
        else
            foreach (var u in program.Values)
                if (u.Name == sway.Uniform)
                    by = u.Default.X;
        if (!float.IsFinite(by))
            return float.PositiveInfinity;
        // A little more than the arithmetic's own, for the rounding of the shader's.
        return MathF.Abs(sway.Scale * by) * 1.01f + 1e-4f;
    }

    void NotePart(
        PictureChanges n,
        ref PictureNote note,
        GlProgram program,
        Mesh mesh,
        int submesh,
        in Matrix4x4 matrix,
        float sway
    )
    {
        int first = n.Rects.Count;
        var whole = ScreenRect(program, mesh.Bounds, matrix, n.Key.Viewport, sway);
        if (
            sway != 0
            || !PlacedByCamera(program)
            || !TriangleRects(n.Rects, mesh, submesh, whole, matrix, n.Key.Viewport)
        )
            n.Rects.Add(whole);
        n.Parts.Add(
            new NotedPart
            {
                Mesh = mesh,
                MeshVersion = mesh.Version,
                Submesh = submesh,
                Matrix = matrix,
                RectStart = first,
                RectCount = n.Rects.Count - first,
            }
        );
        note.PartCount++;
        note.RectCount += n.Rects.Count - first;
    }

    // A mesh of a few triangles spread wide (an effect's sparks and puffs over a fighter) is followed triangle by
    // triangle rather than by its bounds, which hold mostly the pixels between them.
    const int kFewTriangles = 64;
    const int kWideRect = 4 * kChangeTile * kChangeTile;

    // Each triangle's rectangle where the mesh is of a few triangles and its bounds cover several tiles; false (and
    // nothing added) otherwise, or where a corner lies behind the eye.
    bool TriangleRects(
        List<(int X0, int Y0, int X1, int Y1)> rects,
        Mesh mesh,
        int submesh,
        (int X0, int Y0, int X1, int Y1) whole,
        in Matrix4x4 matrix,
        (int X, int Y, int W, int H) viewport
    )
    {
        if ((long)(whole.X1 - whole.X0) * (whole.Y1 - whole.Y0) <= kWideRect)
            return false;
        if (submesh >= mesh.SubMeshCount)
            return false;
        var indices = mesh.GetIndices(submesh);
        var positions = mesh.Positions;
        if (indices.Length > 3 * kFewTriangles || indices.Length % 3 != 0)
            return false;
        var toClip = matrix * _viewProj;
        int start = rects.Count;
        for (int t = 0; t < indices.Length; t += 3)
        {
            if (ClipRect(toClip, positions, indices.Slice(t, 3), viewport) is not { } rect)
            {
                rects.RemoveRange(start, rects.Count - start);
                return false;
            }
            rects.Add(rect);
        }
        return true;
    }

    // Where the given corners fall on the target, a pixel wider all round; null when one lies behind the eye.
    static (int X0, int Y0, int X1, int Y1)? ClipRect(
        in Matrix4x4 toClip,
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<int> corners,
        (int X, int Y, int W, int H) viewport
    )
    {
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        foreach (int i in corners)
        {
            if ((uint)i >= (uint)positions.Length)
                return null;
            var c = Vector4.Transform(new Vector4(positions[i], 1), toClip);
            if (!(c.W > 1e-5f))
                return null;
            float x = c.X / c.W,
                y = c.Y / c.W;
            if (!float.IsFinite(x) || !float.IsFinite(y))
                return null;
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
        }
        return PixelRect(x0, y0, x1, y1, viewport);
    }

    static (int X0, int Y0, int X1, int Y1) PixelRect(
        float x0,
        float y0,
        float x1,
        float y1,
        (int X, int Y, int W, int H) viewport
    )
    {
        static int Pixel(float ndc, int origin, int size, bool up) =>
            (int)
                Math.Clamp(
                    up ? MathF.Ceiling((ndc * 0.5f + 0.5f) * size) + 1 : MathF.Floor((ndc * 0.5f + 0.5f) * size) - 1,
                    -1,
                    size + 1
                ) + origin;
        return (
            Pixel(x0, viewport.X, viewport.W, false),
            Pixel(y0, viewport.Y, viewport.H, false),
            Pixel(x1, viewport.X, viewport.W, true),
            Pixel(y1, viewport.Y, viewport.H, true)
        );
    }

    // Whether the program places its positions through the camera (else they stand as they are, in clip space).
    static bool PlacedByCamera(GlProgram program)
    {
        foreach (var u in program.Builtins)
            if (u.Builtin == Builtin.MatrixVP)
                return true;
        return false;
    }

    // Where the mesh's bounds fall on the camera's target, a pixel wider all round; the whole viewport when the
    // program places its positions without the camera or a corner lies behind the eye.
    (int X0, int Y0, int X1, int Y1) ScreenRect(
        GlProgram program,
        Bounds bounds,
        in Matrix4x4 matrix,
        (int X, int Y, int W, int H) viewport,
        float sway
    )
    {
        var whole = (viewport.X, viewport.Y, viewport.X + viewport.W, viewport.Y + viewport.H);
        if (!PlacedByCamera(program) || !float.IsFinite(sway))
            return whole;
        var min = bounds.Min;
        var max = bounds.Max;
        // A sway moves a vertex along the world's x and z by up to its factor times the vertex's own height: the
        // bounds are taken into the world and widened there.
        float reach = sway * MathF.Max(max.Y, 0);
        if (reach > 0)
        {
            var wmin = new Vector3(float.MaxValue);
            var wmax = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var w = Vector3.Transform(
                    new Vector3(
                        (i & 1) == 0 ? min.X : max.X,
                        (i & 2) == 0 ? min.Y : max.Y,
                        (i & 4) == 0 ? min.Z : max.Z
                    ),
                    matrix
                );
                wmin = Vector3.Min(wmin, w);
                wmax = Vector3.Max(wmax, w);
            }
            min = wmin - new Vector3(reach, 0, reach);
            max = wmax + new Vector3(reach, 0, reach);
        }
        var toClip = reach > 0 ? _viewProj : matrix * _viewProj;
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector4(
                (i & 1) == 0 ? min.X : max.X,
                (i & 2) == 0 ? min.Y : max.Y,
                (i & 4) == 0 ? min.Z : max.Z,
                1
            );
            var c = Vector4.Transform(corner, toClip);
            if (!(c.W > 1e-5f))
                return whole;
            float x = c.X / c.W,
                y = c.Y / c.W;
            if (!float.IsFinite(x) || !float.IsFinite(y))
                return whole;
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
        }
        return PixelRect(x0, y0, x1, y1, viewport);
    }

    /// <summary>A copy into the picture being noted: the same when its source was not written since.</summary>
    void NotePictureCopy(uint source, uint target, (int X0, int Y0, int X1, int Y1) to, bool depth)
    {
        if (_noting is not { } n || n.Framebuffer == 0 || n.Framebuffer != target)
            return;
        n.Notes.Add(
            new PictureNote
            {
                Kind = NotedKind.Copy,
                Source = source,
                SourceStamp = _framebufferWrites.GetValueOrDefault(source),
                // The copy's rectangle and depth, folded into one number compared alike.
                Submesh = HashCode.Combine(to, depth),
                RectStart = n.Rects.Count,
            }
        );
    }

    /// <summary>Something drawn into the picture being noted that is not followed: the whole picture changes.</summary>
    void NotePictureUnfollowed()
    {
        if (NotingHere is { } n)
            n.Everything = true;
    }
}
