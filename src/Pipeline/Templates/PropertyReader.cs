/*
 * Turns the YAML members of one component into a TemplateComponent whose Props hold JSON. Read
 * finds the type in the registry, walks the members and sends each value, or each item of a list,
 * to Convert. Convert resolves assets and templates to their paths, lets node and component
 * references through as text, and tries other values against the engine's own conversion after
 * ToJson has shaped them. Errors gather in the caller's list, and Read returns null if it added
 * any. The set of needed paths is filled along the way, even when the component is refused in the
 * end.
 */
using System.Text.Json.Nodes;
using Dustwell.Content;
using Dustwell.Engine.Core;
using Dustwell.Engine.Templates;
using Dustwell.Pipeline.Build;
using YamlDotNet.RepresentationModel;

namespace Dustwell.Pipeline.Templates;

/// <summary>
/// Reads one component's values from YAML against the engine's component registry: the type must be registered, each
/// key must be a settable member of it, and each value must convert to the member's type as the engine converts it.
/// Assets must be ones the build makes, templates ones the content holds and text keys ones its texts hold. Assets and
/// templates are written as asset paths and collected, so that the template's package can declare the packages it needs. Node and component references are
/// checked once the whole tree is compiled.
/// </summary>
sealed class PropertyReader(
    ComponentRegistry registry,
    AssetCatalogue assets,
    IReadOnlyDictionary<string, string> templatePaths,
    Func<string, bool> isTextKey
)
{
    public ComponentRegistry Registry => registry;

    /// <summary>Reads a component; <paramref name="lines"/> learns the line of each member written ("Image.Sprite").</summary>
    public TemplateComponent? Read(
        SourceFile file,
        string type,
        YamlNode typeNode,
        YamlNode properties,
        HashSet<string> needs,
        List<ContentError> errors,
        Dictionary<string, int>? lines = null
    )
    {
        // Without a schema no member can be judged, so an unknown type gives one error and its
        // members are not read.
        if (!registry.TryGetSchema(type, out var schema))
        {
            errors.Add(new ContentError(file.Display, Yaml.Line(typeNode), $"unknown component {type}"));
            return null;
        }
        var component = new TemplateComponent { Type = type };
        // A component written without members is valid and gets an empty Props.
        if (Yaml.IsNull(properties))
            return component;
        if (properties is not YamlMappingNode map)
        {
            errors.Add(
                new ContentError(file.Display, Yaml.Line(properties), $"{type}: members are a map of name: value")
            );
            return null;
        }
        // The list may already hold errors from elsewhere, so only growth counts: 3 before and 4
        // after means this component failed. Members after a bad one are still read, so their
        // faults are reported in the same pass.
        var before = errors.Count;
        foreach (var (nameNode, value) in map.Children)
        {
            var name = Yaml.Key(nameNode);
            if (!schema.TryGetMember(name, out var member))
            {
                errors.Add(
                    new ContentError(file.Display, Yaml.Line(nameNode), $"component {type} has no member {name}")
                );
                continue;
            }
            // Recorded before the value is converted. TryAdd keeps the first line if the caller's
            // dictionary already holds this type and member.
            lines?.TryAdd($"{type}.{name}", Yaml.Line(nameNode));
            var what = $"{type}.{name}";
            JsonNode? converted;
            if (member.Kind == MemberKind.List)
            {
                // A list member left empty in YAML is refused here, unlike the other kinds, for
                // which Convert accepts null. An empty list is written as [].
                if (value is not YamlSequenceNode list)
                {
                    errors.Add(new ContentError(file.Display, Yaml.Line(value), $"{what}: expected a list"));
                    continue;
                }
                var array = new JsonArray();
                // A failed item is left out of the array, but its error makes Read return null, so
                // a shortened list does not reach the template. A null item converts successfully
                // and is added as null.
                foreach (var item in list.Children)
                    if (
                        Convert(file, what, member.ElementKind!.Value, member.ElementType!, item, needs, errors)
                            is var (ok, json)
                        && ok
                    )
                        array.Add(json);
                converted = array;
            }
            else if (Convert(file, what, member.Kind, member.Type, value, needs, errors) is (true, var json))
                converted = json;
            else
                continue;
            // Null and empty text count as no key and pass; other text must be a key the texts
            // hold.
            if (member.IsTextKey && converted?.GetValue<string>() is { Length: > 0 } key && !isTextKey(key))
            {
                errors.Add(new ContentError(file.Display, Yaml.Line(value), $"{what}: unknown text key {key}"));
                continue;
            }
            // Set only after the checks above. An explicit null is stored too, so it differs from
            // a member that was not written.
            component.Props[name] = converted;
        }
        return errors.Count > before ? null : component;
    }

    (bool Ok, JsonNode? Json) Convert(
        SourceFile file,
        string what,
        MemberKind kind,
        Type type,
        YamlNode value,
        HashSet<string> needs,
        List<ContentError> errors
    )
    {
        var line = Yaml.Line(value);
        // Null is accepted before the kind is looked at, so it clears an asset or a number alike
        // and adds nothing to the needed paths.
        if (Yaml.IsNull(value))
            return (true, null);
        switch (kind)
        {
            case MemberKind.Sprite:
            case MemberKind.Texture:
            case MemberKind.Font:
            case MemberKind.Material:
            case MemberKind.Clip:
                // Leaving the switch leads to the shared "expected" error at the end, which is for
                // values of the wrong shape. A well-formed path that is not found gets its own
                // error below.
                if (!Yaml.TryString(value, out var path))
                    break;
                if (assets.TryFind(path, out var entry))
                {
                    // The catalogue's path is used, not the text from the YAML, so the needed set
                    // and the written value agree.
                    needs.Add(entry.Path);
                    return (true, JsonValue.Create(entry.Path));
                }
                errors.Add(new ContentError(file.Display, line, $"{what}: unknown asset {path}"));
                return (false, null);
            case MemberKind.Template:
                if (!Yaml.TryString(value, out var template))
                    break;
                if (templatePaths.TryGetValue(template, out var templatePath))
                {
                    // Content names a template by its name; from here on it is known by its asset
                    // path, in the needed set as in the output.
                    needs.Add(templatePath);
                    return (true, JsonValue.Create(templatePath));
                }
                errors.Add(new ContentError(file.Display, line, $"{what}: unknown template {template}"));
                return (false, null);
            case MemberKind.Node:
            case MemberKind.Component:
                // An empty scalar is accepted even where TryString refuses it. Whether the
                // reference leads anywhere is not tested here.
                if (Yaml.TryString(value, out var reference) || value is YamlScalarNode { Value: "" })
                    return (true, JsonValue.Create(reference));
                break;
            default:
                var json = ToJson(value, kind);
                try
                {
                    // Called only to see whether it throws: the converted value is dropped and the
                    // JSON is what gets written. This keeps the accepted values the same as the
                    // engine's.
                    ComponentRegistry.ConvertValue(kind, type, json, null);
                    return (true, json);
                }
                catch (FormatException e)
                {
                    errors.Add(new ContentError(file.Display, line, $"{what}: {e.Message}"));
                    return (false, null);
                }
        }
        errors.Add(new ContentError(file.Display, line, $"{what}: expected {Describe(kind)}"));
        return (false, null);
    }

    /// <summary>A YAML value as JSON: plain scalars as booleans or numbers where the member wants them.</summary>
    static JsonNode? ToJson(YamlNode value, MemberKind kind)
    {
        // Items are read as Float whatever the member's kind, so [255, 128, 0] becomes three
        // numbers and not three strings. Nested lists go the same way.
        if (value is YamlSequenceNode list)
            return new JsonArray([.. list.Children.Select(c => ToJson(c, MemberKind.Float))]);
        // A map is handed on as its text, and ConvertValue decides whether the member can take it.
        if (value is not YamlScalarNode scalar)
            return JsonValue.Create(value.ToString());
        if (kind == MemberKind.Bool && Yaml.TryBool(scalar, out var flag))
            return JsonValue.Create(flag);
        // Int goes through the float reader as well, so 3 and 3.5 both become numbers here;
        // whether a fraction suits an integer member is left to ConvertValue.
        if (kind is MemberKind.Int or MemberKind.Float && Yaml.TryFloat(scalar, out var number))
            return JsonValue.Create(number);
        if (kind is MemberKind.Float or MemberKind.Int && !Yaml.IsPlain(scalar))
            return JsonValue.Create(scalar.Value);
        // What was not read as a boolean or a number stays text: a color such as "#FF8000", or a
        // word given to a Bool member, which ConvertValue then judges.
        return JsonValue.Create(scalar.Value ?? "");
    }

    /// <summary>
    /// Wording for the error at the end of Convert, telling the writer what form the value should
    /// have had.
    /// </summary>
    static string Describe(MemberKind kind) =>
        kind switch
        {
            MemberKind.Sprite or MemberKind.Texture or MemberKind.Font or MemberKind.Material or MemberKind.Clip =>
                "an asset path",
            MemberKind.Template => "a template name",
            MemberKind.Node => "a node path from the template's root",
            MemberKind.Component => "\"path:TypeName\"",
            _ => kind.ToString(),
        };
}
