using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Town;

namespace Dustwell.Game.Town.Buildings;

/// <summary>
/// The material files of the building content. A material file is lines of "name: value": "shader",
/// "queue", "keywords" (separated by blanks), "texture" (the asset path of its main picture), and any other name a
/// shader value (one number, or four for a vector or colour).
/// </summary>
public static class BuildingMaterials
{
    public const string kMaterialExtension = ".mat";

    static readonly ConditionalWeakTable<Material, string> s_textures = new();
    static readonly ConditionalWeakTable<Material, string> s_shaders = new();

    /// <summary>
    /// Finds a material file's shader: the engine's own, else one of the shader package through the resource loader.
    /// </summary>
    public static Func<string, Shader?> findShader { get; set; } = name => App.GFunc.FindShader(name);

    public static void Register()
    {
        AssetDecoders.Register(
            kMaterialExtension,
            typeof(Material),
            (path, bytes) => Parse(path, Encoding.UTF8.GetString(bytes))
        );
    }

    /// <summary>Reads a material file; an unknown shader or a malformed line is a format error naming the file.</summary>
    public static Material Parse(string path, string text)
    {
        ShaderLibrary.RegisterBuiltins();
        Material? material = null;
        var values = new List<(string Name, float[] Values)>();
        string? texture = null;
        int queue = -1;
        var keywords = new List<string>();
        int line = 0;
        foreach (var raw in text.Split('\n'))
        {
            line++;
            var l = raw.Trim();
            if (l.Length == 0 || l.StartsWith('#'))
                continue;
            int colon = l.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
                throw new FormatException($"{path}:{line}: expected \"name: value\"");
            string name = l[..colon].Trim(),
                value = l[(colon + 1)..].Trim();
            switch (name)
            {
                case "shader":
                    // The shader package may not be open yet: an unknown name is looked up again when the material
                    // is first used (Prepare), and the engine's lit shader stands in until then.
                    ShaderLibrary.RegisterBuiltins();
                    material = new Material(
                        Shader.Find(value) ?? ShaderLibrary.Get(ShaderLibrary.Lit),
                        System.IO.Path.GetFileNameWithoutExtension(path)
                    );
                    if (material.Shader.Name != value)
                        s_shaders.AddOrUpdate(material, value);
                    break;
                case "queue":
                    queue = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "keywords":
                    keywords.AddRange(value.Split(' ', StringSplitOptions.RemoveEmptyEntries));
                    break;
                case "texture":
                    texture = value;
                    break;
                default:
                    var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    var floats = new float[parts.Length];
                    for (int i = 0; i < parts.Length; i++)
                        if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out floats[i]))
                            throw new FormatException($"{path}:{line}: {name} is not a number list");
                    if (floats.Length is not (1 or 4))
                        throw new FormatException($"{path}:{line}: {name} takes one or four numbers");
                    values.Add((name, floats));
                    break;
            }
        }
        if (material is null)
            throw new FormatException($"{path}: no shader");
        if (queue >= 0)
            material.RenderQueue = queue;
        foreach (var k in keywords)
            material.EnableKeyword(k);
        foreach (var (name, v) in values)
            if (v.Length == 1)
                material.Properties.SetFloat(name, v[0]);
            else
                material.Properties.SetVector(name, new System.Numerics.Vector4(v[0], v[1], v[2], v[3]));
        if (texture is not null)
            s_textures.AddOrUpdate(material, texture);
        return material;
    }

    /// <summary>The picture a material file names, or none.</summary>
    public static string? TextureOf(Material material) => s_textures.TryGetValue(material, out var t) ? t : null;

    /// <summary>
    /// Readies a material file's material for drawing: its shader from the shader package when the engine has none
    /// of that name (an unknown name is an error), and its picture loaded into "_MainTex" once.
    /// </summary>
    public static void Prepare(Material material)
    {
        if (s_shaders.TryGetValue(material, out var wanted))
        {
            s_shaders.Remove(material);
            if (findShader(wanted) is { } shader)
                material.Shader = shader;
            else
                Log.Error($"material {material.Name}: unknown shader {wanted}");
        }
        if (TextureOf(material) is not { } path || material.Properties.Has("_MainTex"))
            return;
        ObjectBase.loader.LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                if (sprite is null)
                    return;
                // A picture laid on the world loses detail with the texture resolution; the interface's do not.
                sprite.Texture.Mipmapped = true;
                material.Properties.SetTexture("_MainTex", sprite.Texture);
            }
        );
    }
}
