using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;

namespace Dustwell.Game.Platform;

/// <summary>
/// The client's only door to the store's SDK on the host side: requests become calls of named host methods, and the
/// host's answers, calls of named callbacks carrying one text each (JSON for account results), become the stored
/// account record, prompts and events. It also hands install-tracking events on, once per name and one frame later.
/// </summary>
public sealed class SDKManager : Component, ISdkReceiver
{
    static SDKManager? _sdkMgr;

    SDKBase? _sdkBase;
    readonly HashSet<string> _trackedEventHash = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action<string>> _callbacks;
    readonly Lock _answerLock = new();
    readonly List<(int Frame, string Callback, string Text)> _answers = [];
    readonly List<(int Frame, string Callback, string Text)> _due = [];

    public SDKManager()
    {
        _callbacks = new(StringComparer.Ordinal)
        {
            [nameof(OnDefaultLoginSuccessCallback)] = OnDefaultLoginSuccessCallback,
            [nameof(OnDefaultLoginFailedCallback)] = OnDefaultLoginFailedCallback,
            [nameof(OnChangeLoginSuccessCallback)] = OnChangeLoginSuccessCallback,
            [nameof(OnChangeLoginFailedCallback)] = OnChangeLoginFailedCallback,
            [nameof(OnPaySuccessCallback)] = OnPaySuccessCallback,
            [nameof(OnPayFailedCallback)] = OnPayFailedCallback,
            [nameof(OnAnnouncementSuccessCallback)] = OnAnnouncementSuccessCallback,
            [nameof(OnAnnouncementFailedCallback)] = OnAnnouncementFailedCallback,
            [nameof(OnBindSuccessCallBack)] = OnBindSuccessCallBack,
            [nameof(OnBindFailedCallBack)] = OnBindFailedCallBack,
            [nameof(OnSendMailSuccess)] = OnSendMailSuccess,
            [nameof(OnSendMailFailed)] = OnSendMailFailed,
            [nameof(OnResetPasswordSuccess)] = OnResetPasswordSuccess,
            [nameof(OnResetPasswordFailed)] = OnResetPasswordFailed,
            [nameof(OnReceiveNotchedParam)] = OnReceiveNotchedParam,
            [nameof(OnReceiveAndroidType)] = OnReceiveAndroidType,
        };
    }

    /// <summary>The store's host application; the executable sets it before the bridge is made.</summary>
    public static ISdkHost? storeHost { get; set; }

    /// <summary>The bridge if the start-up has added it, without a word when it has not.</summary>
    public static SDKManager? existing => _sdkMgr.IsAlive() ? _sdkMgr : null;

    /// <summary>The one bridge; none (with the error "sdkMgr init failed") before the start-up has added it.</summary>
    public static SDKManager? GetInstance()
    {
        if (_sdkMgr.IsAlive())
            return _sdkMgr;
        Log.Error("sdkMgr init failed");
        return null;
    }

    protected override void OnCreate()
    {
        _sdkMgr = this;
        _sdkBase = new SDKForDesktop(storeHost, this);
        SingletonResets.Register(() => _sdkMgr = null);
    }

    protected override void OnDestroy()
    {
        if (_sdkMgr == this)
            _sdkMgr = null;
    }

    /// <summary>The account record of the last successful login, account change or binding; none before the first.</summary>
    public SDKUserEntity? GetSDKUserEntiy() => _sdkBase?.GetSDKUserEntity();

    // ---- requests ------------------------------------------------------------------------------------------------

    public void SDKDefaultLogin() => _sdkBase?.DefaultLogin();

    public void SDKLogout() => _sdkBase?.Logout();

    public void SDKPay(string payJson) => _sdkBase?.Pay(payJson);

    public void SDKCustomerService(string roleId, string roleName, int roleLevel, int serverId, string serverName) =>
        _sdkBase?.CustomerService(roleId, roleName, roleLevel, serverId, serverName);

    public void SDKSetUserInfo(string hostId) => _sdkBase?.SetUserInfo(hostId);

    public void SDKGetAnnouncement() => _sdkBase?.GetAnnoucement();

    public void SDKBindSocial(int bType) => _sdkBase?.BindSocial(bType);

    public void SDKBindAccont(string username, string password, string captcha) =>
        _sdkBase?.BindAccount(username, password, captcha);

    public void SDKSendEmail(string email) => _sdkBase?.SendEmail(email);

    public void SDKSocialLogin(int bType) => _sdkBase?.SocialLogin(bType);

    public void SDKAccountLogin(string username, string password) => _sdkBase?.AccountLogin(username, password);

