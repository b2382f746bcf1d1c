using System.Numerics;
using Dustwell.Engine.Graphics;
using Dustwell.Game.Hud;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.Hud;

/// <summary>
/// The world map's arrows on a 1280x720 frame whose path runs 80 units inside the edges; an arrow reaches 70 units
/// with its tip and its button is 64 wide, so it keeps 78 units from the edge and from the controls, and 110 from the
/// next arrow.
/// </summary>
public sealed class ArrowLayoutTests
{
    const float kReach = 70;
    const float kBody = 32;
    const float kRoom = kReach + BigMapArrowLayout.kMargin;
    static readonly RectF s_screen = new(-640, -360, 1280, 720);

    readonly List<Vector3> _path = [];
    readonly BigMapArrowLayout _layout = new();

    public ArrowLayoutTests()
    {
        Vector3[] anchors =
        [
            new(0, 280, 0),
            new(560, 280, 0),
            new(560, -280, 0),
            new(-560, -280, 0),
            new(-560, 280, 0),
        ];
        PnlMainLogic.BuildArrowPath(anchors, _path);
        _layout.SetPath(_path);
    }

    /// <summary>A rectangle given as a screen picture shows it: pixels from the top-left corner.</summary>
    static RectF Screen(float left, float top, float right, float bottom) =>
        RectF.FromMinMax(left - 640, 360 - bottom, right - 640, 360 - top);

    // The controls of the world map's screen, as the game lays them out at 1280x720.
    static readonly RectF s_town = Screen(22, 586, 134, 710);
    static readonly RectF s_chat = Screen(310, 664, 670, 708);
    static readonly RectF s_stagePanel = Screen(976, 76, 1264, 324);
    static readonly RectF s_rightButtons = Screen(1144, 464, 1264, 704);
    static readonly RectF s_currency = Screen(668, 12, 1268, 64);
    static readonly RectF s_player = Screen(12, 8, 308, 136);
    static readonly RectF s_sideButtons = Screen(20, 150, 396, 400);
    static readonly RectF[] s_hud = [s_town, s_chat, s_stagePanel, s_rightButtons, s_currency, s_player, s_sideButtons];

    int At(float x, float y) => _path.FindIndex(p => p.X == x && p.Y == y);

    void Lay(RectF safe, params RectF[] controls)
    {
        _layout.BeginObstacles();
        foreach (var r in controls)
            _layout.AddObstacle(r);
        _layout.Update(safe, kReach, kBody);
    }

    int[] PlaceIndices(params int[] wanted)
    {
        var placed = new int[wanted.Length];
        _layout.Place(wanted, placed);
        Assert.All(placed, p => Assert.True(p >= 0, "every arrow finds a place"));
        return placed;
    }

    Vector2[] Place(params int[] wanted) => [.. PlaceIndices(wanted).Select(_layout.Spot)];

