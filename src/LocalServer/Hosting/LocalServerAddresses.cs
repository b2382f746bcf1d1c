using System.Net;

namespace Dustwell.LocalServer.Hosting;

/// <summary>Where a started local server listens; the client needs only the channel-list address, the rest is for tests and the console.</summary>
public sealed record LocalServerAddresses(
    string WebBase,
    string ChannelListUrl,
    string ServerListUrl,
    string PatchUrl,
    string RecordingUrl,
    IPEndPoint Login,
    IReadOnlyDictionary<int, IPEndPoint> Game,
    IReadOnlyDictionary<int, IPEndPoint> Chat
)
{
    public override string ToString() =>
        string.Join(
            "\n",
            [
                $"channel list  {ChannelListUrl}",
                $"server list   {ServerListUrl}",
                $"patch         {PatchUrl}",
                $"recordings    {RecordingUrl}",
                $"login         {Login}",
                .. Game.OrderBy(g => g.Key).Select(g => $"game host {g.Key}   {g.Value}"),
                .. Chat.OrderBy(c => c.Key).Select(c => $"chat host {c.Key}   {c.Value}"),
            ]
        );
}
