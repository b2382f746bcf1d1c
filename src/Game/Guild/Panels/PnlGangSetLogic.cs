/*
 * Opens the rename and badge panels and starts or cancels the guild's disbanding. Showing the
 * panel asks the server for the settings and draws name and badge from stored data meanwhile.
 * UpdateBreakStatus takes the server's answer, sets the break button's meaning through _isBreaking
 * and starts the countdown when a time is set. One countdown runs at most, and hiding the panel
 * stops it.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// The guild's settings: rename, a new badge, and disbanding. While the server reports a disbanding under way the
/// panel counts down to it in whole hours, minutes and seconds, and closes itself and the hall when it is reached.
/// </summary>
public sealed class PnlGangSetLogic : UIBase<PnlGangSetView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangSet";

    /// <summary>
    /// The last status reported; it decides whether the break button cancels a disbanding or asks
    /// to start one.
    /// </summary>
    bool _isBreaking;
    CoTask? _coTaskCountDown;
    readonly GangUi.Clock _clock = new();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("gangSet");
        view.textModify.Value = L("modify");
        view.textChangeIcon.Value = L("modify");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        var ui = UIManager.instance;
        AddClick(v.btnClose, Close);
        AddClick(v.btnModify, () => ui.ShowPanel<PnlGangNameLogic>(UIPanelID.GangName));
        // The panel opened is given the guild's present badge, or -1 when there is no guild
        // information.
        AddClick(
            v.btnChangeIcon,
            () =>
                ui.ShowPanel<PnlGangIconLogic>(UIPanelID.GangIcon)
                    ?.SetIconId(AppContext.instance.dataMgr.GetData<GangData>().gangInfo?.badge ?? -1)
        );
        AddClick(v.btnBreak, OnClickBreak);
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            ClientServices.current.AskRPC(new gang.req_setting_info());
            UpdatePnl();
            return;
        }
        // A countdown left running behind a hidden panel would still close the hall at its end.
        StopCountDown();
    }

    public void UpdatePnl()
    {
        if (!hasView || AppContext.instance.dataMgr.GetData<GangData>().gangInfo is not { } info)
            return;
        UIUtil.SetTyped(view.textGangName, info.name);
        GangUi.Badge(LoadAssetAsync, view.imgIcon, info.badge);
    }

    void OnClickBreak()
    {
        if (_isBreaking)
        {
            // The countdown stops at once, but the flag and the button's text change only with the
            // next UpdateBreakStatus.
            ClientServices.current.AskRPC(new gang.req_cancel_disband());
            StopCountDown();
            return;
        }
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = L("gangBreakComfirmTips"),
                rightBtnStr = L("confirm"),
                leftBtnStr = L("cancel"),
                onRightBtn = () => ClientServices.current.AskRPC(new gang.req_disband()),
            }
        );
    }

    /// <summary>A disbanding under way counts down; none stops any countdown still running.</summary>
    public void UpdateBreakStatus(gang.res_setting_info info)
    {
        if (!hasView)
            return;
        // A time of 0 means that no disbanding is under way.
        _isBreaking = info.disband_time != 0;
        view.textTime.Node.SetActive(_isBreaking);
        // Stopped before a new one starts, since a second report would otherwise leave two
        // countdowns writing the same text.
        StopCountDown();
        if (!_isBreaking)
        {
            view.textBreak.Value = L("gangBreak");
            return;
        }
        view.textBreak.Value = L("stopGangBreak");
        _coTaskCountDown = StartTask(CountDown(info.disband_time));
    }

    void StopCountDown()
    {
        _coTaskCountDown?.Stop();
        _coTaskCountDown = null;
    }

    IEnumerator<object?> CountDown(int timestamp)
    {
        // The timestamp counts seconds from the Unix epoch, so 3600 is one hour after it; it is
        // measured against the server's clock, not the device's.
        var overTime = DateTime.UnixEpoch.AddSeconds(timestamp);
        var format = L("gangBreakCountdown");
        while (true)
        {
            var timeSpan = overTime - TimeMgr.instance.GetServerDateTime();
            // Runs at every frame, but the text is written only when the clock reports a change.
            if (_clock.Changed(timeSpan))
                ManorUi.WriteHms(view.textTime, timeSpan, format, twoDigitHours: true);
            // Waiting before the test leaves the last value on screen for a frame before the
            // panels close.
            yield return Wait.EndOfFrame;
            if (timeSpan <= TimeSpan.Zero)
                break;
        }
        UIManager.instance.ClosePanel(UIPanelID.Gang);
        Close();
    }
}
