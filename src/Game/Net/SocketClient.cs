using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Protocol.Handshake;
using Dustwell.Protocol.Net;

namespace Dustwell.Game.Net;

/// <summary>
/// One TCP connection of the client and everything that travels on it: connect, read and write on I/O threads, the
/// login exchange and session check, the queue of received payloads, and the recovery request a loss leaves behind.
/// A socket never runs game logic: it hands results to its owner (<see cref="IConnect"/>), which queues them for the
/// main thread, and leaves payloads and requests in locked fields that the main thread takes.
/// </summary>
public sealed partial class SocketClient
{
    public enum SessionState
    {
        SessionNull = 0,
        SessionCKey = 1,
        SessionSKey = 2,
        SessionSubId = 3,
        SessionTrafficVerify = 4,
        SessionTraffic = 5,
    }

    /// <summary>Bytes asked for by each read.</summary>
    public const int kMaxRead = PacketFactory.kMaxRead;

    /// <summary>How long a connect, the login exchange or a session check may take before the attempt counts as failed.</summary>
    public static readonly TimeSpan kNetTimeout = TimeSpan.FromSeconds(AppConst.kNetTimeout);

    public const string MSG_SUCCEED_TAG = LoginHandshake.MSG_SUCCEED_TAG;
    public const string MSG_UNAUTHORIZED = LoginHandshake.MSG_UNAUTHORIZED;
    public const string MSG_FORBIDDENT = LoginHandshake.MSG_FORBIDDENT;

    public const string kRelink = "relink";
    public const string kRelogin = "relogin";

    // Guards the connection and the session: the current connection, the state, the exchange's values, the counters.
    // The read chain holds it while it handles what one read brought, so a close from the main thread never
    // interleaves with a handshake step. Owner callbacks only queue work, so holding it there cannot deadlock.
    private readonly object _lock = new();
    private readonly object _recvLock = new();
    private readonly object _reloginLock = new();

    private readonly Queue<byte[]> _recvData = new();
    private readonly SocketType _socketType;
    private readonly int _maxConnectTimes;
    private readonly Func<string> _deviceFacts;

    private Connection? _client;
    private SessionState _sessionState = SessionState.SessionNull;
    private IConnect? _netCenter;
    private byte[] _cKey = new byte[8];
    private byte[] _challenge = [];
    private byte[] _secret = [];
    private string _userId = "";
    private string _hostIdBase64 = "";
    private byte[] _loginKey = [];
    private string _deviceInfo = "";
    private int _subId = -1;
    private string _gameServerHost = "";
    private int _gameServerPort;
    private int _gameReconnectCount = 1;
    private string _isRelogin = "";
    private int _curConnectTimes;
    private string _chatHost = "";
    private int _chatPort;
    private string _chatKey = "";
    private bool _showRelogin;

    /// <param name="owner">Receives the socket's results; cleared with the session.</param>
    /// <param name="type">Game or chat socket.</param>
    /// <param name="connectTimes">How many reconnects may fail before a relink turns into a relogin.</param>
    /// <param name="deviceFacts">The device-facts line of the session check, asked for on the first connect.</param>
    public SocketClient(IConnect owner, SocketType type, int connectTimes = 1, Func<string>? deviceFacts = null)
    {
        _netCenter = owner;
        _socketType = type;
        _maxConnectTimes = connectTimes;
        _deviceFacts = deviceFacts ?? (() => "");
    }

    /// <summary>How long an attempt may go unanswered; <see cref="kNetTimeout"/> unless changed.</summary>
    public TimeSpan Timeout { get; set; } = kNetTimeout;

    /// <summary>Raised on an I/O thread whenever a payload or a recovery request is left for the main thread.</summary>
    internal event Action? Activity;

    public SocketType socketType => _socketType;

    /// <summary>True when there is no connection or it has not come up yet.</summary>
    public bool offline
    {
        get
        {
            lock (_lock)
                return _client is not { Connected: true };
        }
    }

