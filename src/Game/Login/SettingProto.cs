using System.Globalization;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Login;

/// <summary>
/// The settings panels' side of the profile requests: the panels say that a reply arrived, the rename panel applies
/// the new name, and the in-game server panel opens. Each call finds its panel itself and does nothing when it is
/// closed, except the rename, which shows its panel.
/// </summary>
public interface ISettingPanels
{
    /// <summary>The avatar panel offers the avatars whose hero is in the list.</summary>
    void UpdateAvatarList(IReadOnlyList<int> cidList);

    /// <summary>The rename panel applies the name the player entered to the player and the settings panel, and closes.</summary>
    void ReNameSuccess();

    /// <summary>The settings panel keeps and shows the signature it sent, and closes its editor.</summary>
    void ChangeSignSuccess();

    /// <summary>The settings panel closes its gift-code group.</summary>
    void ExchangeSuccess();

    /// <summary>The settings panel sets each listed notice switch.</summary>
    void UpdateNotice(IReadOnlyList<setting.push_info> pushList);

    /// <summary>Opens the in-game server panel.</summary>
    void ShowSelectServer();
}

/// <summary>
/// The handlers of the <c>setting</c> replies, and the requests of the settings panels with the checks made before
/// sending. A refused request gets no reply of this module; the server's refusal arrives as a system tip.
/// </summary>
public sealed class SettingProto : ProtoBase
{
    static ISettingPanels panels => ClientServices.current.settingPanels;

    public SettingProto()
    {
        RegisterRpcFunc<setting.res_avatar_hero_list>(ResAvatarHeroList);
        RegisterRpcFunc<setting.res_set_avatar>(ResSetAvatar);
        RegisterRpcFunc<setting.res_set_name>(ResSetName);
        RegisterRpcFunc<setting.res_set_signature>(ResSetSignature);
        RegisterRpcFunc<setting.res_exchange>(ResExchange);
        RegisterRpcFunc<setting.res_acc_list>(ResAccList);
        RegisterRpcFunc<setting.res_push_list>(ResPushList);
        RegisterRpcFunc<setting.res_language_channel>(ResLanguageChannel);
    }

    static SettingData Data => AppContext.instance.dataMgr.GetData<SettingData>();

    public static void ResAvatarHeroList(setting.res_avatar_hero_list message) =>
        panels.UpdateAvatarList(message.cid_list);

    /// <summary>The avatar was applied when the request was sent.</summary>
    public static void ResSetAvatar(setting.res_set_avatar message) { }

    /// <summary>The name asked for is the player's now, whether or not the rename panel is still there.</summary>
    public static void ResSetName(setting.res_set_name message)
    {
        var data = AppContext.instance.dataMgr;
        if (Data.sentName.Length > 0)
            data.GetData<UserData>().userName = Data.sentName;
        panels.ReNameSuccess();
        var serverData = data.GetData<ServerData>();
        var user = data.GetData<UserData>();
        ClientServices.current.bindRole(
            serverData.hostId,
            serverData.server?.name ?? "",
            user.uid.ToString(CultureInfo.InvariantCulture),
            user.userName
        );
        user.isChangeName = true;
        GFunc.FireEvent(EventDefines.RedChangeName);
    }

    /// <summary>The signature asked for is the player's now, whether or not the settings panel is still there.</summary>
    public static void ResSetSignature(setting.res_set_signature message)
    {
        AppContext.instance.dataMgr.GetData<UserData>().userSign = Data.sentSign;
        panels.ChangeSignSuccess();
    }

    public static void ResExchange(setting.res_exchange message) => panels.ExchangeSuccess();

    public static void ResAccList(setting.res_acc_list message)
    {
        Data.SetAccData(message.icon_list);
        panels.ShowSelectServer();
    }

    public static void ResPushList(setting.res_push_list message) => panels.UpdateNotice(message.push_list);

    public static void ResLanguageChannel(setting.res_language_channel message) { }

    // ---- requests -------------------------------------------------------------------------------------------------

    /// <summary>The settings panel's server button: the server panel at once when the account list is here, else the list is asked for and its reply opens the panel.</summary>
    public static void OpenServerPanel()
    {
        if (Data.isRequest)
            panels.ShowSelectServer();
        else
            GFunc.AskRPC(new setting.req_acc_list(), SocketType.Normal);
    }

    public static void ReqAvatarHeroList() => GFunc.AskRPC(new setting.req_avatar_hero_list(), SocketType.Normal);

    /// <summary>Applies a chosen avatar that differs from the current one, tells the server, then announces the change.</summary>
    public static void ReqSetAvatar(string avatar)
    {
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        if (avatar == user.userAvatar)
            return;
        user.userAvatar = avatar;
        GFunc.AskRPC(new setting.req_set_avatar { avatar = avatar }, SocketType.Normal);
        GFunc.FireEvent(EventDefines.AvatarChange);
    }

    /// <summary>
    /// A new name: an empty one gives the prompt "userNameNoNull", a rename that is not allowed "pvp005"; else it is
    /// sent. True when sent.
    /// </summary>
    public static bool ReqSetName(string name, bool renameAllowed)
    {
        if (string.IsNullOrEmpty(name))
            return Refuse("userNameNoNull");
        if (!renameAllowed)
            return Refuse("pvp005");
        Data.sentName = name;
        GFunc.AskRPC(new setting.req_set_name { name = name }, SocketType.Normal);
        return true;
    }

    /// <summary>A new signature, empty or not.</summary>
    public static void ReqSetSignature(string signature)
    {
        Data.sentSign = signature;
        GFunc.AskRPC(new setting.req_set_signature { signature = signature }, SocketType.Normal);
    }

    /// <summary>A gift code: an empty one gives the prompt "set016"; else it is sent. True when sent.</summary>
    public static bool ReqExchange(string code)
    {
        if (string.IsNullOrEmpty(code))
            return Refuse("set016");
        GFunc.AskRPC(new setting.req_exchange { exchange_code = code }, SocketType.Normal);
        return true;
    }

    public static void ReqPushList() => GFunc.AskRPC(new setting.req_push_list(), SocketType.Normal);

    /// <summary>A notice switch changed: its row key of the push table and its new state.</summary>
    public static void ReqSetPush(string pushType, bool status) =>
        GFunc.AskRPC(new setting.req_set_push { push_type = pushType, status = status }, SocketType.Normal);

    /// <summary>A language chosen by its row key of the language table.</summary>
    public static void ReqSetLanguage(int languageKey) =>
        GFunc.AskRPC(
            new setting.req_set_language { language = languageKey.ToString(CultureInfo.InvariantCulture) },
            SocketType.Normal
        );

    /// <summary>A chat language channel chosen by its row key of the channel table.</summary>
    public static void ReqSetLanguageChannel(int channel) =>
        GFunc.AskRPC(new setting.req_set_language_channel { channel = channel }, SocketType.Normal);

    static bool Refuse(string key)
    {
        ClientServices.current.sessionScreens.ShowPrompt(ClientServices.current.sessionScreens.Text(key));
        return false;
    }
}
