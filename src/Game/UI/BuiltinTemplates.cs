using Dustwell.Content.Packages;
using Dustwell.Content.Templates;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.UI;

/// <summary>
/// The templates that ship inside the application (the start background, the connecting overlay): they are needed
/// before any downloaded package can be opened, so they are read from the built-in package folder and instantiated
/// at once.
/// </summary>
public static class BuiltinTemplates
{
    /// <summary>The package of this feature's templates, as the content build names it.</summary>
    public const string kPackage = "assets/res/ui/ui" + PackageNames.kExtension;

    /// <summary>Where the built-in templates lie in that package.</summary>
    public const string kFolder = "Assets/Res/UI/Ui/";

    public const string kUIRoot = "UIRoot";
    public const string kStartBG = "PnlStartBG";
    public const string kNetConnecting = "PnlNetConnecting";

    /// <summary>Where built-in templates come from; tests put their own here.</summary>
    public static IBuiltinTemplates source { get; set; } = new PackagedBuiltinTemplates();

    /// <summary>Builds nodes from a template's data.</summary>
    public static Func<TemplateAsset, Node> factory { get; set; } = UITemplateFactory.Build;

    /// <summary>The engine's name for an instance of a template.</summary>
    public static string InstanceName(string templateName) => templateName + "(Clone)";
}

/// <summary>Makes an instance of a built-in template by name, at once.</summary>
public interface IBuiltinTemplates
{
    /// <summary>A new instance, or none (logged) when the template is missing.</summary>
    Node? Spawn(string name);
}

/// <summary>Built-in templates read from the package folder the application ships with.</summary>
public sealed class PackagedBuiltinTemplates : IBuiltinTemplates
{
    readonly Dictionary<string, TemplateAsset> _loaded = new(StringComparer.Ordinal);

    public Node? Spawn(string name)
    {
        if (!_loaded.TryGetValue(name, out var template))
        {
            var file = Path.Combine(AppContext.launch.builtinFolder, "assetbundles", BuiltinTemplates.kPackage);
            var asset = BuiltinTemplates.kFolder + name + TemplateAsset.kExtension;
            try
            {
                using var package = PackageReader.Open(file, BuiltinTemplates.kPackage);
                if (!package.TryRead(asset, out var bytes))
                {
                    Log.Error($"The built-in template {asset} is not in {file}");
                    return null;
                }
                template = TemplateAsset.FromJson(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"The built-in templates in {file} cannot be read: {e.Message}");
                return null;
            }
            _loaded[name] = template;
        }
        return BuiltinTemplates.factory(template);
    }
}
