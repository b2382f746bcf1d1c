using Dustwell.Engine.Graphics;
using Dustwell.Game.Res;

namespace Dustwell.Game.Scene.Render;

/// <summary>
/// Shader sources of the shader package become shaders, named by their "#pragma name" line, so that the resource
/// loader's shader lookup finds the scenes' and widgets' own shaders.
/// </summary>
public static class ShaderAssets
{
    public const string kExtension = ".glsl";
    const string kNamePragma = "#pragma name ";

    public static void Register() => AssetDecoders.Register(kExtension, typeof(Shader), Decode);

    static object Decode(string path, byte[] bytes)
    {
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith(kNamePragma, StringComparison.Ordinal))
                return new Shader(line[kNamePragma.Length..].Trim(), text, text);
        }
        throw new FormatException($"{path} has no \"{kNamePragma.Trim()}\" line.");
    }
}
