using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dustwell.Content.Templates;

/// <summary>A component on a template node: its type name and its property values, in written order.</summary>
public sealed class TemplateComponent(string type)
{
    public string Type { get; } = type;
    public OrderedDictionary<string, JsonNode?> Properties { get; } = new(StringComparer.Ordinal);

    public TemplateComponent Clone()
    {
        var copy = new TemplateComponent(Type);
        foreach (var (name, value) in Properties)
            copy.Properties[name] = value?.DeepClone();
        return copy;
    }
}

/// <summary>
/// One node of an interface template. Placement follows the parent's rectangle, x to the right and y downward:
/// anchors and pivot are fractions of it ((0,0) top-left, (1,1) bottom-right), the position is the pivot's offset
/// from the anchor point in pixels, and the size is the node's size on an axis whose two anchors meet, or what is
/// added to the span between them on an axis where they differ (0 fills the span).
/// </summary>
public sealed class TemplateNode
{
    public string Name { get; set; } = "";
    public bool Active { get; set; } = true;
    public string? Layer { get; set; }
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; }
    public Vector2 Position { get; set; }
    public List<TemplateComponent> Components { get; } = [];
    public List<TemplateNode> Children { get; } = [];

    public TemplateComponent? Component(string type) => Components.Find(c => c.Type == type);

    public TemplateNode? Child(string name) => Children.Find(c => c.Name == name);

    /// <summary>The node at a "/"-separated path of child names below this one; the empty path is this node.</summary>
    public TemplateNode? Find(string path)
    {
        var node = this;
        if (path.Length == 0)
            return node;
        foreach (var name in path.Split('/'))
        {
            node = node.Child(name);
            if (node == null)
                return null;
        }
        return node;
    }

    public TemplateNode Clone()
    {
        var copy = new TemplateNode
        {
            Name = Name,
            Active = Active,
            Layer = Layer,
            AnchorMin = AnchorMin,
            AnchorMax = AnchorMax,
            Pivot = Pivot,
            Size = Size,
            Position = Position,
        };
        copy.Components.AddRange(Components.Select(c => c.Clone()));
        copy.Children.AddRange(Children.Select(c => c.Clone()));
        return copy;
    }
}

/// <summary>
/// A compiled interface template, stored as UTF-8 JSON:
/// {"name":"PnlHero","root":NODE} with NODE = {"name":..,"active":..,"layer":.. (when set),"anchorMin":[x,y],
/// "anchorMax":[x,y],"pivot":[x,y],"size":[w,h],"pos":[x,y],"components":[{"type":..,"props":{..}}],"children":[NODE..]}.
/// Shared parts and theme styles are already merged in; property values are plain JSON values.
/// </summary>
public sealed class TemplateAsset(string name, TemplateNode root)
{
    public const string kExtension = ".tpl";

    public string Name { get; } = name;
    public TemplateNode Root { get; } = root;

    static readonly JsonWriterOptions _options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, _options))
        {
            json.WriteStartObject();
            json.WriteString("name", Name);
            json.WritePropertyName("root");
            WriteNode(json, Root);
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    public static TemplateAsset FromJson(ReadOnlySpan<byte> utf8)
    {
        var root = JsonNode.Parse(utf8) ?? throw new InvalidDataException("empty template");
        return new TemplateAsset(
            root["name"]?.GetValue<string>() ?? "",
            ReadNode(root["root"] ?? throw new InvalidDataException("template has no root"))
        );
    }

    static void WriteNode(Utf8JsonWriter json, TemplateNode node)
    {
        json.WriteStartObject();
        json.WriteString("name", node.Name);
        json.WriteBoolean("active", node.Active);
        if (node.Layer != null)
            json.WriteString("layer", node.Layer);
        WriteVector(json, "anchorMin", node.AnchorMin);
        WriteVector(json, "anchorMax", node.AnchorMax);
        WriteVector(json, "pivot", node.Pivot);
        WriteVector(json, "size", node.Size);
        WriteVector(json, "pos", node.Position);
        json.WriteStartArray("components");
        foreach (var component in node.Components)
        {
            json.WriteStartObject();
            json.WriteString("type", component.Type);
            json.WriteStartObject("props");
            foreach (var (name, value) in component.Properties)
            {
                json.WritePropertyName(name);
                if (value == null)
                    json.WriteNullValue();
                else
                    value.WriteTo(json);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("children");
        foreach (var child in node.Children)
            WriteNode(json, child);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    static void WriteVector(Utf8JsonWriter json, string name, Vector2 value)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(value.X);
        json.WriteNumberValue(value.Y);
        json.WriteEndArray();
    }

    static TemplateNode ReadNode(JsonNode json)
    {
        var node = new TemplateNode
        {
            Name = json["name"]?.GetValue<string>() ?? "",
            Active = json["active"]?.GetValue<bool>() ?? true,
            Layer = json["layer"]?.GetValue<string>(),
            AnchorMin = ReadVector(json["anchorMin"]),
            AnchorMax = ReadVector(json["anchorMax"]),
            Pivot = ReadVector(json["pivot"]),
            Size = ReadVector(json["size"]),
            Position = ReadVector(json["pos"]),
        };
        foreach (var item in json["components"]?.AsArray() ?? [])
        {
            var component = new TemplateComponent(item!["type"]!.GetValue<string>());
            foreach (var (name, value) in item["props"]?.AsObject() ?? [])
                component.Properties[name] = value?.DeepClone();
            node.Components.Add(component);
        }
        foreach (var child in json["children"]?.AsArray() ?? [])
            node.Children.Add(ReadNode(child!));
        return node;
    }

    static Vector2 ReadVector(JsonNode? json) =>
        json is JsonArray { Count: 2 } array
            ? new Vector2(array[0]!.GetValue<float>(), array[1]!.GetValue<float>())
            : throw new InvalidDataException("a template vector needs two numbers");
}
