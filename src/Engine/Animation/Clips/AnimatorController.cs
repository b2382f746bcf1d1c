using System.Text.Json;
using System.Text.Json.Nodes;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A flag that stays set until a transition uses it or it is reset.</summary>
    Trigger,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0f);

public enum ConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way out of a state: to another state when all its conditions hold and, with an exit time, once the state has
/// played to that normalised time (in every pass of a looping state).
/// </summary>
public sealed class AnimatorTransition
{
    public required string To { get; init; }

    /// <summary>Normalised time of the source state from which the transition may fire; null fires at any time.</summary>
    public float? ExitTime { get; init; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = [];

    /// <summary>Normalised time at which the target state starts.</summary>
    public float Offset { get; init; }

    /// <summary>Whether an any-state transition may fire while its target already plays.</summary>
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>A state of a controller: a clip played at a speed, and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }

    public int Hash => Animator.StringToHash(Name);

    public Clip? Clip { get; init; }

    public float Speed { get; init; } = 1f;

    /// <summary>
    /// A one-shot state (its clip does not loop) goes back to the controller's default state when its clip has run
    /// out and no transition took it elsewhere; a holding state stays on its last pose instead (a death).
    /// </summary>
    public bool Hold { get; init; }

    public List<AnimatorTransition> Transitions { get; init; } = [];

    /// <summary>Names of registered state behaviours that every animator with this controller attaches to the state.</summary>
    public IReadOnlyList<string> Behaviours { get; init; } = [];

    public bool IsLooping => Clip is not null && Clip.IsLooping;
}

/// <summary>
/// The state machine of an animator: parameters, states with clips and transitions, transitions from any state, and
/// the default state that the animator enters first and returns to after one-shot states.
/// </summary>
/// <remarks>
/// JSON form: <c>{"name": "hero01", "default": "idle", "parameters": [{"name": "state", "type": "int"},
/// {"name": "bullet", "type": "trigger"}], "clips": [clip objects], "states": [{"name": "idle", "clip": "idle"},
/// {"name": "attack", "clip": "attack", "speed": 1, "hold": false, "behaviours": ["HandEffects"],
/// "transitions": [{"to": "guard", "exitTime": 0.9, "conditions": [{"parameter": "state", "mode": "equals",
/// "value": 2}]}]}], "anyState": [transitions]}</c>. A state's clip is one of "clips" by name or is looked up by the
/// caller's resolver.
/// </remarks>
public sealed class AnimatorController : EngineObject
{
    readonly List<AnimatorParameter> _parameters = [];
    readonly List<AnimatorState> _states = [];
    readonly List<Clip> _clips = [];

    public AnimatorController(string name)
    {
        Name = name;
    }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public List<AnimatorTransition> AnyStateTransitions { get; } = [];

    /// <summary>The clips of the states, each once, in the order the states name them.</summary>
    public IReadOnlyList<Clip> Clips => _clips;

