using Dustwell.Engine.Core;
using Dustwell.Game.Guide;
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
