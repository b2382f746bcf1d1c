/*
 * Drives the battle pass panels and their data object inside a headless UI world, using packaged
 * content and the shipped tables. The constructor installs static services that the game code
 * reads through AppContext and ClientServices, and Dispose tears them down in an order that
 * matters. No server answers: outgoing messages collect in _sent, and a test plays the reply
 * itself by calling a Res method on Pass. Tests typically set the exp, open a panel, run frames
 * until it is shown, then read nodes by path or tap them. Exp lives in two places, the pass state
 * and the bag, and a test must set both unless it checks how they differ.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Scene;
using Dustwell.Game.SignIn;
using Dustwell.Game.Tests.Item;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.SignIn;

/// <summary>
/// The battle pass from the shipped templates and tables: the state it keeps, the tier cells in each of their
/// states, the pinned milestone, the mission cells, the help, the premium preview and the exp packs.
/// </summary>
[Collection("UI")]
public sealed class BattlePassTests : IDisposable
{
    /// <summary>
    /// The trailing slash makes this a prefix for child paths, though one test also looks it up as
    /// it stands to check the whole rewards page.
    /// </summary>
    const string kReward = "negoLeft/content/negoReward/";
    /// <summary>
    /// Path of the pinned milestone cell. The tier cell tests redraw this cell with tiers of their
    /// choice instead of searching the scrolling list for one.
    /// </summary>
    const string kPin = kReward + "negoPreview/";

    /// <summary>
    /// UI start-up is held back so the constructor can install services, tables and texts before it
    /// calls Init.
    /// </summary>
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    /// <summary>
    /// Opening a panel sends requests of its own, so tests filter this list by message type or
    /// clear it before the step they check.
    /// </summary>
    readonly List<object> _sent = [];
    /// <summary>
    /// Kept in firing order, because some tests compare the exact sequence and not just the set of
    /// events.
    /// </summary>
    readonly List<EventDefines> _fired = [];

    /// <summary>
    /// Order matters here: the content, widget and template services and the launch folders are set
    /// first, then tables and language load, and then the UI is initialised on top of them.
    /// </summary>
    public BattlePassTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.widgets = new BuiltWidgets(_content);
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        _w.LoadTables(ShippedItemTables.Lines("item", "reward", "shop", "battle_pass", "mission", "skill_fx", "hero"));
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        AppContext.instance.AddManager<SceneMgr>();
        // Recording the message replaces sending it, so no reply ever arrives by itself.
        ClientServices.current.send = (message, _) => _sent.Add(message);
        // The loop variable is fresh on each pass, so each listener records its own event and not
        // the last one in the array.
        foreach (
            var e in (EventDefines[])
                [EventDefines.RedBattlepassInfoChange, EventDefines.BPRefreshReward, EventDefines.BPMission]
        )
            GFunc.AddEvtListener(e, _ => _fired.Add(e));
    }

    /// <summary>
    /// Panels are released while the templates and content they were built from still exist. The
    /// world goes last, since it owns the UI and the data folder the rest was set up with.
    /// </summary>
    public void Dispose()
    {
        _w.UI.ReleaseAllPanels();
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// Looked up on each access, so it follows whichever AppContext is current.
    /// </summary>
    static BattlePassData Pass => AppContext.instance.dataMgr.GetData<BattlePassData>();

    /// <summary>
    /// Sets the exp as the bag counts it, under virtual item V1005. This leaves the exp kept in the
    /// pass state alone, and the red dot test relies on that gap.
    /// </summary>
    static void Bag(int exp) =>
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .ResVirtualItems(
                new item.res_virtual_items
                {
                    infos =
                    {
                        new item.virtual_brief_info { itype = "V1005", amount = exp },
                    },
                }
            );

    /// <summary>
    /// Tier ids are season * 100 + tier, and each tier costs 100 exp: in season 1, 250 exp reaches
    /// tier 102. receivedMax is the id of the last claimed tier, or -1 when nothing is claimed.
    /// </summary>
    static battlepass.res_battlepass_info State(int exp, int receivedMax, bool vip = false, int season = 1) =>
        new()
        {
            season = season,
            exp = exp,
            received_max = receivedMax,
            vip = vip,
        };

    /// <summary>
    /// Throws with the path as its message, so a renamed or missing template node is named in the
    /// failure instead of surfacing as a null reference.
    /// </summary>
    static Node At(UIBase panel, string path) => panel.mod!.Find(path) ?? throw new InvalidOperationException(path);

    static string TextAt(UIBase panel, string path) => At(panel, path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Tests the whole chain of parents: a node that is active itself still counts as hidden under
    /// a hidden parent.
    /// </summary>
    static bool Shown(UIBase panel, string path) => At(panel, path).ActiveInHierarchy;

    /// <summary>
    /// ShowPanel returns before the panel is up, so frames run until isShow, then three more to let
    /// it draw. Feed the pass state beforehand if the panel should open on it; the request sent on
    /// showing gets no answer here.
    /// </summary>
    PnlBattlePassLogic Open()
    {
        var panel = _w.UI.ShowPanel<PnlBattlePassLogic>(UIPanelID.BattlePass)!;
        _w.RunUntil(() => panel.isShow);
        _w.Frames(3);
        return panel;
    }

    // ---- the data -----------------------------------------------------------------------------------------------------

    [Fact]
    public void A_state_builds_the_season_tiers_and_a_season_of_0_changes_nothing_else()
    {
        Bag(0);
        // Clearing after the bag update keeps any event it raised out of the sequence compared
        // below.
        _fired.Clear();
        Pass.ResBattlepassInfo(State(250, -1, season: 2));
        Assert.Equal(50, Pass._rewards.Count);
        Assert.Equal(Enumerable.Range(201, 50), Pass._rewards);
        // Every tenth tier of the season is a milestone for the preview.
        Assert.Equal([210, 220, 230, 240, 250], Pass._previewRewards);
        Assert.Equal([EventDefines.RedBattlepassInfoChange, EventDefines.BPRefreshReward], _fired);

        _fired.Clear();
        Pass.ResBattlepassInfo(
            new battlepass.res_battlepass_info
            {
                season = 0,
                exp = 9999,
                vip = true,
                first = true,
            }
        );
        // Just the season is taken from this message: exp stays at 250 and premium stays off,
        // although the message carries 9999 and true.
        Assert.Equal((0, 250, false), (Pass._season, Pass._exp, Pass._vip));
        Assert.Equal(50, Pass._rewards.Count);
        Assert.Empty(_fired);
        // The message also had its first flag set, yet the first-show panel must not open for
        // season 0.
        Assert.Null(_w.UI.GetPanel<UIBase>(UIPanelID.FirstShow));
    }

    [Fact]
    public void A_preview_opened_before_the_state_asked_for_arrives_stays_opened_for_the_season()
    {
        // Opened before any state is fed, so the panel has to cope with the state arriving
        // afterwards.
        var panel = Open();
        Pass.ResBattlepassInfo(State(0, -1, season: 3));
        _w.Frames(1);
        Assert.True(Shown(panel, "negoLeft/content/negoReward/btnRewardPreview/negoPreviewPoint"));

        // The lock opens the preview, and the state asked for as the pass showed answers only then.
        _w.Tap(At(panel, "negoLeft/content/negoReward/imageMember/negoLockBg"));
        Assert.Contains(_sent, m => m is battlepass.req_open_preview);
        // The same season arrives again with nothing in the message about the preview, so the
        // opened mark has to survive from the local side.
        Pass.ResBattlepassInfo(State(0, -1, season: 3));
        _w.Frames(1);
        Assert.True(Pass._openPreview);
        Assert.False(Shown(panel, "negoLeft/content/negoReward/btnRewardPreview/negoPreviewPoint"));

        // A new season's preview is new again.
        Pass.ResBattlepassInfo(State(0, -1, season: 4));
        Assert.False(Pass._openPreview);
    }

    [Fact]
    public void The_red_dot_reads_the_bag_and_the_claim_reads_the_kept_exp()
    {
        Pass.ResBattlepassInfo(State(250, 102));
        Bag(250);
        Assert.False(Pass.HasRedPoint()); // tiers 101 and 102 reached and claimed
        Bag(300); // exp came while the panel was closed: the dot follows the bag
        Assert.True(Pass.HasRedPoint());
        _fired.Clear();
        // The reply carries no tier, so the new counter is worked out from the kept exp: 250 gives
        // 102, even though the bag already holds 300.
        Pass.ResReceiveAll(new battlepass.res_receive_all());
        Assert.Equal(102, Pass._receivedMax); // the kept exp still reaches only tier 102
        Assert.Equal([EventDefines.BPRefreshReward, EventDefines.RedBattlepassInfoChange], _fired);
        // Raising the kept exp to 300 brings tier 103 within the next claim, which then catches up
        // with the bag and clears the dot.
        Pass.UpdateExp(300);
        Pass.ResReceiveAll(new battlepass.res_receive_all());
        Assert.Equal(103, Pass._receivedMax);
        Assert.False(Pass.HasRedPoint());

        // Below every tier nothing is reached: no dot, and a claim keeps the counter.
        Pass.ResBattlepassInfo(State(50, -1));
        Bag(50);
        Assert.False(Pass.HasRedPoint());
        Pass.ResReceiveAll(new battlepass.res_receive_all());
        // Zero tiers reached must leave -1 in place and not produce an id such as 100, which is no
        // tier.
        Assert.Equal(-1, Pass._receivedMax);
    }

    // ---- the tier cell --------------------------------------------------------------------------------------------------

    public static TheoryData<int, int, bool, string> TierStates() =>
        new()
        {
            // tier 105 is reached at 500 exp, tier 104 at 400; columns: free cover, free glow, bar, premium cover,
            // premium tick, premium glow
            { 350, -1, false, "-,-,none,cover,-,-" }, // below the tier before: no bar
            { 450, -1, false, "-,-,0.5,cover,-,-" }, // half way from 400
            { 500, -1, false, "-,glow,1,cover,-,-" }, // reached at its threshold, claimable; premium locked
            { 600, 105, false, "cover,-,1,cover,-,-" }, // claimed; premium still locked, no tick
            { 450, -1, true, "-,-,0.5,-,-,-" }, // premium bought, not reached
            { 500, -1, true, "-,glow,1,-,-,glow" }, // both sides claimable
            { 600, 105, true, "cover,-,1,cover,tick,-" }, // both claimed
        };

    [Theory]
    [MemberData(nameof(TierStates))]
    public void A_tier_cell_shows_its_free_and_premium_states(int exp, int receivedMax, bool vip, string expected)
    {
        // Pass state and bag get the same exp, so the outcome does not hinge on which of the two
        // the cell reads.
        Pass.ResBattlepassInfo(State(exp, receivedMax, vip));
        Bag(exp);
        var panel = Open();
        var pin = At(panel, kReward + "negoPreview").GetComponent<BPRewardItem>()!;
        pin.DRect = new Game.UI.Widgets.DynamicRect(0, 0, 0, 0, 1);
        // Replaces whatever milestone the panel pinned on opening with the tier under test.
        pin.Refresh(new BPRewardItemData { _rewardId = 105 });
        // Glow effects load over some frames. Rows expecting none pass at once; the others wait
        // for either side's effect, and the frames after it give a second one time to arrive.
        _w.RunUntil(() =>
            !expected.Contains("glow", StringComparison.Ordinal)
            || pin.rewardEff is not null
            || pin.vipRewardEff1 is not null
        );
        _w.Frames(2);
        // Paths are relative to the pinned cell. The tick sits under the premium cover, so it
        // reads as hidden whenever the cover is.
        string On(string path, string word) => Shown(panel, kPin + path) ? word : "-";
        var slider = At(panel, kPin + "sliderExp");
        // A hidden slider reads as "none" so that it differs from an empty bar at 0; the invariant
        // culture keeps "0.5" from becoming "0,5" on some machines.
        string bar = !slider.ActiveInHierarchy
            ? "none"
            : slider.GetComponent<Slider>()!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // An effect that was never loaded and one that is loaded but switched off both count as no
        // glow.
        string Glow(Node? effect) => effect is { ActiveInHierarchy: true } ? "glow" : "-";
        var seen = string.Join(
            ",",
            On("negoItem1/imageHadGet", "cover"),
            Glow(pin.rewardEff),
            bar,
            On("negoItem2/imageHadGet", "cover"),
            On("negoItem2/imageHadGet/image", "tick"),
            Glow(pin.vipRewardEff1)
        );
        Assert.Equal(expected, seen);
        Assert.Equal("500", TextAt(panel, kPin + "TextExp"));
        // Tier 105's premium reward gives two items: both premium slots show.
        Assert.True(Shown(panel, kPin + "negoItem3"));
    }

    [Fact]
    public void A_tier_without_a_free_reward_hides_its_slot_and_only_the_first_tier_caps_the_track()
    {
        Pass.ResBattlepassInfo(State(300, -1));
        Bag(300);
        var panel = Open();
        // One cell is redrawn for three tiers in a row, so visibility left over from the previous
        // tier would fail the next check.
        var pin = At(panel, kReward + "negoPreview").GetComponent<BPRewardItem>()!;
        pin.Refresh(new BPRewardItemData { _rewardId = 103 });
        Assert.False(Shown(panel, kPin + "negoItem1"));
        Assert.True(Shown(panel, kPin + "negoItem2"));
        Assert.False(Shown(panel, kPin + "leftMask"));
        pin.Refresh(new BPRewardItemData { _rewardId = 101 });
        Assert.True(Shown(panel, kPin + "leftMask"));
        // The milestone's premium reward gives three items: only two are shown.
        pin.Refresh(new BPRewardItemData { _rewardId = 110 });
        Assert.True(Shown(panel, kPin + "negoItem3"));
    }

    [Fact]
    public void Two_draws_before_the_glow_arrives_make_one_glow()
    {
        // At 500 exp with nothing claimed, tiers 104 and 105 are both claimable, so both refreshes
        // below want a glow in the same slot while the first is still loading.
        Pass.ResBattlepassInfo(State(500, -1));
        Bag(500);
        var panel = Open();
        var pin = At(panel, kReward + "negoPreview").GetComponent<BPRewardItem>()!;
        var holder = At(panel, kPin + "negoItem1/goEffect");
        pin.Refresh(new BPRewardItemData { _rewardId = 105 });
        pin.Refresh(new BPRewardItemData { _rewardId = 104 });
        _w.RunUntil(() => pin.rewardEff is not null);
        // Extra frames after the first glow give a duplicate time to land, otherwise the count
        // could pass too early.
        _w.Frames(3);
        Assert.Equal(1, holder.ChildCount);
    }

    // ---- the track and the pin ----------------------------------------------------------------------------------------

    [Fact]
    public void The_track_starts_at_the_last_claimed_tier_and_the_pin_follows_the_rows_in_view()
    {
        // 1850 exp reaches tier 118 with 112 claimed, so the next milestone ahead is tier 120,
        // whose threshold is the 2000 expected on the pin.
        Pass.ResBattlepassInfo(State(1850, 112));
        Bag(1850);
        var panel = Open();
        var list = At(panel, kReward + "negoRewardRect/negoRewardList").GetComponent<Game.UI.Widgets.DynamicList>()!;
        // Takes the smallest tier id among the cells, since a recycled cell's index need not match
        // its place on the track; cells without row data are skipped.
        int Lowest() =>
            Enumerable
                .Range(0, list.GetItemCount())
                .Select(i => list.GetItemData(i))
                .OfType<BPRewardItemData>()
                .Min(r => r._rewardId);
        Assert.Equal(112, Lowest());
        Assert.Equal("2000", TextAt(panel, kPin + "TextExp"));
        Assert.Equal(120, panel.GetCurShowRewardId());

        // Index 16 is tier 117, which brings milestone 120 into view, so the pin moves on to tier
        // 130 at 3000 exp.
        list.LocateItemAtIndex(16, 0);
        Assert.Equal("3000", TextAt(panel, kPin + "TextExp"));
        // The end of the track holds the last milestone: nothing is left to pin.
        list.LocateItemAtIndex(49, 0);
        Assert.Equal(-1, panel.GetCurShowRewardId());
        Assert.False(Shown(panel, kReward + "negoPreview"));

        // A claim-all with nothing to claim prompts and sends nothing.
        _sent.Clear();
        // 1200 exp reaches exactly tier 112, the last one claimed, which leaves nothing to
        // collect.
        Bag(1200);
        Pass.ResBattlepassInfo(State(1200, 112));
        _w.Tap(At(panel, kReward + "btnReceive"));
        _w.Frames(2);
        Assert.DoesNotContain(_sent, m => m is battlepass.req_receive_all);
    }

    /// <summary>
    /// Scrolled back and forth, the track moves its few cells from tier to tier: once each slot has made its glow, a
    /// cell taking another tier (other items, counts, pictures and tips) makes no garbage.
    /// </summary>
    [Fact]
    public void Scrolling_the_track_keeps_its_cells_and_allocates_nothing_once_the_glows_are_made()
    {
        // Tiers up to 104 are claimed, 105 to 118 are claimable on both sides and the rest are out
        // of reach, so the scroll takes cells through all of these looks.
        Pass.ResBattlepassInfo(State(1850, 104, vip: true));
        Bag(1850);
        var panel = Open();
        var list = At(panel, kReward + "negoRewardRect/negoRewardList").GetComponent<Game.UI.Widgets.DynamicList>()!;
        int cells = list.GetItemCount();
        void ThroughTheTrack()
        {
            for (int i = 0; i < Pass._rewards.Count; i++)
                list.LocateItemAtIndex(i, 0);
            for (int i = Pass._rewards.Count - 1; i >= 0; i--)
                list.LocateItemAtIndex(i, 0);
        }
        // The first pass is a warm-up: it requests the glows and fills whatever is created on
        // first use, and the frames after it let the effects arrive before measuring.
        ThroughTheTrack();
        _w.Frames(2);
        // The counter covers this thread alone and only grows, so the difference is what the
        // second pass allocated. The subtraction finishes before Assert.Equal runs, which keeps
        // the assertion's own garbage out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ThroughTheTrack();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(cells, list.GetItemCount());
        // The cells show the tiers they hold now: the last row in view is drawn with its own exp.
        list.LocateItemAtIndex(20, 0);
        // Pairs each cell with its row data and drops spare cells, which are inactive or hold no
        // row.
        var shown = Enumerable
            .Range(0, list.GetItemCount())
            .Select(i => (list.GetItemData(i) as BPRewardItemData, list.GetItem(i)!))
            .Where(c => c.Item1 is not null && c.Item2.Node.ActiveSelf)
            .ToList();
        // Index 20 is tier 121, whose cell should read 2100.
        Assert.Contains(shown, c => c.Item1!._rewardId == Pass._rewards[20]);
        foreach (var (row, cell) in shown)
            Assert.Equal(
                BattlePassData.TierExp(row!._rewardId).ToString(System.Globalization.CultureInfo.InvariantCulture),
                cell.Node.Find("TextExp")!.GetComponent<Text>()!.Value
            );
    }

    [Fact]
    public void Showing_asks_for_the_state_and_the_tabs_ask_for_their_data()
    {
        Pass.ResBattlepassInfo(State(0, -1));
        var panel = Open();
        Assert.Single(_sent.OfType<battlepass.req_battlepass_info>());
        _w.Tap(At(panel, "negoLeft/btnMission"));
        _w.Frames(2);
        Assert.Single(_sent.OfType<battlepass.req_battlepass_miss>());
        Assert.False(Shown(panel, kReward));
        _w.Tap(At(panel, "negoLeft/btnMission")); // already there: nothing
        _w.Frames(2);
        Assert.Single(_sent.OfType<battlepass.req_battlepass_miss>());

        var now = TimeMgr.instance.GetServerTime();
        // 3725 seconds are 1 h 2 min 5 s, hence the 01:02:05 expected below.
        var week = new battlepass.res_battlepass_miss { week_exp = 300, next_refresh = now + 3725 };
        // Two counters per mission: progress of total feeds textCompleteCount, while miss_progress
        // of miss_total feeds textProgress. Here the second overshoots, 5 of 3.
        week.all_miss.Add(
            new()
            {
                miss_id = 1,
                total = 10,
                progress = 2,
                miss_total = 3,
                miss_progress = 5,
            }
        );
        week.all_miss.Add(
            new()
            {
                miss_id = 2,
                total = 5,
                progress = 5,
                miss_total = 3,
                miss_progress = 0,
            }
        );
        Pass.ResBattlepassMiss(week);
        _w.Frames(2);
        const string kMission = "negoLeft/content/negoMission/";
        Assert.Equal("300/2000", TextAt(panel, kMission + "imageUnder/textExpLimit"));
        Assert.Equal("01:02:05", TextAt(panel, kMission + "imageUnder/textRefreshTime"));
        // Inactive children are left out so that unused list cells cannot upset the Single lookups
        // by text.
        var cells = At(panel, kMission + "missionList/negoMissionList").Children.Where(c => c.ActiveSelf).ToList();
        var open = cells.Single(c => c.Find("textCompleteCount")!.GetComponent<Text>()!.Value == "2/10");
        // Above its target the progress reads as the target, and the record itself is lowered.
        Assert.Equal("3/3", open.Find("textProgress")!.GetComponent<Text>()!.Value);
        Assert.Equal(3, week.all_miss[0].miss_progress);
        // Completion follows progress of total: this mission counts as done at 5/5 although its
        // miss_progress is still 0 of 3.
        var done = cells.Single(c => c.Find("textCompleteCount")!.GetComponent<Text>()!.Value == "5/5");
        Assert.True(done.Find("negoCompleted")!.ActiveSelf);
        Assert.False(done.Find("btnGo")!.ActiveSelf);

        // Shown again from the cache while on the missions: back on the rewards, after two state requests.
        _w.UI.ClosePanel(UIPanelID.BattlePass);
        _w.Frames(2);
        _sent.Clear();
        // The return value is dropped because the panel comes back from the cache: the checks
        // below read the same instance held since the first opening.
        _w.UI.ShowPanel<PnlBattlePassLogic>(UIPanelID.BattlePass);
        _w.Frames(2);
        Assert.Equal(PnlBattlePassLogic.ShowType.Reward, panel.showType);
        Assert.Equal(2, _sent.OfType<battlepass.req_battlepass_info>().Count());
    }

    /// <summary>
    /// Title and body are read from separate nodes, so swapping the two texts fails. Just the
    /// opening words of the body are compared, which leaves the rest of the text free to change.
    /// </summary>
    [Fact]
    public void The_help_shows_its_title_as_the_title()
    {
        Pass.ResBattlepassInfo(State(0, -1));
        var panel = Open();
        _w.Tap(At(panel, "btnExplain"));
        var help = _w.UI.GetPanel<PnlInstructionLogic>(UIPanelID.Instruction)!;
        _w.RunUntil(() => help.isShow);
        _w.Frames(2);
        Assert.Equal("About the Trail Pass", TextAt(help, "imageBg/textTitle"));
        Assert.StartsWith(
            "Each month brings",
            TextAt(help, "imageBg/scrollView/viewport/negoContent/textContent"),
            StringComparison.Ordinal
        );
    }

    /// <summary>
    /// The range runs from the first to the last day of the month, both at 00:00, whatever the day
    /// and hour passed in. December must not spill into the next year, and February 2028 ends on
    /// the 29th as a leap year.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, "12/01/2026 00:00-12/31/2026 00:00")]
    [InlineData(2028, 2, "02/01/2028 00:00-02/29/2028 00:00")]
    public void The_header_spans_the_calendar_month(int year, int month, string text) =>
        Assert.Equal(
            text,
            PnlBattlePassLogic.MonthText(
                new DateTime(year, month, 17, 23, 0, 0, DateTimeKind.Local),
                "MM/dd/yyyy HH:mm"
            )
        );

    // ---- the premium preview and the packs ----------------------------------------------------------------------------

    [Fact]
    public void The_premium_preview_adds_up_each_item_and_redraws_when_shown_again()
    {
        // Tiers 102 and 106 both give 15000 gold on the premium track.
        Assert.Equal([("gold", 30000)], PnlRewardPreviewLogic.PremiumTotals([102, 106]));
        // Tier 102 gives 15000 of this gold, so tier 101 adds 10000 besides its one EX3001. The
        // order of the entries is part of the check.
        Assert.Equal([("EX3001", 1), ("gold", 25000)], PnlRewardPreviewLogic.PremiumTotals([101, 102]));

        Pass.ResBattlepassInfo(State(0, -1));
        var panel = _w.UI.ShowPanel<PnlRewardPreviewLogic>(UIPanelID.BPPreview)!;
        _w.RunUntil(() => panel.isShow);
        var members = At(panel, "imageBg/scrollViewMember/viewport/negoMember");
        // Counts active cells only, one per distinct item, to be compared with the number of
        // summed entries rather than the number of tiers.
        int shown = members.Children.Count(c => c.ActiveSelf);
        Assert.Equal(PnlRewardPreviewLogic.PremiumTotals(Pass._rewards).Count, shown);
        Assert.True(Shown(panel, "imageBg/negoUnlock"));
        _w.Tap(At(panel, "imageBg/negoUnlock"));
        _w.Frames(2);
        // Single also proves that one tap places one order.
        Assert.Equal("battlepass_premium", _sent.OfType<shop.req_vip_buy>().Single().goods_id);

        // Bought while the panel was closed: shown again from the cache, it no longer offers the pass.
        _w.UI.ClosePanel(UIPanelID.BPPreview);
        _w.Frames(2);
        Pass.ResBattlepassInfo(State(0, -1, vip: true));
        _w.UI.ShowPanel<PnlRewardPreviewLogic>(UIPanelID.BPPreview);
        _w.Frames(2);
        Assert.False(Shown(panel, "imageBg/negoUnlock"));
    }

    [Fact]
    public void The_exp_packs_show_their_marks_and_prices_and_every_tap_orders()
    {
        // Opens without any pass state being fed, so marks and prices have to come from the tables
        // alone.
        var panel = _w.UI.ShowPanel<PnlBuyExpLogic>(UIPanelID.BuyExp)!;
        _w.RunUntil(() => panel.isShow);
        _w.Frames(2);
        Assert.Equal("$1.99", TextAt(panel, "negoExps/pack1/expBuy/expBuyText"));
        Assert.Equal("1000", TextAt(panel, "negoExps/pack2/item/txtNum"));
        // Pack 3 is tapped twice with no reply in between: an order still unanswered must not
        // block the next one.
        _w.Tap(At(panel, "negoExps/pack3/expBuy"));
        _w.Frames(2);
        _w.Tap(At(panel, "negoExps/pack3/expBuy"));
        _w.Frames(2);
        _w.Tap(At(panel, "negoExps/pack1/expBuy"));
        _w.Frames(2);
        // The goods ids are compared in tap order, which also ties pack 3 to the 2500 pack and
        // pack 1 to the 300 one.
        Assert.Equal(
            ["battlepass_exp_2500", "battlepass_exp_2500", "battlepass_exp_300"],
            _sent.OfType<shop.req_vip_buy>().Select(r => r.goods_id)
        );
    }
}
