/*
 * Drives the session dialog and the announcement panel through a LoginWorld, which runs the
 * client's frames until a condition holds. Both panels are opened by a static call that returns
 * before the panel has loaded, so the tests wait for a visible node or a prompt before they read
 * texts. The announcement tests also cover answers that are broken and answers that arrive after
 * another page has been asked for.
 */
using Dustwell.Game.Login;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.Login;

/// <summary>
/// The tests work on shared singletons such as UIManager and the static panel calls. xUnit does not
/// run classes of one collection in parallel, which keeps them from disturbing each other's panels.
/// </summary>
[Collection("UI")]
public sealed class DialogAndAnnouncementTests
{
    const string kContent = "ImageBg/scRectText/Viewport/Content/textContent";

    [Fact]
    public void The_session_dialog_shows_texts_given_before_its_load_and_only_the_buttons_that_have_actions()
    {
        using var w = new LoginWorld();
        var runs = new List<string>();
        var dialog = PnlReloginDlgLogic.Show("Lost", "The line went quiet.", () => runs.Add("mid"));
        // The panel is not loaded yet, so the texts and the action passed to Show have to be held
        // and applied once the load is done.
        Assert.False(dialog!.isLoaded);
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.ReloginDlg, "imageBg/textContent"), "the dialog");
        Assert.Equal("Lost", w.TextAt(UIPanelID.ReloginDlg, "imageBg/textTitle"));
        Assert.Equal("The line went quiet.", w.TextAt(UIPanelID.ReloginDlg, "imageBg/textContent"));
        // No label was passed for the middle button, so it gets the localized "ok". The right
        // button was given neither label nor action and stays hidden.
        Assert.Equal(LoginWorld.Text("ok"), w.TextAt(UIPanelID.ReloginDlg, "imageBg/negoBtnList/btnMiddle/textMiddle"));
        Assert.False(LoginWorld.Visible(UIPanelID.ReloginDlg, "imageBg/negoBtnList/btnRight"));

        // A second dialog replaces the one on screen; the right button comes with its action.
        PnlReloginDlgLogic.Show("T", "C", () => runs.Add("mid2"), "Again", () => runs.Add("right"), "Leave");
        // The panel is loaded by now, so the new texts can be read at once, without waiting.
        Assert.Equal("Again", w.TextAt(UIPanelID.ReloginDlg, "imageBg/negoBtnList/btnMiddle/textMiddle"));
        Assert.Equal("Leave", w.TextAt(UIPanelID.ReloginDlg, "imageBg/negoBtnList/btnRight/textRight"));
        w.Tap(UIPanelID.ReloginDlg, "imageBg/negoBtnList/btnRight");
        // Just one entry shows that the tap ran the right action alone, and that the replaced
        // dialog's "mid" was discarded without being run.
        Assert.Equal(["right"], runs);
        Assert.False(LoginWorld.Shown(UIPanelID.ReloginDlg));

        // An action that needs the dialog again finds it closed and opens it anew.
        PnlReloginDlgLogic.Show("", "first", () => PnlReloginDlgLogic.Show("", "second", null));
        // The tapped action itself calls Show. The dialog must close before it runs its action,
        // since closing afterwards would take away the "second" dialog just opened.
        w.Tap(UIPanelID.ReloginDlg, "imageBg/negoBtnList/btnMiddle");
        Assert.Equal("second", w.TextAt(UIPanelID.ReloginDlg, "imageBg/textContent"));
        // A middle button without an action only closes.
        w.Tap(UIPanelID.ReloginDlg, "imageBg/negoBtnList/btnMiddle");
        Assert.False(LoginWorld.Shown(UIPanelID.ReloginDlg));
    }

    [Fact]
    public void A_dialog_opened_with_an_empty_text_keeps_the_template_texts_until_it_is_given_some()
    {
        using var w = new LoginWorld();
        PnlReloginDlgLogic.Show("", "", null);
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.ReloginDlg, "imageBg/textContent"), "the dialog");
        // With title and content both empty the middle label reads "", whereas the dialog above,
        // which had a content, got "ok" without being given a label.
        Assert.Equal("", w.TextAt(UIPanelID.ReloginDlg, "imageBg/negoBtnList/btnMiddle/textMiddle"));
    }

    [Fact]
    public void An_update_announcement_that_is_not_json_shows_the_notice_prompt_and_an_empty_page()
    {
        // The served JSON breaks off inside the title string, so the download succeeds and it is
        // the reading that fails.
        using var http = new LoopbackHttp(LoopbackHttp.Reply.Ok("{\"title\":\"Broken"));
        using var w = new LoginWorld(patchUrl: http.Url("/patch"));
        PnlAnnouncementLogic.Open(AnnouncementType.Update, "");
        w.RunUntil(() => w.Prompts.Count > 0, "the prompt");
        Assert.Equal([LoginWorld.Text("noticeFail")], w.Prompts);
        Assert.Equal("", w.TextAt(UIPanelID.Announcement, kContent));
        // The request path joins the world's patch address with the platform and version folder.
        // It also shows that the prompt came from an answer to this request and not from a request
        // that was never made.
        Assert.Contains(
            http.Requests,
            r => r.StartsWith("GET /patch/win64/patch_1.0.0/notice/announcement-zh-cn.json", StringComparison.Ordinal)
        );
    }

    [Fact]
    public void A_page_asked_for_while_the_announcement_is_on_its_way_is_not_overwritten_by_it()
    {
        using var w = new LoginWorld();
        var panel = PnlAnnouncementLogic.Open(AnnouncementType.Update, "")!;
        // Waits only until the panel shows. The announcement's download was started by Open and
        // may still be running when SetData asks for another page, which is the race under test.
        w.RunUntil(() => panel.isShow, "the panel");
        panel.SetData(AnnouncementType.Settings, "PrivacyPolicy");
        Assert.Equal(LoginWorld.Text("page_privacy_title"), w.TextAt(UIPanelID.Announcement, "ImageBg/textTitle"));
        // The paragraphs are kept so that they can be compared again after the late answer has had
        // time to arrive.
        var pages = PageTexts();
        Assert.Equal(
            [LoginWorld.Text("page_privacy_1"), LoginWorld.Text("page_privacy_2"), LoginWorld.Text("page_privacy_3")],
            pages
        );
        // Three short paragraphs take a frame of their height, not the tall one of a long page, and all of them show.
        var frame = LoginWorld.Node(UIPanelID.Announcement, "ImageBg").GetComponent<Engine.UI.RectTransform>()!;
        var viewport = LoginWorld
            .Node(UIPanelID.Announcement, "ImageBg/scRectText/Viewport")
            .GetComponent<Engine.UI.RectTransform>()!;
        var content = LoginWorld
            .Node(UIPanelID.Announcement, "ImageBg/scRectText/Viewport/Content")
            .GetComponent<Engine.UI.RectTransform>()!;
        // The frame follows the content within limits: three short paragraphs must give a height
        // from 320 to 575.
        Assert.InRange(frame.Rect.Height, 320, 575);
        // Content no taller than the viewport means that no paragraph is cut off or needs
        // scrolling.
        Assert.InRange(content.Rect.Height, 1, viewport.Rect.Height);
        // Less than 48 units may be left over, so a frame that is much too tall for its text fails
        // as well.
        Assert.True(
            viewport.Rect.Height - content.Rect.Height < 48,
            $"{viewport.Rect.Height} for {content.Rect.Height}"
        );
        // Give the announcement's answer every chance to arrive: it is dropped.
        w.RunFor(TimeSpan.FromMilliseconds(300));
        Assert.Equal(LoginWorld.Text("page_privacy_title"), w.TextAt(UIPanelID.Announcement, "ImageBg/textTitle"));
        Assert.Equal(pages, PageTexts());
        Assert.Empty(w.Prompts);

        // The update announcement afterwards leaves no page texts behind and shows the content text again.
        panel.SetData(AnnouncementType.Update, "");
        // The title changes only when the new answer has been read, so it serves as the sign that
        // the content can be checked.
        w.RunUntil(() => w.TextAt(UIPanelID.Announcement, "ImageBg/textTitle") == "Dustwell", "the announcement");
        Assert.Empty(PageTexts());
        Assert.StartsWith(
            "Welcome to Dustwell.\n",
            w.TextAt(UIPanelID.Announcement, kContent),
            StringComparison.Ordinal
        );

        // Collects the paragraph texts of a settings page. They are the active children whose
        // names start with "textContent", without the child called exactly that, which holds the
        // update announcement's content. An empty list therefore means that no page is shown.
        static List<string> PageTexts()
        {
            var content = LoginWorld.Node(UIPanelID.Announcement, "ImageBg/scRectText/Viewport/Content");
            return
            [
                .. content
                    .Children.Where(c =>
                        c.Name.StartsWith("textContent", StringComparison.Ordinal) && c.ActiveInHierarchy
                    )
                    .Where(c => !ReferenceEquals(c, content.Find("textContent")))
                    .Select(c => c.GetComponent<Engine.UI.Text>()!.Value),
            ];
        }
    }

    [Fact]
    public void Closing_notices_that_cannot_be_read_show_the_notice_prompt_and_ok_still_quits()
    {
        using var w = new LoginWorld();
        w.UI.UI.ShowNetConnectingUI(false);
        // Closing notices are handed to Open as text, so no server answer has to be prepared.
        // "<html>" stands for a web page received where a JSON array was expected.
        PnlAnnouncementLogic.Open(AnnouncementType.Close, "<html>");
        w.RunUntil(() => w.Prompts.Count > 0, "the prompt");
        Assert.Equal([LoginWorld.Text("noticeFail")], w.Prompts);
        // The button has to quit even though no notice could be read, or the player would be stuck
        // on an empty panel.
        w.Tap(UIPanelID.Announcement, "ImageBg/btnOK");
        w.RunUntil(() => w.Quit, "the game to quit");
    }
}
