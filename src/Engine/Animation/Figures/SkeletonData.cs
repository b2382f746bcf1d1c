using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Engine.Animation;

/// <summary>A bone of the setup pose: its parent, length and local transform (degrees, units of the figure).</summary>
public sealed record BoneData(
    int Index,
    string Name,
    BoneData? Parent,
    float Length,
    float X,
    float Y,
    float Rotation,
    float ScaleX,
    float ScaleY
);

/// <summary>A slot: where on a bone an attachment hangs, its setup colour and attachment. Slot order is draw order.</summary>
public sealed record SlotData(int Index, string Name, BoneData Bone, string? Attachment, Color Color);

/// <summary>A rectangle of the atlas drawn in a bone's space: offset, turn, scale and size of the picture.</summary>
public sealed record RegionAttachment(
    string Name,
    RectF Region,
    float X,
    float Y,
    float Rotation,
    float ScaleX,
    float ScaleY,
    float Width,
    float Height,
    Color Color
)
{
    /// <summary>The corners in the bone's space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void LocalCorners(Span<Vector2> corners)
    {
        float hw = Width * ScaleX * 0.5f,
            hh = Height * ScaleY * 0.5f;
        float r = Rotation * Mathx.Deg2Rad;
        float cos = MathF.Cos(r),
            sin = MathF.Sin(r);
        Vector2 Corner(float x, float y) => new(X + x * cos - y * sin, Y + x * sin + y * cos);
        corners[0] = Corner(-hw, -hh);
        corners[1] = Corner(-hw, hh);
        corners[2] = Corner(hw, hh);
        corners[3] = Corner(hw, -hh);
    }
}

/// <summary>A named set of attachments per slot; the default skin backs up every other skin.</summary>
public sealed class Skin
{
    readonly Dictionary<(int Slot, string Name), RegionAttachment> _attachments = [];

    public Skin(string name) => Name = name;

    public string Name { get; }

    public void Add(int slot, RegionAttachment attachment) => _attachments[(slot, attachment.Name)] = attachment;

    public RegionAttachment? Get(int slot, string name) => _attachments.GetValueOrDefault((slot, name));
}

/// <summary>
/// A 2D jointed figure as data: bones, slots in draw order, skins of atlas regions, keyframed animations and mix
/// times. Its width and height are those of the setup pose's pictures, which panels place figures by.
/// </summary>
/// <remarks>
/// JSON form: <c>{"name": "1002", "atlas": {"texture": "1002.png", "regions": {"arm": [x, y, w, h]}},
/// "bones": [{"name": "root"}, {"name": "upper", "parent": "root", "length": 50, "x": 0, "y": 0, "rotation": 90,
/// "scaleX": 1, "scaleY": 1}], "slots": [{"name": "arm", "bone": "upper", "attachment": "arm", "color": "#FFFFFF"}],
/// "skins": {"default": {"arm": {"arm": {"region": "arm", "x": 25, "width": 50, "height": 10}}}},
/// "animations": {"wave": {"bones": {"upper": {"rotate": [[0, 0], [0.5, 45, "step"], [1, 0]],
/// "translate": [[0, 0, 0]], "scale": [[0, 1, 1]]}}, "slots": {"arm": {"color": [[0, "#FFFFFF"]],
/// "attachment": [[0, "arm"], [0.5, null]]}}}}, "defaultMix": 0.1, "mix": [{"from": "idle", "to": "wave",
/// "duration": 0.2}]}</c>. Atlas regions are pixel rectangles with the origin at the bottom-left; bone rotations of
/// animations add to the setup rotation, translations add, scales multiply.
/// </remarks>
public sealed class SkeletonData
{
    readonly Dictionary<(string From, string To), float> _mix = [];

    public string Name { get; init; } = "";

    public IReadOnlyList<BoneData> Bones { get; init; } = [];

    public IReadOnlyList<SlotData> Slots { get; init; } = [];

    public Skin DefaultSkin { get; init; } = new("default");

