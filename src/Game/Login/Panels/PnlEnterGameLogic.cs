using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Login;

/// <summary>
/// The screen of every login: it signs in with the store, downloads the server list, recognises a returning player
/// by the server log the store keeps and offers the login button, connects a new player at once to the first new
/// (else default) server, and turns each failure into a dialog with the way on.
/// </summary>
public sealed class PnlEnterGameLogic : UIBase<PnlEnterGameView>
{
    public const string kTemplate = "Assets/Res/UI/Login/PnlEnterGame";

    bool _isSDKLoginSuccess;
    bool _isLoginUnauthorized;
    float _sdkStartTime;
    float _loginStartTime;
    CoTask? _downloadTask;

    static ServerData serverData => AppContext.instance.dataMgr.GetData<ServerData>();

    static float Now => (float)Time.RealtimeSinceStartup;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnLogin, OnClickBtnLogin);
        AddClick(view.btnAnno, OnClickBtnAnnoucement);
        AddEvtListener(EventDefines.SDKLogin, OnSDKLogin);
        AddEvtListener(EventDefines.LoginUnauthorized, OnLoginUnauthorized);
        AddEvtListener(EventDefines.ConnectSucceed, OnConnectSucceed);
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        _isSDKLoginSuccess = false;
        SDKLogin();
    }

    /// <summary>The SDK's default login, or the list download once it has succeeded in this showing.</summary>
    public void SDKLogin()
    {
        if (_isSDKLoginSuccess)
        {
            DownLoadServerList();
            return;
        }
        _sdkStartTime = Now;
        SDKManager.GetInstance()?.SDKDefaultLogin();
    }

    void OnSDKLogin(LogicEventArgs? args)
    {
        // A panel kept closed after a login hears the events of later logins elsewhere; they are not its own.
        if (!isShow || args is not BoolArgs result)
            return;
        _isSDKLoginSuccess = result.value;
        AppContext.instance.LogTimeCost("SDKLogin", Now - _sdkStartTime);
        if (_isSDKLoginSuccess)
            DownLoadServerList();
        else
            ShowReconnectDlg("sdkLoginFail");
    }

    public void DownLoadServerList()
    {
        view.btnLogin.Node.SetActive(false);
        _downloadTask?.Stop();
        _downloadTask = StartTask(CoDownLoadServerList());
    }

    IEnumerator<object?> CoDownLoadServerList()
    {
        UIManager.instance.ShowNetConnectingUI(true);
        var start = Now;
        ServerConfig? list = null;
        var download = ServerList.Download(c => list = c);
        while (download.MoveNext())
            yield return download.Current;
        UIManager.instance.ShowNetConnectingUI(false);
        AppContext.instance.LogTimeCost("DownLoadServerList", Now - start);
        if (list is null)
        {
            ShowReconnectDlg("netFail");
            yield break;
        }
        serverData.SetServerConfig(list);
        SelectServer(true);
    }

    /// <summary>A returning player gets the login button (and the update announcement when asked); a new one is logged in at once.</summary>
    public void SelectServer(bool updateNoctice)
    {
        if (SDKManager.GetInstance()?.GetSDKUserEntiy() is not { } entity)
            return;
        var data = serverData;
        data.SetServerLog(entity.info);
        if (string.IsNullOrEmpty(entity.info) || GetLoggedServer() is null)
        {
            NewUserLogin();
            return;
        }
        if (updateNoctice)
            PnlAnnouncementLogic.Open(AnnouncementType.Update, "");
        view.btnLogin.Node.SetActive(true);
    }

    /// <summary>The first new server, else the first default one; without either the store's closing notice.</summary>
    public void NewUserLogin()
    {
        if (GetNewServer(serverData.config) is { } server)
            Login(server);
        else
            SDKManager.GetInstance()?.SDKGetAnnouncement();
    }

    public static Server? GetNewServer(ServerConfig config) => ServerList.GetNewServer(config);

    static Server? GetLoggedServer() => ServerList.GetLoggedServer(serverData.config, serverData.slog);

    public void Login(Server server)
    {
        _loginStartTime = Now;
        // The refusal of this attempt decides its dialog; one of an earlier attempt says nothing about this one.
        _isLoginUnauthorized = false;
        UIManager.instance.ShowNetConnectingUI(true);
        serverData.SetHostId(server.hostid);
        AppContext.instance.netMgr.ConnectHost();
    }

    void OnLoginUnauthorized(LogicEventArgs? args)
    {
        if (isShow)
            _isLoginUnauthorized = true;
    }

    void OnConnectSucceed(LogicEventArgs? args)
    {
        if (!isShow || args is not BoolArgs result)
            return;
        AppContext.instance.LogTimeCost("ConnectServer", Now - _loginStartTime);
        UIManager.instance.ShowNetConnectingUI(false);
        if (result.value)
        {
            Close();
            return;
        }
        if (serverData.server?.status == ServerEnum.kUnopened)
            SDKManager.GetInstance()?.SDKGetAnnouncement();
        else if (_isLoginUnauthorized)
            PnlReloginDlgLogic.Show(
                "",
                LoginTexts.Format("AppVersionExpired", LoginTexts.kStoreName),
                GFunc.OpenAppStore
            );
        else
            PnlReloginDlgLogic.Show("", LoginTexts.Get("relinkContent"), () => SelectServer(false));
    }

    /// <summary>A dialog of the text of the key whose "retry" button signs in again.</summary>
    public void ShowReconnectDlg(string tipsKey) =>
        PnlReloginDlgLogic.Show("", LoginTexts.Get(tipsKey), SDKLogin, LoginTexts.Get("retry"));

    void OnClickBtnLogin()
    {
        view.btnLogin.Node.SetActive(false);
        if (
            SDKManager.GetInstance()?.GetSDKUserEntiy() is not { info.Length: > 0 }
            || serverData.slog is null
            || GetLoggedServer() is not { } server
        )
            return;
        Login(server);
    }

    void OnClickBtnAnnoucement() => PnlAnnouncementLogic.Open(AnnouncementType.Update, "");
}
