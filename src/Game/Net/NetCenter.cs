using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Protocol.Net;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Net;

/// <summary>
/// Owns the game and chat sockets, the message registry and the queue of work that socket completions leave for the
/// main thread. Once a frame its pump runs that work, hands at most 100 received messages to their handlers (game
/// socket first) unless dispatch is paused, and turns pending recovery requests into the session dialogs.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "Design",
    "CA1001",
    Justification = "One lives as long as the client, and its wake-up event with it."
)]
public sealed class NetCenter : IConnect
{
    public enum NetStatus
    {
        Running = 0,
        Paused = 1,
        Stoped = 2,
    }

    /// <summary>Messages handed out per frame at most, both sockets together.</summary>
    public const int kMaxCountPerFrame = 100;

    /// <summary>Longest wait before the chat socket tries again after failures in a row.</summary>
    public const double kMaxChatRetrySeconds = 30;

    private readonly object _actionsLock = new();
    private readonly Queue<Action> sockeActions = new();
    private SocketClient? _socketClient;
    private SocketClient? _chatClient;
    private ProtocolProxy? _proxy;
    private NetStatus _status = NetStatus.Running;
    private int _chatFailures;
    private double _chatRetryAt = -1;
    private bool _chatRetryShowRelogin;

    /// <summary>Set by every I/O completion that leaves work for the main thread; lets a waiting caller wake up.</summary>
    internal readonly AutoResetEvent Activity = new(false);

    private LoginAccount? _account;

    /// <summary>
    /// The store login that the login token carries: the store SDK's account record, unless one is set here.
    /// </summary>
    public LoginAccount? account
    {
        get =>
            _account
            ?? (
                SDKManager.existing?.GetSDKUserEntiy() is { } entity
                    ? new LoginAccount(entity.userId, entity.timestamp, entity.sign)
                    : null
            );
        set => _account = value;
    }

    /// <summary>How long an attempt of a socket may go unanswered; applies to sockets made afterwards.</summary>
    public TimeSpan timeout { get; set; } = TimeSpan.FromSeconds(AppConst.kNetTimeout);

    /// <summary>The game socket, made on first use.</summary>
    public SocketClient socketClient => _socketClient ??= NewSocket(SocketType.Normal);

    /// <summary>The chat socket, made on first use.</summary>
    public SocketClient chatClient => _chatClient ??= NewSocket(SocketType.Chat);

    /// <summary>The registry of message handlers; kept for the process, so registrations survive every relogin.</summary>
    public ProtocolProxy protocolProxy => _proxy ??= new ProtocolProxy();

    public NetStatus status => _status;

    /// <summary>Starts a full login on the game socket with the chosen server: login server first, then the game server.</summary>
    public void ConnectHost()
    {
        ClientServices.current.trackLoginEvent("start_server_login");
        var server =
            AppContext.instance.dataMgr.GetData<ServerData>().server
            ?? throw new InvalidOperationException("no server is chosen");
        var store = account ?? throw new InvalidOperationException("nobody is signed in with the store");
        socketClient.SetGameServerInfo(
            server.game_ip,
            server.game_port,
            server.hostid.ToString(System.Globalization.CultureInfo.InvariantCulture),
            store
        );
        socketClient.ConnectHost(server.auth_ip, server.auth_port);
    }

    /// <summary>Connects the chat socket to the chosen server's chat host with the session's chat key.</summary>
    public void ConnectChatHost(bool showRelogin)
    {
        _chatRetryAt = -1;
        var serverData = AppContext.instance.dataMgr.GetData<ServerData>();
        if (serverData.server is not { } server)
        {
            Log.Warning("chat socket: no server is chosen");
            return;
        }
        chatClient.SetChatServerInfo(server.chat_ip, server.chat_port, serverData.chatedKey, showRelogin);
        chatClient.ConnectHost(server.chat_ip, server.chat_port);
    }

