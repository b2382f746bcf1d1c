/*
 * Shows one boss record, handed in through SetBossInfo, and offers either the fight or the paid
 * reset. Hit points and damages come from that record, while the cooldown and the reset price come
 * from the guild data's current-boss record. Shown without a record, the panel asks for one
 * through AskCurrentBoss, and OnGangInfoChange sends the second request once the current boss is
 * known. UpdatePnl draws everything and starts CountDown, which ends in RefreshSuccess to bring
 * the fight button back. The rank rows are filled by UpdateRankItem, which the list calls back
 * with an index into _listDamageInfo.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// One boss: its picture, name, power and hit points, the members' damage rank, and the challenge; during the
/// player's cooldown the time left and the paid reset instead. The challenge goes through the formation scene.
/// A panel opened again without a boss record (the cached one expired) asks for the current boss first and does
/// nothing on a tap until it has come.
/// </summary>
public sealed class PnlGangBossLogic : UIBase<PnlGangBossView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangBoss";
    public const string kPathBoss = ManorUi.kPathHead;
    const string kRed = "<color=#FF0000>{0}</color>";

    gang.res_boss_info? _bossInfo;
    CoTask? _coCountDown;
    /// <summary>
    /// Whether the diamonds covered the price when UpdateRefreshRes last ran; the reset button
    /// relies on it.
    /// </summary>
    bool _canRefresh;
    /// <summary>
    /// The damages in rank order; a list row finds its entry here by index.
    /// </summary>
    List<gang.damage_info> _listDamageInfo = [];
    DynamicList? _listRender;
    uint _redId;
    /// <summary>
    /// True from asking for a missing record until the follow-up request is sent or a record is
    /// set.
    /// </summary>
    bool _waitingBoss;

    static GangData Gang => AppContext.instance.dataMgr.GetData<GangData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.textRankTitle.Value = ManorUi.L("hurtRank");
        v.textFight.Value = ManorUi.L("challenge");
        v.textRefresh.Value = ManorUi.L("refresh");
        v.textNoRank.Value = ManorUi.L("noPlayerChallengeBoss");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, () => CloseTo<PnlGangBossListLogic>(UIPanelID.GangBossList));
        AddClick(v.btnReward, OnClickBtnReward);
        AddClick(v.btnFight, OnClickBtnFight);
        AddClick(v.btnRefresh, OnClickBtnRefresh);
        // The price's color depends on the diamonds held, so it is worked out again when they
        // change; other currencies are ignored.
        AddEvtListener(
            EventDefines.CurrencyChanged,
            args =>
            {
                if (args is CurrencyChangedEventArgs { type: "diamond" })
                    UpdateRefreshRes();
            }
        );
        AddShownListener(EventDefines.RedGangInfoChange, OnGangInfoChange);
    }

    public override void OnInit()
    {
        _listRender = view.negoContent;
        _redId = AppContext.instance.redPointMgr.CreateRedPoint(view.negoRed);
        // A record set before the view was ready was only stored, so it is drawn here.
        if (_bossInfo is not null)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            ClearCoCountDown();
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        _listRender?.InitRendererList(UpdateRankItem, true);
        if (_bossInfo is null)
            AskCurrentBoss();
    }

    /// <summary>Without a record the current boss is asked for: its record when the current boss is known, else the current boss first.</summary>
    void AskCurrentBoss()
    {
        _waitingBoss = true;
        if (Gang.curBossInfo is { } cur)
            ClientServices.current.AskRPC(new gang.req_boss_info { boss_id = cur.boss_id });
        else
            ClientServices.current.AskRPC(new gang.req_cur_boss_info());
    }

    void OnGangInfoChange()
    {
        // Acts only while the panel still lacks a record and is waiting for one. Clearing the flag
        // before asking keeps later guild events from sending the same request again.
        if (_bossInfo is null && _waitingBoss && Gang.curBossInfo is { } cur)
        {
            _waitingBoss = false;
            ClientServices.current.AskRPC(new gang.req_boss_info { boss_id = cur.boss_id });
        }
        UpdateRedDot();
    }

    public override void Release()
    {
        AppContext.instance.redPointMgr.DestroyRedPoint(_redId);
        _redId = 0;
        base.Release();
    }

    /// <summary>
    /// May be called before or after the view is ready: without a view the record is kept, and
    /// OnInit draws it.
    /// </summary>
    public void SetBossInfo(gang.res_boss_info info)
    {
        _bossInfo = info;
        _waitingBoss = false;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>A boss's remaining hit points as a bar value, at least 1% while any are left, and its whole percent.</summary>
    public static (float Value, string Text) Blood(long hp, long maxHp)
    {
        // The cast to float comes before the division, because dividing two longs would give 0 for
        // any partly drained boss: 250 of 1000 becomes 0.25 and the text "25%". A maximum of 0 is
        // caught first, as it cannot be divided by.
        float v = maxHp == 0 ? 0f : (float)hp / maxHp;
        if (v < 0.01f)
            v = 0.01f;
        return (v, (v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%");
    }

    void UpdatePnl()
    {
        if (!hasView || _bossInfo is not { } b)
            return;
        var v = view;
        var row = ManorUi.Row(GangData.kBoss, b.boss_id);
        v.textTitle.Value = ManorUi.L(ManorUi.Str(row?.GetValueOrDefault("nameKey")));
        ManorUi.LoadImage(
            LoadAssetAsync,
            v.imgBoss.NodeOrNull,
            kPathBoss + ManorUi.Str(row?.GetValueOrDefault("icon"))
        );
        var cur = Gang.curBossInfo;
        // Without a current-boss record there is no cooldown to read, so the fight button is
        // shown. When this is true, cur is known to be set, which the cur! below relies on.
        bool cooling = cur is not null && TimeMgr.instance.GetServerTime() < cur.cd_time;
        v.btnRefresh.NodeOrNull?.SetActive(cooling);
        v.textTime.NodeOrNull?.SetActive(cooling);
        v.btnFight.NodeOrNull?.SetActive(!cooling);
        if (cooling)
        {
            // A redraw during the cooldown would otherwise leave two tasks writing the same text.
            ClearCoCountDown();
            _coCountDown = StartTask(CountDown(cur!.cd_time));
            UpdateRefreshRes();
        }
        UpdateRedDot();
        var (value, text) = Blood(b.hp, b.max_hp);
        v.sliderBlood.Value = value;
        v.textBlood.Value = text;
        v.textPower.Value = ManorUi.Num(ManorUi.Int(row?.GetValueOrDefault("power")));
        int n = b.damage_list.Count;
        v.negoRankList.SetActive(n > 0);
        v.negoNoRank.SetActive(n == 0);
        // With no damages the list is hidden as a whole, so its old rows need no refresh.
        if (n == 0)
            return;
        // Must be replaced before RefreshData, since UpdateRankItem reads it by row index.
        _listDamageInfo = ManorUi.RankOrder(b.damage_list);
        var rows = DynamicItemData.Rows(n);
        _listRender?.RefreshData(rows, false);
    }

    void UpdateRedDot() => AppContext.instance.redPointMgr.SetRedPointShow(_redId, Gang.IsShowBossRed());

    void UpdateRankItem(DynamicItem item)
    {
        // A row without data, or with an index outside the current damages, is left as it is
        // instead of reading past the list.
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listDamageInfo.Count)
            return;
        var e = _listDamageInfo[row.index];
        var cell = item.Node;
        ManorUi.SetText(cell.Find("txtRank"), ManorUi.Num(row.index + 1));
        UIUtil.UpdatePlayerHead(
            (p, done) => item.LoadAssetAsync<Sprite>(p, done),
            cell.Find("imagePlayerHead"),
            e.avatar
        );
        ManorUi.SetTyped(cell.Find("txtPlayerName"), e.name);
        ManorUi.SetText(cell.Find("txtPlayerHurt"), ManorUi.Num(e.damage));
        ManorUi.SetText(cell.Find("imageLevelBg/textLevel"), ManorUi.Num(e.level));
    }

    /// <summary>The reset's price, red when the diamonds fall short.</summary>
    void UpdateRefreshRes()
    {
        int price = Gang.curBossInfo?.reset_diamond ?? 0;
        // Worked out before the view check, so the flag is brought up to date even when there is
        // no text to write. Without a current-boss record the price counts as 0.
        _canRefresh = AppContext.instance.dataMgr.GetData<UserData>().diamond >= price;
        if (!hasView)
            return;
        view.textDiamond.Value = _canRefresh
            ? ManorUi.Num(price)
            : string.Format(CultureInfo.InvariantCulture, kRed, price);
    }

    /// <summary>The cooldown; at zero the challenge comes back.</summary>
    IEnumerator<object?> CountDown(int endTime)
    {
        yield return Wait.EndOfFrame;
        while (true)
        {
            var left = ManorUi.Until(endTime);
            ManorUi.WriteHms(view.textTime, left);
            if (left <= TimeSpan.Zero)
            {
                // Cleared first because RefreshSuccess calls ClearCoCountDown, which would
                // otherwise call Stop on the very task that is running it.
                _coCountDown = null;
                RefreshSuccess();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The cooldown is over: the challenge button replaces the time and the reset.</summary>
    public void RefreshSuccess()
    {
        if (!hasView)
            return;
        view.btnRefresh.NodeOrNull?.SetActive(false);
        view.textTime.NodeOrNull?.SetActive(false);
        view.btnFight.NodeOrNull?.SetActive(true);
        ClearCoCountDown();
    }

    void OnClickBtnRefresh()
    {
        if (_bossInfo is null)
            return;
        if (!_canRefresh)
        {
            UIUtil.NewPromptMsg(ManorUi.L("noEnoughDiamond"));
            return;
        }
        int price = Gang.curBossInfo?.reset_diamond ?? 0;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = ManorUi.F("useDiamondToChallenge", price),
                leftBtnStr = ManorUi.L("cancel"),
                rightBtnStr = ManorUi.L("confirm"),
                onRightBtn = () => ClientServices.current.AskRPC(new gang.req_reset_cnt()),
            }
        );
    }

    /// <summary>Into the formation scene against this boss; the boss panel and the main screen close.</summary>
    public void OnClickBtnFight()
    {
        if (_bossInfo is not { } b)
            return;
        // The scene is looked up in the fight table's guild boss row and cast to SceneType; the
        // boss id is passed on as culture-independent text.
        int scene = ManorUi.Int(ManorUi.Cell(ManorUi.kFightScene, FightData.kGangBoss, "scene"));
        AppContext
            .instance.dataMgr.GetData<FightData>()
            .StartBuzhen(b.boss_id.ToString(CultureInfo.InvariantCulture), (SceneType)scene, FightType.GangBoss);
        Close();
        UIManager.instance.ClosePanel(UIPanelID.Main);
    }

    void OnClickBtnReward()
    {
        // The reward panel gets only the boss id and reads the rewards from the tables itself.
        if (_bossInfo is { } b)
            UIManager.instance.ShowPanel<PnlGangBossRewardLogic>(UIPanelID.GangBossReward)?.SetBossId(b.boss_id);
    }

    public void ClearCoCountDown()
    {
        _coCountDown?.Stop();
        _coCountDown = null;
    }
}
