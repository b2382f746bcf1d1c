using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Tests.Hero.Support;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.Hero;

/// <summary>The role bubble: placed over its anchor by the anchor's height plus the offset, kept in view with its tail on the anchor, and filled.</summary>
[Collection("UI")]
public sealed class JobTipsTests : IDisposable
{
    readonly HeroWorld _h = new();

    public void Dispose() => _h.Dispose();

    Node Anchor(Vector2 at)
    {
        var anchor = UINode.Create("anchor", _h.UI.GetNormalUIRoot());
        var rect = anchor.Rect();
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(80, 80);
        rect.AnchoredPosition = at;
        return anchor;
    }

    [Fact]
    public void TheBubbleStandsTheAnchorsHeightPlusTheOffsetAboveItAndStaysOnScreen()
    {
        var anchor = Anchor(new Vector2(0, -100));
        var tips = _h.UI.ShowPanel<PnlJobTipsLogic>(UIPanelID.JobTips)!;
        tips.SetJobInfo("Main role: holds the line", anchor, 0, 10, 0);
        _h.W.Frames(2);
        var bubble = tips.mod!.Find("negoContent")!;
        var local = bubble.Parent!.InverseTransformPoint(anchor.Position);
        Assert.Equal(local.X, bubble.LocalPosition.X, 1);
        Assert.Equal(local.Y + 90, bubble.LocalPosition.Y, 1);
        Assert.Equal(
            "Main role: holds the line",
            tips.mod!.Find("negoContent/imageContent/textJobConten")!.GetComponent<Text>()!.Value
        );

        // The background grows to hold a longer text.
        float oneLine = tips.mod!.Find("negoContent/imageContent")!.Rect().Rect.Height;
        tips.SetJobInfo(
            string.Join(" ", Enumerable.Repeat("Stands in front and takes the hits.", 4)),
            anchor,
            0,
            10,
            0
        );
        _h.W.Frames(2);
        Assert.True(tips.mod!.Find("negoContent/imageContent")!.Rect().Rect.Height > oneLine * 2, $"{oneLine}");

        // Over an element at the left edge the bubble moves right until all of it is in view, and its tail stays
        // over the element.
        var edge = Anchor(new Vector2(-630, 0));
        tips.SetJobInfo("Second role", edge, 0, 10, 0);
        var rect = bubble.Rect();
        var area = bubble.Parent!.Rect().Rect;
        Assert.True(bubble.LocalPosition.X - rect.Rect.Width * rect.Pivot.X >= area.X - 0.5f);
        var tail = tips.mod!.Find("negoContent/imgTail")!;
        Assert.True(bubble.LocalPosition.X > bubble.Parent!.InverseTransformPoint(edge.Position).X + 100);
        Assert.Equal(edge.Position.X, tail.Position.X, 1);
    }
}
