using System.Text.Json;
using System.Text.Json.Nodes;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Animation;

/// <summary>What a clip does when its time runs past its length.</summary>
public enum ClipWrap
{
    /// <summary>Plays once and stops, leaving the last pose.</summary>
    Once,
    Loop,
    PingPong,

    /// <summary>Plays once and keeps holding the last pose while "playing".</summary>
    ClampForever,
}

/// <summary>One animated property: a node under the player (a relative path, "" for its own node) and a curve.</summary>
public sealed record ClipChannel(string Path, string Property, Curve Curve);

/// <summary>A named call at a time of a clip, with a text argument (for instance "3:Effects/torch").</summary>
public readonly record struct ClipEvent(float Time, string Function, string Argument);

/// <summary>Components on a player's node that hear the events of the clips it plays.</summary>
public interface IClipEventReceiver
{
    void OnClipEvent(in ClipEvent clipEvent);
}

/// <summary>
/// Keyframed animation of node properties: curves on local position, Euler angles, scale and the active flag of
/// nodes addressed by a path relative to the player, plus float channels that components register under a name
/// ("Camera.fieldOfView"), and timed events. Clip players and state animators both play clips.
/// </summary>
/// <remarks>
/// JSON form: <c>{"name": "n", "length": 2, "wrap": "once|loop|pingpong|clamp", "channels": [{"path": "Arm/Hand",
/// "property": "euler.z", "keys": [[0, 0], [1, 90]]}], "events": [{"time": 0.5, "function": "OnEventIn",
/// "argument": "3:Effects/torch"}]}</c>. Properties: position.x|y|z, euler.x|y|z, scale.x|y|z, active (switching at its keys: on above 0.5),
/// or a registered channel. Keys are [time, value] joined by lines or [time, value, inTangent, outTangent]. Without
/// a length the clip lasts to its last key or event.
/// </remarks>
public sealed class Clip : EngineObject
{
    readonly List<ClipChannel> _channels = [];
    readonly List<ClipEvent> _events = [];
    float? _length;

    public Clip(string name = "")
    {
        Name = name;
    }

    public IReadOnlyList<ClipChannel> Channels => _channels;

    /// <summary>Events sorted by time (equal times keep the order they were added in).</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    public ClipWrap Wrap { get; set; }

    public bool IsLooping => Wrap is ClipWrap.Loop or ClipWrap.PingPong;

    /// <summary>Seconds; the explicit length, or the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l)
                return l;
            float end = 0;
            foreach (var c in _channels)
                end = MathF.Max(end, c.Curve.EndTime);
            foreach (var e in _events)
                end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = Math.Max(0f, value);
    }

    public Clip AddChannel(string path, string property, Curve curve)
    {
        _channels.Add(new ClipChannel(path, property, curve));
        return this;
    }

    public Clip AddEvent(float time, string function, string argument = "")
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time)
            i--;
        _events.Insert(i, new ClipEvent(time, function, argument));
        return this;
    }

    public static Clip FromJson(string json, string name = "")
    {
        try
        {
            return FromJson(AssetJson.ParseObject(json, "A clip is a JSON object."), name);
        }
        catch (InvalidOperationException e)
        {
            // A value of another kind than the clip's field: a list for an object, text for a number.
            throw new JsonException($"Clip '{name}': {e.Message}", e);
        }
    }

    public static Clip FromJson(JsonObject o, string name = "")
    {
        var clip = new Clip(o["name"]?.GetValue<string>() ?? name);
        if (name.Length > 0 && clip.Name.Length == 0)
            clip.Name = name;
        if (o["length"] is { } length)
            clip.Length = length.GetValue<float>();
        if (o["wrap"] is { } wrap)
            clip.Wrap = ParseWrap(wrap.GetValue<string>());
        if (o["channels"] is JsonArray channels)
            foreach (var c in channels)
            {
                var ch = c?.AsObject() ?? throw new JsonException($"Clip '{clip.Name}': a channel is an object.");
                string property =
                    ch["property"]?.GetValue<string>()
                    ?? throw new JsonException($"Clip '{clip.Name}': a channel has no property.");
                var keys =
                    ch["keys"] ?? throw new JsonException($"Clip '{clip.Name}': channel {property} has no keys.");
                clip.AddChannel(
                    ch["path"]?.GetValue<string>() ?? "",
                    property,
                    keys.Deserialize<Curve>() ?? throw new JsonException($"Clip '{clip.Name}': empty keys.")
                );
            }
        if (o["events"] is JsonArray events)
            foreach (var e in events)
            {
                var ev = e?.AsObject() ?? throw new JsonException($"Clip '{clip.Name}': an event is an object.");
                clip.AddEvent(
                    ev["time"]?.GetValue<float>() ?? 0f,
                    ev["function"]?.GetValue<string>()
                        ?? throw new JsonException($"Clip '{clip.Name}': an event has no function."),
                    ev["argument"]?.GetValue<string>() ?? ""
                );
            }
        return clip;
    }

    internal static ClipWrap ParseWrap(string text) =>
        text switch
        {
            "once" => ClipWrap.Once,
            "loop" => ClipWrap.Loop,
            "pingpong" => ClipWrap.PingPong,
            "clamp" => ClipWrap.ClampForever,
            _ => throw new JsonException($"Unknown wrap mode '{text}' (once, loop, pingpong, clamp)."),
        };

    /// <summary>The time inside the clip that a running time maps to under a wrap mode.</summary>
    public static float WrapTime(double time, float length, ClipWrap wrap)
    {
        if (length <= 0f)
            return 0f;
        switch (wrap)
        {
            case ClipWrap.Loop:
                return (float)(time - Math.Floor(time / length) * length);
            case ClipWrap.PingPong:
                double p = time - Math.Floor(time / (2.0 * length)) * 2.0 * length;
                return (float)(p > length ? 2.0 * length - p : p);
            default:
                return (float)Math.Clamp(time, 0.0, length);
        }
    }
}

/// <summary>
/// Float channels that clips may animate besides the transform: a component type registers a property name and a
/// setter ("Camera.fieldOfView", "CanvasGroup.alpha"), and a clip channel of that name drives the first component of
/// that type on the addressed node.
/// </summary>
public static class ClipChannels
{
    static readonly Dictionary<string, (Type Type, Action<Component, float> Setter)> s_channels = new(
        StringComparer.Ordinal
    );

    static ClipChannels()
    {
        Register<Rendering.Camera>("Camera.fieldOfView", (camera, v) => camera.FieldOfView = v);
        Register<UI.CanvasGroup>("CanvasGroup.alpha", (group, v) => group.Alpha = v);
    }

    public static void Register<T>(string property, Action<T, float> setter)
        where T : Component
    {
        lock (s_channels)
            s_channels[property] = (typeof(T), (c, v) => setter((T)c, v));
    }

    internal static bool TryGet(string property, out Type type, out Action<Component, float> setter)
    {
        lock (s_channels)
        {
            if (s_channels.TryGetValue(property, out var entry))
            {
                (type, setter) = entry;
                return true;
            }
        }
        type = typeof(Component);
        setter = null!;
        return false;
    }
}
