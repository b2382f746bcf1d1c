/*
 * Turns the server's arena replies into stored state, panel updates and follow-up requests. The
 * constructor links each message type to a static handler, and the handlers keep no state
 * themselves: the helpers above them look up ArenaData, the panels and the skip setting at each
 * use. After a defence is set, the handler requests the ladder, and the replies to that request
 * bring the new ranks to the data and the panel. A fight reply first records which arena is
 * fighting and its result; the skip setting then decides whether the handler finishes the fight on
 * the spot or leaves it to be played.
 */
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The arena's replies: each keeps what the arena remembers in <see cref="ArenaData"/>, hands the rest to the arena
/// panels that exist (shown, or still cached after closing: those keep it and draw it when next shown), shows
/// results and prompts, and asks again after every change. The team arena's replies are in a part of their own.
/// </summary>
public sealed partial class ArenaProto : ProtoBase
{
    /// <summary>
    /// This key and the next are not display texts: Prompt looks them up in the localization.
    /// </summary>
    public const string kNoPlayer = "noPlayerInformation";
    public const string kNoTeam = "noTeamInformation";
    /// <summary>
    /// Goes to SetScore unchanged, with no lookup here.
    /// </summary>
    public const string kScore = "score";

    public ArenaProto()
    {
        RegisterRpcFunc<arena.res_base_end_time>(ResBaseEndTime);
        RegisterRpcFunc<arena.res_base_defence_team>(ResBaseDefenceTeam);
        RegisterRpcFunc<arena.res_base_defence_team_set>(ResBaseDefenceTeamSet);
        RegisterRpcFunc<arena.res_base_rank>(ResBaseRank);
        RegisterRpcFunc<arena.res_base_my_rank>(ResBaseMyRank);
        RegisterRpcFunc<arena.res_base_refresh_fighter>(ResBaseRefreshFighter);
        RegisterRpcFunc<arena.res_base_atk_team>(ResBaseAtkTeam);
        RegisterRpcFunc<arena.res_base_fight>(ResBaseFight);
        RegisterRpcFunc<arena.res_base_history>(ResBaseHistory);
        RegisterRpcFunc<arena.res_base_revenge>(ResBaseRevenge);
        RegisterRpcFunc<arena.res_base_other_defence_team>(ResBaseOtherDefenceTeam);
        RegisterRpcFunc<arena.res_cross_defence_team>(ResCrossDefenceTeam);
        RegisterRpcFunc<arena.res_cross_defence_team_set>(ResCrossDefenceTeamSet);
        RegisterRpcFunc<arena.res_cross_rank>(ResCrossRank);
        RegisterRpcFunc<arena.res_cross_my_rank>(ResCrossMyRank);
        RegisterRpcFunc<arena.res_cross_refresh_fighter>(ResCrossRefreshFighter);
        RegisterRpcFunc<arena.res_cross_atk_team>(ResCrossAtkTeam);
        RegisterRpcFunc<arena.res_cross_fight>(ResCrossFight);
        RegisterRpcFunc<arena.res_cross_fight_step>(ResCrossFightStep);
        RegisterRpcFunc<arena.res_cross_history>(ResCrossHistory);
        RegisterRpcFunc<arena.res_cross_other_defence_team>(ResCrossOtherDefenceTeam);
        // Team replies are registered on this same instance; without this call their handlers
        // would get no messages.
        RegisterTeam();
    }

    /// <summary>
    /// Looked up at each access, so no handler holds on to the state of an earlier login.
    /// </summary>
    static ArenaData Data => AppContext.instance.dataMgr.GetData<ArenaData>();

    static UIManager UI => UIManager.instance;

    /// <summary>
    /// Gives the panel whether it is visible or not, and null when there is none, so callers use a
    /// null-conditional call. Use it for data that a closed but cached panel should still receive.
    /// </summary>
    static T? Existing<T>(UIPanelID id)
        where T : UIBase => UI.GetPanel<T>(id);

    /// <summary>
    /// Treats a hidden panel like a missing one. Use it for work that only matters on screen, such
    /// as refreshing tickets.
    /// </summary>
    static T? Shown<T>(UIPanelID id)
        where T : UIBase => UI.GetPanel<T>(id) is { isShow: true } panel ? panel : null;

    /// <summary>
    /// Read when the reply arrives, so the setting at that moment decides, not the one in force
    /// when the fight was requested.
    /// </summary>
    static bool IsSkipFight => AppContext.instance.dataMgr.GetData<BuzhenData>().isSkipFight;

    /// <summary>
    /// The three arenas write one shared field, so the latest fight reply wins. The fight handlers
    /// set it before they show anything.
    /// </summary>
    static void SetFightModule(string module) => AppContext.instance.dataMgr.GetData<FightData>()._modName = module;

