/*
 * Takes a team of the team arena through its life over client connections: founding, applicants,
 * submitting, matches, handing over the lead and the end of a season. Ask sends a request and
 * waits for its typed answer, while Refused waits for the tip that a refused request gets. Some
 * messages are pushed without being asked for, such as applicants at the leader's door, and have
 * to be read in the order they arrive. Waiting is done by moving the server's clock from its
 * console, and the next request shows what came due.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Arena;

/// <summary>The team arena's life cycle as leader and as member, and its best-of-three matches.</summary>
public sealed class TeamArenaTests : IDisposable
{
    /// <summary>
    /// Each test gets a server of its own, because xUnit makes a new instance for each. A moved
    /// clock, a taken team name or an ended season stays within its test.
    /// </summary>
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<WireClient> Enter()
    {
        var (client, _) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        return client;
    }

    /// <summary>
    /// Meant for requests that should succeed, since it waits for the answer's type. A push of that
    /// same type still waiting to be read would be taken for the answer, so pushes are read off
    /// first.
    /// </summary>
    static async Task<T> Ask<T>(WireClient client, object request)
    {
        await client.Send(request);
        return await client.Next<T>();
    }

    /// <summary>
    /// The counterpart of Ask: a refused request is answered with a tip, whose msgid tells the
    /// reason. Callers compare that id, so that a refusal for another reason does not pass.
    /// </summary>
    static async Task<msg.sys_tips> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return await client.Next<msg.sys_tips>();
    }

    [Fact]
    public async Task A_leader_founds_a_team_takes_two_applicants_refuses_one_submits_and_sets_the_order()
    {
        using var client = await Enter();
        var none = await Ask<arena.res_team_my_rank>(client, new arena.req_team_my_rank { refresh_cache = true });
        // A team id of zero is how a player without a team is told so; the request itself is not
        // refused.
        Assert.Equal(0, none.team_id);
        Assert.Equal("teamNameTooShort", (await Refused(client, new arena.req_team_create { name = "ab" })).msgid);

        await Ask<arena.res_team_create>(client, new arena.req_team_create { name = "Sand Foxes", need_power = 0 });
        // Two drifters are at the door at once, each told to the leader.
        var list = await client.Next<arena.res_team_req_list>();
        // The list is pushed once for each drifter, so the first push is read off and replaced.
        // Only the second one holds both applicants.
        list = await client.Next<arena.res_team_req_list>();
        Assert.Equal(2, list.req_list.Count);
        var mine = await Ask<arena.res_team_my_rank>(client, new arena.req_team_my_rank());
        // A new team has its founder alone, is not submitted and has no place yet, which a rank of
        // zero stands for.
        Assert.Equal((1, false, 0), (mine.member_list.Count, mine.is_submit, mine.rank));
        Assert.Equal(mine.leader, mine.member_list[0].uid);
        // One member is too few to submit. The same request succeeds below once the team has
        // three.
        Assert.Equal("noEnoughMemToCommit", (await Refused(client, new arena.req_team_submit())).msgid);

        var first = list.req_list[0].uid;
        var second = list.req_list[1].uid;
        Assert.Equal(first, (await Ask<arena.res_team_agree>(client, new arena.req_team_agree { uid = first })).uid);
        await Ask<arena.res_team_refuse>(client, new arena.req_team_refuse { uid = second });
        var card = await Ask<arena.res_team_member_detail>(client, new arena.req_team_member_detail { uid = first });
        Assert.InRange(card.hero_list.Count, 3, 5);
        // A while later the next drifter asks, and the leader hears of it at once.
        _server.Host.Console.Run("clock +1m");
        // Two messages of the same type follow each other here. The request's own answer is still
        // empty, as one applicant was taken and one refused; the new drifter comes in the push
        // after it.
        var now = await Ask<arena.res_team_req_list>(client, new arena.req_team_req_list());
        Assert.Empty(now.req_list);
        var more = await client.Next<arena.res_team_req_list>();
        var third = Assert.Single(more.req_list).uid;
        // The refused drifter must not be the next one to ask.
        Assert.NotEqual(second, third);
        await Ask<arena.res_team_agree>(client, new arena.req_team_agree { uid = third });

        await Ask<arena.res_team_submit>(client, new arena.req_team_submit());
        mine = await Ask<arena.res_team_my_rank>(client, new arena.req_team_my_rank());
        Assert.True(mine.is_submit);
        Assert.True(mine.rank > 0);
        Assert.Equal(3, mine.member_list.Count);

        var order = await Ask<arena.res_team_order_get>(client, new arena.req_team_order_get());
        var uids = order.member_hero_list.Select(m => m.uid).ToList();
        Assert.Equal(3, uids.Count);
        // Three entries but only two different members: naming one twice leaves the third out, so
        // the order is refused.
        Assert.Equal(
            "arena_team_bad_order",
            (await Refused(client, new arena.req_team_order_set { uids = [uids[0], uids[0], uids[1]] })).msgid
        );
        // Puts the last member first. The order is then read again, because the answer to the
        // change alone would not show that it was kept.
        await Ask<arena.res_team_order_set>(
            client,
            new arena.req_team_order_set { uids = [uids[2], uids[0], uids[1]] }
        );
        order = await Ask<arena.res_team_order_get>(client, new arena.req_team_order_get());
        Assert.Equal([uids[2], uids[0], uids[1]], order.member_hero_list.Select(m => m.uid));
    }

    [Fact]
    public async Task A_player_applies_is_taken_after_a_while_and_leaves_again()
    {
        using var client = await Enter();
        var open = await Ask<arena.res_team_refresh_team>(client, new arena.req_team_refresh_team { name = "" });
        Assert.True(open.team_list.Count >= 4);
        // A team that asks for no power, so the application cannot fail on the player's strength.
        var free = open.team_list.First(t => t.need_power == 0);
        // The start of a name is enough to find its team: the search uses the first three letters
        // only.
        Assert.Contains(
            free.team_id,
            (
                await Ask<arena.res_team_refresh_team>(
                    client,
                    new arena.req_team_refresh_team { name = free.name[..3] }
                )
            ).team_list.Select(t => t.team_id)
        );

        await Ask<arena.res_team_req_join>(client, new arena.req_team_req_join { team_id = free.team_id });
        var again = await Ask<arena.res_team_refresh_team>(client, new arena.req_team_refresh_team { name = "" });
        // The open team stays on the list after the application, marked as asked.
        Assert.True(again.team_list.Single(t => t.team_id == free.team_id).is_req);

        // The application is answered only when time has passed. The request after it is for the
        // ladder, so the player's own team arriving next is a push and not that request's answer.
        _server.Host.Console.Run("clock +1m");
        await client.Send(new arena.req_team_rank { start_rank = 1, end_rank = 50 });
        var pushed = await client.Next<arena.res_team_my_rank>();
        Assert.Equal(free.team_id, pushed.team_id);
        // Whoever joined last stands last in the list, and that is not the leader.
        Assert.NotEqual(pushed.leader, pushed.member_list[^1].uid);

        await Ask<arena.res_team_exit>(client, new arena.req_team_exit());
        var after = await Ask<arena.res_team_my_rank>(client, new arena.req_team_my_rank());
        Assert.Equal(0, after.team_id);
    }

    [Fact]
    public async Task A_match_is_a_best_of_three_whose_games_are_recorded_and_whose_scores_add_to_zero()
    {
        using var client = await Enter();
        await Ask<arena.res_team_create>(client, new arena.req_team_create { name = "Sand Foxes" });
        var list = await client.Next<arena.res_team_req_list>();
        list = await client.Next<arena.res_team_req_list>();
        foreach (var m in list.req_list)
            await Ask<arena.res_team_agree>(client, new arena.req_team_agree { uid = m.uid });
        await Ask<arena.res_team_submit>(client, new arena.req_team_submit());
        // Read before the match, because the team's score is needed to check the change in the
        // result.
        var mine = await Ask<arena.res_team_my_rank>(client, new arena.req_team_my_rank());

        var offered = await Ask<arena.res_team_refresh_fighter>(client, new arena.req_team_refresh_fighter());
        Assert.True(offered.fighter_list.Count >= 6);
        Assert.Equal(5, offered.free_cnt);
        var enemy = offered.fighter_list[0];
        await client.Send(
            new arena.req_team_fight
            {
                team_id = enemy.team_id,
                hostid = enemy.hostid,
                skip = false,
            }
        );
        var result = await client.Next<arena.res_team_fight>();
        var step = await client.Next<arena.res_team_fight_step>();
        Assert.Equal(result.my_diff_score, -result.other_diff_score);
        // The difference is signed: it is added to the team's score and taken from the enemy's,
        // whether the match was won or lost.
        Assert.Equal(mine.score + result.my_diff_score, result.score);
        Assert.Equal(result.win, result.my_win_cnt > result.other_win_cnt);
        // The match stops as soon as one side has two wins, so it ends 2:0 or 2:1 for either side,
        // and the higher count is always 2.
        Assert.Equal(2, Math.Max(result.my_win_cnt, result.other_win_cnt));
        string[] fids = [step.fid1, step.fid2, step.fid3];
        // The third recording is missing exactly when two games were enough. A 2:0 has two games
        // and a third fid of "0"; a 2:1 has three games and a real one.
        Assert.Equal(result.my_win_cnt + result.other_win_cnt == 2, step.fid3 == "0");

        // Each game's recording plays as a battle, the player's team on the left.
        await client.Send(new arena.req_fight_record { fid = step.fid1 });
        var head = await client.Next<fight.res_play_fight>();
        Assert.Equal("pvp_team", head.mod_name);

        var ladder = await Ask<arena.res_team_rank>(client, new arena.req_team_rank { start_rank = 1, end_rank = 50 });
        // The other side of the same exchange: an enemy of 1000 stands at 984 after the player's
        // team gained 16, and at 1016 after it lost 16.
        Assert.Equal(
            enemy.score - result.my_diff_score,
            ladder.rank_list.Single(r => r.team_id == enemy.team_id).score
        );
        var records = await Ask<arena.res_team_history>(client, new arena.req_team_history());
        var record = records.history_list[0];
        // The record names the opponent as team_id and the attacker as team_id_atk, so here the
        // two are different teams.
        Assert.Equal((enemy.team_id, mine.team_id, fids[0]), (record.team_id, record.team_id_atk, record.fid1));
        Assert.Equal(3, record.member_list1.Count);
        Assert.Equal(record.wins.Count, record.heros_list.Count);

        var skipped = new arena.req_team_fight
        {
            team_id = enemy.team_id,
            hostid = enemy.hostid,
            skip = true,
        };
        await client.Send(skipped);
        await client.Next<arena.res_team_fight>();
        var next = await Ask<arena.res_team_refresh_fighter>(client, new arena.req_team_refresh_fighter());
        // Five free fights less the two fought. A skipped match counts like a played one, and the
        // same enemy may be fought again.
        Assert.Equal(3, next.free_cnt);
    }

    [Fact]
    public async Task A_bot_team_attacks_a_submitted_team_an_hour_later_while_the_player_keeps_playing()
    {
        using var client = await Enter();
        await Ask<arena.res_team_create>(client, new arena.req_team_create { name = "Sand Foxes" });
        await client.Next<arena.res_team_req_list>();
        var list = await client.Next<arena.res_team_req_list>();
        foreach (var m in list.req_list)
            await Ask<arena.res_team_agree>(client, new arena.req_team_agree { uid = m.uid });
        await Ask<arena.res_team_submit>(client, new arena.req_team_submit());
        var mine = await Ask<arena.res_team_my_rank>(client, new arena.req_team_my_rank());

        // Requests every half hour: none of them may put the attack off.
        _server.Host.Console.Run("clock +30m");
        // Half an hour after submitting, no attack has come.
        Assert.Empty((await Ask<arena.res_team_history>(client, new arena.req_team_history())).history_list);
        // Brings the time since submitting to 61 minutes, just past the hour. If the requests in
        // between started the wait anew, only 31 minutes would count and the record would be
        // missing.
        _server.Host.Console.Run("clock +31m");
        await Ask<arena.res_team_my_rank>(client, new arena.req_team_my_rank());
        var records = await Ask<arena.res_team_history>(client, new arena.req_team_history());
        var defence = Assert.Single(records.history_list);
        // In a defence the opponent is the attacker, so both ids are the same, and the next line
        // makes sure that it is not the player's own team.
        Assert.Equal(defence.team_id, defence.team_id_atk);
        Assert.NotEqual(mine.team_id, defence.team_id);

        // The next attack waits another hour.
        _server.Host.Console.Run("clock +30m");
        // This is 91 minutes after submitting but only 30 after the attack, so there is still just
        // the one record.
        Assert.Single((await Ask<arena.res_team_history>(client, new arena.req_team_history())).history_list);
    }

    [Fact]
    public async Task A_season_end_mails_each_member_of_a_ranked_team_its_place_reward_and_clears_the_ladder()
    {
        using var client = await Enter();
        await Ask<arena.res_team_create>(client, new arena.req_team_create { name = "Sand Foxes" });
        var list = await client.Next<arena.res_team_req_list>();
        list = await client.Next<arena.res_team_req_list>();
        foreach (var m in list.req_list)
            await Ask<arena.res_team_agree>(client, new arena.req_team_agree { uid = m.uid });
        await Ask<arena.res_team_submit>(client, new arena.req_team_submit());
        var mine = await Ask<arena.res_team_my_rank>(client, new arena.req_team_my_rank());
        // The team tops the ladder, so its members are owed the first place's reward.
        _server.Host.World.Run(tx =>
            tx.Db.Execute(
                "UPDATE arena_scores SET score = 1000000 WHERE arena = 'pvp_team' AND uid = $id",
                ("$id", mine.team_id)
            )
        );

        // The score has to be raised before this, since the places are settled when the season
        // ends.
        _server.Host.Console.Run("arena season");

        // Reads the season mails of everyone and not just the player's, so that a mail sent to a
        // simulated member would be found.
        var mails = _server.Host.World.Run(tx =>
            tx.Db.Query(
                "SELECT uid, goods, args FROM mails WHERE template = 'arena_mail_season'",
                r => (Uid: r.GetInt32(0), Goods: r.GetString(1), Args: r.GetString(2))
            )
        );
        // The leader is the only real player in the team and gets one mail. Its arguments hold the
        // first place as a quoted 1, and its goods must not be an empty list.
        var player = Assert.Single(mails, m => m.Uid == mine.leader);
        Assert.Contains("\"1\"", player.Args);
        Assert.NotEqual("[]", player.Goods);
        // The simulated members and the bots' teams are not mailed.
        Assert.All(mails, m => Assert.DoesNotContain(m.Uid, list.req_list.Select(r => r.uid)));
        // The team's row itself is gone, not set back to a starting score.
        Assert.Equal(
            0,
            _server.Host.World.Run(tx =>
                tx.Db.Scalar<long>(
                    "SELECT COUNT(*) FROM arena_scores WHERE arena = 'pvp_team' AND uid = $id",
                    ("$id", mine.team_id)
                )
            )
        );
    }

    [Fact]
    public async Task Two_players_of_one_team_share_its_fights_and_only_the_one_who_leads_it_leads()
    {
        using var leader = await Enter();
        var (rider, _) = await (await TestLogin.AsAnotherVeteran(_server.Host, "rider")).Enter(_server.Host);
        using var __ = rider;
        await Ask<arena.res_team_create>(leader, new arena.req_team_create { name = "Sand Foxes" });
        var drifters = await leader.Next<arena.res_team_req_list>();
        drifters = await leader.Next<arena.res_team_req_list>();
        var team = await Ask<arena.res_team_my_rank>(leader, new arena.req_team_my_rank());
        // The second player has no team yet, so the refusal that follows is for having none and
        // not for lacking the lead.
        Assert.Equal(0, (await Ask<arena.res_team_my_rank>(rider, new arena.req_team_my_rank())).team_id);

        // The rider applies, and is taken by the leader, who fills the third place with a drifter.
        Assert.Equal(
            "arena_team_none",
            (await Refused(rider, new arena.req_team_agree { uid = drifters.req_list[0].uid })).msgid
        );
        await Ask<arena.res_team_req_join>(rider, new arena.req_team_req_join { team_id = team.team_id });
        var applicants = await Ask<arena.res_team_req_list>(leader, new arena.req_team_req_list());
        // The rider's uid is not known from its login here. It is found as the one applicant who
        // was not among the two drifters, and Single throws if there is more than one such.
        int riderId = applicants.req_list.Single(a => drifters.req_list.All(d => d.uid != a.uid)).uid;
        await Ask<arena.res_team_agree>(leader, new arena.req_team_agree { uid = riderId });
        // Asking for the very team it is already in is refused as well, so a member cannot stand
        // at the door a second time.
        Assert.Equal(
            "arena_team_in_team",
            (await Refused(rider, new arena.req_team_req_join { team_id = team.team_id })).msgid
        );

        // A member reads the team and a member's defence, and leads nothing.
        var seen = await Ask<arena.res_team_my_rank>(rider, new arena.req_team_my_rank());
        Assert.Equal((team.team_id, team.leader), (seen.team_id, seen.leader));
        await Ask<arena.res_team_member_detail>(rider, new arena.req_team_member_detail { uid = team.leader });
        // Sends each of the leader's requests as a member, with arguments that name people of this
        // team or its applicants. All must fail for the same reason and change nothing, as the
        // test goes on with the same team, leader and drifter.
        foreach (
            object request in new object[]
            {
                new arena.req_team_agree { uid = drifters.req_list[0].uid },
                new arena.req_team_refuse { uid = drifters.req_list[0].uid },
                new arena.req_team_kick { uid = team.leader },
                new arena.req_team_transfer { uid = riderId },
                new arena.req_team_submit(),
                new arena.req_team_order_set { uids = { riderId, team.leader } },
                new arena.req_team_disband(),
            }
        )
            Assert.Equal("arena_team_not_leader", (await Refused(rider, request)).msgid);
        // Leaving is for members: the leader is refused it as long as it leads.
        Assert.Equal("arena_team_leader_stays", (await Refused(leader, new arena.req_team_exit())).msgid);

        await Ask<arena.res_team_agree>(leader, new arena.req_team_agree { uid = drifters.req_list[0].uid });
        await Ask<arena.res_team_submit>(leader, new arena.req_team_submit());

        // The team's fights are the team's: one fought by the leader is gone for the member too.
        var offered = await Ask<arena.res_team_refresh_fighter>(leader, new arena.req_team_refresh_fighter());
        Assert.Equal(5, offered.free_cnt);
        var enemy = offered.fighter_list[0];
        // One request is used for all the fights below, so they differ only in who sends it and in
        // how many are left.
        var fight = new arena.req_team_fight
        {
            team_id = enemy.team_id,
            hostid = enemy.hostid,
            skip = true,
        };
        // The member's attempt is refused before the leader's fight. It must not use up a fight,
        // or the count read below would be 3 and not 4.
        Assert.Equal("leaderFindEnemy", (await Refused(rider, fight)).msgid);
        await Ask<arena.res_team_fight>(leader, fight);
        // Asked by the member, while the fight was the leader's: 5 less 1 is 4 for both.
        Assert.Equal(
            4,
            (await Ask<arena.res_team_refresh_fighter>(rider, new arena.req_team_refresh_fighter())).free_cnt
        );

        // Handing the lead over hands over its rights, not a fresh day of fights.
        await Ask<arena.res_team_transfer>(leader, new arena.req_team_transfer { uid = riderId });
        // The request that worked for this player before the transfer is now refused, and so is
        // taking the lead back by a second transfer.
        Assert.Equal("leaderFindEnemy", (await Refused(leader, fight)).msgid);
        Assert.Equal(
            "arena_team_not_leader",
            (await Refused(leader, new arena.req_team_transfer { uid = team.leader })).msgid
        );
        // Four fights are left after the leader's one, and the new leader can fight exactly these.
        // The next is refused for want of a ticket, and the former leader also sees none left.
        for (int left = 4; left > 0; left--)
            await Ask<arena.res_team_fight>(rider, fight);
        Assert.Equal("ticketNoEnough", (await Refused(rider, fight)).msgid);
        Assert.Equal(
            0,
            (await Ask<arena.res_team_refresh_fighter>(leader, new arena.req_team_refresh_fighter())).free_cnt
        );
    }

    [Fact]
    public async Task Only_the_leader_leads_and_only_members_are_told_of()
    {
        using var client = await Enter();
        // Without a team even the list of applicants is refused, before the question of who leads
        // comes up.
        Assert.Equal("arena_team_none", (await Refused(client, new arena.req_team_req_list())).msgid);
        await Ask<arena.res_team_create>(client, new arena.req_team_create { name = "Sand Foxes" });
        Assert.Equal(
            "arena_team_not_member",
            (await Refused(client, new arena.req_team_member_detail { uid = 800001 })).msgid
        );
        Assert.Equal("arena_team_not_member", (await Refused(client, new arena.req_team_kick { uid = 800001 })).msgid);
        // The founder does lead this team, so the refusal is about the team not having been
        // submitted.
        Assert.Equal("arena_team_not_submitted", (await Refused(client, new arena.req_team_refresh_fighter())).msgid);
    }

    [Fact]
    public async Task A_team_name_that_a_bot_a_drifter_or_another_player_goes_by_is_refused()
    {
        using var client = await Enter();
        // The second name is written in small letters with a blank at its end and still counts as
        // taken. No name here creates a team, so the client can go on to found one.
        foreach (var taken in new[] { "Rattlers", "coyote run ", "Dust Devils" })
            Assert.Equal("teamNameTaken", (await Refused(client, new arena.req_team_create { name = taken })).msgid);
        await Ask<arena.res_team_create>(client, new arena.req_team_create { name = "Sand Foxes" });

        var (other, _) = await (await TestLogin.As(_server.Host, "outsider")).Enter(_server.Host);
        using var _ = other;
        // The other player's name differs only in its capitals and is refused. The next one is
        // just the beginning of the taken name and is allowed, so whole names are compared.
        Assert.Equal("teamNameTaken", (await Refused(other, new arena.req_team_create { name = "SAND FOXES" })).msgid);
        await Ask<arena.res_team_create>(other, new arena.req_team_create { name = "Sand Fox" });
    }
}
