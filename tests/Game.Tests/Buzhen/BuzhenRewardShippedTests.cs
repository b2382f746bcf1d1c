/*
 * Opens the reward card on the shipped tables and checks that it draws one visible cell for each
 * entry of the next round's reward row. The expected list comes from RewardEntries, so the drawn
 * cells are compared with the code's own reading of the row, not with fixed numbers.
 */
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
    readonly ShippedPanelWorld _world;

    UIWorld _w => _world.W;

    public BuzhenRewardShippedTests() =>
        _world = new ShippedPanelWorld(["big_map", "reward", "item", "equip", "hero", "hud_red"]);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_next_round_shows_each_thing_its_reward_row_gives()
    {
        AppContext.instance.dataMgr.GetData<BigMapData>().SaveMapInfo(new big_map.map_info { pass_id = 1001 });
        var card = _w.UI.ShowPanel<PnlBuzhenRewardLogic>(UIPanelID.BuzhenReward)!;
        card.SetData(10101);
        _w.RunUntil(() => card.isShow);
        _w.Frames(2);
        var expected = PnlBuzhenRewardLogic.RewardEntries("round_1002");
        // An empty list would let the count below match with nothing drawn.
        Assert.NotEmpty(expected);
        // Hidden children are left out, so only cells the player would see are counted.
        var cells = card.mod!.Find("imageBg/imageMask/negoReward")!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(expected.Count, cells.Count);
    }
}
