/*
 * Runs the score, legendary equipment, shelter and review logic against a fresh AppWorld holding
 * small in-memory tables. The constructor loads the tables, swaps the client's send for a recorder
 * that fills _sent, and hooks six events whose names fill _fired. Tests then hand message objects
 * to the data instances, as if the server had sent them, and read back fields, events and
 * requests. The data is reached through AppContext.instance, so the world has to be built first
 * and is given up in Dispose. Several theories call static helpers of the pages directly and send
 * no message.
 */
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Activity;

/// <summary>
/// The data of the score, legendary equipment, shelter and review pages: what each keeps of the server's messages,
/// the score activity's claim mark and its snapshot of reasons, the builds line and the order of a build's checks,
/// the shelter's requirements and request, and when the review prompt may open.
/// </summary>
[Collection("App")]
public sealed class EventPagesDataTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly List<string> _fired = [];
    readonly List<object> _sent = [];

    public EventPagesDataTests()
    {
        _ = _app.Timers;
        // In each table the first string names the columns, the second gives their types and the
        // rest are rows. The numbers in the tests come from here: score tiers at 50, 80, 100 and
        // 150, suit 3 costing 100 gold and 10 diamonds, review rounds 5 and 12.
        _app.LoadTables(
            AppWorld.Table(
                "InfoActivity",
                "id\tpriority\tnewType\tmodule",
                "str\tint\tint\tstr",
                "sc\t1\t0\tscore",
                "eq\t2\t0\tlegend_equip",
                "mi\t0\t0\tmiracle"
            ),
            AppWorld.Table("ActivityArgs", "id\tscoreItem", "int\tstr", "1\tV1007"),
            AppWorld.Table(
                "InfoScoreReward",
                "id\tscore\treward",
                "int\tint\tstr",
                "1\t50\tr1",
                "2\t80\tr2",
                "3\t100\tr3",
                "4\t150\tr4"
            ),
            AppWorld.Table(
                "InfoLegendEquip",
                "id\tfrom1\tfrom2\tfrom3\tto1\tto2\tto3\tgold\tdiamond\tcount",
                "str\tstr_list\tstr\tstr\tstr_list\tstr\tstr\tint\tint\tint",
                "3\tEQ1,EQ2\tEX1\tEX2\tEQ8,EQ9\tEX3\tEX4\t100\t10\t5"
            ),
            AppWorld.Table(
                "InfoHeroShelter",
                "id\treward\tneed_1\tneed_2\tneed_3\theroId",
                "str\tstr\tstr_list\tstr_list\tstr_list\tint",
                "a\tr\thero,3,4,2\tres,gold,10\t\t1101",
                "b\tr\t\titem,EX1,2\thero,0,5,1\t1101"
            ),
            AppWorld.Table(
                "InfoComment",
                "id\tunlockRounds\tfigure\trewardId",
                "str\tint_list\tstr\tstr",
                "C1\t5,12\tfig\tcomment_reward"
            )
        );
        // Requests end in _sent and go no further, so an empty list shows that nothing was asked.
        ClientServices.current.send = (m, _) => _sent.Add(m);
        // Only these six events are recorded. An empty _fired says nothing about any other event
        // until it is added here.
        foreach (
            var e in (EventDefines[])
                [
                    EventDefines.ActivityFirstRecv,
                    EventDefines.ActivityEquip,
                    EventDefines.ScoreReward,
                    EventDefines.ScoreAllReward,
                    EventDefines.ScoreReasons,
                    EventDefines.CommentChange,
                ]
        )
            GFunc.AddEvtListener(e, _ => _fired.Add(e.ToString()));
    }

    public void Dispose() => _app.Dispose();

    static ActivityData Activities => AppContext.instance.dataMgr.GetData<ActivityData>();

    static ActivityScoreData Score => AppContext.instance.dataMgr.GetData<ActivityScoreData>();

    /// <summary>
    /// The score is the amount held of virtual item V1007, which the ActivityArgs row names as
    /// scoreItem, so a test sets it through ItemData and not through the score data.
    /// </summary>
    static void SetScore(int score)
    {
        var push = new item.res_virtual_items();
        push.infos.Add(new item.virtual_brief_info { itype = "V1007", amount = score });
        AppContext.instance.dataMgr.GetData<ItemData>().ResVirtualItems(push);
    }

    static void List(params string[] ids)
    {
        var msg = new activity.res_time_limited_activity();
        foreach (var id in ids)
            msg.activities.Add(new activity.list_info { id = id, closetime = 1000 });
        Activities.ResTimeLimitedActivity(msg);
    }

    /// <summary>
    /// The tier numbers are row ids of InfoScoreReward, not scores: 1 stands for 50 points and 2
    /// for 80.
    /// </summary>
    static activity_score.res_activity_info Tiers(string id, params (int Id, bool Got)[] tiers)
    {
        var msg = new activity_score.res_activity_info { id = id };
        foreach (var (tier, got) in tiers)
            msg.reward_list.Add(new activity_score.reward_info { score_id = tier, is_receive = got });
        return msg;
    }

    // ---- score ---------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(100, true, false, true)]
    [InlineData(100, true, true, false)]
    [InlineData(70, true, false, false)]
    public void The_score_activity_is_marked_while_a_reached_tier_is_unclaimed(
        int score,
        bool got50,
        bool got80,
        bool marked
    )
    {
        // sc stands ahead of eq both in the message and by priority (1 against 2), so its info
        // belongs to the first entry and ActivityFirstRecv is expected below.
        List("sc", "eq");
        SetScore(score);
        Score.ResActivityInfo(Tiers("sc", (1, got50), (2, got80)));
        // At 100 with only tier 50 claimed, tier 80 is reached and open, so the mark is set; at 70
        // it is not reached. With both claimed at 100 there is no mark, although the table has a
        // tier at 100, because the message lists tiers 1 and 2 only.
        Assert.Equal(marked, Activities._sortRedIds.Contains("sc"));
        Assert.Contains("ActivityFirstRecv", _fired);
    }

    [Fact]
    public void Claims_mark_their_tiers_and_claim_all_asks_only_when_something_is_reached()
    {
        // Here mi comes first, so the score info that follows is not the first entry's and must
        // not fire ActivityFirstRecv.
        List("mi", "sc");
        SetScore(60);
        Score.ResActivityInfo(Tiers("sc", (1, false), (2, false)));
        Assert.DoesNotContain("ActivityFirstRecv", _fired);
        // A score of 60 reaches tier 1 (50) but not tier 2 (80). One open reached tier is enough
        // for the request to go out; once tier 1 is claimed, the same call has to stay silent.
        Score.ReqGetAllReward();
        Assert.IsType<activity_score.req_get_all_reward>(Assert.Single(_sent));
        Score.ResGetReward(new activity_score.res_get_reward { score_id = 1 });
        Assert.True(Score._rewards![0].is_receive);
        _sent.Clear();
        Score.ReqGetAllReward();
        Assert.Empty(_sent);
        // A reply naming a tier that is not listed marks nothing, and still tells the page.
        _fired.Clear();
        // The reply marks tier 2 although the score is still 60: a claim reply is taken as given
        // and not checked against the score again.
        Score.ResGetAllReward(new activity_score.res_get_all_reward { score_id_list = [2, 9] });
        Assert.True(Score._rewards[1].is_receive);
        Assert.Equal(["ScoreAllReward"], _fired);
    }

    /// <summary>
    /// Without a tier list a claim reply is dropped with no event. That differs from a reply naming
    /// an unlisted tier once a list is held, which still tells the page.
    /// </summary>
    [Fact]
    public void Replies_before_any_tier_is_known_change_nothing()
    {
        Score.ResGetReward(new activity_score.res_get_reward { score_id = 1 });
        Score.ReqGetAllReward();
        Assert.Empty(_fired);
        Assert.Empty(_sent);
    }

    [Fact]
    public void The_snapshot_stays_until_it_is_reset_and_reasons_sort_by_text()
    {
        // An update that arrives before the list must not create one, so _scoreReasons stays null.
        Score.UpdateScoreReason(new activity_score.res_score_reason { reason_id = "score8", score = 5 });
        Assert.Null(Score._scoreReasons);
        var list = new activity_score.res_score_reason_list();
        foreach (var (id, score) in new[] { ("score9", 1), ("score10", 2), ("score8", 30) })
            list.score_reason_list.Add(new activity_score.score_reason { reason_id = id, score = score });
        Score.ResScoreReasonList(list);
        // The ids compare as text, character by character, so score10 comes before score8 because
        // 1 sorts before 8.
        Assert.Equal(["score10", "score8", "score9"], Score._scoreReasons!.Select(r => r.reason_id));
        Assert.Equal(30, Score.GetCurReasonScore("score8"));
        // The new 60 is kept, but GetCurReasonScore goes on answering 30 from the snapshot. Only
        // ResetLastScoreReason lets the 60 through, which the last assertion shows. An id that was
        // never listed reads 0.
        Score.UpdateScoreReason(new activity_score.res_score_reason { reason_id = "score8", score = 60 });
        Assert.Equal(30, Score.GetCurReasonScore("score8"));
        Assert.Equal(0, Score.GetCurReasonScore("score7"));
        Score.ResetLastScoreReason();
        Assert.Equal(60, Score.GetCurReasonScore("score8"));
    }

    /// <summary>
    /// The target is an index from 0 over tiers worth 50, 80, 100 and 150. With nothing claimed,
    /// 100 points give 0, since 50 is below 100, while 50 points do not pass because equal is not
    /// below. Where no tier qualifies the rows expect the last unclaimed one: 3 for 50 points, and
    /// 0 for 10 points with only the first open. With all claimed the answer is the last index, 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false, false, false }, 100, 0)]
    [InlineData(new[] { false, false, false, false }, 50, 3)]
    [InlineData(new[] { true, true, false, false }, 100, 3)]
    [InlineData(new[] { true, true, true, true }, 400, 3)]
    [InlineData(new[] { false, true, true, true }, 10, 0)]
    public void The_trail_scrolls_to_the_first_unclaimed_tier_strictly_below_the_score(
        bool[] got,
        int score,
        int target
    )
    {
        var tiers = got.Select((g, i) => new activity_score.reward_info { score_id = i + 1, is_receive = g }).ToList();
        Assert.Equal(target, PnlScore.TargetTier(tiers, score));
    }

    /// <summary>
    /// The offset is view minus span, held between view minus content and 0. For a view of 800 and
    /// content of 2000 the range is -1200 to 0: a span of 182 would give 618 and is cut to 0, 1000
    /// gives -200, and 2400 would give -1600 and is cut to -1200.
    /// </summary>
    [Theory]
    [InlineData(800, 2000, 182, 0)]
    [InlineData(800, 2000, 1000, -200)]
    [InlineData(800, 2000, 1900, -1100)]
    [InlineData(800, 2000, 2000, -1200)]
    [InlineData(800, 2000, 2400, -1200)]
    public void The_trail_never_shows_a_gap_at_either_end(float view, float content, float span, float x) =>
        Assert.Equal(x, PnlScore.TrailX(view, content, span));

    /// <summary>
    /// A limit of 0 means no limit: it prints as ∞ and the row is never full, even at 12. Otherwise
    /// the row is full, and turns red, once the score equals the limit. RowText takes the score
    /// before the limit, the reverse of the data rows.
    /// </summary>
    [Theory]
    [InlineData(0, 12, false, "Earn  (<color=#4c9f0d>12/∞</color>)")]
    [InlineData(100, 99, false, "Earn  (<color=#4c9f0d>99/100</color>)")]
    [InlineData(100, 100, true, "Earn  (<color=#e41a04>100/100</color>)")]
    public void A_reason_row_reads_its_score_against_its_limit(int limit, int score, bool full, string text) =>
        Assert.Equal((text, full), PnlScoreJumpLogic.RowText("Earn", score, limit));

    // ---- legendary equipment -------------------------------------------------------------------------------------

    [Fact]
    public void Suits_are_kept_in_numeric_order_and_a_build_reply_names_its_suit()
    {
        // Numeric order matters because as text 12 would come before 3. No activity list was sent,
        // so eq is no first entry and ActivityFirstRecv stays out.
        var push = new activity_legend_equip.res_activity_info { id = "eq" };
        foreach (var id in new[] { "12", "3", "7" })
            push.suit_list.Add(new activity_legend_equip.suit_info { suit_id = id, count = 2 });
        Activities.ResActivityInfo(push);
        Assert.Equal(["3", "7", "12"], Activities._suitInfos.Select(s => s.suit_id));
        Assert.DoesNotContain("ActivityFirstRecv", _fired);
        Activities.ResBuildSuit(new activity_legend_equip.res_build_suit { suit_id = "7", count = 1 });
        // Suit 99 is not held, so no count changes, yet ActivityEquip fires for this reply as
        // well.
        Activities.ResBuildSuit(new activity_legend_equip.res_build_suit { suit_id = "99", count = 0 });
        Assert.Equal(1, Activities._suitInfos[1].count);
        Assert.Equal(["ActivityEquip", "ActivityEquip"], _fired);
        // The chosen index counts from 0 on the client and from 1 in the request, so 1 goes out as
        // 2.
        Activities.ReqBuildSuit("7", 1);
        Assert.Equal(2, Assert.IsType<activity_legend_equip.req_build_suit>(Assert.Single(_sent)).first_idx);
    }

    [Theory]
    [InlineData(3, 5, "3/5")]
    [InlineData(1, 5, "1/5")]
    [InlineData(0, 5, "<color=red>0</color>/5")]
    public void The_builds_line_shows_the_builds_left(int count, int total, string text) =>
        Assert.Equal(text, ActivityEquipItem.CountText(count, total));

    /// <summary>
    /// Suit 3 needs EX1, EX2, 100 gold and 10 diamonds besides a chosen equip. The two non-text
    /// results differ: null is a refusal without a message, for no builds left, and an empty string
    /// means the build may go ahead.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1, 1000, 1000, 1, "noEquip")]
    [InlineData(true, 0, 1, 1000, 1000, 1, "noOtherEquip")]
    [InlineData(true, 1, 0, 1000, 1000, 1, "noOtherEquip")]
    [InlineData(true, 1, 1, 5, 5, 1, "noRes")]
    [InlineData(true, 1, 1, 1000, 5, 1, "noRes")]
    [InlineData(true, 1, 1, 1000, 1000, 0, null)]
    [InlineData(true, 1, 1, 1000, 1000, 1, "")]
    public void A_build_is_checked_in_order(
        bool chosen,
        int ex1,
        int ex2,
        int gold,
        int diamond,
        int count,
        string? refusal
    )
    {
        var items = AppContext.instance.dataMgr.GetData<ItemData>();
        // For an amount of 0 no item is pushed at all, so the check has to treat an item missing
        // from the bag as none held.
        if (ex1 > 0)
            items.ResItemInfo(
                new item.brief_info
                {
                    itemid = 1,
                    itype = "EX1",
                    amount = ex1,
                }
            );
        if (ex2 > 0)
            items.ResItemInfo(
                new item.brief_info
                {
                    itemid = 2,
                    itype = "EX2",
                    amount = ex2,
                }
            );
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.SetUserData("gold", gold);
        user.SetUserData("diamond", diamond);
        // -1 is the index used while nothing is chosen, and it has to agree with _isLeftSelected.
        var row = new ActivityEquipData
        {
            _suitInfo = new activity_legend_equip.suit_info { suit_id = "3", count = count },
            _isLeftSelected = chosen,
            _leftSelectIndex = chosen ? 1 : -1,
        };
        Assert.Equal(refusal, ActivityEquipItem.BuildRefusal(row));
    }

    // ---- shelter -------------------------------------------------------------------------------------------------

    [Fact]
    public void Shelter_requirements_are_read_in_column_order_skipping_empty_cells()
    {
        var table = AppContext.instance.configMgr.LoadConfig("Assets/Config/Activity/InfoHeroShelter.asset")!;
        // The first word of a cell picks the list: hero cells become RefugeHero with their three
        // numbers, while res and item cells both become RefugeItem. Row a has need_3 empty and row
        // b need_1, so a gap is skipped wherever it falls.
        var (heroes, items) = PnlRefugeLogic.Needs(table.Item("a"));
        Assert.Equal([new RefugeHero(3, 4, 2)], heroes);
        Assert.Equal([new RefugeItem("gold", 10)], items);
        (heroes, items) = PnlRefugeLogic.Needs(table.Item("b"));
        Assert.Equal([new RefugeHero(0, 5, 1)], heroes);
        Assert.Equal([new RefugeItem("EX1", 2)], items);
    }

    /// <summary>
    /// Holding exactly the need counts as enough, so 10/10 stays plain; below it only the held
    /// number is red.
    /// </summary>
    [Theory]
    [InlineData(5, 10, "<color=#FF0000FF>5</color>/10")]
    [InlineData(10, 10, "10/10")]
    public void A_shelter_good_reads_what_the_bag_holds_against_the_need(long have, int need, string text) =>
        Assert.Equal(text, PnlRefugeLogic.HaveText(have, need));

    [Fact]
    public void Shelter_entries_keep_the_server_order_and_an_exchange_marks_its_entry()
    {
        // z is sent twice. The later entry replaces the value, true for false, but keeps the place
        // of the first, so z still leads.
        var push = new activity_shelter.res_shelter_activity { id = "sh" };
        foreach (var (id, done) in new[] { ("z", false), ("a", true), ("z", true) })
            push.infos.Add(new activity_shelter.shelter_info { id = id, is_exchange = done });
        Activities.SetShelterInfo(push);
        Assert.Equal([("z", true), ("a", true)], Activities.GetShelterInfo().Select(p => (p.Key, p.Value)));
        // An exchange reply for an id that was not listed adds it at the end.
        Activities.ShelterExchangeSuccess(new activity_shelter.res_exchange { id = "n" });
        Assert.Equal(["z", "a", "n"], Activities.GetShelterInfo().Keys);
    }

    // ---- review prompt -------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(CommentStatus.None, 0, 0)]
    [InlineData(CommentStatus.None, 1, 1)]
    [InlineData(CommentStatus.None, 2, 0)]
    [InlineData(CommentStatus.Commented, 0, 2)]
    [InlineData(CommentStatus.Commented, 1, 2)]
    public void The_review_step_follows_the_status(CommentStatus status, int step, int next) =>
        Assert.Equal(next, PnlCommentLogic.StepFor(status, step));

    /// <summary>
    /// Both conditions must hold. Row C1 lists rounds 5 and 12, so 13 is refused even with status
    /// None; at round 12 Collected and Close are refused, while Commented still passes at round 5.
    /// </summary>
    [Theory]
    [InlineData(CommentStatus.None, 12, true)]
    [InlineData(CommentStatus.None, 13, false)]
    [InlineData(CommentStatus.Commented, 5, true)]
    [InlineData(CommentStatus.Collected, 12, false)]
    [InlineData(CommentStatus.Close, 12, false)]
    public void The_review_prompt_opens_only_at_a_listed_round_while_it_may_ask(
        CommentStatus status,
        int round,
        bool opens
    )
    {
        Assert.Equal(opens, CommentData.Offers(status, round));
    }
}
