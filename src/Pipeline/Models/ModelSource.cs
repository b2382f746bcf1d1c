/*
 * Defines the parsed form of a model source and reads YAML into it. The reader goes through the
 * top-level keys, then down the node lists, where a list and a node body call each other for
 * nested children. A faulty value is reported and replaced by a default or left out, so one pass
 * can report many faults and a model may come back along with errors; the caller has to look at
 * the error list. Names of pieces, rigs and bones are stored with their lines, to be resolved once
 * all files are read. The reader keeps the current file in fields, so it reads one file at a time.
 */
using System.Numerics;
using Dustwell.Content;
using Dustwell.Engine.Rendering;
using Dustwell.Pipeline.Build;
using YamlDotNet.RepresentationModel;

namespace Dustwell.Pipeline.Models;

enum ColliderKind
{
    /// <summary>
    /// Carries no measurements: Size and At stay zero, and the compiler works the box out from the
    /// vertices.
    /// </summary>
    Bounds,
    Box,
    Sphere,
}

/// <summary>A collider as written: the box around everything below, or a box or sphere standing on <c>At</c>.</summary>
sealed record SourceCollider(ColliderKind Kind, Vector3 Size, Vector3 At, int Line);

/// <summary>A name written in a source with the line it is on, for references checked later.</summary>
readonly record struct Named(string Name, int Line);

/// <summary>One node of a model source as written, its references still names.</summary>
sealed class SourceNode
{
    public required string Name { get; init; }
    public required int Line { get; init; }
    public Shape? Shape { get; set; }
    public Named? Piece { get; set; }
    public Named? Color { get; set; }
    /// <summary>
    /// Maps a colour name to its replacement, with the line of the replaced name, where an unused
    /// entry is reported.
    /// </summary>
    public Dictionary<string, (string To, int Line)> Colors { get; } = new(StringComparer.Ordinal);
    public Vector3 At { get; set; }
    public Vector3 Turn { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public Named? Shader { get; set; }
    public Named? Bone { get; set; }
    public bool IsBone { get; init; }
    public bool Link { get; set; }
    public bool Keep { get; set; }
    public bool Active { get; set; } = true;
    public SourceCollider? Collider { get; set; }
    public List<SourceNode> Children { get; } = [];

    /// <summary>
    /// Row-vector order: scale first, then turn, then move. With scale 2, no turn and At (1, 0, 0),
    /// the point (1, 0, 0) goes to (3, 0, 0).
    /// </summary>
    public Matrix4x4 Local =>
        Matrix4x4.CreateScale(Scale)
        * Matrix4x4.CreateFromQuaternion(Engine.Core.Mathx.FromEuler(Turn))
        * Matrix4x4.CreateTranslation(At);
}

/// <summary>A model source file: a model, a piece of other models, a figure on a rig, or a rig of bones.</summary>
sealed class ModelFile
{
    public required string Feature { get; init; }
    public required SourceFile File { get; init; }
    /// <summary>
    /// The file's stem is the model's name, so renaming a file breaks the pieces and rigs that
    /// refer to it.
    /// </summary>
    public string Name => File.Stem;
    public string AssetPath =>
        $"Assets/Res/Models/{Naming.FeatureFolder(Feature)}/{Name}{Engine.Models.ModelAsset.kExtension}";
    public string Package => Naming.Plain("models", Feature).Package;
    public string Layer { get; set; } = "";
    public Named? Shader { get; set; }
    public Named? Color { get; set; }
    public Named? Rig { get; set; }
    /// <summary>
    /// Set by the presence of a bones key. Nodes then holds the bones; there is no separate list
    /// for them.
    /// </summary>
    public bool IsRig { get; set; }
    public SourceCollider? Collider { get; set; }
    public List<SourceNode> Nodes { get; } = [];
}

/// <summary>
/// Reads a model source into a <see cref="ModelFile"/>, checking everything that needs no other file: keys, numbers,
/// shapes, colour names against the palette, shader and layer names, and that node names are unique in the file.
/// </summary>
sealed class ModelSourceReader(ModelPalette palette, List<ContentError> errors)
{
    static readonly HashSet<string> s_shapeKeys = ["box", "bevel", "cylinder", "cone", "wedge", "sphere", "plane"];

