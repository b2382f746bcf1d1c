/*
 * Hands server replies straight to the static ArenaProto handlers and checks three effects: what
 * ArenaData keeps, which panels show, and which requests follow. The constructor swaps the
 * client's send function for one that appends to _sent, so nothing leaves the process and the
 * order of requests can be checked. Ladder opens the ranking panel for one arena, which itself
 * sends requests, so tests that count later messages clear _sent first. BuzhenData.isSkipFight
 * selects between the skipped and the played path and must be set before the reply is handed in.
 * The shared singletons keep the class in the "UI" collection.
 */
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Arena;

/// <summary>The arena's replies over the shipped panels: what they keep, what they show and what they ask next.</summary>
[Collection("UI")]
public sealed class ArenaProtoTests : IDisposable
{
    readonly ShippedPanelWorld _world = new(["arena", "item", "reward", "hero", "settings", "hud_red"]);
    readonly List<object> _sent = [];

    /// <summary>
    /// Field initialisers run before this body, so the panel world already exists when the send
    /// function is replaced.
    /// </summary>
    public ArenaProtoTests() => ClientServices.current.send = (m, _) => _sent.Add(m);

    public void Dispose() => _world.Dispose();

    static ArenaData Data => AppContext.instance.dataMgr.GetData<ArenaData>();

    static BuzhenData Buzhen => AppContext.instance.dataMgr.GetData<BuzhenData>();

    /// <summary>
    /// Shows the panel, tells it which arena it serves and then runs three frames. By the time it
    /// returns, the base ladder's opening requests are in _sent.
    /// </summary>
    PnlBaseCrossLogic Ladder(string module)
    {
        var ladder = UIManager.instance.ShowPanel<PnlBaseCrossLogic>(UIPanelID.BaseCross)!;
        ladder.SetModuleName(module);
        _world.W.Frames(3);
        return ladder;
    }

    [Fact]
    public void Opening_the_base_ladder_asks_end_time_my_rank_the_top_fifty_and_the_attack_team_in_that_order()
    {
        Ladder(ArenaData.kBase);
        // Assert.Collection needs exactly one element per inspector, so an extra request fails the
        // test just as a wrong order does.
        Assert.Collection(
            _sent,
            m => Assert.IsType<arena.req_base_end_time>(m),
            m => Assert.IsType<arena.req_base_my_rank>(m),
            m => Assert.Equal((1, 50), (((arena.req_base_rank)m).start_rank, ((arena.req_base_rank)m).end_rank)),
            m => Assert.IsType<arena.req_base_atk_team>(m)
        );
    }

    [Fact]
    public void A_skipped_base_fight_shows_its_result_and_asks_the_ladder_again_only_while_it_shows()
    {
        Buzhen.isSkipFight = true;
        var ladder = Ladder(ArenaData.kBase);
        // Drops the requests sent on opening, so the count below covers the fight's reply alone.
        _sent.Clear();
        ArenaProto.ResBaseFight(
            new arena.res_base_fight
            {
                score = 1010,
                diff_score = 10,
                win = true,
            }
        );
        Assert.NotNull(UIManager.instance.GetPanel<PnlBattleResultLogic>(UIPanelID.BattleResult));
        // The reply made the visible ladder ask for fresh data, in two requests.
        Assert.Equal(2, _sent.Count);
        UIManager.instance.ClosePanel(UIPanelID.BaseCross);
        // Closing is given a few frames to finish; the list is cleared after them so that nothing
        // sent meanwhile is counted.
        _world.W.Frames(3);
        _sent.Clear();
        ArenaProto.ResBaseFight(
            new arena.res_base_fight
            {
                score = 1020,
                diff_score = 10,
                win = true,
            }
        );
        // The same kind of reply with the ladder closed must not refresh it.
        Assert.Empty(_sent);
        Assert.False(ladder.isShow);
    }

    [Fact]
    public void A_played_cross_match_keeps_its_result_and_shows_nothing_until_the_last_game()
    {
        Buzhen.isSkipFight = false;
        ArenaProto.ResCrossFight(new arena.res_cross_fight { score = 990, diff_score = -10 });
        Assert.Equal(990, Data.crossResult.score);
        // The result is stored but not shown, because the games of the match are still to be
        // played back.
        Assert.Null(UIManager.instance.GetPanel<PnlBattleResultLogic>(UIPanelID.BattleResult));
        ArenaProto.ResCrossFightStep(
            new arena.res_cross_fight_step
            {
                fid1 = "a",
                fid2 = "b",
                fid3 = "0",
            }
        );
        // The three ids are kept as received, including "0". Playback starts with game 1, so the
        // first id is the one whose recording is requested.
        Assert.Equal(["a", "b", "0"], Data.arrCrossFightInfo);
        Assert.Equal(1, Data.gameTime);
        // No ladder was opened in this test, so the record request must be the sole message.
        Assert.Equal("a", Assert.IsType<arena.req_fight_record>(Assert.Single(_sent)).fid);
    }

    [Fact]
    public void A_played_revenge_leaves_the_arena_panels_and_a_skipped_one_only_the_opponents()
    {
        Ladder(ArenaData.kBase);
        // The skipped case goes first because it leaves the ladder open; the played case that
        // follows takes it away.
        Buzhen.isSkipFight = true;
        ArenaProto.ResBaseRevenge(new arena.res_base_revenge());
        _world.W.Frames(3);
        Assert.True(UIManager.instance.GetPanel<PnlBaseCrossLogic>(UIPanelID.BaseCross) is { isShow: true });
        Buzhen.isSkipFight = false;
        ArenaProto.ResBaseRevenge(new arena.res_base_revenge());
        _world.W.Frames(3);
        // The pattern is also false for null, so the test accepts a panel that is hidden as well
        // as one that is gone.
        Assert.False(UIManager.instance.GetPanel<PnlBaseCrossLogic>(UIPanelID.BaseCross) is { isShow: true });
    }

    [Fact]
    public void A_late_reply_of_the_other_arena_leaves_the_ladder_alone()
    {
        var ladder = Ladder(ArenaData.kCross);
        // A base reply arrives while the cross ladder is on screen. It must reach the stored data,
        // yet the labels belong to the other arena and must not take its 1500.
        ArenaProto.ResBaseMyRank(
            new arena.res_base_my_rank
            {
                my_rank_info = new() { rank = 3, score = 1500 },
            }
        );
        Assert.Equal(3, Data.baseMyInfo.my_rank_info.rank);
        Assert.NotEqual("1500", Label(ladder, "rtScoreLayout/textScoreMe"));
        ArenaProto.ResCrossMyRank(
            new arena.res_cross_my_rank
            {
                my_rank_info = new() { rank = 0, score = 0 },
            }
        );
        // Rank 0 and score 0 are drawn as placeholders, not as numbers.
        Assert.Equal(
            ("-", "..."),
            (Label(ladder, "rtRankLayout/textRankMe"), Label(ladder, "rtScoreLayout/textScoreMe"))
        );
    }

    /// <summary>
    /// Finds a label in the player's own row by its node path. A renamed node ends in a null
    /// reference here, not in a failed comparison.
    /// </summary>
    static string Label(UIBase panel, string path) =>
        panel.mod!.Find("imageBg/imageBgRight/imageMeBg/" + path)!.GetComponent<Dustwell.Engine.UI.Text>()!.Value;
}
