using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Silk.NET.OpenGL;

namespace Dustwell.Engine.Rendering;

/// <summary>
/// Merging of a camera's small opaque draws that share a material but not a mesh, such as the parts of a figure: their
/// meshes are copied once into one buffer in which every vertex names its part, and each frame only the parts'
/// matrices are sent, so that a figure of seventeen parts is one draw. The buffer is kept while the same parts are in
/// view and made again when that set changes. The conditions are those of instancing, plus: no property block, no
/// per-instance values, and meshes of at most <see cref="kMaxPartVertices"/> vertices.
/// </summary>
public sealed unsafe partial class Renderer
{
    /// <summary>The most parts one merged draw takes (the length of "_PartToWorld").</summary>
    public const int kMaxParts = 32;

    /// <summary>The largest mesh that is merged; larger ones are drawn on their own.</summary>
    public const int kMaxPartVertices = 4096;

    const int kPartsKeepFrames = 120;
    const string kPartMatrices = "_PartToWorld";

    [StructLayout(LayoutKind.Sequential)]
    struct PartVertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 Uv;
        public Color32 Color;
        public float Part;
    }

    /// <summary>One merged buffer: which submeshes of which meshes (at which versions) it holds, in order.</summary>
    sealed class MergedParts
    {
        public uint Vao,
            Vbo,
            Ebo;
        public int IndexCount;
        public int Count;
        public Mesh?[] Meshes = [];
        public int[] Submeshes = [];
        public int[] Versions = [];
        public int LastUsed;
    }

    // Parts join when they draw with the same program variant, queue, mirror sign and material values: different
    // material objects that hold the same values (copies made per renderer) draw alike.
    readonly struct PartsKey(GlProgram program, int queue, bool mirrored, int values) : IEquatable<PartsKey>
    {
        readonly GlProgram _program = program;
        readonly int _queue = queue;
        readonly bool _mirrored = mirrored;
        readonly int _values = values;

        public bool Equals(PartsKey o) =>
            ReferenceEquals(_program, o._program)
            && _queue == o._queue
            && _mirrored == o._mirrored
            && _values == o._values;

        public override bool Equals(object? obj) => obj is PartsKey k && Equals(k);

        public override int GetHashCode() =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(_program), _queue, _mirrored, _values);
    }

    static int ValuesHash(MaterialProperties values)
    {
        if (values.ValuesHashVersion == values.Version)
            return values.ValuesHash;
        values.ValuesHash = HashOf(values);
        values.ValuesHashVersion = values.Version;
        return values.ValuesHash;
    }

    static int HashOf(MaterialProperties values)
    {
        int hash = values.Count;
        foreach (var (name, value) in values.Values)
            hash ^= HashCode.Combine(
                name.GetHashCode(StringComparison.Ordinal),
                value.Kind,
                value.Vector,
                value.Ref is null ? 0 : RuntimeHelpers.GetHashCode(value.Ref)
            );
        return hash;
    }

    /// <summary>
    /// Whether two materials hold the same values. A frame asks it of every part against the first of its kind, the
    /// same pairs frame after frame: each material keeps its last answer, with the other material and both versions
    /// it was given at.
    /// </summary>
    static bool SameValues(Material a, Material b)
    {
        if (ReferenceEquals(a, b))
            return true;
        var x = a.Properties;
        var y = b.Properties;
        if (y.ComparedWith == a.InstanceId && y.ComparedVersions == (x.Version, y.Version))
            return y.ComparedSame;
        bool same = Compare(x, y);
        (y.ComparedWith, y.ComparedVersions, y.ComparedSame) = (a.InstanceId, (x.Version, y.Version), same);
        return same;
    }

    static bool Compare(MaterialProperties x, MaterialProperties y)
    {
        if (x.Count != y.Count)
            return false;
        foreach (var (name, value) in x.Values)
        {
            if (!y.TryGetValue(name, out var other))
                return false;
            if (
                value.Kind != other.Kind
                || value.Vector != other.Vector
                || value.Matrix != other.Matrix
                || !ReferenceEquals(value.Ref, other.Ref)
            )
                return false;
        }
        return true;
    }

    // Room for the kinds of parts of a busy scene, each list with room for every draw of a camera (the lists go to
    // whichever kinds are in view, and one kind of the town's scenery has some seventy), so that more kinds or more
    // of one kind in view at once than ever before grow nothing.
    const int kPartKindsAhead = 64;
    readonly Dictionary<PartsKey, List<int>> _partsByKey = new(kPartKindsAhead);
    readonly Stack<List<int>> _freePartLists = PartLists(kPartKindsAhead);
    readonly List<MergedParts> _merged = new(64);
    readonly Matrix4x4[] _partMatrices = new Matrix4x4[kMaxParts];
    Comparison<int>? _byRenderer;
    CameraPass? _sortingPass;

    // Scratch for one piece of a merged set's upload each.
    readonly PartVertex[] _partVertices = new PartVertex[kUploadPiece / sizeof(PartVertex)];
    readonly int[] _partIndices = new int[kUploadPiece / sizeof(int)];
    int _partsFrame;

    /// <summary>Draws that went out merged into another draw in the latest frame, counted once each.</summary>
    public int MergedDraws { get; private set; }

    /// <summary>
    /// Finds the opaque draws that merge and files them as groups of the pass (marked by a negative capacity); the
    /// instancing that follows leaves them alone. Members are ordered by renderer, not by depth, so that the same
    /// parts in view make the same buffer frame after frame.
    /// </summary>
    void GroupParts(CameraPass pass)
    {
        pass.EnsureGroupCapacity();
        var groupOf = pass.GroupOf;
        var nextInGroup = pass.NextInGroup;
        var groups = pass.Groups;
        groups.Clear();
        for (int i = 0; i < pass.Count; i++)
        {
            groupOf[i] = -1;
            nextInGroup[i] = -1;
        }
        int split = pass.FirstTransparent;
        foreach (var list in _partsByKey.Values)
        {
            list.Clear();
            _freePartLists.Push(list);
        }
        _partsByKey.Clear();
        for (int i = 0; i < split; i++)
        {
            ref readonly var item = ref pass.Sorted(i);
            if (!Mergeable(item, out var program))
                continue;
            var material = item.Material;
            var key = new PartsKey(
                program,
                material.RenderQueue,
                item.Matrix.GetDeterminant() < 0,
                ValuesHash(material.Properties)
            );
            if (!_partsByKey.TryGetValue(key, out var members))
                _partsByKey[key] = members = _freePartLists.Count > 0 ? _freePartLists.Pop() : [];
            else if (!SameValues(pass.Sorted(members[0]).Material, material))
                continue; // a different material whose values hash alike draws alone
            members.Add(i);
        }
        foreach (var members in _partsByKey.Values)
        {
            if (members.Count < 2)
                continue;
            _sortingPass = pass;
            members.Sort(_byRenderer ??= CompareByRenderer);
            _sortingPass = null;
            for (int start = 0; start < members.Count; start += kMaxParts)
            {
                int end = Math.Min(start + kMaxParts, members.Count);
                if (end - start < 2)
                    break;
                int first = members[start];
                for (int m = start; m < end; m++)
                    first = Math.Min(first, members[m]);
                int g = groups.Count;
                for (int m = start; m < end; m++)
                {
                    groupOf[members[m]] = g;
                    if (m + 1 < end)
                        nextInGroup[members[m]] = members[m + 1];
                }
                groups.Add(
                    new InstanceGroup
                    {
                        First = first,
                        Head = members[start],
                        Last = members[end - 1],
                        Count = end - start,
                        Capacity = -1,
                    }
                );
            }
        }
    }

    int CompareByRenderer(int a, int b)
    {
        var pass = _sortingPass!;
        ref readonly var x = ref pass.Sorted(a);
        ref readonly var y = ref pass.Sorted(b);
        int rx = x.Renderer?.InstanceId ?? 0,
            ry = y.Renderer?.InstanceId ?? 0;
        if (rx != ry)
            return rx.CompareTo(ry);
        return x.Submesh.CompareTo(y.Submesh);
    }

    bool Mergeable(in DrawItem item, [NotNullWhen(true)] out GlProgram? program)
    {
        program = null;
        if (item.Renderer is null || item.Block is not null || item.InstanceCount > 0 || item.Pass != 0)
            return false;
        if (_replacement is not null || item.Mesh.VertexCount > kMaxPartVertices || item.Mesh.VertexCount == 0)
            return false;
        var material = item.Material;
        if (!material.EnableInstancing || !Instancable(material.Shader))
            return false;
        program = _device.Program(material.Shader, material, 0, parts: true);
        return program is not null && (program.TakesParts ??= TakesParts(program));
    }

    /// <summary>Whether a merged variant draws merged parts: opaque and depth-tested, with the parts' matrices and no other array.</summary>
    static bool TakesParts(GlProgram program)
    {
        var info = program.Info;
        if (info.Blend != BlendMode.Off || !info.ZWrite || info.ZTest is not (DepthTest.LessEqual or DepthTest.Less))
            return false;
        bool hasMatrices = false;
        foreach (var u in program.Values)
        {
            if (u.Name == kPartMatrices)
                hasMatrices = u.Kind == UniformKind.Mat4 && u.ArraySize >= kMaxParts;
            else if (u.ArraySize > 1)
                return false; // per-instance values have no instance here
        }
        return hasMatrices;
    }

    /// <summary>Draws a merged group: its buffer (made or found) and the matrices of its parts.</summary>
    void DrawParts(CameraPass pass, in InstanceGroup group)
    {
        ref readonly var head = ref pass.Sorted(group.Head);
        var material = head.Material;
        var nextInGroup = pass.NextInGroup;
        int n = 0;
        int fogClear = GlDevice.kFogClearForm;
        for (int at = group.Head; at >= 0; at = nextInGroup[at])
        {
            ref readonly var part = ref pass.Sorted(at);
            _partMatrices[n++] = part.Matrix;
            fogClear &= FogClear(part.Mesh, part.Matrix);
        }
        var program = _device.Program(
            material.Shader,
            material,
            0,
            parts: true,
            forms: WhiteTextures(material.Properties, null) | fogClear
        );
        if (program is null || !_device.MayDraw(program))
            return;
        var merged = MergedFor(pass, group);

        _state.Program(program.Handle);
        var info = program.Info;
        _state.Blend(info.Blend);
        _state.Depth(true, info.ZTest, info.ZWrite);
        bool mirrored = (head.Matrix.GetDeterminant() < 0) != _viewFlipped;
        _state.Cull(info.Cull, frontClockwise: !mirrored);
        _state.ColorWrite(true);
        _state.Offset(info.HasOffset, info.OffsetFactor, info.OffsetUnits);
        _state.Stencil(StencilMode.None, 0);
        SetUniforms(program, material.Properties, null, Matrix4x4.Identity, null);
        NoteWrite(_state.CurrentFramebuffer);
        NotePictureParts(program, material.Properties, mirrored, pass, group.Head);
        foreach (var u in program.Values)
            if (u.Name == kPartMatrices)
            {
                fixed (Matrix4x4* p = _partMatrices)
                    _gl.UniformMatrix4(u.Location, (uint)n, false, (float*)p);
                u.HasLast = false;
            }
        _state.VertexArray(merged.Vao);
        _gl.DrawElements(PrimitiveType.Triangles, (uint)merged.IndexCount, DrawElementsType.UnsignedInt, (void*)0);
        if (Capture is { } capture)
        {
            int first = capture.Corners.Count;
            for (int at = group.Head; at >= 0; at = nextInGroup[at])
            {
                ref readonly var part = ref pass.Sorted(at);
                NoteMesh(capture, program, part.Mesh, part.Submesh, part.Matrix);
            }
            NoteDraw(capture, first);
        }
        _drawCalls++;
        _triangles += merged.IndexCount / 3;
        MergedDraws += n;
    }

    MergedParts MergedFor(CameraPass pass, in InstanceGroup group)
    {
        var nextInGroup = pass.NextInGroup;
        foreach (var m in _merged)
        {
            if (m.Count != group.Count)
                continue;
            int k = 0;
            bool same = true;
            for (int at = group.Head; at >= 0 && same; at = nextInGroup[at], k++)
            {
                ref readonly var item = ref pass.Sorted(at);
                same =
                    ReferenceEquals(m.Meshes[k], item.Mesh)
                    && m.Submeshes[k] == item.Submesh
                    && m.Versions[k] == item.Mesh.Version;
            }
            if (same)
            {
                m.LastUsed = _partsFrame;
                return m;
            }
        }
        // A buffer that was not drawn in this frame or the last is taken over: parts that walk in and out of view
        // make new sets often, and reusing keeps the frame free of garbage.
        MergedParts? made = null;
        foreach (var m in _merged)
            if (_partsFrame - m.LastUsed > 1)
            {
                made = m;
                break;
            }
        if (made is null)
        {
            made = _spareMerged.Count > 0 ? _spareMerged.Pop() : NewMergedParts();
            // A spare set keeps its names: only its buffers' storage went.
            if (made.Vao == 0)
            {
                made.Vao = _gl.GenVertexArray();
                made.Vbo = _gl.GenBuffer();
                made.Ebo = _gl.GenBuffer();
            }
            _merged.Add(made);
        }
        made.LastUsed = _partsFrame;
        made.Count = group.Count;
        int vertices = 0,
            indices = 0,
            part = 0;
        for (int at = group.Head; at >= 0; at = nextInGroup[at], part++)
        {
            ref readonly var item = ref pass.Sorted(at);
            var mesh = item.Mesh;
            made.Meshes[part] = mesh;
            made.Submeshes[part] = item.Submesh;
            made.Versions[part] = mesh.Version;
            vertices += mesh.VertexCount;
            indices += item.Submesh < mesh.SubMeshCount ? mesh.GetIndices(item.Submesh).Length : 0;
        }
        Array.Clear(made.Meshes, group.Count, kMaxParts - group.Count);
        // The vertices and then the indices go up a piece at a time, through scratch of a fixed size, each piece
        // copied into the frame's recording as the interface's are: a new set of any size, as parts walk in and out of
        // view, then makes no garbage (neither larger scratch nor a block of its own for the upload).
        _state.VertexArray(made.Vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, made.Vbo);
        _gl.BufferData(
            BufferTargetARB.ArrayBuffer,
            (nuint)(vertices * sizeof(PartVertex)),
            null,
            BufferUsageARB.StaticDraw
        );
        int v = 0,
            filled = 0;
        for (int k = 0; k < group.Count; k++)
        {
            var mesh = made.Meshes[k]!;
            var positions = mesh.Positions;
            var normals = mesh.Normals;
            var uvs = mesh.Uvs;
            var colors = mesh.Colors;
            for (int i = 0; i < positions.Length; i++)
            {
                _partVertices[filled++] = new PartVertex
                {
                    Position = positions[i],
                    Normal = normals.Length > 0 ? normals[i] : Vector3.UnitY,
                    Uv = uvs.Length > 0 ? uvs[i] : default,
                    Color = colors.Length > 0 ? colors[i] : Color32.White,
                    Part = k,
                };
                if (filled == _partVertices.Length)
                    FlushParts(BufferTargetARB.ArrayBuffer, _partVertices, ref v, ref filled);
            }
        }
        FlushParts(BufferTargetARB.ArrayBuffer, _partVertices, ref v, ref filled);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, made.Ebo);
        _gl.BufferData(
            BufferTargetARB.ElementArrayBuffer,
            (nuint)(indices * sizeof(int)),
            null,
            BufferUsageARB.StaticDraw
        );
        int ix = 0,
            baseVertex = 0;
        filled = 0;
        for (int k = 0; k < group.Count; k++)
        {
            var mesh = made.Meshes[k]!;
            if (made.Submeshes[k] < mesh.SubMeshCount)
                foreach (int index in mesh.GetIndices(made.Submeshes[k]))
                {
                    _partIndices[filled++] = baseVertex + index;
                    if (filled == _partIndices.Length)
                        FlushParts(BufferTargetARB.ElementArrayBuffer, _partIndices, ref ix, ref filled);
                }
            baseVertex += mesh.Positions.Length;
        }
        FlushParts(BufferTargetARB.ElementArrayBuffer, _partIndices, ref ix, ref filled);
        made.IndexCount = ix;
        uint stride = (uint)sizeof(PartVertex);
        _gl.EnableVertexAttribArray(0);
        _gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, stride, (void*)0);
        _gl.EnableVertexAttribArray(1);
        _gl.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, stride, (void*)12);
        _gl.EnableVertexAttribArray(2);
        _gl.VertexAttribPointer(2, 2, VertexAttribPointerType.Float, false, stride, (void*)24);
        _gl.EnableVertexAttribArray(3);
        _gl.VertexAttribPointer(3, 4, VertexAttribPointerType.UnsignedByte, true, stride, (void*)32);
        _gl.EnableVertexAttribArray(GlDevice.kPartLocation);
        _gl.VertexAttribPointer(GlDevice.kPartLocation, 1, VertexAttribPointerType.Float, false, stride, (void*)36);
        return made;
    }

    /// <summary>Sends the filled part of a scratch array on after what went up before it, and empties the scratch.</summary>
    void FlushParts<T>(BufferTargetARB target, T[] scratch, ref int uploaded, ref int filled)
        where T : unmanaged
    {
        if (filled == 0)
            return;
        fixed (T* p = scratch)
            _gl.BufferSubData(target, uploaded * sizeof(T), (nuint)(filled * sizeof(T)), p);
        uploaded += filled;
        filled = 0;
    }

    /// <summary>Once a frame: buffers whose parts have not been drawn together for a while go.</summary>
    void SweepMergedParts()
    {
        _partsFrame++;
        for (int i = _merged.Count - 1; i >= 0; i--)
        {
            var m = _merged[i];
            if (_partsFrame - m.LastUsed <= kPartsKeepFrames)
                continue;
            ReleaseMergedStorage(m);
            _merged.RemoveAt(i);
            // Its buffers' storage goes; the set itself, with its names, waits for the next one made, so that
            // figures walking in and out of view make no garbage and wait for no fresh names.
            Array.Clear(m.Meshes);
            _spareMerged.Push(m);
        }
    }

    // Sets made ahead: as many as a busy scene keeps at once, so that the first time more figures than ever stand in
    // view grows nothing in the frame.
    const int kSpareSetsAhead = 48;

    readonly Stack<MergedParts> _spareMerged = SparePartSets(kSpareSetsAhead);

    static Stack<List<int>> PartLists(int count)
    {
        var lists = new Stack<List<int>>(count);
        for (int i = 0; i < count; i++)
            lists.Push(new List<int>(CameraPass.kRoom));
        return lists;
    }

    static Stack<MergedParts> SparePartSets(int count)
    {
        var spare = new Stack<MergedParts>(Math.Max(64, count));
        for (int i = 0; i < count; i++)
            spare.Push(NewMergedParts());
        return spare;
    }

    static MergedParts NewMergedParts() =>
        new()
        {
            Meshes = new Mesh[kMaxParts],
            Submeshes = new int[kMaxParts],
            Versions = new int[kMaxParts],
        };

    void ReleaseMergedStorage(MergedParts m)
    {
        _state.VertexArray(m.Vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, m.Vbo);
        _gl.BufferData(BufferTargetARB.ArrayBuffer, 0, null, BufferUsageARB.StaticDraw);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, m.Ebo);
        _gl.BufferData(BufferTargetARB.ElementArrayBuffer, 0, null, BufferUsageARB.StaticDraw);
        m.IndexCount = 0;
    }

    void DeleteMerged(MergedParts m)
    {
        _state.VertexArray(0);
        _gl.DeleteVertexArray(m.Vao);
        _gl.DeleteBuffer(m.Vbo);
        _gl.DeleteBuffer(m.Ebo);
    }

    void DisposeMergedParts()
    {
        foreach (var m in _merged)
            DeleteMerged(m);
        _merged.Clear();
        foreach (var m in _spareMerged)
            if (m.Vao != 0)
                DeleteMerged(m);
        _spareMerged.Clear();
    }
}
