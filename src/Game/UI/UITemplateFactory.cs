using System.Numerics;
using System.Text.Json.Nodes;
using Dustwell.Content.Templates;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;
using TemplateComponent = Dustwell.Content.Templates.TemplateComponent;
using TemplateNode = Dustwell.Content.Templates.TemplateNode;

namespace Dustwell.Game.UI;

/// <summary>
/// Makes nodes from an interface template as the content build packs it: placement turned from the sources' y-down
/// rectangles into the toolkit's y-up ones, components made from their template values, text keys localized (and
/// kept, so a text follows its key), pictures found by the caller's look-up. A template names only components
/// the content schema knows; references between nodes (a slider's fill, a scroll view's content) are paths from the
/// template's root and are resolved once the whole tree exists.
/// </summary>
public static class UITemplateFactory
{
    /// <summary>Texts shrink to fit down to this size, never below (or below their own size when it is smaller).</summary>
    public const int kMinTextSize = 16;

    /// <summary>A new instance of the template, its root named as the engine names instances.</summary>
    public static Node Build(TemplateAsset template, Func<string, Sprite?> sprites)
    {
        var links = new List<Action<Node>>();
        var root = BuildNode(template.Root, null, sprites, links);
        root.Name = BuiltinTemplates.InstanceName(template.Name);
        foreach (var link in links)
            link(root);
        return root;
    }

    static Node BuildNode(TemplateNode data, Node? parent, Func<string, Sprite?> sprites, List<Action<Node>> links)
    {
        var node = UINode.Create(data.Name, parent);
        var rect = node.Rect();
        rect.SetAnchors(
            new Vector2(data.AnchorMin.X, 1 - data.AnchorMax.Y),
            new Vector2(data.AnchorMax.X, 1 - data.AnchorMin.Y)
        );
        rect.Pivot = new Vector2(data.Pivot.X, 1 - data.Pivot.Y);
        rect.SizeDelta = data.Size;
        rect.AnchoredPosition = new Vector2(data.Position.X, -data.Position.Y);
        // The node stays inactive while its components and children are made, so their hooks see them complete.
        node.SetActive(false);
        foreach (var component in data.Components)
            AddComponent(node, component, sprites, links);
        foreach (var child in data.Children)
            BuildNode(child, node, sprites, links);
        node.SetActive(data.Active);
        return node;
    }

