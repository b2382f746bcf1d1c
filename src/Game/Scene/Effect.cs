using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene;

/// <summary>
/// A visual effect of a template path, spawned through the pool. Nothing loads or shows until its owner plays it;
/// played a number of times it releases itself after its life time that many times over, played 0 times it stays
/// until its owner releases it. An effect whose template cannot be loaded reports it, so that nobody waits for it.
/// </summary>
public sealed class Effect : ObjectBase
{
    static uint s_nextId;

    uint _releaseTimer;

    public Effect(string path)
        : base(++s_nextId, isUI: false)
    {
        fullId = "e" + _id.ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        _typeName = "effect";
        templatePath = path;
        _useTemplatePool = true;
    }

    /// <summary>"e" and six digits of the class-wide counter.</summary>
    public string fullId { get; }

    /// <summary>
    /// Seconds one play lasts. Pending(anim): the longest particle system or clip of the loaded instance.
    /// </summary>
    public float lifeTime { get; set; } = 1f;

    /// <summary>The template could not be loaded; the effect will never show.</summary>
    public bool isFailed => assetState == AssetState.LoadFailed;

    /// <summary>Shows and loads the effect; with a positive count it releases itself after that many plays.</summary>
    public void Play(int times)
    {
        if (isReleased)
            return;
        Show(true);
        Load();
        if (times > 0 && _releaseTimer == 0)
            _releaseTimer = AppContext.instance.timerMgr.SetTimeOut(lifeTime * times, Release);
    }

    /// <summary>Plays a named clip of the loaded instance; nothing before the load.</summary>
    public void PlayAnimation(string name)
    {
        if (mod is null)
            return;
        // Pending(anim): the clip player of the instance plays the clip by name.
        _ = name;
    }

    /// <summary>Every node takes the layer, except those drawn by the screen grab and the distance effects.</summary>
    public override void SetLayer(int layer)
    {
        this.layer = layer;
        if (rootObject.IsAlive())
            rootObject.Layer = layer;
        if (mod is not { } instance)
            return;
        foreach (var node in instance.DescendantsAndSelf())
            if (node.Layer is not (Layers.GrabMask or Layers.LodEff))
                node.Layer = layer;
    }

    public override void Release()
    {
        if (isReleased)
            return;
        if (_releaseTimer != 0)
        {
            AppContext.instance.timerMgr.RemoveTimer(_releaseTimer);
            _releaseTimer = 0;
        }
        base.Release();
    }
}
