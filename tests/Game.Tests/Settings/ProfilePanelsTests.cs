/*
 * Runs the smaller profile panels (rename, avatar choice, questions, upgrade notice) against a
 * logged-in guest, and checks which community links may be opened. The tests that need a server
 * start from SettingsWorld.LoggedIn, show a panel through UIManager, act on it by node path and
 * wait with RunUntil for the reply to show in the user data or on screen. The rename test is one
 * long chain in which each step relies on the name, diamonds and field text left by the step
 * before. The avatar test swaps in CountingPanels, so that it knows when a server list has reached
 * the panel.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Settings;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Settings;

/// <summary>
/// Shares the UI collection, so these tests do not run alongside others that use the same
/// UIManager, AppContext and ClientServices singletons.
/// </summary>
[Collection("UI")]
public sealed class ProfilePanelsTests
{
    static UserData User => LoginWorld.Data<UserData>();

    static InputField Field(UIPanelID id, string path) => LoginWorld.Node(id, path).GetComponent<InputField>()!;

    /// <summary>
    /// Waits until the rename button is visible, so a caller can read the price or type straight
    /// away.
    /// </summary>
    static void OpenReName(LoginWorld w)
    {
        UIManager.instance.ShowPanel<PnlReNameLogic>(UIPanelID.ReName);
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.ReName, "imageBg/btnReName"), "the rename panel");
    }

    /// <summary>
    /// The free rename is used first, then a paid one that takes the whole balance, then one that
    /// is refused until diamonds are granted. The steps cannot be reordered, since each needs the
    /// balance the previous one leaves.
    /// </summary>
    [Fact]
    public void The_first_rename_is_free_and_later_ones_cost_the_price_which_turns_red_while_unaffordable()
    {
        using var w = SettingsWorld.LoggedIn();
        Assert.False(User.isChangeName);
        // This reference is kept for redIdHead, which is still needed after the panel has been
        // closed and shown again.
        var option = UIManager.instance.ShowPanel<PnlOptionLogic>(UIPanelID.Option)!;
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.Option, "imageBg/negoMain/textName"), "the settings panel");
        // The dot on the rename button shows while the first name is kept.
        var reds = AppContext.instance.redPointMgr;
        Assert.True(reds.GetRedPointStatus(option.redIdHead));
        w.Tap(UIPanelID.Option, "imageBg/negoMain/btnChange");
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.ReName, "imageBg/btnReName"), "the rename panel");
        // The button has two faces: textReName1 while the rename is free, and negoDiamond with the
        // price afterwards.
        Assert.True(LoginWorld.Visible(UIPanelID.ReName, "imageBg/btnReName/textReName1"));
        Assert.False(LoginWorld.Visible(UIPanelID.ReName, "imageBg/btnReName/negoDiamond"));

        w.Tap(UIPanelID.ReName, "imageBg/btnReName");
        w.RunUntil(() => w.Prompts.Contains(LoginWorld.Text("userNameNoNull")), "the empty-name prompt");
        w.Type(UIPanelID.ReName, "imageBg/inputNewName", "Marshal Jo");
        w.Tap(UIPanelID.ReName, "imageBg/btnReName");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.ReName), "the rename reply");
        Assert.Equal("Marshal Jo", User.userName);
        Assert.True(User.isChangeName);
        // The settings panel has stayed open under the rename panel, so its card must take the new
        // name without being shown again.
        Assert.Equal("Marshal Jo", w.TextAt(UIPanelID.Option, "imageBg/negoMain/textName"));
        // Shown again, the card asks the dots again: the first rename is spent.
        UIManager.instance.ClosePanel(UIPanelID.Option);
        UIManager.instance.ShowPanel<PnlOptionLogic>(UIPanelID.Option);
        w.RunUntil(() => LoginWorld.Shown(UIPanelID.Option), "the settings panel again");
        Assert.False(reds.GetRedPointStatus(option.redIdHead));

        // Later renames are priced; this settler can just pay the first of them.
        int price = PnlReNameLogic.Price();
        // Balance and price are equal at this point. That is why the paid rename below ends at
        // exactly 0 diamonds and the one after it cannot be paid.
        Assert.Equal(price, User.diamond);
        OpenReName(w);
        Assert.False(LoginWorld.Visible(UIPanelID.ReName, "imageBg/btnReName/textReName1"));
        Assert.Equal($"{price}", w.TextAt(UIPanelID.ReName, "imageBg/btnReName/negoDiamond/textDiamondCnt"));
        // The field still holds the name typed last: the player clears it first.
        Field(UIPanelID.ReName, "imageBg/inputNewName").Text = "";
        w.Type(UIPanelID.ReName, "imageBg/inputNewName", "Jo the Second");
        w.Tap(UIPanelID.ReName, "imageBg/btnReName");
        w.RunUntil(() => User.userName == "Jo the Second", "the paid rename");
        // The name and the balance are waited for separately, so the test does not depend on both
        // changing in the same frame.
        w.RunUntil(() => User.diamond == 0, "the price to be paid");

        // The next one is red and refused here, until the diamonds arrive while the panel is open.
        OpenReName(w);
        // With 0 diamonds the price is wrapped in a red colour tag. Once it can be paid, the same
        // node holds the bare number.
        Assert.Equal(
            $"<color=#FF0000>{price}</color>",
            w.TextAt(UIPanelID.ReName, "imageBg/btnReName/negoDiamond/textDiamondCnt")
        );
        Field(UIPanelID.ReName, "imageBg/inputNewName").Text = "";
        w.Type(UIPanelID.ReName, "imageBg/inputNewName", "Jo the Third");
        w.Tap(UIPanelID.ReName, "imageBg/btnReName");
        w.RunUntil(() => w.Prompts.Contains(LoginWorld.Text("pvp005")), "the price prompt");
        // Granted while the panel is open, so the price has to turn plain through an update and
        // not through a new showing.
        w.Run($"grant diamond {price}");
        w.RunUntil(
            () => w.TextAt(UIPanelID.ReName, "imageBg/btnReName/negoDiamond/textDiamondCnt") == $"{price}",
            "the price to turn plain"
        );
        // Nothing is typed again: the refused try must have left "Jo the Third" in the field.
        w.Tap(UIPanelID.ReName, "imageBg/btnReName");
        w.RunUntil(() => User.userName == "Jo the Third", "the third rename");
        // Drops only the logged errors that mention negoRedPoint. Others stay in the list.
        w.UI.Errors.RemoveAll(e => e.Contains("negoRedPoint", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_sent_before_the_panel_went_is_applied_by_the_reply()
    {
        using var w = SettingsWorld.LoggedIn();
        OpenReName(w);
        w.Type(UIPanelID.ReName, "imageBg/inputNewName", "Quick Draw");
        w.Tap(UIPanelID.ReName, "imageBg/btnReName");
        // Closed in the same frame as the tap, before the world runs again, so the reply has to
        // store the name with no rename panel showing.
        UIManager.instance.ClosePanel(UIPanelID.ReName);
        w.RunUntil(() => User.userName == "Quick Draw", "the rename reply");
    }

    [Fact]
    public void Avatars_are_the_rows_of_the_listed_heroes_and_only_a_confirmed_new_pick_is_worn()
    {
        using var w = SettingsWorld.LoggedIn();
        // Counts AvatarChange events, so the test can tell a confirmed new pick from a closed
        // panel or a confirmed old one.
        var changes = 0;
        GFunc.AddEvtListener(EventDefines.AvatarChange, _ => changes++);
        var before = User.userAvatar;
        var replies = 0;
        // Must be in place before the panel is shown, because showing it asks the server for the
        // list and that first reply has to be counted.
        ClientServices.current.settingPanels = new CountingPanels(
            ClientServices.current.settingPanels,
            () => replies++
        );
        var panel = UIManager.instance.ShowPanel<PnlAvatarSelectLogic>(UIPanelID.ChangeAvatar)!;
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.ChangeAvatar, "imageBg/BtnOK"), "the avatar panel");
        // The server's own list comes first (the three heroes a new town starts with); the test then offers its own.
        w.RunUntil(() => replies == 1, "the server's avatar list");
        Assert.Equal(["A06", "A12", "A20"], panel.listAvatar);
        // Ids become avatar names through table rows: 1101 gives A01 and 1102 gives A02. The
        // result follows the rows and not the order of the ids, and 9999, which has no row, is
        // dropped.
        panel.UpdateAvatarList([1102, 9999, 1101]);
        Assert.Equal(["A01", "A02"], panel.listAvatar);
        // A list with no known id leaves the choice empty instead of keeping the previous one.
        panel.UpdateAvatarList([9999]);
        Assert.Empty(panel.listAvatar);
        panel.UpdateAvatarList([1101, 1102, 1103]);
        // The cells are built over the next frames, so they can be looked up only after these.
        w.UI.Frames(3);

        var list = LoginWorld
            .Node(UIPanelID.ChangeAvatar, "imageBg/negoAvatarList/negoContent")
            .GetComponent<DynamicList>()!;
        // Finds a cell by the index in its data, because its place among the list's items need not
        // match the row it shows. Cells without data are passed over, and First throws if no cell
        // shows the row.
        DynamicItem Cell(int index) =>
            Enumerable.Range(0, list.GetItemCount()).Select(list.GetItem).First(c => c!.GetData()?.index == index)!;
        bool Marked(int index) => Cell(index).Node.Find("imgSelected")!.ActiveInHierarchy;

        // Index 2 is the third avatar, A03. The tap only marks it and sets newAvatarId, and
        // closing without BtnOK must leave the worn avatar alone.
        w.UI.Tap(Cell(2).Node);
        Assert.Equal("A03", panel.newAvatarId);
        Assert.True(Marked(2));
        w.Tap(UIPanelID.ChangeAvatar, "imageBg/BtnClose");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.ChangeAvatar), "the panel to close");
        Assert.Equal(before, User.userAvatar);
        Assert.Equal(0, changes);

        UIManager.instance.ShowPanel<PnlAvatarSelectLogic>(UIPanelID.ChangeAvatar);
        w.RunUntil(() => replies == 2, "the server's avatar list again");
        // A03 was picked before the close, so this shows that a new showing starts again from the
        // avatar being worn.
        Assert.Equal(before, panel.newAvatarId);
        // Confirming the worn avatar changes nothing.
        w.Tap(UIPanelID.ChangeAvatar, "imageBg/BtnOK");
        Assert.Equal(0, changes);

        UIManager.instance.ShowPanel<PnlAvatarSelectLogic>(UIPanelID.ChangeAvatar);
        // The server's list has to arrive first. If the test offered its own list earlier, the
        // late reply would replace it.
        w.RunUntil(() => replies == 3, "the server's avatar list once more");
        panel.UpdateAvatarList([1101, 1102, 1103]);
        w.UI.Frames(3);
        w.UI.Tap(Cell(1).Node);
        // The mark belongs to the current pick, so picking index 1 must leave index 2 unmarked.
        Assert.False(Marked(2));
        w.Tap(UIPanelID.ChangeAvatar, "imageBg/BtnOK");
        Assert.Equal("A02", User.userAvatar);
        Assert.Equal(1, changes);
    }

    /// <summary>The real panels, counting the avatar lists that reach them.</summary>
    sealed class CountingPanels(ISettingPanels inner, Action onAvatarList) : ISettingPanels
    {
        public void UpdateAvatarList(IReadOnlyList<int> cidList)
        {
            // The panel is updated first and the count raised afterwards, so once the count has
            // moved the panel already holds the new list.
            inner.UpdateAvatarList(cidList);
            onAvatarList();
        }

        /// <summary>
        /// This call and the ones below are passed straight on, so the panels behave as they do
        /// without the counter.
        /// </summary>
        public void ReNameSuccess() => inner.ReNameSuccess();

        public void ChangeSignSuccess() => inner.ChangeSignSuccess();

        public void ExchangeSuccess() => inner.ExchangeSuccess();

        public void UpdateNotice(IReadOnlyList<Protocol.Messages.setting.push_info> pushList) =>
            inner.UpdateNotice(pushList);

        public void ShowSelectServer() => inner.ShowSelectServer();
    }

    [Fact]
    public void An_answer_breaks_its_lines_and_indents_and_each_showing_starts_on_the_question_list()
    {
        // {n} becomes a line break and {t} four spaces. The helper is static and needs no world,
        // so it is checked before one is built.
        Assert.Equal("a\n    b", PnlFAQLogic.AnswerText("a{n}{t}b"));
        using var w = SettingsWorld.LoggedIn();
        UIManager.instance.ShowPanel<PnlFAQLogic>(UIPanelID.FAQ);
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.FAQ, "imageBg/negoClose"), "the questions");
        var questions = LoginWorld
            .Node(UIPanelID.FAQ, "imageBg/negoClose/scroll")
            .Children.Where(c => c.ActiveInHierarchy)
            .ToList();
        // Only active children count as questions. Index 2 is the third, which is why faq_q3 is
        // expected after the tap.
        Assert.Equal(6, questions.Count);
        w.UI.Tap(questions[2]);
        Assert.True(LoginWorld.Visible(UIPanelID.FAQ, "imageBg/negoOpen"));
        Assert.Equal(LoginWorld.Text("faq_q3"), w.TextAt(UIPanelID.FAQ, "imageBg/negoOpen/btnFAQ/textProblem"));
        // Checks the same replacement in a shipped answer: a line break followed by four spaces
        // has to turn up in the text shown.
        Assert.Contains("\n    ", w.TextAt(UIPanelID.FAQ, "imageBg/negoOpen/view/scroll/textContent"));
        // Closes with the answer still open, so that the next showing has to go back to the
        // question list.
        w.Tap(UIPanelID.FAQ, "imageBg/btnClose");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.FAQ), "the panel to close");
        UIManager.instance.ShowPanel<PnlFAQLogic>(UIPanelID.FAQ);
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.FAQ, "imageBg/negoClose"), "the questions again");
        Assert.False(LoginWorld.Visible(UIPanelID.FAQ, "imageBg/negoOpen"));
    }

    [Fact]
    public void The_upgrade_notice_opens_by_command_shows_its_texts_and_closes_on_a_tap()
    {
        using var w = SettingsWorld.LoggedIn();
        Game.Platform.GmCommands.Run("client upgrade");
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.Upgrade, "textContent"), "the notice");
        Assert.Equal(LoginWorld.Text("upgradePrompt"), w.TextAt(UIPanelID.Upgrade, "textContent"));
        Assert.Equal(LoginWorld.Text("prompt"), w.TextAt(UIPanelID.Upgrade, "textTitle"));
        // Taps a point on the screen instead of a named button, since the notice closes on a plain
        // tap.
        w.UI.TapAt(new System.Numerics.Vector2(640, 360));
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.Upgrade), "the notice to close");
    }

    /// <summary>
    /// OpenCommunity returns whether it accepted the link. Only http and https pass, and spaces
    /// around the address are allowed. File addresses, plain paths, a drive path, a script address
    /// and an empty string are refused.
    /// </summary>
    [Theory]
    [InlineData("https://saloon.dustwell.test/forum", true)]
    [InlineData("http://gazette.dustwell.test", true)]
    [InlineData(" https://post.dustwell.test/news ", true)]
    [InlineData("file:///usr/bin/xterm", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("C:\\Windows\\System32\\calc.exe", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Only_web_addresses_of_the_community_table_are_opened(string link, bool opened) =>
        Assert.Equal(opened, PnlOptionLogic.OpenCommunity(link));
}
