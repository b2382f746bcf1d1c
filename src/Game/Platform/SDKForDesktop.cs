using Dustwell.Engine.Core;

namespace Dustwell.Game.Platform;

/// <summary>
/// The implementation over the desktop's store host: each request is one call of the host method of that name. The
/// host is taken once, when the implementation is made; without one every request is dropped without a word.
/// </summary>
public sealed class SDKForDesktop : SDKBase
{
    readonly ISdkHost? _host;

    public SDKForDesktop(ISdkHost? host, ISdkReceiver receiver)
    {
        _host = host;
        _host?.Attach(receiver);
    }

    public bool hasHost => _host is not null;

    /// <summary>Calls the host; an error the host raises is logged as a warning and the request is dropped.</summary>
    public void Call(string funcName, params object[] args)
    {
        if (_host is null)
            return;
        try
        {
            _host.Call(funcName, args);
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }

    public override void DefaultLogin() => Call("defaultLogin");

    public override void Logout() => Call("logout");

    public override void Pay(string payJson) => Call("pay", payJson);

    public override void CustomerService(
        string roleId,
        string roleName,
        int roleLevel,
        int serverId,
        string serverName
    ) => Call("customerService", roleId, roleName, roleLevel, serverId, serverName);

    public override void SetUserInfo(string hostId) => Call("setUserInfo", hostId);

    public override void GetAnnoucement() => Call("getAnnoucement");

    public override void BindSocial(int bType) => Call("bindSocial", bType);

    public override void BindAccount(string username, string password, string captcha) =>
        Call("bindAccount", username, password, captcha);

    public override void SendEmail(string email) => Call("sendEmail", email);

    public override void SocialLogin(int bType) => Call("socialLogin", bType);

    public override void AccountLogin(string username, string password) => Call("accountLogin", username, password);

    public override void BindRole(int serverId, string serverName, string roleId, string roleName) =>
        Call("bindRole", serverId, serverName, roleId, roleName);

    public override void ResetPassword(string username, string password, string captcha) =>
        Call("resetPassword", username, password, captcha);

    public override void ChangePassword(string password, string newPassword) =>
        Call("changePassword", password, newPassword);

    public override void TrackLoginEvent(string channel, string eventName) =>
        Call("trackLoginEvent", channel, eventName);

    public override void CallActivity(string method) => Call(method);
}