    /// <summary>
    /// Maps an option to the shapes that accept it. A plane is missing under origin, so giving it
    /// one is reported.
    /// </summary>
    static readonly Dictionary<string, string[]> s_shapeOptions = new(StringComparer.Ordinal)
    {
        ["edge"] = ["bevel"],
        ["sides"] = ["cylinder", "cone"],
        ["ridge"] = ["wedge"],
        ["segments"] = ["sphere"],
        ["rings"] = ["sphere"],
        ["jitter"] = ["sphere"],
        ["seed"] = ["sphere"],
        ["origin"] = ["box", "bevel", "cylinder", "cone", "wedge", "sphere"],
    };

    /// <summary>
    /// Node keys other than shapes and their options. A key added here also needs a case in
    /// ReadBody, or it would be accepted and do nothing.
    /// </summary>
    static readonly HashSet<string> s_nodeKeys =
    [
        "piece",
        "color",
        "colors",
        "at",
        "turn",
        "scale",
        "shader",
        "bone",
        "link",
        "keep",
        "active",
        "collider",
        "children",
    ];

    SourceFile _file = null!;
    /// <summary>
    /// Lines of the names that must be unique in the whole file, started afresh for each file.
    /// </summary>
    Dictionary<string, int> _names = null!;

    public ModelFile? Read(string feature, SourceFile file)
    {
        _file = file;
        _names = new Dictionary<string, int>(StringComparer.Ordinal);
        var root = Yaml.Load(file, file.ReadText(), errors);
        if (root is null)
            return null;
        if (root is not YamlMappingNode map)
        {
            Error(root, "a model is a map of: layer, shader, color, rig, bones, collider, nodes");
            return null;
        }
        var model = new ModelFile { Feature = feature, File = file };
        foreach (var (keyNode, value) in map.Children)
        {
            var key = Yaml.Key(keyNode);
            switch (key)
            {
                case "layer":
                    if (!Yaml.TryString(value, out var layer) || Layers.NameToLayer(layer) < 0)
                        Error(value, $"layer: one of {string.Join(", ", KnownLayers())}");
                    else
                        model.Layer = layer;
                    break;
                case "shader":
                    model.Shader = ShaderName(value);
                    break;
                case "color":
                    model.Color = ColorName(value);
                    break;
                case "rig":
                    if (Yaml.TryString(value, out var rig))
                        model.Rig = new Named(rig, Yaml.Line(value));
                    else
                        Error(value, "rig: the name of a rig model");
                    break;
                case "bones":
                    model.IsRig = true;
                    ReadList(value, model.Nodes, bones: true);
                    break;
                case "collider":
                    model.Collider = ReadCollider(value);
                    break;
                case "nodes":
                    ReadList(value, model.Nodes, bones: false);
                    break;
                default:
                    Error(keyNode, $"unknown model key {key} (layer, shader, color, rig, bones, collider, nodes)");
                    break;
            }
        }
        // Keys may come in any order, so this can be judged only after the loop. It looks for the
        // nodes key itself, because bones and nodes fill the same list.
        if (model.IsRig && (model.Rig is not null || map.Children.Any(c => Yaml.Key(c.Key) == "nodes")))
            Error(map, "a rig holds bones only: no rig and no nodes beside them");
        return model;
    }

    static IEnumerable<string> KnownLayers()
    {
        for (int i = 0; i < 32; i++)
            if (Layers.LayerToName(i) is { Length: > 0 } name)
                yield return name;
    }

    void Error(YamlNode node, string message) => errors.Add(new ContentError(_file.Display, Yaml.Line(node), message));

    void Error(int line, string message) => errors.Add(new ContentError(_file.Display, line, message));

