using Dustwell.Engine.Core;
using Dustwell.Pipeline.Build;
using Dustwell.Pipeline.Templates;

namespace Dustwell.Pipeline.Tests.Templates;

/// <summary>
/// The placement popup hangs over the building being placed, so whatever it shows beyond its own buttons stands over
/// the town behind the building: the road count keeps to the buttons' row, between cancel and confirm.
/// </summary>
public sealed class PlacementPopupLayoutTests
{
    /// <summary>A node's box in the popup's own space, for a node anchored and pivoted at its middle.</summary>
    static (float X0, float Y0, float X1, float Y1) Box(TemplateNode popup, string path)
    {
        var rect = popup.Find(path)?.Rect ?? throw new InvalidOperationException($"{path} has no rectangle");
        Assert.Equal([0.5f, 0.5f], rect.AnchorMin);
        Assert.Equal([0.5f, 0.5f], rect.AnchorMax);
        Assert.Equal([0.5f, 0.5f], rect.Pivot);
        float x = rect.Position[0],
            y = rect.Position[1],
            w = rect.Size[0],
            h = rect.Size[1];
        return (x - w / 2, y - h / 2, x + w / 2, y + h / 2);
    }

    [Fact]
    public void The_road_count_stands_in_the_button_row_between_cancel_and_confirm()
    {
        var repository = BuildOptions.FindRepository(AppContext.BaseDirectory)!;
        var project = ContentProject.Load(Path.Combine(repository, "content"), Game.UI.UITemplateFactory.registry);
        Assert.Empty(project.Errors);
        var popup = project.Templates.Single(t => t.Source.Name == "BuildingCreatePopup").Root;
        var count = Box(popup, "textRoadCnt");
        var cancel = Box(popup, "btnCancel");
        var confirm = Box(popup, "btnConfirm");

        // Level with the buttons: no higher and no lower than the row they make.
        Assert.True(
            count.Y0 >= MathF.Min(cancel.Y0, confirm.Y0) && count.Y1 <= MathF.Max(cancel.Y1, confirm.Y1),
            $"the count spans {count.Y0}..{count.Y1} up, the buttons {cancel.Y0}..{cancel.Y1}"
        );
        // Between them, touching neither.
        Assert.True(
            count.X0 >= cancel.X1 && count.X1 <= confirm.X0,
            $"the count spans {count.X0}..{count.X1} across, between {cancel.X1} and {confirm.X0}"
        );
    }
}