    static void AddComponent(Node node, TemplateComponent c, Func<string, Sprite?> sprites, List<Action<Node>> links)
    {
        var p = c.Properties;
        switch (c.Type)
        {
            case "Image":
            {
                var image = node.AddComponent<Image>();
                if (Str(p, "sprite") is { Length: > 0 } path)
                    image.Sprite = sprites(path) ?? LogMissing(path);
                if (Col(p, "color") is { } color)
                    image.Color = color;
                if (Bool(p, "sliced") == true)
                    image.Type = ImageType.Sliced;
                image.RaycastTarget = Bool(p, "raycast") ?? true;
                break;
            }
            case "RawImage":
            {
                var image = node.AddComponent<RawImage>();
                if (Col(p, "color") is { } color)
                    image.Color = color;
                image.RaycastTarget = Bool(p, "raycast") ?? true;
                break;
            }
            case "Text":
            {
                var text = node.AddComponent<Text>();
                text.RaycastTarget = false;
                if (Int(p, "size") is { } size)
                    text.FontSize = size;
                if (Col(p, "color") is { } color)
                    text.Color = color;
                if (Str(p, "align") is { } align)
                    text.Alignment = Alignment(align);
                if (Bool(p, "shrink") == true)
                {
                    text.BestFit = true;
                    text.MaxSize = text.FontSize;
                    text.MinSize = Math.Min(kMinTextSize, text.FontSize);
                }
                if (Str(p, "key") is { Length: > 0 } key)
                {
                    text.Value = Localization.instance.GetValue(key);
                    node.AddComponent<LocalizationText>().key = key;
                }
                break;
            }
            case "Button":
            {
                var button = node.AddComponent<Button>();
                if (Float(p, "pressScale") is { } scale)
                    button.PressedScale = scale;
                button.TargetGraphic = node.GetComponent<Graphic>();
                break;
            }
            case "LayoutGroup":
            {
                HorizontalOrVerticalLayoutGroup group =
                    Str(p, "direction") == "horizontal"
                        ? node.AddComponent<HorizontalLayoutGroup>()
                        : node.AddComponent<VerticalLayoutGroup>();
                group.Spacing = Float(p, "spacing") ?? 0;
                if (Vec(p, "padding", 4) is { } pad)
                    group.Padding = new Padding((int)pad[0], (int)pad[2], (int)pad[1], (int)pad[3]);
                bool control = Bool(p, "control") ?? false;
                group.ChildControlWidth = control;
                group.ChildControlHeight = control;
                group.ChildForceExpandWidth = false;
                group.ChildForceExpandHeight = false;
                break;
            }
            case "ContentSizeFitter":
            {
                var fitter = node.AddComponent<ContentSizeFitter>();
                fitter.VerticalFit = Str(p, "vertical") switch
                {
                    "preferred" => FitMode.PreferredSize,
                    "min" => FitMode.MinSize,
                    _ => FitMode.Unconstrained,
                };
                break;
            }
            case "RectMask":
                node.AddComponent<RectMask>();
                break;
            case "Slider":
            {
                // A bar that shows a value: the player does not drag it.
                var slider = node.AddComponent<Slider>();
                slider.Interactable = false;
                slider.Transition = Transition.None;
                slider.MaxValue = Float(p, "max") ?? 1;
                if (Str(p, "fill") is { Length: > 0 } fill)
                    links.Add(root => slider.FillRect = Resolve(root, fill)?.GetComponent<RectTransform>());
                break;
            }
            case "ScrollRect":
            {
                var scroll = node.AddComponent<ScrollRect>();
                scroll.Horizontal = Bool(p, "horizontal") ?? true;
                scroll.Vertical = Bool(p, "vertical") ?? true;
                if (Str(p, "content") is { Length: > 0 } content)
                    links.Add(root => scroll.Content = Resolve(root, content)?.GetComponent<RectTransform>());
                if (Str(p, "viewport") is { Length: > 0 } viewport)
                    links.Add(root => scroll.Viewport = Resolve(root, viewport)?.GetComponent<RectTransform>());
                break;
            }
            default:
                // Pending(ui-widgets): the recycling list and the other widgets of the framework.
                break;
        }
    }

    static Sprite? LogMissing(string path)
    {
        Log.Error($"No picture {path} for an interface template");
        return null;
    }

    static Node? Resolve(Node root, string path)
    {
        var node = path.Length == 0 ? root : root.Find(path);
        if (node is null)
            Log.Error($"Template {root.Name}: no node {path}");
        return node;
    }

    static TextAnchor Alignment(string align) =>
        align switch
        {
            "left" => TextAnchor.MiddleLeft,
            "right" => TextAnchor.MiddleRight,
            "top-left" => TextAnchor.UpperLeft,
            "top" => TextAnchor.UpperCenter,
            "top-right" => TextAnchor.UpperRight,
            "bottom-left" => TextAnchor.LowerLeft,
            "bottom" => TextAnchor.LowerCenter,
            "bottom-right" => TextAnchor.LowerRight,
            _ => TextAnchor.MiddleCenter,
        };

    static JsonNode? Get(OrderedDictionary<string, JsonNode?> p, string name) => p.GetValueOrDefault(name);

    static string? Str(OrderedDictionary<string, JsonNode?> p, string name) =>
        Get(p, name) is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    static bool? Bool(OrderedDictionary<string, JsonNode?> p, string name) =>
        Get(p, name) is JsonValue v && v.TryGetValue<bool>(out var b) ? b : null;

    static float? Float(OrderedDictionary<string, JsonNode?> p, string name) =>
        Get(p, name) is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : null;

    static int? Int(OrderedDictionary<string, JsonNode?> p, string name) =>
        Get(p, name) is JsonValue v && v.TryGetValue<double>(out var d) ? (int)d : null;

    static float[]? Vec(OrderedDictionary<string, JsonNode?> p, string name, int count)
    {
        if (Get(p, name) is not JsonArray a || a.Count != count)
            return null;
        var values = new float[count];
        for (int i = 0; i < count; i++)
            values[i] = a[i] is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : 0;
        return values;
    }

    // Colours arrive as [r, g, b, a] in 0..255.
    static Color? Col(OrderedDictionary<string, JsonNode?> p, string name) =>
        Vec(p, name, 4) is { } c ? new Color(c[0] / 255f, c[1] / 255f, c[2] / 255f, c[3] / 255f) : null;
}
