/*
 * Shows the season's team ranking beside the player's own team and closes the panel when the
 * season ends. Each show runs UpdatePnl, which starts the countdown and asks for the own team and
 * the ranking. UpdateMyRank and UpdateRankList take the answers in either order: each stores its
 * data first and draws if there is a view. UpdateRankItem binds a row from both, which is why news
 * of the own team redraws the rows. The row data carry an index into _listRankInfo, so _rows has
 * to be resized whenever that list is replaced.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The team arena: the season's top 50 teams, the player's own team (or the way to the entry hall), the time to the
/// season's close, and the ways to every other team-arena panel. Every show asks the server again.
/// </summary>
public sealed class PnlArenaTeamLogic : UIBase<PnlArenaTeamView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlArenaTeam";

    /// <summary>Beyond this many days the countdown shows days alone.</summary>
    public const int kDayFormDays = 4;

    /// <summary>
    /// Null while no countdown runs.
    /// </summary>
    CoTask? _countDownCo;
    /// <summary>
    /// Null until the first answer; an answer with team_id 0 means the player has no team.
    /// </summary>
    arena.res_team_my_rank? _myTeam;
    /// <summary>
    /// OnInit fills slots 0 to 2 and s_headPaths has three entries, so kTeamMemNum must stay 3
    /// unless both are changed with it.
    /// </summary>
    readonly Node?[] _arrTeammate = new Node?[ArenaEnum.kTeamMemNum];
    DynamicList? _listRender;
    List<arena.team_rank_info> _listRankInfo = [];
    readonly List<DynamicItemData> _rows = [];
    /// <summary>
    /// One click handler for each cell node, made at its first binding and reused while the list
    /// recycles the cell.
    /// </summary>
    readonly Dictionary<Node, Action> _cellClicks = [];
    /// <summary>
    /// Handle of the red point on the team button; 0 means there is none to destroy.
    /// </summary>
    uint _btnTeamArenaApply;

    public IReadOnlyList<arena.team_rank_info> listRankInfo => _listRankInfo;

    static ArenaData Arena => AppContext.instance.dataMgr.GetData<ArenaData>();

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Fullscreen);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var text = Localization.instance;
        view.textNoRank.Value = text.GetValue("noRank");
        view.textReward.Value = text.GetValue("reward");
        view.textRecord.Value = text.GetValue("record");
        view.textDefTeam.Value = text.GetValue("defendTeam");
        view.textEntryHall.Value = text.GetValue("entryHall");
        view.textFindEnemy.Value = text.GetValue("findEnemy");
        view.textMemberTitle.Value = text.GetValue("member");
        view.textPowerTitle.Value = text.GetValue("combat_power");
        view.textScoreTitleMe.Value = text.GetValue("score");
        view.textRankTitle.Value = text.GetValue("rank");
        // Until the own team is known, the panel looks as it does for a player without one.
        // UpdateMyRank corrects this.
        view.negoMyTeam.SetActive(false);
        view.negoEntryHall.SetActive(true);
        var ui = UIManager.instance;
        AddClick(view.btnEntryHall, () => ui.ShowPanel<PnlEntryHallLogic>(UIPanelID.EntryHall));
        // _myTeam is read at the click, not now, so the team panel gets the latest answer, or null
        // if none has come.
        AddClick(view.btnTeamMgr, () => ui.ShowPanel<PnlTeamMgrLogic>(UIPanelID.TeamMgr)?.SetTeamInfo(_myTeam));
        AddClick(view.btnOrder, () => ui.ShowPanel<PnlTeamOrderLogic>(UIPanelID.TeamOrder));
        AddClick(view.btnFindEnemy, OnClickFindEnemy);
        AddClick(view.btnClose, OnClickBtnClose);
        AddClick(
            view.btnReward,
            () => ui.ShowPanel<PnlArenaRewardLogic>(UIPanelID.ArenaReward)?.SetModuleName(ArenaData.kTeam)
        );
        AddClick(
            view.btnRecord,
            () => ui.ShowPanel<PnlArenaRecordLogic>(UIPanelID.ArenaRecord)?.SetModuleName(ArenaData.kTeam)
        );
        // Uid 0 stands where an attack would name its opponent; a defence has none.
        AddClick(
            view.btnDefTeam,
            () =>
                ui.ShowPanel<PnlBuzhenLogic>(UIPanelID.BuZhen)
                    ?.SetModName(PnlBuzhenLogic.kTeam, 0, BuzhenTeamType.Defense)
        );
    }

    public override void OnInit()
    {
        _arrTeammate[0] = view.negoPlayer1;
        _arrTeammate[1] = view.negoPlayer2;
        _arrTeammate[2] = view.negoPlayer3;
        _listRender = view.negoContent;
        // The list needs its row callback before the first RefreshData, so this comes before the
        // ranking is drawn below.
        _listRender.InitRendererList(UpdateRankItem, true);
        _btnTeamArenaApply = AppContext.instance.redPointMgr.CreateRedPoint(view.btnTeamMgr.Node, RedModule.TeamArena);
        // A ranking that came before the view was loaded was stored but not drawn; it is drawn
        // here.
        if (_listRankInfo.Count > 0)
            UpdateRankList(_listRankInfo);
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            // Hiding stops the countdown and brings back the main panel that showing moved out;
            // the two tweens must stay paired.
            ClearCountDownCo();
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        UpdatePnl();
        AppContext.instance.redPointMgr.TeamArenaApplyChange();
    }

    public override void ReleaseEvent()
    {
        // The handle is zeroed afterwards, so a second release does not destroy the red point
        // twice. The handlers are dropped with it, because they hold on to cell nodes.
        if (_btnTeamArenaApply != 0)
            AppContext.instance.redPointMgr.DestroyRedPoint(_btnTeamArenaApply);
        _btnTeamArenaApply = 0;
        _cellClicks.Clear();
        base.ReleaseEvent();
    }

    void ClearCountDownCo()
    {
        _countDownCo?.Stop();
        _countDownCo = null;
    }

    void UpdatePnl()
    {
        // The old countdown goes first, so showing again cannot leave two of them writing the same
        // label.
        ClearCountDownCo();
        var arenaData = Arena;
        // While the team arena is closed nothing is asked; the panel goes back to the arena panel
        // two fixed steps later instead of in the middle of being shown.
        if (!arenaData.IsOpen(ArenaData.kTeam))
        {
            SetTimeOut(Time.FixedDeltaTime * 2, OnClickBtnClose);
            return;
        }
        _countDownCo = StartTask(CountDownCo(arenaData.GetNextCloseTime(ArenaData.kTeam)));
        GFunc.AskRPC(new arena.req_team_my_rank { refresh_cache = true });
        GFunc.AskRPC(new arena.req_team_rank { start_rank = 1, end_rank = ArenaEnum.kRankCount });
    }

    /// <summary>"remainTime" and whole days beyond four days, else hours (up to 96), minutes and seconds.</summary>
    public static string CountDownText(TimeSpan left)
    {
        // Writes to a throwaway label, so the string comes from the same code as the one on
        // screen.
        var label = new Text();
        WriteCountDown(label, left);
        return label.Value;
    }

    /// <summary>Shows <see cref="CountDownText"/> on a label without a new string: it is written every second.</summary>
    public static void WriteCountDown(Text label, TimeSpan left)
    {
        var text = Localization.instance;
        // Exactly four days is 345600 seconds, which is not beyond the limit, and reads 96:00:00.
        // One second more reads as 4 days.
        if (left.TotalSeconds > kDayFormDays * 86400)
        {
            label.Write($"{text.GetValue("remainTime")} {(int)left.TotalDays} {text.GetValue("day", 1)}");
            return;
        }
        // A time just past the end would otherwise print minus signs; it reads 0:00:00 instead.
        if (left < TimeSpan.Zero)
            left = TimeSpan.Zero;
        // TotalHours is used because Hours starts again at 24: 3 days and 2 hours must read 74,
        // not 2.
        label.Write($"{text.GetValue("remainTime")} {(int)left.TotalHours}:{left.Minutes:00}:{left.Seconds:00}");
    }

    IEnumerator<object?> CountDownCo(DateTime endTime)
    {
        // Waiting first means that an end time already past closes the panel in a later step than
        // the one that started the countdown.
        yield return Wait.EndOfFrame;
        // No real time left has this value, so the first pass writes the label.
        long shown = long.MinValue;
        while (true)
        {
            var left = endTime - TimeMgr.instance.GetServerDateTime();
            // Rounded down, so 59.9 seconds count as 59. With less than one second left this is 0,
            // and the panel closes.
            long seconds = (long)Math.Floor(left.TotalSeconds);
            // The text changes once a second; the frames between write nothing.
            if (seconds != shown)
            {
                shown = seconds;
                WriteCountDown(view.textTime, left);
            }
            if (seconds <= 0)
            {
                // Cleared before Close, because hiding calls ClearCountDownCo, which would
                // otherwise stop this task from within itself.
                _countDownCo = null;
                Close();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The player's team, or the entry-hall block when the player has none. Called while shown.</summary>
    public void UpdateMyRank(arena.res_team_my_rank info)
    {
        // Kept even without a view, as the team button and the row highlight read it later.
        _myTeam = info;
        if (!hasView)
            return;
        bool hasTeam = info.team_id != 0;
        view.negoMyTeam.SetActive(hasTeam);
        view.negoEntryHall.SetActive(!hasTeam);
        if (!hasTeam)
        {
            // The rows are redrawn here too, since a player who has left a team must lose the
            // highlight.
            RefreshCells();
            return;
        }
        UIUtil.SetTyped(view.textTeamName, info.name);
        view.textPowerMe.Value = info.combat_power.ToString(CultureInfo.InvariantCulture);
        view.textScoreMe.Value = info.score.ToString(CultureInfo.InvariantCulture);
        // Rank 0 means the team is not on the ranking.
        view.textRankMe.Value =
            info.rank == 0
                ? Localization.instance.GetValue("noOnRank")
                : info.rank.ToString(CultureInfo.InvariantCulture);
        // Done after the texts are set, because the layout depends on their new width.
        UIUtil.RebuildLayout(view.rtScoreLayout);
        UIUtil.RebuildLayout(view.rtRankLayout);
        for (int i = 0; i < _arrTeammate.Length; i++)
        {
            var node = _arrTeammate[i];
            // A team of two hides the third slot; members beyond the slots are not shown.
            bool shown = i < info.member_list.Count;
            node?.SetActive(shown);
            if (!shown || node is null)
                continue;
            var member = info.member_list[i];
            UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, node.Find("imageHeadIcon"), member.avatar);
            SetText(node.Find("txtLv"), member.level);
        }
        bool leader = AppContext.instance.dataMgr.GetData<UserData>().uid == info.leader;
        // Before the team is submitted its members see the management button. Afterwards that
        // gives way to finding an enemy, and the leader also gets the order button.
        view.btnTeamMgr.Node.SetActive(!info.is_submit);
        view.btnOrder.Node.SetActive(info.is_submit && leader);
        view.btnFindEnemy.Node.SetActive(info.is_submit);
        RefreshCells();
    }

    /// <summary>The top teams; an empty list shows "noRank". Called whenever the panel exists.</summary>
    public void UpdateRankList(List<arena.team_rank_info> list)
    {
        // Stored before the view check, so that OnInit can draw a list that came early.
        _listRankInfo = list;
        if (!hasView || _listRender is null)
            return;
        view.negoNoRank.SetActive(list.Count == 0);
        _listRender.RefreshData(DynamicItemData.Resize(_rows, list.Count));
    }

    /// <summary>The own team's row changes its highlight once the team is known.</summary>
    void RefreshCells()
    {
        // The same row data are handed over again just to run UpdateRankItem on the cells; without
        // rows there is nothing to redraw.
        if (_listRender is not null && _rows.Count > 0)
            _listRender.RefreshData(_rows);
    }

    void UpdateRankItem(DynamicItem cell)
    {
        // A cell can still carry an index from a longer, earlier list; such a cell is left as it
        // is.
        if (cell.GetData() is not { index: var index } || index < 0 || index >= _listRankInfo.Count)
            return;
        var entry = _listRankInfo[index];
        var node = cell.Node;
        var rankText = node.Find("txtRank");
        int rank = entry.rank;
        // Only ranks 1 to 3 have a medal; any other rank, also one below 1, is written out.
        bool medal = ArenaEnum.ShowMedal(cell.SpriteLoader, node.Find("imageRank")?.GetComponent<Image>(), rank);
        // Switched both ways, since a recycled cell may come from a row with a medal or from one
        // without.
        rankText?.SetActive(!medal);
        if (!medal)
            SetText(rankText, rank);
        SetText(node.Find("textScoreTitle"), Localization.instance.GetValue("score"));
        SetTyped(node.Find("txtName"), entry.name);
        SetText(node.Find("txtPower"), entry.combat_power);
        SetText(node.Find("txtScore"), entry.score);
        // Set on every binding, so a recycled cell loses another row's highlight. A missing own
        // team or team_id 0 matches no row.
        node.Find("imageSelect")?.SetActive(_myTeam is { team_id: not 0 } mine && mine.team_id == entry.team_id);
        // A recycled cell of a smaller team hides the heads it does not need, rather than keep another team's.
        for (int k = 0; k < ArenaEnum.kTeamMemNum; k++)
        {
            var head = node.Find(HeadPath(k));
            if (head is null)
                continue;
            head.SetActive(k < entry.member_list.Count);
            if (k >= entry.member_list.Count)
                continue;
            var member = entry.member_list[k];
            UIUtil.UpdatePlayerHead(cell.LoadAssetAsync<Sprite>, head.Find("imageHeadIcon"), member.avatar);
            SetText(head.Find("txtLv"), member.level);
        }
        if (node.GetComponent<Button>() is { } button)
        {
            // The handler looks up the cell's index when clicked, so it stays right after the cell
            // moves to another row. It relies on a node keeping the same DynamicItem.
            if (!_cellClicks.TryGetValue(node, out var click))
                _cellClicks[node] = click = () => OnClickCell(cell);
            // Binding happens again on every refresh or reuse; without the removal one click would
            // open the team panel several times.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(click);
        }
    }

    /// <summary>
    /// Fixed strings, so that scrolling does not build a path for each head of each row.
    /// </summary>
    static readonly string[] s_headPaths = ["imageHead1", "imageHead2", "imageHead3"];

    static string HeadPath(int k) => s_headPaths[k];

    void OnClickCell(DynamicItem cell)
    {
        if (cell.GetData() is not { index: var index } || index < 0 || index >= _listRankInfo.Count)
            return;
        // Read from the list as it is at the click, so the panel opened matches the ranking now
        // held.
        var entry = _listRankInfo[index];
        UIManager
            .instance.ShowPanel<PnlTeamInfoLogic>(UIPanelID.TeamInfo)
            ?.SetTeamInfo(entry.team_id, entry.hostid, entry.name, entry.combat_power, entry.member_list);
    }

    void OnClickFindEnemy()
    {
        // Uses the own team held by ArenaData, not the panel's _myTeam. A player without a team
        // gets the same message as a member who is not the leader.
        var mine = Arena.teamMyInfo;
        if (mine is null || AppContext.instance.dataMgr.GetData<UserData>().uid != mine.leader)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("leaderFindEnemy"));
            return;
        }
        UIManager.instance.ShowPanel<PnlTeamRivalLogic>(UIPanelID.TeamRival);
    }

    void OnClickBtnClose() => CloseTo<PnlArenaLogic>(UIPanelID.Arena);

    /// <summary>A player's or a team's own text, shown as typed.</summary>
    internal static void SetTyped(Node? node, string value) =>
        UIUtil.SetTyped(node.IsAlive() ? node!.GetComponent<Text>() : null, value);

    /// <summary>
    /// Formats the number the same way in every culture and hands it to the string overload.
    /// </summary>
    internal static void SetText(Node? node, int value) => SetText(node, value.ToString(CultureInfo.InvariantCulture));
}