    /// <summary>
    /// Reads a list of nodes into the given parent list. The bones flag is handed down through
    /// ReadBody, so everything below a bone is a bone as well.
    /// </summary>
    void ReadList(YamlNode value, List<SourceNode> into, bool bones)
    {
        if (value is not YamlSequenceNode list)
        {
            Error(value, "a list of one-entry maps: - name: { ... }");
            return;
        }
        var siblings = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in list.Children)
        {
            if (item is not YamlMappingNode { Children.Count: 1 } entry)
            {
                Error(item, "each entry is one map entry: - name: { ... }");
                continue;
            }
            var (nameNode, body) = entry.Children.First();
            var name = Yaml.Key(nameNode);
            int line = Yaml.Line(nameNode);
            if (name.Length == 0 || name.Contains('/'))
            {
                Error(nameNode, "a node name is not empty and has no \"/\"");
                continue;
            }
            // TryAdd keeps the first line, which the message quotes. The duplicate is still read
            // and added, so faults inside it show up in the same run.
            if (!siblings.TryAdd(name, line))
                Error(nameNode, $"duplicate node name {name} (first on line {siblings[name]})");
            var node = new SourceNode
            {
                Name = name,
                Line = line,
                IsBone = bones,
            };
            // An empty body is allowed: the node keeps its defaults, such as scale 1 and active.
            if (!Yaml.IsNull(body))
                ReadBody(body, node);
            // Comes after the body, which sets these flags. Plain nodes may repeat a name under
            // different parents. Children are read within the body and so register first; if a
            // parent and its child share such a name, the parent gets the message.
            if (node.IsBone || node.Link || node.Keep || !node.Active || node.Collider != null)
            {
                // Names that logic looks for must mean one node in the whole model.
                if (_names.TryGetValue(name, out var first) && first != line)
                    Error(nameNode, $"duplicate node name {name}: logic finds it by name, and line {first} has it too");
                else
                    _names[name] = line;
            }
            into.Add(node);
        }
    }

