using Dustwell.Engine.Core;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Shop;

/// <summary>A purchase that lifts the player from VIP 2 to VIP 4 in one go: one popup with both levels.</summary>
public sealed class VipUpdateGalleryPage : GalleryPage
{
    public override string Name => "PnlVipUpdate";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlVipUpdateLogic>(UIPanelID.VipLvUpdate);
        panel?.SetInfo(2, 4);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.3f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.VipLvUpdate);
}
