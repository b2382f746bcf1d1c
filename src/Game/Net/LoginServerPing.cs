using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Dustwell.Game.Net;

/// <summary>
/// Times one echo of the login server at a time for the keep-alive's delay report, on a thread of its own so that the
/// game's frame neither waits for it nor allocates for it. The server's name is resolved once and kept until an echo
/// goes unanswered; the echo goes over an ICMP socket kept open with kept buffers, so a beat allocates nothing once the
/// first has run. Where the system opens no ICMP socket to this process, the runtime's ping times it instead.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "Reliability",
    "CA1001",
    Justification = "One for the process, on a thread that waits for the process's end."
)]
public sealed class LoginServerPing
{
    /// <summary>The result of a ping that sends no report: the name did not resolve.</summary>
    public const int kNoReport = int.MinValue;

    const int kPayload = 32;
    const int kHeader = 8;
    const int kReplyRoom = 1500;

    static readonly Lazy<LoginServerPing> s_shared = new(() => new LoginServerPing());

    /// <summary>The process's pinger; its thread starts with the first ping.</summary>
    public static LoginServerPing Shared => s_shared.Value;

    readonly Lock _lock = new();
    readonly AutoResetEvent _wake = new(false);
    readonly byte[] _request = new byte[kHeader + kPayload];
    readonly byte[] _reply = new byte[kReplyRoom];
    readonly ushort _identifier = (ushort)Environment.ProcessId;

    // Asked for by the game (under the lock): the job's number and host.
    int _asked;
    string? _askedHost;
    double _askedTimeout;

    // Answered by the pinger's thread (under the lock).
    int _answered;
    int _result;
    string? _problem;

    // The pinger's thread's own.
    Thread? _thread;
    string? _host;
    IPAddress? _address;
    SocketAddress? _to;
    SocketAddress? _from;
    Socket? _socket;
    bool _raw;
    AddressFamily _socketFamily = AddressFamily.Unknown;
    ushort _sequence;

    LoginServerPing() { }

    /// <summary>Whether echoes go over a kept ICMP socket; known once a ping has run.</summary>
    public bool OwnSocket
    {
        get
        {
            lock (_lock)
                return _socket is not null;
        }
    }

    /// <summary>Asks for a ping of the host; the answer is taken with the job's number. A later ask replaces it.</summary>
    public int Begin(string host, double timeoutSeconds)
    {
        lock (_lock)
        {
            _askedHost = host;
            _askedTimeout = timeoutSeconds;
            if (_thread is null)
            {
                _thread = new Thread(Work) { IsBackground = true, Name = "login server ping" };
                _thread.Start();
            }
            _wake.Set();
            return ++_asked;
        }
    }

    /// <summary>
    /// The answer of the job, once there: the round trip in milliseconds, -1 without an echo within the time, or
    /// <see cref="kNoReport"/>; with what went wrong, to be logged, or null (a warning when the name did not
    /// resolve, a note when no echo came).
    /// </summary>
    public bool TryTake(int job, out int result, out string? problem)
    {
        lock (_lock)
        {
            result = _result;
            problem = _problem;
            return _answered == job;
        }
    }

    void Work()
    {
        while (true)
        {
            _wake.WaitOne();
            int job;
            string? host;
            double timeout;
            lock (_lock)
            {
                job = _asked;
                host = _askedHost;
                timeout = _askedTimeout;
            }
            string? problem = null;
            int result = host is null ? kNoReport : Ping(host, timeout, ref problem);
            // The report of a round trip never seen before is encoded here, so that the game's thread, which sends
            // it, only finds it.
            if (result != kNoReport)
                KeepAliveFrames.Delay(result);
            lock (_lock)
            {
                _answered = job;
                _result = result;
                _problem = problem;
            }
        }
    }

