using System.Numerics;
using System.Text;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Models;

/// <summary>What a model node is for besides holding geometry.</summary>
[Flags]
public enum ModelNodeFlags : byte
{
    None = 0,

    /// <summary>The node starts inactive (lights that logic switches on).</summary>
    Inactive = 1,

    /// <summary>An attachment point: a place where other nodes are hung ("hand_r", "head", "door").</summary>
    Link = 2,

    /// <summary>A bone of the shared figure rig; clips drive it by its path.</summary>
    Bone = 4,
}

public enum ModelColliderKind : byte
{
    None,
    Box,
    Sphere,

    /// <summary>The box around the drawn shape, hit only where one of the triangles under it is drawn.</summary>
    Shape,
}

/// <summary>A ray-cast shape in a node's local space; a sphere's radius is <c>Size.X</c>.</summary>
public readonly record struct ModelCollider(ModelColliderKind Kind, Vector3 Center, Vector3 Size);

/// <summary>A material by shader name and keywords; every model that names the same one shares it.</summary>
public sealed record ModelMaterial(string Shader, IReadOnlyList<string> Keywords, int RenderQueue = 2000)
{
    public string Key =>
        Keywords.Count == 0 ? $"{Shader}|{RenderQueue}" : $"{Shader}|{RenderQueue}|{string.Join(' ', Keywords)}";
}

/// <summary>The triangles of one mesh drawn with one of the model's materials.</summary>
public sealed record ModelSubMesh(int Material, int[] Indices);

/// <summary>Flat-shaded geometry: every face has its own vertices, so normals and colours are per face.</summary>
public sealed class ModelMesh
{
    public string Name { get; init; } = "";

    public required Vector3[] Positions { get; init; }

    public required Vector3[] Normals { get; init; }

    public required Color32[] Colors { get; init; }

    public List<ModelSubMesh> SubMeshes { get; init; } = [];

    public int TriangleCount => SubMeshes.Sum(s => s.Indices.Length / 3);
}

/// <summary>One node of a model: its place under its parent, what it is for, and its mesh and collider if any.</summary>
public sealed class ModelNode
{
    public required string Name { get; init; }

    /// <summary>Index of the parent in <see cref="ModelAsset.Nodes"/>; -1 for the root. Parents come before children.</summary>
    public int Parent { get; init; } = -1;

    public ModelNodeFlags Flags { get; init; }

    public Vector3 Position { get; init; }

    /// <summary>Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 Euler { get; init; }

    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>Index into <see cref="ModelAsset.Meshes"/>, or -1.</summary>
    public int Mesh { get; init; } = -1;

    public ModelCollider Collider { get; init; }

    public bool Is(ModelNodeFlags flag) => (Flags & flag) != 0;
}

/// <summary>
/// A compiled model: materials, meshes and a node tree whose first node is the root. The content pipeline writes it
/// from model sources; <see cref="ModelBuilder"/> turns it into nodes. The bytes are little-endian: the tag "DWMD",
/// a version, the name and layer, then materials, meshes (positions as floats, normals as signed bytes, colours as
/// RGBA bytes, indices as 16-bit numbers when the mesh has few enough vertices) and nodes.
/// </summary>
public sealed class ModelAsset
{
    public const string kExtension = ".model";
    const uint kTag = 0x444D5744; // "DWMD"
    const ushort kVersion = 1;

    public string Name { get; init; } = "";

    /// <summary>Layer name of every node ("Building", "DynamicObject"); empty keeps the default layer.</summary>
    public string Layer { get; init; } = "";

    public List<ModelMaterial> Materials { get; init; } = [];

    public List<ModelMesh> Meshes { get; init; } = [];

    public List<ModelNode> Nodes { get; init; } = [];

    public int TriangleCount => Meshes.Sum(m => m.TriangleCount);

    /// <summary>The path of a node below the root ("hips/spine/chest"); "" for the root.</summary>
    public string PathOf(int index)
    {
        if (index <= 0)
            return "";
        var parts = new List<string>();
        for (int i = index; i > 0; i = Nodes[i].Parent)
            parts.Add(Nodes[i].Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(kTag);
            w.Write(kVersion);
            w.Write(Name);
            w.Write(Layer);
            w.Write7BitEncodedInt(Materials.Count);
            foreach (var m in Materials)
            {
                w.Write(m.Shader);
                w.Write7BitEncodedInt(m.RenderQueue);
                w.Write7BitEncodedInt(m.Keywords.Count);
                foreach (var k in m.Keywords)
                    w.Write(k);
            }
            w.Write7BitEncodedInt(Meshes.Count);
            foreach (var mesh in Meshes)
                WriteMesh(w, mesh);
            w.Write7BitEncodedInt(Nodes.Count);
            foreach (var n in Nodes)
            {
                w.Write(n.Name);
                w.Write7BitEncodedInt(n.Parent + 1);
                w.Write((byte)n.Flags);
                Write(w, n.Position);
                Write(w, n.Euler);
                Write(w, n.Scale);
                w.Write7BitEncodedInt(n.Mesh + 1);
                w.Write((byte)n.Collider.Kind);
                if (n.Collider.Kind != ModelColliderKind.None)
                {
                    Write(w, n.Collider.Center);
                    Write(w, n.Collider.Size);
                }
            }
        }
        return stream.ToArray();
    }

