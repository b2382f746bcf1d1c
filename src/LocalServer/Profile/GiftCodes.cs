/*
 * Stores gift codes and their uses in two tables. Define, the console side, checks a code's grants
 * and saves them as comma-joined text; Redeem, the player side, reads that text back, records the
 * use and hands each grant to a grant kind that knows its id. Both read the text through Parse, so
 * a change to its format must still accept the codes already stored.
 */
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Profile;

/// <summary>Gift codes: each gives its grants once to every role that enters it, until it expires.</summary>
static class GiftCodes
{
    /// <summary>
    /// An expires of 0 means no time limit. The key over code and uid holds a role to one use of a
    /// code.
    /// </summary>
    internal const string kSchema = """
        CREATE TABLE IF NOT EXISTS gift_codes (
            code TEXT PRIMARY KEY,
            grants TEXT NOT NULL,
            expires INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS gift_code_uses (
            code TEXT NOT NULL REFERENCES gift_codes (code),
            uid INTEGER NOT NULL REFERENCES roles (uid),
            used INTEGER NOT NULL,
            PRIMARY KEY (code, uid)
        );
        """;

    /// <summary>Gives the code's grants to the role, or refuses.</summary>
    public static void Redeem(WorldTransaction tx, int uid, string code)
    {
        if (code.Length == 0)
            throw new Refusal("set016", "Enter a gift code.");
        var found = tx
            .Db.Query(
                "SELECT grants, expires FROM gift_codes WHERE code = $code",
                r => (Grants: r.GetString(0), Expires: r.GetInt64(1)),
                ("$code", code)
            )
            .FirstOrDefault();
        // An unknown code yields a default tuple, whose Grants is null. The expiry second itself
        // is already too late: a code with expires 1000 works at 999 and is refused at 1000.
        if (found.Grants is null || (found.Expires != 0 && found.Expires <= tx.Clock.UnixSeconds))
            throw new Refusal("exchangeInvalid", "This gift code is not valid.");
        var used = tx.Db.Scalar<long>(
            "SELECT COUNT(*) FROM gift_code_uses WHERE code = $code AND uid = $uid",
            ("$code", code),
            ("$uid", uid)
        );
        if (used > 0)
            throw new Refusal("exchangeUsed", "This gift code has already been used.");
        // Nothing here undoes this row if a grant below throws; that is left to the caller's
        // transaction.
        tx.Db.Execute(
            "INSERT INTO gift_code_uses (code, uid, used) VALUES ($code, $uid, $now)",
            ("$code", code),
            ("$uid", uid),
            ("$now", tx.Clock.UnixSeconds)
        );
        foreach (var (id, count) in Parse(found.Grants))
        {
            // When several kinds know an id, the first in GrantKinds gives it.
            var kind =
                tx.World.Features.GrantKinds.FirstOrDefault(k => k.Knows(tx, id))
                ?? throw new InvalidDataException($"gift code '{code}' grants '{id}', which nothing can give");
            kind.Give(tx, uid, id, count);
        }
    }

    /// <summary>The console's "giftcode &lt;code&gt; &lt;id&gt;:&lt;count&gt;... [until &lt;unix seconds&gt;]": makes or replaces a code.</summary>
    public static string Define(CommandContext ctx)
    {
        var code = ctx.Arg(0);
        var words = ctx.Args.Skip(1).ToList();
        long expires = 0;
        // The pair may stand anywhere after the code: "a:5 until 2000 b:1" leaves the grants
        // "a:5,b:1".
        var until = words.IndexOf("until");
        if (until >= 0)
        {
            if (
                until + 1 >= words.Count
                || !long.TryParse(
                    words[until + 1],
                    System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture,
                    out expires
                )
            )
                throw new CommandError("usage: " + ctx.Command.Usage);
            words.RemoveRange(until, 2);
        }
        if (words.Count == 0)
            throw new CommandError("usage: " + ctx.Command.Usage);
        var grants = string.Join(',', words);
        // Walks the whole list before anything is written, so one malformed or unknown grant keeps
        // the code from being stored.
        foreach (var (id, _) in Parse(grants))
            if (!ctx.Tx.World.Features.GrantKinds.Any(k => k.Knows(ctx.Tx, id)))
                throw new CommandError($"nothing called '{id}' can be granted");
        // Replacing a code leaves its rows in gift_code_uses, so a role that used it before cannot
        // redeem the new grants.
        ctx.Tx.Db.Execute(
            """
            INSERT INTO gift_codes (code, grants, expires) VALUES ($code, $grants, $expires)
            ON CONFLICT (code) DO UPDATE SET grants = excluded.grants, expires = excluded.expires
            """,
            ("$code", code),
            ("$grants", grants),
            ("$expires", expires)
        );
        return $"gift code {code}: {grants}";
    }

    /// <summary>
    /// Runs lazily: "a:5,b:0" first yields a with 5 and throws only when b is reached. Counts are
    /// plain digits from 1 to int.MaxValue, and a repeated id is yielded each time, not summed.
    /// </summary>
    static IEnumerable<(string Id, int Count)> Parse(string grants)
    {
        foreach (var grant in grants.Split(','))
        {
            var parts = grant.Split(':');
            if (
                parts.Length != 2
                || parts[0].Length == 0
                || !int.TryParse(
                    parts[1],
                    System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture,
                    out var count
                )
                || count <= 0
            )
                throw new CommandError($"'{grant}' is not <id>:<count>");
            yield return (parts[0], count);
        }
    }
}
