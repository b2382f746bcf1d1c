using System.Globalization;
using System.Text.Json;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Net;

/// <summary>The downloaded server list: the server groups in display order and the servers in file order.</summary>
public sealed class ServerConfig
{
    private static readonly JsonSerializerOptions kJson = new() { ReadCommentHandling = JsonCommentHandling.Skip };

    public List<Group> group { get; set; } = [];
    public List<Server> server { get; set; } = [];

    /// <summary>
    /// Reads the server-list file; a missing field reads as 0, false or empty, and so does a null where a list, an
    /// entry or a text belongs. Malformed JSON is an error.
    /// </summary>
    public static ServerConfig FromJson(string json)
    {
        var config = JsonSerializer.Deserialize<ServerConfig>(json, kJson) ?? new ServerConfig();
        config.group = [.. (config.group ?? []).Where(g => g is not null)];
        config.server = [.. (config.server ?? []).Where(s => s is not null)];
        foreach (var g in config.group)
        {
            g.name ??= "";
            g.fight_data ??= "";
        }
        foreach (var s in config.server)
        {
            s.name ??= "";
            s.auth_ip ??= "";
            s.chat_ip ??= "";
            s.game_ip ??= "";
            s.status ??= "";
        }
        return config;
    }
}

/// <summary>A group of servers: its tab label, its number, and the recording host of its battles.</summary>
public sealed class Group
{
    public string name { get; set; } = "";
    public int index { get; set; }
    public string fight_data { get; set; } = "";
}

/// <summary>One game server with its login, chat and game addresses.</summary>
public sealed class Server
{
    public string name { get; set; } = "";
    public string auth_ip { get; set; } = "";
    public int auth_port { get; set; }
    public string chat_ip { get; set; } = "";
    public int chat_port { get; set; }
    public string game_ip { get; set; } = "";
    public int game_port { get; set; }
    public int hostid { get; set; }
    public string status { get; set; } = "";
    public int shutdown_time { get; set; }
    public int group { get; set; }

    /// <summary>1 = formal server, 0 = test server.</summary>
    public int channel { get; set; }
    public bool def { get; set; }
}

/// <summary>The status texts of a server.</summary>
public static class ServerEnum
{
    public const string kNewServer = "New";
    public const string kUnopened = "Unopened";
    public const string kCrowded = "Crowded";
    public const string kNormal = "Normal";
}

/// <summary>The player's last formal and last test host, which the store keeps for the account as "formal|test".</summary>
public sealed class ServerLog
{
    public int formal { get; set; }
    public int test { get; set; }

    /// <summary>Reads "formal|test"; an empty text, or a part that is not a whole number, reads as 0.</summary>
    public static ServerLog Parse(string? text)
    {
        var log = new ServerLog();
        if (string.IsNullOrEmpty(text))
            return log;
        var parts = text.Split('|');
        log.formal = Number(parts[0]);
        log.test = parts.Length > 1 ? Number(parts[1]) : 0;
        return log;

        static int Number(string part) =>
            int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>Records the host in the half its channel names: 1 formal, 0 test; any other channel changes nothing.</summary>
    public void SetLog(int hostID, int channel)
    {
        if (channel == 1)
            formal = hostID;
        else if (channel == 0)
            test = hostID;
    }

    public bool IsEmpty => formal == 0 && test == 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{formal}|{test}");
}

/// <summary>
/// The server list and the chosen server of the session, the session's chat key and the server log read at login.
/// Released with every data object; the relink and the server switch put the list, the host id and the log back.
/// </summary>
public sealed class ServerData : DataBase
{
    public ServerConfig config { get; private set; } = new();
    public int hostId { get; private set; }
    public Server? server { get; private set; }
    public Group? group { get; private set; }

    /// <summary>The chat key of the current session, sent by the game server.</summary>
    public string chatedKey { get; set; } = "";

    /// <summary>The server log read from the store's login record, or none.</summary>
    public ServerLog? slog { get; set; }

    public void SetServerConfig(ServerConfig serverConfig) => config = serverConfig;

    /// <summary>Chooses the server of the id and its group; an id that is not in the list chooses none.</summary>
    public void SetHostId(int id)
    {
        hostId = id;
        AppSettings.instance.Set(AppSettings.SettingKey.LastHost, id);
        server = GetServer(id);
        group = server is null ? null : config.group.FirstOrDefault(g => g.index == server.group);
    }

    public Server? GetServer(int id) => config.server.FirstOrDefault(s => s.hostid == id);

    public void SetServerLog(string? text) => slog = ServerLog.Parse(text);
}
