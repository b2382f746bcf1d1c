/*
 * Runs the real bubble panel in a UI world and checks its faces and conversations against
 * simulated time. The constructor puts content, templates, tables and language in place, starts
 * the UI, and waits until the bubble has loaded. Tests then set a face or a talk, tap or call the
 * click handlers, and let time pass with Run. Showing a face and opening a talk both take time, so
 * the waits between the calls are part of what is tested.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.Town.AI;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Town.AI;

/// <summary>The villager's bubble as it ships: a face for two seconds, and a conversation read one line a tap.</summary>
[Collection("UI")]
public sealed class AIBubbleTests : IDisposable
{
    /// <summary>
    /// The UI is held back here and started by the constructor, after the services, folders and
    /// texts it draws on are set.
    /// </summary>
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    readonly PnlAIBubbleLogic _bubble = new();

    public AIBubbleTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        // Event 5 leads to talk 1 with three lines, event 6 to no talk at all, and event 7 to talk
        // 2 with two lines. Tests choose a case by passing the event id to SetTalkData.
        _w.LoadTables(
            ("AIEvent", ["id\ttype\ttalkId", "int\tint\tint_list", "5\t2\t1", "6\t2\t", "7\t2\t2"]),
            (
                "AITalkInfo",
                [
                    "id\tcontenKey",
                    "int\tstr_list",
                    "1\troleai_talk_1_1,roleai_talk_1_2,roleai_talk_1_3",
                    "2\tred_bad_value,roleai_talk_3_2",
                ]
            )
        );
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        // In the town a bubble hangs under its villager; here it lies in the normal layer, where the start background
        // would cover it.
        _w.UI.ClosePanel(UIPanelID.StartBG);
        AppContext.instance.AddManager<NetManager>();
        AppContext.instance.AddManager<SceneMgr>();
        _bubble.Init(_ => _bubble.rootObject.SetParent(_w.UI.GetNormalUIRoot(), worldPositionStays: false));
        // Find reaches into mod, so a test must not begin before loading is done.
        _w.RunUntil(() => _bubble.isLoaded);
    }

    public void Dispose()
    {
        // The bubble goes first, while the content and the UI world it hangs in still exist; the
        // world goes last.
        _bubble.Release();
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// A wrong path yields null in spite of the signature, and the test then fails where the node
    /// is used.
    /// </summary>
    Node Find(string path) => _bubble.mod!.Find(path)!;

    /// <summary>
    /// Hidden children are skipped, so the count is of lines the player has been shown.
    /// </summary>
    List<Node> Lines() => [.. Find("negoTalkContent/rtTalkList").Children.Where(c => c.ActiveSelf)];

    [Fact]
    public void AFaceShowsForTwoSecondsAndASecondFaceStartsTheTimeAgain()
    {
        _bubble.SetFacePath(AICharacter.kFacePathPrefix + "face_happy");
        _w.RunUntil(() => Find("negoFace").ActiveSelf);
        Assert.EndsWith("face_happy.png", Find("negoFace/imgFaceIcon").GetComponent<Image>()!.Sprite!.Name);
        // The second face comes 1.5 seconds after the first. After 1.5 more the first would be
        // long over, but the second still has half a second; the further 0.7 takes it to 2.2, past
        // its two seconds.
        _w.Run(1.5);
        _bubble.SetFacePath(AICharacter.kFacePathPrefix + "face_wink");
        _w.Run(1.5);
        Assert.True(Find("negoFace").ActiveSelf, "the second face has its own two seconds");
        _w.Run(0.7);
        Assert.False(Find("negoFace").ActiveSelf);
    }

    [Fact]
    public void AConversationOpensAfterItsPauseAndAlternatesLeftRightLeftThenEnds()
    {
        _bubble.SetTalkData(1, 5);
        Assert.True(Find("negoTalk").ActiveSelf);
        Assert.Equal(3, _bubble.talkLines.Count);
        _w.Tap(Find("negoTalk"));
        Assert.False(Find("negoTalk").ActiveSelf);
        Assert.True(Find("negoTalkContent").ActiveSelf);
        _bubble.OnClickTalkContent(); // during the opening: ignored
        // Long enough for the opening to end. The index is still 0 afterwards, so the early tap
        // was dropped and not saved up.
        _w.Run(1.2);
        Assert.Equal(0, _bubble.talkIndex);
        Assert.Single(Lines());
        Assert.True(Lines()[0].Find("goLeft")!.ActiveSelf);
        Assert.Equal(
            _w.Text.GetValue("roleai_talk_1_1", 0),
            Lines()[0].Find("goLeft/imageBg/txt")!.GetComponent<Text>()!.Value
        );
        // Each tap adds the next line below the earlier ones, and the side follows the line's
        // position: first left, second right, third left. The tap after the third line closes the
        // talk.
        _bubble.OnClickTalkContent();
        Assert.True(Lines()[1].Find("goRight")!.ActiveSelf);
        Assert.False(Lines()[1].Find("goLeft")!.ActiveSelf);
        _bubble.OnClickTalkContent();
        Assert.True(Lines()[2].Find("goLeft")!.ActiveSelf);
        Assert.True(Find("negoTalkContent").ActiveSelf);
        _bubble.OnClickTalkContent();
        Assert.False(Find("negoTalkContent").ActiveSelf);
        Assert.False(Find("negoTalk").ActiveSelf, "the icon stays hidden");
    }

    [Fact]
    public void ALongLineWrapsInABox300WideAndAShortOneIsSizedByItsBubble()
    {
        // Event 7 is used because its talk has a short line followed by one wider than the limit.
        _bubble.SetTalkData(1, 7);
        _bubble.OnClickTalkIcon();
        _w.Run(1.2);
        _bubble.OnClickTalkContent();
        var (shortLine, longLine) = (Lines()[0].Find("goLeft/imageBg")!, Lines()[1].Find("goRight/imageBg")!);
        // The short line leaves its width to the layout group. For the long one that control is
        // off, since the group would otherwise override the fixed width checked below.
        Assert.True(shortLine.GetComponent<VerticalLayoutGroup>()!.ChildControlWidth);
        Assert.False(longLine.GetComponent<VerticalLayoutGroup>()!.ChildControlWidth);
        var text = longLine.Find("txt")!.GetComponent<Text>()!;
        // Guards the test itself: if the English text became shorter than the limit, the width
        // check would no longer concern a wrapped line.
        Assert.True(text.PreferredWidth > PnlAIBubbleLogic.kMaxTextLength);
        Assert.Equal(PnlAIBubbleLogic.kMaxTextLength, text.NodeOrNull!.GetComponent<RectTransform>()!.SizeDelta.X);
    }

    [Fact]
    public void AConversationWithoutLinesEndsAtTheFirstTapAndAReleaseDuringTheOpeningLeavesNothing()
    {
        // Event 6 has an empty talk list. The icon still opens the box, and the first tap closes
        // it.
        _bubble.SetTalkData(1, 6);
        _bubble.OnClickTalkIcon();
        _w.Run(1.2);
        Assert.Empty(Lines());
        _bubble.OnClickTalkContent();
        Assert.False(Find("negoTalkContent").ActiveSelf);

        var other = new PnlAIBubbleLogic();
        other.Init(null);
        _w.RunUntil(() => other.isLoaded);
        other.SetTalkData(1, 5);
        other.OnClickTalkIcon();
        Assert.True(other.isOpening);
        // Released halfway through the opening. The run that follows outlasts the 1.2 seconds an
        // opening is given elsewhere, so a step still pending would strike the released panel and
        // show up in Errors.
        other.Release();
        _w.Run(1.5);
        Assert.Empty(_w.Errors);
    }
}
