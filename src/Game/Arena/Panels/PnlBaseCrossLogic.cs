/*
 * Shows the ladder of the base or the cross-server arena and leads to its fight, reward, record
 * and defence panels. SetModuleName names the arena and UpdatePnl asks for its data, at once if
 * there is a view, else from OnInit. Answers are stored in fields and then drawn if possible;
 * DrawKept draws them again after loading or showing. DrawRankList turns the current list into
 * _shown and gives the renderer matching indices, from which UpdateRankItem binds the cells.
 * Hiding stops the countdown, and its end closes the panel.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The ladder of the base or the cross-server arena: the top 50, the player's own place, score, level and power,
/// the tickets with a button to buy more, and the time left in the season. Replies of the other arena than the one
/// shown are left alone; what arrives while the panel is hidden is kept and drawn when it is next shown.
/// </summary>
public sealed class PnlBaseCrossLogic : UIBase<PnlBaseCrossView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlBaseCross";

    CoTask? _countDownCo;
    string _moduleName = "";
    DynamicList? _listRender;
    /// <summary>
    /// True once the renderer has its row callback, which happens at the first show. DrawRankList
    /// hands it no rows before that.
    /// </summary>
    bool _listStarted;
    List<arena.base_rank_info> _listBaseRankInfo = [];
    List<arena.cross_rank_info> _listCrossRankInfo = [];

    /// <summary>The rows of the ladder shown, as the last rank reply gave them.</summary>
    public int shownRankCount => IsBase ? _listBaseRankInfo.Count : _listCrossRankInfo.Count;
    (int Rank, int Level, int Power, int Score)? _myRank;
    /// <summary>
    /// Tells an empty ladder from one the server has not answered for yet.
    /// </summary>
    bool _hasRanks;
    /// <summary>
    /// The end the server gave, null until UpdateEndTime is called for the arena shown.
    /// </summary>
    DateTime? _endTime;
    readonly List<DynamicItemData> _rows = [];
    /// <summary>
    /// Row i of the renderer shows entry i here, so this must be rebuilt before the renderer is
    /// refreshed.
    /// </summary>
    readonly List<RowShown> _shown = [];
    /// <summary>
    /// Picture path by avatar. A null path is remembered too, so an avatar without one is not
    /// looked up again.
    /// </summary>
    readonly Dictionary<string, string?> _headPaths = new(StringComparer.Ordinal);
    /// <summary>
    /// Loaded pictures by path. SetPicture fills this, so a row scrolled back into view gets its
    /// head at once.
    /// </summary>
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public string moduleName => _moduleName;

    /// <summary>
    /// Every other name counts as cross in the code that tests this, including the empty name
    /// before SetModuleName.
    /// </summary>
    bool IsBase => _moduleName == ArenaData.kBase;

    static ArenaData Data => AppContext.instance.dataMgr.GetData<ArenaData>();

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Fullscreen);

    public override void InitView()
    {
        base.InitView();
        view.textScoreTitleMe.Value = L("score");
        view.textRankTitle.Value = L("rank");
        view.textNoRank.Value = L("noRank");
        view.textReward.Value = L("reward");
        view.textRecord.Value = L("record");
        view.textDefTeam.Value = L("defendTeam");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickBtnClose);
        AddClick(view.btnAdd, OnClickBtnAdd);
        AddClick(view.btnFight, OnClickBtnFight);
        AddClick(view.btnReward, OnClickBtnReward);
        AddClick(view.btnRecord, OnClickBtnRecord);
        AddClick(view.btnDefTeam, OnClickBtnDefTeam);
        // Buying or spending tickets updates the number shown.
        AddShownListener(EventDefines.ItemChange, UpdateTicket);
    }

    public override void OnInit()
    {
        _listRender = view.negoContent;
        // The arena may have been named while the template was loading; its data are asked for now
        // that there is a view to draw on.
        if (_moduleName.Length > 0)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            UIManager.instance.TweenOutMainPnl();
            // The renderer is started once, and before DrawKept, so that rows which came earlier
            // reach it on this first show.
            if (!_listStarted && _listRender is not null)
            {
                _listStarted = true;
                _listRender.InitRendererList(UpdateRankItem, true);
            }
            DrawKept();
            return;
        }
        // No countdown runs while the panel is hidden; DrawKept starts one again from the kept end
        // time.
        ClearCountDownCo();
        UIManager.instance.TweenInMainPnl();
    }

    /// <summary>Names the arena shown; switching clears the other arena's rows.</summary>
    public void SetModuleName(string moduleName)
    {
        // Naming the same arena again keeps the old rows on screen until the new answers come.
        // Another arena must not show them, nor its rank or end time.
        if (moduleName != _moduleName)
        {
            _listBaseRankInfo = [];
            _listCrossRankInfo = [];
            _shown.Clear();
            _myRank = null;
            _endTime = null;
            _hasRanks = false;
        }
        _moduleName = moduleName;
        // Asked again even when the name has not changed, so reopening brings fresh data.
        if (hasView)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        // A closed arena is not asked for anything; the panel goes back to the arena panel two
        // fixed steps later.
        if (!Data.IsOpen(_moduleName))
        {
            SetTimeOut(2 * Time.FixedDeltaTime, OnClickBtnClose);
            return;
        }
        view.negoTitleBase.SetActive(IsBase);
        view.negoTitleCross.SetActive(!IsBase);
        if (IsBase)
        {
            ClientServices.current.AskRPC(new arena.req_base_end_time());
            ArenaProto.AskBaseLadder();
            ClientServices.current.AskRPC(new arena.req_base_atk_team());
        }
        else
        {
            ArenaProto.AskCrossLadder();
            ClientServices.current.AskRPC(new arena.req_cross_atk_team());
        }
        string ticket = ArenaData.TicketItem(_moduleName);
        // This gives a countdown before the server's end time is known. DrawKept runs further
        // down, so an end time already kept replaces it.
        if (ArenaData.BeginTime(_moduleName) != 0)
            StartCountDown(Data.GetNextCloseTime(_moduleName));
        var icon = ArenaData.ItemIcon(ticket);
        var token = view.imgToken;
        if (icon.Length > 0)
            LoadAssetAsync<Sprite>(
                icon,
                sprite =>
                {
                    // The load may end after the panel is gone, or without a picture.
                    if (token.IsAlive() && sprite is not null)
                        token.Sprite = sprite;
                }
            );
        UpdateTicket();
        DrawKept();
    }

    /// <summary>Draws what the replies left while the panel loaded or was hidden.</summary>
    void DrawKept()
    {
        if (!hasView)
            return;
        // Each part is drawn only if its answer has come; the rank list copes with a missing
        // answer itself.
        if (_myRank is { } me)
            DrawMyRank(me.Rank, me.Level, me.Power, me.Score);
        DrawRankList();
        // StartCountDown stops the running countdown first, so drawing again does not add a second
        // one.
        if (_endTime is { } end && isShow)
            StartCountDown(end);
    }

    public void UpdateRankList(List<arena.base_rank_info> list)
    {
        // An answer for the base ladder that arrives after a switch to the cross arena is dropped.
        // The other overload does the same the other way round.
        if (!IsBase)
            return;
        _listBaseRankInfo = list;
        _hasRanks = true;
        DrawRankList();
    }

    public void UpdateRankList(List<arena.cross_rank_info> list)
    {
        if (_moduleName != ArenaData.kCross)
            return;
        // The list is stored and marked as answered even without a view, so that DrawKept can draw
        // it later.
        _listCrossRankInfo = list;
        _hasRanks = true;
        DrawRankList();
    }

    void DrawRankList()
    {
        if (!hasView)
            return;
        int count = IsBase ? _listBaseRankInfo.Count : _listCrossRankInfo.Count;
        // Nobody on the ladder is said only once the server has answered.
        view.negoNoRank.SetActive(_hasRanks && count == 0);
        // Must come before RefreshData, because UpdateRankItem reads _shown by the row's index.
        BuildShown();
        DynamicItemData.Fill(_rows, count);
        // Before the first show the rows are just prepared; OnShow starts the renderer and comes
        // back here through DrawKept.
        if (_listStarted)
            _listRender?.RefreshData(_rows, false);
    }

    /// <summary>The player's own entry of the arena named; another arena's is left alone.</summary>
    public void UpdateMyRank(string module, int rank, int level, int power, int score)
    {
        if (module != _moduleName)
            return;
        // Kept as well as drawn, so an answer that came without a view is not lost.
        _myRank = (rank, level, power, score);
        if (hasView)
            DrawMyRank(rank, level, power, score);
    }

    void DrawMyRank(int rank, int level, int power, int score)
    {
        // Name and avatar come from the player's own data, since the ladder answer passes just the
        // numbers.
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        UIUtil.SetTyped(view.textMyName, user.userName);
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, view.imgHeadMe, user.userAvatar);
        view.textLvMe.Value = level.ToString(CultureInfo.InvariantCulture);
        view.textPowerMe.Value = power.ToString(CultureInfo.InvariantCulture);
        // A rank of 0 reads "-" and a score of 0 reads "...", so a player not yet placed is not
        // shown as number 0.
        view.textRankMe.Value = rank < 1 ? "-" : rank.ToString(CultureInfo.InvariantCulture);
        view.textScoreMe.Value = score < 1 ? "..." : score.ToString(CultureInfo.InvariantCulture);
        // The layouts follow the width of the rank and score texts, so they are rebuilt after both
        // are set.
        UIUtil.RebuildLayout(view.rtScoreLayout);
        UIUtil.RebuildLayout(view.rtRankLayout);
    }

    /// <summary>The season's end from the server; the countdown runs only while the panel shows.</summary>
    public void UpdateEndTime(int endTime)
    {
        // Seconds since the Unix epoch become a UTC time. It is kept even while hidden, and
        // DrawKept starts the countdown from it on the next show.
        _endTime = DateTime.UnixEpoch.AddSeconds(endTime);
        if (isShow)
            StartCountDown(_endTime.Value);
    }

    public void UpdateTicket()
    {
        // An item change or a direct call can come before the view is there; UpdatePnl sets the
        // number later.
        if (!hasView)
            return;
        string ticket = ArenaData.TicketItem(_moduleName);
        view.textTokenNum.Value = AppContext
            .instance.dataMgr.GetData<ItemData>()
            .GetItemTotalNum(ticket)
            .ToString(CultureInfo.InvariantCulture);
    }

    public void ClearCountDownCo()
    {
        // Does nothing when no countdown runs, so callers need not check.
        _countDownCo?.Stop();
        _countDownCo = null;
    }

    void StartCountDown(DateTime end)
    {
        // The old countdown is stopped even when the panel is hidden and no new one starts.
        ClearCountDownCo();
        if (isShow)
            _countDownCo = StartTask(CountDownCo(end));
    }

    /// <summary>
    /// Shows the season's time left on a label, days beyond four days, else hours (up to 96), minutes and seconds,
    /// without a new string: it is written every second.
    /// </summary>
    public static void WriteSeasonLeft(Text label, TimeSpan span)
    {
        // Four days and six hours read as 4 days. Exactly four days is not more than 4 and takes
        // the hours form.
        if (span.TotalDays > 4)
        {
            label.Write(
                $"{L("remainTime")} {(int)Math.Floor(span.TotalDays)} {Localization.instance.GetValue("day", 1)}"
            );
            return;
        }
        var (h, m, s) = PnlArenaLogic.Hms(span);
        label.Write($"{L("remainTime")} {h}:{m:00}:{s:00}");
    }

    IEnumerator<object?> CountDownCo(DateTime end)
    {
        // No real time left has this value, so the first pass writes the label.
        long shown = long.MinValue;
        while (true)
        {
            var span = end - TimeMgr.instance.GetServerDateTime();
            // The text changes once a second; the frames between write nothing.
            long seconds = (long)Math.Floor(span.TotalSeconds);
            if (seconds != shown)
            {
                shown = seconds;
                WriteSeasonLeft(view.textTime, span);
            }
            // Tests the exact span, not the rounded seconds. With 0.4 seconds left the label is
            // written for second 0, but the panel stays open until the span reaches zero.
            if (span.TotalSeconds <= 0)
            {
                // Cleared before Close, because hiding calls ClearCountDownCo, which would
                // otherwise stop this task from within itself.
                _countDownCo = null;
                Close();
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>What a ladder row shows, formatted once when the rows arrive so that scrolling rebinds cells as is.</summary>
    sealed record RowShown(
        int Uid,
        int Rank,
        string RankText,
        string Name,
        string? HeadPath,
        string Level,
        string Power,
        string Score,
        Action Open
    );

    RowShown Shown(int uid, string name, string avatar, int level, int score, int power, int rank, int hostid)
    {
        // Copied now, so the row's click names the arena it was built for and not whatever the
        // panel shows later.
        string module = _moduleName;
        return new RowShown(
            uid,
            rank,
            rank < 1 ? "-" : rank.ToString(CultureInfo.InvariantCulture),
            name,
            HeadPath(avatar),
            level.ToString(CultureInfo.InvariantCulture),
            power.ToString(CultureInfo.InvariantCulture),
            score.ToString(CultureInfo.InvariantCulture),
            () => UIManager.instance.ShowPanel<PnlDefendTeamLogic>(UIPanelID.DefendTeam)?.SetUid(uid, module, hostid)
        );
    }

    string? HeadPath(string avatar)
    {
        // An avatar seen before skips the lookup, which matters because every new ladder rebuilds
        // all its rows.
        if (!_headPaths.TryGetValue(avatar, out var path))
            _headPaths[avatar] = path = UIUtil.PlayerHeadPath(avatar);
        return path;
    }

    void BuildShown()
    {
        // Cleared and filled in the list's own order, which keeps entry i in step with row i. Base
        // entries have no host id and pass 0.
        _shown.Clear();
        if (IsBase)
            foreach (var e in _listBaseRankInfo)
                _shown.Add(Shown(e.uid, e.name, e.avatar, e.level, e.score, e.combat_power, e.rank, 0));
        else
            foreach (var e in _listCrossRankInfo)
                _shown.Add(Shown(e.uid, e.name, e.avatar, e.level, e.score, e.combat_power, e.rank, e.hostid));
    }

    /// <summary>
    /// Shows a picture on a cell's image: one this panel has loaded is set at once, else it is loaded (and kept
    /// while the panel lives) and set unless the cell has been given another row meanwhile.
    /// </summary>
    void SetPicture(Image image, string path, DynamicItem item, int index)
    {
        // Loaded before: set at once, so scrolling back causes neither a new load nor a late
        // change of picture.
        if (_sprites.TryGetValue(path, out var held))
        {
            image.Sprite = held;
            return;
        }
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                if (sprite is null)
                    return;
                // Kept even if the cell has moved on. When a cell bound to row 3 is reused for row
                // 12 during the load, row 3's picture is stored here but not put on row 12.
                _sprites[path] = sprite;
                if (image.IsAlive() && item.GetData()?.index == index)
                    image.Sprite = sprite;
            }
        );
    }

    void UpdateRankItem(DynamicItem item)
    {
        // Skips a cell without data and one whose index lies beyond the current rows, as after a
        // shorter ladder.
        if (item.GetData() is not { } data || data.index < 0 || data.index >= _shown.Count)
            return;
        int i = data.index;
        var row = _shown[i];
        var cell = item.Node;
        var medal = cell.Find("imageRank")?.GetComponent<Image>();
        var rankText = cell.Find("txtRank")?.GetComponent<Text>();
        // A rank without a medal (below 1, or above 3) is shown as its number.
        bool hasMedal = ArenaEnum.ShowMedal(SpriteLoader, medal, row.Rank);
        if (rankText is not null)
        {
            // Switched both ways, because the cell may last have shown a row with a medal.
            rankText.Node.SetActive(!hasMedal);
            if (!hasMedal)
                rankText.Value = row.RankText;
        }
        if (row.HeadPath is not null && cell.Find("imageHead")?.GetComponent<Image>() is { } head)
            SetPicture(head, row.HeadPath, item, i);
        SetText(cell, "txtLv", row.Level);
        UIUtil.SetTyped(cell.Find("txtName")?.GetComponent<Text>(), row.Name);
        SetText(cell, "txtPower", row.Power);
        SetText(cell, "textScoreTitle", L("score"));
        SetText(cell, "txtScore", row.Score);
        // Compared on every binding, so a recycled cell loses the highlight when it no longer
        // shows the player.
        cell.Find("imageSelect")?.SetActive(row.Uid == AppContext.instance.dataMgr.GetData<UserData>().uid);
        if (cell.GetComponent<Button>() is { } button)
        {
            // The cell may still open the player of its former row; that handler must go before
            // this row's is added.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(row.Open);
        }
    }

    static void SetText(Node cell, string path, string value)
    {
        // A cell without this node, or without a Text on it, is skipped.
        if (cell.Find(path)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    /// <summary>
    /// The dialog is set to the ticket of the arena shown; the item listener then updates the
    /// number after a purchase.
    /// </summary>
    void OnClickBtnAdd() =>
        UIManager
            .instance.ShowPanel<PnlComBuyLogic>(UIPanelID.ComBuy)
            ?.SetItem(ArenaData.TicketItem(_moduleName), GoodModule.arena);

    /// <summary>
    /// Passing the name is what makes the opponent panel ask the server for a batch.
    /// </summary>
    void OnClickBtnFight() =>
        UIManager.instance.ShowPanel<PnlArenaRivalLogic>(UIPanelID.ArenaRival)?.SetModuleName(_moduleName);

    /// <summary>
    /// Goes back to the arena panel, for the close button and also when UpdatePnl finds the arena
    /// closed.
    /// </summary>
    public void OnClickBtnClose() => CloseTo<PnlArenaLogic>(UIPanelID.Arena);

    void OnClickBtnReward() =>
        UIManager.instance.ShowPanel<PnlArenaRewardLogic>(UIPanelID.ArenaReward)?.SetModuleName(_moduleName);

    void OnClickBtnRecord() =>
        UIManager.instance.ShowPanel<PnlArenaRecordLogic>(UIPanelID.ArenaRecord)?.SetModuleName(_moduleName);

    void OnClickBtnDefTeam()
    {
        // The arenas set up teams in different panels. Uid 0, and host id 0 for the cross arena,
        // stand where an attack from PnlArenaRivalLogic names its opponent.
        if (IsBase)
            UIManager
                .instance.ShowPanel<PnlBuzhenLogic>(UIPanelID.BuZhen)
                ?.SetModName(ArenaData.kBase, 0, BuzhenTeamType.Defense);
        else
            UIManager.instance.ShowPanel<PnlCrossTeamLogic>(UIPanelID.CrossTeam)?.SetAttackUid(0, 0);
    }
}
