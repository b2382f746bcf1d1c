using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.UI;
using static Dustwell.Game.Tests.UI.TestTemplates;

namespace Dustwell.Game.Tests.UI;

[Collection("UI")]
public sealed class InterfaceUtilityTests : IDisposable
{
    readonly UIWorld _w = new(initUI: false);

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-250000, "-250000")]
    [InlineData(99999, "99999")]
    [InlineData(100000, "100K")]
    [InlineData(123456, "123K")]
    [InlineData(9999999, "9999K")]
    [InlineData(10000000, "10M")]
    [InlineData(9999999999, "9999M")]
    [InlineData(10000000000, "10B")]
    [InlineData(long.MaxValue, "9223372036B")]
    public void NumbersShortenAtTheirThresholds(long num, string expected) =>
        Assert.Equal(expected, UIUtil.ConvertNum(num));

    [Theory]
    [InlineData(
        "<color=#FF0000>red</color> and <COLOR=blue>blue</color>",
        "<color=#00FF00>red</color> and <color=#00FF00>blue</color>"
    )]
    [InlineData("no tags", "no tags")]
    public void OpeningColourTagsTakeTheNewColour(string source, string expected) =>
        Assert.Equal(expected, UIUtil.ReplaceColor(source, "#00FF00"));

    [Fact]
    public void ShowItemAddsCopiesAsNeededAndOnlyHidesTheRest()
    {
        var parent = Ui("negoList");
        var template = Ui("item", parent);
        var list = UIUtil.CreateShowItem(template, [template], 3);
        Assert.Equal(3, list.Count);
        Assert.Equal(3, parent.ChildCount);
        Assert.All(list, n => Assert.True(n.ActiveSelf));
        var again = UIUtil.CreateShowItem(template, list, 1);
        Assert.Same(list, again);
        Assert.Equal(3, parent.ChildCount);
        Assert.Equal([true, false, false], list.Select(n => n.ActiveSelf));
    }

    [Fact]
    public void GreyingColoursActiveImagesAndOptionallyTexts()
    {
        var root = Ui("negoCard");
        var image = Img(Ui("imgIcon", root), new Color(1, 0, 0, 1));
        var text = Txt(Ui("textName", root), "Colt");
        var hidden = Img(Ui("imgHidden", root));
        hidden.Node.SetActive(false);
        UIUtil.SwitchGrayEffect(root, isShowGray: true, ignoreText: true);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), image.Color);
        Assert.NotEqual(new Color(0.5f, 0.5f, 0.5f, 1), text.Color);
        Assert.Equal(Color.White, hidden.Color);
        UIUtil.SwitchGrayEffect(root, isShowGray: true, ignoreText: false);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), text.Color);
        UIUtil.SwitchGrayEffect(root, isShowGray: false, ignoreText: false);
        Assert.Equal((Color.White, Color.White), (image.Color, text.Color));
    }

    [Fact]
    public void AFallenHerosHeadGreysItsPortraitAndFrameEvenWhileTheirPicturesLoad()
    {
        var cell = Ui("negoHero");
        var bg = Img(Ui("imageBg", cell));
        var portrait = Img(Ui("imageIcon", cell));
        var level = Txt(Ui("txtLevel", cell), "Lv.11");
        portrait.Node.SetActive(false);
        bg.Node.SetActive(false);
        HeroUIMgr.SwitchHeadGray(cell, true);
        Assert.Equal((UIUtil.grayColor, UIUtil.grayColor, UIUtil.grayColor), (bg.Color, portrait.Color, level.Color));
        portrait.Node.SetActive(true);
        bg.Node.SetActive(true);
        HeroUIMgr.SwitchHeadGray(cell, false);
        Assert.Equal((Color.White, Color.White, Color.White), (bg.Color, portrait.Color, level.Color));
    }

    void LoadCamps() =>
        _w.LoadTables(
            ("HeroCamp", ["id\tcamp_type", "int\tint", "1\t1", "2\t1", "3\t1", "4\t1", "5\t1", "6\t2", "7\t3"])
        );

    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, new[] { 5, 0, 0, 0, 0 })]
    [InlineData(new[] { 1, 1, 1, 2, 2 }, new[] { 3, 0, 0, 1, 0 })]
    [InlineData(new[] { 1, 2, 3, 4, 6 }, new[] { 1, 1, 0, 0, 4 })]
    [InlineData(new[] { 1, 2, 3, 4, 7 }, new[] { 1, 0, 1, 0, 5 })]
    [InlineData(new[] { 1, 2, 3, 4 }, new[] { 1, 0, 0, 0, 4 })]
    [InlineData(new[] { 1, 1, 2, 2, 6 }, new[] { 2, 1, 0, 1, 0 })]
    [InlineData(new int[0], new[] { 0, 0, 0, 0, 0 })]
    public void CampCountsOfAFormation(int[] camps, int[] expected)
    {
        LoadCamps();
        Assert.Equal(expected, UIUtil.GetCampCount(camps));
    }

    [Fact]
    public void BuffIconsLightForAFullSetAndThePairAndSayWhenToAnimate()
    {
        LoadCamps();
        var parent = Ui("negoBuff");
        for (int i = 0; i < 5; i++)
        {
            var slot = Ui("slot" + i, parent);
            foreach (var child in (string[])["imageNormal", "imageNormal2", "imageBlack"])
                Ui(child, slot).SetActive(false);
        }
        bool Lit(int slot, string child) => parent.GetChild(slot).Find(child)!.ActiveSelf;
        int normal = 0,
            dark = 0,
            multify = 0;
        bool animate = UIUtil.UpdateBuffIcon(parent, [1, 1, 1, 2, 2], 0, 0, 0, ref normal, ref dark, ref multify);
        Assert.True(animate);
        Assert.Equal((3, 0, 0), (normal, dark, multify));
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(i => Lit(i, "imageNormal")));
        Assert.True(Lit(3, "imageNormal2") && Lit(4, "imageNormal2"));

        animate = UIUtil.UpdateBuffIcon(parent, [1, 2], normal, dark, multify, ref normal, ref dark, ref multify);
        Assert.False(animate); // fewer than three of a camp lights nothing
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(Lit(i, "imageNormal") || Lit(i, "imageNormal2")));
    }

    [Fact]
    public void AFollowerStaysOverItsWorldPointAndScalesWithTheCameraHeight()
    {
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        var cameraNode = _w.MainCamera;
        var camera = cameraNode.AddComponent<Camera>();
        cameraNode.Position = new Vector3(0, 38, -20);
        cameraNode.LookAt(Vector3.Zero);
        var target = new Node("building");
        var marker = Ui("imgMarker", _w.UI.GetMainCanvas()!.Node);
        var follow = UIUtil.FollowObject(marker, target, followScale: true);
        _w.Frame();
        var screen = camera.WorldToScreenPoint(Vector3.Zero);
        var r = marker.Rect().ScreenRect;
        Assert.Equal(screen.X, r.X + r.Width / 2, 1);
        Assert.Equal(screen.Y, r.Y + r.Height / 2, 1);
        Assert.Equal(1f, marker.LocalScale.X, 3);

        follow.offsetY = 40;
        cameraNode.Position = new Vector3(0, 40, -20);
        _w.Frame();
        Assert.Equal(0.6f, marker.LocalScale.X, 3);
        Node.Destroy(target);
        _w.Frame();
        var kept = marker.Position;
        cameraNode.Position = new Vector3(5, 40, -20);
        _w.Frame();
        Assert.Equal(kept, marker.Position); // a follower of a destroyed node keeps its last place
        follow.followScale = false;
        Assert.Equal(Vector3.One, marker.LocalScale);
    }

    [Fact]
    public void ABubbleUnderAPlainAnchorOfTheSceneRootIsDrawnOverItsPoint()
    {
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        var cameraNode = _w.MainCamera;
        var camera = cameraNode.AddComponent<Camera>();
        cameraNode.Position = new Vector3(-10, 38, -20);
        cameraNode.LookAt(Vector3.Zero);
        var head = new Node("head") { Position = new Vector3(4, 2, 3) };
        // As a figure's interface anchor: a node without a rectangle under the scene root, holding the panel.
        var anchor = new Node("UIGO_1");
        anchor.SetParent(UIManager.instance.GetSceneUIRoot(), worldPositionStays: false);
        var icon = Ui("negoTalk", anchor);
        UIUtil.FollowObject(anchor, head, followScale: false);
        for (int i = 0; i < 3; i++)
        {
            _w.Frame();
            var screen = camera.WorldToScreenPoint(head.Position);
            var r = icon.Rect().ScreenRect;
            Assert.Equal(screen.X, r.X + r.Width / 2, 1);
            Assert.Equal(screen.Y, r.Y + r.Height / 2, 1);
            head.Position += new Vector3(1, 0, -1);
        }
    }

    // A bubble 192 wide on a screen 1280 wide.
    [Theory]
    [InlineData(640, 640)] // well inside: as it is
    [InlineData(40, 96)] // cut by the left side: held inside
    [InlineData(-20, 96)] // its point off screen, the bubble still partly on it
    [InlineData(1250, 1184)] // cut by the right side
    [InlineData(-100, -100)] // wholly off screen: left out of sight where it is
    [InlineData(1400, 1400)]
    public void AWorldBubbleCutByASideIsHeldWholeOnScreen(float x, float expected) =>
        Assert.Equal(expected, UIFollow.KeepOnScreen(x, 96, 1280));

    // Rectangles as x, y, width, height in screen pixels: the element's pieces, then those drawn above it.
    public static TheoryData<string, float[][], float[][], float> ApartCases =>
        new()
        {
            {
                "clear already: stays",
                [
                    [0, 0, 40, 40],
                ],
                [
                    [50, 0, 100, 40],
                ],
                0
            },
            {
                "only touching: stays",
                [
                    [0, 0, 40, 40],
                ],
                [
                    [38, 0, 100, 40],
                ],
                0
            },
            {
                "a different height: stays",
                [
                    [0, 0, 40, 40],
                ],
                [
                    [10, 50, 100, 40],
                ],
                0
            },
            {
                "its edge under a neighbour: the short way",
                [
                    [0, 0, 40, 40],
                ],
                [
                    [30, 0, 100, 40],
                ],
                -11
            },
            // A small icon over most of a wide bubble's left half steps past the bubble's left end, further than its own width.
            {
                "a small icon under a wide bubble",
                [
                    [60, 0, 40, 40],
                ],
                [
                    [20, 0, 140, 30],
                ],
                -81
            },
            // Left is nearer, but another bubble stands there: the icon goes right, past the wide one.
            {
                "the near side taken",
                [
                    [60, 0, 40, 40],
                ],
                [
                    [20, 0, 140, 30],
                    [-80, 0, 90, 30],
                ],
                101
            },
            // Two pieces of one bubble move together, off both of the neighbour's pieces.
            {
                "two pieces together",
                [
                    [0, 0, 40, 20],
                    [40, 0, 60, 20],
                ],
                [
                    [90, 0, 20, 20],
                    [110, 0, 40, 20],
                ],
                -11
            },
        };

    [Theory]
    [MemberData(nameof(ApartCases))]
    public void AnElementMovesTheLeastAcrossThatTakesAllItsPiecesOffThoseAboveIt(
        string why,
        float[][] mine,
        float[][] theirs,
        float expected
    )
    {
        static List<RectF> Rects(float[][] r) => [.. r.Select(v => new RectF(v[0], v[1], v[2], v[3]))];
        Assert.True(new Vector2(expected, 0) == UIFollow.LeastApart(Rects(mine), Rects(theirs)), why);
    }

    // As above, for an element that neighbours on both sides leave no room across: the move, across and up.
    public static TheoryData<string, float[][], float[][], float, float> WedgedCases =>
        new()
        {
            // A bubble between an icon on its left and an arrow on its right, each too close to step past: it
            // stands above them; below is as near, and up goes first.
            {
                "wedged between two: up",
                [
                    [100, 100, 140, 30],
                ],
                [
                    [40, 95, 70, 40],
                    [230, 95, 50, 40],
                ],
                0,
                36
            },
            // Something stands just above: below is clear.
            {
                "above taken: down",
                [
                    [100, 100, 140, 30],
                ],
                [
                    [40, 95, 70, 40],
                    [230, 95, 50, 40],
                    [90, 140, 100, 30],
                ],
                0,
                -36
            },
            // Something above and below: it steps up and across, past the one above.
            {
                "up and across",
                [
                    [100, 100, 140, 30],
                ],
                [
                    [40, 95, 70, 40],
                    [230, 95, 50, 40],
                    [90, 140, 100, 30],
                    [90, 50, 100, 30],
                ],
                91,
                36
            },
        };

    [Theory]
    [MemberData(nameof(WedgedCases))]
    public void AnElementWedgedAcrossStandsAboveOrBelowWhatItLiesOn(
        string why,
        float[][] mine,
        float[][] theirs,
        float expectedX,
        float expectedY
    )
    {
        static List<RectF> Rects(float[][] r) => [.. r.Select(v => new RectF(v[0], v[1], v[2], v[3]))];
        var move = UIFollow.LeastApart(Rects(mine), Rects(theirs));
        Assert.True(new Vector2(expectedX, expectedY) == move, $"{why}: {move}");
    }

    // The first bubble of a process to be wedged between two neighbours sorts its moves across and its heights up and
    // down for the first time: that makes no garbage in the frame it stands aside in (it made a comparer and two
    // sorters' statics, 88 to 112 B, when no other element had sorted its moves before).
    [Fact]
    public void TheFirstElementWedgedAcrossStandsAsideWithoutGarbage()
    {
        List<RectF> mine = [new(100, 100, 140, 30)];
        List<RectF> theirs = [new(40, 95, 70, 40), new(230, 95, 50, 40)];
        Assert.Equal(Vector2.Zero, UIFollow.LeastApart(mine, [new(400, 400, 10, 10)]));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var move = UIFollow.LeastApart(mine, theirs);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector2(0, 36), move);
    }

    // A town's "Rest" bubble (its back and its word) with an upgrade arrow lying on its right end, another bubble
    // just past each side, and long rows of bubbles just above and below: no move within the bounds clears them all,
    // and stepping off the arrow alone puts it on the left-hand bubble. It stands above everything it lies on, the
    // nearest way out.
    [Fact]
    public void ABubbleHemmedInOnEverySideStandsClearOfAllTheNearestWay()
    {
        List<RectF> mine = [new(0, 0, 192, 64), new(64, 12, 64, 40)];
        List<RectF> theirs =
        [
            new(180, 10, 80, 88),
            new(-150, 0, 145, 64),
            new(262, 0, 192, 64),
            new(-100, 70, 400, 64),
            new(-100, -70, 400, 64),
        ];
        var move = UIFollow.LeastApart(mine, theirs);
        Assert.Equal(new Vector2(0, 135), move);
        AssertClear(mine, theirs, move);
    }

    // However crowded the town and wherever its bubbles stand, the move leaves no piece of the element on another's.
    [Fact]
    public void NoCrowdLeavesAnElementOnAnothersPieces()
    {
        var random = new Random(19);
        for (int round = 0; round < 3000; round++)
        {
            RectF Piece(float spread, float least, float most) =>
                new(
                    random.NextSingle() * spread,
                    random.NextSingle() * spread * 0.6f,
                    least + random.NextSingle() * (most - least),
                    least + random.NextSingle() * (most - least)
                );
            var back = Piece(300, 40, 200);
            List<RectF> mine = [back, back with { X = back.X + 8, Width = back.Width / 2, Height = back.Height / 2 }];
            var theirs = new List<RectF>();
            for (int i = random.Next(1, 40); i > 0; i--)
                theirs.Add(Piece(400, 16, 200));
            AssertClear(mine, theirs, UIFollow.LeastApart(mine, theirs), $"round {round}");
        }
    }

    static void AssertClear(List<RectF> mine, List<RectF> theirs, Vector2 move, string why = "")
    {
        foreach (var piece in mine)
        foreach (var other in theirs)
        {
            var r = piece with { X = piece.X + move.X, Y = piece.Y + move.Y };
            float ox = MathF.Min(r.XMax, other.XMax) - MathF.Max(r.X, other.X),
                oy = MathF.Min(r.YMax, other.YMax) - MathF.Max(r.Y, other.Y);
            Assert.False(ox > 2 && oy > 2, $"{why}: moved {move}, {r} lies {ox}x{oy} on {other}");
        }
    }

    // A bubble stood beside a neighbour (across, and wedged so that it goes up) stays clear of it on every frame of
    // both pulsing, not only at the size they were measured at.
    [Theory]
    [InlineData(100, 100, 60, 40, 150, 110, 40, 40)]
    [InlineData(100, 100, 140, 30, 40, 95, 70, 40)]
    [InlineData(200, 300, 120, 50, 305, 280, 60, 60)]
    public void BubblesStoodApartStayApartWhileTheyPulse(
        float mx,
        float my,
        float mw,
        float mh,
        float tx,
        float ty,
        float tw,
        float th
    )
    {
        var mine = new RectF(mx, my, mw, mh);
        var theirs = new RectF(tx, ty, tw, th);
        var move = UIFollow.LeastApart([UIFollow.Breathing(mine)], [UIFollow.Breathing(theirs)]);
        Assert.NotEqual(Vector2.Zero, move);
        var placed = mine with { X = mine.X + move.X, Y = mine.Y + move.Y };
        for (float s = 1; s <= 1.08f + 1e-4f; s += 0.01f)
        {
            RectF Scaled(RectF r) =>
                new(r.Center.X - r.Width * s / 2, r.Center.Y - r.Height * s / 2, r.Width * s, r.Height * s);
            var (a, b) = (Scaled(placed), Scaled(theirs));
            float ox = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X),
                oy = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
            Assert.False(ox > 2 && oy > 2, $"at {s:0.00} they overlap by {ox}x{oy} after {move}");
        }
    }

    [Fact]
    public void ABubbleOfAPointNearASideStaysOnScreenAndFollowsItBackOut()
    {
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        var cameraNode = _w.MainCamera;
        var camera = cameraNode.AddComponent<Camera>();
        cameraNode.Position = new Vector3(0, 38, -20);
        cameraNode.LookAt(Vector3.Zero);
        var head = new Node("head");
        var anchor = new Node("UIGO_1");
        anchor.SetParent(UIManager.instance.GetSceneUIRoot(), worldPositionStays: false);
        Ui("negoIcon", anchor);
        UIUtil.FollowObject(anchor, head, followScale: false).keepWhole = 48;
        // Walk the point to the left side of the screen and past it.
        float Left(float x)
        {
            head.Position = new Vector3(x, 0, 0);
            _w.Frame();
            return anchor.Position.X;
        }
        float screenX = camera.WorldToScreenPoint(Vector3.Zero).X;
        Assert.Equal(screenX, Left(0), 1);
        float edge = Left(-1000);
        Assert.True(edge < -48, $"a point far off screen keeps its bubble off it, at {edge}");
        bool cut = false;
        for (float x = 0; x > -200 && !cut; x -= 0.5f)
            if (camera.WorldToScreenPoint(new Vector3(x, 0, 0)).X is > -40 and < 20)
            {
                Assert.Equal(48, Left(x), 1);
                cut = true;
            }
        Assert.True(cut, "no point of the walk stood at the left side");
    }

    [Fact]
    public void ABubbleOverAStillPointIsNotMovedAgainYetComesBackWhenMovedAway()
    {
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        var cameraNode = _w.MainCamera;
        var camera = cameraNode.AddComponent<Camera>();
        cameraNode.Position = new Vector3(0, 38, -20);
        cameraNode.LookAt(Vector3.Zero);
        var head = new Node("head") { Position = new Vector3(2, 0, 1) };
        var anchor = new Node("UIGO_1");
        anchor.SetParent(UIManager.instance.GetSceneUIRoot(), worldPositionStays: false);
        Ui("negoIcon", anchor);
        UIUtil.FollowObject(anchor, head, followScale: true);
        _w.Frame();
        var placed = anchor.Position;
        int version = anchor.TransformVersion;
        for (int i = 0; i < 3; i++)
            _w.Frame();
        // A still point leaves the bubble untouched: the interface over it is not built anew each frame.
        Assert.Equal(version, anchor.TransformVersion);
        Assert.Equal(placed, anchor.Position);
        // Moved by anything else, or with its parent, it goes back over the point in the next frame.
        anchor.Position = placed + new Vector3(50, 0, 0);
        _w.Frame();
        Assert.Equal(placed.X, anchor.Position.X, 2);
        anchor.Parent!.Position += new Vector3(0, 30, 0);
        _w.Frame();
        Assert.Equal(placed.Y, anchor.Position.Y, 2);
        // And it follows the point as before.
        head.Position = new Vector3(-2, 0, 1);
        _w.Frame();
        Assert.Equal(camera.WorldToScreenPoint(head.Position).X, anchor.Position.X, 1);
    }

    [Theory]
    [InlineData(1280, 720, 0, 0, 1, 1)]
    [InlineData(2400, 1080, 0.0129166f, 0, 0.974166f, 1)]
    [InlineData(800, 800, 0, 0.125f, 1, 0.75f)]
    public void TheLetterboxKeepsThePictureBetweenFourByThreeAndTwoToOne(
        int width,
        int height,
        float x,
        float y,
        float w,
        float h
    )
    {
        UIScreen.SetSize(width, height);
        var node = new Node("cam");
        var camera = node.AddComponent<Camera>();
        node.AddComponent<ResolutionAdapter>();
        Assert.Equal(x, camera.Rect.X, 4);
        Assert.Equal(y, camera.Rect.Y, 4);
        Assert.Equal(w, camera.Rect.Width, 4);
        Assert.Equal(h, camera.Rect.Height, 4);
    }

    [Fact]
    public void ADesktopWindowHasNoNotchAndNotchAdaptedElementsStayPut()
    {
        var notch = NotchScreen.instance;
        notch.Init();
        Assert.Equal((PhoneType.NoNotched, 0f), (notch.phoneType, notch.leftValue));
        var element = Ui("negoLeftGroup");
        element.Rect().AnchoredPosition = new Vector2(24, 0);
        var comp = element.AddComponent<NotchedScreenComp>();
        comp.originPosX = 24;
        comp.CalcShowPos();
        _w.Frame();
        Assert.Equal(24, element.Rect().AnchoredPosition.X);
        Assert.Equal(TweeningType.None, comp.tweeningType);

        // A host that cannot report its notch shifts elements on the notch's side by their padding.
        notch.UpdateAndroidType(false);
        comp.defaultPadding = 40;
        comp.CalcShowPos();
        Assert.Equal(64, element.Rect().AnchoredPosition.X);
    }

    /// <summary>
    /// A layout asked for at the end of the frame is laid out then, once however often it was asked, a rectangle gone
    /// by then is passed over, and asking again (as a list cell does on every rebind) makes no garbage.
    /// </summary>
    [Fact]
    public void LayoutsAskedForTheEndOfTheFrameAreBuiltThenOnceAndAskingMakesNoGarbage()
    {
        var row = Box(Ui("negoRow"), 400, 40);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildForceExpandWidth = false;
        var first = Box(Ui("first", row), 100, 40);
        var second = Box(Ui("second", row), 50, 40);
        var gone = Box(Ui("gone"), 10, 10);
        _w.Frames(2);
        float was = second.GetComponent<RectTransform>()!.AnchoredPosition.X;
        first.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 40);
        var rect = row.GetComponent<RectTransform>()!;
        UIUtil.RebuildLayout(rect);
        UIUtil.RebuildLayout(gone.GetComponent<RectTransform>());
        Node.DestroyImmediate(gone);
        _w.Frame();
        float x = second.GetComponent<RectTransform>()!.AnchoredPosition.X;
        Assert.Equal(was + 100, x, 0.01f);
        UIUtil.RebuildLayout(rect);
        _w.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            UIUtil.RebuildLayout(rect);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        _w.Frame();
        Assert.Empty(_w.Errors);
    }
}
