using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.BattlePass;

/// <summary>
/// The battle pass. A season runs for a calendar month (UTC), the seasons of the season table taking turns; its exp is
/// the player's count of the pass exp item, which a new season takes back to 0. Tiers are reached at their exp and
/// claimed all at once up to the last one reached, the premium reward of each with the free one once the premium pass
/// is bought (bought later, it pays the premium rewards of the tiers claimed before). Weekly missions count the deeds
/// of every accepted request and pay exp for each completion, up to the week's cap; they start again every Monday.
/// </summary>
sealed class BattlePassFeature : IServerFeature
{
    public const string kModule = "battlepass";
    public const string kExpItem = "V1005";
    public const string kRewardTable = "InfoBattlePassReward";
    public const string kConfigTable = "InfoBattlePassConfig";
    public const string kSeasonTable = "InfoBattlePassSeason";
    public const string kExpTable = "InfoBattlePassEXP";
    public const string kMissionTable = "InfoBattlepass";
    const long kWeek = 7 * 86400;

    // 1970-01-01 was a Thursday: weeks start on the Monday four days later.
    const long kFirstMonday = 4 * 86400;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_battlepass (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            season INTEGER NOT NULL,
            vip INTEGER NOT NULL DEFAULT 0,
            received_max INTEGER NOT NULL DEFAULT -1,
            first_pending INTEGER NOT NULL DEFAULT 0,
            opened_preview INTEGER NOT NULL DEFAULT 0,
            week INTEGER NOT NULL DEFAULT 0,
            week_exp INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS role_battlepass_missions (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            miss_id INTEGER NOT NULL,
            progress INTEGER NOT NULL DEFAULT 0,
            counter INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (uid, miss_id)
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.PaidGoods, ctx => ctx.Reply(Info(ctx, ctx.Uid)));
        registry.Handle<battlepass.req_battlepass_info>((ctx, _) => ctx.Reply(Info(ctx, ctx.Uid)));
        registry.Handle<battlepass.req_battlepass_miss>((ctx, _) => ctx.Reply(Missions(ctx, ctx.Uid)));
        registry.Handle<battlepass.req_receive_all>(ReceiveAll);
        registry.Handle<battlepass.req_open_preview>(OpenPreview);
        registry.AfterRequest(AfterRequest);
    }

    // ---- seasons and weeks --------------------------------------------------------------------------------------------

    /// <summary>The season of the server's current month, the table's seasons taking turns; 0 when the table has none.</summary>
    public static int CurrentSeason(WorldTransaction tx)
    {
        var seasons = Numbered(tx.Tables.Find(kSeasonTable)).Select(Key).Order().ToList();
        if (seasons.Count == 0)
            return 0;
        var now = tx.Clock.Now.UtcDateTime;
        int month = now.Year * 12 + now.Month - 1;
        return seasons[month % seasons.Count];
    }

    public static long WeekOf(long unixSeconds) => (long)Math.Floor((unixSeconds - kFirstMonday) / (double)kWeek);

    /// <summary>The start of the week after the one the instant falls in: the next Monday, 00:00 UTC.</summary>
    public static long NextWeekStart(long unixSeconds) => kFirstMonday + (WeekOf(unixSeconds) + 1) * kWeek;

    // ---- the role's pass ----------------------------------------------------------------------------------------------

    sealed record Pass(
        int Season,
        bool Vip,
        int ReceivedMax,
        bool FirstPending,
        bool OpenedPreview,
        long Week,
        int WeekExp
    );

    static Pass? Find(WorldTransaction tx, int uid) =>
        tx
            .Db.Query(
                """
                SELECT season, vip, received_max, first_pending, opened_preview, week, week_exp
                FROM role_battlepass WHERE uid = $uid
                """,
                r => new Pass(
                    r.GetInt32(0),
                    r.GetInt32(1) != 0,
                    r.GetInt32(2),
                    r.GetInt32(3) != 0,
                    r.GetInt32(4) != 0,
                    r.GetInt64(5),
                    r.GetInt32(6)
                ),
                ("$uid", uid)
            )
            .FirstOrDefault();

