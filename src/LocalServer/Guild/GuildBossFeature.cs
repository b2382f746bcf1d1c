/*
 * Brings a guild's boss up to date whenever someone looks at it, with no timer of its own. The
 * handlers that show or fight the boss first find the player's guild through ManorRules, then call
 * Advance, which loads the guild_boss row, plays the hours missed since, saves and returns the
 * state. Fight goes on from that returned state and has to save it again. Townsfolk hits and
 * player fights kill alike: the damage is recorded first, then PayRanks reads the finished table.
 * Cooldowns are kept apart, per player, and count resets by the day.
 */
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Guild;

/// <summary>
/// The guild's bosses, fought one after another: the current boss keeps its hit points (64-bit) between fights, every
/// member's damage on it is kept, a fight puts the member on a cooldown that diamonds end (the day's first reset is
/// free), a beaten boss pays its rank rewards and the next boss comes at the next UTC midnight. The guild's townsfolk
/// hit the boss as the hours pass, so that every boss falls in time.
/// </summary>
sealed class GuildBossFeature : IServerFeature
{
    /// <summary>
    /// The same key is passed to the opening check, the battle's fielded team and the reward grant,
    /// so a change here reaches all three.
    /// </summary>
    public const string kModule = "gang_boss";
    /// <summary>
    /// In seconds: a fight at time 10000 keeps the member resting until 13600, and at 13600 itself
    /// the next fight is allowed, since Fight refuses only while now &lt; cd.
    /// </summary>
    public const int kCooldown = 3600;
    /// <summary>
    /// With the cap below, the resets of one day cost 0, 20, 40, 60, 80, 100 and then 100 again for
    /// each further one.
    /// </summary>
    public const int kResetStep = 20;
    public const int kResetMax = 100;

    /// <summary>The most hours of townsfolk fighting worked out at one look; a longer absence skips the rest.</summary>
    const int kMaxHours = 24 * 21;

