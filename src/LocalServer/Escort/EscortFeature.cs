/*
 * Keeps one stagecoach run per player as JSON in role_escort and moves it on with each request: a
 * handler loads the run, changes the object in memory and writes it back with Save, so an unsaved
 * change is lost. Begin builds the team and the first rider; Fight plays one duel and hands over
 * to Won or Lost, which save, push what changed and call Settle when the run is over. Settle pays
 * and clears the stored run, and is also called from login, Info and Begin for a run whose End has
 * passed. The same row holds the day's best round, which Rank reads, and the arrivals forced by
 * the console, so each upsert writes only its own columns.
 */
using System.Globalization;
using System.Text.Json;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Time;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Escort;

/// <summary>
/// The stagecoach escort, a daily event. A run takes up to five heroes; each round one enemy rider of the round's
/// level blocks the trail and the hero in front fights him alone. Health and rage carry from duel to duel on both
/// sides: a rider who wins stays with his wounds, a hero who falls leaves the front to the next one alive. A won
/// round may bring a buff (health for every hero, or a harder blow), a medicine, or a merchant's goods on the cart; the
/// run ends when the last round is won, when no hero is left or when the day is over, and is then settled by the round
/// reached. While a run lasts, asking for the event answers with the run itself, so that the player rides on.
/// </summary>
sealed class EscortFeature : IServerFeature
{
    /// <summary>
    /// Names this feature both to the duel and to the grant of a won round's gold.
    /// </summary>
    public const string kFightModule = "escortfight";
    /// <summary>
    /// The refusal texts in Begin spell out "one to five", so they have to change together with
    /// this number.
    /// </summary>
    public const int kMaxHeroes = 5;
    /// <summary>
    /// Rage is clamped to 0..100 after each duel and the same number goes to the client as max_mp.
    /// </summary>
    public const int kMaxMp = 100;
    /// <summary>
    /// Days are counted as whole multiples of 86400 Unix seconds, so the server day turns at
    /// midnight UTC.
    /// </summary>
    const long kDaySeconds = 86400;

    /// <summary>Chance in percent that a won round brings a buff, a medicine, goods.</summary>
    const int kBuffChance = 35;

    /// <summary>
    /// The three chances are drawn one by one, not as shares of a single draw: a round can bring
    /// all three, and with 35, 35 and 30 it brings nothing in 0.65 * 0.65 * 0.70, about 30 percent,
    /// of cases.
    /// </summary>
    const int kMedicineChance = 35;
    const int kGoodsChance = 30;

