/*
 * Shows the day's guild sign-ins and lets the player sign and collect the score boxes. OnShow asks
 * the server for the state, and UpdatePnl redraws everything from the reply: the list, the sign-in
 * part or the countdown, the score bar and the boxes. Signing and claiming only send requests and
 * change nothing on the panel themselves. When the countdown reaches the server's midnight it asks
 * for the state again, which leads back to UpdatePnl.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// The guild's daily roll call: the day's sign-ins, the message field and button until the player has signed today
/// (then the time to the next server day), and the day's score against the three boxes of the guild's level, each
/// locked (a preview), claimable (the reward panel, whose confirmation claims it) or claimed.
/// </summary>
public sealed class PnlGangSignInLogic : UIBase<PnlGangSignInView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangSignIn";
    public const int kRewardNum = 3;

    GangData? _gangData;
    CoTask? _countDownCo;
    /// <summary>
    /// The first index is the box from 0, the second its state as BoxState numbers it: 0 locked, 1
    /// claimable, 2 claimed. The order within each row must match those numbers.
    /// </summary>
    readonly Button[][] _arrBtn = new Button[kRewardNum][];
    /// <summary>
    /// Sorted by sign-in time, oldest first; a list cell finds its entry here by row index.
    /// </summary>
    List<gang.sign_info> _listSignInfo = [];
    DynamicList? _listRender;
    /// <summary>
    /// Handle of the red dot on the sign-in button, made in OnInit and given back in Release.
    /// </summary>
    uint _redSigeIn;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = ManorUi.L("gangSignIn");
        view.textNoLog.Value = ManorUi.L("noMemSignIn");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, Close);
        AddClick(v.btnSignIn, OnClickBtnSignIn);
        Button[][] boxes =
        [
            [v.btnLock1, v.btnUnLock1, v.btnOpen1],
            [v.btnLock2, v.btnUnLock2, v.btnOpen2],
            [v.btnLock3, v.btnUnLock3, v.btnOpen3],
        ];
        for (int i = 0; i < kRewardNum; i++)
        {
            // A copy for each pass: handlers capturing i itself would share one variable and all
            // see its final value, 3. Boxes count from 1 here because the table rows and the claim
            // request do.
            int box = i + 1;
            _arrBtn[i] = boxes[i];
            AddClick(boxes[i][0], () => OnClickLock(box));
            AddClick(boxes[i][1], () => OnClickUnLock(box));
            AddClick(boxes[i][2], () => UIUtil.NewPromptMsg(ManorUi.L("haveBeenRewarded")));
        }
        AddShownListener(EventDefines.RedGangInfoChange, UpdateRedDot);
    }

    public override void OnInit()
    {
        _gangData = AppContext.instance.dataMgr.GetData<GangData>();
        _listRender = view.rtContent;
        _redSigeIn = AppContext.instance.redPointMgr.CreateRedPoint(view.btnSignIn.NodeOrNull);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            _countDownCo?.Stop();
            _countDownCo = null;
            return;
        }
        if (!hasView)
            return;
        // The cell renderer is set before the request, so it is in place when the reply refreshes
        // the list.
        _listRender?.InitRendererList(UpdateSignInItem, true);
        ClientServices.current.AskRPC(new gang.req_sign_info());
        int rows = ManorUi.Table(ManorUi.kSignMsg)?.data.Count ?? 0;
        if (rows > 0)
        {
            // Rows are numbered from 1, so a table of 5 rows passes the bounds 1 and 6. With no
            // rows the field keeps its text.
            int pick = AppContext.launch.Chance("guildSignMessages").Next(1, rows + 1);
            view.inputSignIn.Text = ManorUi.L(ManorUi.Str(ManorUi.Cell(ManorUi.kSignMsg, pick, "msgKey")));
        }
        UpdateRedDot();
    }

    public override void Release()
    {
        AppContext.instance.redPointMgr.DestroyRedPoint(_redSigeIn);
        _redSigeIn = 0;
        base.Release();
    }

    void UpdateRedDot() =>
        AppContext.instance.redPointMgr.SetRedPointShow(_redSigeIn, _gangData?.IsShowSignInRed() ?? false);

    /// <summary>The box rows of the guild's level: row 3 (L - 1) + k for box k.</summary>
    static int BoxRow(int level, int box) => 3 * (level - 1) + box;

    /// <summary>
    /// Without guild information level 1 is used, which keeps BoxRow at 1 or above; level 2 and box
    /// 3 give row 3 * 1 + 3 = 6.
    /// </summary>
    int Level => _gangData?.gangInfo?.lv ?? 1;

    /// <summary>A sign-in made at or after today's midnight (server time, UTC) counts as signed today.</summary>
    public static bool SignedToday(int lastSignTime, DateTime now) =>
        lastSignTime != 0 && DateTime.UnixEpoch.AddSeconds(lastSignTime) >= now.Date;

    /// <summary>Claimed when both lists say 1, claimable when only the claimable list does, else locked.</summary>
    public static int BoxState(IReadOnlyList<int> reward, IReadOnlyList<int> canReward, int i)
    {
        // An entry beyond the end of a list reads as 0. With claimable [1, 1] and claimed [1], box
        // 0 gives 2, box 1 gives 1 and box 2 gives 0.
        int c = i < canReward.Count ? canReward[i] : 0;
        int r = i < reward.Count ? reward[i] : 0;
        return c == 1 ? (r == 1 ? 2 : 1) : 0;
    }

    public void UpdatePnl(gang.res_sign_info msg)
    {
        if (!hasView)
            return;
        var v = view;
        _listSignInfo = [.. msg.sign_list.OrderBy(s => s.sign_time)];
        var rows = DynamicItemData.Rows(_listSignInfo.Count);
        _listRender?.RefreshData(rows, false);
        v.negoNoLog.SetActive(_listSignInfo.Count == 0);
        if (_listSignInfo.Count > 0)
        {
            var content = v.rtContent.NodeOrNull!.Rect();
            float visible = v.rtRectSignIn.Rect().Rect.Height;
            // Read after RefreshData, as it is the new rows that must be measured against the
            // window.
            float height = content.Rect.Height;
            // The newest sign-ins stand at the bottom: a list taller than its window opens scrolled down to them.
            if (height > visible)
                _listRender?.LocateItemAtIndex(_listSignInfo.Count - 1, 0);
        }

        // Judged by the server's clock: a sign-in at 00:00 today counts, one at 23:59 yesterday
        // does not.
        bool signed = SignedToday(msg.last_sign_time, TimeMgr.instance.GetServerDateTime());
        v.negoNoSignIn.SetActive(!signed);
        v.negoHadSignIn.SetActive(signed);
        // Each reply replaces the countdown, so repeated replies never leave two running; a player
        // who has not signed has none.
        _countDownCo?.Stop();
        _countDownCo = signed ? StartTask(CountDown()) : null;

        v.textNowScore.Value = ManorUi.Num(msg.reward_score);
        Text[] scores = [v.textScore1, v.textScore2, v.textScore3];
        int level = Level;
        for (int k = 1; k <= kRewardNum; k++)
            scores[k - 1].Value = ManorUi.Num(BoxScore(level, k));
        // The third box's score is the full bar: 30 points of 120 fill a quarter, and more than
        // 120 stay at 1.
        v.sliderSignIn.Value = Math.Clamp(ManorUi.Fraction(msg.reward_score, BoxScore(level, kRewardNum)), 0f, 1f);
        for (int i = 0; i < kRewardNum; i++)
        {
            int state = BoxState(msg.reward_list, msg.can_reward_list, i);
            // The state is also the button's index, so exactly one of the box's three buttons is
            // on.
            for (int b = 0; b < 3; b++)
                _arrBtn[i][b].NodeOrNull?.SetActive(b == state);
        }
    }

    static int BoxScore(int level, int box) =>
        ManorUi.Int(ManorUi.Cell(ManorUi.kSignScore, BoxRow(level, box), "score"));

    static string BoxReward(int level, int box) =>
        ManorUi.Str(ManorUi.Cell(ManorUi.kSignScore, BoxRow(level, box), "reward"));

    void UpdateSignInItem(DynamicItem item)
    {
        // A cell may hold no data or an index outside the present list; it is then left undrawn.
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listSignInfo.Count)
            return;
        var info = _listSignInfo[row.index];
        var cell = item.Node;
        ManorUi.SetTyped(cell.Find("txtMemName"), info.name);
        ManorUi.SetTyped(cell.Find("txtSignInfo"), info.msg);
        ManorUi.SetText(cell.Find("txtSignTime"), _gangData?.GetPassTime(info.sign_time) ?? "");
    }

    /// <summary>To the next server midnight, then the day's state is asked again.</summary>
    IEnumerator<object?> CountDown()
    {
        // The end is fixed once at the start: begun at 22:30 server time, the countdown has an
        // hour and a half to run.
        var end = TimeMgr.instance.GetServerDateTime().Date.AddDays(1);
        string format = ManorUi.L("signInAgainAfterTime");
        while (true)
        {
            var left = end - TimeMgr.instance.GetServerDateTime();
            ManorUi.WriteHms(view.textCountDownTime, left, format, twoDigitHours: true);
            yield return Wait.EndOfFrame;
            if (left <= TimeSpan.Zero)
                break;
        }
        // The reply to this request brings the sign-in field back through UpdatePnl if the server
        // has no sign-in for the new day.
        ClientServices.current.AskRPC(new gang.req_sign_info());
    }

    /// <summary>
    /// The text goes as typed; the field gives way to the countdown only when UpdatePnl receives a
    /// reply with today's sign-in time.
    /// </summary>
    void OnClickBtnSignIn() => ClientServices.current.AskRPC(new gang.req_sign { msg = view.inputSignIn.Text });

    void OnClickLock(int box)
    {
        // The preview is anchored at the tapped box's award; the handlers pass 1 to 3, so the
        // default is box 3.
        Node anchor = box switch
        {
            1 => view.negoAward1,
            2 => view.negoAward2,
            _ => view.negoAward3,
        };
        UIManager
            .instance.ShowPanel<PnlBoxPreviewLogic>(UIPanelID.BoxPreview)
            ?.SetRewardId(BoxReward(Level, box), anchor, Vector3.Zero, ElongationDirection.Right);
    }

    void OnClickUnLock(int box)
    {
        // The row's reward text is turned into items for display only. The claim is sent from the
        // reward panel's callback, with the box number counted from 1.
        var list = ManorUi
            .Preview(BoxReward(Level, box))
            .Select(p => new RewardItem { itemCfgId = p.Id, itemCnt = p.Count })
            .ToList();
        UIManager
            .instance.ShowPanel<PnlRewardPreLogic>(UIPanelID.RewardPre)
            ?.SetReward(
                list,
                () => ClientServices.current.AskRPC(new gang.req_sign_reward { reward_idx = box }),
                ManorUi.L("getReward")
            );
    }
}
