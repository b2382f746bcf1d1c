using System.Numerics;
using System.Runtime.CompilerServices;
using Dustwell.Engine.Graphics;
using Shader = Dustwell.Engine.Graphics.Shader;

namespace Dustwell.Engine.Rendering;

/// <summary>
/// Instancing of a camera's own draws: renderers that share mesh, submesh and material draw as one instanced draw.
/// Opaque draws of one kind join wherever they stand in the sorted list, since the depth test keeps the picture the
/// same whatever their order; transparent draws join only when they follow one another, so that blending order is
/// kept. A renderer's property block joins too when every value in it is one the shader's instanced variant takes per
/// instance (a vec4 array of the same name); anything else draws alone as before. A shader takes part when its vertex
/// stage reads the object matrix through OBJECT_TO_WORLD only, and a material when it allows instancing.
/// </summary>
public sealed partial class Renderer
{
    // Room for the kinds of a busy scene, so that more in view at once than ever before grows nothing.
    readonly Dictionary<GroupKey, int> _openGroups = new(128);
    readonly Dictionary<Shader, bool> _instancable = [];
    readonly Dictionary<int, Stack<Vector4[]>> _valueArrays = [];
    readonly List<Vector4[]> _valueArraysInUse = [];
    readonly MaterialProperties _groupValues = new();
    readonly Matrix4x4[] _groupMatrices = new Matrix4x4[kMaxInstances];

    /// <summary>Draws that joined an instanced draw of the latest frame, counted once each.</summary>
    public int InstancedDraws { get; private set; }

    readonly struct GroupKey(Mesh mesh, Material material, int submesh, bool mirrored, bool hasBlock)
        : IEquatable<GroupKey>
    {
        readonly Mesh _mesh = mesh;
        readonly Material _material = material;
        readonly int _submesh = submesh;
        readonly bool _mirrored = mirrored;
        readonly bool _hasBlock = hasBlock;

        public bool Equals(GroupKey o) =>
            ReferenceEquals(_mesh, o._mesh)
            && ReferenceEquals(_material, o._material)
            && _submesh == o._submesh
            && _mirrored == o._mirrored
            && _hasBlock == o._hasBlock;

        public override bool Equals(object? obj) => obj is GroupKey k && Equals(k);

        public override int GetHashCode() =>
            HashCode.Combine(
                RuntimeHelpers.GetHashCode(_mesh),
                RuntimeHelpers.GetHashCode(_material),
                _submesh,
                _mirrored,
                _hasBlock
            );
    }

    /// <summary>Groups the sorted draws of a pass: opaque ones by kind, transparent ones in runs.</summary>
    void GroupInstances(CameraPass pass)
    {
        GroupParts(pass);
        int count = pass.Count;
        var groupOf = pass.GroupOf;
        var nextInGroup = pass.NextInGroup;
        var groups = pass.Groups;
        _openGroups.Clear();
        int split = pass.FirstTransparent;
        for (int i = 0; i < count; i++)
        {
            if (groupOf[i] >= 0)
                continue; // merged with other parts
            ref readonly var item = ref pass.Sorted(i);
            int capacity = InstanceCapacity(item, opaque: i < split);
            if (capacity < 2)
            {
                if (i >= split)
                    _openGroups.Clear(); // a lone transparent draw ends every run
                continue;
            }
            var key = new GroupKey(
                item.Mesh,
                item.Material,
                item.Submesh,
                item.Matrix.GetDeterminant() < 0,
                item.Block is not null
            );
            if (i == split)
                _openGroups.Clear(); // opaque groups never take transparent draws
            if (_openGroups.TryGetValue(key, out int g) && CanJoin(pass, groups[g], item))
            {
                var group = groups[g];
                nextInGroup[group.Last] = i;
                group.Last = i;
                group.Count++;
                groups[g] = group;
                groupOf[i] = g;
                if (group.Count >= group.Capacity)
                    _openGroups.Remove(key);
            }
            else
            {
                if (i >= split)
                    _openGroups.Clear(); // a transparent run of another kind starts: earlier runs are over
                groupOf[i] = groups.Count;
                _openGroups[key] = groups.Count;
                groups.Add(
                    new InstanceGroup
                    {
                        First = i,
                        Head = i,
                        Last = i,
                        Count = 1,
                        Capacity = capacity,
                    }
                );
            }
        }
    }

    // Members of one group carry blocks with the same names, so that every instance fills every array it sets.
    bool CanJoin(CameraPass pass, in InstanceGroup group, in DrawItem item)
    {
        var first = pass.Sorted(group.First).Block;
        var block = item.Block;
        if (first is null || block is null)
            return first is null && block is null;
        if (first.Count != block.Count)
            return false;
        foreach (var name in block.Values.Keys)
            if (!first.Has(name))
                return false;
        return true;
    }

