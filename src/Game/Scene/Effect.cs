using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene;

/// <summary>
/// A visual effect of a template path (particles, trails, clip animations), spawned through the pool. Nothing loads
/// or shows until its owner plays it; played a number of times it releases itself after its life time that many times
/// over, played 0 times (or with a looping part) it stays until its owner releases it. An effect whose template cannot
/// be made says so through <see cref="isFailed"/>, so that nobody waits for it.
/// </summary>
public sealed class Effect : ObjectBase
{
    static uint _autoID;

    bool _autoRelese = true;
    int _playTimes = 1;
    bool _speedDirty;
    readonly List<float> _times = [];

    public Effect(string path)
        : base(++_autoID, isUI: false)
    {
        _useTemplatePool = true;
        _typeName = "effect";
        _templatePath = path;
    }

    /// <summary>Made when first asked for: a battle makes many effects a second, and few are ever looked up.</summary>
    public override string fullID => _fullID.Length > 0 ? _fullID : _fullID = ObjectType.GetFullID<Effect>(_id);

    /// <summary>Whether the effect releases itself when its play time is over.</summary>
    public bool autoRelease
    {
        get => _autoRelese;
        set => _autoRelese = value;
    }

    /// <summary>The loader could not make the template; the effect will never show.</summary>
    public bool isFailed => _asState == AssetState.LoadFailed;

    public void Play(bool autoRelease)
    {
        _autoRelese = autoRelease;
        Load();
    }

    /// <summary>Plays <paramref name="times"/> times; a count of 0 or less keeps the effect until it is released.</summary>
    public void Play(int times)
    {
        _playTimes = times;
        _autoRelese = times > 0;
        Load();
    }

    Func<float>? _speedOnLoad;

    /// <summary>
    /// Once the instance arrives (after what <see cref="ObjectBase.RunAfterLoad"/> asked for), it plays at the speed the
    /// owner reads out then: the owner may have slowed or paused while it loaded.
    /// </summary>
    public void FollowSpeedOnLoad(Func<float> speed) => _speedOnLoad = speed;

    protected override void OnLoaded(Node instance)
    {
        base.OnLoaded(instance);
        if (_speedOnLoad is { } speed)
        {
            _speedOnLoad = null;
            if (!isReleased)
                SetSpeed(speed());
        }
        // A pooled instance comes back with the trail it drew last time; it is wiped, and each trail's time kept.
        _times.Clear();
        rootObject.GetComponentsInChildren(s_trails);
        foreach (var trail in s_trails)
        {
            trail.Clear();
            _times.Add(trail.Time);
        }
        if (_autoRelese)
            AutoRelease();
    }

    /// <summary>Arms the release after the play time; the timer is never cancelled, a late call finds the effect released.</summary>
    void AutoRelease()
    {
        float life = GetLifeTime();
        if (life * _playTimes > 0)
            AppContext.instance.timerMgr.SetTimeOut(life * _playTimes, s_release, this);
    }

    // Lists the look-ups over an instance's parts fill; battles play many effects a second.
    static readonly List<ParticleSystem> s_particles = [];
    static readonly List<TrailRenderer> s_trails = [];
    static readonly List<ClipPlayer> s_clips = [];

    static readonly Action<object?> s_release = static effect => ((Effect)effect!).Release();

    /// <summary>
    /// Seconds one play lasts: the longest particle system (duration, start lifetime and start delay) or clip of the
    /// active nodes; -1 when any of them loops, or a clip player has no clip.
    /// </summary>
    public float GetLifeTime()
    {
        float life = 0;
        if (mod is not { } instance)
            return life;
        instance.GetComponentsInChildren(s_particles);
        foreach (var particles in s_particles)
        {
            var s = particles.Settings;
            if (s.Looping)
                return -1;
            life = MathF.Max(life, s.Duration + s.StartLifetime.Max + s.StartDelay.Max);
        }
        instance.GetComponentsInChildren(s_clips);
        foreach (var clips in s_clips)
        {
            if (clips.Clip is not { } clip || clip.IsLooping)
                return -1;
            life = MathF.Max(life, clip.Length);
        }
        return life;
    }

    /// <summary>
    /// Puts the nodes that draw something on the layer, except those on the screen-grab and distance-effect layers;
    /// nodes that draw nothing keep theirs.
    /// </summary>
    public override void SetLayer(int layer)
    {
        if (!rootObject.IsAlive())
            return;
        this.layer = layer;
        SetDrawingLayers(rootObject, layer);
    }

    static void SetDrawingLayers(Node node, int layer)
    {
        if (!node.ActiveInHierarchy)
            return;
        if (
            node.Layer is not (Layers.GrabMask or Layers.LodEff)
            && (node.GetComponent<MeshRenderer>() is not null || node.GetComponent<IWorldGeometry>() is not null)
        )
            node.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++)
            SetDrawingLayers(node.GetChild(i), layer);
    }

    /// <summary>Plays particles, trails and clips at a rate (battles follow their speed); only while valid.</summary>
    public void SetSpeed(float speed)
    {
        if (!isValid || mod is not { } instance)
            return;
        _speedDirty = true;
        instance.GetComponentsInChildren(s_particles);
        foreach (var particles in s_particles)
            particles.Settings.SimulationSpeed = speed;
        instance.GetComponentsInChildren(s_trails);
        for (int i = 0; i < s_trails.Count && i < _times.Count; i++)
            s_trails[i].Time = _times[i];
        instance.GetComponentsInChildren(s_clips);
        foreach (var clips in s_clips)
            for (int i = 0; i < clips.States.Count; i++)
                clips.States[i].Speed = speed;
    }

    /// <summary>Plays a clip of the instance's own clip player; nothing before the load or after the release.</summary>
    public void PlayAnimation(string aniName)
    {
        if (isValid && mod?.GetComponent<ClipPlayer>() is { } clips)
            clips.Play(aniName);
    }

    /// <summary>A changed speed is set back to 1 first, so that the instance goes back to the pool at normal speed.</summary>
    public override void Release()
    {
        if (isValid && _speedDirty)
            SetSpeed(1);
        base.Release();
    }
}