    static float Distance(RectF r, Vector2 c)
    {
        float dx = MathF.Max(0, MathF.Max(r.X - c.X, c.X - r.XMax));
        float dy = MathF.Max(0, MathF.Max(r.Y - c.Y, c.Y - r.YMax));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    [Theory]
    [InlineData(0, 280, 0, 0, 280)] // top centre
    [InlineData(560, 280, 0, 560, 280)] // each corner
    [InlineData(560, -280, 0, 560, -280)]
    [InlineData(-560, -280, 0, -560, -280)]
    [InlineData(-560, 280, 0, -560, 280)]
    [InlineData(560, 0, 0, 560, 0)] // each edge's middle
    [InlineData(0, -280, 0, 0, -280)]
    [InlineData(-560, 0, 0, -560, 0)]
    [InlineData(-560, 0, 44, -640 + 44 + kRoom, 0)] // a notch on the left: the arrow keeps its reach inside it
    [InlineData(-560, 280, 44, -640 + 44 + kRoom, 280)]
    public void AnArrowWithNothingInTheWayStandsOnItsPathInsideTheSafeArea(
        float x,
        float y,
        float notchLeft,
        float spotX,
        float spotY
    )
    {
        Lay(RectF.FromMinMax(s_screen.X + notchLeft, s_screen.Y, s_screen.XMax, s_screen.YMax));
        Assert.Equal(new Vector2(spotX, spotY), Place(At(x, y))[0]);
    }

    [Theory]
    [InlineData(-560, -280, -428, -280)] // the bottom-left corner lies on the Town button: along the bottom, past it
    [InlineData(-560, -200, -432.46f, -200)] // the left edge beside its top: inwards, round its corner
    [InlineData(0, -280, 0, -226)] // the bottom's middle lies over the chat bar: above it
    [InlineData(200, 280, 200, 218)] // the top right of the centre lies under the currency bar: below it
    public void AnArrowWhosePlaceLiesOnAControlStandsInwardsOfIt(float x, float y, float spotX, float spotY)
    {
        Lay(s_screen, s_hud);
        var spot = Place(At(x, y))[0];
        Assert.Equal(spotX, spot.X, 0.5f);
        Assert.Equal(spotY, spot.Y, 0.5f);
        Assert.All(s_hud, r => Assert.True(Distance(r, spot) >= kRoom - 0.01f));
    }

    [Theory]
    [InlineData(new[] { 100, 110 })] // two close arrows on the top edge
    [InlineData(new[] { 100, 105, 110 })] // three
    [InlineData(new[] { 300, 300, 300, 300, 300 })] // all five on one point
    [InlineData(new[] { 3355, 5 })] // either side of the path's start
    [InlineData(new[] { 700, 40, 720 })] // given out of order round the path
    public void CloseArrowsSpreadEvenlyAroundTheirPlacesInTheirOrder(int[] wanted)
    {
        Lay(s_screen);
        var spots = Place(wanted);
        for (int a = 0; a < spots.Length; a++)
        for (int b = a + 1; b < spots.Length; b++)
            Assert.True(Vector2.Distance(spots[a], spots[b]) >= _layout.gap - 0.01f, $"arrows {a} and {b} overlap");
        // A crowd is centred on where it wanted to be: the mean place stays within a step of the mean wish.
        int n = _path.Count;
        double Near(int i, int to) =>
            i - to > n / 2 ? i - n
            : to - i > n / 2 ? i + n
            : i;
        Assert.Equal(
            wanted.Average(w => Near(w, wanted[0])),
            PlaceIndices(wanted).Average(p => Near(p, wanted[0])),
            1.5
        );
    }

    [Fact]
    public void TwoArrowsCrowdingNextToAButtonKeepClearOfItAndOfEachOther()
    {
        Lay(s_screen, s_hud);
        var spots = Place(At(-560, -280), At(-560, -270));
        Assert.True(Vector2.Distance(spots[0], spots[1]) >= _layout.gap - 0.01f);
        Assert.All(spots, s => Assert.All(s_hud, r => Assert.True(Distance(r, s) >= kRoom - 0.01f)));
    }

    [Fact]
    public void EveryPlaceOnTheScreenKeepsClearOfItsControlsWhateverTheArrowsWant()
    {
        Lay(s_screen, s_hud);
        var random = new Random(7);
        for (int trial = 0; trial < 200; trial++)
        {
            var wanted = Enumerable
                .Range(0, 5)
                .Select(_ => random.Next(4) == 0 ? -1 : random.Next(_path.Count))
                .ToArray();
            var placed = new int[5];
            _layout.Place(wanted, placed);
            var shown = placed.Where((p, i) => wanted[i] >= 0).ToArray();
            Assert.All(shown, p => Assert.True(p >= 0));
            var spots = shown.Select(_layout.Spot).ToArray();
            foreach (var s in spots)
            {
                Assert.All(s_hud, r => Assert.True(Distance(r, s) >= kRoom - 0.01f, $"{s} lies on a control"));
                Assert.InRange(s.X, s_screen.X + kRoom, s_screen.XMax - kRoom);
                Assert.InRange(s.Y, s_screen.Y + kRoom, s_screen.YMax - kRoom);
            }
            for (int a = 0; a < spots.Length; a++)
            for (int b = a + 1; b < spots.Length; b++)
                Assert.True(Vector2.Distance(spots[a], spots[b]) >= _layout.gap - 0.01f, $"trial {trial}");
        }
    }

    [Fact]
    public void WhereNoPlaceInwardsIsClearTheArrowStaysHidden()
    {
        Lay(s_screen, s_screen);
        var placed = new int[2];
        _layout.Place([At(0, 280), -1], placed);
        Assert.Equal([-1, -1], placed);
    }
}

/// <summary>The arrows against the shipped main screen in its world-map mode, measured on its live layout.</summary>
[Collection("UI")]
public sealed class ArrowScreenTests : IDisposable
{
    readonly HudWorld _h = new();

    public void Dispose() => _h.Dispose();

    static RectF InFrame(Engine.Core.Node node, Engine.UI.RectTransform frame)
    {
        var s = node.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        frame.ScreenToLocal(new Vector2(s.X, s.Y), out var a);
        frame.ScreenToLocal(new Vector2(s.XMax, s.YMax), out var b);
        return RectF.FromMinMax(a.X, a.Y, b.X, b.Y);
    }

    [Fact]
    public void NoArrowSpotComesNearTheMapScreensButtonsAndBarsAndEverySideKeepsSome()
    {
        var main = _h.OpenMain();
        main.ShowBigMapBtns(true);
        _h.W.Frames(2);
        Assert.True(main.UpdateArrowLayout());
        var v = main.mainView!;
        var bars = _h.W.UI.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency)!.currencyView!;
        var frame = v.negoBigMapArrow!.GetComponent<Engine.UI.RectTransform>()!;
        Engine.Core.Node[] controls =
        [
            v.btnBack!.Node,
            v.btnChat!.Node,
            v.negoSmallMap!,
            v.btnNowGrade!.Node,
            v.btnTranscript!.Node,
            v.btnHead!.Node,
            v.btnTask!.Node,
            bars.negoFood!,
            bars.negoGold!,
            bars.negoDiamond!,
        ];
        var rects = controls.Select(c => InFrame(c, frame)).ToArray();
        var layout = main.arrowLayout;
        var spots = Enumerable.Range(0, layout.count).Where(layout.IsUsable).Select(layout.Spot).ToArray();
        // An arrow's tip reaches 70 from its centre and keeps 8 off what a control draws; a control's node may be a
        // little larger than its pictures, so its rectangle is only held to 60.
        foreach (var spot in spots)
            for (int c = 0; c < rects.Length; c++)
            {
                var r = rects[c];
                float dx = MathF.Max(0, MathF.Max(r.X - spot.X, spot.X - r.XMax));
                float dy = MathF.Max(0, MathF.Max(r.Y - spot.Y, spot.Y - r.YMax));
                Assert.True(MathF.Sqrt(dx * dx + dy * dy) >= 60, $"{spot} touches {controls[c].Name}");
            }
        Assert.Contains(spots, s => s.Y > 200);
        Assert.Contains(spots, s => s.Y < -200);
        Assert.Contains(spots, s => s.X > 300);
        Assert.Contains(spots, s => s.X < -300);
    }
}
