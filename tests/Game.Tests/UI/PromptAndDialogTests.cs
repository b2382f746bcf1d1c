using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.UI;

[Collection("UI")]
public sealed class PromptAndDialogTests : IDisposable
{
    readonly UIWorld _w = new();

    public PromptAndDialogTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(UIPanelID.StartBG);
    }

    public void Dispose() => _w.Dispose();

    PnlMultiplePromptMsgLogic Prompts => _w.UI.GetPanel<PnlMultiplePromptMsgLogic>(UIPanelID.MultiplePromptMsg)!;

    PnlConfirmDlgLogic Dialogs => _w.UI.GetPanel<PnlConfirmDlgLogic>(UIPanelID.ConfirmDlg)!;

    string FirstSlotText() =>
        Prompts.mod!.Find("negoPromptMsgs")!.GetChild(0).Find("go/normalText/txt")!.GetComponent<Text>()!.Value;

    // ---- prompts --------------------------------------------------------------------------------------------------

    [Fact]
    public void PromptsOfOneFrameRiseOneBatchAfterAnotherASecondApartAndThePanelThenCloses()
    {
        for (int i = 1; i <= 5; i++)
            UIUtil.NewPromptMsg("prompt " + i);
        UIUtil.NewPromptMsg("");
        Assert.False(Prompts.isShow); // the template is on its way
        var started = new List<(string Text, double At)>();
        string last = "";
        for (int frame = 0; frame < 60 * 7; frame++)
        {
            _w.Frame();
            if (Prompts.isShow && FirstSlotText() != last)
            {
                last = FirstSlotText();
                started.Add((last, Time.GameTime));
            }
        }
        Assert.Equal(["prompt 1", "prompt 2", "prompt 3", "prompt 4", "prompt 5"], started.Select(s => s.Text));
        for (int i = 1; i < started.Count; i++)
            Assert.InRange(started[i].At - started[i - 1].At, 0.99, 1.02);
        Assert.False(Prompts.isShow);
        Assert.Equal(0, Prompts.queuedCount);
    }

    [Fact]
    public void ABatchShowsUpToFourMessagesAndAPromptAddedAfterTheRiseStartsAtOnce()
    {
        UIUtil.AddMultiplePromptMsg(
            UIUtil.PromptMsg("a"),
            UIUtil.PromptMsg("b"),
            null,
            UIUtil.PromptMultiImgMsg("gold", "+", "10")
        );
        _w.Frame();
        var slots = Prompts.mod!.Find("negoPromptMsgs")!;
        Assert.Equal(3, slots.ChildCount);
        Assert.True(slots.GetChild(2).Find("go/multiImgText")!.ActiveSelf);
        Assert.False(slots.GetChild(2).Find("go/normalText")!.ActiveSelf);
        Assert.Equal("10", slots.GetChild(2).Find("go/multiImgText/txt2")!.GetComponent<Text>()!.Value);

        _w.Run(0.85); // the rise is over, the next batch may start before the second is up
        Assert.False(Prompts.isShowMsg);
        UIUtil.NewPromptMsg("c");
        Assert.True(Prompts.isShowMsg);
        Assert.Equal("c", FirstSlotText());
        Assert.True(slots.GetChild(0).ActiveSelf);
        Assert.False(slots.GetChild(1).ActiveSelf);
        Assert.False(slots.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void APromptAfterThePanelClosedReopensTheSamePanelAtOnce()
    {
        UIUtil.NewPromptMsg("first");
        _w.Run(1.2);
        var panel = Prompts;
        Assert.False(panel.isShow);
        UIUtil.NewPromptMsg("again");
        Assert.Same(panel, Prompts);
        Assert.True(panel.isShow);
        Assert.Equal("again", FirstSlotText());
        Assert.Equal(1, _w.Loader.LoadsOf(PnlMultiplePromptMsgLogic.kTemplate));
    }

    [Fact]
    public void TheRisingTextFadesInThenOutOnRealTime()
    {
        UIUtil.NewPromptMsg("fade");
        _w.Frame();
        var text = Prompts.mod!.Find("negoPromptMsgs")!.GetChild(0).Find("go/normalText/txt")!.GetComponent<Text>()!;
        var go = text.Node.Parent!.Parent!;
        Assert.True(text.Color.A < 0.2f);
        _w.Run(0.4);
        Assert.Equal(1f, text.Color.A, 3);
        Assert.InRange(go.LocalPosition.Y, 50, 100);
        _w.Run(0.6);
        Assert.Equal(PnlMultiplePromptMsgLogic.kMoveValue, go.LocalPosition.Y, 1);
        Assert.True(text.Color.A < 0.5f);
    }

    // ---- dialogs --------------------------------------------------------------------------------------------------

    [Fact]
    public void DialogsQueueAndEachAnswerClosesTheDialogThenRunsItsActionThenShowsTheNext()
    {
        var log = new List<string>();
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                titleStr = "First",
                contentStr = "Go on?",
                leftBtnStr = "No",
                rightBtnStr = "Yes",
                onRightBtn = () => log.Add($"yes, dialog shown: {Dialogs.isShow}"),
                onLeftBtn = () => log.Add("no"),
            }
        );
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = "Second",
                isContentLeft = true,
                middleBtnStr = "OK",
                onMiddleBtn = () => log.Add("ok"),
            }
        );
        _w.Frame();
        var dlg = Dialogs;
        var bg = dlg.mod!.Find("imageBg")!;
        Assert.True(dlg.isShow);
        Assert.Equal(1, dlg.queuedCount);
        Assert.Equal("First", bg.Find("textTitle")!.GetComponent<Text>()!.Value);
        Assert.False(bg.Find("btnMiddle")!.ActiveSelf);
        Assert.Equal("Yes", bg.Find("btnRight/textRight")!.GetComponent<Text>()!.Value);

        _w.Tap(bg.Find("btnRight")!);
        Assert.Equal(["yes, dialog shown: False"], log);
        Assert.True(dlg.isShow);
        Assert.False(bg.Find("textTitle")!.ActiveSelf);
        var content = bg.Find("textContent")!.GetComponent<Text>()!;
        Assert.Equal(("Second", Engine.Text.TextAnchor.MiddleLeft), (content.Value, content.Alignment));
        Assert.False(bg.Find("btnLeft")!.ActiveSelf);
        Assert.False(bg.Find("btnRight")!.ActiveSelf);

        _w.Tap(bg.Find("btnMiddle")!);
        Assert.Equal(["yes, dialog shown: False", "ok"], log);
        Assert.False(dlg.isShow);
    }

    [Fact]
    public void TappingBesideTheDialogDismissesItWithoutAChoice()
    {
        int answers = 0;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = "Switch server?",
                leftBtnStr = "No",
                rightBtnStr = "Yes",
                onLeftBtn = () => answers++,
                onRightBtn = () => answers++,
            }
        );
        _w.Frame();
        var beside = new System.Numerics.Vector2(80, 80);
        Assert.Equal("negoBgBlack", _w.Events.RaycastAll(beside)[0].Name);
        _w.TapAt(beside);
        Assert.False(Dialogs.isShow);
        Assert.Equal(0, answers);
    }

    [Fact]
    public void AnActionThatAsksAgainGetsItsDialogShownAfterwards()
    {
        int asked = 0;
        void Ask() =>
            UIUtil.NewConfirmDlg(
                new ConfirmDlg
                {
                    contentStr = "Retry?",
                    middleBtnStr = "Retry",
                    onMiddleBtn = () =>
                    {
                        if (++asked < 2)
                            Ask();
                    },
                }
            );
        Ask();
        _w.Frame();
        var middle = Dialogs.mod!.Find("imageBg/btnMiddle")!;
        _w.Tap(middle);
        Assert.True(Dialogs.isShow);
        _w.Tap(middle);
        Assert.False(Dialogs.isShow);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void ADialogClosedByItsIdDoesNotHoldUpTheNextOne()
    {
        int answers = 0;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = "First",
                middleBtnStr = "OK",
                onMiddleBtn = () => answers++,
            }
        );
        _w.Frame();
        _w.UI.ClosePanel(UIPanelID.ConfirmDlg);
        UIUtil.NewConfirmDlg(new ConfirmDlg { contentStr = "Second", middleBtnStr = "OK" });
        Assert.True(Dialogs.isShow);
        Assert.Equal("Second", Dialogs.mod!.Find("imageBg/textContent")!.GetComponent<Text>()!.Value);
        Assert.Equal(0, answers);
    }

    [Fact]
    public void TheDiamondDialogOffersNoAndYes()
    {
        _w.WriteBaseLang(
            "en",
            """<language><text key="diamondJumpTips">Not enough diamonds</text><text key="no">No</text><text key="yes">Yes</text></language>"""
        );
        _w.Text.LoadBaseLang("en");
        UIUtil.DiamondNotEnough();
        _w.Frame();
        var bg = Dialogs.mod!.Find("imageBg")!;
        Assert.True(bg.Find("btnLeft")!.ActiveSelf);
        Assert.True(bg.Find("btnRight")!.ActiveSelf);
        Assert.False(bg.Find("btnMiddle")!.ActiveSelf);
        Assert.False(bg.Find("textTitle")!.ActiveSelf);
        Assert.Equal("Not enough diamonds", bg.Find("textContent")!.GetComponent<Text>()!.Value);
    }

    // ---- instruction popup and mask -------------------------------------------------------------------------------

    [Fact]
    public void TheInstructionPopupShowsItsTextsFromTheTopOverTheMaskAndCloses()
    {
        var popup = _w.UI.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)!;
        popup.SetParam(new IntrustionArgs("Help", "How it works"));
        _w.Frame();
        var bg = popup.mod!.Find("imageBg")!;
        Assert.Equal("Help", bg.Find("textTitle")!.GetComponent<Text>()!.Value);
        Assert.True(_w.UI.view!.maskPanel!.ActiveSelf);
        var content = bg.Find("scrollView/viewport/negoContent")!;
        var top = content.LocalPosition;
        content.LocalPosition = top + new System.Numerics.Vector3(0, 200, 0);
        popup.SetParam(new IntrustionArgs("Help 2", "Other text"));
        Assert.Equal(top, content.LocalPosition);
        Assert.Equal("Other text", bg.Find("scrollView/viewport/negoContent/textContent")!.GetComponent<Text>()!.Value);
        // The frame takes its text's height with the ribbon and the well's borders, up to the template's own.
        var frame = popup.mod!.GetComponent<RectTransform>()!;
        var text = content.GetComponent<RectTransform>()!;
        text.SizeDelta = text.SizeDelta with { Y = 100 };
        popup.SetParam(new IntrustionArgs("Help", "A line"));
        Assert.Equal(276, frame.Rect.Height);
        text.SizeDelta = text.SizeDelta with { Y = 600 };
        popup.SetParam(new IntrustionArgs("Help", "A long text"));
        Assert.Equal(480, frame.Rect.Height);

        _w.Tap(popup.mod!.Find("btnClose")!);
        Assert.False(popup.isShow);
        Assert.False(_w.UI.view!.maskPanel!.ActiveSelf);
    }

    [Fact]
    public void TheMaskClosesAfterItsLastTimeAndRunsEveryCallerCallbackOnce()
    {
        var calls = new List<string>();
        var mask = _w.UI.ShowPanel<PnlMaskLogic>(UIPanelID.Mask)!;
        mask.SetCloseTime(2, () => calls.Add("first"));
        _w.Frame();
        _w.Run(0.5);
        mask.SetCloseTime(2, () => calls.Add("second"));
        _w.Run(1.9);
        Assert.True(mask.isShow);
        _w.Run(0.2);
        Assert.False(mask.isShow);
        Assert.Equal(["first", "second"], calls);
        _w.Run(3);
        Assert.Equal(["first", "second"], calls);

        // Closed by another opener before its time, the mask still runs what waited for it.
        calls.Clear();
        mask = _w.UI.ShowPanel<PnlMaskLogic>(UIPanelID.Mask)!;
        mask.SetCloseTime(2, () => calls.Add("removed"));
        _w.Frame();
        _w.UI.ClosePanel(UIPanelID.Mask);
        Assert.Equal(["removed"], calls);
        _w.Run(3);
        Assert.Equal(["removed"], calls);
    }
}
