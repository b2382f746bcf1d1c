using System.Numerics;
using Dustwell.Content;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Templates;
using Dustwell.Pipeline.Build;
using YamlDotNet.RepresentationModel;

namespace Dustwell.Pipeline.Templates;

/// <summary>
/// A template source found in a feature's ui/ folder, or in a folder of plain files (effects/, figures/) where it
/// becomes a template beside those files: <paramref name="PlainFolder"/> names that folder and
/// <paramref name="SubFolder"/> the sub-folder the source lies in ("" at the top).
/// </summary>
sealed record TemplateSource(string Feature, SourceFile File, string? PlainFolder = null, string SubFolder = "")
{
    public string Name => File.Stem;
    public string AssetPath =>
        PlainFolder is null
            ? Naming.TemplateAssetPath(Feature, Name)
            : Naming.PlainTemplateAssetPath(PlainFolder, Feature, SubFolder, Name);
    public string Package =>
        PlainFolder is null ? Naming.TemplatePackage(Feature) : Naming.Plain(PlainFolder, Feature).Package;
}

/// <summary>A compiled template in the engine's form, with the asset paths its nodes name (parts and styles included).</summary>
sealed record CompiledTemplate(TemplateSource Source, TemplateNode Root, IReadOnlySet<string> Needs);

