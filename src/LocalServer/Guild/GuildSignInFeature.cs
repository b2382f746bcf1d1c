/*
 * Serves three guild requests: reading the day's roll call, signing in, and claiming a score box.
 * Nothing runs on a timer here: reading and claiming first write the townsfolk sign-ins that have
 * come due, then count the day's rows in guild_signs to get the score. Signing writes two records,
 * the guild's row for the day and the player's last sign-in time, which decides whether the player
 * may sign again. Score and box state are worked out afresh on each request from the stored rows
 * and the guild's current level.
 */
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Guild;

/// <summary>
/// The guild's daily roll call: each member signs once a UTC day with a short message, every sign-in adds to the
/// guild's score of the day, and the score opens the three boxes of the guild's level, each claimed once a day. The
/// townsfolk of a guild sign in during the morning hours, each on a day of their own choosing, so that a guild with
/// enough of them reaches every box.
/// </summary>
sealed class GuildSignInFeature : IServerFeature
{
    public const int kScorePerSign = 10;
    public const int kSignGold = 20;
    public const int kSignExp = 20;
    /// <summary>
    /// Compared with string.Length, which counts UTF-16 units, so a character outside the basic
    /// plane, such as most emoji, uses up two of the 60.
    /// </summary>
    public const int kMaxMessage = 60;
    public const int kBoxes = 3;

    /// <summary>Townsfolk sign within this many seconds after midnight.</summary>
    public const int kNpcWindow = 6 * 3600;

    static readonly string[] kNpcMessages =
    [
        "Morning, partners!",
        "Coffee's on the fire.",
        "Horses fed, guns oiled.",
        "Ready for work.",
        "Who's riding out today?",
        "Holding the fort.",
    ];

