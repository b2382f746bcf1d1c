/*
 * Plays the base and cross arenas through a client connection and compares the replies with what
 * the server's database holds. A test usually logs the veteran in with Enter, sends a request and
 * reads its typed reply before going on; World.Run reads or prepares rows where the protocol does
 * not show or allow it. The ladder's rows have to exist before a total or a score is read, so the
 * tests ask for a rank or for rivals first. Two rules come back in many of the tests: a fight
 * moves points without making or losing them, and a refused request costs nothing.
 */
using Dustwell.LocalServer.Arena;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Arena;

/// <summary>The base and cross ladders of simulated players, their fights, records, revenge and seasons.</summary>
public sealed class ArenaLadderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each row of a theory, so scores,
    /// counts and a changed defence never reach the next test.
    /// </summary>
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Logs the veteran in and drops the messages of the login. The caller owns the client and
    /// disposes it before the server goes.
    /// </summary>
    async Task<WireClient> Enter()
    {
        var (client, _) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        return client;
    }

    /// <summary>
    /// Adds up the scores of one arena, so that points made or lost by a fight show as a changed
    /// sum even when both sides' scores moved. SQL's SUM over no rows is NULL and not zero, so the
    /// ladder has to be filled before this is called.
    /// </summary>
    long LadderTotal(string arena) =>
        _server.Host.World.Run(tx =>
            tx.Db.Scalar<long>("SELECT SUM(score) FROM arena_scores WHERE arena = $a", ("$a", arena))
        );

    [Fact]
    public async Task The_base_ladder_lists_fifty_from_the_top_and_the_player_joins_it()
    {
        using var client = await Enter();
        await client.Send(new arena.req_base_my_rank());
        var me = (await client.Next<arena.res_base_my_rank>()).my_rank_info;
        await client.Send(new arena.req_base_rank { start_rank = 1, end_rank = 50 });
        var ladder = (await client.Next<arena.res_base_rank>()).rank_list;
        Assert.Equal(50, ladder.Count);
        // The ranks must be exactly 1 to 50 in this order, so a gap or a shared rank fails even
        // though the count is right.
        Assert.Equal(Enumerable.Range(1, 50), ladder.Select(e => e.rank));
        // Pairs each entry with the one after it. Equal scores are allowed next to each other:
        // 1200, 1200, 1190 passes, 1190, 1200 does not.
        Assert.True(ladder.Zip(ladder.Skip(1)).All(p => p.First.score >= p.Second.score));
        Assert.Equal((ArenaState.kStartScore, "Veteran"), (me.score, me.name));
        // The lowest possible place is one below all the simulated players, since the player is
        // added to them and takes no one's place.
        Assert.InRange(me.rank, 1, ArenaBots.kCount + 1);
        Assert.True(me.combat_power > 0);
    }

    [Fact]
    public async Task Cards_show_town_hall_levels_and_the_rivals_around_a_fresh_score_match_a_newcomer()
    {
        using var client = await Enter();
        await client.Send(new arena.req_base_my_rank());
        Assert.Equal(6, (await client.Next<arena.res_base_my_rank>()).my_rank_info.level); // the veteran's town hall
        // So do the guild's, the friends' and the chat's, whatever level the role itself was made with.
        int uid = Uid();
        // The role keeps its own level of 30 in its row, while the card that others see shows 6,
        // the same as the arena's. Reading both in one go shows that the card is not filled from
        // the role's level.
        Assert.Equal(
            (30, 6),
            _server.Host.World.Run(tx =>
                (Accounts.Roles.Find(tx.Db, uid)!.Level, Chat.SocialPlayers.Find(tx, uid)!.Level)
            )
        );
        await client.Send(new arena.req_base_refresh_fighter());
        var offer = (await client.Next<arena.res_base_refresh_fighter>()).fighter_list;
        Assert.All(offer, f => Assert.InRange(f.level, 1, 10));
        // A newcomer's three heroes at level 15 and four stars weigh about 700: the rivals next to a fresh score
        // field about as much, some a little more and some less.
        Assert.All(offer, f => Assert.InRange(f.combat_power, 300, 1000));
        // The range above would also hold if all rivals were equally strong, so this line and the
        // next ask for at least one at each end.
        Assert.Contains(offer, f => f.combat_power >= 600);
        Assert.Contains(offer, f => f.combat_power < 500);
        // The top of the ladder stays far ahead.
        await client.Send(new arena.req_base_rank { start_rank = 1, end_rank = 3 });
        Assert.All((await client.Next<arena.res_base_rank>()).rank_list, e => Assert.True(e.combat_power > 2000));
        // The residents, the guilds' townsfolk and the team arena's drifters live in towns a town hall can reach too.
        var levels = _server.Host.World.Run(tx =>
            tx.Db.Query("SELECT lv FROM guild_npcs", r => r.GetInt32(0))
                .Concat(Chat.SocialPlayers.BotIds.Select(id => Chat.SocialPlayers.Find(tx, id)!.Level))
                .Concat(TeamRegulars.All.Select(id => TeamRegulars.Get(tx, id).Level))
                .ToList()
        );
        // Assert.All passes on an empty list, so this keeps the range check below from succeeding
        // without having looked at anyone.
        Assert.True(levels.Count > 10);
        Assert.All(levels, lv => Assert.InRange(lv, 1, 10));
    }

    /// <summary>Powers of rivals and the order they are offered in to a player of 100.</summary>
    [Theory]
    [InlineData(new[] { 500, 95, 120, 40, 108 }, new[] { 95, 108, 40, 120, 500 })]
    [InlineData(new[] { 300, 200 }, new[] { 200, 300 })]
    [InlineData(new[] { 110, 90 }, new[] { 110, 90 })]
    public void Rivals_are_offered_nearest_in_power_with_the_much_stronger_last(int[] powers, int[] offered) =>
        Assert.Equal(offered, ArenaState.NearInPower(powers, p => p, 100));

    /// <summary>
    /// The fight is asked for with skip, so only its result is read. Which side wins is left open:
    /// the checks hold for a gain as well as for a loss.
    /// </summary>
    [Fact]
    public async Task A_refresh_offers_more_than_three_with_the_free_count_and_a_fight_moves_points_from_loser_to_winner()
    {
        using var client = await Enter();
        await client.Send(new arena.req_base_refresh_fighter());
        var offer = await client.Next<arena.res_base_refresh_fighter>();
        Assert.True(offer.fighter_list.Count >= 6);
        Assert.Equal(5, offer.free_cnt);
        // Taken after the refresh, whose answer shows that the ladder has its rivals, and before
        // the fight, so that the fight alone lies between the two totals.
        long before = LadderTotal("pvp_base");
        int uid = Uid();
        // The stored defence serves as the attacking team, which gives hero ids the veteran owns
        // without picking them from the roster.
        var team = _server.Host.World.Run(tx => ArenaDefence.Ids(tx.Db, uid, "pvp_base", 0));
        await client.Send(
            new arena.req_base_fight
            {
                hids = team,
                uid = offer.fighter_list[0].uid,
                skip = true,
            }
        );
        var result = await client.Next<arena.res_base_fight>();
        Assert.NotEqual(0, result.diff_score);
        Assert.Equal(before, LadderTotal("pvp_base"));
        await client.Send(new arena.req_base_history());
        var history = await client.Next<arena.res_base_history>();
        // A record names the opponent in uid and the attacker in uid_atk, so for a fight the
        // player started the two differ.
        Assert.Contains(history.history_list, h => h.uid_atk == uid && h.uid == offer.fighter_list[0].uid);
        Assert.All(history.history_list, h => Assert.DoesNotContain('/', h.fid));
    }

    /// <summary>
    /// Takes the nine heroes with the lowest ids, in a fixed order. CrossFight cuts this list into
    /// three slices of three and throws when it is shorter.
    /// </summary>
    List<int> NineHeroes(int uid) =>
        _server.Host.World.Run(tx =>
            tx.Db.Query(
                "SELECT id FROM role_heroes WHERE uid = $u ORDER BY id LIMIT 9",
                r => r.GetInt32(0),
                ("$u", uid)
            )
        );

    /// <summary>A best of three with nine heroes, three a team, against the rival named with its host.</summary>
    static arena.req_cross_fight CrossFight(List<int> heroes, int uid, int host, bool skip) =>
        new()
        {
            hids1 = heroes[0..3],
            hids2 = heroes[3..6],
            hids3 = heroes[6..9],
            uid = uid,
            hostid = host,
            skip = skip,
        };

    /// <summary>
    /// Gives the lowest uid, which is the veteran's as long as that role was the first one made.
    /// Tests with two players read the whole ordered list instead.
    /// </summary>
    int Uid() => _server.Host.World.Run(tx => tx.Db.Scalar<int>("SELECT uid FROM roles ORDER BY uid LIMIT 1"));

    /// <summary>
    /// Reads the stored score and not one from a reply, so both sides of a fight can be compared,
    /// whoever of them is connected.
    /// </summary>
    int BaseScore(int uid) =>
        _server.Host.World.Run(tx =>
            tx.Db.Scalar<int>("SELECT score FROM arena_scores WHERE arena = 'pvp_base' AND uid = $u", ("$u", uid))
        );

    /// <summary>
    /// The two clients send before either reads, so the server has both fights to settle against
    /// the same two scores. The checks do not depend on which one it settles first.
    /// </summary>
    [Fact]
    public async Task Two_players_attacking_each_other_at_once_move_each_others_points_and_the_ladder_keeps_its_total()
    {
        using var first = await Enter();
        var (second, _) = await (await TestLogin.AsAnotherVeteran(_server.Host, "rider")).Enter(_server.Host);
        using var __ = second;
        // Ordered by uid, so that the first entry belongs to the role that logged in first. Teams,
        // clients and scores below are paired by this order.
        var uids = _server.Host.World.Run(tx => tx.Db.Query("SELECT uid FROM roles ORDER BY uid", r => r.GetInt32(0)));
        var teams = uids.Select(u => _server.Host.World.Run(tx => ArenaDefence.Ids(tx.Db, u, "pvp_base", 0))).ToList();
        // Each player asks for its own rank once, so that both have a score on the ladder before
        // the total and the starting scores are read.
        foreach (var client in new[] { first, second })
        {
            await client.Send(new arena.req_base_my_rank());
            await client.Next<arena.res_base_my_rank>();
        }
        long total = LadderTotal("pvp_base");
        var (start0, start1) = (BaseScore(uids[0]), BaseScore(uids[1]));

        // Both challenges are on their way before either is answered.
        await first.Send(
            new arena.req_base_fight
            {
                hids = teams[0],
                uid = uids[1],
                skip = true,
            }
        );
        await second.Send(
            new arena.req_base_fight
            {
                hids = teams[1],
                uid = uids[0],
                skip = true,
            }
        );
        // The difference is the attacker's own change: above zero when it won, below zero when it
        // lost.
        int mine0 = (await first.Next<arena.res_base_fight>()).diff_score;
        int mine1 = (await second.Next<arena.res_base_fight>()).diff_score;
        Assert.Equal(total, LadderTotal("pvp_base"));
        // Each score moves by its own fight and, the other way, by the other's. From 1000 each,
        // with changes of 16 and -15, the scores end at 1000 + 16 + 15 = 1031 and 1000 - 15 - 16 =
        // 969, which still add up to 2000.
        Assert.Equal((start0 + mine0 - mine1, start1 + mine1 - mine0), (BaseScore(uids[0]), BaseScore(uids[1])));

        // Each keeps both fights in the records, and neither fight changed a defence.
        foreach (var (client, me, other) in new[] { (first, uids[0], uids[1]), (second, uids[1], uids[0]) })
        {
            await client.Send(new arena.req_base_history());
            var records = (await client.Next<arena.res_base_history>()).history_list.Where(h => h.uid == other);
            // Both sides are sorted because the order of the two records depends on which fight
            // was settled first. Each player must have one record as attacker and one as defender
            // against the other.
            Assert.Equal(new[] { me, other }.Order(), records.Select(h => h.uid_atk).Order());
        }
        Assert.Equal(teams, uids.Select(u => _server.Host.World.Run(tx => ArenaDefence.Ids(tx.Db, u, "pvp_base", 0))));
    }

    /// <summary>Scores of winner and loser before a fight, and the stake that moves.</summary>
    [Theory]
    [InlineData(1000, 1000, 16)]
    [InlineData(1000, 3, 3)]
    [InlineData(20, 10, 10)]
    [InlineData(1000, 0, 0)]
    public void A_loser_gives_at_most_what_it_has_and_the_ladder_keeps_its_total(int winner, int loser, int stake)
    {
        var (moved, after) = _server.Host.World.Run(tx =>
        {
            // The ladder is filled first, then two rows are added under uids 1 and 2 with the
            // scores of the case. The insert is a plain one and would fail if those uids already
            // stood on the ladder.
            ArenaState.EnsureLadder(tx, "pvp_base");
            tx.Db.Execute(
                "INSERT INTO arena_scores (arena, uid, score) VALUES ('pvp_base', 1, $w), ('pvp_base', 2, $l)",
                ("$w", winner),
                ("$l", loser)
            );
            // The winner comes first and the loser second. The call returns the points it moved,
            // and the scores are read back afterwards to see that both rows were written.
            int moved = ArenaState.Settle(tx, "pvp_base", 1, 2);
            return (moved, (ArenaState.Score(tx, "pvp_base", 1), ArenaState.Score(tx, "pvp_base", 2)));
        });
        Assert.Equal(stake, moved);
        // With 1000 against 1000, 16 points move and leave 1016 and 984. With 1000 against 3 only
        // 3 can move, leaving 1003 and 0, so no score falls below zero.
        Assert.Equal((winner + stake, loser - stake), after);
    }

    [Fact]
    public async Task A_fight_naming_a_player_of_another_host_or_the_wrong_host_is_refused_and_costs_nothing()
    {
        using var first = await Enter();
        var (second, _) = await (await TestLogin.AsAnotherVeteran(_server.Host, "rider")).Enter(_server.Host);
        // Only the second player's role is needed as a target, so its connection is closed before
        // its row is changed.
        second.Dispose();
        var uids = _server.Host.World.Run(tx => tx.Db.Query("SELECT uid FROM roles ORDER BY uid", r => r.GetInt32(0)));
        // Puts the second role on another host directly in its row, while the attacker stays where
        // it is.
        _server.Host.World.Run(tx => tx.Db.Execute("UPDATE roles SET host_id = 2 WHERE uid = $u", ("$u", uids[1])));
        var team = _server.Host.World.Run(tx => ArenaDefence.Ids(tx.Db, uids[0], "pvp_base", 0));
        await first.Send(new arena.req_base_my_rank());
        await first.Next<arena.res_base_my_rank>();
        // Measured once the own rank has been asked for and before the refused fight, so a refusal
        // that still moved points would show.
        long total = LadderTotal("pvp_base");

        // The base arena is the own host's: a player of another is not on its ladder.
        await first.Send(
            new arena.req_base_fight
            {
                hids = team,
                uid = uids[1],
                skip = true,
            }
        );
        Assert.Equal("noPlayerInformation", (await first.Next<msg.sys_tips>()).msgid);
        Assert.Equal(total, LadderTotal("pvp_base"));

        // A cross rival named with a host it does not play on, or one no host serves.
        var heroes = NineHeroes(uids[0]);
        await first.Send(new arena.req_cross_refresh_fighter());
        var offer = await first.Next<arena.res_cross_refresh_fighter>();
        var rival = offer.fighter_list[0];
        // The remainder of four plus one gives a host from 1 to 4 that is never the rival's own: 1
        // becomes 2, 3 becomes 4 and 4 becomes 1.
        foreach (int host in new[] { rival.hostid % 4 + 1, 99 })
        {
            await first.Send(CrossFight(heroes, rival.uid, host, skip: true));
            Assert.Equal("noPlayerInformation", (await first.Next<msg.sys_tips>()).msgid);
        }
        // Asking for rivals again is how the free count is read. It must equal the earlier one, so
        // neither the two refusals nor the refresh itself may use up a challenge.
        await first.Send(new arena.req_cross_refresh_fighter());
        Assert.Equal(offer.free_cnt, (await first.Next<arena.res_cross_refresh_fighter>()).free_cnt);
    }

    [Fact]
    public async Task Simulated_players_attack_the_defence_so_that_a_lost_record_can_be_avenged_once()
    {
        using var client = await Enter();
        // A light defence, without the veteran's gear: a rival of its weight beats it at the first look.
        int me = Uid();
        // The three heroes of the lowest grade, with the id deciding between equal grades so that
        // each run picks the same team.
        var weakest = _server.Host.World.Run(tx =>
            tx.Db.Query(
                "SELECT id FROM role_heroes WHERE uid = $u ORDER BY grade, id LIMIT 3",
                r => r.GetInt32(0),
                ("$u", me)
            )
        );
        // This has to happen before the history is first asked for, because that first look is
        // what brings the attacks against the defence stored at that moment.
        _server.Host.World.Run(tx => ArenaDefence.Store(tx, me, "pvp_base", 0, weakest));
        await client.Send(new arena.req_base_history());
        var history = await client.Next<arena.res_base_history>();
        // One revenge a day is free, as the arena's settings have it.
        Assert.Equal(1, history.free_cnt);
        // The two attacks of the first look, and the veteran's old defence whose recording is gone.
        Assert.Equal(3, history.history_list.Count);
        // The list runs from newest to oldest, so the old defence is the last entry. Its attacker
        // lost, and its fid is the mark for a recording that can no longer be served.
        var old = history.history_list[^1];
        Assert.Equal((ArenaFeature.kExpiredFid, false), (old.fid, old.atk_win));
        Assert.True(old.time < history.history_list[0].time);
        Assert.Null(_server.Host.World.Run(tx => LocalServer.Recordings.RecordingStore.Serve(tx, old.fid)));
        // Newest first: the weakest player's attack, then the rival's of about the defence's weight, who won.
        var lost = history.history_list[1];
        // When the player was attacked, the opponent is also the attacker, so uid and uid_atk are
        // the same.
        Assert.True(lost.uid_atk == lost.uid && lost.atk_win);
        int uid = Uid();
        // This reads back the light team stored above, so the revenge may well be lost. The checks
        // below therefore follow the outcome and do not assume a win.
        var team = _server.Host.World.Run(tx => ArenaDefence.Ids(tx.Db, uid, "pvp_base", 0));
        await client.Send(
            new arena.req_base_revenge
            {
                hids = team,
                uid = lost.uid,
                skip = true,
            }
        );
        // Collects the replies up to and including the fight's result. The answer to the revenge
        // has to come before that result, and the last reply is the result itself.
        var replies = await client.ReadUntil<arena.res_base_fight>();
        Assert.IsType<arena.res_base_revenge>(replies.First(r => r is arena.res_base_revenge or arena.res_base_fight));
        bool won = ((arena.res_base_fight)replies[^1]).win;

        // The record tells that it has been avenged, and so does nothing else; the revenge fight is a record of its
        // own, which may be avenged in turn only when it was lost.
        await client.Send(new arena.req_base_history());
        var answer = await client.Next<arena.res_base_history>();
        Assert.Equal(0, answer.free_cnt);
        var after = answer.history_list;
        // Three records from the first look and the revenge fight make four. Asking for the
        // history a second time must not bring new attacks.
        Assert.Equal(4, after.Count);
        // Records are told apart by their fid, because the revenge adds a second record against
        // the same rival.
        Assert.True(after.Single(h => h.fid == lost.fid).revenged);
        Assert.All(after.Where(h => h.fid != lost.fid), h => Assert.False(h.revenged));
        var revenge = after[0];
        Assert.Equal((uid, lost.uid, won), (revenge.uid_atk, revenge.uid, revenge.atk_win));
        // The free revenge is used: the next one takes a ticket.
        await client.Send(new shop.req_diamond_buy { item_id = "EX5001", cnt = 1 });
        await client.Send(
            new arena.req_base_revenge
            {
                hids = team,
                uid = lost.uid,
                skip = true,
            }
        );
        // The request names only the rival, so its outcome depends on the records left. After a
        // win none of them is open and the player is told so; after a loss the revenge fight
        // itself is a lost record, which the bought ticket lets the player avenge.
        if (won)
            Assert.Equal("arenaNoRevenge", (await client.Next<msg.sys_tips>()).msgid);
        else
            Assert.Contains(await client.ReadUntil<arena.res_base_fight>(), r => r is arena.res_base_revenge);
    }

    [Fact]
    public async Task A_played_cross_match_sends_its_games_and_each_recording_plays_on_request()
    {
        using var client = await Enter();
        int uid = Uid();
        var heroes = NineHeroes(uid);
        await client.Send(new arena.req_cross_refresh_fighter());
        var offer = await client.Next<arena.res_cross_refresh_fighter>();
        var rival = offer.fighter_list[0];
        // Without skip the server sends the games' recordings in a message of their own after the
        // result.
        await client.Send(CrossFight(heroes, rival.uid, rival.hostid, skip: false));
        await client.Next<arena.res_cross_fight>();
        var step = await client.Next<arena.res_cross_fight_step>();
        // A fid of "0" stands for a game that was not played. A best of three has at least two
        // games, so the first two must be real, while nothing is asked of the third.
        Assert.NotEqual("0", step.fid1);
        Assert.NotEqual("0", step.fid2);
        await client.Send(new arena.req_fight_record { fid = step.fid1 });
        var script = await client.Next<fight.res_play_fight>();
        Assert.Equal("pvp_cross", script.mod_name);
        await client.Send(new arena.req_cross_history());
        var record = Assert.Single((await client.Next<arena.res_cross_history>()).history_list);
        Assert.Equal(record.heros_list.Count, record.wins.Count);
        // The record must carry the same three ids as the step message, including a third of "0",
        // so that a match can be played again later from the history.
        Assert.Equal(new[] { step.fid1, step.fid2, step.fid3 }, new[] { record.fid1, record.fid2, record.fid3 });
    }

    [Fact]
    public async Task A_season_that_ends_on_the_clock_mails_the_ranked_and_starts_the_ladder_again()
    {
        using var client = await Enter();
        await client.Send(new arena.req_base_my_rank());
        await client.Next<arena.res_base_my_rank>();
        // Ends the season from the console, after the rank request above has put the player on the
        // base ladder.
        _server.Host.Console.Run("arena season");
        int uid = Uid();
        var mails = _server.Host.World.Run(tx =>
            tx.Db.Scalar<long>(
                "SELECT COUNT(*) FROM mails WHERE uid = $u AND template = 'arena_mail_season'",
                ("$u", uid)
            )
        );
        // Exactly one mail, so a season's end that paid the same place twice would fail here.
        Assert.Equal(1, mails);
        // The count has no uid in it: after the season's end no role at all may keep a defence for
        // the cross arena.
        Assert.Equal(
            0,
            _server.Host.World.Run(tx =>
                tx.Db.Scalar<long>("SELECT COUNT(*) FROM role_arena_defence WHERE arena = 'pvp_cross'")
            )
        );
    }

    [Fact]
    public async Task Once_the_free_challenges_are_used_a_fight_takes_a_ticket_which_diamonds_buy()
    {
        using var client = await Enter();
        int uid = Uid();
        var team = _server.Host.World.Run(tx => ArenaDefence.Ids(tx.Db, uid, "pvp_base", 0));
        // Writes the day's five free challenges as used, which saves fighting them. The day is the
        // number of whole days in the world clock's seconds, so 172900 falls on day 2; another
        // day's row would not count. The row may exist already, hence the replace.
        _server.Host.World.Run(tx =>
            tx.Db.Execute(
                "INSERT OR REPLACE INTO arena_counts (uid, arena, day, used) VALUES ($u, 'pvp_base', $d, 5)",
                ("$u", uid),
                ("$d", tx.Clock.UnixSeconds / 86400)
            )
        );
        await client.Send(new arena.req_base_refresh_fighter());
        var offer = await client.Next<arena.res_base_refresh_fighter>();
        Assert.Equal(0, offer.free_cnt);
        await client.Send(
            new arena.req_base_fight
            {
                hids = team,
                uid = offer.fighter_list[0].uid,
                skip = true,
            }
        );
        // The refused fight is sent again unchanged after the purchase, so the ticket is the only
        // thing that differs between the two.
        Assert.Equal("arenaNoTicket", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(new shop.req_diamond_buy { item_id = "EX5001", cnt = 1 });
        await client.Send(
            new arena.req_base_fight
            {
                hids = team,
                uid = offer.fighter_list[0].uid,
                skip = true,
            }
        );
        await client.Next<arena.res_base_fight>();
    }
}
