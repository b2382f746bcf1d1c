/*
 * Shows one guild member and sends what the player decides about that member. SetUid picks the
 * member and OnInit or SetUid asks the server; UpdatePnl then joins the reply's heroes with the
 * member's entry in the stored guild list. It also records the member's name and whether the
 * member is an administrator, which the click handlers read later. The guild actions pass through
 * Confirm, which sends the request and closes the card, while the friend and black list actions
 * act at the tap and leave the card open.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Net;
using Dustwell.Game.Social;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// A member of the player's own guild: who it is, its defence heroes, friendship, blocking and mail, and the guild
/// actions the player's job allows on it. Only the black list changes here at once; the rest is asked of the server.
/// </summary>
public sealed class PnlGangMemLogic : UIBase<PnlGangMemView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangMem";
    public const int kMaxHeroes = 5;

    GangData _gangData = null!;
    /// <summary>
    /// -1 stands for no member chosen yet, and OnInit asks nothing while it holds.
    /// </summary>
    int _uid = -1;
    Node[] _arrHeroGo = [];
    /// <summary>
    /// Tells whether the member shown, not the player, is an administrator. UpdatePnl sets it, and
    /// the transfer, administrator and kick handlers choose their branch by it.
    /// </summary>
    bool _isAdmin;
    string _memberName = "";

    public int uid => _uid;

    /// <summary>The card's height when it ends under the buttons that everyone has.</summary>
    const float kHeightWithoutJobs = 464;

    UIUtil.TemplateHeight _fullHeight;

    /// <summary>Without the jobs' actions the card ends under the buttons for everyone, over no empty space.</summary>
    void FitFrame(bool jobs)
    {
        var frame = view.imageBg.Rect();
        // Only the height is replaced; the width stays as it is.
        frame.SizeDelta = frame.SizeDelta with { Y = jobs ? _fullHeight.Of(frame) : kHeightWithoutJobs };
    }

    static FriendData Friends => AppContext.instance.dataMgr.GetData<FriendData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.textDefendTeam.Value = L("defendTeam");
        v.textTransPresident.Value = L("transPresident");
        v.textKickOut.Value = L("kickOutGang");
        v.textAddFriend.Value = L("friendAddFriend");
        v.textBlacklist.Value = L("friendShield");
        v.textChat.Value = L("friendSendEmail");
        v.textNoHero.Value = L("noArenaHeros");
        // Line and buttons stay hidden until UpdatePnl has found that the player may manage this
        // member.
        v.negoLine.SetActive(false);
        v.negoBtnList.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, Close);
        AddClick(v.btnAddFriend, OnClickFriend);
        AddClick(v.btnBlacklist, OnClickBlack);
        AddClick(
            v.btnChat,
            () =>
                UIManager
                    .instance.ShowPanel<PnlMailReplyLogic>(UIPanelID.ReplyMail)
                    ?.SetIdDisappear(-1, MailType.Chat, _uid)
        );
        AddClick(v.btnTransPresident, OnClickTransfer);
        AddClick(v.btnSetAdmin, OnClickSetAdmin);
        AddClick(v.btnKickOut, OnClickKick);
    }

    public override void OnInit()
    {
        _gangData = AppContext.instance.dataMgr.GetData<GangData>();
        var v = view;
        _arrHeroGo = [v.negoHero1, v.negoHero2, v.negoHero3, v.negoHero4, v.negoHero5];
        // Covers a SetUid that came before the view was there; with the view present SetUid asks
        // by itself, so either order of calls leads to a request.
        if (_uid != -1)
            ReqUidInfo();
    }

    public void SetUid(int uid)
    {
        _uid = uid;
        if (hasView)
            ReqUidInfo();
    }

    void ReqUidInfo() => ClientServices.current.AskRPC(new gang.req_member_info { uid = _uid });

    /// <summary>The member as the own guild's list has it, with the defence heroes of the reply; a stranger leaves the card as it was.</summary>
    public void UpdatePnl(gang.res_member_info msg)
    {
        if (!hasView || _gangData.gangInfo is not { } guild)
            return;
        // The reply is used for the uid and the heroes; name, level, power and job come from the
        // stored member list.
        var m = guild.member_list.FirstOrDefault(e => e.uid == msg.uid);
        if (m is null)
            return;
        var v = view;
        _memberName = m.name;
        UIUtil.UpdatePlayerHead(LoadAssetAsync, v.imgHead, m.avatar);
        v.textLv.Value = GangUi.Num(m.lv);
        UIUtil.SetTyped(v.textPlayerName, m.name);
        v.textPlayerId.Value = L("playerIdColon") + GangUi.Num(m.uid);
        UIUtil.SetTyped(v.textGangName, L("gangColon") + guild.name);
        v.textPower.Value = GangUi.Num(m.combat_power);
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        int n = msg.defence_heros.Count;
        for (int i = 0; i < _arrHeroGo.Length; i++)
        {
            // With three heroes the slots 0 to 2 are drawn and 3 and 4 hidden; heroes beyond the
            // last slot are not drawn.
            bool shown = i < n;
            _arrHeroGo[i].SetActive(shown);
            if (shown)
            {
                var h = msg.defence_heros[i];
                heroes.UpdateHeroHeadUI(LoadAssetAsync, _arrHeroGo[i], h.cid, h.grade, h.star);
            }
        }
        v.negoNoHero.SetActive(n == 0);
        // Both labels name what a tap will do, not the present state: a friend gets the delete
        // text, a blocked member the unblock text.
        v.textAddFriend.Value = L(Friends.HaveFriendById(m.uid) ? "friendDeleteFriend" : "addFriend");
        v.textBlacklist.Value = L(Friends.HaveBlackById(m.uid) ? "friendCancelShield" : "friendShield");
        _isAdmin = m.job == (int)GangJobType.Administrator;
        // All three must hold: the player may kick, the member is not the president, and the
        // member is not the player. The kick permission thus gates the whole row, the transfer and
        // administrator buttons included.
        bool manage =
            _gangData.GetPermission("kick_member")
            && m.job != (int)GangJobType.President
            && m.uid != AppContext.instance.dataMgr.GetData<UserData>().uid;
        v.negoBtnList.SetActive(manage);
        v.negoLine.SetActive(manage);
        FitFrame(manage);
        if (!manage)
            return;
        // Within the row these two buttons need a permission of their own as well; the kick button
        // needs nothing beyond the test above.
        v.btnTransPresident.Node.SetActive(_gangData.GetPermission("transfer_president"));
        bool setAdmin = _gangData.GetPermission("set_manager");
        v.btnSetAdmin.Node.SetActive(setAdmin);
        if (setAdmin)
            v.textSetAdmin.Value = L(_isAdmin ? "removeAdministrator" : "setAdministrator");
    }

    void OnClickFriend()
    {
        // A deletion changes the label at once without waiting for the reply; an add only sends
        // the request and leaves the label alone.
        if (Friends.HaveFriendById(_uid))
        {
            ClientServices.current.AskRPC(new friend.req_friend_del { uid = _uid });
            view.textAddFriend.Value = L("friendAddFriend");
            UIUtil.NewPromptMsg(L("FriendDeleteFriendPrompt"));
            return;
        }
        ClientServices.current.AskRPC(new friend.req_add { uid = _uid });
        UIUtil.NewPromptMsg(L("friendAddFriendPrompt"));
    }

    void OnClickBlack()
    {
        var friends = Friends;
        if (friends.HaveBlackById(_uid))
        {
            ClientServices.current.AskRPC(new friend.req_black_del { uid = _uid });
            // The stored black list changes together with the request, so the next tap already
            // finds the new state and takes the other branch.
            friends.DeleteBlack(_uid);
            view.textBlacklist.Value = L("friendShield");
            UIUtil.NewPromptMsg(GangData.Format(L("friendCancelShieldSuccess"), _memberName));
            return;
        }
        // The limit holds for adding only, and a count equal to it already refuses; unblocking has
        // returned above and is never held up by it.
        if (friends._blackId.Count >= FriendData.GetMaxBlack())
        {
            UIUtil.NewPromptMsg(L("friendBlackLimit"));
            return;
        }
        ClientServices.current.AskRPC(new friend.req_black_add { uid = _uid });
        friends.AddBlack(_uid);
        view.textBlacklist.Value = L("friendCancelShield");
        UIUtil.NewPromptMsg(GangData.Format(L("chatShieldSuccess"), _memberName));
    }

    /// <summary>
    /// The request is built by the caller before the dialog opens, so it keeps the uid of the tap
    /// even if SetUid picks another member meanwhile. Cancelling sends nothing; confirming sends it
    /// and closes the card without waiting for the answer.
    /// </summary>
    void Confirm(string key, object request)
    {
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = GangData.Format(L(key), _memberName),
                leftBtnStr = L("cancel"),
                rightBtnStr = L("confirm"),
                onRightBtn = () =>
                {
                    ClientServices.current.AskRPC(request);
                    Close();
                },
            }
        );
    }

    void OnClickTransfer()
    {
        // Only an administrator can be offered the presidency; for anyone else the tap ends in a
        // prompt and no request goes out.
        if (_isAdmin)
            Confirm("transPresidentTips", new gang.req_transfer { uid = _uid });
        else
            UIUtil.NewPromptMsg(L("noTransPresident"));
    }

    void OnClickSetAdmin()
    {
        // Taking the job away frees a place, so it skips the count below.
        if (_isAdmin)
        {
            Confirm("removeAdminTips", new gang.req_unset_manager { uid = _uid });
            return;
        }
        var guild = _gangData.gangInfo;
        int managers = guild?.member_list.Count(m => m.job == (int)GangJobType.Administrator) ?? 0;
        // With room for 2 and 2 serving, 0 is left and the tap is refused; with 1 serving, 1 is
        // left and the dialog opens. Missing guild information gives no managers and level 0.
        if (GangUi.MaxManager(guild?.lv ?? 0) - managers < 1)
        {
            UIUtil.NewPromptMsg(L("gangAdminNumFull"));
            return;
        }
        Confirm("setAdminTips", new gang.req_set_manager { uid = _uid });
    }

    void OnClickKick()
    {
        // An administrator has to lose that job before being kicked, so here the tap only prompts.
        if (_isAdmin)
            UIUtil.NewPromptMsg(L("noKickOutAdmin"));
        else
            Confirm("kickOutTips", new gang.req_kick { uid = _uid });
    }
}
