using Dustwell.Engine.Core;
using Dustwell.Game.Chat;
using Dustwell.Game.Net;
using Dustwell.Game.Social;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Social;

/// <summary>
/// The world channel as a player finds it: the residents' lines from the chat host, with the player's own line on the
/// right, a long line that wraps and a shared hero.
/// </summary>
public sealed class ChatGalleryPage : GalleryPage
{
    public override string Name => "PnlChat";

    public override IEnumerator<object?> Show()
    {
        int me = AppContext.instance.dataMgr.GetData<UserData>().uid;
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        int now = Game.App.TimeMgr.instance.GetServerTime();
        ChatdProto.ResMsg(
            new chatd.res_msg
            {
                ctype = chatd.chat_type.WORLD,
                msg_list =
                {
                    new chatd.chat_msg
                    {
                        msg = InClientLanguage(
                            "Rook here. Long ride from the canyon today, the stage was late again and the horses are beat. Anyone up for cards at the saloon tonight?",
                            "我是鲁克。今天从峡谷骑了好远，驿车又晚点了，马都累坏了。今晚有人去酒馆打牌吗？"
                        ),
                        send_time = now - 120,
                        sender_uid = 900004,
                        sender_name = "Rook Delgado",
                        sender_avatar = "A11",
                        sender_level = 27,
                        sender_vip = 1,
                        mtype = chatd.msg_type.NORMAL,
                    },
                    new chatd.chat_msg
                    {
                        msg = "{\"cfgid\":1103,\"level\":28,\"star\":5}",
                        send_time = now - 60,
                        sender_uid = 900001,
                        sender_name = "Marisol Vance",
                        sender_avatar = "A03",
                        sender_level = 24,
                        sender_vip = 2,
                        mtype = chatd.msg_type.SHARE,
                    },
                    new chatd.chat_msg
                    {
                        msg = InClientLanguage("Count me in!", "算我一个！"),
                        send_time = now,
                        sender_uid = me,
                        sender_name = user.userName,
                        sender_avatar = user.userAvatar,
                        sender_level = user.lv,
                        sender_vip = 0,
                        mtype = chatd.msg_type.NORMAL,
                    },
                },
            }
        );
        var chat = UIManager.instance.ShowPanel<PnlChatLogic>(UIPanelID.Chat);
        yield return Wait.Until(() => chat is { isShow: true });
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Chat);
}

/// <summary>A resident's card, asked of the game host as a tap on the resident's head in chat asks for it.</summary>
public sealed class PlayInfoGalleryPage : GalleryPage
{
    public override string Name => "PnlPlayInfo";

    public override IEnumerator<object?> Show()
    {
        ChatProto.AskUserInfo(900002, "Old Cobb", "A05", 31);
        yield return Wait.Until(() => UIManager.instance.GetPanel<UIBase>(UIPanelID.PlayerInfo) is { isShow: true });
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.PlayerInfo);
}

/// <summary>An announcement published on the host, caught while it crosses the strip.</summary>
public sealed class BroadcastGalleryPage : GalleryPage
{
    public override string Name => "PnlBroadcast";

    /// <summary>The host's announcement, written in the language of the players it is published to.</summary>
    const string kNotice = "Rodeo at the corral this Saturday, bring your best horse!";

    const string kNoticeZh = "本周六畜栏举办牛仔竞技，带上你最好的马！";

    public override IEnumerator<object?> Show()
    {
        ServerCommand("announce " + InClientLanguage(kNotice, kNoticeZh));
        yield return Wait.Until(() => UIManager.instance.GetPanel<UIBase>(UIPanelID.Broadcast) is { isShow: true });
        yield return Wait.Seconds(5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Broadcast);
}

/// <summary>A new player's mailbox: the welcome opens by itself with its parcel.</summary>
public sealed class MailGalleryPage : GalleryPage
{
    public override string Name => "PnlMail";

    public override IEnumerator<object?> Show()
    {
        var mail = UIManager.instance.ShowPanel<PnlMailLogic>(UIPanelID.Mail);
        yield return Wait.Until(() => mail is { isShow: true, theMailHead: not null });
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Mail);
}

/// <summary>A mail to a resident being written, from the player card.</summary>
public sealed class MailReplyGalleryPage : GalleryPage
{
    public override string Name => "PnlMailReply";

    public override IEnumerator<object?> Show()
    {
        var reply = UIManager.instance.ShowPanel<PnlMailReplyLogic>(UIPanelID.ReplyMail);
        reply?.SetIdDisappear(-1, MailType.Chat, 900001);
        yield return Wait.Until(() => reply is { isShow: true });
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ReplyMail);
}

/// <summary>
/// A settled player's friends, more than the list shows at once: the ones online first, the strongest first, then
/// the ones away, the most recently seen first; two have sent a point, and one of them can be sent one back.
/// </summary>
public sealed class FriendGalleryPage : GalleryPage
{
    public override string Name => "PnlFriend";

    static readonly (
        string Name,
        string Avatar,
        int Level,
        int Power,
        int AwayHours,
        bool Send,
        int Receive
    )[] kFriends =
    [
        ("Old Cobb", "A05", 10, 1942, -1, true, 0),
        ("Marisol Vance", "A03", 8, 1344, -1, true, 1),
        ("Rook Delgado", "A11", 9, 1610, 3, false, 1),
        ("Wren Calloway", "A14", 7, 1120, 26, true, 0),
        ("Juniper Hale", "A08", 6, 640, 50, true, 0),
        ("Silas Brandt", "A02", 4, 310, 170, true, 0),
    ];

    public override IEnumerator<object?> Show()
    {
        var friends = UIManager.instance.ShowPanel<PnlFriendLogic>(UIPanelID.Friend);
        yield return Wait.Until(() => friends is { isShow: true });
        // The server's answer for the gallery's own player comes first; the settled list is drawn over it.
        yield return Wait.Seconds(1.5f);
        int now = Game.App.TimeMgr.instance.GetServerTime();
        var list = new friend.res_friend_list_detail { point_cnt = 36, recv_cnt = 4 };
        for (int i = 0; i < kFriends.Length; i++)
        {
            var f = kFriends[i];
            list.friend_info_list.Add(
                new friend.friend_info
                {
                    uid = 900_101 + i,
                    name = f.Name,
                    avatar = f.Avatar,
                    level = f.Level,
                    combat_power = f.Power,
                    offline_time = f.AwayHours < 0 ? -1 : now - f.AwayHours * 3600,
                    can_send_point = f.Send,
                    can_recv_point = f.Receive,
                }
            );
        }
        friends!.UpdateFriends(list);
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Friend);
}