    /// <summary>
    /// The keys carry the daily rules: guild_signs holds one row per guild, member and day, while
    /// guild_sign_last and guild_sign_claims leave out the guild, so moving to another guild on the
    /// same day reopens neither the sign-in nor a claimed box.
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS guild_signs (
            gid INTEGER NOT NULL,
            uid INTEGER NOT NULL,
            day INTEGER NOT NULL,
            time INTEGER NOT NULL,
            name TEXT NOT NULL,
            msg TEXT NOT NULL,
            PRIMARY KEY (gid, uid, day)
        );
        CREATE TABLE IF NOT EXISTS guild_sign_last (
            uid INTEGER PRIMARY KEY,
            time INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_sign_claims (
            uid INTEGER NOT NULL,
            day INTEGER NOT NULL,
            box INTEGER NOT NULL,
            PRIMARY KEY (uid, day, box)
        );
        """;

    /// <summary>
    /// The hook lets guild code ask for the last sign-in time without knowing these tables; when no
    /// GuildHooks service is found, sign-in still works without it.
    /// </summary>
    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        if (registry.Service<GuildHooks>() is { } hooks)
            hooks.LastSignTime = (tx, uid) => LastSign(tx.Db, uid);
        registry.Handle<gang.req_sign_info>((ctx, _) => ctx.Reply(Info(ctx, ctx.Uid)));
        registry.Handle<gang.req_sign>(Sign);
        registry.Handle<gang.req_sign_reward>(Claim);
    }

    static int LastSign(Db db, int uid) =>
        db.Scalar<int>("SELECT time FROM guild_sign_last WHERE uid = $u", ("$u", uid));

    /// <summary>The townsfolk whose sign-in time of the day has come sign in.</summary>
    static void TownsfolkSign(WorldTransaction tx, int gid, int now)
    {
        // Townsfolk rows count towards the score, but this path gives no gold or guild experience
        // and leaves guild_sign_last untouched.
        int day = ManorRules.Day(now);
        foreach (var m in GuildStore.Members(tx, gid).Where(m => m.IsNpc))
        {
            // A draw of 0 means this member stays away today. The three draws for a member and day
            // are told apart by their third argument, 1, 2 and 3.
            if (ManorRules.Draw(m.Uid, day, 1, 5) == 0)
                continue;
            // A draw of 0 gives 00:01:00 and one of 21599 gives 06:00:59. The row keeps this time
            // even if it is first written hours later, when somebody asks.
            int time = ManorRules.DayStart(day) + 60 + ManorRules.Draw(m.Uid, day, 2, kNpcWindow);
            if (time > now)
                continue;
            // Members already signed come round again on each call; the primary key turns the
            // repeat into a no-op, so the first row stands.
            tx.Db.Execute(
                "INSERT OR IGNORE INTO guild_signs (gid, uid, day, time, name, msg) VALUES ($g, $u, $d, $t, $n, $m)",
                ("$g", gid),
                ("$u", m.Uid),
                ("$d", day),
                ("$t", time),
                ("$n", m.Name),
                ("$m", kNpcMessages[ManorRules.Draw(m.Uid, day, 3, kNpcMessages.Length)])
            );
        }
    }

    /// <summary>
    /// Counts stored rows, not present members: seven sign-ins give 70.
    /// </summary>
    static int Score(Db db, int gid, int day) =>
        kScorePerSign
        * (int)
            db.Scalar<long>("SELECT COUNT(*) FROM guild_signs WHERE gid = $g AND day = $d", ("$g", gid), ("$d", day));

    /// <summary>The threshold of a box for a guild level: row 3 (level - 1) + box of the score table.</summary>
    static int BoxScore(WorldTransaction tx, int level, int box) =>
        ManorRules.Int(ManorRules.Row(tx, "InfoGangSignScore", 3 * (level - 1) + box), "score");

    /// <summary>
    /// Uses the same row as BoxScore, so both must change together: level 1 has rows 1 to 3, and
    /// level 2, box 3 is 3 * 1 + 3 = 6. The literal 3 is the number of boxes per level and has to
    /// match kBoxes.
    /// </summary>
    static string BoxReward(WorldTransaction tx, int level, int box) =>
        ManorRules.Str(ManorRules.Row(tx, "InfoGangSignScore", 3 * (level - 1) + box), "reward");

    static bool Claimed(Db db, int uid, int day, int box) =>
        db.Scalar<long>(
            "SELECT COUNT(*) FROM guild_sign_claims WHERE uid = $u AND day = $d AND box = $b",
            ("$u", uid),
            ("$d", day),
            ("$b", box)
        ) > 0;

    /// <summary>The day's sign-ins, the score and each box: claimable once reached, and a claimed box stays claimable.</summary>
    public static gang.res_sign_info Info(WorldTransaction tx, int uid)
    {
        var g = GuildStore.Require(tx, uid);
        int now = ManorRules.Now(tx);
        int day = ManorRules.Day(now);
        // Must come before the list and the score are read, or townsfolk already due would be
        // missing from both.
        TownsfolkSign(tx, g.Gid, now);
        var info = new gang.res_sign_info { last_sign_time = LastSign(tx.Db, uid) };
        info.sign_list.AddRange(
            tx.Db.Query(
                "SELECT msg, time, name FROM guild_signs WHERE gid = $g AND day = $d ORDER BY time, uid",
                r => new gang.sign_info
                {
                    msg = r.GetString(0),
                    sign_time = r.GetInt32(1),
                    name = r.GetString(2),
                },
                ("$g", g.Gid),
                ("$d", day)
            )
        );
        int score = Score(tx.Db, g.Gid, day);
        info.reward_score = score;
        // Boxes count from 1 but the lists from 0, so box 1 is the first entry of both.
        for (int box = 1; box <= kBoxes; box++)
        {
            bool claimed = Claimed(tx.Db, uid, day, box);
            int threshold = BoxScore(tx, g.Level, box);
            info.reward_list.Add(claimed ? 1 : 0);
            // A threshold of 0 or less never opens a box. A claimed box still reports 1 here,
            // though Claim refuses it; reward_list tells the two apart.
            info.can_reward_list.Add(claimed || (threshold > 0 && score >= threshold) ? 1 : 0);
        }
        return info;
    }

    static void Sign(RequestContext ctx, gang.req_sign m)
    {
        var g = GuildStore.Require(ctx, ctx.Uid);
        int now = ManorRules.Now(ctx);
        int day = ManorRules.Day(now);
        // Compares day numbers, not elapsed hours, so signing at 23:59 and again at 00:01 is
        // allowed. A stored day later than today also refuses, and 0 stands for never signed.
        if (ManorRules.Day(LastSign(ctx.Db, ctx.Uid)) >= day && LastSign(ctx.Db, ctx.Uid) != 0)
            throw new Refusal("gangSignedToday", "You have already signed in today.");
        // A missing message is stored as empty text, since the msg column does not accept null.
        var msg = m.msg ?? "";
        if (msg.Length > kMaxMessage)
            throw new Refusal("gangSignTooLong", "That message is too long.");
        ctx.Db.Execute(
            "INSERT OR REPLACE INTO guild_signs (gid, uid, day, time, name, msg) VALUES ($g, $u, $d, $t, $n, $m)",
            ("$g", g.Gid),
            ("$u", ctx.Uid),
            ("$d", day),
            ("$t", now),
            ("$n", GuildStore.RoleName(ctx.Db, ctx.Uid)),
            ("$m", msg)
        );
        ctx.Db.Execute(
            "INSERT OR REPLACE INTO guild_sign_last (uid, time) VALUES ($u, $t)",
            ("$u", ctx.Uid),
            ("$t", now)
        );
        Resources.Add(ctx, ctx.Uid, "ganggold", kSignGold);
        // May raise the guild's level: with 15 stored and 30 needed, 20 more makes 35, so the
        // level goes up and 5 remain. Later requests that day then use the new level's box rows.
        GuildStore.AddExp(ctx, g.Gid, kSignExp);
        ctx.Reply(new gang.res_sign());
    }

    static void Claim(RequestContext ctx, gang.req_sign_reward m)
    {
        var g = GuildStore.Require(ctx, ctx.Uid);
        if (m.reward_idx is < 1 or > kBoxes)
            throw new Refusal("gangNoSuchBox", "There is no such box.");
        int now = ManorRules.Now(ctx);
        int day = ManorRules.Day(now);
        // Brings the score up to date, so a claim does not depend on the player having opened the
        // roll call first.
        TownsfolkSign(ctx, g.Gid, now);
        if (Claimed(ctx.Db, ctx.Uid, day, m.reward_idx))
            throw new Refusal("haveBeenRewarded", "Already claimed.");
        int threshold = BoxScore(ctx, g.Level, m.reward_idx);
        if (threshold <= 0 || Score(ctx.Db, g.Gid, day) < threshold)
            throw new Refusal("gangBoxLocked", "The guild's score has not reached that box yet.");
        // A plain INSERT, so a duplicate claim that got past the check above would fail on the
        // primary key before the reward is granted.
        ctx.Db.Execute(
            "INSERT INTO guild_sign_claims (uid, day, box) VALUES ($u, $d, $b)",
            ("$u", ctx.Uid),
            ("$d", day),
            ("$b", m.reward_idx)
        );
        Rewards.Grant(ctx, ctx.Uid, "gang_sign", Rewards.Preview(ctx.Tables, BoxReward(ctx, g.Level, m.reward_idx)));
        ctx.Reply(new gang.res_sign_reward());
    }
}