    int Ping(string host, double timeout, ref string? problem)
    {
        if (host != _host || _address is null)
        {
            _host = null;
            _address = null;
            try
            {
                var addresses = Dns.GetHostAddresses(host);
                if (addresses.Length == 0)
                {
                    problem = $"ping: {host} does not resolve: no address";
                    return kNoReport;
                }
                _address = addresses[0];
                _to = new IPEndPoint(_address, 0).Serialize();
                _from = new IPEndPoint(_address, 0).Serialize();
                _host = host;
            }
            catch (Exception e) when (e is SocketException or ArgumentException)
            {
                problem = $"ping: {host} does not resolve: {e.Message}";
                return kNoReport;
            }
        }
        int delay = Echo(_address, timeout, ref problem);
        // An unanswered echo may mean the server moved: the name is resolved again next time.
        if (delay < 0)
            _host = null;
        return delay;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "ApiDesign",
        "RS0030",
        Justification = "A network round trip is timed on the system's own clock, as the runtime's ping times it."
    )]
    int Echo(IPAddress address, double timeout, ref string? problem)
    {
        var socket = SocketFor(address.AddressFamily);
        if (socket is null)
            return RuntimePing(address, timeout, ref problem);
        bool v6 = address.AddressFamily == AddressFamily.InterNetworkV6;
        ushort sequence = ++_sequence;
        var request = _request.AsSpan();
        request.Clear();
        request[0] = v6 ? (byte)128 : (byte)8;
        BinaryPrimitives.WriteUInt16BigEndian(request[4..], _identifier);
        BinaryPrimitives.WriteUInt16BigEndian(request[6..], sequence);
        for (int i = 0; i < kPayload; i++)
            request[kHeader + i] = (byte)('a' + i % 23);
        // The system sums ICMPv6 messages itself.
        if (!v6)
            BinaryPrimitives.WriteUInt16BigEndian(request[2..], Checksum(request));
        long started = Stopwatch.GetTimestamp();
        try
        {
            socket.SendTo(request, SocketFlags.None, _to!);
            while (true)
            {
                double left = timeout - Stopwatch.GetElapsedTime(started).TotalSeconds;
                if (left <= 0 || !socket.Poll((int)Math.Ceiling(left * 1_000_000), SelectMode.SelectRead))
                    return -1;
                int count = socket.ReceiveFrom(_reply, SocketFlags.None, _from!);
                if (IsReply(_reply.AsSpan(0, count), v6, sequence))
                    return (int)Math.Min(Stopwatch.GetElapsedTime(started).TotalMilliseconds, int.MaxValue);
            }
        }
        catch (SocketException e)
        {
            problem = $"ping: no echo from the login server: {e.Message}";
            return -1;
        }
    }

    bool IsReply(ReadOnlySpan<byte> packet, bool v6, ushort sequence)
    {
        // A raw IPv4 socket hands over the IP header too; an ICMPv6 one and a datagram one do not.
        if (_raw && !v6)
        {
            if (packet.Length < 20)
                return false;
            packet = packet[((packet[0] & 0x0F) * 4)..];
        }
        if (packet.Length < kHeader || packet[0] != (v6 ? 129 : 0) || packet[1] != 0)
            return false;
        if (BinaryPrimitives.ReadUInt16BigEndian(packet[6..]) != sequence)
            return false;
        // A datagram socket's identifier is the system's choice, and only this socket's replies reach it.
        return !_raw || BinaryPrimitives.ReadUInt16BigEndian(packet[4..]) == _identifier;
    }

    Socket? SocketFor(AddressFamily family)
    {
        if (family == _socketFamily)
            return _socket;
        _socket?.Dispose();
        _socket = null;
        _socketFamily = family;
        var protocol = family == AddressFamily.InterNetworkV6 ? ProtocolType.IcmpV6 : ProtocolType.Icmp;
        foreach (
            var (type, raw) in new[]
            {
                (System.Net.Sockets.SocketType.Raw, true),
                (System.Net.Sockets.SocketType.Dgram, false),
            }
        )
        {
            try
            {
                _socket = new Socket(family, type, protocol);
                _raw = raw;
                return _socket;
            }
            catch (SocketException) { }
        }
        return null;
    }

    static int RuntimePing(IPAddress address, double timeout, ref string? problem)
    {
        using var ping = new Ping();
        try
        {
            var reply = ping.Send(address, (int)(timeout * 1000));
            return reply.Status == IPStatus.Success ? (int)Math.Min(reply.RoundtripTime, int.MaxValue) : -1;
        }
        catch (Exception e) when (e is PingException or SocketException or InvalidOperationException)
        {
            problem = $"ping: no echo from the login server: {e.GetBaseException().Message}";
            return -1;
        }
    }

    static ushort Checksum(ReadOnlySpan<byte> message)
    {
        uint sum = 0;
        for (int i = 0; i + 1 < message.Length; i += 2)
            sum += BinaryPrimitives.ReadUInt16BigEndian(message[i..]);
        if ((message.Length & 1) != 0)
            sum += (uint)message[^1] << 8;
        while (sum > 0xFFFF)
            sum = (sum & 0xFFFF) + (sum >> 16);
        return (ushort)~sum;
    }
}
