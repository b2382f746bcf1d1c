/*
 * Stages the panels for stored arena series and for the end of a replay, using invented records
 * instead of real fights. GalleryRecords writes them into the game's shared ArenaData and
 * FightData, and the pages then open the panels. Each Show fills the data first, opens its panel,
 * waits until it is shown and pauses a moment for the picture. Each Hide closes the panel and then
 * empties the records. The result pages share one base class and differ in game number, winner and
 * module name.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.Arena;
using Dustwell.Game.Battle;
using Dustwell.Game.Playback;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Playback;

/// <summary>Stored arena records as the server sends them: a cross-server series and a team series.</summary>
static class GalleryRecords
{
    /// <summary>
    /// The uid that ties the records together: the player's own rank info, the attacker of the
    /// cross-server series and the first member of the player's team carry it. A change in one
    /// place alone would make the player a stranger to the series.
    /// </summary>
    public const int kMe = 1;

    static arena.other_defence H(int cid, int grade, int star) =>
        new()
        {
            cid = cid,
            grade = grade,
            star = star,
        };

    /// <summary>
    /// One entry per game, looked up as game - 1. The first list becomes the left side and the
    /// second the right. Both series and the fighters of a replay draw on these entries, so an edit
    /// shows on all the pages here. The lists differ in length on purpose of the lookup code:
    /// nothing here assumes five heroes a side.
    /// </summary>
    static readonly arena.heros[] s_games =
    [
        new()
        {
            hero_list1 = [H(1401, 110, 7), H(1301, 100, 6), H(1101, 60, 5), H(1402, 45, 5), H(1302, 40, 5)],
            hero_list2 = [H(1403, 92, 6), H(1303, 88, 5), H(1102, 70, 5), H(1104, 66, 4), H(1404, 61, 4)],
        },
        new()
        {
            hero_list1 = [H(1102, 30, 5), H(1103, 25, 4), H(1104, 30, 4), H(1403, 40, 4)],
            hero_list2 = [H(1305, 84, 5), H(1405, 80, 5), H(1106, 78, 4), H(1107, 74, 4), H(1307, 70, 3)],
        },
        new()
        {
            hero_list1 = [H(1105, 20, 4), H(1106, 15, 4), H(1303, 35, 4), H(1304, 12, 4), H(1407, 22, 4)],
            hero_list2 = [H(1108, 58, 4), H(1308, 55, 3), H(1408, 52, 3)],
        },
    ];

    /// <summary>
    /// Writes both series whichever page asks, so a page needs no more than a module name to choose
    /// its own. gameTime and FightData are left alone; the result pages set those.
    /// </summary>
    public static void Fill()
    {
        var data = AppContext.instance.dataMgr.GetData<ArenaData>();
        data.crossMyInfo = new arena.res_cross_my_rank
        {
            my_rank_info = new arena.cross_rank_info
            {
                uid = kMe,
                avatar = "A01",
                name = "Veteran",
                level = 30,
            },
        };
        // The three record names, the three wins and the three entries of s_games describe the
        // same games in the same order. The wins read true, false, true, which gives the attacker
        // two games to one.
        var cross = new arena.cross_history_info
        {
            uid = 5501,
            uid_atk = kMe,
            avatar = "A04",
            name = "Black Bart",
            level = 34,
            fid1 = "pvp_cross/20261228/r00000011.rec",
            fid2 = "pvp_cross/20261228/r00000012.rec",
            fid3 = "pvp_cross/20261228/r00000013.rec",
            wins = [true, false, true],
        };
        cross.heros_list.AddRange(s_games);
        data.SetCrossHistoryInfo(cross);
        // The player's team attacked: its members are the first list, and the record names the other team.
        var team = new arena.team_history_info
        {
            team_id = 700002,
            team_id_atk = 700101,
            fid1 = "pvp_team/20261228/r00000021.rec",
            fid2 = "pvp_team/20261228/r00000022.rec",
            fid3 = "0",
            wins = [false, false],
        };
        // Members stand in playing order: game 1 pairs uid 1 with uid 61, and game 2 pairs uid 7
        // with uid 62.
        team.member_list1.AddRange([Member(kMe, "A01", "Veteran", 30), Member(7, "A03", "Dusty Rhodes", 27)]);
        team.member_list2.AddRange([Member(61, "A05", "Calamity Kate", 33), Member(62, "A06", "Two-Gun Sam", 31)]);
        // Two entries, to match the two values in wins.
        team.heros_list.AddRange(s_games.Take(2));
        data.SetTeamHistoryInfo(team);
    }

    static arena.member Member(int uid, string avatar, string name, int level) =>
        new()
        {
            uid = uid,
            avatar = avatar,
            name = name,
            level = level,
        };

    /// <summary>
    /// Puts empty objects, not null, in the place of the records, and sets back the gameTime that
    /// the result pages change. What ArenaData held before Fill is not brought back.
    /// </summary>
    public static void Clear()
    {
        var data = AppContext.instance.dataMgr.GetData<ArenaData>();
        data.SetCrossHistoryInfo(new());
        data.SetTeamHistoryInfo(new());
        data.crossMyInfo = new();
        data.gameTime = 0;
    }

    /// <summary>The fighters of a replayed game, the left side first, as the battle script lists them.</summary>
    public static void Fighters(int game, bool leftWin, string modName)
    {
        // The game number counts from 1 and must lie within s_games, here 1 to 3; another number
        // throws at the index below.
        var fight = AppContext.instance.dataMgr.GetData<FightData>();
        fight._modName = modName;
        fight._isLeftWin = leftWin;
        fight._fighters = [];
        // The id runs on from the left side to the right, so no two fighters share one. Game 2 has
        // four heroes against five: the left gets 1 to 4, the right 5 to 9.
        int id = 1;
        foreach (var h in s_games[game - 1].hero_list1)
            fight._fighters.Add(Fighter(id++, h, 1));
        foreach (var h in s_games[game - 1].hero_list2)
            fight._fighters.Add(Fighter(id++, h, 2));
    }

    /// <summary>
    /// Carries a stored hero over to the replay's form: cid becomes hid, grade and star stay as
    /// they are, and side is 1 for left or 2 for right.
    /// </summary>
    static fight.fighter Fighter(int id, arena.other_defence h, int side) =>
        new()
        {
            id = id,
            hid = h.cid,
            grade = h.grade,
            star = h.star,
            side = side,
        };
}

/// <summary>A cross-server series won two games to one: the player attacked, so the player stands on the left.</summary>
public sealed class PlaybackInfoGalleryPage : GalleryPage
{
    public override string Name => "PnlPlaybackInfo";

    public override IEnumerator<object?> Show()
    {
        GalleryRecords.Fill();
        var panel = UIManager.instance.ShowPanel<PnlPlaybackInfoLogic>(UIPanelID.PlaybackInfo);
        panel?.SetModuleName(PnlPlaybackInfoLogic.kCross);
        // A null panel fails this pattern too, so the wait ends on a panel that exists and is
        // shown.
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.6f);
    }

    public override void Hide()
    {
        // The panel closes before its records are emptied, so they are not pulled from under it.
        UIManager.instance.ClosePanel(UIPanelID.PlaybackInfo);
        GalleryRecords.Clear();
    }
}

/// <summary>A team series of two games, lost both times: the third game is hidden.</summary>
public sealed class PlaybackInfoTeamGalleryPage : GalleryPage
{
    public override string Name => "PnlPlaybackInfo_team";

    public override IEnumerator<object?> Show()
    {
        GalleryRecords.Fill();
        var panel = UIManager.instance.ShowPanel<PnlPlaybackInfoLogic>(UIPanelID.PlaybackInfo);
        // Fill has stored both series, so this name is what sets the page apart from the
        // cross-server one.
        panel?.SetModuleName(PnlPlaybackInfoLogic.kTeam);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.6f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.PlaybackInfo);
        GalleryRecords.Clear();
    }
}

/// <summary>The replay of one game of a series ends: who played it, who won and with which heroes.</summary>
public abstract class PlaybackResultGalleryPage : GalleryPage
{
    protected abstract int game { get; }
    /// <summary>
    /// Must agree with the wins that Fill stores for the same game, or the result would contradict
    /// the series.
    /// </summary>
    protected abstract bool leftWin { get; }
    protected abstract string modName { get; }

    public override IEnumerator<object?> Show()
    {
        GalleryRecords.Fill();
        GalleryRecords.Fighters(game, leftWin, modName);
        // All the data, this number included, is in place before the panel is asked for. Clear
        // sets it back to 0.
        AppContext.instance.dataMgr.GetData<ArenaData>().gameTime = game;
        var panel = UIManager.instance.ShowPanel<PnlPlaybackResultLogic>(UIPanelID.PlaybackResult);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.8f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.PlaybackResult);
        GalleryRecords.Clear();
        // Clear does not touch FightData, so the fighters are emptied here. The module name and
        // the winner stay until the next call of Fighters.
        AppContext.instance.dataMgr.GetData<FightData>()._fighters = [];
    }
}

/// <summary>Game 1 of the cross-server series, won.</summary>
public sealed class PlaybackResultWinGalleryPage : PlaybackResultGalleryPage
{
    public override string Name => "PnlPlaybackResult";
    /// <summary>
    /// The first entry of the cross-server wins is true, which is why leftWin is true below.
    /// </summary>
    protected override int game => 1;
    protected override bool leftWin => true;
    protected override string modName => FightData.kPvpCross;
}

/// <summary>Game 2 of the team series, lost: the second members of both teams.</summary>
public sealed class PlaybackResultLoseGalleryPage : PlaybackResultGalleryPage
{
    public override string Name => "PnlPlaybackResult_lose";
    /// <summary>
    /// Selects the second entry of s_games and of the team's wins, which is false, hence the lost
    /// result.
    /// </summary>
    protected override int game => 2;
    protected override bool leftWin => false;
    protected override string modName => FightData.kPvpTeam;
}
