using Dustwell.Content;
using Dustwell.Engine.Core;
using Dustwell.Pipeline.Build;
using YamlDotNet.RepresentationModel;

namespace Dustwell.Pipeline.Templates;

/// <summary>A named style: component property values that a node takes before its own.</summary>
sealed record Style(string Name, IReadOnlyList<TemplateComponent> Components, IReadOnlySet<string> Needs);

/// <summary>
/// The one theme of the interface ("ui/theme.yaml"): named styles, each a map of component types to property
/// values. A node that names a style takes these values under its own, so one edit here restyles every panel.
/// <code>
/// styles:
///   title:
///     Text: { FontSize: 28, Color: "#3B2A1A" }
/// </code>
/// </summary>
sealed class Theme
{
    readonly Dictionary<string, Style> _styles = new(StringComparer.Ordinal);

    public static readonly Theme kEmpty = new();

    public bool TryGet(string name, out Style style) => _styles.TryGetValue(name, out style!);

    public static Theme? Read(SourceFile file, PropertyReader properties, List<ContentError> errors)
    {
        var root = Yaml.Load(file, file.ReadText(), errors);
        if (root == null)
            return null;
        var theme = new Theme();
        if (
            root is not YamlMappingNode map
            || map.Children.Count > 1
            || (map.Children.Count == 1 && Yaml.Key(map.Children.First().Key) != "styles")
        )
        {
            errors.Add(new ContentError(file.Display, Yaml.Line(root), "a theme holds one entry, styles:"));
            return null;
        }
        if (map.Children.Count == 0 || Yaml.IsNull(map.Children.First().Value))
            return theme;
        if (map.Children.First().Value is not YamlMappingNode styles)
        {
            errors.Add(
                new ContentError(
                    file.Display,
                    Yaml.Line(map.Children.First().Value),
                    "styles: maps style names to components"
                )
            );
            return null;
        }
        foreach (var (nameNode, body) in styles.Children)
        {
            var name = Yaml.Key(nameNode);
            var components = new List<TemplateComponent>();
            var needs = new HashSet<string>(StringComparer.Ordinal);
            if (body is not YamlMappingNode componentMap)
            {
                errors.Add(
                    new ContentError(file.Display, Yaml.Line(body), $"style {name}: maps component types to properties")
                );
                continue;
            }
            var before = errors.Count;
            foreach (var (typeNode, propertiesNode) in componentMap.Children)
                if (properties.Read(file, Yaml.Key(typeNode), typeNode, propertiesNode, needs, errors) is { } component)
                    components.Add(component);
            // A style with a fault is left out; the fault itself is reported, and uses of the style then say so too.
            if (errors.Count == before)
                theme._styles[name] = new Style(name, components, needs);
        }
        return theme;
    }
}
