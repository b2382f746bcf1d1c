/*
 * Stages the team arena's panels one at a time, most of them with made-up teams, so that they can
 * be shown without a real posse or match. A page's Show is an iterator that opens its panel, waits
 * until the panel reports itself shown and pauses for the picture; Hide closes that panel. Sample
 * data reaches a panel by one of two ways: handed straight to the panel, or stored in the shared
 * ArenaData. TeamArenaSamples builds the teams, ladder, rivals and heroes by formula, with new
 * message objects on each call, so a page may alter what it gets without changing another page's
 * sample.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Arena;

/// <summary>A posse of the team arena as the pages show it: the player leading two others, and their rivals.</summary>
static class TeamArenaSamples
{
    /// <summary>
    /// Read anew at each use, so the sample team belongs to whichever player is logged in when the
    /// page is shown.
    /// </summary>
    static int Me => AppContext.instance.dataMgr.GetData<UserData>().uid;

    static arena.member Member(int uid, string name, string avatar, int level) =>
        new()
        {
            uid = uid,
            name = name,
            avatar = avatar,
            level = level,
        };

    /// <summary>
    /// The flag drives two fields that have to agree: a submitted team has is_submit set and rank
    /// 7, an unsubmitted one has rank 0. The player is both the leader and the first member, and
    /// the page for a plain member relies on index 1 being somebody else.
    /// </summary>
    public static arena.res_team_my_rank MyTeam(bool submitted)
    {
        var team = new arena.res_team_my_rank
        {
            team_id = 710001,
            name = "Oxen Riders",
            score = 1264,
            combat_power = 9212,
            rank = submitted ? 7 : 0,
            leader = Me,
            is_submit = submitted,
        };
        // The members' powers add up to the team's: 3412 + 3050 + 2750 = 9212. Change one of them
        // and combat_power above has to change with it.
        team.member_list.Add(Info(Me, "Veteran", "A01", 30, 3412));
        team.member_list.Add(Info(960002, "Boone Barlow", "A06", 28, 3050));
        team.member_list.Add(Info(960005, "Etta Barlow", "A12", 25, 2750));
        return team;
    }

    public static arena.member_info Info(int uid, string name, string avatar, int level, int power) =>
        new()
        {
            uid = uid,
            name = name,
            avatar = avatar,
            level = level,
            combat_power = power,
        };

    /// <summary>
    /// The number of names sets the length of the ladder. The pages take up to four rows from its
    /// top, so a list shorter than that would leave the entry hall with fewer teams.
    /// </summary>
    static readonly string[] kNames =
    [
        "Dust Devils",
        "Iron Spurs",
        "Red Mesa",
        "Coyote Call",
        "Silver Creek",
        "Long Rifles",
        "Prairie Fire",
        "Lone Pines",
        "Gold Rush",
        "Rattlers",
    ];

    /// <summary>
    /// Three uids are used per seed, so neighbouring teams don't overlap: seed 0 gives 800001 to
    /// 800003, seed 1 starts at 800004. The remainder by 9 keeps the avatar number between 1 and 9,
    /// which the fixed "A0" prefix needs to stay at two digits: seed 8 gives A09, A03 and A06.
    /// Levels fall with the seed, from 40, 39, 38 at seed 0 to 31, 30, 29 at seed 9.
    /// </summary>
    public static List<arena.member> Members(int seed) =>
        [
            Member(800001 + seed * 3, "Jesse Holt", "A0" + (1 + seed % 9), 40 - seed),
            Member(800002 + seed * 3, "Kit Irons", "A0" + (1 + (seed + 3) % 9), 39 - seed),
            Member(800003 + seed * 3, "Nell Keel", "A0" + (1 + (seed + 6) % 9), 38 - seed),
        ];

    public static List<arena.team_rank_info> Ladder()
    {
        var list = new List<arena.team_rank_info>();
        for (int i = 0; i < kNames.Length; i++)
        {
            // Score and power fall as the rank number grows, so the rows are already in ladder
            // order and need no sorting. The first row has 1400 points and 8100 power, the tenth
            // 1130 and 6480. The hosts run 1, 2, 3, 4 and start over.
            var row = new arena.team_rank_info
            {
                team_id = 700001 + i,
                name = kNames[i],
                score = 1400 - i * 30,
                combat_power = 8100 - i * 180,
                rank = i + 1,
                hostid = 1 + i % 4,
            };
            row.member_list.AddRange(Members(i));
            list.Add(row);
        }
        return list;
    }

    /// <summary>
    /// Turns the top three ladder rows into opponents, so a rival keeps the id, name, host and
    /// members it has on the ladder. Callers pick by index: 0 is Dust Devils, 1 is Iron Spurs.
    /// </summary>
    public static List<arena.team_fighter_info> Rivals() =>
        [
            .. Ladder()
                .Take(3)
                .Select(r =>
                {
                    var f = new arena.team_fighter_info
                    {
                        team_id = r.team_id,
                        name = r.name,
                        score = r.score,
                        combat_power = r.combat_power,
                        hostid = r.hostid,
                    };
                    f.member_list.AddRange(r.member_list);
                    return f;
                }),
        ];

    /// <summary>
    /// Takes n neighbouring heroes from a ring of eight, beginning at index first, which must not
    /// be negative. Heroes(5, 4) reads indices 4, 5, 6, 7 and 0, which gives 1105, 1301, 1401, 1102
    /// and 1101. With n above 8 a hero would repeat. Stars alternate between 4 and 5, and the grade
    /// drops by one per hero from 30.
    /// </summary>
    public static List<arena.other_defence> Heroes(int n, int first) =>
        [
            .. Enumerable
                .Range(0, n)
                .Select(i => new arena.other_defence
                {
                    cid = new[] { 1101, 1103, 1302, 1104, 1105, 1301, 1401, 1102 }[(first + i) % 8],
                    star = 4 + i % 2,
                    grade = 30 - i,
                }),
        ];
}

/// <summary>The team arena with the player's submitted team beside the ladder.</summary>
public sealed class ArenaTeamGalleryPage : GalleryPage
{
    public override string Name => "PnlArenaTeam";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlArenaTeamLogic>(UIPanelID.ArenaTeam);
        // The pattern is false for a null panel as well as for a hidden one, so once it holds the
        // panel exists; the null-forgiving call further down rests on that.
        yield return Wait.Until(() => panel is { isShow: true });
        // The samples go in a second after the panel appears, so that they come after whatever it
        // draws by itself in that time.
        yield return Wait.RealSeconds(1f);
        var team = TeamArenaSamples.MyTeam(true);
        // The same object goes to the shared data and to the panel, so both describe one team.
        AppContext.instance.dataMgr.GetData<ArenaData>().SetMyTeamInfo(team);
        panel!.UpdateMyRank(team);
        panel.UpdateRankList(TeamArenaSamples.Ladder());
        yield return Wait.RealSeconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ArenaTeam);
}

/// <summary>The entry hall's teams looking for members, one applied to.</summary>
public sealed class EntryHallGalleryPage : GalleryPage
{
    public override string Name => "PnlEntryHall";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlEntryHallLogic>(UIPanelID.EntryHall);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1f);
        var teams = TeamArenaSamples
            .Ladder()
            .Take(4)
            .Select(
                (r, i) =>
                {
                    // The index varies the teams: even ones have one member, odd ones two, and the
                    // power counts a third of the ladder team's for each. The second team, i = 1,
                    // has 7920 / 3 * 2 = 5280 power, asks for 2000 and is the only one marked as
                    // applied to.
                    var t = new arena.team_info
                    {
                        team_id = r.team_id,
                        name = r.name,
                        combat_power = r.combat_power / 3 * (1 + i % 2),
                        need_power = i * 2000,
                        is_req = i == 1,
                    };
                    // This count must stay equal to the factor used for combat_power above, or the
                    // power no longer fits the members listed.
                    t.member_list.AddRange(r.member_list.Take(1 + i % 2));
                    return t;
                }
            )
            .ToList();
        panel!.UpdateTeamList(teams);
        yield return Wait.RealSeconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.EntryHall);
}

/// <summary>Founding a team.</summary>
public sealed class CreateTeamGalleryPage : GalleryPage
{
    public override string Name => "PnlCreateTeam";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlCreateTeamLogic>(UIPanelID.CreateTeam);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.CreateTeam);
}

/// <summary>The leader's team management before the team is submitted.</summary>
public sealed class TeamMgrGalleryPage : GalleryPage
{
    public override string Name => "PnlTeamMgr";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlTeamMgrLogic>(UIPanelID.TeamMgr);
        // The team is set before the wait, so the panel has it by the time the picture is taken.
        // It is the unsubmitted sample, led by the player.
        panel?.SetTeamInfo(TeamArenaSamples.MyTeam(false));
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.TeamMgr);
}

/// <summary>Three players asking to join.</summary>
public sealed class TeamApplyGalleryPage : GalleryPage
{
    public override string Name => "PnlTeamApply";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlTeamApplyLogic>(UIPanelID.TeamApply);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1f);
        // The applicants go straight to the panel, and ArenaData is left alone.
        panel!.UpdateReqList([
            TeamArenaSamples.Info(960002, "Boone Barlow", "A06", 28, 3050),
            TeamArenaSamples.Info(960005, "Etta Barlow", "A12", 25, 2750),
            TeamArenaSamples.Info(960009, "Jesse Cutter", "A04", 21, 1980),
        ]);
        yield return Wait.RealSeconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.TeamApply);
}

/// <summary>The fighting order of a submitted team with each member's defence.</summary>
public sealed class TeamOrderGalleryPage : GalleryPage
{
    public override string Name => "PnlTeamOrder";

    public override IEnumerator<object?> Show()
    {
        var team = TeamArenaSamples.MyTeam(true);
        // Stored before the panel opens, so the panel can already find the team while it sets
        // itself up.
        AppContext.instance.dataMgr.GetData<ArenaData>().SetMyTeamInfo(team);
        var panel = UIManager.instance.ShowPanel<PnlTeamOrderLogic>(UIPanelID.TeamOrder);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1f);
        var order = new arena.res_team_order_get();
        for (int i = 0; i < team.member_list.Count; i++)
        {
            // The uids come from the team stored above, so each row of the order belongs to one of
            // its members. The line-ups differ in size and start: three heroes from index 0, four
            // from index 2, five from index 4.
            var row = new arena.member_hero_info { uid = team.member_list[i].uid };
            row.hero_list.AddRange(TeamArenaSamples.Heroes(3 + i, i * 2));
            order.member_hero_list.Add(row);
        }
        panel!.UpdatePnl(order);
        yield return Wait.RealSeconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.TeamOrder);
}

/// <summary>Three opponent teams, the fights left, and one the player may not afford.</summary>
public sealed class TeamRivalGalleryPage : GalleryPage
{
    public override string Name => "PnlTeamRival";

    public override IEnumerator<object?> Show()
    {
        AppContext.instance.dataMgr.GetData<ArenaData>().SetMyTeamInfo(TeamArenaSamples.MyTeam(true));
        var panel = UIManager.instance.ShowPanel<PnlTeamRivalLogic>(UIPanelID.TeamRival);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1f);
        panel!.UpdatePlayerList(TeamArenaSamples.Rivals(), 4);
        yield return Wait.RealSeconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.TeamRival);
}

/// <summary>Another team with its members' defence heroes.</summary>
public sealed class TeamInfoGalleryPage : GalleryPage
{
    public override string Name => "PnlTeamInfo";

    public override IEnumerator<object?> Show()
    {
        // One rival object serves the whole page: its fields fill the heading and its members give
        // the names in the reply, so the two agree.
        var rival = TeamArenaSamples.Rivals()[0];
        var panel = UIManager.instance.ShowPanel<PnlTeamInfoLogic>(UIPanelID.TeamInfo);
        panel?.SetTeamInfo(rival.team_id, rival.hostid, rival.name, rival.combat_power, rival.member_list);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1f);
        var reply = new arena.res_team_other_defence_team();
        reply.name_list.AddRange(rival.member_list.Select(m => m.name));
        reply.hero_list1.AddRange(TeamArenaSamples.Heroes(5, 0));
        reply.hero_list2.AddRange(TeamArenaSamples.Heroes(4, 3));
        panel!.UpdateDefendTeam(reply);
        yield return Wait.RealSeconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.TeamInfo);
}

/// <summary>A match won two games to one.</summary>
public sealed class TeamResultGalleryPage : GalleryPage
{
    public override string Name => "PnlTeamResult";

    public override IEnumerator<object?> Show()
    {
        var arenaData = AppContext.instance.dataMgr.GetData<ArenaData>();
        // Nothing is handed to the panel itself on this page, so both teams and the result are put
        // into ArenaData before it opens.
        arenaData.SetMyTeamInfo(TeamArenaSamples.MyTeam(true));
        arenaData.SetEnemyTeamInfo(TeamArenaSamples.Rivals()[1]);
        // The new score follows from the sample team's: 1264 + 15 = 1279. The win flag likewise
        // has to match the 2 to 1 count.
        arenaData.SetTeamResult(
            new arena.res_team_fight
            {
                score = 1279,
                my_diff_score = 15,
                other_diff_score = -15,
                my_win_cnt = 2,
                other_win_cnt = 1,
                win = true,
            }
        );
        var panel = UIManager.instance.ShowPanel<PnlTeamResultLogic>(UIPanelID.TeamResult);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.TeamResult);
}

/// <summary>The cross-server arena's three defence teams.</summary>
public sealed class CrossTeamGalleryPage : GalleryPage
{
    public override string Name => "PnlCrossTeam";

    public override IEnumerator<object?> Show()
    {
        // The player's own heroes, spread over the three teams.
        var heroes = AppContext.instance.dataMgr.GetData<Game.Hero.HeroData>().dicBaseInfo.Keys.Take(9).ToList();
        // Heroes are dealt out in turn by index modulo 3: of nine, the first team gets 0, 3 and 6,
        // the second 1, 4 and 7, the third 2, 5 and 8. A player with four heroes gets teams of
        // two, one and one, and one with none gets three empty teams.
        AppContext
            .instance.dataMgr.GetData<ArenaData>()
            .SetCrossDefenceTeam([.. Enumerable.Range(0, 3).Select(t => heroes.Where((_, i) => i % 3 == t).ToList())]);
        var panel = UIManager.instance.ShowPanel<PnlCrossTeamLogic>(UIPanelID.CrossTeam);
        panel?.SetAttackUid(0, 0);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.CrossTeam);
}

/// <summary>Team management as a plain member sees it: only the way out.</summary>
public sealed class TeamMgrMemberGalleryPage : GalleryPage
{
    /// <summary>
    /// The name differs from the leader's page, but both show the same TeamMgr panel, and Hide
    /// closes that one.
    /// </summary>
    public override string Name => "PnlTeamMgrMember";

    public override IEnumerator<object?> Show()
    {
        var team = TeamArenaSamples.MyTeam(false);
        // Handing the lead to the second member, 960002, is the whole difference from the leader's
        // page: the player stays in the member list but no longer matches leader.
        team.leader = team.member_list[1].uid;
        var panel = UIManager.instance.ShowPanel<PnlTeamMgrLogic>(UIPanelID.TeamMgr);
        panel?.SetTeamInfo(team);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.TeamMgr);
}