    void ReadBody(YamlNode body, SourceNode node)
    {
        if (body is not YamlMappingNode map)
        {
            Error(body, "a node body is a map");
            return;
        }
        // The shape and its options are set aside until the loop ends, since an option may be
        // written before the shape it belongs to.
        string? shapeKey = null;
        YamlNode? shapeValue = null;
        var options = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        foreach (var (keyNode, value) in map.Children)
        {
            var key = Yaml.Key(keyNode);
            if (s_shapeKeys.Contains(key))
            {
                if (shapeKey != null)
                    Error(keyNode, $"one shape a node: {shapeKey} is already given; put {key} in a child");
                else if (node.IsBone)
                    Error(keyNode, "bones hold no shapes; figures bind parts to bones");
                else
                {
                    shapeKey = key;
                    shapeValue = value;
                }
                continue;
            }
            if (s_shapeOptions.ContainsKey(key))
            {
                options[key] = value;
                continue;
            }
            if (!s_nodeKeys.Contains(key))
            {
                Error(
                    keyNode,
                    $"unknown node key {key} (a shape: {string.Join(", ", s_shapeKeys)}; or {string.Join(", ", s_nodeKeys)})"
                );
                continue;
            }
            // Of the remaining keys a bone takes four. Scale is not among them, so bones keep a
            // scale of 1.
            if (node.IsBone && key is not ("at" or "turn" or "link" or "children"))
            {
                Error(keyNode, $"a bone has at, turn, link and children; {key} belongs to the figure's parts");
                continue;
            }
            switch (key)
            {
                case "piece":
                    if (Yaml.TryString(value, out var piece))
                        node.Piece = new Named(piece, Yaml.Line(value));
                    else
                        Error(value, "piece: the name of another model");
                    break;
                case "color":
                    node.Color = ColorName(value);
                    break;
                case "colors":
                    ReadColors(value, node);
                    break;
                case "at":
                    node.At = Vector(value, "at: [x, y, z]") ?? Vector3.Zero;
                    break;
                case "turn":
                    // A single number turns about the y axis: 90 becomes (0, 90, 0).
                    node.Turn = Yaml.TryFloat(value, out var yaw)
                        ? new Vector3(0, (float)yaw, 0)
                        : Vector(value, "turn: a yaw in degrees, or [x, y, z] degrees") ?? Vector3.Zero;
                    break;
                case "scale":
                    node.Scale = Yaml.TryFloat(value, out var s)
                        ? new Vector3((float)s)
                        : Vector(value, "scale: a number or [x, y, z]") ?? Vector3.One;
                    // A value that could not be read has become 1 by now, so it is not reported a
                    // second time here.
                    if (node.Scale.X == 0 || node.Scale.Y == 0 || node.Scale.Z == 0)
                        Error(value, "a scale of 0 flattens the node away");
                    break;
                case "shader":
                    node.Shader = ShaderName(value);
                    break;
                case "bone":
                    if (Yaml.TryString(value, out var bone))
                        node.Bone = new Named(bone, Yaml.Line(value));
                    else
                        Error(value, "bone: the name of a bone of the figure's rig");
                    break;
                case "link":
                    node.Link = Bool(value);
                    break;
                case "keep":
                    node.Keep = Bool(value);
                    break;
                case "active":
                    // The fallback is true so that an unreadable value leaves the node at its
                    // default, active.
                    node.Active = Bool(value, fallback: true);
                    break;
                case "collider":
                    node.Collider = ReadCollider(value);
                    break;
                case "children":
                    ReadList(value, node.Children, node.IsBone);
                    break;
            }
        }
        // Also catches options on a node without a shape. For instance, sides on a box gives
        // "sides belongs to a cylinder or cone".
        foreach (var (key, value) in options)
            if (shapeKey == null || !s_shapeOptions[key].Contains(shapeKey))
                Error(value, $"{key} belongs to a {string.Join(" or ", s_shapeOptions[key])}");
        if (shapeKey != null)
            node.Shape = ReadShape(shapeKey, shapeValue!, options);
        if (node.Shape != null && node.Piece != null)
            Error(node.Line, "a node is a shape or a piece, not both; put one in a child");
    }

