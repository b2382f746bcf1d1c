/*
 * Lets the order of a team's three members be changed locally and sent back as a whole. Each show
 * empties the list, hides the rows and asks for the order; UpdatePnl fills _arrTeamInfo from the
 * reply, and from then on that list is the one source for the rows, the swaps and the confirm
 * request. The reply gives uids and heroes only as far as used here, while names, levels and
 * powers are looked up in ArenaData's own team. Rows are numbered from 1 and list entries from 0.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The fighting order of a submitted team: member n fights game n. The leader swaps rows here and confirms; closing
/// discards the change, and every show asks for the server's order.
/// </summary>
public sealed class PnlTeamOrderLogic : UIBase<PnlTeamOrderView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlTeamOrder";
    public const int kTeamHeroNum = 5;

    ArenaData? _arenaData;
    /// <summary>
    /// Entry 0 is row 1. Empty from a show until the reply, and never longer than kTeamMemNum.
    /// </summary>
    readonly List<arena.member_hero_info> _arrTeamInfo = [];
    Node?[] _arrTeam1 = [];
    Node?[] _arrTeam2 = [];
    Node?[] _arrTeam3 = [];
    Node?[] _rows = [];

    /// <summary>The rows' members in the order shown.</summary>
    public IReadOnlyList<int> order => [.. _arrTeamInfo.Select(m => m.uid)];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        _arenaData = AppContext.instance.dataMgr.GetData<ArenaData>();
        var text = Localization.instance;
        view.textTitle.Value = text.GetValue("setOrder");
        view.textConfirm.Value = text.GetValue("confirm");
        AddClick(view.btnClose, Close);
        AddClick(view.btnConfirm, OnClickBtnConfirm);
        // Down on one row and up on the next are the same exchange, so the four buttons need only
        // two pairs of rows.
        AddClick(view.btnDown1, () => ChangeTeamIndex(1, 2));
        AddClick(view.btnUp2, () => ChangeTeamIndex(1, 2));
        AddClick(view.btnDown2, () => ChangeTeamIndex(2, 3));
        AddClick(view.btnUp3, () => ChangeTeamIndex(2, 3));
    }

    public override void OnInit()
    {
        _rows = [view.negoTeam1, view.negoTeam2, view.negoTeam3];
        // Gathers a row's hero nodes, from heroList/hero1/heroShow to heroList/hero5/heroShow. A
        // node that is not found stays as null in its place, so the indexes still match the hero
        // list.
        Node?[] Slots(Node row) =>
            [
                .. Enumerable
                    .Range(1, kTeamHeroNum)
                    .Select(i => row.Find(string.Create(CultureInfo.InvariantCulture, $"heroList/hero{i}/heroShow"))),
            ];
        _arrTeam1 = Slots(view.negoTeam1);
        _arrTeam2 = Slots(view.negoTeam2);
        _arrTeam3 = Slots(view.negoTeam3);
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        // Until the server's order arrives no row is drawn, so nothing stale can be confirmed.
        _arrTeamInfo.Clear();
        foreach (var row in _rows)
            row?.SetActive(false);
        GFunc.AskRPC(new arena.req_team_order_get());
    }

    /// <summary>The server's order: its first three members, row 1 first.</summary>
    public void UpdatePnl(arena.res_team_order_get reply)
    {
        _arrTeamInfo.Clear();
        // Taken over before the view test, so the order is kept even when there is nothing to draw
        // on; members beyond the team size are dropped.
        _arrTeamInfo.AddRange(reply.member_hero_list.Take(ArenaEnum.kTeamMemNum));
        if (!hasView)
            return;
        for (int r = 1; r <= _rows.Length; r++)
            UpdateTeam(r);
        UpdateTotalPower();
    }

    /// <summary>
    /// Comes from the stored own team and not from the reply, so swapping rows does not change it;
    /// without a team it reads 0.
    /// </summary>
    void UpdateTotalPower() =>
        view.textTeamPower.Value = (_arenaData?.teamMyInfo?.combat_power ?? 0).ToString(CultureInfo.InvariantCulture);

    void UpdateTeam(int teamIndex)
    {
        var row = _rows[teamIndex - 1];
        if (row is null)
            return;
        // Row 3 of a reply with two members fails this test and is hidden.
        bool has = teamIndex <= _arrTeamInfo.Count;
        row.SetActive(has);
        if (!has)
            return;
        var info = _arrTeamInfo[teamIndex - 1];
        // A uid that the stored team does not hold still gets its row and heroes, but with the
        // head hidden and the texts blank, so nothing of a former member remains.
        var member = _arenaData?.teamMyInfo?.member_list.FirstOrDefault(m => m.uid == info.uid);
        var head = row.Find("imageHead/imageHeadIcon");
        head?.SetActive(member is not null);
        if (member is not null)
            UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, head, member.avatar);
        PnlArenaTeamLogic.SetText(
            row.Find("imageHead/txtLv"),
            member?.level.ToString(CultureInfo.InvariantCulture) ?? ""
        );
        PnlArenaTeamLogic.SetTyped(row.Find("txtName"), member?.name ?? "");
        PnlArenaTeamLogic.SetText(
            row.Find("txtPower"),
            member?.combat_power.ToString(CultureInfo.InvariantCulture) ?? ""
        );
        var slots = teamIndex switch
        {
            1 => _arrTeam1,
            2 => _arrTeam2,
            _ => _arrTeam3,
        };
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        for (int k = 0; k < slots.Length; k++)
        {
            // Slots past the member's heroes are hidden, since after a swap the row may hold
            // someone with fewer.
            bool shown = k < info.hero_list.Count;
            slots[k]?.SetActive(shown);
            if (shown)
            {
                var h = info.hero_list[k];
                heroes.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, slots[k], h.cid, h.grade, h.star);
            }
        }
    }

    /// <summary>Swaps rows a and b (from 1) and redraws both.</summary>
    public void ChangeTeamIndex(int a, int b)
    {
        // Rows without a member cannot be swapped, so the buttons do nothing before the reply
        // arrives. With two members, swapping 2 and 3 stops here.
        if (a < 1 || b < 1 || a > _arrTeamInfo.Count || b > _arrTeamInfo.Count)
            return;
        (_arrTeamInfo[a - 1], _arrTeamInfo[b - 1]) = (_arrTeamInfo[b - 1], _arrTeamInfo[a - 1]);
        if (!hasView)
            return;
        // Only the two touched rows need drawing. Members 7, 8, 9 after a swap of rows 1 and 2
        // stand as 8, 7, 9, and the server learns of it only on confirm.
        UpdateTeam(a);
        UpdateTeam(b);
    }

    public void OnClickBtnConfirm()
    {
        // The request carries the whole order, so a list that is still empty or short is not sent
        // and the panel stays open.
        if (_arrTeamInfo.Count < ArenaEnum.kTeamMemNum)
            return;
        GFunc.AskRPC(new arena.req_team_order_set { uids = [.. _arrTeamInfo.Select(m => m.uid)] });
        Close();
    }
}