    /// <summary>
    /// In guild_boss, killed is 0 while the boss lives and its time of death afterwards, and sim is
    /// the time Advance last ran. In guild_boss_damage, damage is the sum of a fighter's hits and
    /// best the largest single one. guild_boss_cd is keyed by player alone, so a rest is not tied
    /// to a guild; its resets count only for the day stored beside it.
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS guild_boss (
            gid INTEGER PRIMARY KEY,
            boss INTEGER NOT NULL,
            hp INTEGER NOT NULL,
            killed INTEGER NOT NULL,
            sim INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_boss_damage (
            gid INTEGER NOT NULL,
            boss INTEGER NOT NULL,
            uid INTEGER NOT NULL,
            name TEXT NOT NULL,
            avatar TEXT NOT NULL,
            level INTEGER NOT NULL,
            damage INTEGER NOT NULL,
            best INTEGER NOT NULL,
            PRIMARY KEY (gid, boss, uid)
        );
        CREATE TABLE IF NOT EXISTS guild_boss_cd (
            uid INTEGER PRIMARY KEY,
            cd INTEGER NOT NULL,
            resets INTEGER NOT NULL,
            day INTEGER NOT NULL
        );
        """;

    /// <summary>
    /// An immutable copy of the guild_boss row: a change made with "with" is lost unless the new
    /// value is passed to Save.
    /// </summary>
    sealed record BossState(int Boss, long Hp, int Killed, int Sim);

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        // The push runs CurrentInfo, so it also advances the boss before telling the player about
        // it.
        registry
            .Service<GuildHooks>()
            ?.StatePushes.Add(ManorRules.PushWhenOpen(kModule, (tx, uid) => tx.Push(uid, CurrentInfo(tx, uid))));
        registry.Handle<gang.req_cur_boss_info>((ctx, _) => ctx.Reply(CurrentInfo(ctx, ctx.Uid)));
        registry.Handle<gang.req_boss_info>(BossInfo);
        registry.Handle<gang.req_boss_fight>(Fight);
        registry.Handle<gang.req_reset_cnt>(Reset);
        registry.Commands.Add(
            "manor",
            "manor exp AMOUNT | manor boss HP",
            "adds experience to the player's guild, or sets the hit points of its current boss",
            Command
        );
    }

    /// <summary>
    /// Without the table the count is 0, and Advance then never moves on to a next boss.
    /// </summary>
    static int BossCount(WorldTransaction tx) => tx.Tables.Find("InfoGangBoss")?.Rows.Count ?? 0;

    static long MaxHp(WorldTransaction tx, int boss) =>
        ManorRules.Long(ManorRules.Row(tx, "InfoGangBoss", boss), "maxHp");

    /// <summary>
    /// Null means that nobody has looked at this guild's boss yet; Advance then starts the first
    /// one.
    /// </summary>
    static BossState? Load(Db db, int gid) =>
        db.Query(
                "SELECT boss, hp, killed, sim FROM guild_boss WHERE gid = $g",
                r => new BossState(r.GetInt32(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3)),
                ("$g", gid)
            )
            .FirstOrDefault();

    /// <summary>
    /// Replaces the whole row, so the state passed in must carry all four values, including those
    /// that did not change.
    /// </summary>
    static void Save(Db db, int gid, BossState s) =>
        db.Execute(
            "INSERT OR REPLACE INTO guild_boss (gid, boss, hp, killed, sim) VALUES ($g, $b, $h, $k, $s)",
            ("$g", gid),
            ("$b", s.Boss),
            ("$h", s.Hp),
            ("$k", s.Killed),
            ("$s", s.Sim)
        );

    /// <summary>The guild's boss as of now: the townsfolk's hours of fighting since last looked at, and the next boss after a kill.</summary>
    static BossState Advance(WorldTransaction tx, int gid)
    {
        int now = ManorRules.Now(tx);
        // A first look starts boss 1 at full health with sim at the present, so no earlier hours
        // are played for it.
        var s = Load(tx.Db, gid) ?? new BossState(1, MaxHp(tx, 1), 0, now);
        int count = BossCount(tx);
        // Only full hours after the last look are played, so no hour counts twice: with sim at
        // 7300 the first is 7300 / 3600 + 1 = 3, which is time 10800. A second look within the
        // same hour gives an empty loop.
        long firstHour = Math.Max(s.Sim / 3600 + 1, now / 3600 - kMaxHours);
        var townsfolk = GuildStore.Members(tx, gid).Where(m => m.IsNpc).ToList();
        for (long hour = firstHour; hour <= now / 3600; hour++)
        {
            int t = (int)(hour * 3600);
            if (s.Hp == 0)
            {
                // Hours run in order, so the first one on a later day than the kill brings the
                // next boss at full health. The last boss has no successor and stays dead.
                if (s.Killed != 0 && ManorRules.Day(t) > ManorRules.Day(s.Killed) && s.Boss < count)
                    s = new BossState(s.Boss + 1, MaxHp(tx, s.Boss + 1), 0, t);
                // No townsfolk strike in an hour that began with a dead boss, not even when that
                // hour brought the new one.
                continue;
            }
            foreach (var m in townsfolk)
            {
                // The draw is made from the member and the hour, and only a 0 lets this member
                // strike in this hour.
                if (ManorRules.Draw(m.Uid, hour, 7, 4) != 0)
                    continue;
                long max = MaxHp(tx, s.Boss);
                // A whole percentage of the full health, not of what is left: with 5000 hit points
                // a draw of 0 hits for 50 and a draw of 2 for 150. The minimum of 1 keeps a boss
                // with little health from taking hits of 0.
                long hit = Math.Max(1, max * (1 + ManorRules.Draw(m.Uid, hour, 8, 3)) / 100);
                // The full hit is recorded even when it exceeds the health left: 150 against a
                // boss with 40 counts as 150 in the ranking.
                AddDamage(tx.Db, gid, s.Boss, m.Uid, m.Name, m.Avatar, m.Level, hit);
                s = s with { Hp = Math.Max(0, s.Hp - hit) };
                if (s.Hp == 0)
                {
                    // The kill is dated to the hour being played, not to the present, so that a
                    // later hour of this same loop can already bring the next boss.
                    s = s with { Killed = t };
                    PayRanks(tx, gid, s.Boss);
                    // The rest of the townsfolk must not strike a dead boss in this hour, or its
                    // ranks would be paid a second time.
                    break;
                }
            }
        }
        // Moves the mark past the hours just played; without it the next look would deal their
        // damage again.
        s = s with { Sim = now };
        Save(tx.Db, gid, s);
        return s;
    }

    static long Best(Db db, int gid, int boss, int uid) =>
        db.Scalar<long>(
            "SELECT best FROM guild_boss_damage WHERE gid = $g AND boss = $b AND uid = $u",
            ("$g", gid),
            ("$b", boss),
            ("$u", uid)
        );

    /// <summary>
    /// The first hit fills both sums; later ones add to damage and only raise best. Hits of 300 and
    /// then 200 leave damage 500 and best 300. Name, avatar and level are overwritten with those of
    /// the latest hit.
    /// </summary>
    static void AddDamage(Db db, int gid, int boss, int uid, string name, string avatar, int level, long damage) =>
        db.Execute(
            """
            INSERT INTO guild_boss_damage (gid, boss, uid, name, avatar, level, damage, best)
            VALUES ($g, $b, $u, $n, $a, $l, $d, $d)
            ON CONFLICT (gid, boss, uid) DO UPDATE SET damage = damage + $d, best = MAX(best, $d),
                name = $n, avatar = $a, level = $l
            """,
            ("$g", gid),
            ("$b", boss),
            ("$u", uid),
            ("$n", name),
            ("$a", avatar),
            ("$l", level),
            ("$d", damage)
        );

    /// <summary>
    /// The order is the ranking that PayRanks pays by position; equal damage goes to the lower uid,
    /// which keeps the ranks stable between calls.
    /// </summary>
    static List<gang.damage_info> Damages(Db db, int gid, int boss) =>
        db.Query(
            "SELECT avatar, name, damage, uid, level FROM guild_boss_damage WHERE gid = $g AND boss = $b ORDER BY damage DESC, uid",
            r => new gang.damage_info
            {
                avatar = r.GetString(0),
                name = r.GetString(1),
                damage = r.GetInt64(2),
                uid = r.GetInt32(3),
                level = r.GetInt32(4),
            },
            ("$g", gid),
            ("$b", boss)
        );

    /// <summary>The range row of a rank: the last row that holds it.</summary>
    static int RankRange(WorldTransaction tx, int rank)
    {
        int found = 0;
        foreach (var row in tx.Tables.Find("InfoGangBossRank")?.Rows ?? [])
        {
            int start = ManorRules.Int(row, "rankStart"),
                end = ManorRules.Int(row, "rankEnd");
            // A rankEnd below 1 leaves the range open upwards. The loop goes on after a match, so
            // a later row wins over an earlier one, and 0 is returned when no row holds the rank.
            if (start <= rank && (rank <= end || end < 1))
                found = int.Parse(row.Key, System.Globalization.CultureInfo.InvariantCulture);
        }
        return found;
    }

    /// <summary>The system mail that brings a boss's rank reward.</summary>
    public const string kRankMail = "gang_mail_boss_rank";

    /// <summary>A beaten boss mails each player who fought it the reward of their rank's range.</summary>
    static void PayRanks(WorldTransaction tx, int gid, int boss)
    {
        var ranks = Damages(tx.Db, gid, boss);
        var bossRow = ManorRules.Row(tx, "InfoGangBoss", boss);
        for (int i = 0; i < ranks.Count; i++)
        {
            // Townsfolk are not paid but still hold their rank: a player behind one townsperson
            // gets the reward of rank 2, not of rank 1.
            if (GuildStore.IsNpc(tx.Db, ranks[i].uid))
                continue;
            int range = RankRange(tx, i + 1);
            if (range == 0)
                continue;
            // The range number picks the column: range 3 reads "rankReward3" of the boss's row.
            var goods = Rewards.Preview(tx.Tables, ManorRules.Str(bossRow, "rankReward" + ManorRules.Num(range)));
            if (goods.Count > 0)
                Mail.MailFeature.SystemMail(
                    tx,
                    ranks[i].uid,
                    kRankMail,
                    "",
                    goods,
                    [
                        ["boss", ManorRules.Str(bossRow, "nameKey")],
                        ["rank", ManorRules.Num(i + 1)],
                    ]
                );
        }
    }

    static (int Cd, int Resets) Cooldown(Db db, int uid, int today)
    {
        var row = db.Query(
                "SELECT cd, resets, day FROM guild_boss_cd WHERE uid = $u",
                r => (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)),
                ("$u", uid)
            )
            .FirstOrDefault();
        // A player without a row gets the default tuple, so cd is 0 and no rest applies. A count
        // from another day reads as 0, which makes the first reset free again without any daily
        // clearing.
        return (row.Item1, row.Item3 == today ? row.Item2 : 0);
    }

    static void SetCooldown(Db db, int uid, int cd, int resets, int today) =>
        db.Execute(
            "INSERT OR REPLACE INTO guild_boss_cd (uid, cd, resets, day) VALUES ($u, $c, $r, $d)",
            ("$u", uid),
            ("$c", cd),
            ("$r", resets),
            ("$d", today)
        );

    /// <summary>The day's first reset is free; each later one costs more, up to a cap.</summary>
    public static int ResetPrice(int resetsToday) => Math.Min(kResetMax, resetsToday * kResetStep);

    /// <summary>
    /// Not a plain read: Advance may deal damage, pay ranks and bring a new boss before the reply
    /// is built. cd_time is the moment the rest ends, not the seconds left.
    /// </summary>
    public static gang.res_cur_boss_info CurrentInfo(WorldTransaction tx, int uid)
    {
        var g = ManorRules.RequireOpen(tx, uid, kModule);
        var s = Advance(tx, g.Gid);
        var (cd, resets) = Cooldown(tx.Db, uid, ManorRules.Day(ManorRules.Now(tx)));
        return new gang.res_cur_boss_info
        {
            boss_id = s.Boss,
            cd_time = cd,
            reset_diamond = ResetPrice(resets),
            hp = s.Hp,
        };
    }

    static void BossInfo(RequestContext ctx, gang.req_boss_info m)
    {
        var g = ManorRules.RequireOpen(ctx, ctx.Uid, kModule);
        var s = Advance(ctx, g.Gid);
        // Bosses up to the current one may be viewed; the earlier ones have fallen, so they are
        // shown below with 0 hit points.
        if (m.boss_id < 1 || m.boss_id > s.Boss)
            throw new Refusal("bossLock", "Beat the bosses before this one first.");
        var reply = new gang.res_boss_info
        {
            boss_id = m.boss_id,
            hp = m.boss_id == s.Boss ? s.Hp : 0,
            max_hp = MaxHp(ctx, m.boss_id),
        };
        reply.damage_list.AddRange(Damages(ctx.Db, g.Gid, m.boss_id));
        ctx.Reply(reply);
    }

    /// <summary>
    /// A fight against the current boss with the player's attack team: the script first when it is watched, then the
    /// damage with the best so far. A boss that is not the current one, or is already dead, answers only that.
    /// </summary>
    static void Fight(RequestContext ctx, gang.req_boss_fight m)
    {
        var g = ManorRules.RequireOpen(ctx, ctx.Uid, kModule);
        var s = Advance(ctx, g.Gid);
        if (m.boss_id > s.Boss || m.boss_id < 1)
            throw new Refusal("bossLock", "Beat the bosses before this one first.");
        // Answered before the cooldown is looked at, so a fight against a fallen boss costs the
        // player no rest.
        if (m.boss_id < s.Boss || s.Hp == 0)
        {
            ctx.Reply(new gang.res_boss_fight { boss_id = m.boss_id, is_dead = true });
            return;
        }
        int now = ManorRules.Now(ctx);
        int today = ManorRules.Day(now);
        var (cd, resets) = Cooldown(ctx.Db, ctx.Uid, today);
        if (now < cd)
            throw new Refusal("gangBossCooling", "Your heroes are still resting from the last fight.");
        var battles =
            ctx.World.Features.Service<IBattles>()
            ?? throw new Refusal("fight_no_mode", "There is no such battle here yet.");
        var enemies = Enemies(ctx, battles, s.Boss);
        if (enemies.Count == 0)
            throw new Refusal("fight_no_enemy", "Nobody waits to be fought there.");
        // Counts as at least 1, so each fight leaves a damage row and a place in the ranking.
        long damage = Math.Max(1, battles.FightFielded(ctx, ctx.Uid, kModule, enemies, !m.skip));
        // Read before AddDamage, which would already mix this fight into it; the reply thus lets
        // the client compare the new damage with the earlier best.
        long best = Best(ctx.Db, g.Gid, s.Boss, ctx.Uid);
        var me = GuildStore.Member(ctx, ctx.Uid);
        AddDamage(ctx.Db, g.Gid, s.Boss, ctx.Uid, me?.Name ?? "", me?.Avatar ?? "", me?.Level ?? 1, damage);
        s = s with { Hp = Math.Max(0, s.Hp - damage) };
        // Today's reset count is written back unchanged; a 0 here would make the next reset free.
        SetCooldown(ctx.Db, ctx.Uid, now + kCooldown, resets, today);
        var single = ManorRules.Str(ManorRules.Row(ctx, "InfoGangBoss", s.Boss), "singleReward");
        if (Rewards.Preview(ctx.Tables, single) is { Count: > 0 } goods)
            Rewards.Grant(ctx, ctx.Uid, kModule, goods);
        GuildStore.AddExp(ctx, g.Gid, 5);
        if (s.Hp == 0)
        {
            // The time of death is what lets Advance bring the next boss on a later day. The ranks
            // are paid after AddDamage, so the killing blow counts in them.
            s = s with { Killed = now };
            PayRanks(ctx, g.Gid, s.Boss);
        }
        // Advance saved the state from before this fight, so the new health and time of death have
        // to be stored here.
        Save(ctx.Db, g.Gid, s);
        ctx.Reply(
            new gang.res_boss_fight
            {
                boss_id = s.Boss,
                win = true,
                max_damage = best,
                damage = damage,
            }
        );
    }

    /// <summary>
    /// Goes from the boss's "fight" value to a group row, then through that group's comma-separated
    /// keys to one row per enemy. Keys without a row are skipped, and Fight refuses when the list
    /// ends up empty.
    /// </summary>
    static List<FighterSpec> Enemies(WorldTransaction tx, IBattles battles, int boss)
    {
        var group = ManorRules.Str(ManorRules.Row(tx, "InfoGangBoss", boss), "fight");
        var keys = ManorRules
            .Str(ManorRules.Row(tx, "InfoGangBossFightGroup", group), "defence_heros")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var list = new List<FighterSpec>();
        foreach (var key in keys)
        {
            var row = ManorRules.Row(tx, "InfoGangBossFight", key);
            if (row is null)
                continue;
            list.Add(
                battles.Enemy(
                    tx,
                    ManorRules.Int(row, "hero_cid"),
                    Math.Max(1, ManorRules.Int(row, "grade")),
                    ManorRules.Int(row, "star")
                )
            );
        }
        return list;
    }

    /// <summary>Ends the player's cooldown for the price of the day's next reset.</summary>
    static void Reset(RequestContext ctx, gang.req_reset_cnt _)
    {
        ManorRules.RequireOpen(ctx, ctx.Uid, kModule);
        int now = ManorRules.Now(ctx);
        int today = ManorRules.Day(now);
        var (cd, resets) = Cooldown(ctx.Db, ctx.Uid, today);
        // A reset without a running rest is refused before anything is paid or counted.
        if (now >= cd)
            throw new Refusal("gangBossNotCooling", "Your heroes are ready to fight already.");
        // The price comes from the count before this reset: with two made today it is 40, and the
        // count then becomes 3.
        Resources.Spend(ctx, ctx.Uid, "diamond", ResetPrice(resets), "noEnoughDiamond");
        SetCooldown(ctx.Db, ctx.Uid, 0, resets + 1, today);
        ctx.Reply(new gang.res_reset_cnt());
    }

    static string Command(CommandContext c)
    {
        var tx = c.Tx;
        var g = GuildStore.Require(tx, c.TargetUid());
        switch (c.OptionalArg(0))
        {
            case "exp":
                GuildStore.AddExp(tx, g.Gid, c.IntArg(1));
                return $"{g.Name} gains {c.IntArg(1)} experience";
            case "boss":
                // The missed hours are played first, so that they cannot strike the boss after its
                // health has been set.
                var s = Advance(tx, g.Gid);
                // Held between 1 and the boss's maximum, so the command cannot kill a boss;
                // clearing killed below brings a dead one back to life.
                long hp = Math.Clamp(
                    long.Parse(c.Arg(1), System.Globalization.CultureInfo.InvariantCulture),
                    1,
                    MaxHp(tx, s.Boss)
                );
                Save(tx.Db, g.Gid, s with { Hp = hp, Killed = 0 });
                return $"boss {s.Boss} of {g.Name} has {hp} hit points";
            default:
                throw new CommandError("manor exp AMOUNT | manor boss HP");
        }
    }
}
