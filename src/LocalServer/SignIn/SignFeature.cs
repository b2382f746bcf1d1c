using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.SignIn;

/// <summary>
/// The daily sign-in and the seven-day sign-in. Daily: the days of "SignReward" walked in rounds, one more day
/// granted at each UTC midnight while the round has days left, each claim paying the day's reward of the round; the
/// counts are told at login only, since the client takes a claim and a midnight into account by itself. Seven days:
/// the login days counted from the role's first day, at most seven, and the days rewarded; a claim pays every day
/// counted and not yet rewarded, and the new counts are told at once.
/// </summary>
sealed class SignFeature : IServerFeature
{
    const int kSevenDays = 7;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_sign (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            round INTEGER NOT NULL,
            sign_cnt INTEGER NOT NULL,
            can_sign_cnt INTEGER NOT NULL,
            day INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_sign7 (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            first_day INTEGER NOT NULL,
            reward_days INTEGER NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.FeatureData, ctx => ctx.Reply(Info(ctx, ctx.Uid)));
        registry.OnLogin(LoginStep.FeatureData, ctx => ctx.Reply(Info7(ctx, ctx.Uid)));
        registry.Handle<sign.req_sign>(Sign);
        registry.Handle<activity_sign.req_reward>(Reward7);
    }

    static int Days(WorldTransaction tx) => tx.Tables.Find("SignReward")?.Rows.Count ?? 0;

    /// <summary>A veteran is one day short of the end of the first round, with today's day to take; a newcomer starts.</summary>
    static void Seed(WorldTransaction tx, RoleSeed seed)
    {
        bool veteran = seed.Template == StartingTemplate.kVeteran;
        int days = Days(tx);
        Save(tx, seed.Uid, new State(1, veteran ? Math.Max(0, days - 2) : 0, 1, tx.Clock.Day));
        tx.Db.Execute(
            "INSERT OR REPLACE INTO role_sign7 (uid, first_day, reward_days) VALUES ($uid, $first, $rewarded)",
            ("$uid", seed.Uid),
            ("$first", tx.Clock.Day - (veteran ? 3 : 0)),
            ("$rewarded", veteran ? 2 : 0)
        );
    }

    sealed record State(int Round, int SignCnt, int CanSignCnt, long Day);

    static void Save(WorldTransaction tx, int uid, State s) =>
        tx.Db.Execute(
            """
            INSERT OR REPLACE INTO role_sign (uid, round, sign_cnt, can_sign_cnt, day)
            VALUES ($uid, $round, $sign, $can, $day)
            """,
            ("$uid", uid),
            ("$round", s.Round),
            ("$sign", s.SignCnt),
            ("$can", s.CanSignCnt),
            ("$day", s.Day)
        );

    /// <summary>The counts as they stand now: each midnight since they were last kept grants a day the round has left.</summary>
    static State Load(WorldTransaction tx, int uid)
    {
        var s =
            tx.Db.Query(
                    "SELECT round, sign_cnt, can_sign_cnt, day FROM role_sign WHERE uid = $uid",
                    r => new State(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt64(3)),
                    ("$uid", uid)
                )
                .FirstOrDefault()
            ?? new State(1, 0, 1, tx.Clock.Day);
        long today = tx.Clock.Day;
        if (today > s.Day)
        {
            long room = Math.Max(0, Days(tx) - s.SignCnt - s.CanSignCnt);
            s = s with { CanSignCnt = s.CanSignCnt + (int)Math.Min(room, today - s.Day), Day = today };
        }
        else if (today < s.Day)
            s = s with { Day = today };
        Save(tx, uid, s);
        return s;
    }

    static sign.res_sign_info Info(WorldTransaction tx, int uid)
    {
        var s = Load(tx, uid);
        return new sign.res_sign_info
        {
            can_sign_cnt = s.CanSignCnt,
            sign_cnt = s.SignCnt,
            round = s.Round,
        };
    }

    /// <summary>Takes the next day: its reward of the round; the last day of a round starts the next, or the first again.</summary>
    static void Sign(RequestContext ctx, sign.req_sign _)
    {
        var s = Load(ctx, ctx.Uid);
        if (s.CanSignCnt < 1)
            throw new Refusal("signin_none_left", "There is no day to sign in for now.");
        var table = ctx.Tables.Get("SignReward");
        int day = s.SignCnt + 1;
        var reward =
            table.Row(day.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } row
            && row.Has("reward" + s.Round)
                ? row.Str("reward" + s.Round)
                : "";
        int round = s.Round,
            signCnt = s.SignCnt + 1;
        if (signCnt >= Days(ctx))
        {
            signCnt = 0;
            round++;
            if (!table.Columns.Contains("reward" + round, StringComparer.Ordinal))
                round = 1;
        }
        Save(ctx, ctx.Uid, s with { Round = round, SignCnt = signCnt, CanSignCnt = s.CanSignCnt - 1 });
        Rewards.Grant(ctx, ctx.Uid, "sign", Rewards.Preview(ctx.Tables, reward));
        ctx.Reply(new sign.res_sign());
    }

    static (int LoginDays, int RewardDays) Load7(WorldTransaction tx, int uid)
    {
        var row = tx
            .Db.Query(
                "SELECT first_day, reward_days FROM role_sign7 WHERE uid = $uid",
                r => (First: r.GetInt64(0), Rewarded: r.GetInt32(1)),
                ("$uid", uid)
            )
            .FirstOrDefault();
        if (row == default)
        {
            row = (tx.Clock.Day, 0);
            tx.Db.Execute(
                "INSERT INTO role_sign7 (uid, first_day, reward_days) VALUES ($uid, $first, 0)",
                ("$uid", uid),
                ("$first", row.First)
            );
        }
        int login = (int)Math.Clamp(tx.Clock.Day - row.First + 1, 1, kSevenDays);
        return (login, row.Rewarded);
    }

    static activity_sign.res_info Info7(WorldTransaction tx, int uid)
    {
        var (login, rewarded) = Load7(tx, uid);
        return new activity_sign.res_info { login_days = login, reward_days = rewarded };
    }

    static void Reward7(RequestContext ctx, activity_sign.req_reward _)
    {
        var (login, rewarded) = Load7(ctx, ctx.Uid);
        if (rewarded >= login)
            throw new Refusal("signin7_none_left", "There is nothing to collect today.");
        var goods = new List<(string Id, int Count)>();
        var days = ctx.Tables.Get("SignIn7Day");
        for (int d = rewarded + 1; d <= login; d++)
            goods.AddRange(
                Rewards.Preview(
                    ctx.Tables,
                    days.Row(d.ToString(System.Globalization.CultureInfo.InvariantCulture))?.Str("reward") ?? ""
                )
            );
        ctx.Db.Execute("UPDATE role_sign7 SET reward_days = $d WHERE uid = $uid", ("$d", login), ("$uid", ctx.Uid));
        Rewards.Grant(ctx, ctx.Uid, "activity_sign", goods);
        ctx.Reply(Info7(ctx, ctx.Uid));
    }
}
