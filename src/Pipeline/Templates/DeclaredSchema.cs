/*
 * Reads a YAML declaration of component types and engine assets and answers the IComponentSchema
 * questions from it. Read makes a new schema, fills it from the two top-level entries, and passes
 * each component to ReadComponent, which turns kind names into PropertyKind values through KindOf.
 * After that the methods shown only look things up. A fault inside the map is added to the error
 * list and reading goes on, so a returned schema may be partial: the caller must look at the
 * errors as well as at the result.
 */
using Dustwell.Content;
using Dustwell.Pipeline.Build;
using YamlDotNet.RepresentationModel;

namespace Dustwell.Pipeline.Templates;

/// <summary>
/// A component schema declared in content ("ui/schema.yaml"): each component type with its properties and their
/// kinds, and the asset paths the engine provides. It stands in until the interface toolkit's registry is bound.
/// <code>
/// components:
///   Image: { sprite: asset, color: color }
///   Button: {}
/// engineAssets: [Fonts/Default]
/// </code>
/// </summary>
sealed class DeclaredSchema : IComponentSchema
{
    /// <summary>
    /// Type and property names are case-sensitive, so Image and image differ; the engine's asset
    /// paths below ignore case.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, PropertyKind>> _components = new(StringComparer.Ordinal);
    readonly HashSet<string> _engineAssets = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// One shared instance with no components and no engine assets. Read fills a new schema of its
    /// own, so this one stays empty.
    /// </summary>
    public static readonly DeclaredSchema kEmpty = new();

    public bool HasComponent(string type) => _components.ContainsKey(type);

    public bool TryGetProperty(string type, string property, out PropertyKind kind)
    {
        // The out value must be set even when nothing is found, and its default equals
        // PropertyKind.Bool, so callers must test the result before using the kind.
        kind = default;
        return _components.TryGetValue(type, out var properties) && properties.TryGetValue(property, out kind);
    }

    public bool AssetExists(string path) => _engineAssets.Contains(path);

    /// <summary>
    /// Returns null only when the YAML does not load or its root is not a map. The two entries may
    /// come in either order, and either may be absent, which leaves that half of the schema empty.
    /// </summary>
    public static DeclaredSchema? Read(SourceFile file, List<ContentError> errors)
    {
        var root = Yaml.Load(file, file.ReadText(), errors);
        if (root == null)
            return null;
        var schema = new DeclaredSchema();
        if (root is not YamlMappingNode map)
        {
            errors.Add(new ContentError(file.Display, Yaml.Line(root), "expected components: and engineAssets:"));
            return null;
        }
        foreach (var (keyNode, value) in map.Children)
        {
            switch (Yaml.Key(keyNode))
            {
                case "components":
                    // A wrong shape here costs only this entry; engineAssets is still read, so its
                    // faults show up in the same run.
                    if (value is not YamlMappingNode components)
                    {
                        errors.Add(
                            new ContentError(
                                file.Display,
                                Yaml.Line(value),
                                "components: maps type names to properties"
                            )
                        );
                        break;
                    }
                    foreach (var (typeNode, propertiesNode) in components.Children)
                        ReadComponent(file, Yaml.Key(typeNode), typeNode, propertiesNode, schema, errors);
                    break;
                case "engineAssets":
                    if (value is not YamlSequenceNode assets)
                    {
                        errors.Add(
                            new ContentError(file.Display, Yaml.Line(value), "engineAssets: is a list of paths")
                        );
                        break;
                    }
                    // A bad item is reported at its own line and skipped, while the remaining
                    // paths are still added.
                    foreach (var asset in assets.Children)
                        if (Yaml.TryString(asset, out var path))
                            schema._engineAssets.Add(path);
                        else
                            errors.Add(
                                new ContentError(file.Display, Yaml.Line(asset), "an asset path is a plain text")
                            );
                    break;
                // An unknown entry is an error rather than ignored, so a misspelled "component:"
                // does not pass silently as a schema without components.
                default:
                    errors.Add(
                        new ContentError(
                            file.Display,
                            Yaml.Line(keyNode),
                            $"unknown entry \"{Yaml.Key(keyNode)}\" (components, engineAssets)"
                        )
                    );
                    break;
            }
        }
        return schema;
    }

    static void ReadComponent(
        SourceFile file,
        string type,
        YamlNode typeNode,
        YamlNode propertiesNode,
        DeclaredSchema schema,
        List<ContentError> errors
    )
    {
        // The length is tested first because an empty name has no first character. Only A-Z counts
        // as a capital, so "image" is refused and the type is not registered.
        if (type.Length == 0 || !char.IsAsciiLetterUpper(type[0]))
        {
            errors.Add(
                new ContentError(
                    file.Display,
                    Yaml.Line(typeNode),
                    $"component type \"{type}\" must start with a capital letter"
                )
            );
            return;
        }
        var properties = new Dictionary<string, PropertyKind>(StringComparer.Ordinal);
        // Registered before its properties are read, so a type with faulty properties is still
        // known and templates that use it are not reported for an unknown component too.
        schema._components[type] = properties;
        // A type with nothing after its colon is a component without properties, the same as one
        // with an empty map.
        if (Yaml.IsNull(propertiesNode))
            return;
        if (propertiesNode is not YamlMappingNode map)
        {
            errors.Add(
                new ContentError(file.Display, Yaml.Line(propertiesNode), $"{type}: properties map names to kinds")
            );
            return;
        }
        foreach (var (nameNode, kindNode) in map.Children)
        {
            // A kind that is not a plain text becomes "", which KindOf does not know, so both
            // faults end in the same error. The faulty property is left out and the others are
            // kept.
            var kindText = Yaml.TryString(kindNode, out var k) ? k : "";
            if (KindOf(kindText) is { } kind)
                properties[Yaml.Key(nameNode)] = kind;
            else
                errors.Add(
                    new ContentError(
                        file.Display,
                        Yaml.Line(kindNode),
                        $"{type}.{Yaml.Key(nameNode)}: unknown kind \"{kindText}\" (bool, int, float, string, color, vec2, vec4, asset, text, template)"
                    )
                );
        }
    }

    /// <summary>
    /// Matches the exact lower-case words of the schema, which differ from the enum in places:
    /// "text" gives TextKey and "vec2" gives Vector2. Null means unknown. A word added here also
    /// belongs in the list that ReadComponent prints in its error.
    /// </summary>
    static PropertyKind? KindOf(string text) =>
        text switch
        {
            "bool" => PropertyKind.Bool,
            "int" => PropertyKind.Int,
            "float" => PropertyKind.Float,
            "string" => PropertyKind.String,
            "color" => PropertyKind.Color,
            "vec2" => PropertyKind.Vector2,
            "vec4" => PropertyKind.Vector4,
            "asset" => PropertyKind.Asset,
            "text" => PropertyKind.TextKey,
            "template" => PropertyKind.Template,
            _ => null,
        };
}
