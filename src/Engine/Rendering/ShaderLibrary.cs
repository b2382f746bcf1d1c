using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

public enum BlendMode
{
    Off,

    /// <summary>Source over destination by source alpha.</summary>
    Alpha,

    /// <summary>Source added by its alpha.</summary>
    Additive,

    /// <summary>Destination multiplied by source.</summary>
    Multiply,
}

public enum CullMode
{
    Off,
    Back,
    Front,
}

public enum DepthTest
{
    LessEqual,
    Less,
    Equal,
    Always,
}

/// <summary>
/// What the renderer reads from a shader's GLSL text: its keywords, its fixed render states, and the bodies with
/// includes expanded. A shader text is one GLSL file for both stages, which the renderer compiles with VERTEX or
/// FRAGMENT defined, PASS set to the pass index and each enabled keyword defined. Lines of the form
/// <c>#pragma keywords A B</c>, <c>#pragma blend off|alpha|additive|multiply</c>, <c>#pragma zwrite on|off</c>,
/// <c>#pragma ztest lequal|less|equal|always</c>, <c>#pragma cull back|front|off</c>, <c>#pragma offset F U</c>
/// <c>#pragma bounds loose [KEYWORD]</c>, <c>#pragma sway KEYWORD UNIFORM SCALE</c> and <c>#pragma name N</c> set these; <c>#include "File.glsl"</c> pulls in a library file.
/// </summary>
public sealed class ShaderInfo
{
    public required string[] Keywords { get; init; }
    public BlendMode Blend { get; init; }
    public bool ZWrite { get; init; } = true;
    public DepthTest ZTest { get; init; }
    public CullMode Cull { get; init; } = CullMode.Back;
    public bool HasOffset { get; init; }
    public float OffsetFactor { get; init; }
    public float OffsetUnits { get; init; }
    public required string VertexBody { get; init; }
    public required string FragmentBody { get; init; }

    /// <summary>
    /// The forms the text has: a bit for each of <see cref="GlDevice.WhiteForms"/> whose definition it names (it
    /// reads no texel while that texture is the plain white one), and <see cref="GlDevice.kFogClearForm"/> when it
    /// names <see cref="GlDevice.kFogClearKeyword"/> (it leaves out the fog where the fog changes nothing).
    /// </summary>
    public int Forms { get; init; }

    /// <summary>
    /// Whether its vertex stage may move vertices beyond where the mesh's bounds through its matrices put them
    /// (<c>#pragma bounds loose</c>, or <c>#pragma bounds loose KEYWORD</c> for a variant with that keyword).
    /// </summary>
    public bool LooseBounds { get; init; }

    public string? LooseBoundsKeyword { get; init; }

    /// <summary>
    /// <c>#pragma sway KEYWORD UNIFORM SCALE</c>: with the keyword, vertices move sideways (along x and z of the world)
    /// by at most SCALE times the uniform's first value times the vertex's height above its mesh's origin.
    /// </summary>
    public (string Keyword, string Uniform, float Scale)? Sway { get; init; }
}

/// <summary>
/// The engine's own shaders, kept as embedded GLSL files and registered by name: "Dustwell/Lit" (sunlit, flat or
/// smooth), "Dustwell/Unlit", "Dustwell/Transparent", "Dustwell/Water" (still water that can show a mirror picture),
/// "UI/Default" with its opaque and one-colour forms, and "Hidden/Blit", and the passes of the post-processing stack.
/// </summary>
public static class ShaderLibrary
{
    public const string Lit = "Dustwell/Lit";
    public const string Unlit = "Dustwell/Unlit";
    public const string Transparent = "Dustwell/Transparent";
    public const string Water = "Dustwell/Water";
    public const string DepthNormals = "Hidden/Internal-DepthNormalsTexture";
    public const string UIDefault = "UI/Default";
    public const string UIOpaque = "UI/Opaque";
    public const string UISolid = "UI/Solid";
    public const string UISolidOpaque = "UI/SolidOpaque";
    public const string Blit = "Hidden/Blit";