    public IReadOnlyList<Skin> Skins { get; init; } = [];

    public IReadOnlyList<FigureAnimation> Animations { get; init; } = [];

    /// <summary>The atlas picture; without one the figure draws plain quads.</summary>
    public Texture? Texture { get; init; }

    public float DefaultMix { get; set; }

    /// <summary>Width of the setup pose.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the setup pose (the "skeleton height").</summary>
    public float Height { get; private set; }

    /// <summary>Bottom-left corner of the setup pose's bounds.</summary>
    public Vector2 Origin { get; private set; }

    public Skin? FindSkin(string name) =>
        name == DefaultSkin.Name ? DefaultSkin : Skins.FirstOrDefault(s => s.Name == name);

    public FigureAnimation? FindAnimation(string name)
    {
        foreach (var a in Animations)
            if (a.Name == name)
                return a;
        return null;
    }

    public void SetMix(string from, string to, float duration) => _mix[(from, to)] = duration;

    public float GetMix(string from, string to) => _mix.TryGetValue((from, to), out var d) ? d : DefaultMix;

    /// <summary>Measures the setup pose; called by the loader, and again after building data by hand.</summary>
    public void ComputeBounds()
    {
        var skeleton = new Skeleton(this);
        var b = skeleton.GetBounds();
        Origin = new Vector2(b.X, b.Y);
        Width = b.Width;
        Height = b.Height;
    }

    public static SkeletonData FromJson(string json, Func<string, Texture?>? loadTexture = null)
    {
        try
        {
            return FromObject(AssetJson.ParseObject(json, "A figure is a JSON object."), loadTexture);
        }
        catch (InvalidOperationException e)
        {
            // A value of another kind than the figure's field: a list for an object, text for a number.
            throw new JsonException($"Figure: {e.Message}", e);
        }
    }