    /// <summary>
    /// Sends a message. A chat message while the chat socket is down starts its connection and is dropped. A message
    /// class without an id, or one too long for a frame, is an error of the caller and nothing is sent.
    /// </summary>
    public void CallRpcServer(object message, SocketType type)
    {
        using var buffer =
            ProtocolProxy.CreateRpcServerBuffer(message)
            ?? throw new ArgumentException(
                $"{message.GetType().FullName} has no message id and cannot be sent",
                nameof(message)
            );
        var payload = buffer.ToBytes();
        if (payload.Length > PacketFactory.kMaxPayload)
            throw new ArgumentException(
                $"{RpcIdConfig.MessageName(message.GetType())} is {payload.Length} bytes, longer than a frame can carry",
                nameof(message)
            );
        if (type == SocketType.Chat)
        {
            if (_chatClient is null || _chatClient.offline)
            {
                if (_chatClient is { connecting: true })
                    _chatClient.SetShowRelogin(true);
                else
                    ConnectChatHost(true);
                return;
            }
            _chatClient.SendData(payload);
            return;
        }
        socketClient.SendData(payload);
    }

    /// <summary>
    /// Writes a whole frame on the game connection as it is, one encoded once and kept (what
    /// <see cref="ProtocolProxy.EncodeFrame"/> makes): a send that builds nothing. The frame must not change afterwards.
    /// </summary>
    public void SendFrame(byte[] frame) => socketClient.SendFrame(frame);

    /// <summary>The frame step of the pump.</summary>
    public void DoUpdate()
    {
        RunActions();

        var count = 0;
        count = Drain(socketClient, count);
        Drain(chatClient, count);

        // A loss is read after what arrived before it: while received payloads still wait (the pump paused by a
        // scene load), a kick-out among them must be handled before the loss that followed it.
        switch (socketClient.queuedCount == 0 ? socketClient.PopRelogin() : "")
        {
            case SocketClient.kRelink:
                AppContext.instance.dataMgr.GetData<LoginData>().ShowRelinkDialog();
                break;
            case SocketClient.kRelogin:
                AppContext.instance.dataMgr.GetData<LoginData>().ShowReloginDialog();
                break;
        }

        var chat = chatClient;
        switch (chat.PopRelogin())
        {
            case SocketClient.kRelink:
                ScheduleChatRetry(chat.showRelogin);
                break;
            case SocketClient.kRelogin:
                if (chat.showRelogin)
                    AppContext.instance.dataMgr.GetData<LoginData>().ShowChatDialog();
                break;
        }
        if (_chatRetryAt >= 0 && Time.RealtimeSinceStartup >= _chatRetryAt)
            ConnectChatHost(_chatRetryShowRelogin);
    }

    /// <summary>Decodes one payload and hands it to its handler. A payload that does not decode is logged and dropped.</summary>
    public void OnReceiveData(byte[] payload)
    {
        DecodeResult result;
        try
        {
            result = protocolProxy.CallRpcClientFunc(payload);
        }
        catch (Exception e)
        {
            // A faulty handler loses its own message only; the pump goes on with the next one.
            var type = payload.Length >= 2 ? RpcIdConfig.GetType((short)((payload[0] << 8) | payload[1])) : null;
            Log.Exception(e, $"handler of {(type is null ? "a message" : RpcIdConfig.MessageName(type))} failed");
            return;
        }
        if (result.Status is DispatchStatus.TooShort or DispatchStatus.Undecodable)
            Log.Warning($"dropped a received payload of {payload.Length} bytes: {result.Error}");
    }

    /// <summary>Holds dispatch of received messages; they wait in the socket queues, in order.</summary>
    public void Pause() => _status = NetStatus.Paused;

    public void Resume() => _status = NetStatus.Running;

    /// <summary>The relink of a kept session: reconnects the game socket, which re-sends its session check.</summary>
    public void Relogin() => socketClient.Reconnect();

    /// <summary>Closes both sockets; with clear, forgets them with their sessions, and new ones are made on next use.</summary>
    public void Close(bool clear)
    {
        // A retry of the chat socket would reconnect with the key of the session being closed.
        _chatRetryAt = -1;
        foreach (var socket in (SocketClient?[])[_socketClient, _chatClient])
        {
            if (socket is null)
                continue;
            socket.Close();
            socket.Clear(clear);
        }
        if (!clear)
            return;
        _socketClient = null;
        _chatClient = null;
        _chatFailures = 0;
    }

