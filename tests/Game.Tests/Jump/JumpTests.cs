/*
 * Drives JumpMgr through whole routes in a UIWorld whose frames the tests step by hand, so waits
 * can be measured in game time. Jump reads a route at once and refuses or accepts it, then runs
 * the accepted steps over later frames while isJumping stays true. The constructor hooks scene
 * entry, page opening, stage moves, building selections and warnings into lists that the tests
 * check afterwards. A test plays the part of the scene loader by calling SetScene. The managers
 * are process-wide, so the class sits in the UI collection, whose tests xUnit does not run in
 * parallel.
 */
using System.Reflection;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Escort;
using Dustwell.Game.Jump;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Jump;

/// <summary>Jump routes on a stepped clock: their steps, waits and taps, the mask over them, and every way they end.</summary>
[Collection("UI")]
public sealed class JumpTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly SceneMgr _scenes;
    readonly List<SceneType> _entered = [];
    readonly List<string> _opened = [];
    /// <summary>
    /// Stage moves and building selections are stored with the game time at which their event
    /// fired, so a test can check the waits before them as well as their order.
    /// </summary>
    readonly List<(int Stage, double At)> _stages = [];
    readonly List<(uint Bid, double At)> _selects = [];
    readonly List<string> _warnings = [];

    public JumpTests()
    {
        // Stage 10101 has no unlock condition and holds round 1001, which the other two stages
        // require. In a fresh world 10101 is therefore open, while 20101, an instance, and 30999,
        // an arena, are locked.
        _w.LoadTables(
            ("BuildingInfo", ["id\tnameKey", "int\tstr", "103\tbuilding_name_103"]),
            (
                "MapInfo",
                [
                    "id\ttype\tnameKey\tunlockCondition\trounds",
                    "int\tstr\tstr\tint\tint_list",
                    "10101\tround\tstage_1\t0\t1001",
                    "20101\tinstance\tstage_2\t1001\t",
                    "30999\tarena\tstage_3\t1001\t",
                ]
            )
        );
        _w.WriteBaseLang(
            "en",
            """<language><text key="jumpbuildingfail">Build a {0} first.</text><text key="building_name_103">Saloon</text></language>"""
        );
        Localization.instance.LoadBaseLang("en");
        _scenes = AppContext.instance.AddManager<SceneMgr>()!;
        // Entering a scene is only recorded here, so a scene step goes on waiting until the test
        // calls SetScene.
        ClientServices.current.enterScene = _entered.Add;
        ClientServices.current.openUrl = _opened.Add;
        GFunc.AddEvtListener(EventDefines.SelectAStage, a => _stages.Add((((BigMapArgs)a!).id, Time.GameTime)));
        GFunc.AddEvtListener(
            EventDefines.BuildingAutoSelect,
            a => _selects.Add((((BuildingArgs)a!).bid, Time.GameTime))
        );
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        // Log.Written is static and would otherwise keep this instance alive and feed it the
        // warnings of later tests.
        Log.Written -= OnLog;
        _w.Dispose();
    }

    void OnLog(LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning)
            _warnings.Add(entry.Text);
    }

    static JumpMgr Jumps => JumpMgr.instance;

    /// <summary>
    /// The pattern is also false for a null panel, so a mask that was never created counts as not
    /// shown.
    /// </summary>
    bool MaskShown => _w.UI.GetPanel<PnlMaskLogic>(UIPanelID.Mask) is { isShow: true };

    /// <summary>
    /// The ordered dictionary keeps the steps in the order given. Add throws on a repeated key, so
    /// two steps of one kind need different keys, as "31" and "32" do for two building steps.
    /// </summary>
    static OrderedDictionary<string, string> Route(params (string Key, string Value)[] steps)
    {
        var route = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in steps)
            route.Add(key, value);
        return route;
    }

    void SetScene(SceneBase scene)
    {
        // The loaded flag is written by reflection, which lets a scene count as loaded without any
        // real load. It is set before the scene becomes current, so the scene is already complete
        // when it is installed.
        typeof(SceneBase).GetProperty(nameof(SceneBase.isLoaded))!.SetValue(scene, true);
        _scenes.curScene = scene;
    }

    static BigMapScene Map() => new(0, SceneType.BigMap, "map");

    /// <summary>
    /// The id is the one building's own number, which selections report as bid, while the type is
    /// what a building step names: id 7 of type 103 answers the step ("3", "103").
    /// </summary>
    static void OwnBuilding(int id, int type) =>
        AppContext
            .instance.dataMgr.GetData<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = id,
                    type = type,
                    lv = 1,
                }
            );

    /// <summary>
    /// The limit is given in seconds and turned into frames at 60 a second, so 0.5 allows 30 frames
    /// and the default 1800.
    /// </summary>
    void RunUntilDone(double seconds = 30) => _w.RunUntil(() => !Jumps.isJumping, (int)(seconds * 60));

    [Fact]
    public void A_scene_then_a_stage_runs_under_the_mask_with_its_waits()
    {
        // Starting in another scene forces the BigMap step to ask for an entry and wait; with the
        // map already current it would pass straight through.
        SetScene(new EscortScene(0, SceneType.Escort, "escort"));
        Assert.True(Jumps.Jump(Route(("2", "BigMap"), ("4", "10101"))));
        _w.Frames(3);
        Assert.Equal([SceneType.BigMap], _entered);
        Assert.True(MaskShown);

        // Half a second without a loaded scene shows that the mask stays up for as long as the
        // step waits.
        _w.Run(0.5);
        Assert.True(MaskShown);
        double loadedAt = Time.GameTime;
        SetScene(Map());
        RunUntilDone();

        // One second after the load, then the mask over the stage move: 0.2 s, the camera, 0.4 s, the selection.
        var (stage, at) = Assert.Single(_stages);
        Assert.Equal(10101, stage);
        // The fixed waits add up to 1 + 0.2 + 0.4 = 1.6 s, which leaves at most 0.1 s for the
        // camera and for rounding to whole frames.
        Assert.InRange(at - loadedAt, 1.6, 1.7);
        Assert.False(MaskShown);
        Assert.Single(_entered);
    }

    [Fact]
    public void A_scene_that_is_already_current_is_not_waited_for()
    {
        SetScene(Map());
        Assert.True(Jumps.Jump(Route(("2", "BigMap"))));
        // Only 12 frames are allowed, far fewer than the one-second wait that follows a real load,
        // so that wait must be skipped too.
        RunUntilDone(seconds: 0.2);
        Assert.Empty(_entered);
        Assert.False(MaskShown);
    }

    [Fact]
    public void A_tap_step_taps_the_element_and_a_tap_that_opens_nothing_ends_the_route()
    {
        var button = TestTemplates.Btn(_w.UI.GetNormalUIRoot()!, "btnGo", "Go", 0, 0);
        int taps = 0;
        button.OnClick.AddListener(() => taps++);
        var complete = 0;
        var path = "UIRoot/" + _w.UI.GetNormalUIRoot()!.Name + "/btnGo";

        // The part after the last dot names the panel that the tap should open. With None there is
        // nothing to wait for and the route ends, so the Hero step, which would keep the jump
        // running, is not reached.
        Assert.True(Jumps.Jump(Route(("1", path + ".None"), ("9", "Hero")), () => complete++));
        RunUntilDone(seconds: 0.5);
        Assert.Equal((1, 1), (taps, complete));
        Assert.False(MaskShown);

        // A tap on an element that is not there ends the route the same way.
        Assert.True(Jumps.Jump(Route(("1", "NormalNode/btnGone.Hero"))));
        RunUntilDone(seconds: 0.5);
        Assert.Equal(1, taps);
    }

    /// <summary>
    /// The rows cover keys that are no number, unknown scenes and panels, a tap without its panel
    /// suffix, and a building given by name. "bigmap" fails where "BigMap" works, so scene names
    /// are case-sensitive. The web rows have schemes other than http and https, and a known account
    /// suffix does not make such an address acceptable.
    /// </summary>
    public static TheoryData<string, string> Unreadable =>
        new()
        {
            { "x1", "1" },
            { "2", "Nowhere" },
            { "2", "bigmap" },
            { "1", "NormalNode/btnGo" },
            { "1", "NormalNode/btnGo.NoSuchPanel" },
            { "3", "Saloon" },
            { "8", "NormalNode/list" },
            { "9", "99999" },
            { "6", "file:///etc/passwd" },
            { "6", "javascript:alert(1).facebook" },
            { "6", "mailto:someone@example.com" },
        };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_route_is_refused_whole_before_anything_runs(string key, string value)
    {
        SetScene(Map());
        // A readable step comes first, so a route that was checked step by step would already have
        // entered Main. Its key is "21" because "2" appears among the bad rows and would clash
        // with it.
        Assert.False(Jumps.Jump(Route(("21", "Main"), (key, value))));
        var error = Assert.Single(_w.TakeErrors());
        Assert.Contains("cannot be read", error);
        _w.Frames(3);
        Assert.False(Jumps.isJumping);
        Assert.Empty(_entered);
        Assert.Empty(_opened);
        Assert.False(MaskShown);
    }

    /// <summary>
    /// The text after the last dot is split off when it is a known account, so ".facebook" and
    /// ".ins" go while ".html" stays part of the address. The last row shows that a bare host comes
    /// back with a closing slash.
    /// </summary>
    public static TheoryData<string, string, string> Pages =>
        new()
        {
            { "https://dustwell.example/news.facebook", "https://dustwell.example/news", "facebook" },
            { "https://dustwell.example/town.html.ins", "https://dustwell.example/town.html", "ins" },
            { "https://dustwell.example/page.html", "https://dustwell.example/page.html", "" },
            { "http://dustwell.example", "http://dustwell.example/", "" },
        };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_web_page_keeps_the_dots_of_its_address_and_splits_off_only_a_known_account(
        string value,
        string url,
        string account
    )
    {
        var step = Assert.Single(JumpRoute.Parse(Route(("6", value)), out var error));
        Assert.Null(error);
        Assert.Equal((url, account), (step.url, step.account));
    }

    [Fact]
    public void A_web_page_opens_its_address_and_ends_the_route_through_the_finish()
    {
        int complete = 0;
        // The scene step after the page must not run: opening a page is the end of the route, yet
        // the completion callback is still called once.
        Assert.True(Jumps.Jump(Route(("6", "https://dustwell.example/page.html"), ("2", "Main")), () => complete++));
        RunUntilDone(seconds: 0.5);
        Assert.Equal(["https://dustwell.example/page.html"], _opened);
        Assert.Equal(1, complete);
        Assert.Empty(_entered);
        Assert.False(MaskShown);
    }

    [Fact]
    public void A_newer_jump_stops_the_waiting_one_closes_its_mask_and_its_later_steps_never_run()
    {
        SetScene(new EscortScene(0, SceneType.Escort, "escort"));
        int firstDone = 0;
        Assert.True(Jumps.Jump(Route(("2", "BigMap"), ("4", "10101")), () => firstDone++));
        _w.Frames(3);
        Assert.True(MaskShown);

        Assert.True(Jumps.Jump(Route(("9", "Hero"))));
        // No frame has run since the second Jump, so the first route's callback is called inside
        // that call. The mask takes a little longer and is checked two frames later.
        Assert.Equal(1, firstDone);
        _w.Frames(2);
        Assert.False(MaskShown);
        // This is the scene the first route was waiting for. Three seconds exceed the roughly 1.6
        // s its stage move would need, so an empty list proves that the old route is gone and not
        // merely late.
        SetScene(Map());
        _w.Run(3);
        Assert.Empty(_stages);
        Assert.True(Jumps.isJumping);

        // A refused route still ends the one before it.
        Assert.False(Jumps.Jump(Route(("3", "104"))));
        Assert.False(Jumps.isJumping);
    }

    [Fact]
    public void A_replaced_building_step_selects_nothing_more_and_leaves_the_newer_jumps_listener_alone()
    {
        SetScene(new MainScene(0, SceneType.Main, "town"));
        OwnBuilding(7, 103);
        Assert.True(Jumps.Jump(Route(("3", "103"))));
        // The first selection comes about 0.2 s after the start and the next one 0.4 s later, so
        // 0.3 s stops between the two.
        _w.Run(0.3);
        Assert.Single(_selects);

        // Replaced in its 0.4 s wait after the first selection: the old step must not go on to its second one.
        Assert.True(Jumps.Jump(Route(("9", "Hero"))));
        _w.Run(2);
        Assert.Single(_selects);
        Assert.True(Jumps.isJumping);
    }

    [Fact]
    public void A_jump_replaced_while_its_finish_waits_for_the_mask_leaves_the_newer_jump_running()
    {
        // A panel that cannot show (no template in this world) ends the route at once; its finish then waits for the
        // mask to load.
        Assert.True(Jumps.Jump(Route(("7", ""))));
        Assert.True(Jumps.isJumping);

        Assert.True(Jumps.Jump(Route(("9", "Hero"))));
        // The first route's finish has time to complete in these two seconds. If it cleared the
        // shared jump state without checking that the state is still its own, isJumping would turn
        // false here.
        _w.Run(2);
        Assert.True(Jumps.isJumping);
        Assert.False(MaskShown);
        Assert.Contains(_w.TakeErrors(), e => e.Contains("GuajiReward", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wait_under_the_mask_gives_up_so_the_mask_cannot_lock_the_game()
    {
        SetScene(new EscortScene(0, SceneType.Escort, "escort"));
        Assert.True(Jumps.Jump(Route(("2", "BigMap"), ("4", "10101"))));
        // The scene is never set, so the step can end only by the limit. The mask is checked half
        // a second before the limit, and the next second carries the clock past it.
        _w.Run(JumpMgr.kMaskedWaitLimit - 0.5);
        Assert.True(MaskShown);
        _w.Run(1);
        Assert.False(Jumps.isJumping);
        Assert.False(MaskShown);
        Assert.Empty(_stages);
        // The warning names what was waited for, which separates giving up from an ordinary end of
        // the route.
        Assert.Contains(_warnings, w => w.Contains("the scene BigMap", StringComparison.Ordinal));
    }

    [Fact]
    public void A_panel_that_can_never_show_ends_the_route_instead_of_keeping_it_waiting()
    {
        Assert.True(Jumps.Jump(Route(("7", ""), ("2", "BigMap"))));
        RunUntilDone(seconds: 0.5);
        Assert.Empty(_entered);
        // The idle box's panel has no template in this world, so it can never show.
        Assert.Contains(_w.TakeErrors(), e => e.Contains("GuajiReward", StringComparison.Ordinal));
    }

    [Fact]
    public void A_route_to_a_missing_building_or_a_locked_instance_is_refused_with_a_prompt()
    {
        // Both routes are readable but cannot be carried out: no building is owned, and 20101
        // still needs round 1001. Such a refusal prompts the player and starts no jump.
        Assert.False(Jumps.Jump(Route(("3", "103"))));
        Assert.False(Jumps.Jump(Route(("4", "20101"))));
        _w.Frames(2);
        Assert.NotNull(_w.UI.GetPanel<PnlMultiplePromptMsgLogic>(UIPanelID.MultiplePromptMsg));
        Assert.False(Jumps.isJumping);

        // A locked stage that is no instance is not refused: the camera goes to the newest stage instead.
        SetScene(Map());
        Assert.True(Jumps.Jump(Route(("4", "30999"))));
        RunUntilDone();
        // 10101 is the only unlocked stage in the table, so it is the one the camera falls back
        // to.
        Assert.Equal(10101, Assert.Single(_stages).Stage);
    }

    [Fact]
    public void Two_building_steps_run_in_route_order_and_an_unknown_step_kind_is_skipped()
    {
        SetScene(new MainScene(0, SceneType.Main, "town"));
        OwnBuilding(7, 103);
        // The town answers a selection with the building's select popup.
        GFunc.AddEvtListener(
            EventDefines.BuildingAutoSelect,
            _ => _w.UI.ShowPanel<BuildingSelectPopupLogic>(UIPanelID.BuildingSelectPopup)
        );
        double start = Time.GameTime;
        Assert.True(Jumps.Jump(Route(("31", "103"), ("120", "anything"), ("32", "103"))));
        RunUntilDone();
        // One selection per step is enough here because the popup answers it. Without a popup a
        // single step selects a second time, as the failed-pick test shows.
        Assert.Equal(2, _selects.Count);
        Assert.All(_selects, s => Assert.Equal(7u, s.Bid));
        Assert.InRange(_selects[0].At - start, 0.2, 0.25);
        Assert.False(MaskShown);
    }

    [Fact]
    public void A_failed_pick_stops_the_jump_and_its_listener_goes_with_the_jump()
    {
        SetScene(new MainScene(0, SceneType.Main, "town"));
        OwnBuilding(7, 103);
        // The first selection shows nothing; the second one's pick fails.
        GFunc.AddEvtListener(
            EventDefines.BuildingAutoSelect,
            _ =>
            {
                // The constructor's listener was added earlier and has already counted the current
                // selection, so the count is 2 during the second one.
                if (_selects.Count == 2)
                    GFunc.FireEvent(EventDefines.BuildingPickResult, new BuildingPickResultArgs(false));
            }
        );
        int complete = 0;
        Assert.True(Jumps.Jump(Route(("3", "103"), ("9", "Hero")), () => complete++));
        RunUntilDone(seconds: 2);
        // The failed pick ends the whole route through its finish: two selections, one completion
        // call, and the Hero step is not started.
        Assert.Equal((2, 1), (_selects.Count, complete));
        _w.Frames(2);
        Assert.False(MaskShown);

        // A pick result after the jump has ended reaches no listener of it, so a later jump goes on.
        Assert.True(Jumps.Jump(Route(("9", "Hero"))));
        GFunc.FireEvent(EventDefines.BuildingPickResult, new BuildingPickResultArgs(false));
        _w.Frames(2);
        Assert.True(Jumps.isJumping);
    }

    [Fact]
    public void A_route_into_the_building_the_player_stands_in_ends_there_without_leaving()
    {
        OwnBuilding(7, 103);
        // The building counts as the one the player stands in through two things together: this id
        // and an indoor scene as the current one.
        AppContext.instance.dataMgr.GetData<DramaData>().bid = 7;
        SetScene(new IndoorScene(0, SceneType.BarScene1, "bar"));
        var route = Route(("2", "Main"), ("3", "103"), ("5", "Drama"));
        Assert.True(Jumps.Jump(route));
        RunUntilDone(seconds: 1);
        Assert.Empty(_entered);
        Assert.Empty(_selects);
        // The jump leaves the caller's route untouched, which matters because tables or buttons
        // may hand over the same dictionary again, as the next lines do.
        Assert.Equal(3, route.Count);
        Assert.False(MaskShown);

        // The same route from the town runs in full: the scene step first.
        SetScene(new EscortScene(0, SceneType.Escort, "escort"));
        // The drama data still holds building 7, so it is the change of scene that makes the route
        // run from its first step.
        Assert.True(Jumps.Jump(route));
        _w.Frames(2);
        Assert.Equal([SceneType.Main], _entered);
    }
}
