/*
 * Shows another player's details and defence heroes in the base, cross-server or team arena, as
 * the module name says. SetUid stores whom to show, and UpdatePnl then hides the old heroes and
 * sends the module's request; if the view isn't loaded yet, OnInit does this later. UpdateBase and
 * UpdateCross fill the whole card from a reply, whereas in the team arena the details come from
 * the local team info and UpdateTeamDefendList adds only the heroes. Replies for a module other
 * than the current one are dropped.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// Another player's card in an arena: head, level, name, id, power and the heroes of the stored defence. In the
/// team arena the leader looking at another member may hand over the lead or remove the member. A reply about
/// another player than the one shown is left alone.
/// </summary>
public sealed class PnlDefendTeamLogic : UIBase<PnlDefendTeamView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlDefendTeam";
    public const int kTeamMemberNum = 5;

    /// <summary>
    /// Stays 0 until SetUid names a player; OnInit then has nothing to draw or ask for.
    /// </summary>
    int _uid;
    string _moduleName = "";
    int _hostid;
    Node?[] _arrTeamList1 = [];
    Node?[] _arrTeamList2 = [];

    public int uid => _uid;

    static ArenaData Data => AppContext.instance.dataMgr.GetData<ArenaData>();

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void InitView()
    {
        base.InitView();
        view.textDefendTeam.Value = L("defendTeam");
        view.textTransfer.Value = L("leaderTransfer");
        view.textOut.Value = L("kickOutTeam");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnTransfer, OnClickBtnTransfer);
        AddClick(view.btnOut, OnClickBtnOut);
    }

    public override void OnInit()
    {
        _arrTeamList1 = Slots(view.negoTeam1);
        _arrTeamList2 = Slots(view.negoTeam2);
        // A SetUid made before the load could not draw, so its request goes out here, after the
        // slots are found.
        if (_uid != 0)
            UpdatePnl();
    }

    /// <summary>
    /// The names hero1 to hero5 become indexes 0 to 4; a path that isn't found leaves null, which
    /// the drawing code skips.
    /// </summary>
    static Node?[] Slots(Node team) =>
        [
            .. Enumerable
                .Range(1, kTeamMemberNum)
                .Select(i => team.Find(string.Format(CultureInfo.InvariantCulture, "hero{0}/heroShow", i))),
        ];

    public void SetUid(int uid, string moduleName, int hostid)
    {
        _uid = uid;
        _moduleName = moduleName;
        _hostid = hostid;
        // On a loaded view every call sends a new request, even for the player already shown.
        if (hasView)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        // UpdateDefendList only switches slots on, so the old ones must be hidden first. Otherwise
        // a player with 2 heroes shown after one with 5 would keep the last three of the other.
        foreach (var slot in _arrTeamList1.Concat(_arrTeamList2))
            slot?.SetActive(false);
        // A module name that matches no case sends no request and leaves the rest of the card as
        // it was.
        switch (_moduleName)
        {
            case ArenaData.kBase:
                ClientServices.current.AskRPC(new arena.req_base_other_defence_team { uid = _uid });
                view.negoTeam2.SetActive(false);
                view.negoTeam3.SetActive(false);
                view.negoBtnList.SetActive(false);
                break;
            case ArenaData.kCross:
                ClientServices.current.AskRPC(new arena.req_cross_other_defence_team { uid = _uid, hostid = _hostid });
                view.negoTeam2.SetActive(true);
                view.negoTeam3.SetActive(true);
                view.negoBtnList.SetActive(false);
                break;
            case ArenaData.kTeam:
            {
                // The reply is needed for the heroes only; the details below are drawn at once
                // from teamMyInfo.
                ClientServices.current.AskRPC(new arena.req_team_member_detail { uid = _uid });
                view.negoTeam2.SetActive(false);
                view.negoTeam3.SetActive(false);
                int me = AppContext.instance.dataMgr.GetData<UserData>().uid;
                var team = Data.teamMyInfo;
                // With leader 7, player 7 sees the buttons on the card of member 9 but not on
                // their own, and player 9 doesn't see them on any card.
                view.negoBtnList.SetActive(me == team.leader && me != _uid);
                // A member no longer in the team leaves the card blank.
                if (team.member_list.FirstOrDefault(m => m.uid == _uid) is { } member)
                    UpdatePlayerInfo(member.uid, member.avatar, member.level, member.name, member.combat_power);
                else
                    UpdatePlayerInfo(_uid, "", 0, "", 0);
                break;
            }
        }
    }

    void UpdatePlayerInfo(int uid, string avatar, int level, string name, int power)
    {
        UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, view.imgHead, avatar);
        view.textLv.Value = level.ToString(CultureInfo.InvariantCulture);
        UIUtil.SetTyped(view.textName, name);
        view.textId.Value = "ID:" + uid.ToString(CultureInfo.InvariantCulture);
        view.textPower.Value = power.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateBase(arena.res_base_other_defence_team msg)
    {
        // A reply may arrive after the card has moved on: if SetUid names 5 and then 8, the answer
        // about 5 no longer matches and is dropped.
        if (!hasView || msg.uid != _uid || _moduleName != ArenaData.kBase)
            return;
        UpdatePlayerInfo(msg.uid, msg.avatar, msg.level, msg.name, msg.combat_power);
        UpdateDefendList(msg.hero_list, _arrTeamList1);
    }

    public void UpdateCross(arena.res_cross_other_defence_team msg)
    {
        if (!hasView || msg.uid != _uid || _moduleName != ArenaData.kCross)
            return;
        UpdatePlayerInfo(msg.uid, msg.avatar, msg.level, msg.name, msg.combat_power);
        UpdateDefendList(msg.hero_list1, _arrTeamList1);
        UpdateDefendList(msg.hero_list2, _arrTeamList2);
    }

    public void UpdateTeamDefendList(List<arena.other_defence> heroList)
    {
        if (!hasView || _moduleName != ArenaData.kTeam)
            return;
        // Head, name and power are left as UpdatePnl drew them.
        UpdateDefendList(heroList, _arrTeamList1);
    }

    void UpdateDefendList(List<arena.other_defence> heroList, Node?[] slots)
    {
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        // Ends at the shorter of the two: 7 heroes fill 5 slots, and 3 heroes leave the last two
        // hidden, as UpdatePnl set them.
        for (int i = 0; i < slots.Length && i < heroList.Count; i++)
        {
            slots[i]?.SetActive(true);
            // The heroes belong to another player, so cid, grade and star are taken from the
            // reply.
            heroes.UpdateHeroHeadUI(
                LoadAssetAsync<Sprite>,
                slots[i],
                heroList[i].cid,
                heroList[i].grade,
                heroList[i].star
            );
        }
    }

    void OnClickBtnTransfer()
    {
        // Copied now because the callback runs only when the player confirms. SetUid may have
        // changed _uid by then, and the lead must go to the player the question was about.
        int target = _uid;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = L("confirmTransferLeader"),
                leftBtnStr = L("cancel"),
                rightBtnStr = L("confirm"),
                onRightBtn = () =>
                {
                    ClientServices.current.AskRPC(new arena.req_team_transfer { uid = target });
                    Close();
                },
            }
        );
    }

    void OnClickBtnOut()
    {
        // Goes out on the click itself, with no dialog as for the transfer, and the card closes
        // without waiting for an answer.
        ClientServices.current.AskRPC(new arena.req_team_kick { uid = _uid });
        Close();
    }
}
