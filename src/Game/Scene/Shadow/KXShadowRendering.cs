using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Scene.Shadow;

/// <summary>
/// The application's one shadow renderer: planar shadows at quality 3 while the scene wants them, and otherwise the
/// blob shadows of characters and of the scene dressing that registered one.
/// </summary>
public sealed class KXShadowRendering : ShadowRendering
{
    public readonly List<Node> sceneLowShadows = new(8);
    uint _qualityListener;

    /// <summary>The application's shadow renderer, or none before start-up has made it.</summary>
    public static KXShadowRendering? self { get; private set; }

    protected override void OnCreate()
    {
        self = this;
        _qualityListener = GFunc.AddEvtListener(EventDefines.QualityChange, OnQualityChange);
    }

    protected override void OnDestroy()
    {
        if (self == this)
            self = null;
        GFunc.RemoveListener(EventDefines.QualityChange, _qualityListener);
    }

    public void OnQualityChange(LogicEventArgs? args)
    {
        qualityMask = AppSettings.qualityLevel < 3;
        SetUpSceneShadow();
        SetUpObjectShadow();
        UpdateStatus();
    }

    /// <summary>Every character of the current scene joins the planar shadow or shows its disc.</summary>
    public void SetUpSceneShadow()
    {
        if (SceneMgr.self?.curScene is not { } scene)
            return;
        bool run = canExecute;
        foreach (var (_, obj) in scene.GetAllObject())
        {
            if (obj is not Character character)
                continue;
            character.MarkUsePlanarShadow(run);
            character.ActiveLowShadow(!run);
        }
    }

    /// <summary>The blob shadows of the scene dressing show exactly while planar shadows cannot run.</summary>
    public void SetUpObjectShadow()
    {
        bool show = !canExecute;
        foreach (var node in sceneLowShadows)
            if (node.IsAlive())
                node.SetActive(show);
    }

    public override void SetActive(bool active)
    {
        base.SetActive(active);
        SetUpObjectShadow();
    }

    public void AddLowShadow(Node node)
    {
        if (!sceneLowShadows.Contains(node))
            sceneLowShadows.Add(node);
    }

    public void RemoveLowShadow(Node node) => sceneLowShadows.Remove(node);
}