    static void WriteMesh(BinaryWriter w, ModelMesh mesh)
    {
        w.Write(mesh.Name);
        int count = mesh.Positions.Length;
        w.Write7BitEncodedInt(count);
        foreach (var p in mesh.Positions)
            Write(w, p);
        foreach (var n in mesh.Normals)
        {
            w.Write(PackNormal(n.X));
            w.Write(PackNormal(n.Y));
            w.Write(PackNormal(n.Z));
        }
        foreach (var c in mesh.Colors)
        {
            w.Write(c.R);
            w.Write(c.G);
            w.Write(c.B);
            w.Write(c.A);
        }
        bool narrow = count <= ushort.MaxValue + 1;
        w.Write7BitEncodedInt(mesh.SubMeshes.Count);
        foreach (var s in mesh.SubMeshes)
        {
            w.Write7BitEncodedInt(s.Material);
            w.Write7BitEncodedInt(s.Indices.Length);
            foreach (int i in s.Indices)
                if (narrow)
                    w.Write((ushort)i);
                else
                    w.Write(i);
        }
    }

    static sbyte PackNormal(float v) => (sbyte)Math.Clamp((int)MathF.Round(v * 127f), -127, 127);

    static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>Reads a model; bytes that are not one, or whose indices point outside their data, are refused.</summary>
    public static ModelAsset FromBytes(byte[] bytes)
    {
        try
        {
            return Read(bytes);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("The model data ends early.", e);
        }
    }

    static ModelAsset Read(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        if (r.ReadUInt32() != kTag)
            throw new InvalidDataException("Not a model: the tag is missing.");
        var version = r.ReadUInt16();
        if (version != kVersion)
            throw new InvalidDataException($"Model version {version} is not {kVersion}.");
        var name = r.ReadString();
        var layer = r.ReadString();
        int materialCount = Count(r, bytes.Length);
        var materials = new List<ModelMaterial>(materialCount);
        for (int i = 0; i < materialCount; i++)
        {
            var shader = r.ReadString();
            int queue = r.Read7BitEncodedInt();
            int keywordCount = Count(r, bytes.Length);
            var keywords = new string[keywordCount];
            for (int k = 0; k < keywordCount; k++)
                keywords[k] = r.ReadString();
            materials.Add(new ModelMaterial(shader, keywords, queue));
        }
        int meshCount = Count(r, bytes.Length);
        var meshes = new List<ModelMesh>(meshCount);
        for (int i = 0; i < meshCount; i++)
            meshes.Add(ReadMesh(r, bytes.Length, materialCount));
        int nodeCount = Count(r, bytes.Length);
        var nodes = new List<ModelNode>(nodeCount);
        for (int i = 0; i < nodeCount; i++)
        {
            var nodeName = r.ReadString();
            int parent = r.Read7BitEncodedInt() - 1;
            if (parent >= i || (parent < 0) != (i == 0))
                throw new InvalidDataException($"Model node {i} has parent {parent}.");
            var flags = (ModelNodeFlags)r.ReadByte();
            var position = ReadVector(r);
            var euler = ReadVector(r);
            var scale = ReadVector(r);
            int mesh = r.Read7BitEncodedInt() - 1;
            if (mesh >= meshCount)
                throw new InvalidDataException($"Model node {nodeName} names mesh {mesh} of {meshCount}.");
            var kind = (ModelColliderKind)r.ReadByte();
            var collider = kind switch
            {
                ModelColliderKind.None => default,
                ModelColliderKind.Box or ModelColliderKind.Sphere or ModelColliderKind.Shape => new ModelCollider(
                    kind,
                    ReadVector(r),
                    ReadVector(r)
                ),
                _ => throw new InvalidDataException($"Model node {nodeName} has collider kind {(int)kind}."),
            };
            nodes.Add(
                new ModelNode
                {
                    Name = nodeName,
                    Parent = parent,
                    Flags = flags,
                    Position = position,
                    Euler = euler,
                    Scale = scale,
                    Mesh = mesh,
                    Collider = collider,
                }
            );
        }
        if (nodes.Count == 0)
            throw new InvalidDataException("A model has at least its root node.");
        return new ModelAsset
        {
            Name = name,
            Layer = layer,
            Materials = materials,
            Meshes = meshes,
            Nodes = nodes,
        };
    }

    static ModelMesh ReadMesh(BinaryReader r, int length, int materialCount)
    {
        var name = r.ReadString();
        int count = Count(r, length);
        var positions = new Vector3[count];
        for (int i = 0; i < count; i++)
            positions[i] = ReadVector(r);
        var normals = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var n = new Vector3(r.ReadSByte(), r.ReadSByte(), r.ReadSByte());
            normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        var colors = new Color32[count];
        for (int i = 0; i < count; i++)
            colors[i] = new Color32(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
        bool narrow = count <= ushort.MaxValue + 1;
        int subCount = Count(r, length);
        var subs = new List<ModelSubMesh>(subCount);
        for (int s = 0; s < subCount; s++)
        {
            int material = r.Read7BitEncodedInt();
            if (material >= materialCount)
                throw new InvalidDataException($"Mesh {name} names material {material} of {materialCount}.");
            int indexCount = Count(r, length);
            if (indexCount % 3 != 0)
                throw new InvalidDataException($"Mesh {name}: {indexCount} indices are not whole triangles.");
            var indices = new int[indexCount];
            for (int i = 0; i < indexCount; i++)
            {
                int index = narrow ? r.ReadUInt16() : r.ReadInt32();
                if ((uint)index >= (uint)count)
                    throw new InvalidDataException($"Mesh {name}: index {index} outside {count} vertices.");
                indices[i] = index;
            }
            subs.Add(new ModelSubMesh(material, indices));
        }
        return new ModelMesh
        {
            Name = name,
            Positions = positions,
            Normals = normals,
            Colors = colors,
            SubMeshes = subs,
        };
    }

    /// <summary>A count that cannot exceed the bytes there are, so a damaged count fails instead of allocating.</summary>
    static int Count(BinaryReader r, int length)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > length)
            throw new InvalidDataException($"A count of {n} does not fit {length} bytes.");
        return n;
    }
}