    /// <summary>True once the login server has given this socket a sub id.</summary>
    public bool IsPassedVerifyIng
    {
        get
        {
            lock (_lock)
                return _subId != -1;
        }
    }

    /// <summary>For the chat socket: whether its relogin request shows the chat notice.</summary>
    public bool showRelogin
    {
        get
        {
            lock (_lock)
                return _showRelogin;
        }
    }

    public SessionState sessionState
    {
        get
        {
            lock (_lock)
                return _sessionState;
        }
    }

    /// <summary>A connect is under way and has not come up yet.</summary>
    internal bool connecting
    {
        get
        {
            lock (_lock)
                return _client is { Connected: false };
        }
    }

    /// <summary>Received payloads waiting for the pump.</summary>
    internal int queuedCount
    {
        get
        {
            lock (_recvLock)
                return _recvData.Count;
        }
    }

    /// <summary>Lets a later relogin request of the chat socket show the chat notice.</summary>
    internal void SetShowRelogin(bool show)
    {
        lock (_lock)
            _showRelogin = show;
    }

    /// <summary>The index the next session check will carry.</summary>
    public int HandshakeIndex
    {
        get
        {
            lock (_lock)
                return _gameReconnectCount;
        }
    }

    /// <summary>Base64 of the UTF-8 bytes of a text.</summary>
    public static string StringToBase64String(string text) => LoginHandshake.StringToBase64String(text);

    /// <summary>Splits a recording into its payloads.</summary>
    public static List<byte[]> GetBuffList(byte[]? data) => data is null ? [] : PacketFactory.GetBuffList(data);

    /// <summary>Stores the game server's address and builds the login token for the store login.</summary>
    public void SetGameServerInfo(string host, int port, string hostId, LoginAccount account)
    {
        lock (_lock)
        {
            _gameServerHost = host;
            _gameServerPort = port;
            _hostIdBase64 = StringToBase64String(hostId);
            _userId = account.UserId;
            _loginKey = LoginHandshake.BuildLoginToken(
                account.UserId,
                account.Timestamp,
                account.Signature,
                RpcIdConfig.GetVersion()
            );
        }
    }

    public void SetChatServerInfo(string host, int port, string key, bool showRelogin)
    {
        lock (_lock)
        {
            _chatHost = host;
            _chatPort = port;
            _chatKey = key;
            _showRelogin = showRelogin;
        }
    }

    /// <summary>Starts a connection; a socket without a sub id begins the login exchange.</summary>
    public void ConnectHost(string host, int port)
    {
        Connection connection;
        Connection? replaced;
        lock (_lock)
        {
            if (_subId == -1)
                _sessionState = SessionState.SessionCKey;
            if (_deviceInfo.Length == 0)
                _deviceInfo = _deviceFacts();
            replaced = _client;
            connection = new Connection(this);
            _client = connection;
            connection.ArmDeadline(Timeout);
        }
        replaced?.Dispose();
        Log.Info($"{Name}: connecting to {host}:{port.ToString(CultureInfo.InvariantCulture)}");
        OutsideWork.OnSent();
        _ = Connect(connection, host, port);
    }

    /// <summary>Connects again with the session kept: the game socket re-sends its session check, the chat socket its key.</summary>
    public void Reconnect()
    {
        string host;
        int port;
        lock (_lock)
        {
            _sessionState = SessionState.SessionTrafficVerify;
            _curConnectTimes++;
            (host, port) = _socketType == SocketType.Chat ? (_chatHost, _chatPort) : (_gameServerHost, _gameServerPort);
        }
        ConnectHost(host, port);
    }

    /// <summary>Writes one frame. A payload longer than a frame can carry is refused with an error.</summary>
    public void SendData(byte[] payload)
    {
        if (!PacketFactory.TryBuildFrame(payload, out var frame))
            throw new ArgumentException(
                $"a payload of {payload.Length} bytes is longer than a frame can carry ({PacketFactory.kMaxPayload})",
                nameof(payload)
            );
        Send(frame);
    }

