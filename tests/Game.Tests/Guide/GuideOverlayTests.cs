using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guide;
using Dustwell.Game.Mission;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Guide;

/// <summary>The overlay's step machine over a small overlay and a panel with a button to point at.</summary>
[Collection("UI")]
public sealed class GuideOverlayTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly List<object> _sent = [];
    int _pressed;

    public GuideOverlayTests()
    {
        // Steps: 1 a strong tap on the panel's button (its list's second child) with a talk, 2 a weak text without one,
        // 3 a self-completing delay of 0.5 s, 4 a strong press-and-hold of the button.
        _w.LoadTables(
            (
                "GuideGroup",
                [
                    "id\tstepList\tstartClearGuide\tloginGuide\tendAddGuide\tendClearGuide\tcanSkip",
                    "str\tint_list\tstr_list\tstr_list\tstr_list\tstr_list\tint",
                    "30\t1,2,3\t\t\t\t\t1",
                    "31\t4\t\t\t\t\t1",
                    "32\t3\t\t\t\t\t0",
                ]
            ),
            ("Guide", ["id", "str", "30", "31", "32"]),
            (
                "GuideStep",
                [
                    "id\ttype\tisStrong\tuid\tscene\tbtnPath\tchildIndex\tchildBtnPath\tisLongPress\tdelayTime\tfingerDire\tdialogueKey",
                    "int\tint\tint\tstr_list\tstr\tstr\tint\tstr\tint\tint\tint\tstr",
                    "1\t0\t1\tInstruction\t\tlist\t2\tbtn\t0\t0\t1\tguide_step_502",
                    "2\t1\t0\t\t\t\t0\t\t0\t0\t1",
                    "3\t4\t0\t\t\t\t0\t\t0\t500\t1",
                    "4\t0\t1\tInstruction\t\tlist\t1\t\t1\t0\t1",
                ]
            ),
            ("InfoGuideOther", ["id\tskipCnt\tfishStep", "int\tint\tint", "1\t2\t0"])
        );
        _w.Loader.Register(PnlGuideLogic.kTemplate, BuildOverlay);
        _w.Loader.Register(
            TargetPanel.kTemplate,
            () =>
            {
                var root = UINode.Create("Target");
                root.Rect().Stretch();
                return root;
            }
        );
        AppContext.instance.AddManager<Game.Scene.SceneMgr>();
        ClientServices.current.send = (message, _) => _sent.Add(message);
        // The start screen and the connecting notice of a fresh interface are not what a guide points into.
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(UIPanelID.StartBG);
    }

    public void Dispose() => _w.Dispose();

    static GuideData Guides => AppContext.instance.dataMgr.GetData<GuideData>();

    PnlGuideLogic? Overlay => _w.UI.GetPanel<PnlGuideLogic>(UIPanelID.Guide);

    Node Find(string path) => _w.UI.GetGoByUid(nameof(UIPanelID.Guide))!.Find(path)!;

    List<int> Logged() => [.. _sent.OfType<guide.req_log>().Select(m => m.guide_step)];

    /// <summary>The overlay's nodes, as the template lays them out.</summary>
    internal static Node BuildOverlay()
    {
        var root = UINode.Create("PnlGuide");
        root.Rect().Stretch();
        Node Add(string name, Node parent, bool stretch = false)
        {
            var node = UINode.Create(name, parent);
            if (stretch)
                node.Rect().Stretch();
            return node;
        }
        var black = Add("negoBlack", root, stretch: true);
        black.AddComponent<ImageWithHole>();
        Add("negoRayBlock", root, stretch: true).AddComponent<Image>();
        var talk = Add("negoTalk", root, stretch: true);
        var mini = Add("negoMiniTalk", talk);
        Add("imgMiniHero", mini).AddComponent<Image>();
        Add("textMiniTalk", Add("imageBg", mini)).AddComponent<Text>();
        foreach (
            var names in (string[][])
                [
                    ["negoTalkLeft", "anima", "LeftUp", "LeftDown", "negoLeftFigure"],
                    ["negoTalkRight", "anim", "RightUp", "RightDown", "negoRightFigure"],
                ]
        )
        {
            var (side, anim, up, down, figure) = (names[0], names[1], names[2], names[3], names[4]);
            var s = Add(side, talk);
            Add(figure, s);
            var a = Add(anim, s);
            Add("text" + up, Add("nego" + up, a)).AddComponent<Text>();
            Add("text" + down, Add("nego" + down, a)).AddComponent<Text>();
        }
        var click = Add("negoOnClick", root);
        click.AddComponent<Image>();
        Add("ui_shouzhi_02", click);
        var effect = Add("ui_shouzhi", click);
        Add("finger", Add("Pos1", effect));
        var drag = Add("negoDrag", root, stretch: true);
        Add("negoDragStart", drag).AddComponent<Image>();
        Add("negoDragEnd", drag);
        var jump = Add("btnJump", root);
        jump.Rect().AnchoredPosition = new Vector2(560, 300);
        jump.AddComponent<Image>();
        jump.AddComponent<Button>();
        return root;
    }

    /// <summary>A shown panel holding a list of two buttons, the second one counting its presses.</summary>
    Button ShowTargetPanel()
    {
        var panel = _w.UI.ShowPanel<TargetPanel>(UIPanelID.Instruction)!;
        _w.RunUntil(() => panel.isShow);
        var list = UINode.Create("list", _w.UI.GetGoByUid(nameof(UIPanelID.Instruction)));
        list.Rect().SizeDelta = new Vector2(200, 100);
        UINode.Create("first", list).Rect().SizeDelta = new Vector2(80, 40);
        var second = UINode.Create("second", list);
        var button = UINode.Create("btn", second);
        button.Rect().SizeDelta = new Vector2(120, 48);
        button.AddComponent<Image>();
        var b = button.AddComponent<Button>();
        b.OnClick.AddListener(() => _pressed++);
        return b;
    }

    [Fact]
    public void A_strong_step_covers_blocks_and_offers_the_skip_after_five_seconds_and_a_tap_reaches_the_target()
    {
        var button = ShowTargetPanel();
        Guides.AddGuide("30", 0, null);
        _w.RunUntil(() => Overlay is { isShow: true } o && Find("negoOnClick").ActiveInHierarchy);
        Assert.True(Find("negoTalk").ActiveSelf);

        Assert.True(Overlay!.IsStrongGuide());
        Assert.True(Find("negoBlack").ActiveSelf && Find("negoRayBlock").ActiveSelf);
        // The click area sits on the button's centre, whatever its pivot, and the hole is cut round it.
        _w.Frames(2);
        var target = button.Node.Rect().ScreenRect;
        var area = Find("negoOnClick").Rect().ScreenRect;
        Assert.True(Vector2.Distance(target.Center, area.Center) < 1, $"{area} over {target}");
        Assert.NotEqual(Vector2.Zero, Find("negoBlack").GetComponent<ImageWithHole>()!.holeSize);
        _w.Run(4.5);
        Assert.False(Find("btnJump").ActiveSelf);
        _w.Run(1);
        Assert.True(Find("btnJump").ActiveSelf);

        _w.Tap(Find("negoOnClick"));
        _w.Frames(3);
        Assert.Equal(1, _pressed);
        Assert.Equal([1], Logged());

        // The weak text step that follows: no cover, no blocker, no skip button.
        // It continues from the first without closing, and, having no text, hides the talk the first one showed.
        _w.RunUntil(() => Overlay!.current.StepId == 2 && Find("negoOnClick").ActiveInHierarchy);
        Assert.False(Find("negoTalk").ActiveSelf);
        Assert.False(Overlay!.IsStrongGuide());
        Assert.False(Find("negoBlack").ActiveSelf || Find("negoRayBlock").ActiveSelf);
        _w.Run(6);
        Assert.False(Find("btnJump").ActiveSelf);
        _w.Tap(Find("negoOnClick"));

        // The delay step completes itself and is logged like the others; the guide then ends.
        _w.Run(0.3);
        Assert.Equal([1, 2], Logged());
        _w.Run(0.5);
        _w.Frames(3);
        Assert.Equal([1, 2, 3], Logged());
        Assert.False(Guides.HasGuide("30"));
        Assert.Equal(["30"], _sent.OfType<guide.req_finish_guide>().Select(m => m.guide_id));
    }

    [Fact]
    public void A_strong_step_held_over_a_still_target_makes_no_garbage_a_frame()
    {
        ShowTargetPanel();
        Guides.AddGuide("30", 0, null);
        _w.RunUntil(() => Overlay is { isShow: true } && Find("negoOnClick").ActiveInHierarchy);
        // Past the skip button's timer, so that only what the step does every frame is left: the guide's task asking
        // whether its step still holds, the overlay keeping the click area and the hole on the target.
        _w.Run(6);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _w.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Overlay!.isGuiding);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_step_waits_for_its_target_and_a_skip_meanwhile_passes_nothing_on()
    {
        Guides.AddGuide("31", 0, null);
        _w.Frames(5);
        Assert.False(Guides.ReachCondition(["Instruction"], ""));
        Assert.False(Overlay is { isShow: true });

        // The panel comes, but its list has no child yet: the overlay shows and waits on.
        var panel = _w.UI.ShowPanel<TargetPanel>(UIPanelID.Instruction)!;
        _w.RunUntil(() => panel.isShow);
        var list = UINode.Create("list", _w.UI.GetGoByUid(nameof(UIPanelID.Instruction)));
        _w.RunUntil(() => Overlay is { isGuiding: true });
        _w.Run(5.5);
        Assert.False(Find("negoOnClick").ActiveSelf);
        Overlay!.OnClickBtnJump();
        Assert.Equal([4], Logged());
        Assert.Equal(0, _pressed);
        Assert.Equal(1, Guides.skipCnt);
        Assert.True(list.IsAlive());
    }

    [Fact]
    public void A_press_and_hold_step_is_not_ended_by_a_tap()
    {
        var button = ShowTargetPanel();
        int downs = 0;
        var first = _w.UI.GetGoByUid(nameof(UIPanelID.Instruction))!.Find("list/first")!;
        UIEventHandler.Get(first).SetOnPointerDown(_ => downs++);
        Guides.AddGuide("31", 0, null);
        _w.RunUntil(() => Overlay is { isShow: true } && Find("negoOnClick").ActiveInHierarchy);

        _w.Tap(Find("negoOnClick"));
        _w.Frames(3);
        Assert.Empty(Logged());
        Assert.Equal(1, downs);
        Assert.True(Guides.HasGuide("31"));
        Assert.Equal(0, _pressed);
        Assert.NotNull(button);
    }
}

/// <summary>A plain panel for the overlay to point into.</summary>
public sealed class TargetPanel : UIBase
{
    public const string kTemplate = "Test/Target";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView() { }
}
