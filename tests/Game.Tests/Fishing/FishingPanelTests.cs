/*
 * Plays the pond's panels in a test UI world, with taps and simulated time, and judges them by
 * which nodes are active, by the panel's own fields and by the messages kept in _sent. The
 * constructor puts services, launch data, tables and language in place before it initialises the
 * UI. The pond tests then set the bait, open the pond, cast with a tap and wait for the pull
 * button. No server answers, so a test that needs a reply changes the item data or fires the event
 * itself. The last test fills the result page directly, without a cast.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Fishing;
using Dustwell.Game.Item;
using Dustwell.Game.Res;
using Dustwell.Game.Reward;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Item;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Fishing;

/// <summary>The pond's panels from the shipped templates, rod clips and tables: a cast through to its end, the catch's pages.</summary>
[Collection("UI")]
public sealed class FishingPanelTests : IDisposable
{
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    readonly List<object> _sent = [];

    /// <summary>
    /// The world was built with initUI: false, so Init is called by hand here, after the content,
    /// templates, launch folders and tables it may draw on are set.
    /// </summary>
    public FishingPanelTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.builtinTemplates = _builtins;
        // Messages are recorded in sending order and go nowhere else, so _sent[^1] is the latest
        // and the count shows whether anything was sent twice.
        ClientServices.current.send = (message, _) => _sent.Add(message);
        AppContext.launch = new AppLaunch
        {
            builtinFolder = _content.BuiltinFolder,
            dataFolder = _w.Folder,
            seed = 7,
        };
        _w.LoadTables(ShippedItemTables.Lines("item", "fishing", "reward", "activity", "event_pages"));
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        AppContext.instance.AddManager<SceneMgr>();
    }

    public void Dispose()
    {
        // The panels go first, while the templates and content they were built from still exist.
        _w.UI.ReleaseAllPanels();
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// The amount is the whole stock, not an addition. Each call uses the same itemid, so a second
    /// call updates the same stack: 3 and later 8 means 8 pieces.
    /// </summary>
    static void OwnBait(int amount) =>
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .ResItemInfo(
                new item.brief_info
                {
                    itemid = 1,
                    itype = "EX1180",
                    amount = amount,
                }
            );

    static Node At(UIBase panel, string path) =>
        panel.mod!.Find(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// ShowPanel hands the panel back before it is up, so the frames run until isShow; taps before
    /// that could miss.
    /// </summary>
    PnlFishingLogic OpenPond()
    {
        var pond = _w.UI.ShowPanel<PnlFishingLogic>(UIPanelID.Fishing)!;
        _w.RunUntil(() => pond.isShow);
        return pond;
    }

    /// <summary>
    /// ActiveInHierarchy also needs the parent negoPullUI to be active, so this waits for the
    /// casting phase and not just for the button's own flag.
    /// </summary>
    void WaitForPull(PnlFishingLogic pond) => _w.RunUntil(() => At(pond, "negoPullUI/btnPull").ActiveInHierarchy, 600);

    [Fact]
    public void A_pull_in_the_red_loses_the_fish_sends_nothing_and_keeps_the_cast_size_for_the_next_one()
    {
        OwnBait(1);
        var pond = OpenPond();
        Assert.IsType<fishing.req_fishing_info>(Assert.Single(_sent));
        _w.Tap(At(pond, "negoUI/btnOne"));
        Assert.False(At(pond, "negoUI").ActiveSelf);
        WaitForPull(pond);
        Assert.NotNull(pond.fishEffect);

        // At once the marker stands at the bar's start, where the fish always gets away.
        _w.Tap(At(pond, "negoPullUI/btnPull"));
        var lose = _w.UI.GetPanel<PnlFishingLoseLogic>(UIPanelID.FishingLose)!;
        _w.RunUntil(() => lose.isShow);
        Assert.Null(pond.fishEffect);
        // A lost fish leaves the cast size as it was, while a catch sets it back to 0.
        Assert.Equal(PnlFishingLogic.kOnce, pond.fishingType);
        _w.Tap(At(lose, "btnOk"));
        Assert.True(At(pond, "negoUI").ActiveSelf);
        Assert.False(At(pond, "negoPullUI").ActiveSelf);
        // Two more seconds give a late request time to show up; the info request from opening the
        // pond must still be the single message.
        _w.Run(2);
        Assert.IsType<fishing.req_fishing_info>(Assert.Single(_sent));
        Assert.Empty(_w.TakeErrors());
    }

    [Fact]
    public void A_pull_in_the_turquoise_waits_for_the_rods_turn_and_asks_for_the_catch_when_its_clip_ends()
    {
        OwnBait(1);
        var pond = OpenPond();
        _w.Tap(At(pond, "negoUI/btnOne"));
        WaitForPull(pond);
        // Half a cycle after the button appears, the marker has left the losing start of the bar
        // and stands where a pull counts as a catch.
        _w.Run(PnlFishingLogic.kCycleMoveTime / 2);
        _w.Tap(At(pond, "negoPullUI/btnPull"));
        Assert.True(pond.clickPull);
        Assert.False(At(pond, "negoPullUI/btnPull").ActiveSelf);
        // The rest of the rod's turn, then the catch clip: only then is the catch asked for, once.
        _w.RunUntil(() => _sent.Count > 1, 600);
        Assert.IsType<fishing.req_single_fishing>(_sent[^1]);
        Assert.Equal(0, pond.fishingType);
        Assert.Null(pond.fishEffect);
        Assert.True(At(pond, "negoUI").ActiveSelf);
        _w.Run(2);
        // The two are the info request from opening and the one catch request; a repeated clip end
        // would make it three.
        Assert.Equal(2, _sent.Count);
    }

    [Fact]
    public void Too_little_bait_asks_to_buy_the_rest_and_the_reported_purchase_casts_by_itself()
    {
        // A multi cast takes 8 bait. With 3 owned, the dialog offers the missing 8 - 3 = 5, which
        // is the count the buy request carries.
        OwnBait(3);
        AppContext.instance.dataMgr.GetData<Dustwell.Game.Net.UserData>().SetUserData("diamond", 100);
        var pond = OpenPond();
        _w.Tap(At(pond, "negoUI/btnMulti"));
        Assert.True(At(pond, "negoUI").ActiveSelf);
        var dialog = _w.UI.GetPanel<PnlConfirmDlgLogic>(UIPanelID.ConfirmDlg)!;
        _w.RunUntil(() => dialog.isShow);
        _w.Tap(At(dialog, "imageBg/btnRight"));
        var buy = Assert.IsType<shop.req_diamond_buy>(_sent[^1]);
        Assert.Equal(("EX1180", 5), (buy.item_id, buy.cnt));
        Assert.Null(pond.fishEffect);

        // The stock rises before the event fires, because the event itself starts the pending
        // cast, without another tap, and that cast needs its 8 bait.
        OwnBait(8);
        GFunc.FireEvent(EventDefines.BuySuccess, new Dustwell.Game.Shop.ResBuyArgs("EX1180"));
        Assert.False(At(pond, "negoUI").ActiveSelf);
        WaitForPull(pond);
        Assert.Equal(PnlFishingLogic.kMulti, pond.fishingType);
    }

    [Fact]
    public void Twelve_fish_show_ten_then_two_and_the_next_tap_closes()
    {
        var result = _w.UI.ShowPanel<PnlFishingResultLogic>(UIPanelID.FishingResult)!;
        result.SetReward(
            [
                .. Enumerable
                    .Range(0, 12)
                    .Select(i => new RewardItem { itemCfgId = i % 2 == 0 ? "EX1181" : "EX1186", itemCnt = 1 }),
            ],
            RewardEnum.kActivityFishing
        );
        _w.RunUntil(() => result.isShow);
        // Counts active children afresh on each call, so item nodes that are kept but hidden on
        // the second page are left out.
        int Shown() => At(result, "imageBg/negoItemList").Children.Count(c => c.ActiveSelf);
        Assert.Equal(10, Shown());
        // The brackets belong to the markup around the name, so the check holds whatever tags
        // enclose it.
        Assert.Contains(
            ">Golden Carp<",
            At(result, "imageBg/negoItemList/negoItem2/goItem/txtName").GetComponent<Text>()!.Value
        );
        _w.Tap(At(result, "imgBlack"));
        // A page holds ten, so 12 - 10 = 2 remain; with none left after them, the next tap closes
        // the panel.
        Assert.Equal(2, Shown());
        _w.Tap(At(result, "imgBlack"));
        _w.RunUntil(() => !result.isShow);
    }
}
