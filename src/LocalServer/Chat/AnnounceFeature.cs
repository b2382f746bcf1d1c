/*
 * Stores announcements per host and delivers them by two routes: SendAll gives a player the list
 * at login, while the console command pushes each change to the sessions the host has at that
 * moment. Both routes build their messages with Info, so an announcement looks the same either
 * way. Times are absolute Unix seconds taken from the transaction's clock.
 */
using System.Globalization;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Chat;

/// <summary>
/// The announcements that scroll over every screen: each has a window and a least interval between two showings.
/// A host's live announcements go out at every login, and one published or withdrawn reaches every session of the
/// host at once. They are published from the console.
/// </summary>
sealed class AnnounceFeature : IServerFeature
{
    /// <summary>
    /// AUTOINCREMENT keeps the id of a deleted announcement from being given to a later one, so an
    /// id that clients have seen never changes its meaning.
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS announces (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            host_id INTEGER NOT NULL,
            stime INTEGER NOT NULL,
            etime INTEGER NOT NULL,
            inter INTEGER NOT NULL,
            msg TEXT NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnLogin(LoginStep.FeatureData, SendAll);
        registry.Commands.Add(
            "announce",
            "announce TEXT... [in SECONDS] [every SECONDS] [for SECONDS] | announce delete ID",
            "publishes an announcement on the player's host (from now, or in some seconds; shown again at most every interval; for an hour unless told), or withdraws one",
            Command
        );
    }

    static user.announce_info Info(long id, long stime, long etime, long inter, string msg) =>
        new()
        {
            id = id.ToString(CultureInfo.InvariantCulture),
            stime = (int)stime,
            etime = (int)etime,
            inter = (int)inter,
            msg = msg,
        };

    /// <summary>
    /// Only the end of the window is tested, so announcements that have yet to start are included
    /// and carry their stime. Expired rows stay in the table and are merely filtered out here.
    /// </summary>
    static List<user.announce_info> Live(WorldTransaction tx, int hostId) =>
        tx.Db.Query(
            "SELECT id, stime, etime, inter, msg FROM announces WHERE host_id = $host AND etime >= $now ORDER BY id",
            r => Info(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4)),
            ("$host", hostId),
            ("$now", tx.Clock.UnixSeconds)
        );

    static void SendAll(RequestContext ctx)
    {
        var list = Live(ctx, ctx.HostId);
        if (list.Count == 0)
            return;
        var push = new user.res_announce();
        push.announces.AddRange(list);
        ctx.Reply(push);
    }

    /// <summary>
    /// Reaches only players with a session; the others receive a new announcement through SendAll
    /// at their next login, if it is still live.
    /// </summary>
    static void ToHost(WorldTransaction tx, int hostId, object message)
    {
        foreach (var session in tx.World.Sessions.All.Where(s => s.HostId == hostId))
            tx.Push(session.Uid, message);
    }

    static string Command(Commands.CommandContext c)
    {
        var tx = c.Tx;
        // The host is that of the command's target player, not a separate argument.
        int hostId = Accounts.Roles.Get(tx.Db, c.TargetUid()).HostId;
        // As a first word, "delete" selects withdrawal, so no announcement text can begin with it.
        if (c.Arg(0) == "delete")
        {
            var id = c.Arg(1);
            // The host condition keeps an id belonging to another host from being deleted.
            tx.Db.Execute("DELETE FROM announces WHERE id = $id AND host_id = $host", ("$id", id), ("$host", hostId));
            ToHost(tx, hostId, new user.delete_announce { id = id });
            return $"announcement {id} withdrawn";
        }
        var words = new List<string>();
        long start = tx.Clock.UnixSeconds,
            inter = 300,
            length = 3600;
        // Options may stand anywhere among the words, and each takes the argument after it: "Fair
        // opens in 60 every 120" leaves the text "Fair opens", a start 60 seconds from now and an
        // interval of 120. As the last argument, an option word has no value and counts as text.
        for (int i = 0; i < c.Args.Count; i++)
        {
            switch (c.Args[i])
            {
                case "in" when i + 1 < c.Args.Count:
                    // Repeated "in" options add up, whereas a later "every" or "for" replaces the
                    // earlier one.
                    start += c.IntArg(++i);
                    continue;
                case "every" when i + 1 < c.Args.Count:
                    inter = c.IntArg(++i);
                    continue;
                case "for" when i + 1 < c.Args.Count:
                    length = c.IntArg(++i);
                    continue;
            }
            words.Add(c.Args[i]);
        }
        if (words.Count == 0)
            throw new Commands.CommandError("usage: " + c.Command.Usage);
        var text = string.Join(' ', words);
        // The end is worked out after the loop, so option order does not matter: at time 1000,
        // "for 600 in 60" gives 1060 to 1660.
        tx.Db.Execute(
            "INSERT INTO announces (host_id, stime, etime, inter, msg) VALUES ($host, $s, $e, $i, $m)",
            ("$host", hostId),
            ("$s", start),
            ("$e", start + length),
            ("$i", inter),
            ("$m", text)
        );
        // The id comes from the INSERT just above; another insert in between would yield the wrong
        // one.
        var info = Info(tx.Db.LastInsertId(), start, start + length, inter, text);
        ToHost(tx, hostId, new user.add_or_update_announce { announce = info });
        return $"announcement {info.id} published";
    }
}