    static void Save(WorldTransaction tx, int uid, Pass p) =>
        tx.Db.Execute(
            """
            INSERT INTO role_battlepass (uid, season, vip, received_max, first_pending, opened_preview, week, week_exp)
            VALUES ($uid, $season, $vip, $rm, $first, $preview, $week, $wexp)
            ON CONFLICT (uid) DO UPDATE SET season = $season, vip = $vip, received_max = $rm, first_pending = $first,
                opened_preview = $preview, week = $week, week_exp = $wexp
            """,
            ("$uid", uid),
            ("$season", p.Season),
            ("$vip", p.Vip ? 1 : 0),
            ("$rm", p.ReceivedMax),
            ("$first", p.FirstPending ? 1 : 0),
            ("$preview", p.OpenedPreview ? 1 : 0),
            ("$week", p.Week),
            ("$wexp", p.WeekExp)
        );

    /// <summary>
    /// The role's pass as it stands now. A role met for the first time starts in the running season, introduced by
    /// the pass's button rather than the season's first-open panel. A new season takes the exp back to 0, the claims
    /// and the premium pass with it, and asks for its first-open panel once; a new week starts the missions again.
    /// </summary>
    static Pass Load(WorldTransaction tx, int uid)
    {
        int season = CurrentSeason(tx);
        long week = WeekOf(tx.Clock.UnixSeconds);
        var pass = Find(tx, uid);
        if (pass is null)
        {
            pass = new Pass(season, false, -1, false, false, week, 0);
            Save(tx, uid, pass);
            return pass;
        }
        var was = pass;
        if (pass.Season != season)
        {
            int held = Bag.Count(tx.Db, uid, kExpItem);
            if (held > 0)
                Bag.Take(tx, uid, kExpItem, held);
            pass = new Pass(season, false, -1, season != 0, false, pass.Week, pass.WeekExp);
        }
        if (pass.Week != week)
        {
            tx.Db.Execute("DELETE FROM role_battlepass_missions WHERE uid = $uid", ("$uid", uid));
            pass = pass with { Week = week, WeekExp = 0 };
        }
        if (pass != was)
            Save(tx, uid, pass);
        return pass;
    }

    /// <summary>The veteran stands in the middle of the season: the bag's exp reaches some tiers beyond those claimed.</summary>
    static void Seed(WorldTransaction tx, RoleSeed seed)
    {
        var pass = Load(tx, seed.Uid);
        if (seed.Template != StartingTemplate.kVeteran || pass.Season == 0)
            return;
        var tiers = Tiers(tx, pass.Season);
        if (tiers.Count > 12)
            Save(tx, seed.Uid, pass with { ReceivedMax = Key(tiers[11]) });
    }

    /// <summary>The state: the season, the premium pass, the exp held, the last tier claimed; the first-open ask goes once.</summary>
    public static battlepass.res_battlepass_info Info(WorldTransaction tx, int uid)
    {
        var pass = Load(tx, uid);
        var info = new battlepass.res_battlepass_info
        {
            season = pass.Season,
            vip = pass.Vip,
            exp = Bag.Count(tx.Db, uid, kExpItem),
            received_max = pass.ReceivedMax,
            first = pass.FirstPending,
            opened_preview = pass.OpenedPreview,
        };
        if (pass.FirstPending)
            Save(tx, uid, pass with { FirstPending = false });
        return info;
    }

    // ---- tiers --------------------------------------------------------------------------------------------------------

    /// <summary>The rows of a table that hold content, not the line of column kinds under the names.</summary>
    static IEnumerable<ContentRow> Numbered(ContentTable? table) =>
        (table?.Rows ?? []).Where(r => int.TryParse(r.Key, NumberStyles.Integer, CultureInfo.InvariantCulture, out _));