    /// <summary>Writes a whole frame, length included, as it is; it is queued, not copied.</summary>
    public void SendFrame(byte[] frame) => Send(frame);

    /// <summary>Writes the bytes as they are (the login server's lines).</summary>
    public void SendVerifyData(byte[] bytes) => Send(bytes);

    /// <summary>The oldest received payload, or none.</summary>
    public byte[]? PopRecvData()
    {
        lock (_recvLock)
            return _recvData.TryDequeue(out var payload) ? payload : null;
    }

    /// <summary>The pending recovery request ("", "relink" or "relogin"), which is reset.</summary>
    public string PopRelogin()
    {
        lock (_reloginLock)
        {
            var request = _isRelogin;
            _isRelogin = "";
            return request;
        }
    }

    /// <summary>Leaves a recovery request for the pump; a relogin also restarts the count of failed reconnects.</summary>
    public void Relogin(string request)
    {
        if (request == kRelogin)
        {
            lock (_lock)
                _curConnectTimes = 0;
        }
        lock (_reloginLock)
            _isRelogin = request;
        Activity?.Invoke();
    }

    /// <summary>Forgets the connection and closes it; the session stays.</summary>
    public void Close()
    {
        Connection? closed;
        lock (_lock)
        {
            closed = _client;
            _client = null;
        }
        closed?.Dispose();
    }

    /// <summary>Empties the received queue and the pending request; with clearSession also forgets the session and the owner.</summary>
    public void Clear(bool clearSession)
    {
        lock (_recvLock)
            _recvData.Clear();
        lock (_reloginLock)
            _isRelogin = "";
        if (!clearSession)
            return;
        lock (_lock)
        {
            _sessionState = SessionState.SessionNull;
            _subId = -1;
            _cKey = new byte[8];
            _challenge = [];
            _secret = [];
            _netCenter = null;
        }
    }

    private string Name => _socketType == SocketType.Chat ? "chat socket" : "game socket";

    private void Send(byte[] bytes)
    {
        Connection? connection;
        lock (_lock)
        {
            connection = _client;
            if (connection is { Connected: true })
            {
                connection.Write(bytes);
                return;
            }
        }
        OnDisconnected(connection, "nothing to write on");
    }

