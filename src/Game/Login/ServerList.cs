using System.Text.Json;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Login;

/// <summary>
/// The download of the server list that the enter-game panel and both server panels make each time they open, and
/// the two orders the login road reads it in: the choice of a server at login and the order of the in-game list.
/// </summary>
public static class ServerList
{
    /// <summary>Seconds a download of the list may take.</summary>
    public const int kTimeoutSeconds = 60;

    static readonly Dictionary<string, string> kNoCache = new(StringComparer.Ordinal)
    {
        ["Cache-Control"] = "no-cache",
    };

    /// <summary>
    /// A routine that fetches the list from the server-list address and hands the list to <paramref name="done"/>, or
    /// none when the request failed or its body is not a server list.
    /// </summary>
    public static IEnumerator<object?> Download(Action<ServerConfig?> done, bool noCache = false) =>
        Download(AppContext.instance.gameServerListURL, done, noCache);

    public static IEnumerator<object?> Download(string url, Action<ServerConfig?> done, bool noCache = false)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("server list: there is no server-list address");
            done(null);
            yield break;
        }
        using var request = new WebGet(url, kTimeoutSeconds, noCache ? kNoCache : null);
        yield return request;
        if (request.GetHttpError() != HttpError.None)
        {
            Log.Warning($"server list: {url} failed: {request.error} ({request.responseCode})");
            done(null);
            yield break;
        }
        if (!TryRead(request.text, out var config, out var error))
        {
            Log.Warning($"server list: {url} is not a server list: {error}");
            done(null);
            yield break;
        }
        done(config);
    }

    /// <summary>Reads a server-list file; anything that is not a JSON object of groups and servers fails with the reason.</summary>
    public static bool TryRead(string? text, out ServerConfig config, out string error)
    {
        config = new ServerConfig();
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the body is empty";
            return false;
        }
        try
        {
            using (var doc = JsonDocument.Parse(text))
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    error = $"the body is a JSON {doc.RootElement.ValueKind}, not an object";
                    return false;
                }
            config = ServerConfig.FromJson(text);
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The server of a new player: the first in file order marked "New", else the first marked as default, else none.
    /// </summary>
    public static Server? GetNewServer(ServerConfig config) =>
        config.server.FirstOrDefault(s => s.status == ServerEnum.kNewServer)
        ?? config.server.FirstOrDefault(s => s.def);

    /// <summary>
    /// The server of a returning player: the formal host of the log when it is in the list, else its test host when
    /// that is; none for an empty log or when neither is listed.
    /// </summary>
    public static Server? GetLoggedServer(ServerConfig config, ServerLog? slog)
    {
        if (slog is null)
            return null;
        return Find(config, slog.formal) ?? Find(config, slog.test);

        static Server? Find(ServerConfig config, int hostId) =>
            hostId == 0 ? null : config.server.FirstOrDefault(s => s.hostid == hostId);
    }

    /// <summary>The in-game order around the session's chosen server and the account's roles.</summary>
    public static void ServerOrder(this ServerConfig config)
    {
        var data = AppContext.instance.dataMgr;
        config.ServerOrder(data.GetData<ServerData>().hostId, data.GetData<SettingData>().accList);
    }

    /// <summary>
    /// Reorders the servers in place for the in-game list, stably: the current server first, then servers on which the
    /// account has a role, then new servers, then by host id, highest first.
    /// </summary>
    public static void ServerOrder(
        this ServerConfig config,
        int currentHostId,
        IReadOnlyDictionary<int, setting.icon_info> roles
    )
    {
        var ordered = config
            .server.OrderBy(s => s.hostid == currentHostId ? 0 : 1)
            .ThenBy(s => roles.ContainsKey(s.hostid) ? 0 : 1)
            .ThenBy(s => s.status == ServerEnum.kNewServer ? 0 : 1)
            .ThenByDescending(s => s.hostid)
            .ToList();
        config.server.Clear();
        config.server.AddRange(ordered);
    }
}
