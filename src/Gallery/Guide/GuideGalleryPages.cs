using Dustwell.Engine.Core;
using Dustwell.Engine.Video;
using Dustwell.Game.Guide;
using Dustwell.Game.Hud;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Guide;

/// <summary>A story talk on its second line: the marshal listens, dimmed, while the deputy speaks on the right.</summary>
public sealed class TalkGalleryPage : GalleryPage
{
    public override string Name => "PnlTalk";

    public override IEnumerator<object?> Show()
    {
        var talk = UIManager.instance.ShowPanel<PnlTalkLogic>(UIPanelID.Talk);
        talk?.SetTalksId(1001, null);
        yield return Wait.Until(() => talk is { isShow: true, leftModel: not null, rightModel: not null });
        talk!.Play();
        yield return Wait.RealSeconds(0.3f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Talk);
}

/// <summary>The popup of a town function the town hall's level-up has just opened.</summary>
public sealed class NewFuncGalleryPage : GalleryPage
{
    public override string Name => "PnlNewFunc";

    public override IEnumerator<object?> Show()
    {
        var popup = UIManager.instance.ShowPanel<PnlNewFuncLogic>(UIPanelID.NewFunc);
        popup?.SetUnlockFuncId(401);
        yield return Wait.Until(() => popup is { isShow: true });
        yield return Wait.RealSeconds(0.4f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.NewFunc);
}

/// <summary>
/// A strong step of the overlay over the town: the main screen under it, the hero button of its list in a square
/// hole, the finger on it and a short talk. The overlay opens only once the main screen stands, as in the game.
/// </summary>
public sealed class GuideGalleryPage : Hud.MainScreenGalleryPageBase
{
    public override string Name => "PnlGuide";

    protected override IEnumerator<object?> Ready(PnlMainLogic main, PnlCurrencyLogic bar)
    {
        bar.currencyView?.negoCurrencyTips?.SetActive(false);
        var guide = UIManager.instance.ShowPanel<PnlGuideLogic>(UIPanelID.Guide);
        guide?.SetGuideInfo(new Game.Mission.GuideInfo { id = "gallery", arrStepId = [1102] });
        // The click area shows once the step has found the hero button and laid the hole and the finger over it.
        yield return Wait.Until(() => guide?.mod?.Find("negoOnClick") is { ActiveInHierarchy: true });
        yield return Wait.RealSeconds(1.5f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.Guide);
        base.Hide();
    }
}

/// <summary>A text step of the overlay: the whole town dimmed and the marshal's figure beside his words.</summary>
public sealed class GuideTalkGalleryPage : GalleryPage
{
    public override string Name => "PnlGuideTalk";

    public override IEnumerator<object?> Show()
    {
        var guide = UIManager.instance.ShowPanel<PnlGuideLogic>(UIPanelID.Guide);
        guide?.SetGuideInfo(new Game.Mission.GuideInfo { id = "gallery", arrStepId = [501] });
        yield return Wait.Until(() => guide is { isShow: true, leftModel: not null });
        yield return Wait.RealSeconds(1.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Guide);
}

/// <summary>The opening film on its first still, with its first subtitle and the skip button.</summary>
public sealed class VideoGalleryPage : GalleryPage
{
    public override string Name => "PnlVideo";

    public override IEnumerator<object?> Show()
    {
        var film = UIManager.instance.ShowPanel<PnlVideoLogic>(UIPanelID.Video);
        yield return Wait.Until(() => film is { isShow: true });
        yield return Wait.RealSeconds(3f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Video);
}

/// <summary>
/// The tap-to-go-on screen after the film, its line shown over the film's last picture: the town at night, held
/// where it is at its brightest, its last subtitle gone.
/// </summary>
public sealed class ClickGalleryPage : GalleryPage
{
    public override string Name => "PnlClick";

    /// <summary>Seconds into the film: the middle of its last shot.</summary>
    const float kLastPicture = 14f;

    public override IEnumerator<object?> Show()
    {
        var film = UIManager.instance.ShowPanel<PnlVideoLogic>(UIPanelID.Video);
        VideoPlayer? player = null;
        yield return Wait.Until(() => (player = film?.mod?.Find("negoVideo")?.GetComponent<VideoPlayer>()) is not null);
        yield return Wait.Until(() => player!.Time >= kLastPicture);
        film!.OnShow(false);
        film.mod?.Find("btnJump")?.SetActive(false);
        film.mod?.Find("textSubtitle")?.SetActive(false);
        var click = UIManager.instance.ShowPanel<PnlClickLogic>(UIPanelID.Click);
        yield return Wait.Until(() => click is { isShow: true });
        yield return Wait.RealSeconds(1.2f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.Click);
        UIManager.instance.ClosePanel(UIPanelID.Video);
    }
}