    public void SDKBindRole(int serverId, string serverName, string roleId, string roleName) =>
        _sdkBase?.BindRole(serverId, serverName, roleId, roleName);

    public void SDKResetPassword(string username, string password, string captcha) =>
        _sdkBase?.ResetPassword(username, password, captcha);

    public void SDKChangePassword(string password, string newPassword) =>
        _sdkBase?.ChangePassword(password, newPassword);

    /// <summary>Asks the host about the screen notch; it answers with the two notch callbacks.</summary>
    public void CallNotchParam()
    {
        _sdkBase?.CallActivity("IsAndroidP");
        _sdkBase?.CallActivity("PassNotchParam");
    }

    /// <summary>
    /// Calls a host method outside the store's requests by name. Quitting ("exitGame") falls back to the window's
    /// host when there is no store host, so that a quit button always quits.
    /// </summary>
    public void CallActivity(string method)
    {
        if (method == "exitGame" && _sdkBase is SDKForDesktop { hasHost: false })
        {
            App.AppContext.launch.host?.RequestQuit();
            return;
        }
        _sdkBase?.CallActivity(method);
    }

    /// <summary>
    /// An install-tracking event of the first installation's funnel: handed to the host on channel "ADJUST" one frame
    /// later, once per name in a run, and never once the stored <c>InstallState</c> is 1.
    /// </summary>
    public void AdjustTrackLoginEvent(string eventName)
    {
        if (_sdkBase is null)
            return;
        if (AppSettings.instance.GetInt(AppSettings.SettingKey.InstallState, 0) == 1)
            return;
        if (!_trackedEventHash.Add(eventName))
            return;
        Routine.Start(TrackNextFrame(eventName), IsActiveAndEnabled ? this : null);
    }

    IEnumerator<object?> TrackNextFrame(string eventName)
    {
        yield return null;
        _sdkBase?.TrackLoginEvent(SDKBase.EVENT_CHANNEL_ADJUST, eventName);
    }

    // ---- answers -------------------------------------------------------------------------------------------------

    /// <summary>Takes an answer of the host, from any thread; it is handled on the main thread on a later frame.</summary>
    public void Send(string callback, string text)
    {
        lock (_answerLock)
            _answers.Add((Time.FrameCount, callback, text ?? ""));
    }

    protected override void OnUpdate()
    {
        lock (_answerLock)
        {
            if (_answers.Count == 0)
                return;
            int frame = Time.FrameCount;
            int kept = 0;
            for (int i = 0; i < _answers.Count; i++)
                if (_answers[i].Frame < frame)
                    _due.Add(_answers[i]);
                else
                    _answers[kept++] = _answers[i];
            _answers.RemoveRange(kept, _answers.Count - kept);
        }
        foreach (var (_, callback, text) in _due)
            Dispatch(callback, text);
        _due.Clear();
    }

    /// <summary>Runs the callback of that name with its text, as the host's message to "GameApp" does.</summary>
    public void Dispatch(string callback, string text)
    {
        if (_callbacks.TryGetValue(callback, out var handler))
            handler(text);
        else
            Log.Warning($"The store host called \"{callback}\", which the bridge does not have.");
    }

    public void OnDefaultLoginSuccessCallback(string jsonStr)
    {
        Log.Info("====OnLoginSuccessCallback, jsonStr:");
        if (!ReadAccount(jsonStr, out var entity))
        {
            AdjustTrackLoginEvent("fail_sdk");
            GFunc.FireEvent(EventDefines.SDKLogin, new BoolArgs(false));
            return;
        }
        AdjustTrackLoginEvent("success_sdk");
        _sdkBase?.SetSDKUserEntity(entity);
        GFunc.FireEvent(EventDefines.SDKLogin, new BoolArgs(true));
    }

    public void OnDefaultLoginFailedCallback(string text)
    {
        AdjustTrackLoginEvent("fail_sdk");
        GFunc.FireEvent(EventDefines.SDKLogin, new BoolArgs(false));
    }

    public void OnChangeLoginSuccessCallback(string jsonStr)
    {
        if (!ReadAccount(jsonStr, out var entity))
            return;
        _sdkBase?.SetSDKUserEntity(entity);
        Prompt("loginSuccess");
        GFunc.FireEvent(EventDefines.ChangeLoginSuccess);
        ShowRelogin();
    }

    public void OnChangeLoginFailedCallback(string text)
    {
        Log.Info("===OnLoginFailed:" + text);
        PromptFailure(text, kLoginFailed);
    }

