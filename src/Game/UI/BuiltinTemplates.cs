using System.Text.Json;
using Dustwell.Content.Packages;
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

    /// <summary>
    /// Builds nodes from a template's data. Pending(ui): the interface toolkit's template builder, with components
    /// and placement; until then a tree of names and active flags.
    /// </summary>
    public static Func<TemplateNode, Node> factory { get; set; } = BuildPlainTree;

    /// <summary>The engine's name for an instance of a template.</summary>
    public static string InstanceName(string templateName) => templateName + "(Clone)";

    static Node BuildPlainTree(TemplateNode template) => BuildPlain(template, null);

    static Node BuildPlain(TemplateNode data, Node? parent)
    {
        var node = new Node(data.Name, parent);
        foreach (var child in data.Children)
            BuildPlain(child, node);
        node.SetActive(data.Active);
        return node;
    }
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
    readonly Dictionary<string, TemplateNode> _loaded = new(StringComparer.Ordinal);

    public Node? Spawn(string name)
    {
        if (!_loaded.TryGetValue(name, out var template))
        {
            var file = Path.Combine(AppContext.launch.builtinFolder, "assetbundles", BuiltinTemplates.kPackage);
            var asset = BuiltinTemplates.kFolder + name + Res.AssetDecoders.kTemplateExtension;
            try
            {
                using var package = PackageReader.Open(file, BuiltinTemplates.kPackage);
                if (!package.TryRead(asset, out var bytes))
                {
                    Log.Error($"The built-in template {asset} is not in {file}");
                    return null;
                }
                template =
                    JsonSerializer.Deserialize<TemplateNode>(bytes)
                    ?? throw new InvalidDataException($"The built-in template {asset} is not a JSON object");
            }
            catch (Exception e)
                when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
            {
                Log.Error($"The built-in templates in {file} cannot be read: {e.Message}");
                return null;
            }
            _loaded[name] = template;
        }
        var instance = BuiltinTemplates.factory(template);
        instance.Name = BuiltinTemplates.InstanceName(template.Name);
        return instance;
    }
}