    const string kResourcePrefix = "Dustwell.Engine.Rendering.Shaders.";
    static readonly Lock s_lock = new();
    static readonly ConditionalWeakTable<Shader, ShaderInfo> s_infos = new();
    static Dictionary<string, string>? s_files;
    static bool s_registered;

    /// <summary>Registers the built-in shaders under their names (once; later calls do nothing).</summary>
    public static void RegisterBuiltins()
    {
        lock (s_lock)
        {
            if (s_registered)
                return;
            foreach (var (file, text) in Files())
            {
                string? name = PragmaValue(text, "name");
                if (name is null)
                    continue; // an include file
                Shader.Register(new Shader(name, text, text));
            }
            s_registered = true;
        }
    }

    /// <summary>A registered shader by name; the built-ins are registered on first call.</summary>
    public static Shader Get(string name)
    {
        RegisterBuiltins();
        return Shader.Find(name) ?? throw new KeyNotFoundException($"No shader named '{name}' is registered.");
    }

    /// <summary>A new material of a named shader.</summary>
    public static Material CreateMaterial(string shaderName, string name = "") => new(Get(shaderName), name);

    /// <summary>The text of a library file such as "Common.glsl", or null.</summary>
    public static string? File(string fileName) => Files().GetValueOrDefault(fileName);

    static Dictionary<string, string> Files()
    {
        lock (s_lock)
        {
            if (s_files is not null)
                return s_files;
            var files = new Dictionary<string, string>(StringComparer.Ordinal);
            var asm = typeof(ShaderLibrary).Assembly;
            foreach (var res in asm.GetManifestResourceNames())
            {
                if (!res.StartsWith(kResourcePrefix, StringComparison.Ordinal))
                    continue;
                using var stream = asm.GetManifestResourceStream(res)!;
                using var reader = new StreamReader(stream, Encoding.UTF8);
                files[res[kResourcePrefix.Length..]] = reader.ReadToEnd();
            }
            s_files = files;
            return files;
        }
    }

    /// <summary>The parsed form of a shader's text, made once per shader.</summary>
    public static ShaderInfo Info(Shader shader)
    {
        lock (s_lock)
        {
            if (s_infos.TryGetValue(shader, out var info))
                return info;
            info = Parse(shader);
            s_infos.Add(shader, info);
            return info;
        }
    }

    static int FormsNamed(string fragment)
    {
        int forms = 0;
        for (int i = 0; i < GlDevice.WhiteForms.Length; i++)
            if (fragment.Contains(GlDevice.WhiteForms[i].Keyword, StringComparison.Ordinal))
                forms |= 1 << i;
        // Only where the fog is applied, not merely where the shared text defines how: a variant of the same program
        // would be compiled for nothing.
        if (
            fragment.Contains(GlDevice.kFogClearKeyword, StringComparison.Ordinal)
            && Occurrences(fragment, "ApplyFog(") > Occurrences(fragment, "vec3 ApplyFog(")
        )
            forms |= GlDevice.kFogClearForm;
        return forms;
    }

    /// <summary>How many times <paramref name="part"/> stands in <paramref name="text"/>.</summary>
    internal static int Occurrences(string text, string part)
    {
        int n = 0;
        for (
            int at = text.IndexOf(part, StringComparison.Ordinal);
            at >= 0;
            at = text.IndexOf(part, at + 1, StringComparison.Ordinal)
        )
            n++;
        return n;
    }

