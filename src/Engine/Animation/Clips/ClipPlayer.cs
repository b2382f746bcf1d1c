using Dustwell.Engine.Core;

namespace Dustwell.Engine.Animation;

/// <summary>One clip held by a clip player under a name, with its own time, speed and wrap mode.</summary>
public sealed class ClipState
{
    internal ClipState(string name, Clip clip)
    {
        Name = name;
        Clip = clip;
        Wrap = clip.Wrap;
    }

    public string Name { get; }

    public Clip Clip { get; internal set; }

    /// <summary>Playback rate; 0 freezes the clip, negative values play it backward.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Running seconds since the clip started (past the length for looping clips).</summary>
    public double Time { get; set; }

    public ClipWrap Wrap { get; set; }

    public bool IsPlaying { get; internal set; }

    public float Length => Clip.Length;

    internal double EventCursor;
}

/// <summary>
/// Plays keyframed clips on a node tree without a state machine: clips are added under names (from assets or made at
/// run time), played by name, one at a time, and stopped. The default clip plays whenever the node becomes active
/// unless automatic play is off. It can drive any node, the shared main camera included: a clip's paths are relative
/// to the player's node.
/// </summary>
public sealed class ClipPlayer : Component
{
    List<ClipState> _states = [];
    Dictionary<Clip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    Clip? _clip;
    bool _started;

    /// <summary>The default clip: played by <see cref="Play()"/> and on activation. Setting it adds it when missing.</summary>
    public Clip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && !_states.Exists(s => ReferenceEquals(s.Clip, value)))
                AddClip(value, value.Name);
        }
    }

    /// <summary>Every clip of the player; a template lists them, each added under its own name unless held already.</summary>
    public List<Clip> Clips
    {
        get => [.. _states.Select(s => s.Clip)];
        set
        {
            foreach (var clip in value)
                if (!_states.Exists(s => ReferenceEquals(s.Clip, clip)))
                    AddClip(clip, clip.Name);
        }
    }

    /// <summary>Plays the default clip when the component starts and each time its node becomes active again.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public IReadOnlyList<ClipState> States => _states;

    /// <summary>Raised for each clip event passed; receivers on the node hear it too.</summary>
    public event Action<ClipEvent>? EventFired;

    public bool IsPlaying => _states.Exists(s => s.IsPlaying);

    public bool IsPlayingClip(string name) => GetState(name)?.IsPlaying ?? false;

    /// <summary>Adds a clip under a name; a clip already held under that name is replaced.</summary>
    public void AddClip(Clip clip, string name)
    {
        var existing = GetState(name);
        if (existing is not null)
        {
            existing.Clip = clip;
            existing.Wrap = clip.Wrap;
            existing.IsPlaying = false;
            existing.Time = 0;
            return;
        }
        _states.Add(new ClipState(name, clip));
    }

    public Clip? GetClip(string name) => GetState(name)?.Clip;

    public ClipState? GetState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name)
                return s;
        return null;
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (_clip is null)
            return false;
        foreach (var s in _states)
            if (ReferenceEquals(s.Clip, _clip))
                return Play(s.Name);
        return false;
    }

    /// <summary>
    /// Plays the clip of that name and stops the others. A stopped clip starts from its beginning (its first pose is
    /// set at once); a clip that is playing goes on. False when no clip has the name.
    /// </summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state is null)
        {
            Log.Warning($"Clip player on '{NodeOrNull?.Path}' has no clip '{name}'.");
            return false;
        }
        foreach (var s in _states)
            if (s != state)
                s.IsPlaying = false;
        if (!state.IsPlaying)
        {
            state.Time = state.Speed < 0 ? state.Length : 0;
            state.EventCursor = -1;
            state.IsPlaying = true;
            SampleState(state);
        }
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the pose stays where it is.</summary>
    public void Stop()
    {
        foreach (var s in _states)
        {
            s.IsPlaying = false;
            s.Time = 0;
        }
    }

    protected override void OnEnable()
    {
        if (_started && PlayAutomatically)
            Play();
    }

    protected override void OnStart()
    {
        _started = true;
        if (PlayAutomatically && !IsPlaying)
            Play();
    }

    protected override void OnDisable() => Stop();

    // A copy holds the same clips under the same names, stopped, bound to its own tree; listeners stay behind.
    protected internal override void OnCloned(CloneMap map)
    {
        _states = [.. _states.Select(s => new ClipState(s.Name, s.Clip) { Speed = s.Speed, Wrap = s.Wrap })];
        _bindings = new(ReferenceEqualityComparer.Instance);
        _started = false;
        EventFired = null;
    }

    protected override void OnUpdate() => Step(Dustwell.Engine.Core.Time.DeltaTime);

    /// <summary>Advances the playing clips by some seconds, sets their pose and fires the events passed.</summary>
    public void Step(float seconds)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying)
                continue;
            double before = s.Time;
            s.Time += seconds * s.Speed;
            float length = s.Length;
            bool ended = s.Wrap == ClipWrap.Once && (s.Speed >= 0 ? s.Time >= length : s.Time <= 0);
            if (s.Wrap is ClipWrap.Once or ClipWrap.ClampForever)
                s.Time = Math.Clamp(s.Time, 0, length);
            SampleState(s);
            if (s.Speed > 0 && s.Time > before)
            {
                ClipEvents.Fire(
                    s.Clip,
                    s.Wrap,
                    s.EventCursor < 0 ? -1 : before,
                    s.Time,
                    new EventDispatch(this, EventFired)
                );
                s.EventCursor = s.Time;
            }
            if (ended && s.IsPlaying)
            {
                s.IsPlaying = false;
                s.Time = 0;
            }
            if (!IsActiveAndEnabled)
                return;
        }
    }

    /// <summary>
    /// Binds every clip to the tree now, as its first play would, so that a clip played later in a cycle (a tip shown
    /// and hidden) makes nothing then.
    /// </summary>
    public void BindAll()
    {
        if (NodeOrNull is not { } node)
            return;
        foreach (var s in _states)
            if (!_bindings.ContainsKey(s.Clip))
                _bindings[s.Clip] = new ClipBinding(s.Clip, node);
    }

    void SampleState(ClipState s)
    {
        var node = NodeOrNull;
        if (node is null)
            return;
        if (!_bindings.TryGetValue(s.Clip, out var binding))
            _bindings[s.Clip] = binding = new ClipBinding(s.Clip, node);
        binding.Sample(Clip.WrapTime(s.Time, s.Length, s.Wrap));
    }
}
