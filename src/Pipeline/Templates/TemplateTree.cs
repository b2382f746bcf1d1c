/*
 * Looks up, copies and serializes template trees for the compiler. A part is laid into another
 * template in two steps whose order matters: Clone makes a separate tree, then Reroot rewrites the
 * references in that copy in place. The compiler caches a compiled part and may hand it out again,
 * so running Reroot on the cached tree would prefix its references once more with each use.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Dustwell.Engine.Core;
using Dustwell.Engine.Templates;

namespace Dustwell.Pipeline.Templates;

/// <summary>Walks, copies and writes the engine's template form, which the compiler builds and packs.</summary>
static class TemplateTree
{
    public const string kExtension = ".tpl";

    static readonly JsonSerializerOptions s_json = new() { WriteIndented = false };

    public static byte[] ToJson(TemplateNode root) => JsonSerializer.SerializeToUtf8Bytes(root, s_json);

    public static TemplateNode FromJson(ReadOnlySpan<byte> json) =>
        JsonSerializer.Deserialize<TemplateNode>(json, s_json)
        ?? throw new JsonException("A template is a JSON object.");

    public static TemplateComponent? Component(this TemplateNode node, string type) =>
        node.Components.Find(c => c.Type == type);

    /// <summary>The node at a "/"-separated path of child names below this one; the empty path is this node.</summary>
    public static TemplateNode? Find(this TemplateNode node, string path)
    {
        if (path.Length == 0)
            return node;
        foreach (var name in path.Split('/'))
        {
            // Null is a normal result here: the "!" only quiets the compiler, and the next line
            // ends the walk.
            node = node.Children.Find(c => c.Name == name)!;
            if (node == null)
                return null;
        }
        return node;
    }

    /// <summary>
    /// The arrays are spread into new ones, so a change to the copy's rectangle or placement can't
    /// reach the source. A null Rect stays null, which marks a 3D node.
    /// </summary>
    public static TemplateNode Clone(this TemplateNode node) =>
        new()
        {
            Name = node.Name,
            Active = node.Active,
            Layer = node.Layer,
            Tag = node.Tag,
            Rect = node.Rect is { } r
                ? new TemplateRect
                {
                    AnchorMin = [.. r.AnchorMin],
                    AnchorMax = [.. r.AnchorMax],
                    Pivot = [.. r.Pivot],
                    Position = [.. r.Position],
                    Size = [.. r.Size],
                }
                : null,
            Position = node.Position is { } p ? [.. p] : null,
            Euler = node.Euler is { } e ? [.. e] : null,
            Scale = node.Scale is { } s ? [.. s] : null,
            Components = [.. node.Components.Select(Clone)],
            Children = [.. node.Children.Select(Clone)],
        };

    public static TemplateComponent Clone(this TemplateComponent component) =>
        new() { Type = component.Type, Props = (JsonObject)component.Props.DeepClone() };

    /// <summary>
    /// Node and component references of a part are written from the part's root; laid into another template at
    /// <paramref name="prefix"/>, they are rewritten to start from that template's root.
    /// </summary>
    public static void Reroot(TemplateNode node, string prefix, ComponentRegistry registry)
    {
        foreach (var component in node.Components)
        {
            if (!registry.TryGetSchema(component.Type, out var schema))
                continue;
            // The loop writes to Props, so it walks a snapshot of them.
            foreach (var (name, value) in component.Props.ToList())
            {
                if (!schema.TryGetMember(name, out var member))
                    continue;
                // A list is judged by what it holds, so a list of nodes is rewritten element by
                // element.
                var kind = member.Kind == MemberKind.List ? member.ElementKind : member.Kind;
                if (kind is not (MemberKind.Node or MemberKind.Component))
                    continue;
                component.Props[name] = value is JsonArray list
                    ? new JsonArray([.. list.Select(v => Prefixed(v, prefix))])
                    : Prefixed(value, prefix);
            }
        }
        // Children get the same prefix, not a longer one, because references start at the part's
        // root and not at the node that holds them.
        foreach (var child in node.Children)
            Reroot(child, prefix, registry);
    }

    static JsonNode? Prefixed(JsonNode? value, string prefix)
    {
        // A JsonNode can have only one parent, so a value that is no string is cloned before it
        // goes into a new array or back into Props.
        if (value is not JsonValue v || !v.TryGetValue<string>(out var text))
            return value?.DeepClone();
        // With prefix "Panel/Row", "Icon" becomes "Panel/Row/Icon", ":Text" becomes
        // "Panel/Row:Text" and an empty reference, the part's root, becomes "Panel/Row".
        return JsonValue.Create(text.Length == 0 || text[0] == ':' ? prefix + text : $"{prefix}/{text}");
    }
}
