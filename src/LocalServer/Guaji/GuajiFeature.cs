using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.BigMap;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Guaji;

/// <summary>
/// Idle income. Once a role has passed its first round, output accrues from the start of its idle period at the
/// hourly rates of its last passed round (plus its VIP bonus), for at most ten hours. Collecting pays what has accrued
/// and starts a new period; a speed-up pays a fixed stretch of output at once, a few times a day, the first ones free.
/// </summary>
sealed class GuajiFeature : IServerFeature
{
    public const string kModule = "guaji";

    /// <summary>Idle seconds after which nothing more accrues.</summary>
    public const int kMaxIdleSeconds = 36000;

    /// <summary>What idle time pays: the outputs whose hourly rates the client shows, wood among them.</summary>
    static readonly string[] kRates = ["gold", "food", "wood", "gunoil", "promotion"];

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_guaji (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            begin_time INTEGER NOT NULL,
            speedup_day INTEGER NOT NULL,
            speedup_cnt INTEGER NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnLogin(LoginStep.FeatureData, SendState);
        registry.Handle<guaji.req_preview>((ctx, _) => ctx.Reply(Preview(ctx, ctx.Uid)));
        registry.Handle<guaji.req_collect>(Collect);
        registry.Handle<guaji.req_speedup_info>((ctx, _) => ctx.Reply(SpeedupInfo(ctx, ctx.Uid)));
        registry.Handle<guaji.req_speedup>(Speedup);
    }

    sealed record State(long BeginTime, long SpeedupDay, int SpeedupCnt);

