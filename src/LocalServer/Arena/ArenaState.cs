using System.Globalization;
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Arena;

/// <summary>The stored defence teams of roles, as heroes the ladders and battles field.</summary>
public static class ArenaDefence
{
    /// <summary>A stored team's hero instance ids, without the heroes that have left the roster.</summary>
    public static List<int> Ids(Db db, int uid, string arena, int team)
    {
        var owned = HeroStore.Heroes(db, uid).Select(h => h.Id).ToHashSet();
        return db.Query(
                "SELECT hid FROM role_arena_defence WHERE uid = $uid AND arena = $arena AND team = $team ORDER BY slot",
                r => r.GetInt32(0),
                ("$uid", uid),
                ("$arena", arena),
                ("$team", team)
            )
            .Where(owned.Contains)
            .ToList();
    }

    public static List<DefenceHero> Heroes(WorldTransaction tx, int uid, string arena, int team) =>
        [
            .. Ids(tx.Db, uid, arena, team)
                .Select(id => HeroStore.Find(tx.Db, uid, id))
                .OfType<StoredHero>()
                .Select(h => new DefenceHero(h.ConfId, h.Grade, h.Star)),
        ];

    /// <summary>A stored team's power as the role's roster counts it, gear and all; 0 without the hero tables.</summary>
    public static int RosterPower(WorldTransaction tx, int uid, string arena, int team)
    {
        if (tx.Tables.Find("Hero") is null)
            return 0;
        var tables = new HeroTables(tx.Tables);
        return Ids(tx.Db, uid, arena, team)
            .Select(id => HeroStore.Find(tx.Db, uid, id))
            .OfType<StoredHero>()
            .Sum(h => HeroFeature.Stats(tx, tables, uid, h).Power);
    }

    /// <summary>Replaces one stored team.</summary>
    public static void Store(WorldTransaction tx, int uid, string arena, int team, IReadOnlyList<int> hids)
    {
        tx.Db.Execute(
            "DELETE FROM role_arena_defence WHERE uid = $uid AND arena = $arena AND team = $team",
            ("$uid", uid),
            ("$arena", arena),
            ("$team", team)
        );
        for (int slot = 0; slot < hids.Count; slot++)
            tx.Db.Execute(
                "INSERT INTO role_arena_defence (uid, arena, team, slot, hid) VALUES ($uid, $arena, $team, $slot, $hid)",
                ("$uid", uid),
                ("$arena", arena),
                ("$team", team),
                ("$slot", slot),
                ("$hid", hids[slot])
            );
    }

    /// <summary>Empties every stored team of an arena, for all roles: a new season asks for new ones.</summary>
    public static void ClearAll(WorldTransaction tx, string arena) =>
        tx.Db.Execute("DELETE FROM role_arena_defence WHERE arena = $arena", ("$arena", arena));
}

/// <summary>
/// The arenas' living state, shared by the three arenas: the weekly schedule (the same rows the client reads),
/// zero-sum scores on each ladder, the free challenges of each day and the tickets beyond them, the fight records,
/// and the seasons, which end on the server clock, mail the rank rewards and start the ladders again.
/// </summary>
public static class ArenaState
{
    public const string kSchema = """
        CREATE TABLE IF NOT EXISTS arena_scores (
            arena TEXT NOT NULL,
            uid INTEGER NOT NULL,
            score INTEGER NOT NULL,
            PRIMARY KEY (arena, uid)
        );
        CREATE TABLE IF NOT EXISTS arena_counts (
            uid INTEGER NOT NULL,
            arena TEXT NOT NULL,
            day INTEGER NOT NULL,
            used INTEGER NOT NULL,
            PRIMARY KEY (uid, arena)
        );
        CREATE TABLE IF NOT EXISTS arena_history (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            arena TEXT NOT NULL,
            owner INTEGER NOT NULL,
            other INTEGER NOT NULL,
            attacker INTEGER NOT NULL,
            atk_win INTEGER NOT NULL,
            diff INTEGER NOT NULL,
            fids TEXT NOT NULL,
            time INTEGER NOT NULL,
            games BLOB,
            revenged INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX IF NOT EXISTS arena_history_of ON arena_history (owner, arena);
        CREATE TABLE IF NOT EXISTS arena_seasons (
            arena TEXT PRIMARY KEY,
            ends INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS arena_daily (
            arena TEXT PRIMARY KEY,
            day INTEGER NOT NULL
        );
        """;

