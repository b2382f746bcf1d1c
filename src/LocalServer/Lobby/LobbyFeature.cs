/*
 * Gives the console three commands over what a client meets before a game host. Two of them,
 * serverlist and login, change the shared ServerListing in memory, and LoginServer reads its
 * refusal switch while judging each login. The third, newrole, writes an account and a role
 * through the command's transaction. Bad arguments end a command with a CommandError.
 */
using System.Globalization;
using System.Text;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Lobby;

/// <summary>Console commands on what a client meets before the game: the listed state of each host, and refused logins.</summary>
sealed class LobbyFeature(ServerListing listing) : IServerFeature
{
    public void Register(FeatureRegistry registry)
    {
        registry.Commands.Add(
            "serverlist",
            "serverlist [<host> status <New|Normal|Crowded|Unopened> | <host> default on|off | <host> closes <unix seconds>]",
            "shows or changes how a host is listed in the server list",
            ServerList
        );
        registry.Commands.Add(
            "login",
            "login refuse on|off",
            "makes the login server refuse every client as unauthorised (as an outdated client is), or stop",
            Login
        );
        registry.Commands.Add(
            "newrole",
            "newrole <account> <host> [<avatar> [<name>]]",
            "makes a store account and its role on a listed host, as the account's first login there would",
            NewRole
        );
    }

    /// <summary>
    /// Host, avatar and name are checked before Ensure is called, so a mistake in them creates no
    /// account. The check for an existing role has to come later because it needs the account's id.
    /// </summary>
    string NewRole(CommandContext ctx)
    {
        var user = ctx.Arg(0);
        int host = ctx.IntArg(1);
        if (!listing.Hosts.Any(h => h.HostId == host))
            throw new CommandError($"host {host} is not in the server list");
        var avatar = ctx.OptionalArg(2);
        if (avatar is not null && ctx.Tx.Tables.Find("UserAvatar")?.Row(avatar) is null)
            throw new CommandError($"'{avatar}' is not an avatar");
        // Everything after the avatar is the name, joined with single spaces, so a name can have
        // several words but cannot be given without an avatar.
        var name = string.Join(' ', ctx.Args.Skip(3));
        if (name.Length > 0 && Roles.NameTaken(ctx.Tx.Db, host, name))
            throw new CommandError($"the name '{name}' is taken on host {host}");
        var account = Accounts.Accounts.Ensure(ctx.Tx.Db, user);
        if (Roles.Find(ctx.Tx.Db, account.Id, host) is not null)
            throw new CommandError($"'{user}' has a role on host {host} already");
        var role = GameServer.CreateRole(ctx.Tx, account, host);
        // Avatar and name are written over what CreateRole set only when they were given.
        if (avatar is not null)
            Roles.Set(ctx.Tx.Db, role.Uid, RoleColumn.Avatar, avatar);
        if (name.Length > 0)
            Roles.Set(ctx.Tx.Db, role.Uid, RoleColumn.Name, name);
        return $"uid {role.Uid}: '{user}' has a role on host {host}";
    }

    /// <summary>
    /// With no argument this only prints the list; after a change it prints the whole list too, so
    /// the result can be seen.
    /// </summary>
    string ServerList(CommandContext ctx)
    {
        if (ctx.OptionalArg(0) is not null)
        {
            int host = ctx.IntArg(0);
            // The change functions run only once the host is found, and a bad argument throws
            // before the new entry is stored, leaving the old one in place. An unlisted host comes
            // back as false.
            bool changed = ctx.Arg(1) switch
            {
                "status" => listing.Change(host, h => h with { Status = ctx.Arg(2) }),
                "default" => listing.Change(host, h => h with { Default = Switch(ctx, 2) }),
                "closes" => listing.Change(host, h => h with { ShutdownTime = ctx.IntArg(2) }),
                _ => throw new CommandError("usage: " + ctx.Command.Usage),
            };
            if (!changed)
                throw new CommandError($"host {host} is not in the server list");
        }
        var text = new StringBuilder();
        foreach (var h in listing.Hosts)
        {
            text.Append(
                CultureInfo.InvariantCulture,
                $"{h.HostId} \"{h.Name}\" {h.Status}{(h.Default ? " default" : "")} group {h.Group} channel {h.Channel}"
            );
            // A closing time of 0 counts as none and is not printed.
            if (h.ShutdownTime != 0)
                text.Append(CultureInfo.InvariantCulture, $" closes {h.ShutdownTime}");
            text.Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }

    string Login(CommandContext ctx)
    {
        if (ctx.Arg(0) != "refuse")
            throw new CommandError("usage: " + ctx.Command.Usage);
        // The word is parsed before the assignment, so anything but on or off leaves the setting
        // as it was.
        listing.RefuseLogins = Switch(ctx, 1);
        return listing.RefuseLogins
            ? "the login server refuses every client (401)"
            : "the login server judges logins again";
    }

    /// <summary>
    /// Matches the exact lower-case words only.
    /// </summary>
    static bool Switch(CommandContext ctx, int index) =>
        ctx.Arg(index) switch
        {
            "on" => true,
            "off" => false,
            _ => throw new CommandError("usage: " + ctx.Command.Usage),
        };
}