    /// <summary>The role's idle state; the period starts at the first look after its first pass.</summary>
    static State? Load(WorldTransaction tx, int uid)
    {
        if (BigMapFeature.PassId(tx, uid) == 0)
            return null;
        var state = tx
            .Db.Query(
                "SELECT begin_time, speedup_day, speedup_cnt FROM role_guaji WHERE uid = $uid",
                r => new State(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2)),
                ("$uid", uid)
            )
            .FirstOrDefault();
        if (state is null)
        {
            state = new State(tx.Clock.UnixSeconds, tx.Clock.Day, 0);
            Save(tx, uid, state);
        }
        if (state.SpeedupDay != tx.Clock.Day)
        {
            state = state with { SpeedupDay = tx.Clock.Day, SpeedupCnt = 0 };
            Save(tx, uid, state);
        }
        return state;
    }

    static void Save(WorldTransaction tx, int uid, State s) =>
        tx.Db.Execute(
            """
            INSERT INTO role_guaji (uid, begin_time, speedup_day, speedup_cnt) VALUES ($uid, $begin, $day, $cnt)
            ON CONFLICT (uid) DO UPDATE SET begin_time = $begin, speedup_day = $day, speedup_cnt = $cnt
            """,
            ("$uid", uid),
            ("$begin", s.BeginTime),
            ("$day", s.SpeedupDay),
            ("$cnt", s.SpeedupCnt)
        );

    /// <summary>
    /// Opens idle rewards for a role that has just passed its first round: its first idle period starts now and the
    /// player is told, as at a login. A role that has them open already is left as it is.
    /// </summary>
    public static void OpenOnFirstPass(WorldTransaction tx, int uid)
    {
        bool known =
            tx.Db.Query("SELECT 1 FROM role_guaji WHERE uid = $uid", r => r.GetInt32(0), ("$uid", uid)).Count > 0;
        if (known || Load(tx, uid) is not { } state)
            return;
        tx.Push(uid, new guaji.res_guaji_info { begin_time = (int)state.BeginTime });
        tx.Push(uid, SpeedupInfo(tx, uid));
    }

    static void SendState(RequestContext ctx)
    {
        if (Load(ctx, ctx.Uid) is not { } state)
            return;
        ctx.Reply(new guaji.res_guaji_info { begin_time = (int)state.BeginTime });
        ctx.Reply(SpeedupInfo(ctx, ctx.Uid));
    }

    static int TotalSpeedups(WorldTransaction tx) => tx.Tables.Find("GuajiSpeedup")?.Rows.Count ?? 0;

    static guaji.res_speedup_info SpeedupInfo(WorldTransaction tx, int uid) =>
        new() { totalspeedup_cnt = TotalSpeedups(tx), speedup_cnt = Load(tx, uid)?.SpeedupCnt ?? 0 };

    /// <summary>The hourly rate of a resource at the role's last passed round, with its VIP bonus, as the client shows it.</summary>
    static int Rate(WorldTransaction tx, int uid, string res)
    {
        int pass = BigMapFeature.PassId(tx, uid);
        var round = tx.Tables.Find("Round")?.Row(pass.ToString(CultureInfo.InvariantCulture));
        if (round is null || !round.Has("guajiConstant"))
            return 0;
        var stage = tx.Tables.Find("GuajiRound")?.Row(round.Str("guajiConstant"));
        int speed = stage is not null && stage.Has(res) ? stage.Int(res) : 0;
        int vip = Roles.Get(tx.Db, uid).VipLevel;
        var vipRow = tx.Tables.Find("GuajiVip")?.Row(vip.ToString(CultureInfo.InvariantCulture));
        int up = vipRow is not null && vipRow.Has(res + "_up") ? vipRow.Int(res + "_up") : 0;
        return (int)MathF.Floor((float)up / 100f * speed + speed);
    }

    /// <summary>What a stretch of idle time yields: resources by name, the other outputs as the items that stand for them.</summary>
    static List<(string Id, int Count)> Yield(WorldTransaction tx, int uid, long seconds)
    {
        var config = tx.Tables.Find("GuajiConfig")?.Row("1");
        var goods = new List<(string, int)>();
        foreach (var res in kRates)
        {
            int count = (int)(Rate(tx, uid, res) * seconds / 3600);
            if (count <= 0)
                continue;
            string id =
                Resources.IsResource(res) ? res
                : config is not null && config.Has(res) ? config.Str(res)
                : "";
            if (id.Length > 0)
                goods.Add((id, count));
        }
        return goods;
    }

    static long Accrued(WorldTransaction tx, State state) =>
        Math.Clamp(tx.Clock.UnixSeconds - state.BeginTime, 0, kMaxIdleSeconds);

    static guaji.res_preview Preview(WorldTransaction tx, int uid)
    {
        var preview = new guaji.res_preview();
        if (Load(tx, uid) is not { } state)
            return preview;
        foreach (var (id, count) in Yield(tx, uid, Accrued(tx, state)))
            if (Resources.IsResource(id))
                preview.res.Add(new guaji.res_preview.res_pair { res = id, cnt = count });
            else
                preview.items.Add(new guaji.res_preview.item_pair { itype = id, cnt = count });
        return preview;
    }

    static void Collect(RequestContext ctx, guaji.req_collect _)
    {
        var state =
            Load(ctx, ctx.Uid) ?? throw new Refusal("guaji_not_open", "Idle rewards open with the first stage.");
        var goods = Yield(ctx, ctx.Uid, Accrued(ctx, state));
        if (goods.Count == 0)
            throw new Refusal("guaji_nothing", "Nothing has piled up yet.");
        Rewards.Grant(ctx, ctx.Uid, kModule, goods);
        Save(ctx, ctx.Uid, state with { BeginTime = ctx.Clock.UnixSeconds });
        ctx.Reply(new guaji.res_guaji_info { begin_time = (int)ctx.Clock.UnixSeconds });
    }

    static void Speedup(RequestContext ctx, guaji.req_speedup _)
    {
        var state =
            Load(ctx, ctx.Uid) ?? throw new Refusal("guaji_not_open", "Idle rewards open with the first stage.");
        int next = state.SpeedupCnt + 1;
        var row =
            ctx.Tables.Find("GuajiSpeedup")?.Row(next.ToString(CultureInfo.InvariantCulture))
            ?? throw new Refusal("guaji_no_speedup", "No speed-ups are left today.");
        int price = row.Int("diamond");
        if (price > 0)
            Resources.Spend(ctx, ctx.Uid, "diamond", price, "not_enough_diamond");
        var config = ctx.Tables.Find("GuajiConfig")?.Row("1");
        long seconds = (config is not null && config.Has("speedDuration") ? config.Int("speedDuration") : 0) * 3600L;
        var goods = Yield(ctx, ctx.Uid, seconds);
        if (goods.Count > 0)
            Rewards.Grant(ctx, ctx.Uid, kModule, goods);
        Save(ctx, ctx.Uid, state with { SpeedupCnt = next });
        ctx.Reply(SpeedupInfo(ctx, ctx.Uid));
    }
}
