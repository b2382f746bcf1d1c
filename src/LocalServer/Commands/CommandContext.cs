/*
 * Carries one command line's words and finds the role the command works on. ServerConsole.Execute
 * builds it, and the command's delegate then reads words through Arg, OptionalArg or IntArg and
 * asks TargetUid for the player. Wrong input ends in a CommandError, which Execute turns into a
 * failed result. No player is looked up before TargetUid is called, so a command that needs none
 * also runs with nobody logged in.
 */
using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Commands;

/// <summary>A command's arguments and the player it acts on: the one named with @, else the caller, else the latest login.</summary>
public sealed class CommandContext
{
    /// <summary>
    /// The first word without its @, or null when the line named nobody.
    /// </summary>
    readonly string? _target;
    readonly int? _callerUid;

    internal CommandContext(
        WorldTransaction tx,
        ConsoleCommand command,
        IReadOnlyList<string> args,
        string? target,
        int? callerUid
    )
    {
        Tx = tx;
        Command = command;
        Args = args;
        _target = target;
        _callerUid = callerUid;
    }

    public WorldTransaction Tx { get; }
    public ConsoleCommand Command { get; }
    public IReadOnlyList<string> Args { get; }

    public string Arg(int index) =>
        index < Args.Count ? Args[index] : throw new CommandError("usage: " + Command.Usage);

    public string? OptionalArg(int index) => index < Args.Count ? Args[index] : null;

    public int IntArg(int index)
    {
        var text = Arg(index);
        // A sign is accepted, so "-3" parses and range checks are left to the command; a number
        // too large for int gets the same error as text.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new CommandError($"'{text}' is not a whole number; usage: {Command.Usage}");
    }

    /// <summary>The uid of the player the command acts on.</summary>
    public int TargetUid()
    {
        // A lone "@" gives an empty, non-null target, so it goes to Resolve and does not fall back
        // to the caller.
        if (_target is not null)
            return Resolve(_target);
        if (_callerUid is { } caller)
            return caller;
        return Tx.World.Sessions.Latest()?.Uid
            ?? throw new CommandError("no player is logged in; name one with @<uid> or @<account>[:<host>]");
    }

    int Resolve(string target)
    {
        var db = Tx.Db;
        // Only plain digits count as a uid: "1001" is one, while "1001:2" fails to parse and is
        // read as account "1001" on host 2.
        if (int.TryParse(target, NumberStyles.None, CultureInfo.InvariantCulture, out var uid))
        {
            return Roles.Find(db, uid)?.Uid ?? throw new CommandError($"no role with uid {uid}");
        }
        // At most two parts, so "bob:1:2" becomes "bob" and "1:2", and the latter is refused as a
        // host id.
        var parts = target.Split(':', 2);
        var account = Accounts.Accounts.Find(db, parts[0]) ?? throw new CommandError($"no account '{parts[0]}'");
        var roles = Roles.OfAccount(db, account.Id);
        if (parts.Length == 2)
        {
            if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var host))
                throw new CommandError($"'{parts[1]}' is not a host id");
            return roles.FirstOrDefault(r => r.HostId == host)?.Uid
                ?? throw new CommandError($"'{parts[0]}' has no role on host {host}");
        }
        // Without a host the account must have exactly one role; with several, the error lists the
        // hosts to choose from.
        return roles.Count switch
        {
            0 => throw new CommandError($"'{parts[0]}' has no role yet; log in first"),
            1 => roles[0].Uid,
            _ => throw new CommandError(
                $"'{parts[0]}' has roles on hosts {string.Join(", ", roles.Select(r => r.HostId))}; name one as @{parts[0]}:<host>"
            ),
        };
    }
}
