using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Login;

/// <summary>
/// The first screen, from launch until the first login finishes: the application version, the patch updater's state
/// and download bar, and a start error with its one button. It only listens to the start-up and the updater. Its
/// template ships with the application.
/// </summary>
public sealed class PnlStartLogic : UIBase<PnlStartView>
{
    string _errorInfo = "";
    string _errorMessage = "";

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        LoadBuiltinTemplate(BuiltinTemplates.kStartBG, onLoaded);
        return this;
    }

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.negoVersion?.SetActive(false);
        v.proDownload?.Node.SetActive(false);
        v.textProgress?.Node.SetActive(false);
        v.negoError?.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddEvtListener(
            EventDefines.UpdaterVer,
            a =>
            {
                if (a is UpdaterVerArgs version)
                    VersionHandler(version.appVer);
            }
        );
        AddEvtListener(
            EventDefines.UpdaterState,
            a =>
            {
                if (a is UpdaterStateArgs state)
                    StateHandler(state.state);
            }
        );
        AddEvtListener(
            EventDefines.UpdaterDownload,
            a =>
            {
                if (a is UpdaterDownloadArgs download)
                    DownloadHandler(download.current, download.total);
            }
        );
        AddEvtListener(EventDefines.StartError, ErrorHandler);
        // The first screen must come up whatever its built-in template lacks; a missing part is only noted.
        if (view.btnOK is { } ok)
            AddClick(ok, OnErrorOK);
        else
            Log.Warning("start screen: the template has no error button");
        if (view.richTextError is { } error)
            error.onLinkClick = OnLinkClick;
    }

    public override void OnInit()
    {
        if (view.textOK is { } label)
            label.Value = LoginTexts.Get("ok");
    }

    public override void ReleaseEvent()
    {
        if (hasView && view.richTextError is { } error)
            error.onLinkClick = null;
        base.ReleaseEvent();
    }

    /// <summary>Showing the screen switches the main camera's listener on.</summary>
    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show && AppContext.instance.mainCameraNode?.GetComponent<AudioListener>() is { } listener)
            listener.Enabled = true;
    }

    /// <summary>The application version.</summary>
    public void VersionHandler(string appVer)
    {
        view.negoVersion?.SetActive(true);
        if (view.textAppVer is { } text)
            text.Value = appVer;
    }

    /// <summary>The updater's state by its name: its localized text, and the bar shown only while downloading.</summary>
    public void StateHandler(string state)
    {
        var v = view;
        if (v.textState is { } text)
            text.Value = LoginTexts.Get(state);
        switch (state)
        {
            case nameof(ResUpdater.UpdaterState.UpdateInit):
            case nameof(ResUpdater.UpdaterState.UpdateStart):
            case nameof(ResUpdater.UpdaterState.Verifying):
                ShowDownload(false);
                break;
            case nameof(ResUpdater.UpdaterState.Downloading):
                ShowDownload(true);
                break;
            case nameof(ResUpdater.UpdaterState.UpdateSuccess):
                v.negoState?.SetActive(false);
                break;
        }
    }

    /// <summary>Bytes downloaded of all to download: the bar's whole percentage and "{0}M / {1}M".</summary>
    public void DownloadHandler(ulong current, ulong total)
    {
        ShowDownload(true);
        if (view.proDownload is { } bar)
            bar.Value = StartTexts.DownloadPercent(current, total);
        if (view.textProgress is { } text)
            text.Value = StartTexts.DownloadText(current, total);
    }

    void ShowDownload(bool show)
    {
        view.proDownload?.Node.SetActive(show);
        view.textProgress?.Node.SetActive(show);
    }

    void ErrorHandler(LogicEventArgs? args)
    {
        UIManager.instance.ShowNetConnectingUI(false);
        if (args is not StringArgs error)
            return;
        _errorInfo = error.str;
        _errorMessage = SendsToStore(_errorInfo)
            ? LoginTexts.Format(_errorInfo, LoginTexts.kStoreName)
            : LoginTexts.Get(_errorInfo);
        if (view.richTextError is { } text)
            text.text = _errorMessage;
        view.negoError?.SetActive(true);
    }

    static bool SendsToStore(string error) =>
        error is nameof(StartError.AppVersionExpired) or nameof(StartError.VersionInfoError);

    /// <summary>Opens a web address of the message in the browser and shows that link as visited.</summary>
    void OnLinkClick(string address)
    {
        if (!StartTexts.IsOpenableLink(address))
        {
            Log.Warning($"start error: the link \"{address}\" is not a web address and is not opened");
            return;
        }
        AppContext.launch.host?.OpenUrl(address);
        _errorMessage = StartTexts.MarkLinkVisited(_errorMessage, address);
        if (view.richTextError is { } text)
            text.text = _errorMessage;
    }

    void OnErrorOK()
    {
        if (SendsToStore(_errorInfo))
            GFunc.OpenAppStore();
        else
            GFunc.QuitApp();
    }
}