    static int Key(ContentRow row) => int.Parse(row.Key, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>A season's tiers in table order.</summary>
    static List<ContentRow> Tiers(WorldTransaction tx, int season) =>
        [.. Numbered(tx.Tables.Find(kRewardTable)).Where(r => r.Int("season") == season)];

    static int Setting(WorldTransaction tx, string column) => tx.Tables.Find(kConfigTable)?.Row("1")?.Int(column) ?? 0;

    static void NeedSeason(Pass pass)
    {
        if (pass.Season == 0)
            throw new Refusal("battlepass_no_season", "No season of the pass is running.");
    }

    /// <summary>Every tier reached and not claimed pays its free reward, and its premium one with the premium pass.</summary>
    static void ReceiveAll(RequestContext ctx, battlepass.req_receive_all _)
    {
        var pass = Load(ctx, ctx.Uid);
        NeedSeason(pass);
        int exp = Bag.Count(ctx.Db, ctx.Uid, kExpItem);
        var goods = new List<(string Id, int Count)>();
        int last = pass.ReceivedMax;
        foreach (var tier in Tiers(ctx, pass.Season))
        {
            int id = Key(tier);
            if (id <= pass.ReceivedMax || exp < tier.Int("exp"))
                continue;
            last = id;
            goods.AddRange(Rewards.Preview(ctx.Tables, tier.Str("regular_reward")));
            if (pass.Vip)
                goods.AddRange(Rewards.Preview(ctx.Tables, tier.Str("vip_reward")));
        }
        if (last == pass.ReceivedMax)
            throw new Refusal("newmonth02", "Nothing to claim yet.");
        Save(ctx, ctx.Uid, pass with { ReceivedMax = last });
        Rewards.Grant(ctx, ctx.Uid, kModule, Merged(goods));
        ctx.Reply(new battlepass.res_receive_all());
    }

    static void OpenPreview(RequestContext ctx, battlepass.req_open_preview _)
    {
        var pass = Load(ctx, ctx.Uid);
        if (!pass.OpenedPreview)
            Save(ctx, ctx.Uid, pass with { OpenedPreview = true });
    }

    static List<(string Id, int Count)> Merged(IEnumerable<(string Id, int Count)> goods) =>
        [
            .. goods
                .Where(g => g.Count > 0)
                .GroupBy(g => g.Id, StringComparer.Ordinal)
                .Select(g => (g.Key, g.Sum(e => e.Count))),
        ];

    // ---- paid goods ---------------------------------------------------------------------------------------------------

    /// <summary>The premium pass is sold once a season, while one runs.</summary>
    public static void CheckPremium(WorldTransaction tx, int uid)
    {
        var pass = Load(tx, uid);
        NeedSeason(pass);
        if (pass.Vip)
            throw new Refusal("battlepass_premium_owned", "The premium pass of this season is bought already.");
    }

    /// <summary>Exp packs are sold while a season runs.</summary>
    public static void CheckExpPack(WorldTransaction tx, int uid) => NeedSeason(Load(tx, uid));

    /// <summary>
    /// The premium pass bought: the premium rewards of the tiers already claimed are paid now, and the new state is
    /// told, so that those tiers show their premium rewards as claimed.
    /// </summary>
    public static List<(string Id, int Count)> BuyPremium(WorldTransaction tx, int uid)
    {
        CheckPremium(tx, uid);
        var pass = Load(tx, uid) with { Vip = true };
        Save(tx, uid, pass);
        var goods = new List<(string Id, int Count)>();
        foreach (var tier in Tiers(tx, pass.Season))
            if (Key(tier) <= pass.ReceivedMax)
                goods.AddRange(Rewards.Preview(tx.Tables, tier.Str("vip_reward")));
        tx.Push(uid, Info(tx, uid));
        return Merged(goods);
    }

    /// <summary>The exp of the pack sold under the goods id.</summary>
    public static List<(string Id, int Count)> BuyExpPack(WorldTransaction tx, int uid, string goodsId)
    {
        CheckExpPack(tx, uid);
        int count =
            Numbered(tx.Tables.Find(kExpTable))
                .FirstOrDefault(r => string.Equals(r.Str("shopId"), goodsId, StringComparison.Ordinal))
                ?.Int("count")
            ?? 0;
        return count > 0 ? [(kExpItem, count)] : [];
    }

    // ---- weekly missions ----------------------------------------------------------------------------------------------

    static Dictionary<int, (int Progress, int Counter)> Stored(WorldTransaction tx, int uid) =>
        tx
            .Db.Query(
                "SELECT miss_id, progress, counter FROM role_battlepass_missions WHERE uid = $uid",
                r => (Id: r.GetInt32(0), Progress: r.GetInt32(1), Counter: r.GetInt32(2)),
                ("$uid", uid)
            )
            .ToDictionary(e => e.Id, e => (e.Progress, e.Counter));

    /// <summary>The week's missions in table order, with the exp earned this week and the time of the next week.</summary>
    public static battlepass.res_battlepass_miss Missions(WorldTransaction tx, int uid)
    {
        var pass = Load(tx, uid);
        var stored = Stored(tx, uid);
        var reply = new battlepass.res_battlepass_miss
        {
            week_exp = pass.WeekExp,
            next_refresh = (int)NextWeekStart(tx.Clock.UnixSeconds),
        };
        if (pass.Season == 0)
            return reply;
        foreach (var row in Numbered(tx.Tables.Find(kMissionTable)))
        {
            var (progress, counter) = stored.GetValueOrDefault(Key(row));
            reply.all_miss.Add(
                new battlepass.res_battlepass_miss.miss_info
                {
                    miss_id = Key(row),
                    total = Math.Max(1, row.Int("times")),
                    progress = progress,
                    miss_total = Math.Max(1, row.Int("total")),
                    miss_progress = counter,
                }
            );
        }
        return reply;
    }

    /// <summary>
    /// A deed counts towards every mission that asks for it; each completion pays its exp, no more than the week's
    /// cap leaves, and the exp item's new count tells the player. A new season's state is told as soon as a request
    /// meets it; the missions are told when asked for.
    /// </summary>
    static void AfterRequest(RequestContext ctx, object request)
    {
        if (request.GetType().DeclaringType == typeof(battlepass))
            return;
        int uid = ctx.Uid;
        var before = Find(ctx, uid);
        var pass = Load(ctx, uid);
        if (before is not null && before.Season != pass.Season)
            ctx.Push(uid, Info(ctx, uid));
        if (pass.Season == 0)
            return;
        var name = Protocol.Net.RpcIdConfig.MessageName(request.GetType());
        var stored = Stored(ctx, uid);
        int cap = Setting(ctx, "week_exp");
        int weekExp = pass.WeekExp;
        int earned = 0;
        bool moved = false;
        foreach (var row in Numbered(ctx.Tables.Find(kMissionTable)))
        {
            if (row.Str("cond") != "request" || row.Str("param") != name)
                continue;
            int id = Key(row);
            var (progress, counter) = stored.GetValueOrDefault(id);
            int times = Math.Max(1, row.Int("times"));
            if (progress >= times)
                continue;
            counter++;
            if (counter >= Math.Max(1, row.Int("total")))
            {
                progress++;
                counter = 0;
                int pay = Math.Min(row.Int("exp"), Math.Max(0, cap - weekExp));
                weekExp += pay;
                earned += pay;
            }
            ctx.Db.Execute(
                """
                INSERT INTO role_battlepass_missions (uid, miss_id, progress, counter) VALUES ($uid, $id, $p, $c)
                ON CONFLICT (uid, miss_id) DO UPDATE SET progress = $p, counter = $c
                """,
                ("$uid", uid),
                ("$id", id),
                ("$p", progress),
                ("$c", counter)
            );
            moved = true;
        }
        if (!moved)
            return;
        if (weekExp != pass.WeekExp)
            ctx.Db.Execute(
                "UPDATE role_battlepass SET week_exp = $wexp WHERE uid = $uid",
                ("$wexp", weekExp),
                ("$uid", uid)
            );
        if (earned > 0)
            Bag.Give(ctx, uid, kExpItem, earned);
    }
}