    public void OnPaySuccessCallback(string text)
    {
        Log.Info("==OnPaySuccessCallback:" + text);
        GFunc.FireEvent(EventDefines.PaymentSuccess);
    }

    public void OnPayFailedCallback(string text)
    {
        Log.Info("==OnPayFailedCallback:" + text);
        GFunc.FireEvent(EventDefines.PaymentFailed);
    }

    public void OnAnnouncementSuccessCallback(string text) => ShowClosingNotice(text);

    public void OnAnnouncementFailedCallback(string text) => Log.Info("==OnAnnouncementFailedCallback:" + text);

    public void OnBindSuccessCallBack(string jsonStr)
    {
        if (!ReadAccount(jsonStr, out var entity))
            return;
        _sdkBase?.SetSDKUserEntity(entity);
        ReqFinishBindAccount();
        GFunc.FireEvent(EventDefines.BindAccountSuccess);
    }

    public void OnBindFailedCallBack(string text)
    {
        Log.Info("==OnBindFailedCallBack:" + text);
        PromptFailure(text, kBindFailed);
    }

    public void OnSendMailSuccess(string text)
    {
        Log.Info("====OnSendMailSuccess:" + text);
        Prompt("codeHasSent");
        GFunc.FireEvent(EventDefines.SendEmailSuccess);
    }

    public void OnSendMailFailed(string text)
    {
        Log.Info("==OnSendMailFailed:" + text);
        PromptFailure(text, kSendMailFailed);
    }

    public void OnResetPasswordSuccess(string text)
    {
        Log.Info("==OnResetPasswordSuccess:" + text);
        GFunc.FireEvent(EventDefines.ResetPwdSuccess);
    }

    public void OnResetPasswordFailed(string text)
    {
        Log.Info("==OnResetPasswordFailed:" + text);
        PromptFailure(text, kResetPasswordFailed);
    }

    /// <summary>Five pieces joined by "_": notch present when the first is "1", then the top, bottom, left and right insets.</summary>
    public void OnReceiveNotchedParam(string text)
    {
        var pieces = (text ?? "").Split('_');
        var insets = new int[4];
        bool ok = pieces.Length >= 5;
        for (int i = 0; ok && i < 4; i++)
            ok = int.TryParse(pieces[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out insets[i]);
        if (!ok)
        {
            Log.Warning(
                $"The store host's notch answer \"{text}\" is not five pieces of numbers; the screen stays as it is."
            );
            return;
        }
        UpdateNotchParam(pieces[0] == "1", insets[0], insets[1], insets[2], insets[3]);
    }

    public void OnReceiveAndroidType(string text) => UpdateAndroidType(text == "1");

    // ---- helpers -------------------------------------------------------------------------------------------------

    /// <summary>Generic texts of failures whose host text is no text key of ours.</summary>
    internal const string kAccountUnreadable = "sdk_fail_account";
    internal const string kLoginFailed = "sdk_fail_login";
    internal const string kBindFailed = "sdk_fail_bind";
    internal const string kSendMailFailed = "sdk_fail_send_mail";
    internal const string kResetPasswordFailed = "sdk_fail_reset_password";

    /// <summary>Reads an account result; one that cannot be read keeps the old record and tells the player.</summary>
    static bool ReadAccount(string jsonStr, out SDKUserEntity entity)
    {
        if (SDKUserEntity.TryParse(jsonStr, out entity, out var error))
            return true;
        Log.Warning("The store host's account result is unreadable: " + error);
        Prompt(kAccountUnreadable);
        return false;
    }

    static void Prompt(string key) => UIUtil.NewPromptMsg(Localization.instance.GetValue(key));

    /// <summary>The host's failure text is a text key of ours when it names the reason; else the generic text.</summary>
    static void PromptFailure(string reason, string generic)
    {
        var text = reason.Length > 0 ? Localization.instance.GetValue(reason) : "";
        UIUtil.NewPromptMsg(text.Length > 0 ? text : Localization.instance.GetValue(generic));
    }

    static void ShowRelogin() => App.AppContext.instance.dataMgr.GetData<LoginData>().ShowRelogin();

    static void ReqFinishBindAccount() => App.AppContext.instance.dataMgr.GetData<UserData>().ReqFinishBindAccount();

    static void ShowClosingNotice(string text) => Login.PnlAnnouncementLogic.Open(Login.AnnouncementType.Close, text);

    static void UpdateNotchParam(bool present, int top, int bottom, int left, int right) =>
        NotchScreen.instance.UpdateParam(present, top, bottom, left, right);

    static void UpdateAndroidType(bool isAndroidP) => NotchScreen.instance.UpdateAndroidType(isAndroidP);
}
