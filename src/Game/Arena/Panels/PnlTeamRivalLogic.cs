/*
 * Offers up to three opposing teams and sends the challenge to one of them. Each show asks the
 * server for a list; UpdatePlayerList runs it through Choose, draws the chosen teams and keeps the
 * rest in _listRemainPlayer. Refreshing feeds that rest through the same path until it is empty,
 * and only then asks again. The skip choice lives in BuzhenData and is mirrored by the toggle, and
 * Challenge passes it on with the request.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Buzhen;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The team arena's opponents: three teams at a time from the server's list, the strongest two and the weakest;
/// a refresh shows the next three of that list before it asks the server again. The leader challenges one.
/// </summary>
public sealed class PnlTeamRivalLogic : UIBase<PnlTeamRivalView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlTeamRival";
    public const string kInfoArenaOther = "Assets/Config/Arena/InfoArenaOther.asset";
    public const int kRivalCnt = 3;

    readonly Node?[] _arrRivalGo = new Node?[kRivalCnt];
    /// <summary>
    /// Teams of the last list not shown yet; empty means the next refresh goes to the server.
    /// </summary>
    List<arena.team_fighter_info> _listRemainPlayer = [];
    readonly List<arena.team_fighter_info> _shown = [];
    /// <summary>
    /// Kept from the last answer, because a refresh from the remaining teams has no new count to go
    /// with it.
    /// </summary>
    int _freeCount;

    public IReadOnlyList<arena.team_fighter_info> shown => _shown;

    static BuzhenData Buzhen => AppContext.instance.dataMgr.GetData<BuzhenData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var text = Localization.instance;
        view.textTitle.Value = text.GetValue("findEnemy");
        view.textSkipFight.Value = text.GetValue("skipFight");
        view.textRefresh.Value = text.GetValue("refresh");
        _arrRivalGo[0] = view.negoRival1;
        _arrRivalGo[1] = view.negoRival2;
        _arrRivalGo[2] = view.negoRival3;
        foreach (var rival in _arrRivalGo)
            PnlArenaTeamLogic.SetText(rival?.Find("buttonChallenge/txtChallenge"), text.GetValue("challenge"));
        // Set without notifying, as this only copies the stored choice into the toggle.
        view.togSkipFight.SetIsOnWithoutNotify(Buzhen.isSkipFight);
        AddClick(view.btnClose, Close);
        AddClick(view.btnRefresh, OnClickRefresh);
        // One delegate is kept in a field, so that ReleaseEvent removes the very listener added
        // here.
        _onSkip ??= OnSkipChanged;
        view.togSkipFight.OnValueChanged.AddListener(_onSkip);
    }

    public override void ReleaseEvent()
    {
        // The toggle belongs to the view, so without one there is nothing to detach from.
        if (hasView && _onSkip is not null)
            view.togSkipFight.OnValueChanged.RemoveListener(_onSkip);
        base.ReleaseEvent();
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        // A cached panel takes the shared skip choice again, so that the request and the reply agree.
        view.togSkipFight.SetIsOnWithoutNotify(Buzhen.isSkipFight);
        // Hidden until the reply, so a team from an earlier show cannot be challenged meanwhile.
        foreach (var rival in _arrRivalGo)
            rival?.SetActive(false);
        var mine = AppContext.instance.dataMgr.GetData<ArenaData>().teamMyInfo;
        view.textTeamPower.Value = (mine?.combat_power ?? 0).ToString(CultureInfo.InvariantCulture);
        // Asks even if teams remain from before, so opening the panel starts from a new list.
        GFunc.AskRPC(new arena.req_team_refresh_fighter());
    }

    Action<bool>? _onSkip;

    void OnSkipChanged(bool on) => Buzhen.isSkipFight = on;

    /// <summary>
    /// Ten teams last for three refreshes: the first list leaves seven, the first refresh four, and
    /// the second leaves one, which Choose drops, so the third asks the server.
    /// </summary>
    void OnClickRefresh()
    {
        if (_listRemainPlayer.Count > 0)
            UpdatePlayerList(_listRemainPlayer, _freeCount);
        else
            GFunc.AskRPC(new arena.req_team_refresh_fighter());
    }

    /// <summary>
    /// Reads a column of row 1. A missing table or a value that is not an int gives 0, which as a
    /// cost is met by any count from 0 up.
    /// </summary>
    static int Other(string column) =>
        AppContext.instance.configMgr.LoadConfig(kInfoArenaOther)?.Item(1, column) is int value ? value : 0;

    /// <summary>
    /// Highest score first, then highest power, then as received. More than three: the first two and the last are
    /// taken out to be shown, and a rest of two or fewer is dropped; three or fewer: all are shown.
    /// </summary>
    public static (List<T> Shown, List<T> Pool) Choose<T>(IEnumerable<T> list, Func<T, int> score, Func<T, int> power)
    {
        // ToList makes a new list, so the removals below do not touch the caller's, which on a
        // refresh is _listRemainPlayer itself. The sort is stable, which keeps equal teams as
        // received.
        var pool = list.OrderByDescending(score).ThenByDescending(power).ToList();
        if (pool.Count <= kRivalCnt)
            return (pool, []);
        // Read before anything is removed. Scores 90, 80, 70, 60, 50, 40 show 90, 80 and 40 and
        // leave 70, 60, 50 for the next refresh.
        List<T> shown = [pool[0], pool[1], pool[^1]];
        pool.RemoveAt(pool.Count - 1);
        pool.RemoveRange(0, 2);
        // One or two teams could not fill the three places, so the next refresh asks the server
        // instead. Five teams therefore leave nothing, and six leave three.
        if (pool.Count <= 2)
            pool.Clear();
        return (shown, pool);
    }

    /// <summary>The next opponents, from the server's list or the rest of it.</summary>
    public void UpdatePlayerList(List<arena.team_fighter_info> list, int freeCount)
    {
        var (chosen, pool) = Choose(list, t => t.score, t => t.combat_power);
        // The state is stored before the view test, so the shown teams and the rest are right even
        // without a view.
        _listRemainPlayer = pool;
        _freeCount = freeCount;
        _shown.Clear();
        _shown.AddRange(chosen);
        if (!hasView)
            return;
        view.textTokenNum.Value = string.Format(
            CultureInfo.InvariantCulture,
            "{0}/{1}",
            freeCount,
            Other("pvpTeamMaxCnt")
        );
        for (int i = 0; i < kRivalCnt; i++)
        {
            var node = _arrRivalGo[i];
            if (node is null)
                continue;
            // With fewer than three teams the remaining places are hidden.
            bool shown = i < _shown.Count;
            node.SetActive(shown);
            if (shown)
                UpdateTeamItem(node, _shown[i]);
        }
    }

    static readonly string[] s_heads = ["headList/imageHead1", "headList/imageHead2", "headList/imageHead3"];

    void UpdateTeamItem(Node node, arena.team_fighter_info team)
    {
        // The whole team object is captured, so the info panel opens with the data of the team
        // drawn here.
        SetOnClick(node.Find("headList"), () => ShowInfo(team));
        for (int k = 0; k < s_heads.Length; k++)
        {
            var head = node.Find(s_heads[k]);
            if (head is null)
                continue;
            // A smaller team hides the heads it does not fill, rather than keep the previous team's.
            head.SetActive(k < team.member_list.Count);
            if (k >= team.member_list.Count)
                continue;
            var member = team.member_list[k];
            UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, head.Find("imageHeadIcon"), member.avatar);
            PnlArenaTeamLogic.SetText(head.Find("txtLv"), member.level);
        }
        PnlArenaTeamLogic.SetTyped(node.Find("txtName"), team.name);
        PnlArenaTeamLogic.SetText(node.Find("txtPower"), team.combat_power);
        PnlArenaTeamLogic.SetText(node.Find("txtScore"), team.score);
        int cost = Other("pvpTeamConsumeCnt");
        // Decided when the item is drawn and captured by the click below, so the price colour and
        // the answer to a press agree. A cost of 5 with 5 left is enough; with 4 left the number
        // turns red.
        bool canFight = _freeCount >= cost;
        string costText = cost.ToString(CultureInfo.InvariantCulture);
        PnlArenaTeamLogic.SetText(
            node.Find("buttonChallenge/txtNeedNum"),
            canFight ? costText : string.Format(CultureInfo.InvariantCulture, "<color=#FF0000>{0}</color>", costText)
        );
        SetOnClick(node.Find("buttonChallenge"), () => Challenge(team, canFight));
    }

    /// <summary>
    /// Hands over what the list already holds; the info panel asks for the rest itself.
    /// </summary>
    static void ShowInfo(arena.team_fighter_info team) =>
        UIManager
            .instance.ShowPanel<PnlTeamInfoLogic>(UIPanelID.TeamInfo)
            ?.SetTeamInfo(team.team_id, team.hostid, team.name, team.combat_power, team.member_list);

    void Challenge(arena.team_fighter_info team, bool canFight)
    {
        // Too few tickets give a prompt and leave the panel open, with nothing sent or stored.
        if (!canFight)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("ticketNoEnough"));
            return;
        }
        bool skip = view.togSkipFight.IsOn;
        // The toggle's state is written back, so the shared choice equals the one sent in the
        // request.
        Buzhen.isSkipFight = skip;
        // Stored before the request goes out, so the opponent is already known when the answer is
        // handled.
        AppContext.instance.dataMgr.GetData<ArenaData>().SetEnemyTeamInfo(team);
        GFunc.AskRPC(
            new arena.req_team_fight
            {
                team_id = team.team_id,
                hostid = team.hostid,
                skip = skip,
            }
        );
        Close();
        // A skipped fight leaves the arena panels open behind this one; a watched one closes both,
        // so they do not stay over the fight.
        if (skip)
            return;
        UIManager.instance.ClosePanel(UIPanelID.ArenaTeam);
        UIManager.instance.ClosePanel(UIPanelID.Arena);
    }
}
