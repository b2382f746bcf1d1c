using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Preach;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Preach;

/// <summary>
/// The preaching panel of a player twelve rounds into the campaign with a church at level 3, so that two sermons are
/// open and the second is current. The requests the panel would send stay in the page: the answers are its own.
/// </summary>
public abstract class PreachGalleryPage : GalleryPage
{
    const int kChurchId = 9111;
    const int kPass = 1012;

    Action<object, SocketType>? _send;
    int _savedPass;

    protected PnlPreachLogic? panel;

    static DataManager Data => AppContext.instance.dataMgr;

    protected IEnumerator<object?> Open()
    {
        _send = ClientServices.current.send;
        ClientServices.current.send = (_, _) => { };
        var map = Data.GetData<BigMapData>();
        _savedPass = map.GetLastPassId();
        map.SetLastPassId(kPass);
        Data.GetData<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = kChurchId,
                    type = 111,
                    lv = 3,
                    x = 60,
                    y = 60,
                    stat = build.brief_info.buildStatus.IDEL,
                }
            );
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
        Data.GetData<BigMapData>().SetLastPassId(_savedPass);
        Data.GetData<BuildingData>().GetAllBuildings().Remove(kChurchId);
        if (_send is not null)
            ClientServices.current.send = _send;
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
