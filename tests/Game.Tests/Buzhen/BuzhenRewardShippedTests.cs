using Dustwell.Engine.Core;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Buzhen;

/// <summary>The round's reward card over the shipped template and tables, whose rounds name their reward rows by text.</summary>
[Collection("UI")]
public sealed class BuzhenRewardShippedTests : IDisposable
{
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();

    public BuzhenRewardShippedTests()
    {
        ObjectBase.loader = _content;
        Game.UI.Widgets.WidgetLoader.current = new ShippedWidgets(_content);
        AppContext.launch = new Game.App.AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        _w.Text.LoadBaseLang("en");
        ShippedTables.Load(_w, "big_map", "reward", "item", "equip", "hero", "hud_red");
        AppContext.instance.AddManager<SceneMgr>();
        AppContext.instance.AddManager<Game.Net.NetManager>();
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        _w.Frames(2);
    }

    public void Dispose()
    {
        _w.UI.ClosePanel(UIPanelID.ReloginDlg);
        Game.UI.Widgets.WidgetLoader.current = Game.UI.Widgets.WidgetLoader.resLoader;
        _content.Dispose();
        _w.Dispose();
    }

    [Fact]
    public void The_next_round_shows_each_thing_its_reward_row_gives()
    {
        AppContext.instance.dataMgr.GetData<BigMapData>().SaveMapInfo(new big_map.map_info { pass_id = 1001 });
        var card = _w.UI.ShowPanel<PnlBuzhenRewardLogic>(UIPanelID.BuzhenReward)!;
        card.SetData(10101);
        _w.RunUntil(() => card.isShow);
        _w.Frames(2);
        var expected = PnlBuzhenRewardLogic.RewardEntries("round_1002");
        Assert.NotEmpty(expected);
        var cells = card.mod!.Find("imageBg/imageMask/negoReward")!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(expected.Count, cells.Count);
    }
}
