using System.Numerics;
using System.Runtime.InteropServices;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Graphics;

/// <summary>
/// A shader program known by name. Its GLSL source comes from the shader library; the renderer compiles it on first
/// use. Global values set here are visible to every material that declares a uniform of the same name.
/// </summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);
    static readonly MaterialProperties s_globals = new();
    static readonly HashSet<string> s_globalKeywords = new(StringComparer.Ordinal);

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    public static void Register(Shader shader) => s_byName[shader.Name] = shader;

    static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);
    static readonly List<string> s_propertyNames = [];

    /// <summary>The number of a property name, the same for the whole run; numbers count from 1.</summary>
    public static int PropertyToID(string name)
    {
        lock (s_propertyNames)
        {
            if (s_propertyIds.TryGetValue(name, out int id))
                return id;
            s_propertyNames.Add(name);
            id = s_propertyNames.Count;
            s_propertyIds[name] = id;
            return id;
        }
    }

    /// <summary>The name behind a property number.</summary>
    public static string PropertyName(int id)
    {
        lock (s_propertyNames)
            return (uint)(id - 1) < (uint)s_propertyNames.Count
                ? s_propertyNames[id - 1]
                : throw new ArgumentOutOfRangeException(nameof(id), $"No property has the number {id}.");
    }

    /// <summary>The shader of that name, or null when none is registered.</summary>
    public static Shader? Find(string name) => s_byName.TryGetValue(name, out var s) ? s : null;

    public static MaterialProperties Globals => s_globals;

    public static IReadOnlySet<string> GlobalKeywords => s_globalKeywords;

    public static void SetGlobalFloat(string name, float value) => s_globals.SetFloat(name, value);

    public static void SetGlobalColor(string name, Color value) => s_globals.SetColor(name, value);

    public static void SetGlobalVector(string name, Vector4 value) => s_globals.SetVector(name, value);

    public static void SetGlobalTexture(string name, Texture? value) => s_globals.SetTexture(name, value);

    /// <summary>Raised whenever a global keyword goes on or off, so that drawing may keep what it found for the rest.</summary>
    internal static int GlobalKeywordVersion { get; private set; }

    public static void EnableKeyword(string keyword)
    {
        if (s_globalKeywords.Add(keyword))
            GlobalKeywordVersion++;
    }

    public static void DisableKeyword(string keyword)
    {
        if (s_globalKeywords.Remove(keyword))
            GlobalKeywordVersion++;
    }
}

/// <summary>The kind of one stored shader value.</summary>
public enum ShaderValueKind
{
    Float,
    Vector,
    Color,
    Matrix,
    Texture,
    VectorArray,
}

/// <summary>One stored shader value, kept unboxed: numbers in the vector (or matrix), references in <see cref="Ref"/>.</summary>
public struct ShaderValue
{
    public ShaderValueKind Kind;
    public Vector4 Vector;
    public Matrix4x4 Matrix;
    public object? Ref;

    public readonly object? Boxed =>
        Kind switch
        {
            ShaderValueKind.Float => Vector.X,
            ShaderValueKind.Vector => Vector,
            ShaderValueKind.Color => new Color(Vector.X, Vector.Y, Vector.Z, Vector.W),
            ShaderValueKind.Matrix => Matrix,
            _ => Ref,
        };
}

/// <summary>
/// Named shader values: floats, vectors, colours, matrices, textures and vector arrays (one vector per instance of an
/// instanced draw). Values are stored unboxed, so that setting them every frame makes no garbage; names may also be
/// given as property numbers (<see cref="Shader.PropertyToID"/>).
/// </summary>
public sealed class MaterialProperties
{
    readonly Dictionary<string, ShaderValue> _values = new(StringComparer.Ordinal);

    /// <summary>Raised by every change, so that draws recorded from these values know when to refresh.</summary>
    public int Version { get; private set; }

    public int Count => _values.Count;

    internal Dictionary<string, ShaderValue> Values => _values;

    // The values' hash as merging compares them, and the version it was taken at.
    internal int ValuesHash;
    internal int ValuesHashVersion = -1;

    // The last comparison of these values with another material's, by merging: the other material, the versions of
    // its values and these, and whether they were the same.
    internal int ComparedWith;
    internal (int Theirs, int Mine) ComparedVersions = (-1, -1);
    internal bool ComparedSame;

    /// <summary>The values by name, read without copying.</summary>
    public Dictionary<string, ShaderValue>.Enumerator GetEnumerator() => _values.GetEnumerator();

    public bool Has(string name) => _values.ContainsKey(name);

    public void SetFloat(string name, float v) =>
        Set(name, new ShaderValue { Kind = ShaderValueKind.Float, Vector = new Vector4(v, 0, 0, 0) });

    public void SetVector(string name, Vector4 v) =>
        Set(name, new ShaderValue { Kind = ShaderValueKind.Vector, Vector = v });

    public void SetVector(int id, Vector4 v) => SetVector(Shader.PropertyName(id), v);

    public void SetColor(string name, Color v) =>
        Set(name, new ShaderValue { Kind = ShaderValueKind.Color, Vector = v.ToVector4() });

    public void SetMatrix(string name, Matrix4x4 v) =>
        Set(name, new ShaderValue { Kind = ShaderValueKind.Matrix, Matrix = v });

