using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Fishing;

/// <summary>
/// The badge over the town's fishing spot, made and kept by the town scene: a tap opens the pond once fishing is
/// open, or names the stage that opens it; the label above, with the fishing dot, shows only while fishing is open.
/// </summary>
public sealed class PnlFishingDoorLogic : UIBase<PnlFishingDoorView>
{
    public const string kTemplate = "Assets/Res/UI/Fishing/PnlFishingDoor";

    static FishingData Data => AppContext.instance.dataMgr.GetData<FishingData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        ShowPop(true);
        ShowRedPoint();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoClick, OnClickDoor);
        AddEvtListener(EventDefines.FishingPool, _ => ShowRedPoint());
    }

    /// <summary>The label shows while fishing is open and the town's bubbles are not hidden.</summary>
    public void ShowPop(bool isShow)
    {
        if (hasView)
            view.negoText.SetActive(Data.GetUnlockStatus() && isShow);
    }

    public void ShowRedPoint()
    {
        if (hasView)
            view.imgRedPoint.NodeOrNull?.SetActive(Data.IsRedPoint());
    }

    void OnClickDoor()
    {
        if (Data.GetUnlockStatus())
        {
            UIManager.instance.ShowPanel<PnlFishingLogic>(UIPanelID.Fishing);
            return;
        }
        int round = AppContext.instance.configMgr.LoadConfig(FishingData.kFishConfigTable)?.Item(1, "roundId") is int r
            ? r
            : 0;
        int node = AppContext.instance.dataMgr.GetData<BigMapData>().GetNodeIdByRound(round);
        UIUtil.NewPromptMsg(
            string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                Localization.instance.GetValue("FishingNotOpen"),
                UIUtil.GetStageName(node)
            )
        );
    }
}
