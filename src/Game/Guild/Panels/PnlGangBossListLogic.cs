/*
 * Draws one page of boss cells from the boss table and the guild data's current-boss record, and
 * turns a tap on an open boss into a request for its details. Showing the panel only sends the
 * request for the current boss; the cells are filled when UpdatePnl is called and that record is
 * there. UpdatePnl picks the starting page once, and both it and the page buttons end in
 * UpdateBossList, which redraws the whole page. The countdown and the red point belong to the page
 * as drawn, so a redraw or hiding the panel ends the old ones first.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// The guild's bosses in pages of eight: beaten ones stamped and grayed, the current one with the cooldown and its
/// red dot, later ones locked. It opens on the current boss's page and then keeps the page the player turns to.
/// </summary>
public sealed class PnlGangBossListLogic : UIBase<PnlGangBossListView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangBossList";
    public const string kPathBoss = ManorUi.kPathHead;

    GangData? _gangData;
    Node[] _arrBossItem = [];
    int _pageBossNum = 8;
    int _pageNum;
    int _nowPage;
    /// <summary>
    /// Stays true while the panel is hidden, so showing the same instance again keeps the page last
    /// turned to.
    /// </summary>
    bool _hasInitPage;
    CoTask? _coCountDown;
    /// <summary>
    /// The red point on the current boss's cell; 0 while there is none.
    /// </summary>
    uint _redId;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>The page shown, from 0.</summary>
    public int nowPage => _nowPage;

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = ManorUi.L("gangBoss");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, () => CloseTo<PnlGangManorLogic>(UIPanelID.GangManor));
        AddClick(v.btnLast, OnClickBtnLast);
        AddClick(v.btnNext, OnClickBtnNext);
    }

    public override void OnInit()
    {
        var v = view;
        _gangData = AppContext.instance.dataMgr.GetData<GangData>();
        _arrBossItem =
        [
            v.negoBossItem1,
            v.negoBossItem2,
            v.negoBossItem3,
            v.negoBossItem4,
            v.negoBossItem5,
            v.negoBossItem6,
            v.negoBossItem7,
            v.negoBossItem8,
        ];
        _pageBossNum = _arrBossItem.Length;
        // Rounds up so that a partly filled page counts: 17 bosses give (17 + 7) / 8 = 3 pages. An
        // empty or missing table gives 0 pages, and the next button then does nothing.
        _pageNum = (BossCount() + _pageBossNum - 1) / _pageBossNum;
    }

    static int BossCount() => ManorUi.Table(GangData.kBoss)?.data.Count ?? 0;

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
        {
            UIManager.instance.TweenOutMainPnl();
            ClientServices.current.AskRPC(new gang.req_cur_boss_info());
            return;
        }
        // Hiding drops the countdown and the red point; the next UpdatePnl makes them again if
        // they still apply.
        ClearCoCountDown();
        AppContext.instance.redPointMgr.DestroyRedPoint(_redId);
        _redId = 0;
        UIManager.instance.TweenInMainPnl();
    }

    public void UpdatePnl()
    {
        if (!hasView || _gangData?.curBossInfo is not { } cur)
            return;
        if (!_hasInitPage)
        {
            // Boss ids count from 1 and pages from 0: boss 8 gives 7 / 8 = 0 and boss 9 gives 8 /
            // 8 = 1. Max keeps a negative id from producing a negative page.
            _nowPage = Math.Max(0, (cur.boss_id - 1) / _pageBossNum);
            _hasInitPage = true;
        }
        UpdateBossList();
    }

    void UpdateBossList()
    {
        // The old countdown writes to a cell that may now show another boss, so it must stop
        // before the page is redrawn.
        ClearCoCountDown();
        var reds = AppContext.instance.redPointMgr;
        reds.DestroyRedPoint(_redId);
        _redId = 0;
        if (_gangData?.curBossInfo is not { } cur)
            return;
        bool red = _gangData.IsShowBossRed();
        var table = ManorUi.Table(GangData.kBoss);
        for (int i = 0; i < _arrBossItem.Length; i++)
        {
            var cell = _arrBossItem[i];
            // Cells map to consecutive ids: the first cell of page 1 is 8 * 1 + 1 + 0 = 9. An id
            // without a table row hides its cell, which is how the last page ends early.
            int boss = _pageBossNum * _nowPage + 1 + i;
            var row = table?.Item(boss);
            cell.SetActive(row is not null);
            if (row is null)
                continue;
            ManorUi.LoadImage(
                LoadAssetAsync,
                cell.Find("imageBossIcon"),
                kPathBoss + ManorUi.Str(row.GetValueOrDefault("icon"))
            );
            ManorUi.SetText(cell.Find("txtIndex"), ManorUi.Num(boss));
            bool locked = boss > cur.boss_id;
            // The stamp also goes on the current boss once its hit points are 0, while the graying
            // below is only for bosses before it.
            ManorUi.Show(cell.Find("imagePass"), boss < cur.boss_id || (boss == cur.boss_id && cur.hp == 0));
            ManorUi.Show(cell.Find("imageLock"), locked);
            ManorUi.Show(cell.Find("imageBossIcon"), !locked);
            UIUtil.SwitchGrayEffect(cell, boss < cur.boss_id, true);
            if (cell.Find("imagePass/imageComplete")?.GetComponent<Image>() is { } complete)
                complete.Color = Color.White;
            var time = cell.Find("txtTime");
            ManorUi.Show(time, false);
            if (boss == cur.boss_id)
            {
                // Only the current boss can have a countdown, and only while the server clock is
                // before the end of the cooldown.
                if (TimeMgr.instance.GetServerTime() < cur.cd_time && time is not null)
                    _coCountDown = StartTask(CountDown(time, cur.cd_time));
                if (red)
                {
                    _redId = reds.CreateRedPoint(cell);
                    reds.SetRedPointShow(_redId, true);
                }
            }
            // The handler captures this id and the locked flag, both declared inside the loop, so
            // each cell keeps the values of its own boss.
            int id = boss;
            SetOnClick(
                cell,
                () =>
                {
                    if (locked)
                        UIUtil.NewPromptMsg(ManorUi.L("bossLock"));
                    else
                        ClientServices.current.AskRPC(new gang.req_boss_info { boss_id = id });
                }
            );
        }
    }

    /// <summary>The cooldown left on the current boss's cell; at zero the text goes (the cell stays as drawn).</summary>
    IEnumerator<object?> CountDown(Node label, int endTime)
    {
        label.SetActive(true);
        var text = label.GetComponent<Text>();
        yield return Wait.EndOfFrame;
        while (true)
        {
            var left = ManorUi.Until(endTime);
            ManorUi.WriteHms(text, left);
            if (left <= TimeSpan.Zero)
            {
                label.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    void OnClickBtnLast()
    {
        if (_nowPage <= 0)
            return;
        _nowPage--;
        UpdateBossList();
    }

    void OnClickBtnNext()
    {
        // Pages count from 0, so the last one is _pageNum - 1.
        if (_nowPage >= _pageNum - 1)
            return;
        _nowPage++;
        UpdateBossList();
    }

    /// <summary>
    /// Does nothing when no countdown is running, so callers need not check first.
    /// </summary>
    public void ClearCoCountDown()
    {
        _coCountDown?.Stop();
        _coCountDown = null;
    }
}
