using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.BuildingPanels;

/// <summary>The shipped information and upgrade panels fit their frames to the lines they show.</summary>
[Collection("UI")]
public sealed class BuildingInfoFrameTests : IDisposable
{
    const float kLineStep = 56 + 8;

    readonly ShippedPanelWorld _world = new(["building", "item", "hud_red"]);

    UIWorld _w => _world.W;

    public void Dispose() => _world.Dispose();

    static void Build(int bid, int type, int lv) =>
        AppContext
            .instance.dataMgr.GetData<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = bid,
                    type = type,
                    lv = lv,
                    collect_time = 1,
                }
            );

    /// <summary>The frame's height and the number of lines shown, after the panel showed the building.</summary>
    (float Height, int Lines) Shown<T>(UIPanelID id, string listPath, int bid, Action<T, int> set)
        where T : UIBase, new()
    {
        var panel = _w.UI.ShowPanel<T>(id)!;
        set(panel, bid);
        _w.RunUntil(() => panel.isShow);
        _w.Frames(3);
        var frame = panel.mod!.Find("imageBg")!.Rect().ScreenRect;
        var lines = panel.mod.Find(listPath)!.Children.Where(c => c.ActiveInHierarchy).ToList();
        // Every line shown, and the buttons at the foot, lie inside the frame.
        foreach (var node in lines.Append(panel.mod.Find("imageBg")!.Children.Last(c => c.ActiveInHierarchy)))
        {
            var r = node.Rect().ScreenRect;
            Assert.True(r.Y >= frame.Y && r.YMax <= frame.YMax, $"{node.Path} spills out of the frame");
        }
        _w.UI.ClosePanel(id);
        _w.Frames(2);
        return (frame.Height, lines.Count);
    }

    [Theory]
    [InlineData(UIPanelID.BuildingInfo, "imageBg/layout/negoInfoList")]
    [InlineData(UIPanelID.BuildingUpgrade, "imageBg/layoutInfo/negoInfoList")]
    public void A_building_with_more_lines_has_a_taller_frame_by_exactly_those_lines(UIPanelID id, string listPath)
    {
        // A bank gives its production (and its time produced); a town hall its roads, production and fragment stars.
        Build(1, 104, 3);
        Build(2, 101, 3);
        var (few, fewLines, many, manyLines) =
            id == UIPanelID.BuildingInfo
                ? Both<PnlBuildingInfoLogic>(id, listPath, (p, bid) => p.SetBid(bid))
                : Both<PnlBuildingUpgradeLogic>(id, listPath, (p, bid) => p.SetBid(bid));
        Assert.True(manyLines > fewLines, $"{manyLines} lines against {fewLines}");
        Assert.Equal((manyLines - fewLines) * kLineStep, many - few, 0.5f);
    }

    (float, int, float, int) Both<T>(UIPanelID id, string listPath, Action<T, int> set)
        where T : UIBase, new()
    {
        var (few, fewLines) = Shown(id, listPath, 1, set);
        var (many, manyLines) = Shown(id, listPath, 2, set);
        return (few, fewLines, many, manyLines);
    }
}