    public void SetTexture(string name, Texture? v) =>
        Set(name, new ShaderValue { Kind = ShaderValueKind.Texture, Ref = v });

    public void SetTexture(int id, Texture? v) => SetTexture(Shader.PropertyName(id), v);

    /// <summary>Per-instance vectors: element i goes to instance i of an instanced draw. The array is held, not copied.</summary>
    public void SetVectorArray(string name, Vector4[] v) =>
        Set(name, new ShaderValue { Kind = ShaderValueKind.VectorArray, Ref = v });

    public void SetVectorArray(int id, Vector4[] v) => SetVectorArray(Shader.PropertyName(id), v);

    public float GetFloat(string name, float fallback = 0) =>
        _values.TryGetValue(name, out var v) && v.Kind == ShaderValueKind.Float ? v.Vector.X : fallback;

    public Vector4 GetVector(string name) =>
        _values.TryGetValue(name, out var v) && v.Kind is ShaderValueKind.Vector or ShaderValueKind.Color
            ? v.Vector
            : default;

    public Color GetColor(string name, Color? fallback = null) =>
        _values.TryGetValue(name, out var v) && v.Kind == ShaderValueKind.Color
            ? new Color(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W)
            : fallback ?? Color.White;

    public Texture? GetTexture(string name) => _values.TryGetValue(name, out var v) ? v.Ref as Texture : null;

    public Vector4[]? GetVectorArray(string name) => _values.TryGetValue(name, out var v) ? v.Ref as Vector4[] : null;

    /// <summary>A value boxed (for inspection and tools; drawing uses <see cref="TryGetValue"/>).</summary>
    public bool TryGet(string name, out object? value)
    {
        if (_values.TryGetValue(name, out var v))
        {
            value = v.Boxed;
            return true;
        }
        value = null;
        return false;
    }

    public bool TryGetValue(string name, out ShaderValue value) => _values.TryGetValue(name, out value);

    public void CopyFrom(MaterialProperties other)
    {
        _values.Clear();
        foreach (var (k, v) in other._values)
            _values[k] = v;
        Version++;
    }

    public void Clear()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        Version++;
    }

    internal void Set(string name, in ShaderValue value)
    {
        // A number set again to the very bits it holds changes nothing drawn: the version stays, so that what is
        // kept from these values (a picture that did not change, values sent to a program) stays. An array or a
        // texture may have changed inside the same object, and always counts as a change.
        if (_values.TryGetValue(name, out var old) && SameNumbers(old, value))
            return;
        _values[name] = value;
        Version++;
    }

    static bool SameNumbers(in ShaderValue a, in ShaderValue b) =>
        a.Kind == b.Kind
        && a.Kind switch
        {
            ShaderValueKind.Float or ShaderValueKind.Vector or ShaderValueKind.Color => SameBits(a.Vector, b.Vector),
            ShaderValueKind.Matrix => SameBits(a.Matrix, b.Matrix),
            _ => false,
        };

    static bool SameBits<T>(in T a, in T b)
        where T : unmanaged =>
        MemoryMarshal
            .AsBytes(new ReadOnlySpan<T>(in a))
            .SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}

/// <summary>
/// A shader with its values and keywords. Materials are shared between renderers unless one asks for its own copy;
/// the render queue orders drawing (up to 2449 casts shadows, up to 2999 takes part in the depth pass, above is
/// transparent).
/// </summary>
public sealed class Material : EngineObject
{
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader shader, string name = "")
    {
        Shader = shader;
        Name = name.Length > 0 ? name : shader.Name;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        EnableInstancing = source.EnableInstancing;
        Properties.CopyFrom(source.Properties);
        foreach (var k in source._keywords)
            _keywords.Add(k);
    }

    public Shader Shader { get; set; }

    public int RenderQueue { get; set; } = 2000;

    /// <summary>Copies of a mesh with this material may be drawn in one instanced draw; when false, one draw each.</summary>
    public bool EnableInstancing { get; set; } = true;

    public MaterialProperties Properties { get; } = new();

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
            KeywordVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            KeywordVersion++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Raised whenever one of the material's keywords goes on or off.</summary>
    internal int KeywordVersion { get; private set; }

    /// <summary>The shader variants a renderer found for this material, kept while its keywords and shader stay.</summary>
    internal Rendering.MaterialVariants? Variants;

    public Color Color
    {
        get => Properties.GetColor("_Color");
        set => Properties.SetColor("_Color", value);
    }

    public Texture? MainTexture
    {
        get => Properties.GetTexture("_MainTex");
        set => Properties.SetTexture("_MainTex", value);
    }

    public void SetFloat(string name, float v) => Properties.SetFloat(name, v);

    public void SetColor(string name, Color v) => Properties.SetColor(name, v);

    public void SetVector(string name, Vector4 v) => Properties.SetVector(name, v);

    public void SetTexture(string name, Texture? v) => Properties.SetTexture(name, v);

    public void SetTexture(int id, Texture? v) => Properties.SetTexture(id, v);

    public float GetFloat(string name) => Properties.GetFloat(name);

    public bool HasProperty(string name) => Properties.Has(name);
}
