using System.Numerics;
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

    /// <summary>Whatever the renderer keeps for this shader (compiled programs per keyword set).</summary>
    public object? DeviceData { get; set; }

    public static void Register(Shader shader) => s_byName[shader.Name] = shader;

    /// <summary>The shader of that name, or null when none is registered.</summary>
    public static Shader? Find(string name) => s_byName.TryGetValue(name, out var s) ? s : null;

    public static MaterialProperties Globals => s_globals;

    public static IReadOnlySet<string> GlobalKeywords => s_globalKeywords;

    public static void SetGlobalFloat(string name, float value) => s_globals.SetFloat(name, value);

    public static void SetGlobalColor(string name, Color value) => s_globals.SetColor(name, value);

    public static void SetGlobalVector(string name, Vector4 value) => s_globals.SetVector(name, value);

    public static void SetGlobalTexture(string name, Texture? value) => s_globals.SetTexture(name, value);

    public static void EnableKeyword(string keyword) => s_globalKeywords.Add(keyword);

    public static void DisableKeyword(string keyword) => s_globalKeywords.Remove(keyword);
}

/// <summary>Named shader values: floats, vectors, colours, matrices and textures.</summary>
public sealed class MaterialProperties
{
    readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    /// <summary>Raised by every change, so that draws recorded from these values know when to refresh.</summary>
    public int Version { get; private set; }

    public IEnumerable<KeyValuePair<string, object?>> All => _values;

    public bool Has(string name) => _values.ContainsKey(name);

    public void SetFloat(string name, float v) => Set(name, v);

    public void SetInt(string name, int v) => Set(name, (float)v);

    public void SetVector(string name, Vector4 v) => Set(name, v);

    public void SetColor(string name, Color v) => Set(name, v);

    public void SetMatrix(string name, Matrix4x4 v) => Set(name, v);

    public void SetTexture(string name, Texture? v) => Set(name, v);

    public void SetVectorArray(string name, Vector4[] v) => Set(name, v);

    public float GetFloat(string name, float fallback = 0) =>
        _values.TryGetValue(name, out var v) && v is float f ? f : fallback;

    public Vector4 GetVector(string name) =>
        _values.TryGetValue(name, out var v)
            ? v switch
            {
                Vector4 x => x,
                Color c => c.ToVector4(),
                _ => default,
            }
            : default;

    public Color GetColor(string name, Color? fallback = null) =>
        _values.TryGetValue(name, out var v) && v is Color c ? c : fallback ?? Color.White;

    public Texture? GetTexture(string name) => _values.TryGetValue(name, out var v) ? v as Texture : null;

    public bool TryGet(string name, out object? value) => _values.TryGetValue(name, out value);

    public void CopyFrom(MaterialProperties other)
    {
        _values.Clear();
        foreach (var (k, v) in other._values)
            _values[k] = v;
        Version++;
    }

    public void Clear()
    {
        _values.Clear();
        Version++;
    }

    void Set(string name, object? value)
    {
        _values[name] = value;
        Version++;
    }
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
        Properties.CopyFrom(source.Properties);
        foreach (var k in source._keywords)
            _keywords.Add(k);
    }

    public Shader Shader { get; set; }

    public int RenderQueue { get; set; } = 2000;

    public MaterialProperties Properties { get; } = new();

    public IReadOnlySet<string> Keywords => _keywords;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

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

    public float GetFloat(string name) => Properties.GetFloat(name);

    public bool HasProperty(string name) => Properties.Has(name);
}
