using Dustwell.Engine.Core;

namespace Dustwell.Engine.Animation;

/// <summary>What an animator reports about the state it plays.</summary>
public readonly record struct AnimatorStateInfo(
    string Name,
    int ShortNameHash,
    float NormalizedTime,
    float Length,
    float Speed,
    bool IsLooping
)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Code attached to the states of a controller, told when an animator enters and leaves them. Each animator gets its
/// own instances, so a behaviour may keep per-character fields.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) { }
}

/// <summary>
/// Plays a controller's state machine on a node tree: the current state's clip poses the nodes, transitions move on
/// when their conditions on the parameters hold (triggers stay set until a transition uses them or they are reset),
/// and a one-shot state returns to the default state when its clip has run out. A new clip starts from the rest pose:
/// each transform axis that some clip has moved and this one does not goes back to its value from before the first
/// clip moved it; axes no clip moves are left to code. Play by name or hash jumps at once;
/// the pose follows at the next update, which <c>Update(0)</c> forces. Speed 0 freezes the animator. Clip events go to
/// <see cref="EventFired"/> and to the <see cref="IClipEventReceiver"/> components on the node. There is one layer;
/// layer arguments of 0 or -1 address it.
/// </summary>
public sealed class Animator : Component
{
    static readonly Dictionary<string, Func<StateBehaviour>> s_behaviours = new(StringComparer.Ordinal);

    AnimatorController? _controller;
    float[] _values = [];
    AnimatorState? _current;
    double _time;
    double _eventCursor = -1;
    int _changes;
    Dictionary<Clip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    List<RestPose> _rest = [];
    Clip? _restoredFor;
    Dictionary<AnimatorState, List<StateBehaviour>> _stateBehaviours = new(ReferenceEqualityComparer.Instance);
    List<StateBehaviour> _allStateBehaviours = [];

    /// <summary>Makes a behaviour known by the name that controllers list in a state's "behaviours".</summary>
    public static void RegisterBehaviour(string name, Func<StateBehaviour> factory)
    {
        lock (s_behaviours)
            s_behaviours[name] = factory;
    }