    public string DefaultState { get; set; } = "";

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorController AddState(AnimatorState state)
    {
        if (FindState(state.Name) is not null)
            throw new InvalidOperationException($"Controller '{Name}' has two states named '{state.Name}'.");
        _states.Add(state);
        if (state.Clip is not null && !_clips.Contains(state.Clip))
            _clips.Add(state.Clip);
        if (DefaultState.Length == 0)
            DefaultState = state.Name;
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name)
                return s;
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
            if (s.Hash == hash)
                return s;
        return null;
    }

    /// <summary>The first clip whose name contains the text (ordinal), in the controller's clip order.</summary>
    public Clip? FindClipContaining(string text)
    {
        foreach (var c in _clips)
            if (c.Name.Contains(text, StringComparison.Ordinal))
                return c;
        return null;
    }

    public static AnimatorController FromJson(string json, Func<string, Clip?>? clips = null)
    {
        try
        {
            return FromJson(AssetJson.ParseObject(json, "A controller is a JSON object."), clips);
        }
        catch (InvalidOperationException e)
        {
            // A value of another kind than the controller's field: a list for an object, text for a number.
            throw new JsonException($"Controller: {e.Message}", e);
        }
    }

    public static AnimatorController FromJson(JsonObject o, Func<string, Clip?>? resolveClip = null)
    {
        string name = o["name"]?.GetValue<string>() ?? "";
        var controller = new AnimatorController(name);
        var embedded = new Dictionary<string, Clip>(StringComparer.Ordinal);
        if (o["clips"] is JsonArray clipArray)
            foreach (var c in clipArray)
            {
                var clip = Clip.FromJson(c?.AsObject() ?? throw new JsonException($"Controller '{name}': bad clip."));
                embedded[clip.Name] = clip;
            }
        if (o["parameters"] is JsonArray parameters)
            foreach (var p in parameters)
            {
                var po = p?.AsObject() ?? throw new JsonException($"Controller '{name}': bad parameter.");
                var type = po["type"]?.GetValue<string>() switch
                {
                    "float" => AnimatorParameterType.Float,
                    "int" => AnimatorParameterType.Int,
                    "bool" => AnimatorParameterType.Bool,
                    "trigger" => AnimatorParameterType.Trigger,
                    var t => throw new JsonException($"Controller '{name}': unknown parameter type '{t}'."),
                };
                float def = po["default"] switch
                {
                    null => 0f,
                    JsonValue v when v.TryGetValue(out bool b) => b ? 1f : 0f,
                    var v => v.GetValue<float>(),
                };
                controller.AddParameter(Required(po, "name", name), type, def);
            }
        if (o["states"] is JsonArray states)
            foreach (var s in states)
            {
                var so = s?.AsObject() ?? throw new JsonException($"Controller '{name}': bad state.");
                Clip? clip = null;
                if (so["clip"]?.GetValue<string>() is { } clipName)
                    clip =
                        (embedded.TryGetValue(clipName, out var e) ? e : resolveClip?.Invoke(clipName))
                        ?? throw new JsonException($"Controller '{name}': no clip '{clipName}'.");
                controller.AddState(
                    new AnimatorState
                    {
                        Name = Required(so, "name", name),
                        Clip = clip,
                        Speed = so["speed"]?.GetValue<float>() ?? 1f,
                        Hold = so["hold"]?.GetValue<bool>() ?? false,
                        Behaviours = so["behaviours"] is JsonArray b ? [.. b.Select(x => x!.GetValue<string>())] : [],
                        Transitions = ReadTransitions(so["transitions"], name),
                    }
                );
            }
        controller.AnyStateTransitions.AddRange(ReadTransitions(o["anyState"], name));
        if (o["default"]?.GetValue<string>() is { } defaultState)
            controller.DefaultState = defaultState;
        controller.Validate();
        return controller;
    }

    /// <summary>Checks that every transition and the default name existing states and parameters.</summary>
    public void Validate()
    {
        if (_states.Count > 0 && FindState(DefaultState) is null)
            throw new JsonException($"Controller '{Name}': no default state '{DefaultState}'.");
        foreach (var t in _states.SelectMany(s => s.Transitions).Concat(AnyStateTransitions))
        {
            if (FindState(t.To) is null)
                throw new JsonException($"Controller '{Name}': a transition leads to unknown state '{t.To}'.");
            foreach (var c in t.Conditions)
                if (!_parameters.Exists(p => p.Name == c.Parameter))
                    throw new JsonException(
                        $"Controller '{Name}': a condition reads unknown parameter '{c.Parameter}'."
                    );
        }
    }

    static List<AnimatorTransition> ReadTransitions(JsonNode? node, string controller)
    {
        var list = new List<AnimatorTransition>();
        if (node is not JsonArray array)
            return list;
        foreach (var t in array)
        {
            var to = t?.AsObject() ?? throw new JsonException($"Controller '{controller}': bad transition.");
            var conditions = new List<AnimatorCondition>();
            if (to["conditions"] is JsonArray cs)
                foreach (var c in cs)
                {
                    var co = c?.AsObject() ?? throw new JsonException($"Controller '{controller}': bad condition.");
                    var mode = co["mode"]?.GetValue<string>() switch
                    {
                        "if" => ConditionMode.If,
                        "ifNot" => ConditionMode.IfNot,
                        "greater" => ConditionMode.Greater,
                        "less" => ConditionMode.Less,
                        "equals" => ConditionMode.Equals,
                        "notEqual" => ConditionMode.NotEqual,
                        var m => throw new JsonException($"Controller '{controller}': unknown condition mode '{m}'."),
                    };
                    conditions.Add(
                        new AnimatorCondition(
                            Required(co, "parameter", controller),
                            mode,
                            co["value"]?.GetValue<float>() ?? 0f
                        )
                    );
                }
            var transition = new AnimatorTransition
            {
                To = Required(to, "to", controller),
                ExitTime = to["exitTime"]?.GetValue<float>(),
                Offset = to["offset"]?.GetValue<float>() ?? 0f,
                CanTransitionToSelf = to["toSelf"]?.GetValue<bool>() ?? false,
                Conditions = conditions,
            };
            if (transition.ExitTime is null && conditions.Count == 0)
                throw new JsonException(
                    $"Controller '{controller}': a transition to '{transition.To}' needs an exit time or a condition."
                );
            list.Add(transition);
        }
        return list;
    }

    static string Required(JsonObject o, string key, string controller) =>
        o[key]?.GetValue<string>() ?? throw new JsonException($"Controller '{controller}': missing \"{key}\".");
}
