/*
 * Serves two JSON documents that a client reads in turn: the channel list gives it the URL of the
 * server list, and the server list gives it the sockets to connect to. Map binds both routes, and
 * each request builds its document afresh from the current addresses and the given hosts and
 * groups. The builders only assemble JSON trees; Json turns them into responses.
 */
using System.Net;
using System.Text.Json.Nodes;
using Dustwell.LocalServer.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Dustwell.LocalServer.Web;

/// <summary>The channel list, which points the client at the server list and the patch host, and the server list of every game host with its login, game and chat addresses.</summary>
static class ListEndpoints
{
    public const string kChannelListPath = "/web-json/qrv-channel.json";
    public const string kServerListPath = "/server-list.json";

    public static void Map(
        WebApplication app,
        Func<LocalServerAddresses> addresses,
        IReadOnlyList<GameHostInfo> hosts,
        IReadOnlyList<HostGroupInfo> groups
    )
    {
        // The addresses are asked for inside the handler, not while mapping, so routes can be
        // mapped before the listening ports are known.
        app.MapGet(kChannelListPath, () => Json(ChannelList(addresses())));
        app.MapGet(kServerListPath, () => Json(ServerList(addresses(), hosts, groups)));
    }

    internal static JsonObject ChannelList(LocalServerAddresses addresses)
    {
        // A function rather than one shared object, because a JsonNode can have only one parent:
        // adding the same node under both keys would throw.
        JsonObject Entry() => new() { ["game"] = addresses.ServerListUrl, ["patch"] = addresses.PatchUrl };
        return new JsonObject
        {
            ["release"] = Entry(),
            ["develop"] = Entry(),
            ["platform"] = new JsonObject
            {
                ["ios"] = new JsonObject(),
                ["android"] = new JsonObject(),
                ["win64"] = new JsonObject(),
            },
        };
    }

    internal static JsonObject ServerList(
        LocalServerAddresses addresses,
        IReadOnlyList<GameHostInfo> hosts,
        IReadOnlyList<HostGroupInfo> groups
    )
    {
        var groupArray = new JsonArray();
        foreach (var group in groups)
            groupArray.Add(
                new JsonObject
                {
                    ["name"] = group.Name,
                    ["index"] = group.Index,
                    ["fight_data"] = addresses.RecordingUrl,
                }
            );
        var serverArray = new JsonArray();
        foreach (var host in hosts)
        {
            // Both lookups go by HostId, not by position in the list, so each listed host needs a
            // game and a chat address under its id.
            IPEndPoint game = addresses.Game[host.HostId],
                chat = addresses.Chat[host.HostId];
            // Hosts differ in their game and chat endpoints but share the one login endpoint.
            // Address and port go out as separate fields, the address as text.
            serverArray.Add(
                new JsonObject
                {
                    ["name"] = host.Name,
                    ["auth_ip"] = addresses.Login.Address.ToString(),
                    ["auth_port"] = addresses.Login.Port,
                    ["chat_ip"] = chat.Address.ToString(),
                    ["chat_port"] = chat.Port,
                    ["game_ip"] = game.Address.ToString(),
                    ["game_port"] = game.Port,
                    ["hostid"] = host.HostId,
                    ["status"] = host.Status,
                    ["shutdown_time"] = 0,
                    ["group"] = host.Group,
                    ["channel"] = host.Channel,
                    ["def"] = host.Default,
                }
            );
        }
        return new JsonObject { ["group"] = groupArray, ["server"] = serverArray };
    }

    /// <summary>
    /// The tree is written out here and sent as text, so keys reach the client exactly as spelled
    /// above, with no naming policy applied.
    /// </summary>
    static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json");
}