    /// <summary>How many draws of this kind one instanced draw takes; below 2 when it draws alone.</summary>
    int InstanceCapacity(in DrawItem item, bool opaque)
    {
        if (item.InstanceCount > 0 || item.Pass != 0 || _replacement is not null)
            return 0;
        var material = item.Material;
        if (!material.EnableInstancing || !Instancable(material.Shader))
            return 0;
        var program = _device.Program(material.Shader, material, 0, instanced: true);
        if (program is null)
            return 0;
        var info = program.Info;
        // Opaque draws may leave their order only where the depth test alone decides what is seen.
        if (
            opaque
            && (
                info.Blend != BlendMode.Off || !info.ZWrite || info.ZTest is not (DepthTest.LessEqual or DepthTest.Less)
            )
        )
            return 0;
        int capacity = kMaxInstances;
        foreach (var u in program.Values)
            if (u.ArraySize > 1)
                capacity = Math.Min(capacity, u.ArraySize);
        if (item.Block is { } block)
            foreach (var (name, value) in block.Values)
            {
                if (value.Kind is not (ShaderValueKind.Float or ShaderValueKind.Vector or ShaderValueKind.Color))
                    return 0;
                if (ArrayUniform(program, name) is null)
                    return 0;
            }
        return capacity;
    }

    static GlUniform? ArrayUniform(GlProgram program, string name)
    {
        foreach (var u in program.Values)
            if (u.ArraySize > 1 && u.Kind == UniformKind.Vec4 && u.Name == name)
                return u;
        return null;
    }

    bool Instancable(Shader shader)
    {
        if (_instancable.TryGetValue(shader, out bool yes))
            return yes;
        // The instanced variant takes each copy's matrix from OBJECT_TO_WORLD: a text that reads the uniform itself
        // (beyond the common declarations every shader includes) would draw every copy at one place.
        string common = ShaderLibrary.File("Common.glsl") ?? "";
        string body;
        try
        {
            body = ShaderLibrary.Info(shader).VertexBody;
        }
        catch (FormatException)
        {
            body = "";
        }
        yes =
            ShaderLibrary.Occurrences(body, "OBJECT_TO_WORLD") > ShaderLibrary.Occurrences(common, "OBJECT_TO_WORLD")
            && ShaderLibrary.Occurrences(body, "_ObjectToWorld") == ShaderLibrary.Occurrences(common, "_ObjectToWorld");
        _instancable[shader] = yes;
        return yes;
    }

    /// <summary>Draws sorted draw <paramref name="i"/>: alone, as the first of its group (the whole group), or not at all.</summary>
    void DrawGrouped(CameraPass pass, int i)
    {
        int g = pass.GroupOf[i];
        if (g < 0)
        {
            DrawItemNow(pass.Sorted(i));
            return;
        }
        var group = pass.Groups[g];
        if (group.First != i)
            return; // drawn with its group
        if (group.Capacity < 0)
        {
            DrawParts(pass, group);
            return;
        }
        if (group.Count == 1)
        {
            DrawItemNow(pass.Sorted(i));
            return;
        }
        ref readonly var first = ref pass.Sorted(i);
        var program = _device.Program(first.Material.Shader, first.Material, 0, instanced: true)!;
        var nextInGroup = pass.NextInGroup;
        int n = 0;
        for (int at = i; at >= 0; at = nextInGroup[at])
            _groupMatrices[n++] = pass.Sorted(at).Matrix;
        _groupValues.Clear();
        var plain = _device.Program(first.Material.Shader, first.Material, 0);
        foreach (var u in program.Values)
        {
            if (u.ArraySize <= 1 || u.Kind != UniformKind.Vec4)
                continue;
            var values = ValueArray(u.ArraySize);
            var fallback = PlainDefault(plain, u);
            int k = 0;
            for (int at = i; at >= 0; at = nextInGroup[at])
                values[k++] = InstanceValue(u, pass.Sorted(at), fallback);
            _groupValues.SetVectorArray(u.Name, values);
        }
        var item = first;
        item.Block = _groupValues.Count > 0 ? _groupValues : null;
        DrawCore(item, _groupMatrices.AsSpan(0, n));
        InstancedDraws += n;
        foreach (var used in _valueArraysInUse)
            _valueArrays[used.Length].Push(used);
        _valueArraysInUse.Clear();
    }

    // What a draw of one copy takes when nothing supplies the value: the text's initial value of the plain uniform.
    static Vector4 PlainDefault(GlProgram? plain, GlUniform array)
    {
        if (plain is not null)
            foreach (var u in plain.Values)
                if (u.Name == array.Name && u.ArraySize <= 1)
                    return u.Default;
        return array.Default;
    }

    // One instance's value of a per-instance array: its own block's, else what the material or the globals hold for
    // everyone, else the shader's default.
    static Vector4 InstanceValue(GlUniform u, in DrawItem item, Vector4 fallback)
    {
        if (item.Block is { } block && block.TryGetValue(u.Name, out var own))
            return own.Kind == ShaderValueKind.Float ? new Vector4(own.Vector.X, 0, 0, 0) : own.Vector;
        if (
            item.Material.Properties.TryGetValue(u.Name, out var shared)
            || Shader.Globals.TryGetValue(u.Name, out shared)
        )
            return shared.Kind switch
            {
                ShaderValueKind.Float => new Vector4(shared.Vector.X, 0, 0, 0),
                ShaderValueKind.Vector or ShaderValueKind.Color => shared.Vector,
                ShaderValueKind.VectorArray when shared.Ref is Vector4[] { Length: > 0 } a => a[0],
                _ => fallback,
            };
        return fallback;
    }

    Vector4[] ValueArray(int length)
    {
        if (!_valueArrays.TryGetValue(length, out var free))
            _valueArrays[length] = free = new Stack<Vector4[]>();
        var array = free.Count > 0 ? free.Pop() : new Vector4[length];
        _valueArraysInUse.Add(array);
        return array;
    }
}
