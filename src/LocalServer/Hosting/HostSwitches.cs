namespace Dustwell.LocalServer.Hosting;

/// <summary>The outside hosts that the stand-in plays, each of which can be taken down to show the client's failure paths.</summary>
[Flags]
public enum StandInHost
{
    None = 0,
    ChannelList = 1,
    ServerList = 2,
    Patch = 4,
    Recordings = 8,
    Login = 16,
    Game = 32,
    Chat = 64,
    All = ChannelList | ServerList | Patch | Recordings | Login | Game | Chat,
}

/// <summary>Which stand-in hosts are down; a down web host drops every request unanswered, a down socket host accepts no connection.</summary>
public sealed class HostSwitches
{
    int _down;

    public event Action<StandInHost>? Changed;

    public bool IsDown(StandInHost host) => (Volatile.Read(ref _down) & (int)host) != 0;

    public StandInHost Down => (StandInHost)Volatile.Read(ref _down);

    public void TakeDown(StandInHost hosts) => Update(d => d | (int)hosts);

    public void BringUp(StandInHost hosts) => Update(d => d & ~(int)hosts);

    void Update(Func<int, int> change)
    {
        int before,
            after;
        do
        {
            before = Volatile.Read(ref _down);
            after = change(before);
        } while (Interlocked.CompareExchange(ref _down, after, before) != before);
        Changed?.Invoke((StandInHost)after);
    }

    /// <summary>The host named on the console: channel, serverlist, patch, recordings, login, game, chat or all.</summary>
    public static StandInHost Parse(string name) =>
        name switch
        {
            "channel" => StandInHost.ChannelList,
            "serverlist" => StandInHost.ServerList,
            "patch" => StandInHost.Patch,
            "recordings" => StandInHost.Recordings,
            "login" => StandInHost.Login,
            "game" => StandInHost.Game,
            "chat" => StandInHost.Chat,
            "all" => StandInHost.All,
            _ => throw new Commands.CommandError(
                $"unknown host '{name}': channel, serverlist, patch, recordings, login, game, chat or all"
            ),
        };
}
