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
/// be made says so through <see cref="isFailed"/>, so that nobody waits for it. An owner that plays many may keep
/// their roots and play each again (<see cref="Reuse"/>); a release takes back the timer of its own play.
/// </summary>
public sealed class Effect : ObjectBase
{
    static uint _autoID;

    bool _autoRelese = true;
    int _playTimes = 1;
    bool _speedDirty;
    readonly List<float> _times = [];
    uint _releaseTimer;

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

    /// <summary>Arms the release after the play time; an earlier release takes the timer back.</summary>
    void AutoRelease()
    {
        float life = GetLifeTime();
        if (life * _playTimes > 0)
            _releaseTimer = AppContext.instance.timerMgr.SetTimeOut(life * _playTimes, s_release, this);
    }

    /// <summary>
    /// Makes a released effect whose root was kept (<see cref="ObjectBase.keepsRoot"/>) ready to play the template
    /// of <paramref name="path"/> as if new: the root leaves wherever the last use hung it and stands at the origin
    /// unturned, and the next load's new cycle refuses whatever the last use still had on its way.
    /// </summary>
    public void Reuse(string path)
    {
        Reset();
        templateLoaded = null;
        _speedOnLoad = null;
        _templatePath = path;
        _autoRelese = true;
        _playTimes = 1;
        _speedDirty = false;
        var root = rootObject;
        root.SetParent(null, worldPositionStays: false);
        root.LocalPosition = System.Numerics.Vector3.Zero;
        root.LocalRotation = System.Numerics.Quaternion.Identity;
        root.LocalScale = System.Numerics.Vector3.One;
    }

    // Lists the look-ups over an instance's parts fill; battles play many effects a second.
    static readonly List<ParticleSystem> s_particles = [];
    static readonly List<TrailRenderer> s_trails = [];
    static readonly List<ClipPlayer> s_clips = [];

    static readonly Action<object?> s_release = static effect =>
    {
        var due = (Effect)effect!;
        due._releaseTimer = 0;
        due.Release();
    };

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
        if (isReleased)
            return;
        if (isValid && _speedDirty)
            SetSpeed(1);
        if (_releaseTimer != 0)
            AppContext.instance.timerMgr.RemoveTimer(ref _releaseTimer);
        base.Release();
        // A kept root's controllers stop with the release, as they would have gone with the root.
        if (keepsRoot && rootObject.IsAlive())
        {
            var controllers = rootObject.Components;
            for (int i = 0; i < controllers.Count; i++)
                controllers[i].Enabled = false;
        }
    }
}
