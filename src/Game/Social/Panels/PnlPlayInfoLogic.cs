/*
 * Shows one player's card and sends the friend, block and mail actions chosen on it. SetPlayInfo
 * supplies the reply with signature, power, guild and heroes, while avatar, level, name and id are
 * read from ChatData at draw time, so both must describe the same player when UpdataView runs.
 * SetPlayInfo and OnShow both end in UpdataView, which draws nothing until a reply is held.
 * Drawing also stores the uid that the friend and block buttons act on, and friend events relabel
 * those buttons while the card stays open.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Chat;
using Dustwell.Game.Guild;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>
/// Another player's card: head, level, name, id, signature, guild, power and defence heroes, with buttons to add or
/// remove the friend, block or unblock, and write a mail. The player's own card has no buttons.
/// </summary>
public sealed class PnlPlayInfoLogic : UIBase<PnlPlayInfoView>
{
    public const string kTemplate = "Assets/Res/UI/Chat/PnlPlayInfo";

    /// <summary>
    /// Hero cells cloned from the template, reused by index across draws. The list grows to the
    /// longest hero list drawn and is emptied only in Release.
    /// </summary>
    readonly List<Node> _heroList = [];
    /// <summary>
    /// Null while the panel is hidden or has no reply yet; UpdataView and FriendChanged check it
    /// before they touch the card.
    /// </summary>
    chat.res_user_info? playInfo;
    /// <summary>
    /// False from a press of the block button until a friend event passes FriendChanged or the
    /// panel is shown again; OnClickBtnShield refuses further presses meanwhile.
    /// </summary>
    bool operating = true;

    /// <summary>
    /// Copied from ChatData on each draw, so it is 0 before the first one.
    /// </summary>
    public int uid { get; private set; }

    static ChatData chatData => AppContext.instance.dataMgr.GetData<ChatData>();

    static FriendData friends => AppContext.instance.dataMgr.GetData<FriendData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        // The template stays hidden and serves only for cloning; UpdataView activates each clone
        // itself.
        view.negoHero.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnFriend, OnClickBtnFriend);
        AddClick(view.btnShield, OnClickBtnShield);
        AddClick(view.btnMail, OnClickBtnMail);
        SetOnClick(view.imgBg, Close);
        AddEvtListener(EventDefines.FriendAddFriend, FriendChanged);
        AddEvtListener(EventDefines.FriendDeleteFriend, FriendChanged);
        AddEvtListener(EventDefines.FriendAddBlack, FriendChanged);
        AddEvtListener(EventDefines.FriendDeleteBlack, FriendChanged);
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            // Dropping the reply keeps a later show from drawing the previous player's card before
            // SetPlayInfo brings a new one.
            playInfo = null;
            return;
        }
        operating = true;
        UpdataView();
    }

    public override void Release()
    {
        foreach (var cell in _heroList)
            Node.Destroy(cell);
        _heroList.Clear();
        base.Release();
    }

    public void SetPlayInfo(chat.res_user_info info)
    {
        playInfo = info;
        // Without a view the reply is only stored, and OnShow draws it later.
        if (hasView)
            UpdataView();
    }

    /// <summary>"Guild: " and the guild's name with the job's, or "none" outside a guild.</summary>
    public static string GangText(string gangName, string jobName, Func<string, string> localize) =>
        localize("gangColon") + (gangName.Length == 0 ? localize("none") : gangName + "  " + jobName);

    public void UpdataView()
    {
        if (playInfo is not { } info)
            return;
        var card = chatData;
        UIUtil.UpdatePlayerHead(LoadAssetAsync, view.imgLeftAvatar, card.ChatAvatar);
        view.textLeftLv.Value = card.ChatLv.ToString(CultureInfo.InvariantCulture);
        UIUtil.SetTyped(view.textName, card.ChatName);
        UIUtil.SetTyped(view.textsign, info.signature);
        view.textId.Value = L("playerIdColon") + card.ChatUid.ToString(CultureInfo.InvariantCulture);
        view.textPower.Value = info.combat_power.ToString(CultureInfo.InvariantCulture);
        // Must be set before UpdateButton below, which looks up the friend and block state by uid.
        uid = card.ChatUid;
        UIUtil.RebuildLayout(view.negoNameAndId);
        view.textGang.Value = GangText(
            info.gang_name,
            AppContext.instance.dataMgr.GetData<GangData>().GetGangJobName(info.gang_job),
            L
        );
        bool other = card.ChatUid != AppContext.instance.dataMgr.GetData<Net.UserData>().uid;
        view.negoBtnList.SetActive(other);
        if (other)
            UpdateButton();
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        // Cells are cloned only when the list runs short. After a card with 5 heroes, one with 3
        // redraws cells 0 to 2 and the next loop hides cells 3 and 4.
        for (int i = 0; i < info.hero_list.Count; i++)
        {
            if (i >= _heroList.Count)
                _heroList.Add(Node.Instantiate(view.negoHero, view.negoHero.Parent));
            var cell = _heroList[i];
            cell.SetActive(true);
            var hero = info.hero_list[i];
            heroes.UpdateHeroHeadUI(LoadAssetAsync, cell, hero.cid, hero.grade, hero.star);
        }
        for (int i = info.hero_list.Count; i < _heroList.Count; i++)
            _heroList[i].SetActive(false);
    }

    public void UpdateButton()
    {
        view.friendLabel.Value = L(friends.HaveFriendById(uid) ? "friendDeleteFriend" : "addFriend");
        view.shieldLabel.Value = L(friends.HaveBlackById(uid) ? "friendCancelShield" : "friendShield");
    }

    /// <summary>A change about the player on the card relabels its buttons; changes about others leave it alone.</summary>
    void FriendChanged(LogicEventArgs? args)
    {
        // Only an event naming another uid is dropped: with 7 on the card, an event for 9 returns
        // here. Arguments of another type, or null, count as concerning this player.
        if (args is FriendEventArgs { uid: var who } && who != uid)
            return;
        operating = true;
        // The own card has its button list hidden, so there is nothing to relabel.
        if (hasView && playInfo is not null && uid != AppContext.instance.dataMgr.GetData<Net.UserData>().uid)
            UpdateButton();
    }

    public void OnClickBtnFriend()
    {
        if (friends.HaveFriendById(uid))
        {
            GFunc.AskRPC(new friend.req_friend_del { uid = uid });
            view.friendLabel.Value = L("friendAddFriend");
            UIUtil.NewPromptMsg(L("FriendDeleteFriendPrompt"));
        }
        else
        {
            GFunc.AskRPC(new friend.req_add { uid = uid });
            UIUtil.NewPromptMsg(L("friendAddFriendPrompt"));
        }
        Close();
    }

    public void OnClickBtnShield()
    {
        if (!operating)
        {
            UIUtil.NewPromptMsg(L("friendFrequentOperating"));
            return;
        }
        operating = false;
        var f = friends;
        string name = chatData.ChatName;
        if (f.HaveBlackById(uid))
        {
            GFunc.AskRPC(new friend.req_black_del { uid = uid });
            // The local block list changes at once, without waiting for the server's answer to the
            // request.
            f.DeleteBlack(uid);
            UIUtil.NewPromptMsg(UIUtil.FormatText(L("friendCancelShieldSuccess"), name));
        }
        else if (f._blackId.Count < FriendData.GetMaxBlack())
        {
            // Reached only while the block count is below the maximum; at the maximum no request
            // is sent and the player sees the limit message.
            GFunc.AskRPC(new friend.req_black_add { uid = uid });
            UIUtil.NewPromptMsg(UIUtil.FormatText(L("chatShieldSuccess"), name));
            f.AddBlack(uid);
        }
        else
            UIUtil.NewPromptMsg(L("friendBlackLimit"));
    }

    /// <summary>
    /// The -1 stands in for a mail id, since a Chat mail is sent with just the uid and the content;
    /// only a Reply uses the id.
    /// </summary>
    public void OnClickBtnMail() =>
        UIManager
            .instance.ShowPanel<PnlMailReplyLogic>(UIPanelID.ReplyMail)
            ?.SetIdDisappear(-1, MailType.Chat, chatData.ChatUid);
}