    /// <summary>The hash of a state name: a 32-bit FNV-1a of its UTF-16 units; the same name always gives the same value.</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ (byte)c) * 16777619;
            h = (h ^ (byte)(c >> 8)) * 16777619;
        }
        return unchecked((int)h);
    }

    /// <summary>The state machine; setting one resets the parameters and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            _controller = value;
            _bindings.Clear();
            _stateBehaviours.Clear();
            _current = null;
            _values = value is null ? [] : [.. value.Parameters.Select(p => p.Default)];
            if (value is not null)
                CreateBehaviours(value);
            if (value is not null && IsActiveAndEnabled)
                EnterDefault();
        }
    }

    /// <summary>Playback rate of the whole animator; 0 freezes it (transitions without exit time still fire).</summary>
    public float Speed { get; set; } = 1f;

    public event Action<Animator, AnimatorStateInfo>? StateEntered;

    public event Action<Animator, AnimatorStateInfo>? StateExited;

    public event Action<ClipEvent>? EventFired;

    /// <summary>The controller's clips with their lengths, in the controller's order.</summary>
    public IReadOnlyList<Clip> Clips => _controller?.Clips ?? [];

    public string ControllerName => _controller?.Name ?? "";

    public string CurrentStateName => _current?.Name ?? "";

    public Clip? CurrentClip => _current?.Clip;

    public string CurrentClipName => _current?.Clip?.Name ?? "";

    /// <summary>Seconds in the current state divided by its clip's length (1.5 is halfway through a second pass).</summary>
    public float NormalizedTime => Normalized(_time);

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        CheckLayer(layer);
        return Info(_current);
    }

    /// <summary>Attaches a behaviour to one state by name, or to every state when the name is null.</summary>
    public void AddBehaviour(string? stateName, StateBehaviour behaviour)
    {
        if (stateName is null)
        {
            _allStateBehaviours.Add(behaviour);
            return;
        }
        var state =
            _controller?.FindState(stateName)
            ?? throw new InvalidOperationException($"Animator '{NodeOrNull?.Path}' has no state '{stateName}'.");
        BehavioursFor(state).Add(behaviour);
    }

    // ---- playing -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Switches to a state at once. Without a time offset a state that already plays goes on; with one the state
    /// (re)starts at that normalised time, so <c>Play(name, 0, 0)</c> plays it from the beginning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        CheckLayer(layer);
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator '{NodeOrNull?.Path}' ({ControllerName}) has no state '{stateName}'.");
            return;
        }
        PlayState(state, normalizedTime, fixedTime: false);
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        CheckLayer(layer);
        var state = _controller?.FindState(stateHash);
        if (state is null)
        {
            Log.Warning($"Animator '{NodeOrNull?.Path}' ({ControllerName}) has no state with hash {stateHash}.");
            return;
        }
        PlayState(state, normalizedTime, fixedTime: false);
    }

    /// <summary>Like <see cref="Play(string, int, float)"/> with the offset in seconds.</summary>
    public void PlayInFixedTime(string stateName, int layer = -1, float seconds = float.NegativeInfinity)
    {
        CheckLayer(layer);
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator '{NodeOrNull?.Path}' ({ControllerName}) has no state '{stateName}'.");
            return;
        }
        PlayState(state, seconds, fixedTime: true);
    }

    void PlayState(AnimatorState state, float offset, bool fixedTime)
    {
        if (float.IsNegativeInfinity(offset))
        {
            if (state != _current)
                Enter(state, 0);
            return;
        }
        float length = state.Clip?.Length ?? 0f;
        Enter(state, fixedTime ? offset : offset * length);
    }

    /// <summary>
    /// Advances the current state by some seconds (times the speeds), fires the clip events passed, takes at most one
    /// transition, and sets the pose. <c>Update(0)</c> only applies transitions and the pose.
    /// </summary>
    public void Update(float deltaTime)
    {
        var state = _current;
        if (_controller is null || state is null || NodeOrNull is null)
            return;
        int changes = _changes;
        double before = _time;
        double step = deltaTime * Speed * state.Speed;
        _time += step;
        if (state.Clip is { } clip && step > 0)
        {
            ClipEvents.Fire(
                clip,
                clip.Wrap,
                _eventCursor < 0 ? -1 : before,
                _time,
                new EventDispatch(this, EventFired)
            );
            _eventCursor = _time;
            if (changes != _changes || !IsActiveAndEnabled)
                return;
        }
        var transition = FindTransition(state, Normalized(before), Normalized(_time));
        if (transition is not null)
        {
            ConsumeTriggers(transition);
            var target = _controller.FindState(transition.To)!;
            Enter(target, transition.Offset * (target.Clip?.Length ?? 0f));
        }
        else if (
            state.Clip is not null
            && !state.IsLooping
            && !state.Hold
            && Normalized(_time) >= 1f
            && state.Name != _controller.DefaultState
        )
            Enter(_controller.FindState(_controller.DefaultState)!, 0);
        Sample();
    }

    AnimatorTransition? FindTransition(AnimatorState state, float before, float now)
    {
        foreach (var t in _controller!.AnyStateTransitions)
            if ((t.CanTransitionToSelf || t.To != state.Name) && Fires(t, state, before, now))
                return t;
        foreach (var t in state.Transitions)
            if (Fires(t, state, before, now))
                return t;
        return null;
    }

    bool Fires(AnimatorTransition t, AnimatorState state, float before, float now)
    {
        if (t.ExitTime is { } exit)
        {
            if (state.IsLooping && exit < 1f)
            {
                // Once per pass, when the pass crosses the exit time.
                if (!(Math.Floor(before - exit) < Math.Floor(now - exit)) || now < exit)
                    return false;
            }
            else if (now < exit)
                return false;
        }
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i]))
                return false;
        return true;
    }

    bool Holds(AnimatorCondition c)
    {
        int i = IndexOf(c.Parameter);
        if (i < 0)
            return false;
        float v = _values[i];
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => v == c.Threshold,
            ConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            int i = IndexOf(c.Parameter);
            if (i >= 0 && _controller!.Parameters[i].Type == AnimatorParameterType.Trigger)
                _values[i] = 0f;
        }
    }

    void Enter(AnimatorState state, double seconds)
    {
        var old = _current;
        if (old is not null)
        {
            var info = Info(old);
            foreach (var b in BehavioursOf(old))
                Notify(b, info, enter: false);
            foreach (var b in _allStateBehaviours)
                Notify(b, info, enter: false);
            Raise(StateExited, info, enter: false);
        }
        _current = state;
        _time = Math.Max(0, seconds);
        _eventCursor = seconds > 0 ? seconds : -1;
        int changes = ++_changes;
        var entered = Info(state);
        foreach (var b in BehavioursOf(state))
            if (changes == _changes)
                Notify(b, entered, enter: true);
        foreach (var b in _allStateBehaviours)
            if (changes == _changes)
                Notify(b, entered, enter: true);
        if (changes == _changes)
            Raise(StateEntered, entered, enter: true);
    }

    // State changes come with every action a figure plays: the calls take no closures.
    void Notify(StateBehaviour behaviour, AnimatorStateInfo info, bool enter)
    {
        try
        {
            if (enter)
                behaviour.OnStateEnter(this, info, 0);
            else
                behaviour.OnStateExit(this, info, 0);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Animator {(enter ? "state enter" : "state exit")} on '{NodeOrNull?.Path}'");
        }
    }

    void Raise(Action<Animator, AnimatorStateInfo>? handlers, AnimatorStateInfo info, bool enter)
    {
        if (handlers is null)
            return;
        try
        {
            handlers(this, info);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Animator {(enter ? "state enter" : "state exit")} on '{NodeOrNull?.Path}'");
        }
    }

    void EnterDefault()
    {
        var state = _controller?.FindState(_controller.DefaultState);
        if (state is null)
            return;
        _current = null;
        Enter(state, 0);
    }

    /// <summary>
    /// Binds the clip of every state now, as entering each would, so that a state played later makes nothing: for a
    /// figure kept to be used again, whose states a warm-up cannot all reach by playing them (a state left at once).
    /// </summary>
    public void BindAll()
    {
        var node = NodeOrNull;
        if (_controller is null || node is null)
            return;
        foreach (var state in _controller.States)
            if (state.Clip is { } clip && !_bindings.ContainsKey(clip))
            {
                var binding = new ClipBinding(clip, node);
                _bindings[clip] = binding;
                binding.AddToRest(_rest);
            }
    }

    void Sample()
    {
        var state = _current;
        var node = NodeOrNull;
        if (state?.Clip is not { } clip || node is null)
            return;
        if (!_bindings.TryGetValue(clip, out var binding))
        {
            _bindings[clip] = binding = new ClipBinding(clip, node);
            binding.AddToRest(_rest);
        }
        // A new clip starts from the rest pose: what the last one moved and this one leaves alone (a fall's tilt,
        // a stride) goes back, also on a pooled figure whose last clip was played in another scene.
        if (!ReferenceEquals(_restoredFor, clip))
        {
            ClipBinding.Restore(_rest);
            _restoredFor = clip;
        }
        binding.Sample(Clip.WrapTime(_time, clip.Length, clip.Wrap));
    }

    float Normalized(double seconds)
    {
        float length = _current?.Clip?.Length ?? 0f;
        return length > 0f ? (float)(seconds / length) : 0f;
    }

    AnimatorStateInfo Info(AnimatorState? s) =>
        s is null
            ? new AnimatorStateInfo("", 0, 0, 0, 0, false)
            : new AnimatorStateInfo(
                s.Name,
                s.Hash,
                s == _current ? NormalizedTime : 0f,
                s.Clip?.Length ?? 0f,
                s.Speed,
                s.IsLooping
            );

    // The behaviours a state runs; a state without any reads a shared empty list, so entering it makes none.
    List<StateBehaviour> BehavioursOf(AnimatorState state) =>
        _stateBehaviours.TryGetValue(state, out var list) ? list : s_noBehaviours;

    static readonly List<StateBehaviour> s_noBehaviours = [];

    List<StateBehaviour> BehavioursFor(AnimatorState state)
    {
        if (!_stateBehaviours.TryGetValue(state, out var list))
            _stateBehaviours[state] = list = [];
        return list;
    }

    void CreateBehaviours(AnimatorController controller)
    {
        foreach (var state in controller.States)
        foreach (var name in state.Behaviours)
        {
            Func<StateBehaviour>? factory;
            lock (s_behaviours)
                s_behaviours.TryGetValue(name, out factory);
            if (factory is null)
                Log.Warning($"Controller '{controller.Name}': no state behaviour '{name}' is registered.");
            else
                BehavioursFor(state).Add(factory());
        }
    }

    void CheckLayer(int layer)
    {
        if (layer is not (0 or -1))
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "The animator has a single layer (0).");
    }

    protected override void OnEnable() => EnterDefault();

    // A copy starts over with the controller's default state and fresh behaviours; parameters are copied, listeners
    // and behaviours added from code stay with the original.
    protected internal override void OnCloned(CloneMap map)
    {
        _values = [.. _values];
        _bindings = new(ReferenceEqualityComparer.Instance);
        _rest = [.. _rest.Select(r => r with { Node = map.Map(r.Node) })];
        _restoredFor = null;
        _stateBehaviours = new(ReferenceEqualityComparer.Instance);
        _allStateBehaviours = [];
        _current = null;
        StateEntered = StateExited = null;
        EventFired = null;
        if (_controller is not null)
            CreateBehaviours(_controller);
    }

    protected override void OnUpdate() => Update(Dustwell.Engine.Core.Time.DeltaTime);

    // ---- parameters ----------------------------------------------------------------------------------------------

    int IndexOf(string name)
    {
        var parameters = _controller?.Parameters;
        if (parameters is null)
            return -1;
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name)
                return i;
        return -1;
    }

    int Require(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
            Log.Warning($"Animator '{NodeOrNull?.Path}' ({ControllerName}) has no parameter '{name}'.");
        return i;
    }

    public void SetFloat(string name, float value)
    {
        int i = Require(name);
        if (i >= 0)
            _values[i] = value;
    }

    public float GetFloat(string name) => IndexOf(name) is var i and >= 0 ? _values[i] : 0f;

    public void SetInteger(string name, int value) => SetFloat(name, value);

    public int GetInteger(string name) => (int)GetFloat(name);

    public void SetBool(string name, bool value) => SetFloat(name, value ? 1f : 0f);

    /// <summary>A bool's value, or for a trigger whether it is still pending.</summary>
    public bool GetBool(string name) => GetFloat(name) != 0f;

    public void SetTrigger(string name) => SetFloat(name, 1f);

    public void ResetTrigger(string name) => SetFloat(name, 0f);
}
