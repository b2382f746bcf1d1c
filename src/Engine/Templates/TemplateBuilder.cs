/*
 * Turns a compiled template into a live node tree, or checks one without building anything.
 * Instantiate first walks the template with Fill, which creates the nodes and queues their
 * components in a pending list. SetValues then goes over that list twice, plain values before
 * references, and after that the components are attached and the root takes its active flag. Check
 * walks the same template against a map of node paths and collects errors, where building throws
 * at the first. Converted values are cached in a static table shared by all builds; everything
 * else lives for one call.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Templates;

/// <summary>An error in a template: the node's path inside the template, and what is wrong.</summary>
public readonly record struct TemplateError(string NodePath, string Message)
{
    /// <summary>
    /// The root's path is empty, so its errors show the message alone; a nested one reads like
    /// "Panel/Title: unknown layer 'X'".
    /// </summary>
    public override string ToString() => NodePath.Length == 0 ? Message : $"{NodePath}: {Message}";
}

/// <summary>
/// Builds nodes and components from a compiled template. The whole tree is built inactive, with every component's
/// values set (node and component references resolved once the tree exists), and then activated at once, so that
/// creation hooks see a complete tree with their values, in tree order.
/// </summary>
public static class TemplateBuilder
{
    /// <summary>
    /// One component waiting for its values. Path is kept only for error messages, and Schema both
    /// names the component and finds its members.
    /// </summary>
    sealed record Pending(
        Node Node,
        Component Component,
        TemplateComponent Source,
        ComponentSchema Schema,
        string Path
    );

    /// <summary>Builds <paramref name="template"/> under <paramref name="parent"/> (or as a scene root) and returns its root.</summary>
    public static Node Instantiate(
        TemplateNode template,
        Node? parent,
        IAssetResolver? assets = null,
        ComponentRegistry? registry = null
    )
    {
        registry ??= ComponentRegistry.Default;
        // Filled parent before child and, within a node, in the template's order. The attach loop
        // below follows the same order.
        var pending = new List<Pending>();
        // The root stays inactive while it is built; descendants take their own flags.
        var root = new Node(template.Name, parent);
        root.SetActive(false);
        try
        {
            Fill(root, template, "", registry, pending);
            // Fill has finished, so every path could already be resolved here. The split into two
            // passes means that a setter receiving a node or component finds the plain values of
            // all components already in place.
            foreach (var p in pending)
                SetValues(p, root, assets, pending, treeRefs: false);
            foreach (var p in pending)
                SetValues(p, root, assets, pending, treeRefs: true);
        }
        catch
        {
            // A failed build must not leave a half-made tree under the parent, so the root is
            // destroyed before the error goes on to the caller.
            Node.DestroyImmediate(root);
            throw;
        }
        // Attaching waits until all values are set. A RectTransform made from the template's Rect
        // is on its node already, and the null test keeps it from being added again.
        foreach (var p in pending)
            if (p.Component.NodeOrNull is null)
                p.Node.AddComponent(p.Component);
        root.SetActive(template.Active);
        return root;
    }

    /// <summary>
    /// Builds one node's own settings, queues its components, then recurses into its children. It
    /// throws on the first bad entry and leaves the cleaning up to Instantiate.
    /// </summary>
    static void Fill(Node node, TemplateNode t, string path, ComponentRegistry registry, List<Pending> pending)
    {
        if (t.Layer.Length > 0)
        {
            // A negative index means the name is not a known layer. An empty name never gets here
            // and leaves the node's layer as it was.
            int layer = Layers.NameToLayer(t.Layer);
            if (layer < 0)
                throw new InvalidDataException($"Template node '{path}': unknown layer '{t.Layer}'.");
            node.Layer = layer;
        }
        if (t.Tag.Length > 0)
            node.Tag = t.Tag;
        // With a Rect, the place in the plane comes from anchors and position in the rect, and
        // only the third number of Position is used, as depth. For Position [5, 6, 2] the node
        // keeps the X and Y it has by then and gets Z = 2. Without a Rect all three numbers apply.
        if (t.Rect is { } r)
        {
            var rt = node.AddComponent<RectTransform>();
            rt.SetAnchors(V2(r.AnchorMin, path, "AnchorMin"), V2(r.AnchorMax, path, "AnchorMax"));
            rt.Pivot = V2(r.Pivot, path, "Pivot");
            rt.SizeDelta = V2(r.Size, path, "Size");
            rt.AnchoredPosition = V2(r.Position, path, "Position");
            if (t.Position is { Length: 3 } p3)
                node.LocalPosition = node.LocalPosition with { Z = p3[2] };
        }
        else if (t.Position is { } p)
            node.LocalPosition = V3(p, path, "Position");
        if (t.Euler is { } e)
            node.LocalEulerAngles = V3(e, path, "Euler");
        if (t.Scale is { } s)
            node.LocalScale = V3(s, path, "Scale");
        foreach (var tc in t.Components)
        {
            if (!registry.TryGetSchema(tc.Type, out var schema))
                throw new InvalidDataException($"Template node '{path}': unknown component type '{tc.Type}'.");
            Component component;
            // A template may give a Rect and also list a RectTransform component. The listed
            // values then go to the instance already attached, not to a second one. Other
            // components are created loose, with no node, until Instantiate attaches them.
            if (schema.Type == typeof(RectTransform) && node.GetComponent<RectTransform>() is { } existing)
                component = existing;
            else
                component = (Component)Activator.CreateInstance(schema.Type)!;
            pending.Add(new Pending(node, component, tc, schema, path));
        }
        foreach (var child in t.Children)
        {
            var c = new Node(child.Name, node);
            if (!child.Active)
                c.SetActive(false);
            // Paths leave out the root's name: a child "A" of the root has path "A", and its child
            // "B" has "A/B". References in the template are written in the same form.
            Fill(c, child, path.Length == 0 ? child.Name : $"{path}/{child.Name}", registry, pending);
        }
    }

    /// <summary>
    /// The length must match exactly; a longer array is refused as well as a shorter one, with the
    /// field's name in the error.
    /// </summary>
    static Vector2 V2(float[] a, string path, string what) =>
        a.Length == 2
            ? new Vector2(a[0], a[1])
            : throw new InvalidDataException($"Template node '{path}': {what} needs 2 numbers.");

    static Vector3 V3(float[] a, string path, string what) =>
        a.Length == 3
            ? new Vector3(a[0], a[1], a[2])
            : throw new InvalidDataException($"Template node '{path}': {what} needs 3 numbers.");

    /// <summary>
    /// Tells which pass sets a member: true for a node or component reference and for a list of
    /// them, false for the rest.
    /// </summary>
    static bool NeedsTree(MemberSchema m) =>
        m.Kind is MemberKind.Node or MemberKind.Component
        || (m.Kind == MemberKind.List && m.ElementKind is MemberKind.Node or MemberKind.Component);

    /// <summary>
    /// Sets those members of one component that belong to the current pass. Each member falls into
    /// exactly one of the two passes, so it is set once per build.
    /// </summary>
    static void SetValues(Pending p, Node root, IAssetResolver? assets, List<Pending> all, bool treeRefs)
    {
        try
        {
            // The members' names are read from the JSON here, on the first look.
            _ = p.Source.Props.Count;
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException($"Template node '{p.Path}': {p.Schema.Name}: {e.Message}", e);
        }
        foreach (var (name, json) in p.Source.Props)
        {
            // Names are tested before the pass filter, so an unknown member anywhere in the
            // template stops the build during the first pass, before any reference is set.
            if (!p.Schema.TryGetMember(name, out var member))
                throw new InvalidDataException($"Template node '{p.Path}': {p.Schema.Name} has no member '{name}'.");
            if (NeedsTree(member) != treeRefs)
                continue;
            object? value;
            try
            {
                // Only plain kinds go through the cache. Assets depend on the resolver, references
                // on this tree, and lists can be changed in place, so those are converted anew for
                // each build.
                value = Plain(member.Kind) ? Converted(member, json, assets) : Convert(member, json, root, assets, all);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                // A value of another kind than the member's, or text that is not UTF-8.
                throw new InvalidDataException($"Template node '{p.Path}': {p.Schema.Name}.{name}: {e.Message}", e);
            }
            member.Property.SetValue(p.Component, value);
        }
    }

    // Values that are the same in every build and that no component can change in place (numbers, names, colours,
    // vectors; boxed structs are copied out when set) are converted once for each value of the template.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<JsonNode, Box> s_converted = new();

    /// <summary>
    /// A cached result with the kind and type it was converted for, as the JSON node alone does not
    /// say what it was read as.
    /// </summary>
    sealed class Box(MemberKind kind, Type type, object? value)
    {
        public readonly MemberKind Kind = kind;
        public readonly Type Type = type;
        public readonly object? Value = value;
    }

    static bool Plain(MemberKind kind) =>
        kind
            is MemberKind.Bool
                or MemberKind.Int
                or MemberKind.Float
                or MemberKind.String
                or MemberKind.Enum
                or MemberKind.Vector2
                or MemberKind.Vector3
                or MemberKind.Vector4
                or MemberKind.Color
                or MemberKind.Rect
                or MemberKind.Padding;

    /// <summary>
    /// The cache is keyed by the identity of the JSON node and holds it weakly, so entries go away
    /// with their template. If the same node is later read as another kind or type, it is converted
    /// again and the new result replaces the old.
    /// </summary>
    static object? Converted(MemberSchema m, JsonNode? json, IAssetResolver? assets)
    {
        // A JSON null has no node object to serve as a key, so it is converted each time.
        if (json is null)
            return ComponentRegistry.ConvertValue(m.Kind, m.Type, json, assets);
        if (s_converted.TryGetValue(json, out var box) && box.Kind == m.Kind && box.Type == m.Type)
            return box.Value;
        var value = ComponentRegistry.ConvertValue(m.Kind, m.Type, json, assets);
        s_converted.AddOrUpdate(json, new Box(m.Kind, m.Type, value));
        return value;
    }

    static object? Convert(MemberSchema m, JsonNode? json, Node root, IAssetResolver? assets, List<Pending> all)
    {
        if (m.Kind != MemberKind.List)
            return ConvertOne(m.Kind, m.Type, json, root, assets, all);
        // A null is refused here too, while an empty array gives an empty collection. SetValues
        // adds the node path and member name to the error.
        if (json is not JsonArray arr)
            throw new FormatException($"expected an array, got {json?.ToJsonString() ?? "null"}");
        var elementType = m.ElementType!;
        var values = new List<object?>(arr.Count);
        foreach (var item in arr)
            values.Add(ConvertOne(m.ElementKind!.Value, elementType, item, root, assets, all));
        // Arrays have a fixed length, so the elements are gathered first and copied over; any
        // other list type is created empty and filled through IList.
        if (m.Type.IsArray)
        {
            var a = Array.CreateInstance(elementType, values.Count);
            for (int i = 0; i < values.Count; i++)
                a.SetValue(values[i], i);
            return a;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(m.Type)!;
        foreach (var v in values)
            list.Add(v);
        return list;
    }

    static object? ConvertOne(
        MemberKind kind,
        Type type,
        JsonNode? json,
        Node root,
        IAssetResolver? assets,
        List<Pending> all
    )
    {
        if (kind == MemberKind.Node)
        {
            if (json is null)
                return null;
            var path = json.GetValue<string>();
            return FindNode(root, path) ?? throw new FormatException($"no node '{path}' in the template");
        }
        if (kind == MemberKind.Component)
        {
            if (json is null)
                return null;
            var text = json.GetValue<string>();
            if (text.Length == 0)
                return null;
            // The last colon splits the text, so a node name may itself contain colons.
            // "Panel/Title:Label" gives path "Panel/Title" and type "Label", and ":Label" looks on
            // the root.
            int colon = text.LastIndexOf(':');
            if (colon < 0)
                throw new FormatException($"expected \"path:TypeName\", got '{text}'");
            string path = text[..colon],
                typeName = text[(colon + 1)..];
            var node = FindNode(root, path) ?? throw new FormatException($"no node '{path}' in the template");
            // Most components are not attached yet at this point, so the pending list is searched
            // first. The node's own components come second, which finds a RectTransform made from
            // a Rect alone. The name must match and the instance must fit the member's type.
            foreach (var p in all)
                if (p.Node == node && p.Schema.Name == typeName && type.IsInstanceOfType(p.Component))
                    return p.Component;
            foreach (var c in node.Components)
                if (c.GetType().Name == typeName && type.IsInstanceOfType(c))
                    return c;
            throw new FormatException($"node '{path}' has no {typeName} that is a {type.Name}");
        }
        return ComponentRegistry.ConvertValue(kind, type, json, assets);
    }

    static Node? FindNode(Node root, string path) => path.Length == 0 ? root : root.Find(path);

    // ---- checking ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Every error of a template against the registry: unknown component types and members, values of the wrong
    /// kind, node and component references that point nowhere, unknown layers, and (when <paramref name="assetExists"/>
    /// is given) asset paths that it does not know. Builds nothing.
    /// </summary>
    public static List<TemplateError> Check(
        TemplateNode template,
        ComponentRegistry? registry = null,
        Func<MemberKind, string, bool>? assetExists = null
    )
    {
        registry ??= ComponentRegistry.Default;
        var errors = new List<TemplateError>();
        var paths = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        // The map covers the whole tree before any checking starts, so a reference may point to a
        // node that comes later.
        CollectPaths(template, "", paths);
        CheckNode(template, "", registry, assetExists, paths, errors);
        return errors;
    }

    static void CollectPaths(TemplateNode t, string path, Dictionary<string, List<string>> paths)
    {
        // The first child of a name wins a path look-up, as in Node.Find.
        paths.TryAdd(path, [.. t.Components.Select(c => c.Type)]);
        // Building adds a RectTransform for a Rect even when none is listed, so references to it
        // must count as valid here.
        if (t.Rect is not null && !paths[path].Contains(nameof(RectTransform)))
            paths[path].Add(nameof(RectTransform));
        foreach (var c in t.Children)
            CollectPaths(c, path.Length == 0 ? c.Name : $"{path}/{c.Name}", paths);
    }

    static void CheckNode(
        TemplateNode t,
        string path,
        ComponentRegistry registry,
        Func<MemberKind, string, bool>? assetExists,
        Dictionary<string, List<string>> paths,
        List<TemplateError> errors
    )
    {
        if (t.Layer.Length > 0 && Layers.NameToLayer(t.Layer) < 0)
            errors.Add(new(path, $"unknown layer '{t.Layer}'"));
        foreach (var tc in t.Components)
        {
            // Without a schema the members cannot be judged, so this component's values are
            // skipped and the walk goes on to the next one.
            if (!registry.TryGetSchema(tc.Type, out var schema))
            {
                errors.Add(new(path, $"unknown component type '{tc.Type}'"));
                continue;
            }
            foreach (var (name, json) in tc.Props)
            {
                if (!schema.TryGetMember(name, out var m))
                {
                    errors.Add(new(path, $"{tc.Type} has no member '{name}'"));
                    continue;
                }
                if (m.Kind == MemberKind.List)
                {
                    if (json is not JsonArray arr)
                    {
                        errors.Add(new(path, $"{tc.Type}.{name}: expected an array"));
                        continue;
                    }
                    // Each element is checked by itself, so one list can give several errors, all
                    // under the member's name.
                    foreach (var item in arr)
                        CheckValue(
                            m.ElementKind!.Value,
                            m.ElementType!,
                            item,
                            $"{tc.Type}.{name}",
                            path,
                            registry,
                            assetExists,
                            paths,
                            errors
                        );
                }
                else
                    CheckValue(m.Kind, m.Type, json, $"{tc.Type}.{name}", path, registry, assetExists, paths, errors);
            }
        }
        foreach (var c in t.Children)
            CheckNode(c, path.Length == 0 ? c.Name : $"{path}/{c.Name}", registry, assetExists, paths, errors);
    }

    /// <summary>
    /// Follows the rules of ConvertOne, but looks references up in the path map, as there are no
    /// nodes to search.
    /// </summary>
    static void CheckValue(
        MemberKind kind,
        Type type,
        JsonNode? json,
        string what,
        string path,
        ComponentRegistry registry,
        Func<MemberKind, string, bool>? assetExists,
        Dictionary<string, List<string>> paths,
        List<TemplateError> errors
    )
    {
        try
        {
            switch (kind)
            {
                case MemberKind.Node:
                {
                    if (json is null)
                        return;
                    var p = json.GetValue<string>();
                    if (!paths.ContainsKey(p))
                        errors.Add(new(path, $"{what}: no node '{p}' in the template"));
                    return;
                }
                case MemberKind.Component:
                {
                    if (json is null)
                        return;
                    var text = json.GetValue<string>();
                    if (text.Length == 0)
                        return;
                    int colon = text.LastIndexOf(':');
                    if (colon < 0)
                    {
                        errors.Add(new(path, $"{what}: expected \"path:TypeName\", got '{text}'"));
                        return;
                    }
                    string p = text[..colon],
                        typeName = text[(colon + 1)..];
                    // The tests run from node to component name to type, and the first that fails
                    // is the only one reported for this reference.
                    if (!paths.TryGetValue(p, out var types))
                        errors.Add(new(path, $"{what}: no node '{p}' in the template"));
                    else if (!types.Contains(typeName))
                        errors.Add(new(path, $"{what}: node '{p}' has no {typeName}"));
                    else if (!registry.TryGetSchema(typeName, out var s) || !type.IsAssignableFrom(s.Type))
                        errors.Add(new(path, $"{what}: {typeName} is not a {type.Name}"));
                    return;
                }
                // Assets are not loaded. A null or empty path passes, and without assetExists any
                // other string does too.
                case MemberKind.Sprite:
                case MemberKind.Texture:
                case MemberKind.Font:
                case MemberKind.Material:
                case MemberKind.Template:
                case MemberKind.Clip:
                {
                    if (json is null)
                        return;
                    var asset = json.GetValue<string>();
                    if (asset.Length > 0 && assetExists is not null && !assetExists(kind, asset))
                        errors.Add(new(path, $"{what}: unknown {kind.ToString().ToLowerInvariant()} '{asset}'"));
                    return;
                }
                default:
                    // The result is thrown away; what counts is whether the conversion throws.
                    ComponentRegistry.ConvertValue(kind, type, json, null);
                    return;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            // A value of the wrong JSON kind, such as a number where a path is expected, becomes
            // one more error, and checking continues with the next value.
            errors.Add(new(path, $"{what}: {e.Message}"));
        }
    }
}