    public const string kTypeTable = "InfoArenaType";
    public const string kOtherTable = "InfoArenaOther";

    /// <summary>The score a newcomer and every ladder's start is at.</summary>
    public const int kStartScore = 1000;

    /// <summary>Records kept per player and arena.</summary>
    public const int kHistoryKept = 20;

    /// <summary>How far above the player's own power an offered rival may stand.</summary>
    const double kStretch = 1.1;

    /// <summary>
    /// Rivals in the order they are offered: those at most a little stronger than the player first, nearest in
    /// power first, so that the best offered is a fair fight and the others easier; the much stronger come last.
    /// </summary>
    public static IEnumerable<T> NearInPower<T>(IEnumerable<T> rivals, Func<T, int> power, int mine) =>
        rivals
            .Select(r => (Rival: r, Power: power(r)))
            .OrderBy(r => r.Power > mine * kStretch)
            .ThenBy(r => Math.Abs(r.Power - mine))
            .Select(r => r.Rival);

    // ---- the schedule ----

    static int TypeCell(WorldTransaction tx, string arena, string column) =>
        tx.Tables.Find(kTypeTable)?.Row(RowOf(arena))?.Int(column) ?? 0;

    static string RowOf(string arena) =>
        arena switch
        {
            ArenaFeature.kTeam => "3",
            ArenaFeature.kCross => "2",
            _ => "1",
        };