    /// <summary>
    /// Builds the shape, or returns null after reporting unusable sizes. Bad options do not lose
    /// the shape; they fall back to their defaults.
    /// </summary>
    Shape? ReadShape(string key, YamlNode value, Dictionary<string, YamlNode> options)
    {
        // The limits are inclusive and apply to written values; the fallback is returned without a
        // check.
        float Option(string name, float fallback, float min, float max)
        {
            if (!options.TryGetValue(name, out var node))
                return fallback;
            if (!Yaml.TryFloat(node, out var v) || v < min || v > max)
            {
                Error(node, $"{name}: a number from {min} to {max}");
                return fallback;
            }
            return (float)v;
        }
        int IntOption(string name, int fallback, int min, int max)
        {
            if (!options.TryGetValue(name, out var node))
                return fallback;
            if (!Yaml.TryInt(node, out var v) || v < min || v > max)
            {
                Error(node, $"{name}: a whole number from {min} to {max}");
                return fallback;
            }
            return v;
        }
        var origin = ShapeOrigin.Base;
        if (options.TryGetValue("origin", out var originNode))
            origin = Yaml.TryString(originNode, out var o)
                ? o switch
                {
                    "base" => ShapeOrigin.Base,
                    "center" => ShapeOrigin.Center,
                    "top" => ShapeOrigin.Top,
                    _ => Bad(originNode),
                }
                : Bad(originNode);
        ShapeOrigin Bad(YamlNode n)
        {
            Error(n, "origin: base, center or top");
            return ShapeOrigin.Base;
        }

        // Accepts a list of min to max numbers, or a lone number when min is 1, all above 0. The
        // caller learns from the array's length which form was written.
        float[]? Sizes(int min, int max, string usage)
        {
            double[] values;
            if (value is YamlSequenceNode seq && seq.Children.Count >= min && seq.Children.Count <= max)
            {
                if (!Yaml.TryNumbers(value, seq.Children.Count, out values) || values.Any(v => v <= 0))
                {
                    Error(value, usage + ", all above 0");
                    return null;
                }
                return [.. values.Select(v => (float)v)];
            }
            if (min == 1 && Yaml.TryFloat(value, out var single) && single > 0)
                return [(float)single];
            Error(value, usage);
            return null;
        }

        switch (key)
        {
            case "box":
                return Sizes(3, 3, "box: [width, height, depth]") is { } b
                    ? new BoxShape(new Vector3(b[0], b[1], b[2])) { Origin = origin }
                    : null;
            case "bevel":
            {
                if (Sizes(3, 3, "bevel: [width, height, depth]") is not { } v)
                    return null;
                var size = new Vector3(v[0], v[1], v[2]);
                float smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
                float edge = Option("edge", smallest * 0.15f, 0.001f, float.MaxValue);
                // The default edge is 0.15 of the smallest side, so doubled it stays below that
                // side and just a written edge can fail. For sides 2, 1 and 4 the default is 0.15,
                // while an edge of 0.6 is refused because 1.2 is not under 1.
                if (edge * 2 >= smallest && options.TryGetValue("edge", out var e))
                {
                    Error(e, $"edge {edge} must stay under half the smallest side ({smallest / 2})");
                    edge = smallest * 0.15f;
                }
                return new BevelShape(size, edge) { Origin = origin };
            }
            case "cylinder":
            case "cone":
            {
                var usage =
                    key == "cone"
                        ? "cone: [radius, height]"
                        : "cylinder: [radius, height] or [radius, height, top radius]";
                if (Sizes(2, key == "cone" ? 2 : 3, usage) is not { } v)
                    return null;
                int sides = IntOption("sides", 8, 3, 48);
                // A cone is a cylinder with a top radius of 0. A cylinder without a third number
                // is straight: [1, 2] has radius 1 at both ends.
                float top =
                    key == "cone" ? 0
                    : v.Length == 3 ? v[2]
                    : v[0];
                return new CylinderShape(v[0], v[1], top, sides) { Origin = origin };
            }
            case "wedge":
                return Sizes(3, 3, "wedge: [width along the ridge, height, depth]") is { } w
                    ? new WedgeShape(new Vector3(w[0], w[1], w[2]), Option("ridge", 0, -0.5f, 0.5f)) { Origin = origin }
                    : null;
            case "sphere":
            {
                var v = Sizes(1, 3, "sphere: a radius or [x, y, z] radii");
                if (v is null)
                    return null;
                // The size check admits one to three numbers, so a list of two gets this far and
                // has to be refused here.
                if (v.Length == 2)
                {
                    Error(value, "sphere: a radius or [x, y, z] radii");
                    return null;
                }
                var radii = v.Length == 1 ? new Vector3(v[0]) : new Vector3(v[0], v[1], v[2]);
                return new SphereShape(
                    radii,
                    IntOption("segments", 8, 3, 32),
                    IntOption("rings", 4, 2, 16),
                    Option("jitter", 0, 0, 0.5f),
                    IntOption("seed", 1, int.MinValue, int.MaxValue)
                )
                {
                    Origin = origin,
                };
            }
            // The plane is what remains of the shape keys. A key added to s_shapeKeys without a
            // case here would be read as a plane.
            default:
                return Sizes(2, 2, "plane: [width, depth]") is { } p ? new PlaneShape(new Vector2(p[0], p[1])) : null;
        }
    }

    /// <summary>
    /// Checks the name against the palette now, because the compiler later looks colours up without
    /// a test. After a fault the result is null, and the node is treated as having no colour of its
    /// own.
    /// </summary>
    Named? ColorName(YamlNode value)
    {
        if (!Yaml.TryString(value, out var name))
        {
            Error(value, "a colour name of the model palette");
            return null;
        }
        if (!palette.Contains(name))
        {
            Error(
                value,
                $"unknown colour {name}: the model palette (models/{ModelPalette.kFileName}) has no such name"
            );
            return null;
        }
        return new Named(name, Yaml.Line(value));
    }

