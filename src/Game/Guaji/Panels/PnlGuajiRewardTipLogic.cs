using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guaji;

/// <summary>
/// The day's idle speed-ups: what one grants, how many are left, the countdown to the day's reset (which asks for
/// fresh counters each second once it has run out, until they come), and the button for the next one: green and
/// free, paid with its diamond cost (red while the diamonds fall short), or grey once the day's are used up.
/// </summary>
public sealed class PnlGuajiRewardTipLogic : UIBase<PnlGuajiRewardTipView>
{
    public const string kTemplate = "Assets/Res/UI/Guaji/PnlGuajiRewardTip";
    public const string kGuajiSpeedup = "Assets/Config/Guaji/GuajiSpeedup.asset";
    public const int kFreeFontSize = 30;
    public const int kUsedUpFontSize = 22;
    public const float kPressedScale = 0.94f;

    uint _refreshTimer;
    bool _enoughDiamond = true;
    bool _haveTiems = true;
    bool _paid;
    int _cost;
    readonly string _pathGray = "Assets/Res/Art/Recharge/btn_gray01.png";
    readonly string _pathGreen = "Assets/Res/Art/Recharge/btn_green01.png";

    static GuajiData Data => AppContext.instance.dataMgr.GetData<GuajiData>();

    /// <summary>A speed-up is left today.</summary>
    public bool haveTimes => _haveTiems;

    /// <summary>The next speed-up costs diamonds.</summary>
    public bool paid => _paid;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnCancel, Close);
        AddClick(view.btnClose, Close);
        AddClick(view.btnConfirm, OnClickBtnConfirm);
        AddClick(view.btnfree, OnClickBtnConfirm);
        SetOnClick(view.imgBlack, Close);
        AddShownListener(EventDefines.GuajiSpeedupInfoUpdate, UpdataShow);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
            UpdataShow();
        else
            RemoveTimer(ref _refreshTimer);
    }

    public override void Release()
    {
        if (_refreshTimer != 0)
            AppContext.instance.timerMgr.RemoveTimer(ref _refreshTimer);
        base.Release();
    }

    void UpdataShow()
    {
        var data = Data;
        int left = TimeMgr.instance.GetDuration();
        view.textRefreshtime.Write($"{new ClockText(left)}");
        RemoveTimer(ref _refreshTimer);
        _refreshTimer = AddTimer(
            1,
            () =>
            {
                if (left > 0)
                {
                    left--;
                    view.textRefreshtime.Write($"{new ClockText(left)}");
                }
                else
                    ClientServices.current.AskRPC(new guaji.req_speedup_info());
            }
        );
        int remaining = data.totalSpeedupCnt - data.speedupCnt;
        view.textRemainingTimes.Value = Format("lastSpeedUpTimes", remaining);
        _haveTiems = remaining > 0;
        int duration = AppContext.instance.configMgr.LoadConfig(GuajiData.kGuajiConfig)?.Item(1, "speedDuration")
            is int d
            ? d
            : 0;
        view.textDec.Value = Format("afkSpeedUp", duration * 60);
        var table = AppContext.instance.configMgr.LoadConfig(kGuajiSpeedup);
        int next = data.speedupCnt + 1;
        _cost = 0;
        if (table is null || table.data.Count < next)
        {
            _haveTiems = false;
            _paid = false;
        }
        else
        {
            _cost = table.Item(next, "diamond") is int price ? price : 0;
            _paid = _cost >= 1 && _haveTiems;
        }
        BtnConfirmView();
        view.btnfree.Node.SetActive(!_paid);
        view.btnConfirm.Node.SetActive(_paid);
        if (_paid)
        {
            _enoughDiamond = AppContext.instance.dataMgr.GetData<UserData>().diamond >= _cost;
            view.textDiamondNum.Color = _enoughDiamond ? Color.White : Color.Red;
            view.textDiamondNum.Value = _cost.ToString(CultureInfo.InvariantCulture);
        }
    }

    static string Format(string key, int value) =>
        string.Format(CultureInfo.InvariantCulture, Localization.instance.GetValue(key), value);

    /// <summary>The free button's look: green, pressable and outlined with "free", or grey and flat once used up.</summary>
    void BtnConfirmView()
    {
        bool have = _haveTiems;
        SpriteRequest.Load(LoadAssetAsync<Sprite>, view.imgFree, have ? _pathGreen : _pathGray, false);
        view.btnfree.PressedScale = have ? kPressedScale : 1f;
        view.outlineFree.Enabled = have;
        view.textFree.Value = Localization.instance.GetValue(have ? "free" : "guajiBoxCooldown");
        view.textFree.FontSize = have ? kFreeFontSize : kUsedUpFontSize;
    }

    /// <summary>
    /// None left: a prompt. A paid one the diamonds do not cover: the shortage dialog. Otherwise the speed-up is
    /// asked for and the panel closes. The diamonds count only for a paid speed-up.
    /// </summary>
    void OnClickBtnConfirm()
    {
        if (!_haveTiems)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("afkSpeedUpTimesOut"));
            return;
        }
        if (_paid && !_enoughDiamond)
        {
            UIUtil.DiamondNotEnough();
            return;
        }
        ClientServices.current.AskRPC(new guaji.req_speedup());
        Close();
    }
}
