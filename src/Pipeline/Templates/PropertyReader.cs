using System.Globalization;
using System.Text.Json.Nodes;
using Dustwell.Content;
using Dustwell.Content.Templates;
using Dustwell.Pipeline.Build;
using Dustwell.Pipeline.Texts;
using YamlDotNet.RepresentationModel;

namespace Dustwell.Pipeline.Templates;

/// <summary>
/// Reads one component's properties from YAML: each property must exist on the component with a value of its
/// kind, and every asset, text key and template it names must exist. Assets named are collected, so that the
/// template's package can declare the packages it needs.
/// </summary>
sealed class PropertyReader(
    IComponentSchema schema,
    AssetCatalogue assets,
    TextSet texts,
    IReadOnlyDictionary<string, string> templatePaths
)
{
    public TemplateComponent? Read(
        SourceFile file,
        string type,
        YamlNode typeNode,
        YamlNode properties,
        HashSet<string> needs,
        List<ContentError> errors
    )
    {
        if (!schema.HasComponent(type))
        {
            errors.Add(new ContentError(file.Display, Yaml.Line(typeNode), $"unknown component {type}"));
            return null;
        }
        var component = new TemplateComponent(type);
        if (Yaml.IsNull(properties))
            return component;
        if (properties is not YamlMappingNode map)
        {
            errors.Add(
                new ContentError(file.Display, Yaml.Line(properties), $"{type}: properties are a map of name: value")
            );
            return null;
        }
        var before = errors.Count;
        foreach (var (nameNode, value) in map.Children)
        {
            var name = Yaml.Key(nameNode);
            if (!schema.TryGetProperty(type, name, out var kind))
            {
                errors.Add(
                    new ContentError(file.Display, Yaml.Line(nameNode), $"component {type} has no property {name}")
                );
                continue;
            }
            var converted = Convert(file, $"{type}.{name}", kind, value, needs, errors);
            if (converted != null)
                component.Properties[name] = converted;
        }
        return errors.Count > before ? null : component;
    }

    JsonNode? Convert(
        SourceFile file,
        string what,
        PropertyKind kind,
        YamlNode value,
        HashSet<string> needs,
        List<ContentError> errors
    )
    {
        var line = Yaml.Line(value);
        switch (kind)
        {
            case PropertyKind.Bool:
                if (Yaml.TryBool(value, out var flag))
                    return JsonValue.Create(flag);
                break;
            case PropertyKind.Int:
                if (Yaml.TryInt(value, out var integer))
                    return JsonValue.Create(integer);
                break;
            case PropertyKind.Float:
                if (Yaml.TryFloat(value, out var number))
                    return JsonValue.Create(number);
                break;
            case PropertyKind.String:
                if (value is YamlScalarNode { Value: { } text })
                    return JsonValue.Create(text);
                break;
            case PropertyKind.Color:
                if (TryColor(value, out var rgba))
                    return new JsonArray([.. rgba.Select(c => (JsonNode)JsonValue.Create(c))]);
                break;
            case PropertyKind.Vector2:
            case PropertyKind.Vector4:
                if (Yaml.TryNumbers(value, kind == PropertyKind.Vector2 ? 2 : 4, out var numbers))
                    return new JsonArray([.. numbers.Select(n => (JsonNode)JsonValue.Create(n))]);
                break;
            case PropertyKind.Asset:
                if (Yaml.TryString(value, out var path))
                {
                    if (assets.TryFind(path, out var entry))
                    {
                        needs.Add(entry.Path);
                        return JsonValue.Create(entry.Path);
                    }
                    if (schema.AssetExists(path))
                        return JsonValue.Create(path);
                    errors.Add(new ContentError(file.Display, line, $"{what}: unknown asset {path}"));
                    return null;
                }
                break;
            case PropertyKind.TextKey:
                if (Yaml.TryString(value, out var key))
                {
                    if (texts.Contains(key))
                        return JsonValue.Create(key);
                    errors.Add(new ContentError(file.Display, line, $"{what}: unknown text key {key}"));
                    return null;
                }
                break;
            case PropertyKind.Template:
                if (Yaml.TryString(value, out var template))
                {
                    if (templatePaths.TryGetValue(template, out var templatePath))
                    {
                        needs.Add(templatePath);
                        return JsonValue.Create(templatePath);
                    }
                    errors.Add(new ContentError(file.Display, line, $"{what}: unknown template {template}"));
                    return null;
                }
                break;
        }
        errors.Add(new ContentError(file.Display, line, $"{what}: expected {Describe(kind)}"));
        return null;
    }

    static bool TryColor(YamlNode value, out int[] rgba)
    {
        rgba = [];
        if (Yaml.TryInts(value, 4, out var parts))
        {
            rgba = parts;
            return parts.All(p => p is >= 0 and <= 255);
        }
        if (!Yaml.TryString(value, out var text) || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
            return false;
        if (text.Length == 7)
            bits = (bits << 8) | 0xFF;
        rgba = [(int)(bits >> 24), (int)((bits >> 16) & 0xFF), (int)((bits >> 8) & 0xFF), (int)(bits & 0xFF)];
        return true;
    }

    static string Describe(PropertyKind kind) =>
        kind switch
        {
            PropertyKind.Bool => "true or false",
            PropertyKind.Int => "an integer",
            PropertyKind.Float => "a number",
            PropertyKind.String => "a text",
            PropertyKind.Color => "a colour \"#RRGGBB\" or \"#RRGGBBAA\" (quoted) or [r, g, b, a]",
            PropertyKind.Vector2 => "[x, y]",
            PropertyKind.Vector4 => "four numbers [a, b, c, d]",
            PropertyKind.Asset => "an asset path",
            PropertyKind.TextKey => "a text key",
            PropertyKind.Template => "a template name",
            _ => kind.ToString(),
        };
}
