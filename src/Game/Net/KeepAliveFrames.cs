using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.Game.Net;

/// <summary>
/// The keep-alive's messages encoded once and kept, whole frames as they go on the wire, so that a beat builds none:
/// the heartbeat, and the delay report for each delay seen lately.
/// </summary>
public static class KeepAliveFrames
{
    // Round trips seldom take more than a few dozen values; a longer list starts again.
    const int kMostDelays = 256;

    static readonly Dictionary<int, byte[]> s_delays = new(kMostDelays);

    public static byte[] Heartbeat { get; } = ProtocolProxy.EncodeFrame(new user.req_heartbeat());

    /// <summary>Lets go of every report kept (for tests of a round trip never seen before).</summary>
    internal static void ForgetDelays()
    {
        lock (s_delays)
            s_delays.Clear();
    }

    public static byte[] Delay(int milliseconds)
    {
        lock (s_delays)
        {
            if (s_delays.TryGetValue(milliseconds, out var frame))
                return frame;
            if (s_delays.Count >= kMostDelays)
                s_delays.Clear();
            frame = ProtocolProxy.EncodeFrame(new login.req_log_onemin_delay { behaviordelay = milliseconds });
            s_delays[milliseconds] = frame;
            return frame;
        }
    }
}
