using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Net;

/// <summary>
/// The runtime data of the session itself: it keeps the session alive with a heartbeat and a ping of the login server,
/// turns the sockets' recovery requests into the relink and relogin dialogs, and owns the two ways out of a broken
/// session: the relink, which re-verifies the same session, and the relogin, which abandons it.
/// </summary>
public sealed class LoginData : DataBase
{
    /// <summary>Seconds between heartbeats.</summary>
    public const float kHeartbeatSeconds = 60;

    /// <summary>Real seconds a ping of the login server may take before it counts as unanswered.</summary>
    public const double kPingSeconds = 3;

    /// <summary>Seconds the connecting overlay stays up before a session dialog replaces it.</summary>
    public const float kDialogDelay = 2;

    /// <summary>Seconds of game time between looks for the ping's answer.</summary>
    public const float kPingPollSeconds = 0.1f;

    private uint _heartTmerId;
    private uint _pingTimerId;
    private int _pingJob;
    private Action? _lookForPing;

    /// <summary>The account is an internal one (from the server's clock message).</summary>
    public bool isInternal { get; set; }

    /// <summary>The server has kicked this login out; a later loss offers no relink.</summary>
    public bool isKickOut { get; set; }

    /// <summary>
    /// The server has told this login that it is going down; the loss that follows offers no relink either, so that
    /// the shutdown dialog is neither covered by the connecting overlay nor replaced by the relink dialog.
    /// </summary>
    public bool isServerDown { get; set; }

    /// <summary>This session's login has finished.</summary>
    public bool isLoginFinished { get; private set; }

    /// <summary>Set while this object's session is being released.</summary>
    public bool isReleaseCurEnv { get; set; }

    private static ISessionScreens Screens => ClientServices.current.sessionScreens;

    private static TimerManager Timers => AppContext.instance.timerMgr;

    /// <summary>Starts the keep-alive: a ping now, and a heartbeat with a ping every 60 s.</summary>
    public void OnLoginFinished()
    {
        isLoginFinished = true;
        ClearSendPingCo();
        StartPing();
        // One heartbeat a session: a second login finish replaces the timer instead of adding one.
        if (_heartTmerId != TimerManager.kInvalidTimerID)
            Timers.RemoveTimer(_heartTmerId);
        _heartTmerId = Timers.AddTimer(kHeartbeatSeconds, Heartbeat);
    }

    /// <summary>Stops the heartbeat and the ping.</summary>
    public void ReleaseHeartTimer()
    {
        if (_heartTmerId != TimerManager.kInvalidTimerID)
            Timers.RemoveTimer(_heartTmerId);
        _heartTmerId = TimerManager.kInvalidTimerID;
        ClearSendPingCo();
    }

    /// <summary>Stops looking for the ping's answer; a ping under way reports nothing.</summary>
    public void ClearSendPingCo()
    {
        if (_pingTimerId != TimerManager.kInvalidTimerID)
            Timers.RemoveTimer(ref _pingTimerId);
    }

    /// <summary>
    /// The game connection was lost after its check: unless kicked out or told of a shutdown, the relink dialog after
    /// 2 s.
    /// </summary>
    public void ShowRelinkDialog()
    {
        if (isKickOut || isServerDown)
            return;
        ReleaseHeartTimer();
        AppContext.instance.netMgr.Close(false);
        // The release of the session in the relink drops the server data; what the next login needs is kept here.
        var serverData = AppContext.instance.dataMgr.GetData<ServerData>();
        var config = serverData.config;
        var hostId = serverData.hostId;
        var slog = serverData.slog;
        Screens.ShowNetConnecting(true);
        Timers.SetTimeOut(
            kDialogDelay,
            () =>
            {
                Screens.ShowNetConnecting(false);
                Screens.ShowSessionDialog(
                    Screens.Text("relinkTitle"),
                    Screens.Text("relinkContent"),
                    () => Relink(config, hostId, slog),
                    Screens.Text("relink"),
                    ShowRelogin,
                    Screens.Text("relogin")
                );
            }
        );
    }