    static void Prompt(string key) => UIUtil.NewPromptMsg(Localization.instance.GetValue(key));

    // ---- follow-up requests ----

    public static void AskBaseLadder()
    {
        // The two requests are answered separately: ResBaseMyRank fills in the player's own line
        // and ResBaseRank the list, so neither may count on the other having arrived.
        ClientServices.current.AskRPC(new arena.req_base_my_rank());
        // Ranks count from 1, so a kRankCount of 50 asks for ranks 1 to 50.
        ClientServices.current.AskRPC(new arena.req_base_rank { start_rank = 1, end_rank = ArenaEnum.kRankCount });
    }

    public static void AskCrossLadder()
    {
        ClientServices.current.AskRPC(new arena.req_cross_my_rank());
        ClientServices.current.AskRPC(new arena.req_cross_rank { start_rank = 1, end_rank = ArenaEnum.kRankCount });
    }

    public static void AskTeamLadder()
    {
        // The player's own standing in the team arena comes with the team itself, in the reply
        // that ResTeamMyRank handles.
        AskMyTeam();
        ClientServices.current.AskRPC(new arena.req_team_rank { start_rank = 1, end_rank = ArenaEnum.kRankCount });
    }

    /// <summary>
    /// Enough after a change of membership, since it leaves the ladder list alone; AskTeamLadder
    /// adds that.
    /// </summary>
    public static void AskMyTeam() =>
        ClientServices.current.AskRPC(new arena.req_team_my_rank { refresh_cache = false });

    // ---- base arena ----

    public static void ResBaseEndTime(arena.res_base_end_time msg) =>
        Existing<PnlBaseCrossLogic>(UIPanelID.BaseCross)?.UpdateEndTime(msg.end_time);

    /// <summary>
    /// Unlike the cross and team defences, this one is stored without a season end, so it does not
    /// expire.
    /// </summary>
    public static void ResBaseDefenceTeam(arena.res_base_defence_team msg) => Data.SetBaseDefenceTeam(msg.hids);

    /// <summary>
    /// The reply's content is not used and the stored defence stays as it is; only the ranks are
    /// fetched again.
    /// </summary>
    public static void ResBaseDefenceTeamSet(arena.res_base_defence_team_set msg) => AskBaseLadder();

    public static void ResBaseRank(arena.res_base_rank msg) =>
        Existing<PnlBaseCrossLogic>(UIPanelID.BaseCross)?.UpdateRankList(msg.rank_list);

    public static void ResBaseMyRank(arena.res_base_my_rank msg)
    {
        // The whole message is kept because ArenaData.MyRank reads the rank from it later.
        Data.SetBaseMyInfo(msg);
        var me = msg.my_rank_info;
        // The arena's name goes along because the same panel also receives the cross arena's rank.
        Existing<PnlBaseCrossLogic>(UIPanelID.BaseCross)
            ?.UpdateMyRank(ArenaData.kBase, me.rank, me.level, me.combat_power, me.score);
    }

    public static void ResBaseRefreshFighter(arena.res_base_refresh_fighter msg)
    {
        // An empty list is still passed on, so the panel learns that no opponents came; the prompt
        // comes on top of that.
        Existing<PnlArenaRivalLogic>(UIPanelID.ArenaRival)?.UpdatePlayerList(msg.fighter_list, msg.free_cnt);
        if (msg.fighter_list.Count == 0)
            Prompt(kNoPlayer);
    }

    /// <summary>The server's last base attack team; an open attack picker of the base arena starts from it until the player picks.</summary>
    public static void ResBaseAtkTeam(arena.res_base_atk_team msg)
    {
        Data.SetBaseAttackTeam(msg.hids);
        // The test is for loaded, not visible. A picker that is still loading is passed over, but
        // the team is already in baseAttackTeam.
        if (UI.GetPanel<PnlBuzhenLogic>(UIPanelID.BuZhen) is { isLoaded: true } panel)
            panel.TakeSavedAttackTeam(msg.hids);
    }

