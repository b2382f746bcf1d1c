using Dustwell.Engine.Core;

namespace Dustwell.Game.UI;

/// <summary>
/// A feature panel whose feature is not in the game yet: each opening says so in one prompt, notes it in the log,
/// and closes again at once, so that a button leading there never waits, crashes or leaves a panel behind.
/// </summary>
public abstract class PendingPanel : UIBase
{
    public const string kUnavailable = "scene_feature_unavailable";

    /// <summary>The one prompt that says a feature is not in this version, for callers that open no panel.</summary>
    public static void PromptUnavailable() => UIUtil.NewPromptMsg(Localization.instance.GetValue(kUnavailable));

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        Announce();
        return this;
    }

    public override void InitView() { }

    public override void DoShow(bool show)
    {
        base.DoShow(show);
        if (show)
            Announce();
    }

    void Announce()
    {
        Log.Info($"{GetType().Name}: not in this version");
        PromptUnavailable();
        UIManager.instance.ClosePanel(uiID);
    }
}
