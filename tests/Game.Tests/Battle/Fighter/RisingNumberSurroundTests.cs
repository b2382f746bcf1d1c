using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Battle;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using static Dustwell.Game.Tests.UI.TestTemplates;

namespace Dustwell.Game.Tests.Combatants;

/// <summary>
/// What a rising number keeps clear of: every other combatant's strip and numbers as drawn now, however often the
/// numbers in the air ask within one frame and whatever moved or faded between them.
/// </summary>
[Collection("UI")]
public sealed class RisingNumberSurroundTests : IDisposable
{
    readonly UIWorld _w = new();

    public void Dispose() => _w.Dispose();

    static Node Piece(string name, Node parent, Vector2 at)
    {
        var node = Ui(name, parent);
        node.AddComponent<Image>();
        var rect = node.Rect();
        rect.SizeDelta = new Vector2(60, 20);
        rect.AnchoredPosition = at;
        return node;
    }

    [Fact]
    public void ANumberSeesTheOthersAsTheyStandNowEachTimeItAsksWithinAFrame()
    {
        var root = UIManager.instance.GetSceneUIRoot()!;
        var mine = new Node("UIGO_1");
        mine.SetParent(root, worldPositionStays: false);
        Piece("imgStrip", mine, new Vector2(100, 100));
        var theirs = new Node("UIGO_2");
        theirs.SetParent(root, worldPositionStays: false);
        var strip = Piece("imgStrip", theirs, new Vector2(300, 100));
        var number = Ui("BloodText", root);
        number.AddComponent<RisesFrom>().follower = theirs;
        var letters = Piece("textBlood", number, new Vector2(300, 140));
        _w.Frame();

        List<RectF> Expected(params Node[] shown) => [.. shown.Select(n => n.Rect().ScreenRect)];
        List<RectF> Asked(Node owner) => [.. BloodNumber.TakenWhileRising(root, owner)];

        Assert.Equal(Expected(strip, letters), Asked(mine));
        // Another number stepping aside, and then fading, between two asks of the same frame.
        number.Position += new Vector3(40, 12, 0);
        Assert.Equal(Expected(strip, letters), Asked(mine));
        number.GetOrAddComponent<CanvasGroup>().Alpha = 0;
        Assert.Equal(Expected(strip), Asked(mine));
        // The combatant's own strip and numbers are never in its way.
        Assert.Equal(Expected(mine.GetChild(0)), Asked(theirs));

        // By the next frame a piece deep in a strip may have moved on its own.
        _w.Frame();
        strip.Rect().AnchoredPosition = new Vector2(320, 90);
        _w.Frame();
        Assert.Equal(Expected(strip), Asked(mine));
        // A number placed as it rises sees the same, and the asks after it start afresh.
        Assert.Equal(Expected(strip), [.. BloodNumber.TakenAround(root, mine)]);
        number.GetComponent<CanvasGroup>()!.Alpha = 1;
        Assert.Equal(Expected(strip, letters), Asked(mine));
    }
}