    /// <summary>The base result shows at once, played or skipped; a skipped fight also refreshes the ladder and records.</summary>
    public static void ResBaseFight(arena.res_base_fight msg)
    {
        // Module and result are set before the result panel opens, so code that runs on opening
        // finds this fight's values.
        SetFightModule(ArenaData.kBase);
        Data.SetBaseResult(msg);
        var result = UI.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult);
        // ShowPanel can give null, and then the rest of the handler still runs.
        result?.SetData(msg.win);
        result?.SetScore(msg.score, msg.diff_score, kScore);
        if (!IsSkipFight)
            return;
        // Tickets and ranks are refreshed only while the ladder is visible; otherwise no request
        // is sent.
        if (Shown<PnlBaseCrossLogic>(UIPanelID.BaseCross) is { } ladder)
        {
            ladder.UpdateTicket();
            AskBaseLadder();
        }
        // Kept outside the ladder check, so visible records refresh even when the ladder is
        // closed.
        Shown<PnlArenaRecordLogic>(UIPanelID.ArenaRecord)?.UpdatePnl();
    }

    public static void ResBaseHistory(arena.res_base_history msg) =>
        Existing<PnlArenaRecordLogic>(UIPanelID.ArenaRecord)?.UpdateRecordList(msg);

    /// <summary>A played revenge leaves the arena's panels for the battle; a skipped one closes only the opponents.</summary>
    public static void ResBaseRevenge(arena.res_base_revenge msg)
    {
        UI.ClosePanel(UIPanelID.ArenaRival);
        if (IsSkipFight)
            return;
        UI.ClosePanel(UIPanelID.BaseCross);
        UI.ClosePanel(UIPanelID.Arena);
        UI.ClosePanel(UIPanelID.ArenaRecord);
    }

    public static void ResBaseOtherDefenceTeam(arena.res_base_other_defence_team msg) =>
        Existing<PnlDefendTeamLogic>(UIPanelID.DefendTeam)?.UpdateBase(msg);

    // ---- cross arena ----

    public static void ResCrossDefenceTeam(arena.res_cross_defence_team msg) =>
        Data.SetCrossDefenceTeam([msg.hids1, msg.hids2, msg.hids3]);

    /// <summary>
    /// As in the base arena, the stored teams are not touched here.
    /// </summary>
    public static void ResCrossDefenceTeamSet(arena.res_cross_defence_team_set msg) => AskCrossLadder();

    public static void ResCrossRank(arena.res_cross_rank msg) =>
        Existing<PnlBaseCrossLogic>(UIPanelID.BaseCross)?.UpdateRankList(msg.rank_list);

    public static void ResCrossMyRank(arena.res_cross_my_rank msg)
    {
        // Stored even when no panel exists, so MyRank can answer for the cross arena.
        Data.SetCrossMyInfo(msg);
        var me = msg.my_rank_info;
        Existing<PnlBaseCrossLogic>(UIPanelID.BaseCross)
            ?.UpdateMyRank(ArenaData.kCross, me.rank, me.level, me.combat_power, me.score);
    }

    public static void ResCrossRefreshFighter(arena.res_cross_refresh_fighter msg)
    {
        Existing<PnlArenaRivalLogic>(UIPanelID.ArenaRival)?.UpdatePlayerList(msg.fighter_list, msg.free_cnt);
        if (msg.fighter_list.Count == 0)
            Prompt(kNoPlayer);
    }

    /// <summary>
    /// Team 1 lands at index 0 and team 3 at index 2. The message's lists are kept themselves, not
    /// copied.
    /// </summary>
    public static void ResCrossAtkTeam(arena.res_cross_atk_team msg) =>
        Data.SetCrossAttackTeam([msg.hids1, msg.hids2, msg.hids3]);

    /// <summary>A skipped match shows its result now; a played one only keeps it for the end of the last game.</summary>
    public static void ResCrossFight(arena.res_cross_fight msg)
    {
        SetFightModule(ArenaData.kCross);
        Data.SetCrossResult(msg);
        // The base arena opens its result before this test; here a played match returns first,
        // because its games are still to come.
        if (!IsSkipFight)
            return;
        var result = UI.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult);
        result?.SetData(msg.win);
        result?.SetScore(msg.score, msg.diff_score, kScore);
        if (Shown<PnlBaseCrossLogic>(UIPanelID.BaseCross) is { } ladder)
        {
            // The ticket count updates at once, while the ranks change only when the replies to
            // the request below arrive.
            ladder.UpdateTicket();
            AskCrossLadder();
        }
    }

    /// <summary>The games of a played match: game 1's recording is asked for at once.</summary>
    public static void ResCrossFightStep(arena.res_cross_fight_step msg)
    {
        // Fight ids "71", "72" and "0" are stored in that order, which means two games to play and
        // no third.
        Data.SetCrossFightInfo(msg);
        ClientServices.current.AskRPC(new arena.req_fight_record { fid = msg.fid1 });
        // Counts from 1, so this points at the first stored id, the one just asked for.
        Data.gameTime = 1;
    }

    public static void ResCrossHistory(arena.res_cross_history msg) =>
        Existing<PnlArenaRecordLogic>(UIPanelID.ArenaRecord)?.UpdateRecordList(msg);

    /// <summary>
    /// Base, cross and team defences share this panel; the method called tells it which message it
    /// is getting.
    /// </summary>
    public static void ResCrossOtherDefenceTeam(arena.res_cross_other_defence_team msg) =>
        Existing<PnlDefendTeamLogic>(UIPanelID.DefendTeam)?.UpdateCross(msg);
}