    void ReadColors(YamlNode value, SourceNode node)
    {
        if (value is not YamlMappingNode map)
        {
            Error(value, "colors: a map of colour names to the colours that replace them");
            return;
        }
        // Both sides of an entry must be palette names; if either is not, the entry is reported
        // and left out.
        foreach (var (from, to) in map.Children)
        {
            var name = Yaml.Key(from);
            if (!palette.Contains(name))
                Error(from, $"unknown colour {name}: the model palette has no such name");
            else if (ColorName(to) is { } target)
                node.Colors[name] = (target.Name, Yaml.Line(from));
        }
    }

    Named? ShaderName(YamlNode value)
    {
        // Has to come before the lookup, so that Find knows the built-in shaders.
        ShaderLibrary.RegisterBuiltins();
        if (Yaml.TryString(value, out var name) && Engine.Graphics.Shader.Find(name) is not null)
            return new Named(name, Yaml.Line(value));
        Error(value, $"shader: one of {ShaderLibrary.Lit}, {ShaderLibrary.Unlit}, {ShaderLibrary.Transparent}");
        return null;
    }

    bool Bool(YamlNode value, bool fallback = false)
    {
        if (Yaml.TryBool(value, out var b))
            return b;
        Error(value, "true or false");
        return fallback;
    }

    /// <summary>
    /// Returns null after reporting, which lets the caller pick the fitting default: zero for a
    /// position or turn, one for a scale.
    /// </summary>
    Vector3? Vector(YamlNode value, string usage)
    {
        if (Yaml.TryNumbers(value, 3, out var v))
            return new Vector3((float)v[0], (float)v[1], (float)v[2]);
        Error(value, usage);
        return null;
    }

    SourceCollider? ReadCollider(YamlNode value)
    {
        int line = Yaml.Line(value);
        if (Yaml.TryString(value, out var text) && text == "bounds")
            return new SourceCollider(ColliderKind.Bounds, default, default, line);
        const string kUsage =
            "collider: bounds, { box: [w, h, d], at: [x, y, z] } or { sphere: radius, at: [x, y, z] }";
        if (value is not YamlMappingNode map)
        {
            Error(value, kUsage);
            return null;
        }
        var at = Vector3.Zero;
        SourceCollider? result = null;
        // Notes that a box or sphere key was present, even with a bad value. That fault has its
        // own message, so the general usage line is kept for maps with neither.
        bool shaped = false;
        foreach (var (keyNode, v) in map.Children)
            switch (Yaml.Key(keyNode))
            {
                case "at":
                    at = Vector(v, "at: [x, y, z]") ?? at;
                    break;
                case "box":
                    shaped = true;
                    if (Yaml.TryNumbers(v, 3, out var b) && b.All(x => x > 0))
                        result = new SourceCollider(
                            ColliderKind.Box,
                            new Vector3((float)b[0], (float)b[1], (float)b[2]),
                            default,
                            line
                        );
                    else
                        Error(v, "box: [width, height, depth], all above 0");
                    break;
                case "sphere":
                    shaped = true;
                    // The radius fills all three components of Size, unlike a box, whose Size
                    // holds full side lengths.
                    if (Yaml.TryFloat(v, out var r) && r > 0)
                        result = new SourceCollider(ColliderKind.Sphere, new Vector3((float)r), default, line);
                    else
                        Error(v, "sphere: a radius above 0");
                    break;
                default:
                    Error(keyNode, kUsage);
                    break;
            }
        if (result is null)
        {
            if (!shaped)
                Error(value, kUsage);
            return null;
        }
        // The position is put in last because at may come before or after the shape in the map.
        return result with { At = at };
    }
}
