using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.BigMap;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Time;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Preach;

/// <summary>
/// Preaching at the church. Each server day gives the preaches of the role's VIP level, and on Saturdays and Sundays
/// free box openings. A preach is started by its first pick, which spends a preach; it opens up to three boxes in
/// order, the second and third for a free opening while one is left or else for diamonds. Each pick draws one of the
/// preach's three rewards not drawn yet in it, the high one rarely, and grants it as a "preach" grant, then the day's
/// counts, then the pick's answer. A refused pick is answered with ok false and changes nothing.
/// </summary>
sealed class PreachFeature : IServerFeature
{
    public const string kModule = "preach";
    const int kWeekendFreeOpenings = 2;
    const int kChurch = 111;
    const int kBoxes = 3;

    /// <summary>Draw weights of a preach's rewards by their place; the row's high reward takes the last one.</summary>
    const int kPlainWeight = 45;
    const int kHighWeight = 10;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_preach (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            day INTEGER NOT NULL,
            remain INTEGER NOT NULL,
            free INTEGER NOT NULL,
            preach_id INTEGER NOT NULL,
            picks INTEGER NOT NULL,
            drawn TEXT NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnLogin(LoginStep.FeatureData, ctx => SendInfo(ctx));
        registry.Handle<preach.req_info>((ctx, _) => SendInfo(ctx));
        registry.Handle<preach.req_preach>(Preach);
    }

    sealed record State(long Day, int Remain, int Free, int PreachId, int Picks, string Drawn);

    static bool Present(IContentTables tables) => tables.Find("Preach") is not null;

    static int FreeOpenings(WorldTransaction tx) =>
        DateTimeOffset.FromUnixTimeSeconds(tx.Clock.UnixSeconds).DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday
            ? kWeekendFreeOpenings
            : 0;

    static int DailyPreaches(WorldTransaction tx, int uid)
    {
        int vip = Roles.Get(tx.Db, uid).VipLevel;
        return tx.Tables.Find("OpenCnt")?.Row(vip.ToString(CultureInfo.InvariantCulture)) is { } row
            ? row.Int("cnt")
            : 0;
    }

    /// <summary>The role's state for today: a new day gives the day's preaches and openings and ends an open preach.</summary>
    static State Load(WorldTransaction tx, int uid)
    {
        var state = tx
            .Db.Query(
                "SELECT day, remain, free, preach_id, picks, drawn FROM role_preach WHERE uid = $uid",
                r => new State(
                    r.GetInt64(0),
                    r.GetInt32(1),
                    r.GetInt32(2),
                    r.GetInt32(3),
                    r.GetInt32(4),
                    r.GetString(5)
                ),
                ("$uid", uid)
            )
            .FirstOrDefault();
        if (state is not null && state.Day == tx.Clock.Day)
            return state;
        state = new State(tx.Clock.Day, DailyPreaches(tx, uid), FreeOpenings(tx), 0, 0, "");
        Save(tx, uid, state);
        return state;
    }

    static void Save(WorldTransaction tx, int uid, State s) =>
        tx.Db.Execute(
            """
            INSERT INTO role_preach (uid, day, remain, free, preach_id, picks, drawn)
            VALUES ($uid, $day, $remain, $free, $id, $picks, $drawn)
            ON CONFLICT (uid) DO UPDATE SET day = $day, remain = $remain, free = $free, preach_id = $id,
                picks = $picks, drawn = $drawn
            """,
            ("$uid", uid),
            ("$day", s.Day),
            ("$remain", s.Remain),
            ("$free", s.Free),
            ("$id", s.PreachId),
            ("$picks", s.Picks),
            ("$drawn", s.Drawn)
        );

    static preach.res_info Info(WorldTransaction tx, int uid)
    {
        var s = Load(tx, uid);
        return new preach.res_info
        {
            remain_cnt = s.Remain,
            free_cnt = s.Free,
            free_total_cnt = FreeOpenings(tx),
        };
    }

    static void SendInfo(RequestContext ctx)
    {
        if (Present(ctx.Tables))
            ctx.Reply(Info(ctx, ctx.Uid));
    }

    static int ChurchLevel(WorldTransaction tx, int uid) =>
        TownStore.Buildings(tx.Db, uid).Where(b => b.Type == kChurch).Select(b => b.Level).DefaultIfEmpty(0).Max();

    static void Preach(RequestContext ctx, preach.req_preach req)
    {
        try
        {
            int index = ctx.Atomically(() => Pick(ctx, req));
            ctx.Reply(new preach.res_preach { reward_index = index, ok = true });
        }
        catch (Refusal refusal)
        {
            ctx.Log.Info("preach", $"uid {ctx.Uid}: {refusal.Message}");
            ctx.Reply(new preach.res_preach { reward_index = 0, ok = false });
        }
    }

    /// <summary>One pick: checked, paid, drawn and granted; the day's counts follow the grant.</summary>
    static int Pick(RequestContext ctx, preach.req_preach req)
    {
        var row =
            ctx.Tables.Find("Preach")?.Row(req.preach_id.ToString(CultureInfo.InvariantCulture))
            ?? throw new Refusal("preach_no_such", "There is no such sermon.");
        if (
            BigMapFeature.PassId(ctx, ctx.Uid) < row.Int("unlockRound")
            || ChurchLevel(ctx, ctx.Uid) < row.Int("unlockLv")
        )
            throw new Refusal("preach_locked", "This sermon is not open yet.");
        var s = Load(ctx, ctx.Uid);
        if (req.index == 1)
        {
            if (s.Remain < 1)
                throw new Refusal("preach_count_tips", "No sermons are left today.");
            s = s with { Remain = s.Remain - 1, PreachId = req.preach_id, Picks = 0, Drawn = "" };
        }
        else
        {
            if (req.index < 2 || req.index > kBoxes || s.PreachId != req.preach_id || s.Picks != req.index - 1)
                throw new Refusal("preach_bad_pick", "That box cannot be opened now.");
            if (s.Free > 0)
                s = s with { Free = s.Free - 1 };
            else
            {
                int price = ctx.Tables.Find("PreachOther")?.Row("1")?.Int("openDiamond") ?? 0;
                Resources.Spend(ctx, ctx.Uid, "diamond", price, "not_enough_diamond");
            }
        }
        var drawn = s.Drawn.Length == 0 ? [] : s.Drawn.Split(',').ToList();
        int index = Draw(ctx.Random, row.Int("highReward"), drawn);
        drawn.Add(index.ToString(CultureInfo.InvariantCulture));
        Save(ctx, ctx.Uid, s with { Picks = req.index, Drawn = string.Join(',', drawn) });
        var goods = Rewards.Preview(ctx.Tables, row.Str("reward__" + index.ToString(CultureInfo.InvariantCulture)));
        if (goods.Count > 0)
            Rewards.Grant(ctx, ctx.Uid, kModule, goods);
        ctx.Reply(Info(ctx, ctx.Uid));
        return index;
    }

    /// <summary>One of the rewards 1 to 3 not drawn yet in this preach, the high one at its smaller weight.</summary>
    static int Draw(SeededRandom random, int high, List<string> drawn)
    {
        var left = new List<(int Index, int Weight)>();
        for (int i = 1; i <= kBoxes; i++)
            if (!drawn.Contains(i.ToString(CultureInfo.InvariantCulture)))
                left.Add((i, i == high ? kHighWeight : kPlainWeight));
        int total = left.Sum(l => l.Weight);
        int roll = random.Next(0, total);
        foreach (var (i, weight) in left)
        {
            if (roll < weight)
                return i;
            roll -= weight;
        }
        return left[^1].Index;
    }
}
