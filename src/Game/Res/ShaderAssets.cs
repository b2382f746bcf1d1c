using System.Text;
using Dustwell.Engine.Graphics;

namespace Dustwell.Game.Res;

/// <summary>
/// Shaders of the shader package: a GLSL text that names itself with "#pragma name" becomes a shader of that name;
/// a text without a name is a library file for others to include and stays text.
/// </summary>
public static class ShaderAssets
{
    public const string kExtension = ".glsl";
    const string kNamePragma = "#pragma name ";

    public static void Register() => AssetDecoders.Register(kExtension, typeof(Shader), Decode);

    /// <summary>Makes the shaders the loader opened known by name, to materials and models as to the loader.</summary>
    public static void RegisterLoaded(ResLoader loader)
    {
        foreach (var shader in loader.shaders.Values)
            if (Shader.Find(shader.Name) is null)
                Shader.Register(shader);
    }

    static object Decode(string path, byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        return NameOf(text) is { } name ? new Shader(name, text, text) : new TextAsset(path, bytes);
    }

    /// <summary>The name a shader text gives itself, or none.</summary>
    public static string? NameOf(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith(kNamePragma, StringComparison.Ordinal))
                return line[kNamePragma.Length..].Trim();
        }
        return null;
    }
}