    private async Task Connect(Connection connection, string host, int port)
    {
        IPAddress[] addresses;
        try
        {
            addresses = await Dns.GetHostAddressesAsync(host, connection.Cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or OperationCanceledException)
        {
            OnConnectFailed(connection, $"{host} does not resolve: {e.Message}");
            return;
        }
        if (addresses.Length == 0)
        {
            OnConnectFailed(connection, $"{host} has no address");
            return;
        }
        var family = addresses[0].AddressFamily;
        var socket = new Socket(family, System.Net.Sockets.SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        if (!connection.Adopt(socket))
            return;
        try
        {
            await socket
                .ConnectAsync([.. addresses.Where(a => a.AddressFamily == family)], port, connection.Cancel)
                .ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            OnConnectFailed(connection, e.Message);
            return;
        }
        OnConnect(connection);
    }

    private void OnConnect(Connection connection)
    {
        OutsideWork.OnReceived();
        lock (_lock)
        {
            if (connection != _client)
                return;
            _curConnectTimes = 0;
            connection.Open();
            if (_socketType == SocketType.Chat)
            {
                _sessionState = SessionState.SessionTrafficVerify;
                connection.Write(PacketFactory.BuildFrame(Encoding.UTF8.GetBytes(_chatKey)));
            }
            else if (_sessionState == SessionState.SessionTrafficVerify)
                HandleSessionHandshake(connection);
            // A game socket talking to the login server waits: the login server speaks first.
        }
        _ = connection.ReadLoop();
    }

    /// <summary>What one read brought, by the state at that moment.</summary>
    private void OnRead(Connection connection, int count)
    {
        OutsideWork.OnReceived();
        lock (_lock)
        {
            if (connection != _client)
                return;
            if (_sessionState > SessionState.SessionSubId)
                OnReceive(connection, count);
            else
                OnReceiveVerifyKey(connection, count);
        }
    }

    private void OnReceive(Connection connection, int count)
    {
        connection.Frames.Insert(connection.Buffer, count);
        while (connection == _client && connection.Frames.Pop() is { } payload)
        {
            switch (_sessionState)
            {
                case SessionState.SessionTraffic:
                    lock (_recvLock)
                        _recvData.Enqueue(payload);
                    Activity?.Invoke();
                    break;
                case SessionState.SessionTrafficVerify:
                    OnSessionTrafficVerify(connection, payload);
                    break;
            }
        }
    }

    private void OnReceiveVerifyKey(Connection connection, int count)
    {
        connection.Lines.Insert(connection.Buffer, count);
        while (connection == _client)
        {
            switch (connection.Lines.TryPop(out var line))
            {
                case LinePop.NeedMore:
                    return;
                case LinePop.Overlong:
                    LoginFailed(connection, "the login server sent a line longer than any login line");
                    return;
            }
            switch (_sessionState)
            {
                case SessionState.SessionCKey:
                    OnSessionCKey(connection, line);
                    break;
                case SessionState.SessionSKey:
                    OnSessionSkey(connection, line);
                    break;
                case SessionState.SessionSubId:
                    OnSessionSubId(connection, line);
                    break;
            }
        }
    }

    private void OnSessionCKey(Connection connection, byte[] line)
    {
        var answer = LoginHandshake.AnswerChallenge(line);
        if (!answer.Ok)
        {
            LoginFailed(connection, answer.Error!);
            return;
        }
        _challenge = answer.Value!.Challenge;
        _cKey = answer.Value.PrivateKey;
        connection.Write(answer.Value.Line);
        _sessionState = SessionState.SessionSKey;
    }

    private void OnSessionSkey(Connection connection, byte[] line)
    {
        var answer = LoginHandshake.AnswerServerKey(line, _challenge, _cKey, _loginKey);
        if (!answer.Ok)
        {
            LoginFailed(connection, answer.Error!);
            return;
        }
        _secret = answer.Value!.Secret;
        connection.Write(answer.Value.ProofLine);
        HandleSessionLoginKey(connection, answer.Value.TokenLine);
        _sessionState = SessionState.SessionSubId;
    }

    /// <summary>Sends the enciphered login token line.</summary>
    private static void HandleSessionLoginKey(Connection connection, byte[] tokenLine) => connection.Write(tokenLine);

    private void OnSessionSubId(Connection connection, byte[] line)
    {
        var verdict = LoginHandshake.ReadVerdict(line);
        switch (verdict.Kind)
        {
            case VerdictKind.Accepted:
                _subId = verdict.SubId;
                Log.Info($"{Name}: the login server accepted; connecting to the game server");
                Close();
                _sessionState = SessionState.SessionTrafficVerify;
                Track("start_gameserver_login");
                ConnectHost(_gameServerHost, _gameServerPort);
                break;
            case VerdictKind.Unauthorized:
                if (_netCenter is { } owner)
                    owner.ThreadInteraction(() => GFunc.FireEvent(EventDefines.LoginUnauthorized));
                LoginFailed(connection, verdict.Error!);
                break;
            default:
                LoginFailed(connection, verdict.Error!);
                break;
        }
    }

    /// <summary>Sends the session check of the kept session with the next handshake index.</summary>
    private void HandleSessionHandshake(Connection connection)
    {
        var index = _gameReconnectCount;
        _gameReconnectCount++;
        var check = LoginHandshake.BuildSessionCheck(_userId, _hostIdBase64, _subId, index, _secret, _deviceInfo);
        connection.Write(PacketFactory.BuildFrame(check));
        Log.Info($"{Name}: session check {index.ToString(CultureInfo.InvariantCulture)} sent");
    }

    private void OnSessionTrafficVerify(Connection connection, byte[] verdict)
    {
        if (LoginHandshake.IsAccepted(verdict))
        {
            _sessionState = SessionState.SessionTraffic;
            connection.Verified();
            Log.Info($"{Name}: session verified");
            Track("create_character");
            _netCenter?.OnConnected(_socketType);
            return;
        }
        Log.Warning($"{Name}: session refused: {Printable(verdict)}");
        Close();
        Relogin(kRelogin);
    }

    /// <summary>A step of the login exchange could not go on: the attempt ends as a loss before verification.</summary>
    private void LoginFailed(Connection connection, string reason) => OnDisconnected(connection, reason);

    /// <summary>
    /// The connection failed to come up. After the login exchange and on the chat socket this asks for a relink, or
    /// a relogin once the reconnects allowed have failed; during the login exchange it reports a failed connect.
    /// </summary>
    private void OnConnectFailed(Connection connection, string reason)
    {
        SessionState state;
        IConnect? owner;
        bool giveUp;
        lock (_lock)
        {
            if (connection != _client)
                return;
            _client = null;
            state = _sessionState;
            owner = _netCenter;
            giveUp = _curConnectTimes >= _maxConnectTimes;
        }
        connection.Dispose();
        Log.Warning($"{Name}: connect failed: {reason}");
        if (state > SessionState.SessionSubId || _socketType == SocketType.Chat)
        {
            Relogin(giveUp ? kRelogin : kRelink);
            return;
        }
        if (owner is null)
            return;
        Track("fail_server_login");
        owner.OnConnectFailed(SocketType.Normal);
    }

    /// <summary>
    /// The connection was lost, or a write found none. Before the session check the login has failed: both sockets
    /// are closed with their sessions, on the main thread. After it a relink is asked for, unless the connection had
    /// already been closed on purpose.
    /// </summary>
    /// <param name="connection">The connection that was lost, or none when a write found no connection.</param>
    private void OnDisconnected(Connection? connection, string reason)
    {
        SessionState state;
        IConnect? owner;
        bool present;
        lock (_lock)
        {
            if (connection is not null && connection != _client)
                return; // a completion of a connection that was closed on purpose
            present = connection is not null;
            if (present)
                _client = null;
            state = _sessionState;
            owner = _netCenter;
        }
        connection?.Dispose();
        Log.Warning($"{Name}: connection lost: {reason}");
        owner?.OnDisconnected(_socketType);
        if (state < SessionState.SessionTrafficVerify && _socketType == SocketType.Normal)
        {
            if (owner is null)
                return;
            Track("fail_server");
            owner.ThreadInteraction(() =>
            {
                // Another login may have begun since; only the sockets of the failed one are closed.
                if (IsOwnedBy(owner))
                    owner.Close(true);
            });
            owner.OnConnectFailed(SocketType.Normal);
            return;
        }
        if (present)
            Relogin(kRelink);
    }

    private bool IsOwnedBy(IConnect owner)
    {
        lock (_lock)
            return _netCenter == owner;
    }

    private void HandleException(Connection connection, Exception error)
    {
        if (error is not (IOException or ObjectDisposedException or SocketException or OperationCanceledException))
            Log.Exception(error, $"{Name}: unexpected failure of the connection");
        OnDisconnected(connection, error.Message);
    }

    private void Track(string loginEvent)
    {
        if (_netCenter is { } owner)
            owner.ThreadInteraction(() => ClientServices.current.trackLoginEvent(loginEvent));
    }

    /// <summary>A verdict as a log may show it: short, and only printable characters.</summary>
    private static string Printable(byte[] verdict)
    {
        var text = Encoding.UTF8.GetString(verdict, 0, Math.Min(verdict.Length, 40));
        return new string([.. text.Select(c => char.IsControl(c) ? '?' : c)]);
    }
}