    /// <summary>The session cannot be relinked: the relogin dialog after 2 s.</summary>
    public void ShowReloginDialog()
    {
        Screens.ShowNetConnecting(true);
        Timers.SetTimeOut(
            kDialogDelay,
            () =>
            {
                Screens.ShowNetConnecting(false);
                Screens.ShowSessionDialog(Screens.Text("reloginTitle"), Screens.Text("reloginContent"), ShowRelogin);
            }
        );
    }

    /// <summary>The chat server refused the chat key: a notice that only closes.</summary>
    public void ShowChatDialog() =>
        Screens.ShowSessionDialog(Screens.Text("relinkTitle"), Screens.Text("relinkContent"), null);

    /// <summary>The server is going down: a dialog whose button abandons the session.</summary>
    public void ShowShutdownDialog()
    {
        isServerDown = true;
        Screens.ShowSessionDialog(Screens.Text("shutdownTitle"), Screens.Text("shutdownContent"), ShowRelogin);
    }

    /// <summary>Abandons the session and returns to the enter-game panel.</summary>
    public void ShowRelogin()
    {
        ReleaseCurEnv();
        ClientServices.current.sessionNeighbours.ReleaseCurScene();
        ReleaseHeartTimer();
        AppContext.instance.netMgr.Close(true);
        Screens.ShowEnterGame();
    }

    /// <summary>Releases the session state: tutorial routines, handler objects, panels, daily triggers and every data object.</summary>
    public void ReleaseCurEnv()
    {
        isReleaseCurEnv = true;
        // Data objects are dropped below; the timers and tasks this one started would outlive it.
        ReleaseHeartTimer();
        ClientServices.current.sessionNeighbours.StopAllGuides();
        AppContext.instance.protoMgr.ClearProto();
        Screens.ReleaseAllPanels();
        TimeMgr.instance.UnRegisterAllTrigger();
        AppContext.instance.dataMgr.ClearAllData();
        AppContext.instance.netMgr.netCenter.Resume();
        // A scene switch of the released session would finish into a scene without its data and panels (a battle
        // that never plays keeps dispatch paused for ever, so the next login is never read); it goes with them.
        ClientServices.current.sessionNeighbours.CallOffSceneSwitch();
    }

    private void Relink(ServerConfig config, int hostId, ServerLog? slog)
    {
        ReleaseCurEnv();
        Screens.ShowNetConnecting(true);
        var serverData = AppContext.instance.dataMgr.GetData<ServerData>();
        serverData.SetServerConfig(config);
        serverData.SetHostId(hostId);
        serverData.slog = slog;
        AppContext.instance.netMgr.netCenter.Relogin();
    }

    private void Heartbeat()
    {
        SendKept(KeepAliveFrames.Heartbeat);
        ClearSendPingCo();
        StartPing();
    }

    /// <summary>
    /// Pings the chosen login server and reports the time in milliseconds, or -1 without a reply within 3 s; nothing
    /// when its name does not resolve. The ping runs off the main thread, and a timer looks for its answer.
    /// </summary>
    private void StartPing()
    {
        var host = AppContext.instance.dataMgr.GetData<ServerData>().server?.auth_ip;
        if (string.IsNullOrEmpty(host))
            return;
        _pingJob = LoginServerPing.Shared.Begin(host, kPingSeconds);
        _lookForPing ??= LookForPing;
        _pingTimerId = Timers.AddTimer(kPingPollSeconds, _lookForPing);
    }

    private void LookForPing()
    {
        if (!LoginServerPing.Shared.TryTake(_pingJob, out var delay, out var problem))
            return;
        ClearSendPingCo();
        if (delay == LoginServerPing.kNoReport)
        {
            Log.Warning(problem ?? "ping: the login server does not resolve");
            return;
        }
        if (problem is not null)
            Log.Info(problem);
        SendKept(KeepAliveFrames.Delay(delay));
    }

    private static void SendKept(byte[] frame) => AppContext.instance.netMgr.netCenter.SendFrame(frame);
}
