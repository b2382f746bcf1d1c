using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.BigMap;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Trial;

/// <summary>
/// The police station's prisoner trials. Each server day gives the day's trial counts; more are bought with diamonds,
/// each purchase of the day priced by its ordinal and allowed from a VIP level. A prisoner within reach (his round
/// passed and the police station at his level) is interrogated with one of three methods: the method's odds decide
/// whether it works, its effect how far his resistance falls, a success further than a failure. A success yields the
/// prisoner's small reward as a "trial" grant; when his resistance is used up he breaks, hands over his final reward
/// as a "trial_final" grant, and his resistance starts again at 100. The count reply carries the progress the unlocks
/// were last told against, which then moves up to the present.
/// </summary>
sealed class TrialFeature : IServerFeature
{
    public const string kTrialModule = "trial";
    public const string kFinalModule = "trial_final";
    public const int kFullResistance = 100;
    const int kPoliceStation = 110;

    /// <summary>Chance in percent that a method works, by its shown odds (1 high, 2 middle, 3 low).</summary>
    static readonly int[] s_successChance = [75, 50, 30];

    /// <summary>How far a working method lowers the resistance, by its shown effect (1 high, 2 middle, 3 low).</summary>
    static readonly (int Min, int Max)[] s_drop = [(30, 40), (20, 30), (12, 20)];