    /// <summary>
    /// One row serves three purposes, and any of them may create it first. That is why run may be
    /// NULL, which means no run, and why day, best and next have defaults that read as "nothing
    /// yet".
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_escort (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            run TEXT,
            day INTEGER NOT NULL DEFAULT 0,
            best INTEGER NOT NULL DEFAULT 0,
            next TEXT NOT NULL DEFAULT ''
        );
        """;

    /// <summary>
    /// Each request type gets one handler. Those that need nothing from the message body are
    /// wrapped in lambdas that drop it.
    /// </summary>
    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        // Login is one of three places that pay a run whose day has ended; Info and Begin do the
        // same for a player who was on line at the turn of the day.
        registry.OnLogin(LoginStep.FeatureData, SettleEnded);
        registry.Handle<escort.req_escort_info>((ctx, _) => Info(ctx));
        registry.Handle<escort.req_escort_begin>(Begin);
        registry.Handle<escort.req_enemy_info>((ctx, _) => EnemyInfo(ctx));
        registry.Handle<escort.req_change_hero>(ChangeHero);
        registry.Handle<escort.req_escort_fight>(Fight);
        registry.Handle<escort.req_use_medicine>(UseMedicine);
        registry.Handle<escort.req_shop_info>((ctx, _) => ShopInfo(ctx));
        registry.Handle<escort.req_shop_buy>(ShopBuy);
        registry.Handle<escort.req_escort_rank>(Rank);
        registry.Commands.Add(
            "escort",
            "escort next <buff|medicine|goods|none>... | escort round <n> | escort wound <hero hp> <rider hp>",
            "what the next won round brings; puts the run at a round; leaves the living heroes and the rider at a health",
            RunCommand
        );
    }

    // ---- the run --------------------------------------------------------------------------------------------------

    internal sealed class Run
    {
        /// <summary>
        /// Unix seconds, set once in Begin to the end of that day. The run can be played while End
        /// is greater than now and is over at the very second they are equal.
        /// </summary>
        public long End { get; set; }
        /// <summary>
        /// The round to be fought next, counted from 1, so Round - 1 rounds have been won. One more
        /// than the last round means that all are passed.
        /// </summary>
        public int Round { get; set; }
        /// <summary>
        /// The Idx of the hero in front, not his Hid. It is 0 when no hero is left alive.
        /// </summary>
        public int Front { get; set; }
        /// <summary>
        /// The key of a row in InfoEnemyGroup. The rider's hero and level are looked up from it
        /// again whenever they are needed.
        /// </summary>
        public int Enemy { get; set; }
        /// <summary>
        /// The only part of the rider's fighting values that is stored, because his wounds must
        /// outlast the duel he won.
        /// </summary>
        public int EnemyHp { get; set; }
        public int EnemyMp { get; set; }
        public List<RunHero> Heroes { get; set; } = [];
        /// <summary>
        /// Amount by InfoMedicine key. A medicine that is used up stays here with 0, so readers
        /// have to test the amount and not only the key.
        /// </summary>
        public Dictionary<string, int> Medicines { get; set; } = [];
        /// <summary>
        /// How often each InfoBuff row has been taken. Its effect counts that many times, and
        /// DrawBuff holds the number under the row's limit.
        /// </summary>
        public Dictionary<string, int> Buffs { get; set; } = [];
        /// <summary>
        /// Keys of InfoGoods rows. The same goods may lie here twice, and each entry can be bought
        /// once.
        /// </summary>
        public List<int> Cart { get; set; } = [];
    }

    /// <summary>
    /// A copy of the hero's values taken when the run begins, so that later changes to the hero do
    /// not reach a run under way. Only Hp and Mp change afterwards.
    /// </summary>
    internal sealed class RunHero
    {
        /// <summary>
        /// Place in the team, counted from 1 in the order the player named the heroes. The client's
        /// messages use this number, and 0 stays free to mean nobody.
        /// </summary>
        public int Idx { get; set; }
        public int Hid { get; set; }
        public int CfgId { get; set; }
        public int Star { get; set; }
        public int Grade { get; set; }
        /// <summary>
        /// Upper bound for every heal, and the base on which heal percentages are reckoned.
        /// </summary>
        public int MaxHp { get; set; }
        public int Hp { get; set; }
        public int Mp { get; set; }
        /// <summary>
        /// The plain value without buffs. Fight adds the buffs anew for each duel, so a buff never
        /// has to be worked into this field or taken out again.
        /// </summary>
        public int Hurt { get; set; }
        public int Defense { get; set; }
    }

    /// <summary>
    /// Number of the server day. At 172805 seconds this is 2, and EventEnd gives 3 * 86400 =
    /// 259200.
    /// </summary>
    static long Day(WorldTransaction tx) => Math.DivRem(tx.Clock.UnixSeconds, kDaySeconds).Quotient;

    /// <summary>The event ends with the server day; its end always lies ahead.</summary>
    static long EventEnd(WorldTransaction tx) => (Day(tx) + 1) * kDaySeconds;

    /// <summary>
    /// Gives null when there is no row, no run or an empty text. It does not look at End, so the
    /// caller has to decide whether the run is still under way or waits to be settled.
    /// </summary>
    static Run? Load(WorldTransaction tx, int uid)
    {
        var text = tx.Db.Scalar<string>("SELECT run FROM role_escort WHERE uid = $uid", ("$uid", uid));
        // The property names of Run and RunHero are the JSON keys. Renaming one makes a stored run
        // come back with that property at its default.
        return string.IsNullOrEmpty(text) ? null : JsonSerializer.Deserialize<Run>(text);
    }

    /// <summary>
    /// A null run clears only the run column. The row stays, and with it the day's best round and
    /// any forced arrivals.
    /// </summary>
    static void Save(WorldTransaction tx, int uid, Run? run) =>
        tx.Db.Execute(
            """
            INSERT INTO role_escort (uid, run) VALUES ($uid, $run)
            ON CONFLICT (uid) DO UPDATE SET run = $run
            """,
            ("$uid", uid),
            ("$run", run is null ? null : JsonSerializer.Serialize(run))
        );

    /// <summary>The farthest round reached today.</summary>
    static int Best(WorldTransaction tx, int uid)
    {
        // A best round stored on another day counts as 0, so nothing has to reset the rows when
        // the day turns.
        var row = tx.Db.Query(
            "SELECT day, best FROM role_escort WHERE uid = $uid",
            r => (r.GetInt64(0), r.GetInt32(1)),
            ("$uid", uid)
        );
        return row.Count == 1 && row[0].Item1 == Day(tx) ? row[0].Item2 : 0;
    }

    /// <summary>
    /// Keeps the higher of today's best and the new round. With 7 left from yesterday, the 0
    /// recorded by Begin replaces it; winning round 3 then makes it 3, and a second run that only
    /// wins round 2 leaves it at 3.
    /// </summary>
    static void RecordRound(WorldTransaction tx, int uid, int round)
    {
        var best = Math.Max(Best(tx, uid), round);
        tx.Db.Execute(
            """
            INSERT INTO role_escort (uid, day, best) VALUES ($uid, $day, $best)
            ON CONFLICT (uid) DO UPDATE SET day = $day, best = $best
            """,
            ("$uid", uid),
            ("$day", Day(tx)),
            ("$best", best)
        );
    }

    /// <summary>
    /// Gate for the handlers that need a run under way. It refuses an ended run but does not settle
    /// it; that is left to Info, Begin and the login.
    /// </summary>
    static Run Active(RequestContext ctx) =>
        Load(ctx, ctx.Uid) is { } run && run.End > ctx.Clock.UnixSeconds
            ? run
            : throw new Refusal("escort_no_run", "No escort is on its way.");

    /// <summary>
    /// A missing table counts as no rounds at all, and Fight then refuses at round 1.
    /// </summary>
    static int Rounds(WorldTransaction tx) => tx.Tables.Find("InfoRound")?.Rows.Count ?? 0;

    /// <summary>
    /// Null when the hero in front has fallen or Front is 0. Callers that need a fighter turn that
    /// into a refusal, while Lost uses it to see whether a new hero must step up.
    /// </summary>
    static RunHero? FrontHero(Run run) => run.Heroes.Find(h => h.Idx == run.Front && h.Hp > 0);

    // ---- info and begin ---------------------------------------------------------------------------------------------

    /// <summary>A run the day ended while the player was away is paid as the player comes back, not left waiting.</summary>
    static void SettleEnded(RequestContext ctx)
    {
        // The test is the exact opposite of the one in Active, so at any second a run can either
        // be played or be settled, but not both.
        if (Load(ctx, ctx.Uid) is { } run && run.End <= ctx.Clock.UnixSeconds)
            Settle(ctx, ctx.Uid, run);
    }

    /// <summary>
    /// A run under way is answered with the same reply as Begin. An ended one is settled first,
    /// which pushes its summary and clears it, and the player then gets the plain event state with
    /// today's best round.
    /// </summary>
    static void Info(RequestContext ctx)
    {
        if (Load(ctx, ctx.Uid) is { } run)
        {
            if (run.End > ctx.Clock.UnixSeconds)
            {
                ctx.Reply(BeginReply(run));
                return;
            }
            Settle(ctx, ctx.Uid, run);
        }
        ctx.Reply(
            new escort.res_escort_info
            {
                open = true,
                end_time = (int)EventEnd(ctx),
                round = Best(ctx, ctx.Uid),
            }
        );
    }

    /// <summary>
    /// The whole run as the client needs it to take up the ride. Of the cart only the number of
    /// goods is told; ShopInfo lists them.
    /// </summary>
    static escort.res_escort_begin BeginReply(Run run)
    {
        var reply = new escort.res_escort_begin
        {
            end_time = (int)run.End,
            cur_round = run.Round,
            goods_amount = run.Cart.Count,
            idx = run.Front,
            enemy = run.Enemy,
        };
        // Select picks the Info overload that takes a RunHero, not the request handler of the same
        // name.
        reply.heros.AddRange(run.Heroes.Select(Info));
        reply.medicines.AddRange(run.Medicines.Select(m => new escort.medicine_info { id = m.Key, amount = m.Value }));
        reply.buffs.AddRange(run.Buffs.Select(b => new escort.buff_info { id = b.Key, amount = b.Value }));
        return reply;
    }

    static escort.hero_info Info(RunHero h) =>
        new()
        {
            idx = h.Idx,
            cfg_id = h.CfgId,
            star = h.Star,
            grade = h.Grade,
            max_hp = h.MaxHp,
            hp = h.Hp,
            max_mp = kMaxMp,
            mp = h.Mp,
        };

    /// <summary>
    /// Only the values that duels and heals change, for messages about a hero whose level and looks
    /// the client has from BeginReply.
    /// </summary>
    static escort.brief_hero_info Brief(RunHero h) =>
        new()
        {
            idx = h.Idx,
            hp = h.Hp,
            mp = h.Mp,
        };

    /// <summary>
    /// While a run lasts, the heroes named in the message are ignored and the running escort is
    /// answered, so a repeated request cannot start over with a fresh team.
    /// </summary>
    static void Begin(RequestContext ctx, escort.req_escort_begin m)
    {
        if (Load(ctx, ctx.Uid) is { } current)
        {
            if (current.End > ctx.Clock.UnixSeconds)
            {
                ctx.Reply(BeginReply(current));
                return;
            }
            // A run left when its day ended is paid before the new one replaces it.
            Settle(ctx, ctx.Uid, current);
        }
        // The count is bounded before any hero is looked up, and a hero named twice is refused,
        // since he would otherwise ride with two separate health values.
        if (m.hids.Count is < 1 or > kMaxHeroes || m.hids.Distinct().Count() != m.hids.Count)
            throw new Refusal("escort_bad_team", "An escort takes one to five of your heroes, each once.");
        var tables = new HeroTables(ctx.Tables);
        var run = new Run { End = EventEnd(ctx), Round = 1 };
        foreach (var hid in m.hids)
        {
            // The lookup goes by player and hero id, so a hero the player does not own ends in the
            // same refusal as a team of the wrong size.
            var hero =
                HeroStore.Find(ctx.Db, ctx.Uid, hid)
                ?? throw new Refusal("escort_bad_team", "An escort takes one to five of your heroes, each once.");
            // The values are frozen here for the whole run. Health is raised to at least 1,
            // because 0 marks a fallen hero and he would be out before the first duel.
            var stats = HeroFeature.Stats(ctx, tables, ctx.Uid, hero);
            run.Heroes.Add(
                new RunHero
                {
                    Idx = run.Heroes.Count + 1,
                    Hid = hid,
                    CfgId = hero.ConfId,
                    Star = hero.Star,
                    Grade = hero.Grade,
                    MaxHp = Math.Max(1, stats.Hp),
                    Hp = Math.Max(1, stats.Hp),
                    Hurt = stats.Hurt,
                    Defense = stats.Defense,
                }
            );
        }
        run.Front = 1;
        // Must come after Round is set and before Save: it reads the round and fills in the rider,
        // who is stored with the run.
        NewEnemy(ctx, run);
        Save(ctx, ctx.Uid, run);
        // Recording round 0 moves the row to today without lowering a better round already
        // reached. Rank leaves out rows whose best is 0.
        RecordRound(ctx, ctx.Uid, 0);
        ctx.Reply(BeginReply(run));
    }

    /// <summary>The rider of the run's round comes fresh: an enemy group drawn, at full health.</summary>
    static void NewEnemy(WorldTransaction tx, Run run)
    {
        // Without an enemy group there is nobody to fight, so the request is refused instead of
        // storing a run without a rider.
        var groups = tx.Tables.Find("InfoEnemyGroup")?.Rows ?? [];
        if (groups.Count == 0)
            throw new Refusal("escort_no_enemy", "Nobody rides the trail.");
        // The draw is shifted by the round and wrapped to stay inside the table: with 4 groups,
        // round 3 and a draw of 3 it takes index (2 + 3) % 4 = 1. It uses the transaction's random
        // source, not the round's own seed that Arrivals uses.
        var row = groups[(run.Round - 1 + tx.Random.Next(0, groups.Count)) % groups.Count];
        // Has to be set before EnemySpec is called, which finds the group by it.
        run.Enemy = int.Parse(row.Key, CultureInfo.InvariantCulture);
        // Full health is asked for because EnemyHp still holds the value of the rider before.
        var spec = EnemySpec(tx, run, fullHealth: true);
        run.EnemyHp = spec.Hp;
        run.EnemyMp = 0;
    }

    /// <summary>
    /// Builds the rider anew from two tables: the group says which hero he is, the round gives his
    /// grade and star. With fullHealth false, the stored EnemyHp replaces the health and the rest
    /// stays.
    /// </summary>
    static FighterSpec EnemySpec(WorldTransaction tx, Run run, bool fullHealth)
    {
        var group = tx.Tables.Find("InfoEnemyGroup")?.Row(run.Enemy.ToString(CultureInfo.InvariantCulture));
        // The round is capped at the last row, since a run may stand one past it: with 20 rounds,
        // round 21 reads row "20".
        var round = tx
            .Tables.Find("InfoRound")
            ?.Row(Math.Min(run.Round, Rounds(tx)).ToString(CultureInfo.InvariantCulture));
        var battles =
            tx.World.Features.Service<IBattles>() ?? throw new Refusal("escort_no_enemy", "Nobody rides the trail.");
        var spec = battles.Enemy(
            tx,
            group?.Int("heroID") ?? 0,
            Math.Max(1, round?.Int("grade") ?? 1),
            Math.Max(1, round?.Int("star") ?? 1)
        );
        // The wounded rider enters with at least 1 health, so a stored 0 does not reach the duel.
        return fullHealth ? spec : spec with { Hp = Math.Max(1, run.EnemyHp) };
    }

    // ---- in front ---------------------------------------------------------------------------------------------------

    static void EnemyInfo(RequestContext ctx)
    {
        var run = Active(ctx);
        // The unwounded rider is built only to learn his maximum health; the current health and
        // rage come from the run.
        var full = EnemySpec(ctx, run, fullHealth: true);
        var reply = new escort.res_enemy_info();
        reply.enemy.Add(
            new escort.enemy_info
            {
                cfg_id = full.CfgId,
                max_hp = full.Hp,
                hp = run.EnemyHp,
                max_mp = kMaxMp,
                mp = run.EnemyMp,
            }
        );
        ctx.Reply(reply);
    }

    static void ChangeHero(RequestContext ctx, escort.req_change_hero m)
    {
        var run = Active(ctx);
        // The pattern fails for an unknown idx, where Find gives null, as well as for a fallen
        // hero.
        if (run.Heroes.Find(h => h.Idx == m.idx) is not { Hp: > 0 })
            throw new Refusal("escort_hero_down", "That hero cannot ride in front.");
        // Only the front changes. The hero who steps back keeps his wounds, and so does the rider.
        run.Front = m.idx;
        Save(ctx, ctx.Uid, run);
        ctx.Reply(new escort.res_change_hero { idx = m.idx });
    }

    /// <summary>
    /// Adds up one column over the buffs held, each times its amount: two buffs of 10 and one of 5
    /// give 25. A buff whose row is missing adds 0.
    /// </summary>
    static int BuffTotal(WorldTransaction tx, Run run, string column) =>
        run.Buffs.Sum(b => (tx.Tables.Find("InfoBuff")?.Row(b.Key)?.Int(column) ?? 0) * b.Value);

    static void Fight(RequestContext ctx, escort.req_escort_fight m)
    {
        var run = Active(ctx);
        // Won settles a run as soon as its last round is won, so this meets a run that the console
        // has put past the end, or a world without round rows.
        if (run.Round > Rounds(ctx))
            throw new Refusal("escort_passed", "The coach has passed the last round.");
        var hero = FrontHero(run) ?? throw new Refusal("escort_hero_down", "That hero cannot ride in front.");
        var battles =
            ctx.World.Features.Service<IBattles>() ?? throw new Refusal("escort_no_enemy", "Nobody rides the trail.");
        // Buffs raise the blow in percent, in whole numbers: 150 with a total of 25 is 150 * 125 /
        // 100 = 187.
        var hurt = hero.Hurt * (100 + BuffTotal(ctx, run, "hurt")) / 100;
        // The hero enters with his current health, not MaxHp; this is what carries his wounds from
        // duel to duel.
        var left = new FighterSpec(hero.CfgId, hero.Grade, 0, hero.Star, hero.Hp, hurt, hero.Defense);
        var outcome = battles.Duel(ctx, ctx.Uid, kFightModule, left, EnemySpec(ctx, run, false), !m.skip);
        // The hero is the same object that sits in run.Heroes, so this changes the run itself. It
        // has to happen before the push below, which reads the new values, and it is stored by the
        // Save in Won or Lost.
        hero.Hp = outcome.LeftHp;
        hero.Mp = Math.Clamp(outcome.LeftMp, 0, kMaxMp);
        run.EnemyHp = outcome.RightHp;
        run.EnemyMp = Math.Clamp(outcome.RightMp, 0, kMaxMp);
        ctx.Push(
            ctx.Uid,
            new escort.res_escort_fight
            {
                hero = Brief(hero),
                win = outcome.LeftWins,
                fpath = "",
            }
        );
        // Nothing has been saved up to here. Both branches must save the run or settle it, else
        // the duel leaves no trace.
        if (outcome.LeftWins)
            Won(ctx, run);
        else
            Lost(ctx, run);
    }

    /// <summary>
    /// Gold and the day's best go by the round just won, so both come before Round is raised: round
    /// 1 pays 60 gold, round 5 pays 100.
    /// </summary>
    static void Won(RequestContext ctx, Run run)
    {
        Rewards.Grant(ctx, ctx.Uid, kFightModule, [("gold", 50 + 10 * run.Round)]);
        RecordRound(ctx, ctx.Uid, run.Round);
        run.Round++;
        // After the last round no arrivals are drawn and no rider comes. Settle works with the
        // raised Round, so the last round counts as reached.
        if (run.Round > Rounds(ctx))
        {
            Save(ctx, ctx.Uid, run);
            Settle(ctx, ctx.Uid, run);
            return;
        }
        // Arrivals and the new rider both change the run and so come before Save. Arrivals already
        // sees the raised Round, which is part of its seed.
        Arrivals(ctx, run);
        NewEnemy(ctx, run);
        Save(ctx, ctx.Uid, run);
        ctx.Push(ctx.Uid, new escort.res_new_enemy { enemy = run.Enemy });
    }

    /// <summary>
    /// A hero who lost but still has health stays in front. Only when he has fallen is another one
    /// sought.
    /// </summary>
    static void Lost(RequestContext ctx, Run run)
    {
        // Takes the first living hero in team order, not the one behind the fallen: if hero 2
        // falls while 1 and 3 live, 1 rides in front. With nobody left Front becomes 0.
        if (FrontHero(run) is null)
            run.Front = run.Heroes.Find(h => h.Hp > 0)?.Idx ?? 0;
        Save(ctx, ctx.Uid, run);
        // Sent even when idx is 0, which tells the client that no hero is left before the summary
        // follows.
        ctx.Push(ctx.Uid, new escort.res_new_hero { idx = run.Front });
        if (run.Front == 0)
            Settle(ctx, ctx.Uid, run);
    }

    /// <summary>
    /// What the won round brings: forced by the console's "escort next", else drawn. The draw follows from the
    /// player, the team and the round alone, so that what the townsfolk do on the host meanwhile changes nothing.
    /// </summary>
    static void Arrivals(RequestContext ctx, Run run)
    {
        var forced = NextArrivals(ctx, ctx.Uid);
        var random = RoundRandom(ctx.Uid, run);
        // With nothing forced, each test makes its own draw, and the picks below go on with the
        // same sequence, so changing the order changes what a given round brings. With a forced
        // list no chance is drawn, and "none" matches none of the three words.
        bool buff = forced?.Contains("buff") ?? random.Next(0, 100) < kBuffChance;
        bool medicine = forced?.Contains("medicine") ?? random.Next(0, 100) < kMedicineChance;
        bool goods = forced?.Contains("goods") ?? random.Next(0, 100) < kGoodsChance;
        bool first = forced is not null;
        // Even a successful draw brings no buff when DrawBuff finds each of them at its limit.
        if (buff && DrawBuff(ctx, run, first, random) is { } buffId)
        {
            run.Buffs[buffId] = run.Buffs.GetValueOrDefault(buffId) + 1;
            var heal = ctx.Tables.Find("InfoBuff")?.Row(buffId)?.Int("hp") ?? 0;
            var push = new escort.res_new_buff { buff = buffId };
            // Only living heroes are healed; a buff does not bring a fallen one back. At 333
            // maximum health and 10 percent each gains 33, up to his maximum.
            foreach (var h in run.Heroes.Where(h => h.Hp > 0))
            {
                h.Hp = Math.Min(h.MaxHp, h.Hp + h.MaxHp * heal / 100);
                push.heros.Add(Brief(h));
            }
            ctx.Push(ctx.Uid, push);
        }
        if (medicine && Draw(ctx, "InfoMedicine", first, random) is { } medicineId)
        {
            run.Medicines[medicineId] = run.Medicines.GetValueOrDefault(medicineId) + 1;
            ctx.Push(ctx.Uid, new escort.res_new_medicine { medicine = medicineId });
        }
        if (goods && Draw(ctx, "InfoGoods", first, random) is { } goodsId)
        {
            // The cart keeps numbers because the shop messages use them; ShopBuy turns the number
            // back into the row key.
            var id = int.Parse(goodsId, CultureInfo.InvariantCulture);
            run.Cart.Add(id);
            ctx.Push(ctx.Uid, new escort.res_new_goods { goods = id });
        }
    }

    /// <summary>
    /// Reading the forced arrivals also clears them, so they hold for one won round. Null means
    /// that nothing was forced and the round is drawn.
    /// </summary>
    static List<string>? NextArrivals(WorldTransaction tx, int uid)
    {
        var text = tx.Db.Scalar<string>("SELECT next FROM role_escort WHERE uid = $uid", ("$uid", uid));
        if (string.IsNullOrEmpty(text))
            return null;
        tx.Db.Execute("UPDATE role_escort SET next = '' WHERE uid = $uid", ("$uid", uid));
        return [.. text.Split(',')];
    }

    /// <summary>A row drawn from a table, or its first row when the console named what comes.</summary>
    static string? Draw(WorldTransaction tx, string table, bool first, SeededRandom random) =>
        tx.Tables.Find(table)?.Rows is { Count: > 0 } rows ? rows[first ? 0 : random.Next(0, rows.Count)].Key : null;

    /// <summary>
    /// Player 2 in round 3 with hero ids adding up to 30 gets the seed 2 * 7919 + 3 * 31 + 30 =
    /// 15961. Since the ids are added, the order of the team does not matter; unchecked lets large
    /// player ids wrap around instead of failing.
    /// </summary>
    static SeededRandom RoundRandom(int uid, Run run) =>
        new(unchecked(uid * 7919 + run.Round * 31 + run.Heroes.Sum(h => h.Hid)));

    /// <summary>A buff still below its limit, or none.</summary>
    static string? DrawBuff(WorldTransaction tx, Run run, bool first, SeededRandom random)
    {
        // A buff with a limit of 2 that is held twice drops out, so the pick is made only among
        // those that can still be taken.
        var open = (tx.Tables.Find("InfoBuff")?.Rows ?? [])
            .Where(r => run.Buffs.GetValueOrDefault(r.Key) < r.Int("amount_limit"))
            .ToList();
        return open.Count == 0 ? null : open[first ? 0 : random.Next(0, open.Count)].Key;
    }

    /// <summary>
    /// Heals the hero in front and no other, so a fallen hero cannot be brought back this way.
    /// </summary>
    static void UseMedicine(RequestContext ctx, escort.req_use_medicine m)
    {
        var run = Active(ctx);
        if (run.Medicines.GetValueOrDefault(m.id) <= 0)
            throw new Refusal("escort_no_medicine", "None of this medicine left.");
        var hero = FrontHero(run) ?? throw new Refusal("escort_hero_down", "That hero cannot ride in front.");
        var heal = ctx.Tables.Find("InfoMedicine")?.Row(m.id)?.Int("heal") ?? 0;
        // The heal is a percentage of maximum health in whole numbers: 25 percent of 410 gives
        // 102, cut off at the maximum.
        hero.Hp = Math.Min(hero.MaxHp, hero.Hp + hero.MaxHp * heal / 100);
        run.Medicines[m.id]--;
        Save(ctx, ctx.Uid, run);
        ctx.Reply(
            new escort.res_use_medicine
            {
                id = m.id,
                hero = Brief(hero),
                medicine = new escort.medicine_info { id = m.id, amount = run.Medicines[m.id] },
            }
        );
    }

    // ---- the cart ---------------------------------------------------------------------------------------------------

    static void ShopInfo(RequestContext ctx)
    {
        var run = Active(ctx);
        var reply = new escort.res_shop_info();
        reply.goods.AddRange(run.Cart);
        ctx.Reply(reply);
    }

    static void ShopBuy(RequestContext ctx, escort.req_shop_buy m)
    {
        var run = Active(ctx);
        // Finds the first matching entry. If the same goods lie in the cart twice, one purchase
        // removes one of them.
        int at = run.Cart.IndexOf(m.goods);
        var row = ctx.Tables.Find("InfoGoods")?.Row(m.goods.ToString(CultureInfo.InvariantCulture));
        if (at < 0 || row is null)
            throw new Refusal("escort_no_goods", "The merchant has no such goods.");
        // A price type of 1 is paid in diamonds, every other value in gold.
        var currency = row.Int("price_type") == 1 ? "diamond" : "gold";
        // Paying comes first: if Spend throws, the cart has not been touched and no goods are
        // given.
        Resources.Spend(ctx, ctx.Uid, currency, row.Int("price"), "noEnough");
        run.Cart.RemoveAt(at);
        Save(ctx, ctx.Uid, run);
        Bag.Give(ctx, ctx.Uid, row.Str("goods_name"), row.Int("goods_amount"));
        ctx.Reply(new escort.res_shop_buy { goods = m.goods });
    }

    // ---- the end ----------------------------------------------------------------------------------------------------

    /// <summary>The run is over: gold and supplies by the round reached, what was left of the stock listed with them.</summary>
    static void Settle(WorldTransaction tx, int uid, Run run)
    {
        // Round is the one still to be fought, so a run that ends in round 8 has reached 7. That
        // pays 1400 gold and, at one item for every five rounds, 7 / 5 = 1 item.
        int reached = Math.Max(0, run.Round - 1);
        var settled = new escort.res_quick_battle();
        if (reached > 0)
        {
            int gold = 200 * reached;
            Resources.Add(tx, uid, "gold", gold);
            settled.res.Add(new escort.res_quick_battle.res_pair { res = "gold", cnt = gold });
            // The supplies are the item of the first goods row, and fewer than five rounds bring
            // none.
            if (tx.Tables.Find("InfoGoods")?.Rows is { Count: > 0 } goods && reached >= 5)
            {
                var item = goods[0].Str("goods_name");
                Bag.Give(tx, uid, item, reached / 5);
                settled.items.Add(new escort.res_quick_battle.item_pair { itype = item, cnt = reached / 5 });
            }
        }
        // Medicines and buffs left over are only listed in the summary; they are not put in the
        // bag and go with the run.
        settled.medicines.AddRange(
            run.Medicines.Where(p => p.Value > 0).Select(p => new escort.medicine_info { id = p.Key, amount = p.Value })
        );
        settled.buffs.AddRange(run.Buffs.Select(p => new escort.buff_info { id = p.Key, amount = p.Value }));
        // Clearing the run is what keeps it from being paid again at the next login or look. The
        // day's best stays for the ranking.
        Save(tx, uid, null);
        tx.Push(uid, settled);
    }

    static void Rank(RequestContext ctx, escort.req_escort_rank m)
    {
        // The rank is the place in this list. Players with the same round get different ranks, the
        // lower uid first.
        var rows = ctx.Db.Query(
            """
            SELECT r.name, r.avatar, e.best FROM role_escort e JOIN roles r ON r.uid = e.uid
            WHERE e.day = $day AND e.best > 0 ORDER BY e.best DESC, e.uid
            """,
            r => (r.GetString(0), r.GetString(1), r.GetInt32(2)),
            ("$day", Day(ctx))
        );
        var reply = new escort.res_escort_rank();
        // Ranks count from 1. A start below 1 is raised to 1 and an end before the start is raised
        // to the start, so asking for 0 to 0 gives rank 1; a start past the last player gives an
        // empty list.
        int first = Math.Max(1, m.start_rank);
        int last = Math.Max(first, m.end_rank);
        for (int i = first; i <= last && i <= rows.Count; i++)
        {
            var (name, avatar, best) = rows[i - 1];
            reply.ranks.Add(
                new escort.rank_info
                {
                    rank = i,
                    round = best,
                    avatar = avatar,
                    name = name,
                }
            );
        }
        ctx.Reply(reply);
    }

    // ---- the console ------------------------------------------------------------------------------------------------

    string RunCommand(CommandContext ctx)
    {
        // The commands change the stored row and push nothing, so the player sees the effect with
        // a later request.
        var uid = ctx.TargetUid();
        var tx = ctx.Tx;
        switch (ctx.Arg(0))
        {
            case "next":
                var kinds = ctx.Args.Skip(1).ToList();
                // Because an empty list is a usage error, "none" is the way to ask for a round
                // that brings nothing.
                if (kinds.Count == 0 || kinds.Any(k => k is not ("buff" or "medicine" or "goods" or "none")))
                    throw new CommandError("usage: " + ctx.Command.Usage);
                // An upsert, so the order can be given before the player has any escort row. It
                // waits until a won round calls Arrivals; the last round of a run does not.
                tx.Db.Execute(
                    """
                    INSERT INTO role_escort (uid, next) VALUES ($uid, $next)
                    ON CONFLICT (uid) DO UPDATE SET next = $next
                    """,
                    ("$uid", uid),
                    ("$next", string.Join(',', kinds))
                );
                return "the next won round brings " + string.Join(", ", kinds);
            case "round":
                // Load and not Active: a run that has ended but is not yet settled can be changed
                // too.
                var run = Load(tx, uid) ?? throw new CommandError("no escort is on its way");
                int round = ctx.IntArg(1);
                // One past the last round is allowed and means that all are passed: with 20
                // rounds, 1 to 21 are accepted.
                if (round < 1 || round > Rounds(tx) + 1)
                    throw new CommandError($"a round from 1 to {Rounds(tx) + 1}");
                // The stored rider and his health stay as they are, but his grade and star follow
                // the new round the next time EnemySpec builds him.
                run.Round = round;
                Save(tx, uid, run);
                return $"the escort is at round {round}";
            case "wound":
                var wounded = Load(tx, uid) ?? throw new CommandError("no escort is on its way");
                int heroHp = ctx.IntArg(1);
                int riderHp = ctx.IntArg(2);
                // Only living heroes are set, each to no more than his own maximum; fallen ones
                // stay down. A value of 0 leaves that side alone.
                if (heroHp > 0)
                    foreach (var h in wounded.Heroes.Where(h => h.Hp > 0))
                        h.Hp = Math.Min(heroHp, h.MaxHp);
                if (riderHp > 0)
                    wounded.EnemyHp = riderHp;
                Save(tx, uid, wounded);
                return $"heroes at {heroHp}, the rider at {riderHp} health (0 leaves it)";
            default:
                throw new CommandError("usage: " + ctx.Command.Usage);
        }
    }
}
