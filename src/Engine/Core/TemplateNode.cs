using System.Text.Json.Nodes;

namespace Dustwell.Engine.Core;

/// <summary>
/// A node tree as data: what the content pipeline compiles a template source into, and what the engine builds nodes
/// from. Component properties stay JSON here; the component registry converts them to the members' types.
/// </summary>
public sealed class TemplateNode
{
    public string Name { get; set; } = "Node";

    public bool Active { get; set; } = true;

    /// <summary>Layer name ("UI", "Building", …); empty keeps the default layer.</summary>
    public string Layer { get; set; } = "";

    public string Tag { get; set; } = "";

    /// <summary>Interface placement; null for 3D nodes.</summary>
    public TemplateRect? Rect { get; set; }

    public float[]? Position { get; set; }

    public float[]? Euler { get; set; }

    public float[]? Scale { get; set; }

    public List<TemplateComponent> Components { get; set; } = [];

    public List<TemplateNode> Children { get; set; } = [];

    /// <summary>
    /// A tree from its JSON. A name, list, placement or component that the JSON sets to null is bad data, as the
    /// builder cannot build it.
    /// </summary>
    public static TemplateNode FromJson(ReadOnlySpan<byte> json)
    {
        var root =
            System.Text.Json.JsonSerializer.Deserialize<TemplateNode>(json)
            ?? throw new System.Text.Json.JsonException("a template is not a JSON object");
        Check(root);
        return root;
    }

    static void Check(TemplateNode node)
    {
        if (
            node.Name is null
            || node.Layer is null
            || node.Tag is null
            || node.Components is null
            || node.Children is null
            || node.Rect
                is { AnchorMin: null }
                    or { AnchorMax: null }
                    or { Pivot: null }
                    or { Position: null }
                    or { Size: null }
        )
            throw new System.Text.Json.JsonException($"template node '{node.Name}' has a null member");
        foreach (var component in node.Components)
            if (component is not { Type: not null, Props: not null })
                throw new System.Text.Json.JsonException($"template node '{node.Name}' has a null component");
        foreach (var child in node.Children)
            Check(child ?? throw new System.Text.Json.JsonException($"template node '{node.Name}' has a null child"));
    }
}

/// <summary>Anchors, pivot, anchored position and size delta of an interface node (y up, pixels of the 1280x720 reference).</summary>
public sealed class TemplateRect
{
    public float[] AnchorMin { get; set; } = [0.5f, 0.5f];

    public float[] AnchorMax { get; set; } = [0.5f, 0.5f];

    public float[] Pivot { get; set; } = [0.5f, 0.5f];

    public float[] Position { get; set; } = [0, 0];

    public float[] Size { get; set; } = [100, 100];
}

/// <summary>One component: its registered type name and property values by member name.</summary>
public sealed class TemplateComponent
{
    public string Type { get; set; } = "";

    public JsonObject Props { get; set; } = [];
}