    /// <summary>A method that does not work still wears him down by this share of a working one's drop.</summary>
    const int kFailShare = 3;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_trial (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            day INTEGER NOT NULL,
            trial_cnt INTEGER NOT NULL,
            buy_cnt INTEGER NOT NULL,
            last_pass INTEGER NOT NULL,
            last_lv INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_prisoners (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            pr_id TEXT NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (uid, pr_id)
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Handle<trial.req_cnt>(Count);
        registry.Handle<trial.req_buy_trial>(Buy);
        registry.Handle<trial.req_pr_info>(
            (ctx, m) =>
                ctx.Reply(
                    new trial.pr_info { pr_id = m.pr_id, pr_value = Resistance(ctx, ctx.Uid, Prisoner(ctx, m.pr_id)) }
                )
        );
        registry.Handle<trial.req_do_trial>(Interrogate);
        registry.Progress(new ProgressSetter("trials", "set trials <count>", SetTrials));
        registry.Progress(new ProgressSetter("prisoner", "set prisoner <id>:<resistance>", SetPrisoner));
    }

    /// <summary>Puts today's trial counts at a number, as a refill would.</summary>
    static void SetTrials(WorldTransaction tx, int uid, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var count))
            throw new CommandError($"'{value}' is not a count of trials");
        Save(tx, uid, Load(tx, uid) with { TrialCnt = count });
    }

    /// <summary>Puts a prisoner's resistance at a value from 1 to 100.</summary>
    static void SetPrisoner(WorldTransaction tx, int uid, string value)
    {
        var parts = value.Split(':');
        if (
            parts.Length != 2
            || tx.Tables.Find("Trial")?.Row(parts[0]) is null
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var resistance)
            || resistance < 1
            || resistance > kFullResistance
        )
            throw new CommandError($"'{value}' is no prisoner and resistance (P001:40)");
        Store(tx, uid, parts[0], resistance);
    }

    static void Store(WorldTransaction tx, int uid, string id, int value) =>
        tx.Db.Execute(
            """
            INSERT INTO role_prisoners (uid, pr_id, value) VALUES ($uid, $id, $value)
            ON CONFLICT (uid, pr_id) DO UPDATE SET value = $value
            """,
            ("$uid", uid),
            ("$id", id),
            ("$value", value)
        );

    sealed record State(long Day, int TrialCnt, int BuyCnt, int LastPass, int LastLv);

    static int BaseCount(WorldTransaction tx) => tx.Tables.Find("OtherConf")?.Row("1")?.Int("baseTrialCount") ?? 0;

    /// <summary>Today's counts; a new day gives at least the day's number and no purchases made.</summary>
    static State Load(WorldTransaction tx, int uid)
    {
        var state = tx
            .Db.Query(
                "SELECT day, trial_cnt, buy_cnt, last_pass, last_lv FROM role_trial WHERE uid = $uid",
                r => new State(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)),
                ("$uid", uid)
            )
            .FirstOrDefault();
        if (state is not null && state.Day == tx.Clock.Day)
            return state;
        state = state is null
            ? new State(tx.Clock.Day, BaseCount(tx), 0, 0, 0)
            : state with
            {
                Day = tx.Clock.Day,
                TrialCnt = Math.Max(BaseCount(tx), state.TrialCnt),
                BuyCnt = 0,
            };
        Save(tx, uid, state);
        return state;
    }

    static void Save(WorldTransaction tx, int uid, State s) =>
        tx.Db.Execute(
            """
            INSERT INTO role_trial (uid, day, trial_cnt, buy_cnt, last_pass, last_lv)
            VALUES ($uid, $day, $cnt, $buy, $pass, $lv)
            ON CONFLICT (uid) DO UPDATE SET day = $day, trial_cnt = $cnt, buy_cnt = $buy, last_pass = $pass, last_lv = $lv
            """,
            ("$uid", uid),
            ("$day", s.Day),
            ("$cnt", s.TrialCnt),
            ("$buy", s.BuyCnt),
            ("$pass", s.LastPass),
            ("$lv", s.LastLv)
        );

    static int PoliceLevel(WorldTransaction tx, int uid) =>
        TownStore
            .Buildings(tx.Db, uid)
            .Where(b => b.Type == kPoliceStation)
            .Select(b => b.Level)
            .DefaultIfEmpty(0)
            .Max();

    /// <summary>The counts with the progress the unlocks were last told against; the progress then moves up to now.</summary>
    static void Count(RequestContext ctx, trial.req_cnt _)
    {
        var s = Load(ctx, ctx.Uid);
        ctx.Reply(
            new trial.res_cnt
            {
                trial_cnt = s.TrialCnt,
                buy_cnt = s.BuyCnt,
                last_pass = s.LastPass,
                last_lv = s.LastLv,
            }
        );
        Save(
            ctx,
            ctx.Uid,
            s with
            {
                LastPass = BigMapFeature.PassId(ctx, ctx.Uid),
                LastLv = PoliceLevel(ctx, ctx.Uid),
            }
        );
    }

    static void Buy(RequestContext ctx, trial.req_buy_trial req)
    {
        var s = Load(ctx, ctx.Uid);
        var table = ctx.Tables.Find("BuyTrial");
        // Every count bought has its own row, so a count beyond the rows left can never be paid for; checking that
        // first also keeps the ordinals below from running past the integer range.
        if (req.cnt < 1 || req.cnt > (table?.Rows.Count ?? 0) - s.BuyCnt)
            throw new Refusal("purchaseLimit", "That is as many as you can buy.");
        int vip = Roles.Get(ctx.Db, ctx.Uid).VipLevel;
        int cost = 0;
        for (int n = s.BuyCnt + 1; n <= s.BuyCnt + req.cnt; n++)
        {
            var row = table?.Row(n.ToString(CultureInfo.InvariantCulture));
            if (row is null || row.Int("vip_limit") > vip)
                throw new Refusal("purchaseLimit", "That is as many as you can buy.");
            cost += row.Int("consumeCount");
        }
        Resources.Spend(ctx, ctx.Uid, "diamond", cost, "not_enough_diamond");
        s = s with { TrialCnt = s.TrialCnt + req.cnt, BuyCnt = s.BuyCnt + req.cnt };
        Save(ctx, ctx.Uid, s);
        ctx.Reply(new trial.res_buy_trial { trial_cnt = s.TrialCnt, buy_cnt = s.BuyCnt });
    }

    static ContentRow Prisoner(WorldTransaction tx, string id) =>
        tx.Tables.Find("Trial")?.Row(id) ?? throw new Refusal("trial_no_prisoner", "There is no such prisoner.");

    static int Resistance(WorldTransaction tx, int uid, ContentRow prisoner) =>
        tx
            .Db.Query(
                "SELECT value FROM role_prisoners WHERE uid = $uid AND pr_id = $id",
                r => r.GetInt32(0),
                ("$uid", uid),
                ("$id", prisoner.Key)
            )
            .DefaultIfEmpty(kFullResistance)
            .First();

    /// <summary>A shown value of a method's odds or effect (1 to 3) from the table its row names.</summary>
    static int Shown(WorldTransaction tx, string table, string column, int row) =>
        Math.Clamp(tx.Tables.Find(table)?.Row(row.ToString(CultureInfo.InvariantCulture))?.Int(column) ?? 3, 1, 3);

    static void Interrogate(RequestContext ctx, trial.req_do_trial req)
    {
        var prisoner = Prisoner(ctx, req.pr_id);
        if (
            BigMapFeature.PassId(ctx, ctx.Uid) < prisoner.Int("openRound")
            || PoliceLevel(ctx, ctx.Uid) < prisoner.Int("policeLv")
        )
            throw new Refusal("trial_locked", "This prisoner is not yours to question yet.");
        if (
            req.op < 1
            || req.op > 3
            || ctx.Tables.Find("TrialType")?.Row(req.op.ToString(CultureInfo.InvariantCulture)) is null
        )
            throw new Refusal("trial_no_method", "There is no such way to question him.");
        var s = Load(ctx, ctx.Uid);
        if (s.TrialCnt < 1)
            throw new Refusal("interrogateTimeNotEnough", "No trial counts are left today.");
        Save(ctx, ctx.Uid, s with { TrialCnt = s.TrialCnt - 1 });
        var op = req.op.ToString(CultureInfo.InvariantCulture);
        int odds = Shown(ctx, "SuccessRate", "succ_show", prisoner.Int("trial_succ_" + op));
        int effect = Shown(ctx, "EffectRate", "effect_show", prisoner.Int("trial_eff_" + op));
        bool success = ctx.Random.Next(0, 100) < s_successChance[odds - 1];
        var (min, max) = s_drop[effect - 1];
        int drop = ctx.Random.Next(min, max + 1);
        if (!success)
            drop = Math.Max(1, drop / kFailShare);
        int before = Resistance(ctx, ctx.Uid, prisoner);
        bool broke = drop >= before;
        int after = broke ? kFullResistance : before - drop;
        Store(ctx, ctx.Uid, prisoner.Key, after);
        ctx.Reply(
            new trial.res_do_trial
            {
                succ_type = success ? 1 : 2,
                effect_value = broke ? before : drop,
                info = new trial.pr_info { pr_id = prisoner.Key, pr_value = after },
            }
        );
        if (success && Rewards.Preview(ctx.Tables, prisoner.Str("showReward")) is { Count: > 0 } gains)
            Rewards.Grant(ctx, ctx.Uid, kTrialModule, gains.Take(1));
        if (broke && Rewards.Preview(ctx.Tables, prisoner.Str("final_reward")) is { Count: > 0 } final)
            Rewards.Grant(ctx, ctx.Uid, kFinalModule, final);
    }
}
