using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guaji;

/// <summary>
/// The buttons under the picked idle-reward box: details (closes), speed up (asks for the day's counters and opens
/// the speed-up panel) and collect (asks for the preview, whose answer opens the collect panel). A red dot on the
/// speed-up button says that the next speed-up is free.
/// </summary>
public sealed class PnlGuajiBoxPopupLogic : UIBase<PnlGuajiBoxPopupView>
{
    public const string kTemplate = "Assets/Res/UI/Guaji/PnlGuajiBoxPopup";
    public const string kGuajiSpeedup = "Assets/Config/Guaji/GuajiSpeedup.asset";
    public const string kSpeedUpSwitch = "GuajiBoxPopupbtnSpeedUp";

    uint _btnSpeedUpId;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnCheck, OnClickCheck);
        AddClick(view.btnSpeedUp, OnClickSpeedUp);
        AddClick(view.btnEnter, OnClickEnter);
        AddEvtListener(
            EventDefines.BuildingCancelAllOperation,
            _ =>
            {
                if (isShow)
                    Close();
            }
        );
    }

    public override void OnInit() =>
        _btnSpeedUpId = AppContext.instance.redPointMgr.CreateRedPoint(view.btnSpeedUp.Node);

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
            return;
        UIManager.instance.ClosePanel(UIPanelID.BuildingSelectPopup);
        GFunc.FireEvent(EventDefines.BuildingSelect);
        UpdataRedPoint();
    }

    public override void Release()
    {
        AppContext.instance.redPointMgr.DestroyRedPoint(_btnSpeedUpId);
        _btnSpeedUpId = 0;
        base.Release();
    }

    /// <summary>Whether the day's next speed-up is free and the speed-up button is open to the player.</summary>
    public static bool NextSpeedupIsFree(int speedupCnt, Func<string, bool> unlocked)
    {
        var table = AppContext.instance.configMgr.LoadConfig(kGuajiSpeedup);
        if (table is null || table.data.Count < speedupCnt + 1)
            return false;
        return table.Item(speedupCnt + 1, "diamond") is int price && price < 1 && unlocked(kSpeedUpSwitch);
    }

    void UpdataRedPoint() =>
        AppContext.instance.redPointMgr.SetRedPointShow(
            _btnSpeedUpId,
            NextSpeedupIsFree(AppContext.instance.dataMgr.GetData<GuajiData>().speedupCnt, IsUnlocked)
        );

    static bool IsUnlocked(string id) => AppContext.instance.dataMgr.GetData<FeatureSwitchData>().HaveUnlock(id, false);

    void OnClickCheck()
    {
        Close();
        GFunc.FireEvent(EventDefines.GuajiArrowDisappear);
    }

    void OnClickSpeedUp()
    {
        ClientServices.current.AskRPC(new Protocol.Messages.guaji.req_speedup_info());
        UIManager.instance.ShowPanel<PnlGuajiRewardTipLogic>(UIPanelID.GuajiRewardTip);
        Close();
        GFunc.FireEvent(EventDefines.GuajiArrowDisappear);
    }

    void OnClickEnter()
    {
        ClientServices.current.AskRPC(new Protocol.Messages.guaji.req_preview());
        Close();
        GFunc.FireEvent(EventDefines.GuajiArrowDisappear);
    }
}
