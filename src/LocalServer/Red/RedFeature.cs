using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Red;

/// <summary>
/// What the server keeps for each player's red dots: when each game mode was last entered, the flags it raises for
/// the player, and small named values the client stores. All three are sent at every login. The daily modes raise
/// their flags again at each midnight UTC of the server clock; a flag goes out when its mode is entered.
/// </summary>
sealed class RedFeature : IServerFeature
{
    public const string kExpedition = "expedition";
    public const string kEscort = "escort";

    /// <summary>The modes whose flag comes on with each new day, until the player enters them.</summary>
    public static readonly string[] kDailySwitches = [kExpedition, kEscort];

    const int kMaxNameLength = 64;
    const int kMaxValueLength = 256;
    const int kMaxValues = 200;
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_red_values (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            mod TEXT NOT NULL,
            value TEXT NOT NULL,
            PRIMARY KEY (uid, mod)
        );
        CREATE TABLE IF NOT EXISTS role_red_times (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            mod TEXT NOT NULL,
            into_time INTEGER NOT NULL,
            PRIMARY KEY (uid, mod)
        );
        CREATE TABLE IF NOT EXISTS role_red_switches (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            mod TEXT NOT NULL,
            PRIMARY KEY (uid, mod)
        );
        CREATE TABLE IF NOT EXISTS role_red_day (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            day INTEGER NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Handle<red.req_into_wanfa>(IntoWanfa);
        registry.Handle<red.req_set_data>(SetValue);
        registry.Handle<red.req_del_data>(DeleteValue);
        registry.OnLogin(LoginStep.FeatureData, SendAll);
    }

    static void CheckName(string mod)
    {
        if (mod.Length is 0 or > kMaxNameLength)
            throw new Refusal("red_bad_value", "that value cannot be kept");
    }

    /// <summary>
    /// Turns the daily flags on when the role's last day is behind the clock; true when it did. A clock moved back
    /// only moves the stored day with it.
    /// </summary>
    static bool RollDay(WorldTransaction tx, int uid)
    {
        long today = tx.Clock.Day;
        long? last = tx
            .Db.Query("SELECT day FROM role_red_day WHERE uid = $uid", r => (long?)r.GetInt64(0), ("$uid", uid))
            .FirstOrDefault();
        if (last == today)
            return false;
        tx.Db.Execute(
            "INSERT INTO role_red_day (uid, day) VALUES ($uid, $day) ON CONFLICT (uid) DO UPDATE SET day = $day",
            ("$uid", uid),
            ("$day", today)
        );
        if (last > today)
            return false;
        foreach (var mod in kDailySwitches)
            tx.Db.Execute(
                "INSERT OR IGNORE INTO role_red_switches (uid, mod) VALUES ($uid, $mod)",
                ("$uid", uid),
                ("$mod", mod)
            );
        return true;
    }

    static red.res_red_list Switches(WorldTransaction tx, int uid)
    {
        var list = new red.res_red_list();
        list.mod_list.AddRange(
            tx.Db.Query(
                "SELECT mod FROM role_red_switches WHERE uid = $uid ORDER BY mod",
                r => r.GetString(0),
                ("$uid", uid)
            )
        );
        return list;
    }

    /// <summary>The player entered a mode: its time is kept and its daily flag goes out.</summary>
    static void IntoWanfa(RequestContext ctx, red.req_into_wanfa msg)
    {
        CheckName(msg.mod);
        bool rolled = RollDay(ctx, ctx.Uid);
        ctx.Db.Execute(
            """
            INSERT INTO role_red_times (uid, mod, into_time) VALUES ($uid, $mod, $time)
            ON CONFLICT (uid, mod) DO UPDATE SET into_time = $time
            """,
            ("$uid", ctx.Uid),
            ("$mod", msg.mod),
            ("$time", ctx.Clock.UnixSeconds)
        );
        ctx.Db.Execute(
            "DELETE FROM role_red_switches WHERE uid = $uid AND mod = $mod",
            ("$uid", ctx.Uid),
            ("$mod", msg.mod)
        );
        if (rolled)
            ctx.Reply(Switches(ctx, ctx.Uid));
    }

    static void SetValue(RequestContext ctx, red.req_set_data msg)
    {
        CheckName(msg.mod);
        if (msg.value.Length > kMaxValueLength)
            throw new Refusal("red_bad_value", "that value cannot be kept");
        int held = ctx.Db.Scalar<int>(
            "SELECT COUNT(*) FROM role_red_values WHERE uid = $uid AND mod <> $mod",
            ("$uid", ctx.Uid),
            ("$mod", msg.mod)
        );
        if (held >= kMaxValues)
            throw new Refusal("red_bad_value", "that value cannot be kept");
        ctx.Db.Execute(
            """
            INSERT INTO role_red_values (uid, mod, value) VALUES ($uid, $mod, $value)
            ON CONFLICT (uid, mod) DO UPDATE SET value = $value
            """,
            ("$uid", ctx.Uid),
            ("$mod", msg.mod),
            ("$value", msg.value)
        );
    }

    static void DeleteValue(RequestContext ctx, red.req_del_data msg)
    {
        CheckName(msg.mod);
        ctx.Db.Execute(
            "DELETE FROM role_red_values WHERE uid = $uid AND mod = $mod",
            ("$uid", ctx.Uid),
            ("$mod", msg.mod)
        );
    }

    /// <summary>The times, the flags (after the day's roll) and the named values, in that order.</summary>
    static void SendAll(RequestContext ctx)
    {
        RollDay(ctx, ctx.Uid);
        var times = new red.res_wanfa_list();
        times.list.AddRange(
            ctx.Db.Query(
                "SELECT mod, into_time FROM role_red_times WHERE uid = $uid ORDER BY mod",
                r => new red.wanfa { mod = r.GetString(0), into_time = (int)r.GetInt64(1) },
                ("$uid", ctx.Uid)
            )
        );
        ctx.Reply(times);
        ctx.Reply(Switches(ctx, ctx.Uid));
        var values = new red.res_data();
        values.mod_list.AddRange(
            ctx.Db.Query(
                "SELECT mod, value FROM role_red_values WHERE uid = $uid ORDER BY mod",
                r => new red.data { mod = r.GetString(0), value = r.GetString(1) },
                ("$uid", ctx.Uid)
            )
        );
        ctx.Reply(values);
    }
}
