/*
 * Shows the fight history of the base, cross or team arena in one list and starts replays and
 * revenge from its rows. SetModuleName picks the arena, UpdatePnl sends that arena's request, and
 * the UpdateRecordList overload for the reply sorts the records, keeps them and calls Draw. The
 * list itself receives row indexes only; UpdateRecordItem looks the record up in the current
 * arena's list when a cell is filled. The free count of the base reply and the tickets held set
 * the revenge price and decide whether Revenge opens the team editor or the purchase panel.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Item;
using Dustwell.Game.Playback;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The player's recent fights in one arena, newest first: won or lost, the opponent, the score change and how long
/// ago. A record can be watched, its opponent's defence looked at, and a lost base fight avenged. A reply of another
/// arena than the one shown is left alone, and switching arenas clears the rows of the one before.
/// </summary>
public sealed class PnlArenaRecordLogic : UIBase<PnlArenaRecordView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlArenaRecord";

    string _moduleName = "";
    DynamicList? _listRender;
    /// <summary>
    /// Draw leaves the list alone until OnInit has raised this.
    /// </summary>
    bool _listStarted;
    /// <summary>
    /// Taken from the last base reply; at 1 or more, revenge costs no ticket.
    /// </summary>
    int _freeCnt;
    List<arena.base_history_info> _listBaseInfo = [];
    List<arena.cross_history_info> _listCrossInfo = [];
    List<arena.team_history_info> _listTeamInfo = [];
    /// <summary>
    /// Set whenever the price is repainted and read by Revenge at the tap.
    /// </summary>
    bool _canRevenge;
    /// <summary>
    /// Handed to the list on each Draw; a cell takes nothing but its index from here, never a
    /// record.
    /// </summary>
    readonly List<DynamicItemData> _rows = [];

    public string moduleName => _moduleName;

    static ArenaData Data => AppContext.instance.dataMgr.GetData<ArenaData>();

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("record");
        view.textEmpty.Value = L("noRecord");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        // The number of tickets held can change while the rows are up; the prices are then
        // repainted without asking the server for the history again.
        AddShownListener(EventDefines.ItemChange, UpdateTicket);
    }

    public override void OnInit()
    {
        _listRender = view.negoContent;
        _listStarted = true;
        _listRender.InitRendererList(UpdateRecordItem, true);
        // SetModuleName may have been called before there was a view; the arena it stored is
        // requested now.
        if (_moduleName.Length > 0)
            UpdatePnl();
    }

    /// <summary>
    /// Watch stores the id of the fight whose replay it waits for; hiding the panel clears it, so a
    /// closed panel leaves no replay awaited.
    /// </summary>
    public override void OnShow(bool show)
    {
        if (!show)
            FightPlaybackMgr.instance.waitPlayFid = "";
    }

    /// <summary>
    /// Setting the name already shown keeps the rows on screen and asks for them again. With
    /// another name the rows go at once, without waiting for the reply.
    /// </summary>
    public void SetModuleName(string moduleName)
    {
        if (moduleName != _moduleName)
        {
            _listBaseInfo = [];
            _listCrossInfo = [];
            _listTeamInfo = [];
            // The lists are emptied first, so a cell filled during this draw finds its index out
            // of range and shows no record of the old arena.
            Draw(0);
        }
        _moduleName = moduleName;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>
    /// Sends the request and draws nothing itself; the rows come later through UpdateRecordList.
    /// While no arena has been set, no case matches and nothing is asked.
    /// </summary>
    public void UpdatePnl()
    {
        switch (_moduleName)
        {
            case ArenaData.kBase:
                ClientServices.current.AskRPC(new arena.req_base_history());
                break;
            case ArenaData.kCross:
                ClientServices.current.AskRPC(new arena.req_cross_history());
                break;
            case ArenaData.kTeam:
                ClientServices.current.AskRPC(new arena.req_team_history());
                break;
        }
    }

    public void UpdateRecordList(arena.res_base_history msg)
    {
        if (_moduleName != ArenaData.kBase)
            return;
        // Cells find their record by index, so the order fixed here is the order on screen. The
        // sort is stable: fights with the same time keep their order from the reply.
        _listBaseInfo = [.. msg.history_list.OrderByDescending(h => h.time)];
        // Stored before Draw, because filling a cell works out its revenge price from this count.
        _freeCnt = msg.free_cnt;
        Draw(_listBaseInfo.Count);
        UpdateTicket();
    }

    /// <summary>
    /// Cross rows hide the revenge button, so no free count is read and no price repaint follows.
    /// </summary>
    public void UpdateRecordList(arena.res_cross_history msg)
    {
        if (_moduleName != ArenaData.kCross)
            return;
        _listCrossInfo = [.. msg.history_list.OrderByDescending(h => h.time)];
        Draw(_listCrossInfo.Count);
    }

    public void UpdateRecordList(arena.res_team_history msg)
    {
        if (_moduleName != ArenaData.kTeam)
            return;
        _listTeamInfo = [.. msg.history_list.OrderByDescending(h => h.time)];
        Draw(_listTeamInfo.Count);
    }

    /// <summary>
    /// Shows as many rows as the caller's list holds, so that list must be assigned before the
    /// call. A count of 0 brings up the empty notice.
    /// </summary>
    void Draw(int count)
    {
        if (!hasView)
            return;
        view.negoEmpty.SetActive(count == 0);
        DynamicItemData.Fill(_rows, count);
        if (_listStarted)
            _listRender?.RefreshData(_rows, false);
    }

    /// <summary>How long ago a fight was: whole hours (no days), else minutes rounded up, else just now.</summary>
    public static string GetFightTime(int time)
    {
        // The fight time is in seconds since the Unix epoch and is measured against the server's
        // clock, not the device's.
        var span = TimeMgr.instance.GetServerDateTime() - DateTime.UnixEpoch.AddSeconds(time);
        int hours = (int)Math.Floor(span.TotalHours);
        // Rounding up makes 20 seconds read as 1 minute and 59 minutes 30 seconds as 60 minutes;
        // the hour form begins at a full hour.
        int minutes = (int)Math.Ceiling(span.TotalMinutes);
        if (hours >= 1)
            return string.Format(CultureInfo.InvariantCulture, L("hourAgo"), hours);
        if (minutes >= 1)
            return string.Format(CultureInfo.InvariantCulture, L("minAgo"), minutes);
        // Reached when the span is zero or negative, as when the fight's time is level with or
        // ahead of the clock; a positive span rounds up to at least 1 minute.
        return L("justNow");
    }

    /// <summary>A score change: a loss in its own colour with its minus sign, anything else with a plus.</summary>
    public static string ScoreText(int diff) =>
        diff < 0
            ? string.Format(CultureInfo.InvariantCulture, "<color=#787f4f>{0}</color>", diff)
            : "+" + diff.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the player won: the attacker is the opponent exactly when the attack's win is the player's loss.</summary>
    public static bool IsWon(int other, int attacker, bool atkWin) => (other == attacker) ^ atkWin;

    /// <summary>A lost base fight offers its revenge until the server says it has been taken.</summary>
    public static bool OffersRevenge(arena.base_history_info r) => !IsWon(r.uid, r.uid_atk, r.atk_win) && !r.revenged;

    /// <summary>
    /// A cell can be filled again for another row or another arena, so each case sets the heads and
    /// the revenge button outright, whether they are to be shown or hidden.
    /// </summary>
    void UpdateRecordItem(DynamicItem item)
    {
        if (item.GetData() is not { } row)
            return;
        int i = row.index;
        var cell = item.Node;
        SetText(cell, "score/textScoreTilte", L("score"));
        SetText(cell, "buttonFight/textFight", L("revenge"));
        var video = cell.Find("buttonVideo")?.GetComponent<Button>();
        var fight = cell.Find("buttonFight")?.GetComponent<Button>();
        var heads = new[] { "buttonHead1", "buttonHead2", "buttonHead3" }
            .Select(n => cell.Find(n)?.GetComponent<Button>())
            .ToArray();
        // AddListener adds to what is there, so without this a reused cell would also open the
        // record it showed before.
        video?.OnClick.RemoveAllListeners();
        fight?.OnClick.RemoveAllListeners();
        foreach (var h in heads)
            h?.OnClick.RemoveAllListeners();
        switch (_moduleName)
        {
            // The index is checked because the list may have been replaced by a shorter one; a
            // cell out of range is left without click handlers.
            case ArenaData.kBase when i >= 0 && i < _listBaseInfo.Count:
            {
                var r = _listBaseInfo[i];
                // If opponent 7 attacked and atk_win is false, true ^ false gives a win. If the
                // player attacked and atk_win is true, false ^ true gives a win as well.
                bool won = IsWon(r.uid, r.uid_atk, r.atk_win);
                Common(cell, r.name, r.time, won, r.diff_score);
                video?.OnClick.AddListener(() => Watch(r));
                Head(heads[0], r.avatar, r.level);
                heads[0]
                    ?.OnClick.AddListener(() =>
                        UIManager
                            .instance.ShowPanel<PnlDefendTeamLogic>(UIPanelID.DefendTeam)
                            ?.SetUid(r.uid, ArenaData.kBase, 0)
                    );
                // Set for both outcomes, since the same cell may have shown the button for an
                // earlier row.
                fight?.Node.SetActive(OffersRevenge(r));
                fight?.OnClick.AddListener(() => Revenge(r.uid));
                heads[1]?.Node.SetActive(false);
                heads[2]?.Node.SetActive(false);
                break;
            }
            case ArenaData.kCross when i >= 0 && i < _listCrossInfo.Count:
            {
                var r = _listCrossInfo[i];
                Common(cell, r.name, r.time, IsWon(r.uid, r.uid_atk, r.atk_win), r.diff_score);
                video?.OnClick.AddListener(() =>
                {
                    // The playback panel is given the module name only, so the record travels
                    // through ArenaData and has to be stored before the panel is shown.
                    Data.SetCrossHistoryInfo(r);
                    UIManager
                        .instance.ShowPanel<PnlPlaybackInfoLogic>(UIPanelID.PlaybackInfo)
                        ?.SetModuleName(ArenaData.kCross);
                });
                Head(heads[0], r.avatar, r.level);
                fight?.Node.SetActive(false);
                heads[1]?.Node.SetActive(false);
                heads[2]?.Node.SetActive(false);
                break;
            }
            case ArenaData.kTeam when i >= 0 && i < _listTeamInfo.Count:
            {
                var r = _listTeamInfo[i];
                // A team fight is decided by comparing team ids, where base and cross compare
                // player ids.
                Common(cell, r.name, r.time, IsWon(r.team_id, r.team_id_atk, r.atk_win), r.diff_score);
                video?.OnClick.AddListener(() =>
                {
                    Data.SetTeamHistoryInfo(r);
                    UIManager
                        .instance.ShowPanel<PnlPlaybackInfoLogic>(UIPanelID.PlaybackInfo)
                        ?.SetModuleName(ArenaData.kTeam);
                });
                // Picks the opponent's members: member_list1 goes with the attacking team, so it
                // is used when the opponent attacked, and member_list2 otherwise.
                var members = r.team_id == r.team_id_atk ? r.member_list1 : r.member_list2;
                // A team shorter than three leaves its unused heads hidden.
                for (int k = 0; k < heads.Length; k++)
                {
                    heads[k]?.Node.SetActive(k < members.Count);
                    if (k < members.Count)
                        Head(heads[k], members[k].avatar, members[k].level);
                }
                fight?.Node.SetActive(false);
                break;
            }
        }
    }

    /// <summary>
    /// Fills the parts the three arenas share. Both result pictures are set each time, so a reused
    /// cell cannot show win and loss together.
    /// </summary>
    void Common(Node cell, string name, int time, bool won, int diff)
    {
        UIUtil.SetTyped(cell.Find("nameAndTime/txtName")?.GetComponent<Text>(), name);
        SetText(cell, "nameAndTime/txtTime", GetFightTime(time));
        cell.Find("imageWin")?.SetActive(won);
        cell.Find("imageLose")?.SetActive(!won);
        SetText(cell, "score/txtScore", ScoreText(diff));
        UpdateTicketOf(cell);
    }

    /// <summary>
    /// Switches the head on itself, because a team row may have hidden it; the base and cross cases
    /// rely on this for their first head.
    /// </summary>
    void Head(Button? head, string avatar, int level)
    {
        if (head is null)
            return;
        head.Node.SetActive(true);
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, head.Node.Find("imageIcon"), avatar);
        SetText(head.Node, "txtLv", level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A path that is missing, or a node without a Text, is passed over and the cell stays as it
    /// is.
    /// </summary>
    static void SetText(Node cell, string path, string value)
    {
        if (cell.Find(path)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    (string Ticket, int Need, int Have) TicketState()
    {
        string ticket = ArenaData.OtherCell("pvpBaseItem");
        // A cost that cannot be read becomes 0, the value TryParse leaves on failure.
        int.TryParse(
            ArenaData.OtherCell("pvpBaseConsumeCnt"),
            NumberStyles.Integer,
            CultureInfo.InvariantCulture,
            out var cost
        );
        // With a cost of 2, a free count of 1 gives a need of 0 and a free count of 0 gives a need
        // of 2.
        int need = _freeCnt < 1 ? cost : 0;
        int have = AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum(ticket);
        return (ticket, need, have);
    }

    /// <summary>The revenge cost of every cell (base arena only), red when the player is short.</summary>
    void UpdateTicket()
    {
        // An item change can arrive while another arena is shown, where the cells have no price to
        // repaint.
        if (!hasView || _moduleName != ArenaData.kBase)
            return;
        var (_, need, have) = TicketState();
        // Worked out here too, so the flag is current even when there is no cell to paint.
        _canRevenge = have >= need;
        var content = view.negoContent.Node;
        for (int c = 0; c < content.ChildCount; c++)
            UpdateTicketOf(content.GetChild(c));
    }

    /// <summary>
    /// Runs for a single cell while it is being filled and for the whole list from UpdateTicket.
    /// Holding exactly the need is enough: for a need of 2, two tickets show a plain 2 and one
    /// ticket a red 2.
    /// </summary>
    void UpdateTicketOf(Node cell)
    {
        if (_moduleName != ArenaData.kBase)
            return;
        var (ticket, need, have) = TicketState();
        _canRevenge = have >= need;
        SetText(
            cell,
            "buttonFight/txtNeedNum",
            have < need
                ? string.Format(CultureInfo.InvariantCulture, "<color=#FF0000>{0}</color>", need)
                : need.ToString(CultureInfo.InvariantCulture)
        );
        var icon = ArenaData.ItemIcon(ticket);
        var image = cell.Find("buttonFight/imageTicket")?.GetComponent<Image>();
        if (image is not null && icon.Length > 0)
            LoadAssetAsync<Sprite>(
                icon,
                sprite =>
                {
                    // The sprite may arrive after the cell has been destroyed, and a null sprite
                    // leaves the picture as it was.
                    if (image.IsAlive() && sprite is not null)
                        image.Sprite = sprite;
                }
            );
    }

    /// <summary>
    /// Goes by the flag of the last repaint and does not count the tickets again. Too few tickets
    /// lead to the purchase panel for the ticket item, and the uid is then not kept.
    /// </summary>
    void Revenge(int uid)
    {
        if (_canRevenge)
            UIManager
                .instance.ShowPanel<PnlBuzhenLogic>(UIPanelID.BuZhen)
                ?.SetModName(ArenaData.kBase, uid, BuzhenTeamType.Revenge);
        else
            UIManager
                .instance.ShowPanel<PnlComBuyLogic>(UIPanelID.ComBuy)
                ?.SetItem(ArenaData.OtherCell("pvpBaseItem"), GoodModule.arena);
    }

    /// <summary>Watches a base fight; the replay flag is raised only once the replay really starts.</summary>
    static void Watch(arena.base_history_info r)
    {
        var playback = FightPlaybackMgr.instance;
        // The awaited id and the record are both set before the download is started, so they are
        // in place whenever its callback runs.
        playback.waitPlayFid = r.fid;
        Data.SetBaseHistoryInfo(r);
        playback.DownFightData(r.fid, () => Data.isPlayback = true);
    }
}