/// <summary>
/// Compiles YAML node trees into the engine's template form (y up, origin bottom-left). A file holds its root node's
/// body; the root is named after the file. A node body is a map of node fields (active, layer, anchors, pivot, size,
/// pos, with turn and scale about the pivot; or at, turn and scale alone, which make a 3D node without a rectangle), a style, a shared part, components (keys
/// that start with a capital letter) and children (a list of one-entry maps "name: body"). A node that names a part
/// starts as a copy of that part's tree; its children merge into the part's children of the same name and add the
/// others. Values are layered: part, then style, then the node's own. Components and members are checked against the
/// engine's registry, references once the tree is whole.
/// </summary>
sealed class TemplateCompiler(
    IReadOnlyDictionary<string, TemplateSource> sources,
    PropertyReader properties,
    Theme theme,
    List<ContentError> errors
)
{
    readonly Dictionary<string, CompiledTemplate?> _compiled = new(StringComparer.Ordinal);
    readonly List<string> _inProgress = [];

    static readonly Dictionary<string, (Vector2 Min, Vector2 Max)> _anchorPresets = new(StringComparer.Ordinal)
    {
        ["center"] = (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ["top"] = (new(0.5f, 1f), new(0.5f, 1f)),
        ["bottom"] = (new(0.5f, 0f), new(0.5f, 0f)),
        ["left"] = (new(0f, 0.5f), new(0f, 0.5f)),
        ["right"] = (new(1f, 0.5f), new(1f, 0.5f)),
        ["top-left"] = (new(0f, 1f), new(0f, 1f)),
        ["top-right"] = (new(1f, 1f), new(1f, 1f)),
        ["bottom-left"] = (new(0f, 0f), new(0f, 0f)),
        ["bottom-right"] = (new(1f, 0f), new(1f, 0f)),
        ["stretch"] = (new(0f, 0f), new(1f, 1f)),
        ["stretch-x"] = (new(0f, 0.5f), new(1f, 0.5f)),
        ["stretch-y"] = (new(0.5f, 0f), new(0.5f, 1f)),
    };

    /// <summary>Lines of this file's members by "node path|Type.Member", and of its nodes by path, for reference errors.</summary>
    Dictionary<string, int> _lines = null!;

    public CompiledTemplate? Compile(string name)
    {
        if (_compiled.TryGetValue(name, out var done))
            return done;
        var source = sources[name];
        _inProgress.Add(name);
        var before = errors.Count;
        var needs = new HashSet<string>(StringComparer.Ordinal);
        var outerLines = _lines;
        _lines = new Dictionary<string, int>(StringComparer.Ordinal);
        TemplateNode? root = null;
        if (Yaml.Load(source.File, source.File.ReadText(), errors) is { } body)
            root = CompileNode(source.File, name, "", body, null, needs);
        if (root != null && errors.Count == before)
            foreach (var error in TemplateBuilder.Check(root, properties.Registry))
                errors.Add(new ContentError(source.File.Display, LineOf(error), error.ToString()));
        _lines = outerLines;
        _inProgress.RemoveAt(_inProgress.Count - 1);
        var result = root != null && errors.Count == before ? new CompiledTemplate(source, root, needs) : null;
        _compiled[name] = result;
        return result;
    }

    int LineOf(TemplateError error)
    {
        int colon = error.Message.IndexOf(':');
        if (colon > 0 && _lines.TryGetValue($"{error.NodePath}|{error.Message[..colon]}", out var line))
            return line;
        return _lines.GetValueOrDefault(error.NodePath);
    }

    static TemplateNode NewNode(string name) =>
        new()
        {
            Name = name,
            Rect = new TemplateRect { Size = [0, 0] },
        };

    TemplateNode? CompileNode(
        SourceFile file,
        string name,
        string path,
        YamlNode body,
        TemplateNode? start,
        HashSet<string> needs
    )
    {
        _lines.TryAdd(path, Yaml.Line(body));
        if (Yaml.IsNull(body))
            return start ?? NewNode(name);
        if (body is not YamlMappingNode map)
        {
            errors.Add(new ContentError(file.Display, Yaml.Line(body), $"node {name}: expected a map of fields"));
            return null;
        }
        var before = errors.Count;
        var node = start;
        if (Find(map, "part") is (var partKey, var partValue))
        {
            if (start != null)
                errors.Add(
                    new ContentError(file.Display, Yaml.Line(partKey), $"node {name} already comes from a part")
                );
            else
                node = Part(file, partValue, path, needs);
            if (node == null)
                return null;
            node.Name = name;
        }
        node ??= NewNode(name);
        var rect = node.Rect ??= new TemplateRect { Size = [0, 0] };

        if (Find(map, "style") is (var styleKey, var styleValue))
        {
            if (!Yaml.TryString(styleValue, out var styleName))
                errors.Add(new ContentError(file.Display, Yaml.Line(styleKey), "style: names a style of the theme"));
            else if (!theme.TryGet(styleName, out var style))
                errors.Add(new ContentError(file.Display, Yaml.Line(styleValue), $"unknown style {styleName}"));
            else
            {
                foreach (var component in style.Components)
                    Merge(node, component.Clone());
                needs.UnionWith(style.Needs);
            }
        }

        YamlNode? children = null;
        // A node placed by at, turn or scale is a 3D node: it has no rectangle.
        int placedLine = 0,
            atLine = 0,
            rectLine = 0;
        foreach (var (keyNode, value) in map.Children)
        {
            var key = Yaml.Key(keyNode);
            var line = Yaml.Line(keyNode);
            // A component is named by a capital, or by its type's own name where that starts small (a list cell's
            // behaviour named as the game names it).
            if (key.Length > 0 && (char.IsAsciiLetterUpper(key[0]) || properties.Registry.HasType(key)))
            {
                var lines = new Dictionary<string, int>(StringComparer.Ordinal);
                if (properties.Read(file, key, keyNode, value, needs, errors, lines) is { } component)
                    Merge(node, component);
                foreach (var (member, memberLine) in lines)
                    _lines.TryAdd($"{path}|{member}", memberLine);
                continue;
            }
            switch (key)
            {
                case "part":
                case "style":
                    break;
                case "children":
                    children = value;
                    break;
                case "active":
                    if (Yaml.TryBool(value, out var active))
                        node.Active = active;
                    else
                        errors.Add(new ContentError(file.Display, line, "active: true or false"));
                    break;
                case "layer":
                    if (Yaml.TryString(value, out var layer) && Layers.NameToLayer(layer) >= 0)
                        node.Layer = layer;
                    else
                        errors.Add(new ContentError(file.Display, line, "layer: a node layer name (UI, Default, …)"));
                    break;
                case "anchors":
                    if (Anchors(value) is (var min, var max))
                    {
                        rect.AnchorMin = [min.X, min.Y];
                        rect.AnchorMax = [max.X, max.Y];
                    }
                    else
                        errors.Add(
                            new ContentError(
                                file.Display,
                                line,
                                $"anchors: [x, y], [minX, minY, maxX, maxY] or one of {string.Join(", ", _anchorPresets.Keys)}"
                            )
                        );
                    break;
                case "at":
                case "turn":
                case "scale":
                    placedLine = line;
                    if (key == "at")
                        atLine = line;
                    if (Yaml.TryNumbers(value, 3, out var xyz))
                    {
                        float[] vector = [(float)xyz[0], (float)xyz[1], (float)xyz[2]];
                        if (key == "at")
                            node.Position = vector;
                        else if (key == "turn")
                            node.Euler = vector;
                        else
                            node.Scale = vector;
                    }
                    else if (key == "scale" && Yaml.TryFloat(value, out var uniform))
                        node.Scale = [(float)uniform, (float)uniform, (float)uniform];
                    else
                        errors.Add(
                            new ContentError(
                                file.Display,
                                line,
                                key == "scale" ? "scale: a number or [x, y, z]" : $"{key}: [x, y, z]"
                            )
                        );
                    break;
                case "pivot":
                case "size":
                case "pos":
                    rectLine = line;
                    if (Yaml.TryNumbers(value, 2, out var xy))
                    {
                        float[] vector = [(float)xy[0], (float)xy[1]];
                        if (key == "pivot")
                            rect.Pivot = vector;
                        else if (key == "size")
                            rect.Size = vector;
                        else
                            rect.Position = vector;
                    }
                    else
                        errors.Add(new ContentError(file.Display, line, $"{key}: [x, y]"));
                    break;
                default:
                    errors.Add(
                        new ContentError(
                            file.Display,
                            line,
                            $"unknown node field \"{key}\" (active, layer, anchors, pivot, size, pos, at, turn, scale, style, part, children, or a Component)"
                        )
                    );
                    break;
            }
        }
        // A turn or scale beside a rectangle turns or scales an interface node about its pivot; on its own, or with
        // a place, it is a 3D node's.
        bool hasRect = rectLine > 0 || Find(map, "anchors") is not null;
        if (atLine > 0 && hasRect)
            errors.Add(
                new ContentError(
                    file.Display,
                    Math.Max(rectLine, atLine),
                    $"node {name}: at places a 3D node, which has no anchors, pivot, size or pos"
                )
            );
        if (placedLine > 0 && !hasRect)
            node.Rect = null;
        if (children != null)
            CompileChildren(file, node, path, children, needs);
        return errors.Count > before ? null : node;
    }

    void CompileChildren(SourceFile file, TemplateNode node, string path, YamlNode children, HashSet<string> needs)
    {
        if (Yaml.IsNull(children))
            return;
        if (children is not YamlSequenceNode list)
        {
            errors.Add(new ContentError(file.Display, Yaml.Line(children), "children: a list of \"- name: body\""));
            return;
        }
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list.Children)
        {
            if (item is not YamlMappingNode { Children.Count: 1 } entry)
            {
                errors.Add(new ContentError(file.Display, Yaml.Line(item), "a child is one entry \"name: body\""));
                continue;
            }
            var (nameNode, body) = entry.Children.First();
            var name = Yaml.Key(nameNode);
            var line = Yaml.Line(nameNode);
            if (name.Length == 0 || name.Contains('/'))
            {
                errors.Add(new ContentError(file.Display, line, $"bad node name \"{name}\": empty or with \"/\""));
                continue;
            }
            if (!written.Add(name))
            {
                errors.Add(new ContentError(file.Display, line, $"{node.Name} has two children named {name}"));
                continue;
            }
            var index = node.Children.FindIndex(c => c.Name == name);
            var childPath = path.Length == 0 ? name : $"{path}/{name}";
            var child = CompileNode(file, name, childPath, body, index >= 0 ? node.Children[index] : null, needs);
            if (child == null)
                continue;
            if (index >= 0)
                node.Children[index] = child;
            else
                node.Children.Add(child);
        }
    }

    TemplateNode? Part(SourceFile file, YamlNode value, string path, HashSet<string> needs)
    {
        if (!Yaml.TryString(value, out var partName))
        {
            errors.Add(new ContentError(file.Display, Yaml.Line(value), "part: names a template"));
            return null;
        }
        if (!sources.ContainsKey(partName))
        {
            errors.Add(new ContentError(file.Display, Yaml.Line(value), $"unknown part {partName}"));
            return null;
        }
        if (_inProgress.Contains(partName))
        {
            var cycle = string.Join(" -> ", _inProgress.SkipWhile(n => n != partName).Append(partName));
            errors.Add(new ContentError(file.Display, Yaml.Line(value), $"parts use each other: {cycle}"));
            return null;
        }
        var part = Compile(partName);
        if (part == null)
        {
            errors.Add(new ContentError(file.Display, Yaml.Line(value), $"part {partName} has errors"));
            return null;
        }
        needs.UnionWith(part.Needs);
        var copy = part.Root.Clone();
        if (path.Length > 0)
            TemplateTree.Reroot(copy, path, properties.Registry);
        return copy;
    }

    /// <summary>Later values win: properties merge into a component of the same type, other types are appended.</summary>
    static void Merge(TemplateNode node, TemplateComponent component)
    {
        var existing = node.Component(component.Type);
        if (existing == null)
        {
            node.Components.Add(component);
            return;
        }
        foreach (var (name, value) in component.Props.ToList())
            existing.Props[name] = value?.DeepClone();
    }

    static (YamlNode Key, YamlNode Value)? Find(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (Yaml.Key(k) == key)
                return (k, v);
        return null;
    }

    static (Vector2, Vector2)? Anchors(YamlNode value)
    {
        if (Yaml.TryString(value, out var preset) && _anchorPresets.TryGetValue(preset, out var anchors))
            return anchors;
        if (Yaml.TryNumbers(value, 2, out var point))
        {
            var p = new Vector2((float)point[0], (float)point[1]);
            return (p, p);
        }
        if (Yaml.TryNumbers(value, 4, out var rect))
            return (new Vector2((float)rect[0], (float)rect[1]), new Vector2((float)rect[2], (float)rect[3]));
        return null;
    }
}
