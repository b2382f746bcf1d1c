using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.SignIn;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.SignIn;

/// <summary>
/// The new-player panel from the shipped templates and tables: which pages it lists, the seven-day page in each of its
/// states, the hero rush cells by their statuses, and the new-month bar with its boxes and day tabs.
/// </summary>
[Collection("UI")]
public sealed class NewplayerPanelTests : IDisposable
{
    const string kSeven = "right/negoSignIn7Day/";
    const string kMonth = "right/negoMonthlyEvent/";
    const string kRush = "right/negoHeroCollect/";
    const int kNow = 1_767_607_200; // 2026-01-05 10:00 UTC

    readonly ShippedPanelWorld _world = new(["item", "reward", "core", "sign_in", "mission", "hero"]);
    readonly Progress _progress = new() { lastPassId = 1003 };
    readonly List<object> _sent = [];

    UIWorld _w => _world.W;

    public NewplayerPanelTests()
    {
        ClientServices.current.progress = _progress;
        _progress.buildings[101] = 2;
        // The task and mission cells load their icons through the resource loader, on the packed content; its reads
        // run off the main thread, so frames without game time pass until they are done.
        var loader = AppContext.instance.AddManager<Dustwell.Game.Res.ResLoader>()!;
        var init = loader.StartRoutine(loader.Init());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!init.IsDone && watch.Elapsed.TotalSeconds < 60)
        {
            _w.Frame(0);
            Thread.Yield();
        }
        Assert.True(loader.isInitialized, string.Join("\n", _w.Errors));
        TimeMgr.instance.InitTime(kNow);
        ClientServices.current.send = (message, _) => _sent.Add(message);
    }

    public void Dispose()
    {
        _w.UI.ReleaseAllPanels();
        _world.Dispose();
    }

    static DataManager Data => AppContext.instance.dataMgr;

    static Node At(UIBase panel, string path) => panel.mod!.Find(path) ?? throw new InvalidOperationException(path);

    static string TextAt(UIBase panel, string path) => At(panel, path).GetComponent<Text>()!.Value;

    static bool Shown(UIBase panel, string path) => At(panel, path).ActiveInHierarchy;

    static string L(string key) => Localization.instance.GetValue(key);

    PnlNewplayerActLogic Open()
    {
        var panel = _w.UI.ShowPanel<PnlNewplayerActLogic>(UIPanelID.NewplayerAct)!;
        _w.RunUntil(() => panel.isShow);
        _w.Frames(3);
        return panel;
    }

    static void Rush(params int[] statuses)
    {
        var msg = new hero_collect.res_info { closetime = kNow + 86400 };
        for (int k = 0; k < statuses.Length; k++)
            msg.list.Add(
                new hero_collect.miss_info
                {
                    miss_id = 5001 + k,
                    status = statuses[k],
                    // A finished mission may count past its target; once claimed it reads as full.
                    progress = statuses[k] switch
                    {
                        HeroCollectData.kUnfinished => 1,
                        HeroCollectData.kClaimable => 4,
                        _ => 3,
                    },
                    total = 3,
                }
            );
        Data.GetData<HeroCollectData>().ResInfo(msg);
    }

    static void Month(int exp, int day, params bool[] boxes)
    {
        var msg = new newmonth.res_info { cur_exp = exp, end_time = kNow + (7 - day) * 86400 + 3600 };
        msg.box_reward_list.AddRange(boxes);
        // Day 1 holds a task to collect, days 2 and 3 tasks under way.
        (int Id, bool Done)[] tasks = [(4001, true), (4004, false), (4006, false)];
        foreach (var (id, done) in tasks)
            msg.task_list.Add(
                new newmonth.task_info
                {
                    miss_id = id,
                    progress = done ? 1 : 0,
                    total = 1,
                }
            );
        Data.GetData<NewMonthData>().ResInfo(msg);
    }

    // ---- the page list ----------------------------------------------------------------------------------------------

    [Fact]
    public void Only_running_programs_are_listed_and_the_panel_opens_on_the_first()
    {
        // No seven-day record and no new month: the hero rush alone, at index 0, drawn at once.
        Rush(1, 2, 2);
        var panel = Open();
        Assert.Equal([PnlNewplayerActLogic.kHeroCollect], panel.listedPages);
        Assert.True(Shown(panel, kRush));
        Assert.False(Shown(panel, kSeven));
        Assert.False(Shown(panel, "negoFigure"));

        // A list rebuilt by an event keeps the page drawn; every program gone closes the panel.
        Data.GetData<SignIn7DayData>().ResSignInData(2, 4);
        Assert.Equal([PnlNewplayerActLogic.kSignIn7Day, PnlNewplayerActLogic.kHeroCollect], panel.listedPages);
        _w.Frames(2);
        Assert.True(Shown(panel, kRush));
        Assert.False(Shown(panel, kSeven));
        Data.GetData<SignIn7DayData>().ResSignInData(7, 7);
        Data.GetData<HeroCollectData>().ResInfo(new hero_collect.res_info { closetime = kNow - 1 });
        panel.UpdataActItemInfo(false);
        _w.Frames(2);
        Assert.False(panel.isShow);
    }

    // ---- the seven-day page -----------------------------------------------------------------------------------------

    public static TheoryData<int, int, bool, string> SevenDayStates() =>
        new()
        {
            // columns: days claimed, days glowing, collect button, the "nothing now" countdown
            { 2, 4, false, "12,34,collect,-" },
            { 4, 4, false, "1234,-,-,countdown" },
            { 0, 1, false, "-,1,collect,-" },
            { 7, 7, true, "1234567,-,-,-" }, // collected in full this login: still listed, nothing to do
        };

    [Theory]
    [MemberData(nameof(SevenDayStates))]
    public void The_seven_day_page_marks_claimed_and_claimable_days(int had, int can, bool collected, string expected)
    {
        var seven = Data.GetData<SignIn7DayData>();
        seven.ResSignInData(had, can);
        seven.isCollected = collected;
        var panel = Open();
        Assert.True(Shown(panel, kSeven));
        string Days(string mark) =>
            string.Concat(
                Enumerable
                    .Range(1, 7)
                    .Where(d =>
                        Shown(
                            panel,
                            kSeven + (d < 7 ? "negoDayList/layout/" : "negoDayList/") + "negoDay" + d + "/" + mark
                        )
                    )
                    .Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture))
            )
                is { Length: > 0 } s
                ? s
                : "-";
        var state = string.Join(
            ",",
            Days("imageHadGet"),
            Days("goEffect"),
            Shown(panel, kSeven + "btnCollect") ? "collect" : "-",
            Shown(panel, kSeven + "negoNoCollect") ? "countdown" : "-"
        );
        Assert.Equal(expected, state);
        Assert.Equal(UIUtil.FormatText(L("numerOfLoginDays"), can), TextAt(panel, kSeven + "textTips"));
        if (Shown(panel, kSeven + "negoNoCollect"))
            Assert.Matches(@"^1[34]:\d\d:\d\d$", TextAt(panel, kSeven + "negoNoCollect/textNoCollect"));

        // The claim asks the server and keeps the entrance for this login; the page waits for the new counts.
        if (Shown(panel, kSeven + "btnCollect"))
        {
            _w.Tap(At(panel, kSeven + "btnCollect"));
            _w.Frames(2);
            Assert.Single(_sent.OfType<activity_sign.req_reward>());
            Assert.True(seven.isCollected);
            Assert.True(Shown(panel, kSeven + "btnCollect"));
        }
    }

    // ---- the hero rush ----------------------------------------------------------------------------------------------

    public static TheoryData<int[], string, string> RushStates() =>
        new()
        {
            // columns per cell: c collect, u unfinished, d done
            { [1, 2, 2], "c,u,u", "hero_collect_5002" },
            { [3, 3, 3], "d,d,d", "hero_collect_5003" },
            { [3, 1, 2], "d,c,u", "hero_collect_5003" },
        };

    [Theory]
    [MemberData(nameof(RushStates))]
    public void A_hero_rush_cell_shows_its_status_and_the_condition_follows_the_first_unfinished(
        int[] statuses,
        string cells,
        string condition
    )
    {
        Rush(statuses);
        var panel = Open();
        Rush(statuses); // the reply to the page's own request draws it
        _w.Frames(2);
        string Look(int k)
        {
            var cell = kRush + "negoReward0" + k + "/";
            return Shown(panel, cell + "collect") ? "c"
                : Shown(panel, cell + "complete") ? "d"
                : Shown(panel, cell + "unCompleted") ? "u"
                : "?";
        }
        Assert.Equal(cells, string.Join(",", Look(1), Look(2), Look(3)));
        Assert.Equal(L(condition), TextAt(panel, kRush + "imgHeroCollectBg/textConditions"));

        // A collect sends the mission now at that place; the reply marks it claimed and the page redraws.
        int claimable = Array.IndexOf(statuses, HeroCollectData.kClaimable);
        if (claimable < 0)
            return;
        _w.Tap(At(panel, kRush + "negoReward0" + (claimable + 1) + "/collect"));
        _w.Frames(2);
        Assert.Equal(5001 + claimable, _sent.OfType<hero_collect.req_get_reward>().Single().miss_id);
        Data.GetData<HeroCollectData>().ResGetReward(new hero_collect.res_get_reward { miss_id = 5001 + claimable });
        _w.Frames(2);
        Assert.Equal("d", Look(claimable + 1));
        Assert.Equal("3/3", TextAt(panel, kRush + "negoReward0" + (claimable + 1) + "/sldFill/txtProgressNum"));
    }

    // ---- the new month ----------------------------------------------------------------------------------------------

    [Fact]
    public void The_new_month_bar_opens_its_boxes_by_points_and_its_tabs_by_day()
    {
        // Boxes at 40, 100 and 160 points of 220; the first claimed, the second reached, the third not. The page alone
        // is listed, so it opens on it and asks for the state, whose reply draws it.
        Month(100, 3, true, false, false, false);
        var panel = Open();
        Assert.Equal([PnlNewplayerActLogic.kMonthEvent], panel.listedPages);
        Assert.Single(_sent.OfType<newmonth.req_info>());
        Month(100, 3, true, false, false, false);
        _w.Frames(2);
        const string kBox = kMonth + "imageBg/boxRoot/negoBox/";
        string Box(int k) =>
            (
                Shown(panel, kBox + "box" + k + "/imageHadGet") ? "claimed"
                : Shown(panel, kBox + "box" + k + "/goEffect") ? "glow"
                : "-"
            )
            + "@"
            + TextAt(panel, kBox + "box" + k + "/expText");
        Assert.Equal("claimed@40,glow@100,-@160", string.Join(",", Box(1), Box(2), Box(3)));
        Assert.False(At(panel, kBox).GetChild(3).ActiveSelf); // the closing row has no box
        Assert.Equal(100f / 220f, At(panel, kMonth + "imageBg/sliderExp").GetComponent<Slider>()!.Value, 3);

        // Day 3 of seven: days 4 on are locked, and a tap on one keeps the day shown.
        const string kDates = kMonth + "imageBg/negoDate/";
        var locks = Enumerable.Range(1, 7).Select(d => Shown(panel, kDates + "day" + d + "/imageLock"));
        Assert.Equal([false, false, false, true, true, true, true], locks);
        Assert.Equal(3, panel.curTitle);
        _w.Tap(At(panel, kDates + "day5"));
        _w.Frames(2);
        Assert.Equal(3, panel.curTitle);
        _w.Tap(At(panel, kDates + "day2"));
        _w.Frames(2);
        Assert.Equal(2, panel.curTitle);
        Assert.True(Shown(panel, kDates + "day1/redPoint")); // day 1 holds a task to collect
        Assert.False(Shown(panel, kDates + "day2/redPoint"));

        // Only the reached box claims; the claimed one shows its reward's tips and sends nothing.
        _w.Tap(At(panel, kBox + "box2"));
        _w.Frames(2);
        _w.Tap(At(panel, kBox + "box1"));
        _w.Frames(2);
        Assert.Equal(2, _sent.OfType<newmonth.req_box_reward>().Single().box_id);
    }
}
