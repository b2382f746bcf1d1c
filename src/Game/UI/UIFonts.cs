using Dustwell.Engine.Core;
using Dustwell.Game.Res;
using Font = Dustwell.Engine.Text.Font;

namespace Dustwell.Game.UI;

/// <summary>
/// The fonts of the interface: font files of the packages, handed out by the resource loader as fonts, and the
/// application's own font, which every text that names no font uses. It ships in the built-in set, so that the start
/// screen looks the same on every machine, whatever fonts are installed there; characters the file lacks (Chinese)
/// still come from the system's fonts.
/// </summary>
public static class UIFonts
{
    /// <summary>The application's own font (it has the block "▇" that rich text draws its lines from).</summary>
    public const string kDefaultFont = "Assets/Res/Fonts/Theme/DejaVuSans.ttf";

    static readonly string[] s_extensions = [".ttf", ".otf"];

    /// <summary>Teaches the resource loader to hand out font files as fonts.</summary>
    public static void Register()
    {
        foreach (var extension in s_extensions)
            AssetDecoders.Register(extension, typeof(Font), Decode);
    }

    /// <summary>A font of a file's bytes, named after the file; runs on any thread.</summary>
    public static Font Decode(string path, byte[] bytes) =>
        Font.FromData(bytes, Path.GetFileNameWithoutExtension(path));

    /// <summary>Makes the built-in set's font the default of every text; a built-in set without it is an error.</summary>
    public static void UseBuiltinDefault()
    {
        if (App.ClientServices.current.builtinTemplates is not PackagedBuiltinTemplates builtin)
            return;
        if (builtin.GetFont(kDefaultFont) is { } font)
            Font.Default = font;
        else
            Log.Error($"The built-in font {kDefaultFont} is missing; texts use the system's fonts");
    }
}
