using System.Globalization;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Net;
using Dustwell.Game.Social;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Chat;

/// <summary>The chat replies of the game server: the chat key, another player's card and a hero to share.</summary>
public sealed class ChatProto : ProtoBase
{
    public ChatProto()
    {
        RegisterRpcFunc<chat.res_chatd_key>(ResChatdKey);
        RegisterRpcFunc<chat.res_user_info>(ResUserInfo);
        RegisterRpcFunc<chat.res_hero_info>(ResHeroInfo);
    }

    /// <summary>Keeps the key in memory only and (re)connects the chat socket with it.</summary>
    public static void ResChatdKey(chat.res_chatd_key message)
    {
        AppContext.instance.dataMgr.GetData<ServerData>().chatedKey = message.key;
        NetManager.self?.ConnectChatHost();
    }

    public static void ResUserInfo(chat.res_user_info message) =>
        UIManager.instance.ShowPanel<PnlPlayInfoLogic>(UIPanelID.PlayerInfo)?.SetPlayInfo(message);

    public static void ResHeroInfo(chat.res_hero_info message) =>
        UIManager.instance.GetPanel<PnlHeroDetailLogic>(UIPanelID.HeroDetail)?.SetHeroShareInfo(message);

    /// <summary>Asks for a player's card, remembering who it is for: the reply carries only the rest.</summary>
    public static void AskUserInfo(int uid, string name, string avatar, int lv)
    {
        var data = AppContext.instance.dataMgr.GetData<ChatData>();
        data.ChatAvatar = avatar;
        data.ChatUid = uid;
        data.ChatName = name;
        data.ChatLv = lv;
        GFunc.AskRPC(new chat.req_user_info { uid = uid });
    }
}

/// <summary>The chat server's pushes: channel lines, notices and the player's ban.</summary>
public sealed class ChatdProto : ProtoBase
{
    public ChatdProto()
    {
        RegisterRpcFunc<chatd.res_msg>(ResMsg);
        RegisterRpcFunc<chatd.res_sys_tips>(ResSysTips);
        RegisterRpcFunc<chatd.res_ban>(ResBan);
    }

    /// <summary>The chat panel's tab of a wire channel: world 1, language 2, guild 3; 0 for an unknown channel.</summary>
    public static int TabOf(int ctype) =>
        ctype switch
        {
            (int)chatd.chat_type.WORLD => 1,
            (int)chatd.chat_type.GANG => 3,
            (int)chatd.chat_type.LANG => 2,
            _ => 0,
        };

    /// <summary>The wire channel of a chat panel tab: world 1, guild 2, anything else the language channel.</summary>
    public static chatd.chat_type ChannelOf(int tab) =>
        tab switch
        {
            1 => chatd.chat_type.WORLD,
            3 => chatd.chat_type.GANG,
            _ => chatd.chat_type.LANG,
        };

    public static void ResMsg(chatd.res_msg message)
    {
        int tab = TabOf((int)message.ctype);
        if (tab == 0)
            return;
        var data = AppContext.instance.dataMgr.GetData<ChatData>();
        var friends = AppContext.instance.dataMgr.GetData<FriendData>();
        int added = 0;
        foreach (var line in message.msg_list)
        {
            if (friends.HaveBlackById(line.sender_uid))
                continue;
            var row = GetChatItemData(line);
            switch (tab)
            {
                case 1:
                    data.AddWorldChate(row);
                    break;
                case 3:
                    data.AddGangChat(row);
                    break;
                default:
                    data.AddLangChat(row);
                    break;
            }
            added++;
        }
        if (added == 0)
            return;
        if (
            UIManager.instance.GetPanel<PnlChatLogic>(UIPanelID.Chat) is { isShow: true } panel
            && panel.nowChatType == tab
        )
            panel.UpdataView();
    }

    public static ChatItemData GetChatItemData(chatd.chat_msg line) =>
        new(
            line.mtype,
            line.msg,
            line.send_time,
            line.sender_uid,
            line.sender_name,
            line.sender_avatar,
            line.sender_level,
            line.sender_vip
        );

    public static void ResSysTips(chatd.res_sys_tips message)
    {
        if (message.channel == MsgProto.kShutdownChannel)
        {
            AppContext.instance.dataMgr.GetData<LoginData>().ShowShutdownDialog();
            return;
        }
        UIUtil.NewPromptMsg(TipText(message, static k => Localization.instance.GetValue(k)));
    }

    /// <summary>The notice's text (the key's, else the raw one) with its arguments; placeholders that do not fit stay as written.</summary>
    public static string TipText(chatd.res_sys_tips message, Func<string, string> localize)
    {
        var format = localize(message.msgid);
        if (string.IsNullOrEmpty(format))
            format = message.rawmsg;
        var args = new string[message.opt.Count];
        for (int i = 0; i < args.Length; i++)
        {
            var arg = message.opt[i];
            args[i] =
                arg.type == 1 ? arg.v1.ToString(CultureInfo.InvariantCulture)
                : localize(arg.v2) is { Length: > 0 } text ? text
                : arg.v2;
        }
        return MsgProto.Fill(format, args);
    }

    public static void ResBan(chatd.res_ban message) =>
        AppContext.instance.dataMgr.GetData<ChatData>().ban = message.ban;
}