    static ShaderInfo Parse(Shader shader)
    {
        var keywords = new List<string>();
        var pragmas = new Dictionary<string, string>(StringComparer.Ordinal);
        string vertex = Expand(shader.VertexSource, shader.Name, keywords, pragmas, 0);
        string fragment = ReferenceEquals(shader.VertexSource, shader.FragmentSource)
            ? vertex
            : Expand(shader.FragmentSource, shader.Name, keywords, pragmas, 0);
        string Get(string key, string fallback) => pragmas.TryGetValue(key, out var v) ? v : fallback;
        var offset = Get("offset", "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new ShaderInfo
        {
            Keywords = [.. keywords.Distinct(StringComparer.Ordinal)],
            Blend = Get("blend", "off") switch
            {
                "alpha" => BlendMode.Alpha,
                "additive" => BlendMode.Additive,
                "multiply" => BlendMode.Multiply,
                "off" => BlendMode.Off,
                var other => throw new FormatException($"Shader '{shader.Name}': unknown blend '{other}'."),
            },
            ZWrite = Get("zwrite", "on") != "off",
            LooseBounds = Get("bounds", "").StartsWith("loose", StringComparison.Ordinal),
            LooseBoundsKeyword = Get("bounds", "").Split(' ', StringSplitOptions.RemoveEmptyEntries) is [_, var when]
                ? when
                : null,
            Sway = Get("sway", "").Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var key, var by, var scale]
                ? (key, by, float.Parse(scale, System.Globalization.CultureInfo.InvariantCulture))
                : null,
            ZTest = Get("ztest", "lequal") switch
            {
                "lequal" => DepthTest.LessEqual,
                "less" => DepthTest.Less,
                "equal" => DepthTest.Equal,
                "always" => DepthTest.Always,
                var other => throw new FormatException($"Shader '{shader.Name}': unknown ztest '{other}'."),
            },
            Cull = Get("cull", "back") switch
            {
                "back" => CullMode.Back,
                "front" => CullMode.Front,
                "off" => CullMode.Off,
                var other => throw new FormatException($"Shader '{shader.Name}': unknown cull '{other}'."),
            },
            HasOffset = offset.Length == 2,
            OffsetFactor =
                offset.Length == 2 ? float.Parse(offset[0], System.Globalization.CultureInfo.InvariantCulture) : 0,
            OffsetUnits =
                offset.Length == 2 ? float.Parse(offset[1], System.Globalization.CultureInfo.InvariantCulture) : 0,
            VertexBody = vertex,
            FragmentBody = fragment,
            Forms = FormsNamed(fragment),
        };
    }

    static string Expand(
        string source,
        string shaderName,
        List<string> keywords,
        Dictionary<string, string> pragmas,
        int depth
    )
    {
        if (depth > 8)
            throw new FormatException($"Shader '{shaderName}': includes nest too deeply.");
        var sb = new StringBuilder(source.Length + 256);
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            var t = line.TrimStart();
            if (t.StartsWith("#pragma ", StringComparison.Ordinal))
            {
                var rest = t["#pragma ".Length..].Trim();
                int space = rest.IndexOf(' ');
                string key = space < 0 ? rest : rest[..space];
                string value = space < 0 ? "" : rest[(space + 1)..].Trim();
                if (key == "keywords")
                    keywords.AddRange(value.Split(' ', StringSplitOptions.RemoveEmptyEntries));
                else
                    pragmas[key] = value;
                sb.Append("// ").Append(t).Append('\n');
                continue;
            }
            if (t.StartsWith("#include ", StringComparison.Ordinal))
            {
                string file = t["#include ".Length..].Trim().Trim('"');
                string text =
                    File(file) ?? throw new FormatException($"Shader '{shaderName}' includes unknown file '{file}'.");
                sb.Append(Expand(text, shaderName, keywords, pragmas, depth + 1)).Append('\n');
                continue;
            }
            sb.Append(line).Append('\n');
        }
        return sb.ToString();
    }

    static string? PragmaValue(string text, string key)
    {
        string prefix = "#pragma " + key + " ";
        foreach (var raw in text.Split('\n'))
        {
            var t = raw.Trim();
            if (t.StartsWith(prefix, StringComparison.Ordinal))
                return t[prefix.Length..].Trim();
        }
        return null;
    }
}