    static SkeletonData FromObject(JsonObject o, Func<string, Texture?>? loadTexture)
    {
        string name = o["name"]?.GetValue<string>() ?? "";
        JsonException Fail(string what) => new($"Figure '{name}': {what}.");

        Texture? texture = null;
        var regions = new Dictionary<string, RectF>(StringComparer.Ordinal);
        if (o["atlas"] is JsonObject atlas)
        {
            if (atlas["texture"]?.GetValue<string>() is { } file)
                texture = loadTexture?.Invoke(file) ?? throw Fail($"no texture '{file}'");
            if (atlas["regions"] is JsonObject rs)
                foreach (var (key, value) in rs)
                {
                    var r = value?.Deserialize<float[]>();
                    if (r is not { Length: 4 })
                        throw Fail($"region '{key}' is not [x, y, width, height]");
                    regions[key] = new RectF(r[0], r[1], r[2], r[3]);
                }
        }

        var bones = new List<BoneData>();
        foreach (var b in o["bones"] as JsonArray ?? [])
        {
            var bo = b!.AsObject();
            string boneName = bo["name"]?.GetValue<string>() ?? throw Fail("a bone has no name");
            BoneData? parent = null;
            if (bo["parent"]?.GetValue<string>() is { } parentName)
                parent =
                    bones.FirstOrDefault(x => x.Name == parentName)
                    ?? throw Fail($"bone '{boneName}' comes before its parent '{parentName}'");
            else if (bones.Count > 0)
                throw Fail($"bone '{boneName}' has no parent; only the first bone is the root");
            if (bones.Exists(x => x.Name == boneName))
                throw Fail($"two bones are named '{boneName}'");
            bones.Add(
                new BoneData(
                    bones.Count,
                    boneName,
                    parent,
                    Number(bo, "length", 0),
                    Number(bo, "x", 0),
                    Number(bo, "y", 0),
                    Number(bo, "rotation", 0),
                    Number(bo, "scaleX", 1),
                    Number(bo, "scaleY", 1)
                )
            );
        }
        if (bones.Count == 0)
            throw Fail("it has no bones");

        var slots = new List<SlotData>();
        foreach (var s in o["slots"] as JsonArray ?? [])
        {
            var so = s!.AsObject();
            string slotName = so["name"]?.GetValue<string>() ?? throw Fail("a slot has no name");
            string boneName = so["bone"]?.GetValue<string>() ?? throw Fail($"slot '{slotName}' has no bone");
            var bone =
                bones.FirstOrDefault(x => x.Name == boneName) ?? throw Fail($"slot '{slotName}': no bone '{boneName}'");
            slots.Add(
                new SlotData(
                    slots.Count,
                    slotName,
                    bone,
                    so["attachment"]?.GetValue<string>(),
                    ColorOf(so["color"], name)
                )
            );
        }

        Skin? defaultSkin = null;
        var skins = new List<Skin>();
        if (o["skins"] is JsonObject skinObjects)
            foreach (var (skinName, skinNode) in skinObjects)
            {
                var skin = new Skin(skinName);
                foreach (var (slotName, attachments) in skinNode!.AsObject())
                {
                    var slot =
                        slots.FirstOrDefault(x => x.Name == slotName)
                        ?? throw Fail($"skin '{skinName}': no slot '{slotName}'");
                    foreach (var (attachmentName, a) in attachments!.AsObject())
                    {
                        var ao = a!.AsObject();
                        string regionName = ao["region"]?.GetValue<string>() ?? attachmentName;
                        if (!regions.TryGetValue(regionName, out var region))
                            throw Fail($"attachment '{attachmentName}' names unknown region '{regionName}'");
                        skin.Add(
                            slot.Index,
                            new RegionAttachment(
                                attachmentName,
                                region,
                                Number(ao, "x", 0),
                                Number(ao, "y", 0),
                                Number(ao, "rotation", 0),
                                Number(ao, "scaleX", 1),
                                Number(ao, "scaleY", 1),
                                Number(ao, "width", region.Width),
                                Number(ao, "height", region.Height),
                                ColorOf(ao["color"], name)
                            )
                        );
                    }
                }
                if (skinName == "default")
                    defaultSkin = skin;
                else
                    skins.Add(skin);
            }
        defaultSkin ??= new Skin("default");
        foreach (var slot in slots)
            if (slot.Attachment is { } a && defaultSkin.Get(slot.Index, a) is null)
                throw Fail($"slot '{slot.Name}' starts with '{a}', which the default skin lacks");

        var animations = new List<FigureAnimation>();
        if (o["animations"] is JsonObject animationObjects)
            foreach (var (animationName, animationNode) in animationObjects)
                animations.Add(FigureAnimation.FromJson(animationName, animationNode!.AsObject(), bones, slots, name));

        var data = new SkeletonData
        {
            Name = name,
            Bones = bones,
            Slots = slots,
            DefaultSkin = defaultSkin,
            Skins = skins,
            Animations = animations,
            Texture = texture,
            DefaultMix = Number(o, "defaultMix", 0),
        };
        foreach (var m in o["mix"] as JsonArray ?? [])
        {
            var mo = m!.AsObject();
            string from = mo["from"]?.GetValue<string>() ?? throw Fail("a mix has no \"from\"");
            string to = mo["to"]?.GetValue<string>() ?? throw Fail("a mix has no \"to\"");
            if (data.FindAnimation(from) is null || data.FindAnimation(to) is null)
                throw Fail($"a mix names unknown animations '{from}' / '{to}'");
            data.SetMix(from, to, Number(mo, "duration", 0));
        }
        data.ComputeBounds();
        return data;
    }

    internal static float Number(JsonObject o, string key, float fallback) => o[key]?.GetValue<float>() ?? fallback;

    internal static Color ColorOf(JsonNode? node, string figure)
    {
        if (node is null)
            return Color.White;
        string text = node.GetValue<string>();
        return Color.TryParseHex(text, out var c)
            ? c
            : throw new JsonException($"Figure '{figure}': bad colour '{text}'.");
    }
}
