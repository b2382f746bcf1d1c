using Dustwell.Engine.Core;
using Dustwell.Gallery.Town;
using Dustwell.Game.App;
using Dustwell.Game.Preach;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Preach;

/// <summary>
/// The preaching panel of a player twelve rounds into the campaign with a church at level 3, so that two sermons are
/// open and the second is current. The requests the panel would send stay in the page: the answers are its own.
/// </summary>
public abstract class PreachGalleryPage : GalleryPage
{
    readonly TownPlacement _church = new(id: 9111, type: 111, level: 3, x: 60, y: 60, passId: 1012);

    protected PnlPreachLogic? panel;

    protected IEnumerator<object?> Open()
    {
        HoldRequests();
        _church.Place();
        panel = UIManager.instance.ShowPanel<PnlPreachLogic>(UIPanelID.Preach);
        PreachProto.ResInfo(
            new preach.res_info
            {
                remain_cnt = 2,
                free_cnt = 1,
                free_total_cnt = 2,
            }
        );
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.Preach);
        _church.Remove();
        ReleaseRequests();
    }
}

public sealed class PreachListGalleryPage : PreachGalleryPage
{
    public override string Name => "PnlPreach";

    public override IEnumerator<object?> Show() => Open();
}

/// <summary>A preach with two boxes opened, the second the high reward, and the third still shut with its free mark.</summary>
public sealed class PreachBoxesGalleryPage : PreachGalleryPage
{
    public override string Name => "PnlPreach_boxes";

    public override IEnumerator<object?> Show()
    {
        yield return Open();
        var data = AppContext.instance.dataMgr.GetData<PreachData>();
        panel!.OnClickBtnPreach();
        // The bar fills, the boxes settle and begin to shake.
        yield return Wait.Seconds(3.5f);
        panel.OnClickBox(1);
        data.AddReward("gold", 6000);
        panel.HandleReward(new preach.res_preach { reward_index = 1, ok = true });
        yield return Wait.Seconds(0.6f);
        panel.OnClickBox(2);
        data.AddReward("EX1011", 2);
        panel.HandleReward(new preach.res_preach { reward_index = 3, ok = true });
        yield return Wait.Seconds(0.8f);
    }
}