    static DateTime Monday(DateTime t)
    {
        var day = t.Date;
        int weekday = day.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)day.DayOfWeek;
        return day.AddDays(-(weekday - 1));
    }

    static DateTime Now(WorldTransaction tx) => tx.Clock.Now.UtcDateTime;

    /// <summary>Whether the arena's season runs now, by the client's own rule.</summary>
    public static bool IsOpen(WorldTransaction tx, string arena)
    {
        int begin = TypeCell(tx, arena, "beginTime");
        if (begin == 0)
            return true;
        int length = TypeCell(tx, arena, "resetTime");
        var now = Now(tx);
        var monday = Monday(now);
        if (now < monday.AddDays(begin + length - 8))
            return true;
        var start = monday.AddDays(begin - 1);
        return now >= start && now < start.AddDays(length);
    }

    /// <summary>The end of the season running now or next; an arena without a window ends its seasons each Monday.</summary>
    public static long SeasonEnd(WorldTransaction tx, string arena)
    {
        int begin = TypeCell(tx, arena, "beginTime");
        var now = Now(tx);
        DateTime end;
        if (begin == 0)
            end = Monday(now).AddDays(7);
        else
        {
            end = Monday(now).AddDays(begin + TypeCell(tx, arena, "resetTime") - 8);
            while (end <= now)
                end = end.AddDays(7);
        }
        return new DateTimeOffset(end, TimeSpan.Zero).ToUnixTimeSeconds();
    }

    /// <summary>Refuses a request of an arena outside its season.</summary>
    public static void RequireOpen(WorldTransaction tx, string arena)
    {
        if (!IsOpen(tx, arena))
            throw new Refusal("arenaClosed", "This arena is closed until its next season.");
    }

    // ---- scores ----

    /// <summary>The simulated players' (or teams') starting scores, spread from the top down, put on a ladder once.</summary>
    public static void EnsureLadder(WorldTransaction tx, string arena)
    {
        if (
            tx.Db.Scalar<long>(
                "SELECT COUNT(*) FROM arena_scores WHERE arena = $arena AND uid >= $first AND uid < $end",
                ("$arena", arena),
                ("$first", arena == ArenaFeature.kTeam ? ArenaBots.kFirstTeam : ArenaBots.kFirstBot),
                (
                    "$end",
                    arena == ArenaFeature.kTeam
                        ? ArenaBots.kFirstTeam + ArenaBots.kTeamCount
                        : ArenaBots.kFirstBot + ArenaBots.kCount
                )
            ) > 0
        )
            return;
        if (arena == ArenaFeature.kTeam)
            foreach (var team in ArenaBots.Teams)
                SetScore(tx, arena, team.TeamId, kStartScore + 400 - (team.TeamId - ArenaBots.kFirstTeam) * 30);
        else
            foreach (var bot in ArenaBots.All)
                SetScore(tx, arena, bot.Uid, kStartScore + 600 - (bot.Uid - ArenaBots.kFirstBot) * 18);
    }

    static void SetScore(WorldTransaction tx, string arena, int uid, int score) =>
        tx.Db.Execute(
            """
            INSERT INTO arena_scores (arena, uid, score) VALUES ($arena, $uid, $score)
            ON CONFLICT (arena, uid) DO UPDATE SET score = $score
            """,
            ("$arena", arena),
            ("$uid", uid),
            ("$score", score)
        );

    /// <summary>A player's (or team's) score; one not on the ladder yet joins it at the starting score.</summary>
    public static int Score(WorldTransaction tx, string arena, int uid)
    {
        EnsureLadder(tx, arena);
        var score = tx.Db.Scalar<long?>(
            "SELECT score FROM arena_scores WHERE arena = $arena AND uid = $uid",
            ("$arena", arena),
            ("$uid", uid)
        );
        if (score is { } s)
            return (int)s;
        SetScore(tx, arena, uid, kStartScore);
        return kStartScore;
    }

    /// <summary>The ladder from the top: score, then the earlier uid.</summary>
    public static List<(int Uid, int Score)> Ladder(WorldTransaction tx, string arena)
    {
        EnsureLadder(tx, arena);
        return tx.Db.Query(
            "SELECT uid, score FROM arena_scores WHERE arena = $arena ORDER BY score DESC, uid",
            r => (r.GetInt32(0), r.GetInt32(1)),
            ("$arena", arena)
        );
    }

    /// <summary>A place on the ladder from 1; 0 for one not on it.</summary>
    public static int Rank(WorldTransaction tx, string arena, int uid)
    {
        var ladder = Ladder(tx, arena);
        int i = ladder.FindIndex(e => e.Uid == uid);
        return i + 1;
    }

    /// <summary>The points a win is worth: more for beating a higher score, never below 4 nor above 32.</summary>
    public static int Stake(int winnerScore, int loserScore) => Math.Clamp(16 + (loserScore - winnerScore) / 25, 4, 32);

    /// <summary>
    /// Moves the stake from the loser to the winner, so that the ladder's total stays; returns the stake. A loser
    /// never falls below 0: one with fewer points than the stake gives what it has.
    /// </summary>
    public static int Settle(WorldTransaction tx, string arena, int winner, int loser)
    {
        int w = Score(tx, arena, winner);
        int l = Score(tx, arena, loser);
        int stake = Math.Min(Stake(w, l), Math.Max(0, l));
        SetScore(tx, arena, winner, w + stake);
        SetScore(tx, arena, loser, l - stake);
        return stake;
    }

    // ---- free challenges and tickets ----

    static int Today(WorldTransaction tx) => (int)(tx.Clock.UnixSeconds / 86400);

    static string OtherCell(WorldTransaction tx, string column) =>
        tx.Tables.Find(kOtherTable)?.Row("1") is { } row && row.Has(column) ? row.Str(column) : "";

    static int OtherInt(WorldTransaction tx, string column) =>
        int.TryParse(OtherCell(tx, column), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The ticket item of the base arena, or of the cross arena.</summary>
    public static string Ticket(WorldTransaction tx, string arena) =>
        OtherCell(tx, arena == ArenaFeature.kCross ? "pvpCrossItem" : "pvpBaseItem");

    public static int TicketCost(WorldTransaction tx, string arena) =>
        OtherInt(tx, arena == ArenaFeature.kCross ? "pvpCrossConsumeCnt" : "pvpBaseConsumeCnt");

    /// <summary>The counter of the base arena's free revenges, kept beside its challenges.</summary>
    public const string kRevenge = "pvp_base_revenge";

    /// <summary>The counter of a team arena team's fights: the team's, whichever member leads it that day.</summary>
    public const string kTeamFights = "pvp_team_fights";

    /// <summary>Free challenges (or revenges, or team fights) a day: the counter's column of the other settings.</summary>
    public static int FreePerDay(WorldTransaction tx, string arena) =>
        OtherInt(
            tx,
            arena switch
            {
                ArenaFeature.kCross => "pvpCrossFreeCnt",
                ArenaFeature.kTeam or kTeamFights => "pvpTeamFreeCnt",
                kRevenge => "pvpRevengeFreeCnt",
                _ => "pvpBaseFreeCnt",
            }
        );

    static int Used(WorldTransaction tx, int uid, string arena)
    {
        var row = tx
            .Db.Query(
                "SELECT day, used FROM arena_counts WHERE uid = $uid AND arena = $arena",
                r => (r.GetInt32(0), r.GetInt32(1)),
                ("$uid", uid),
                ("$arena", arena)
            )
            .FirstOrDefault();
        return row.Item1 == Today(tx) ? row.Item2 : 0;
    }

    /// <summary>The free challenges left today.</summary>
    public static int FreeLeft(WorldTransaction tx, int uid, string arena) =>
        Math.Max(0, FreePerDay(tx, arena) - Used(tx, uid, arena));

    /// <summary>Pays one challenge: a free one while any is left today, else the tickets (refused when short).</summary>
    public static void PayChallenge(WorldTransaction tx, int uid, string arena)
    {
        if (FreeLeft(tx, uid, arena) < 1)
            Bag.Take(tx, uid, Ticket(tx, arena), TicketCost(tx, arena), "arenaNoTicket");
        tx.Db.Execute(
            """
            INSERT INTO arena_counts (uid, arena, day, used) VALUES ($uid, $arena, $day, $used)
            ON CONFLICT (uid, arena) DO UPDATE SET day = $day, used = $used
            """,
            ("$uid", uid),
            ("$arena", arena),
            ("$day", Today(tx)),
            ("$used", Used(tx, uid, arena) + 1)
        );
    }

    // ---- records ----

    /// <summary>Keeps a fight in the records of a player (never of a simulated one), dropping the oldest beyond the kept number.</summary>
    public static void Record(
        WorldTransaction tx,
        string arena,
        int owner,
        int other,
        int attacker,
        bool atkWin,
        int diff,
        IReadOnlyList<string> fids,
        byte[]? games = null,
        long? time = null
    )
    {
        if (ArenaBots.IsBot(owner) || ArenaBots.IsBotTeam(owner))
            return;
        tx.Db.Execute(
            """
            INSERT INTO arena_history (arena, owner, other, attacker, atk_win, diff, fids, time, games)
            VALUES ($arena, $owner, $other, $attacker, $win, $diff, $fids, $time, $games)
            """,
            ("$arena", arena),
            ("$owner", owner),
            ("$other", other),
            ("$attacker", attacker),
            ("$win", atkWin ? 1 : 0),
            ("$diff", diff),
            ("$fids", string.Join(",", fids)),
            ("$time", time ?? tx.Clock.UnixSeconds),
            ("$games", (object?)games ?? DBNull.Value)
        );
        tx.Db.Execute(
            """
            DELETE FROM arena_history WHERE owner = $owner AND arena = $arena AND id NOT IN
              (SELECT id FROM arena_history WHERE owner = $owner AND arena = $arena ORDER BY id DESC LIMIT $keep)
            """,
            ("$owner", owner),
            ("$arena", arena),
            ("$keep", kHistoryKept)
        );
    }

    public sealed record HistoryRow(
        int Other,
        int Attacker,
        bool AtkWin,
        int Diff,
        string[] Fids,
        int Time,
        byte[]? Games,
        bool Revenged
    );

    /// <summary>A player's records of an arena, newest first.</summary>
    public static List<HistoryRow> History(WorldTransaction tx, int owner, string arena) =>
        tx.Db.Query(
            """
            SELECT other, attacker, atk_win, diff, fids, time, games, revenged FROM arena_history
            WHERE owner = $owner AND arena = $arena ORDER BY id DESC
            """,
            r => new HistoryRow(
                r.GetInt32(0),
                r.GetInt32(1),
                r.GetInt32(2) != 0,
                r.GetInt32(3),
                r.GetString(4).Split(','),
                r.GetInt32(5),
                r.IsDBNull(6) ? null : (byte[])r.GetValue(6),
                r.GetInt32(7) != 0
            ),
            ("$owner", owner),
            ("$arena", arena)
        );

    /// <summary>A plain fight id for a new recording: one file name, no folders, unique by the recording's number.</summary>
    public static string NewFid(WorldTransaction tx, string arena)
    {
        long next = (tx.Db.Scalar<long?>("SELECT MAX(rowid) FROM recordings") ?? 0) + 1;
        return string.Create(CultureInfo.InvariantCulture, $"{arena}_{tx.Clock.UnixSeconds}_{next:D8}");
    }

    // ---- seasons ----

    /// <summary>The reward table of an arena's ranks.</summary>
    public static string RewardTable(string arena) =>
        arena switch
        {
            ArenaFeature.kCross => "InfoArenaCrossReward",
            ArenaFeature.kTeam => "InfoArenaTeamReward",
            _ => "InfoArenaBaseReward",
        };

    /// <summary>The reward id of a rank in a reward column; none outside every range.</summary>
    public static string? RewardOf(WorldTransaction tx, string arena, int rank, string column)
    {
        if (rank < 1 || tx.Tables.Find(RewardTable(arena)) is not { } table)
            return null;
        string? found = null;
        foreach (var row in table.Rows)
            if (row.Int("rank_start") <= rank && rank <= row.Int("rank_end") && row.Has(column))
                found = row.Str(column);
        return string.IsNullOrEmpty(found) ? null : found;
    }

    /// <summary>
    /// Ends every season whose end the clock has passed: each ranked role is mailed its rank's season reward, the
    /// ladder starts again and, in the windowed arenas, the defences are asked for again. Also mails the base
    /// arena's daily rank rewards once a UTC day. Returns the arenas whose season ended.
    /// </summary>
    public static List<string> Advance(WorldTransaction tx, Action<WorldTransaction, string>? onSeasonEnd = null)
    {
        var ended = new List<string>();
        foreach (var arena in new[] { ArenaFeature.kBase, ArenaFeature.kCross, ArenaFeature.kTeam })
        {
            var ends = tx.Db.Scalar<long?>("SELECT ends FROM arena_seasons WHERE arena = $a", ("$a", arena));
            if (ends is { } e && tx.Clock.UnixSeconds >= e)
            {
                EndSeason(tx, arena);
                onSeasonEnd?.Invoke(tx, arena);
                ended.Add(arena);
            }
            if (ends is null || ended.Contains(arena))
                tx.Db.Execute(
                    "INSERT OR REPLACE INTO arena_seasons (arena, ends) VALUES ($a, $e)",
                    ("$a", arena),
                    ("$e", SeasonEnd(tx, arena))
                );
        }
        DailyRewards(tx);
        return ended;
    }

    static void EndSeason(WorldTransaction tx, string arena)
    {
        MailRanks(tx, arena, "cycle_reward", "arena_mail_season");
        tx.Db.Execute("DELETE FROM arena_scores WHERE arena = $a", ("$a", arena));
        if (arena != ArenaFeature.kBase)
            ArenaDefence.ClearAll(tx, arena);
    }

    static void DailyRewards(WorldTransaction tx)
    {
        int today = Today(tx);
        var last = tx.Db.Scalar<long?>("SELECT day FROM arena_daily WHERE arena = $a", ("$a", ArenaFeature.kBase));
        if (last is { } d && d < today)
            MailRanks(tx, ArenaFeature.kBase, "day_reward", "arena_mail_daily");
        if (last != today)
            tx.Db.Execute(
                "INSERT OR REPLACE INTO arena_daily (arena, day) VALUES ($a, $d)",
                ("$a", ArenaFeature.kBase),
                ("$d", today)
            );
    }

    /// <summary>
    /// Mails every ranked role the reward of its rank; in the team arena each member of a ranked team gets its
    /// team's. Simulated players and teams get nothing.
    /// </summary>
    public static void MailRanks(WorldTransaction tx, string arena, string column, string template)
    {
        var ladder = Ladder(tx, arena);
        for (int i = 0; i < ladder.Count; i++)
        {
            int id = ladder[i].Uid;
            if (ArenaBots.IsBot(id) || ArenaBots.IsBotTeam(id))
                continue;
            if (RewardOf(tx, arena, i + 1, column) is not { } reward)
                continue;
            var goods = Reward.Rewards.Preview(tx.Tables, reward);
            if (goods.Count == 0)
                continue;
            var roles = arena == ArenaFeature.kTeam ? TeamArenaFeature.Members(tx, id) : [id];
            foreach (int uid in roles)
            {
                if (ArenaBots.IsBot(uid) || TeamRegulars.IsRegular(uid))
                    continue;
                Mail.MailFeature.SystemMail(
                    tx,
                    uid,
                    template,
                    "",
                    goods,
                    [
                        ["rank", (i + 1).ToString(CultureInfo.InvariantCulture)],
                    ]
                );
            }
        }
    }
}