    public static List<byte[]> GetBuffList(byte[]? data) => SocketClient.GetBuffList(data);

    public void RegRpcClientFunc(Type messageType, RpcClientFunc handler) =>
        protocolProxy.RegRpcClientFunc(messageType, handler);

    /// <summary>
    /// Builds the decoders of these message classes on a thread of its own, while the start-up goes on and the player
    /// is still on the enter-game panel, so that the login's burst of messages is not held up building them.
    /// </summary>
    public static void PrepareDecodersAhead(IReadOnlyList<Type> messageTypes) =>
        new Thread(() => ProtocolProxy.PrepareDecoders(messageTypes))
        {
            IsBackground = true,
            Name = "Decoders ahead",
            Priority = ThreadPriority.BelowNormal,
        }.Start();

    /// <summary>
    /// Accepted from the account login panel. No message of the session carries them, so they are not kept: a
    /// password held for nothing is only a risk.
    /// </summary>
    public void SetLoginInfo(string accountName, string password) { }

    /// <summary>Hands recorded payloads to their handlers at once, in order, whatever the status and the frame budget.</summary>
    public void EnterPlayback(IEnumerable<byte[]> payloads)
    {
        foreach (var payload in payloads)
            OnReceiveData(payload);
    }

    // ---- what sockets report, from I/O threads: queued for the main thread ---------------------------------------

    public void ThreadInteraction(Action action)
    {
        lock (_actionsLock)
            sockeActions.Enqueue(action);
        Activity.Set();
    }

    public void OnConnected(SocketType type) =>
        ThreadInteraction(() =>
        {
            if (type == SocketType.Chat)
            {
                _chatFailures = 0;
                GFunc.FireEvent(EventDefines.ChatConnectSucceed);
            }
            else
                GFunc.FireEvent(EventDefines.ConnectSucceed, new BoolArgs(true));
        });

    public void OnConnectFailed(SocketType type)
    {
        if (type == SocketType.Normal)
            ThreadInteraction(() => GFunc.FireEvent(EventDefines.ConnectSucceed, new BoolArgs(false)));
    }

    public void OnDisconnected(SocketType type)
    {
        if (type == SocketType.Normal)
            ThreadInteraction(() => AppContext.instance.dataMgr.GetData<LoginData>().ReleaseHeartTimer());
    }

    // ---- the pump ------------------------------------------------------------------------------------------------

    private void RunActions()
    {
        // An action may queue another; it runs in the same step. Actions run outside the lock, so a socket
        // completion never waits for the main thread's work.
        while (true)
        {
            Action? action;
            lock (_actionsLock)
            {
                if (!sockeActions.TryDequeue(out action))
                    return;
            }
            action();
        }
    }

    private int Drain(SocketClient socket, int count)
    {
        // The status is tested before every payload, so a handler that pauses dispatch stops the draining at once.
        while (count < kMaxCountPerFrame && _status == NetStatus.Running)
        {
            if (socket.PopRecvData() is not { } payload)
                break;
            OnReceiveData(payload);
            count++;
        }
        return count;
    }

    /// <summary>The chat socket tries again after a pause that doubles with every failure in a row, up to a limit.</summary>
    private void ScheduleChatRetry(bool showRelogin)
    {
        var wait = Math.Min(kMaxChatRetrySeconds, Math.Pow(2, _chatFailures));
        _chatFailures++;
        _chatRetryAt = Time.RealtimeSinceStartup + wait;
        _chatRetryShowRelogin = showRelogin;
        Log.Info($"chat socket: trying again in {wait.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
    }

    private SocketClient NewSocket(SocketType type)
    {
        var socket = new SocketClient(this, type, 2, () => ClientServices.current.deviceFacts()) { Timeout = timeout };
        socket.Activity += () => Activity.Set();
        return socket;
    }
}
