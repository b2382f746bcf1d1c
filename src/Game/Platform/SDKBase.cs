namespace Dustwell.Game.Platform;

/// <summary>
/// The base of the store SDK's platform implementations: every request is a virtual operation that does nothing
/// here, and the account record of the last successful login, account change or binding is kept.
/// </summary>
public class SDKBase
{
    public const string EVENT_CHANNEL_ALL = "ALL";
    public const string EVENT_CHANNEL_ADJUST = "ADJUST";
    public const string EVENT_CHANNEL_FACEBOOK = "FACEBOOK";
    public const string EVENT_CHANNEL_FIREBASE = "FIREBASE";

    public SDKUserEntity? userEntity;

    public void SetSDKUserEntity(SDKUserEntity? entity) => userEntity = entity;

    public SDKUserEntity? GetSDKUserEntity() => userEntity;

    public virtual void DefaultLogin() { }

    public virtual void Logout() { }

    public virtual void Pay(string payJson) { }

    public virtual void CustomerService(
        string roleId,
        string roleName,
        int roleLevel,
        int serverId,
        string serverName
    ) { }

    public virtual void SetUserInfo(string hostId) { }

    public virtual void GetAnnoucement() { }

    public virtual void BindSocial(int bType) { }

    public virtual void BindAccount(string username, string password, string captcha) { }

    public virtual void SendEmail(string email) { }

    public virtual void SocialLogin(int bType) { }

    public virtual void AccountLogin(string username, string password) { }

    public virtual void BindRole(int serverId, string serverName, string roleId, string roleName) { }

    public virtual void ResetPassword(string username, string password, string captcha) { }

    public virtual void ChangePassword(string password, string newPassword) { }

    public virtual void TrackLoginEvent(string channel, string eventName) { }

    /// <summary>A host method outside the store's requests: the notch queries, quitting.</summary>
    public virtual void CallActivity(string method) { }
}
