/*
 * Drives the settings panel through a guest's session on a test server, and checks two of its text
 * helpers with plain values. SettingsWorld.LoggedIn supplies a logged-in world, and Open shows the
 * panel and runs frames until its profile card can be seen. The tests then tap nodes by path and
 * read back node text, user data, stored settings or the server's log. Server replies arrive only
 * while the world runs, so a check that depends on one comes after RunUntil or Run. Panel, user
 * data and settings are reached through shared singletons, so the order of steps within a test
 * matters.
 */
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Settings;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Settings;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests need that, because
/// UIManager.instance, AppSettings.instance and the user data are shared by the whole process.
/// </summary>
[Collection("UI")]
public sealed class OptionPanelTests
{
    const UIPanelID kOption = UIPanelID.Option;

    /// <summary>
    /// Returns only once the name on the profile card is visible, so a caller can tap or read at
    /// once. A panel that never gets there fails in RunUntil under the given description.
    /// </summary>
    static PnlOptionLogic Open(LoginWorld w)
    {
        var panel = UIManager.instance.ShowPanel<PnlOptionLogic>(kOption)!;
        w.RunUntil(() => LoginWorld.Visible(kOption, "imageBg/negoMain/textName"), "the settings panel");
        return panel;
    }

    static bool Shows(string path) => LoginWorld.Visible(kOption, path);

    /// <summary>
    /// Looked up at each use instead of being kept, so it reads the data of the world the running
    /// test has built.
    /// </summary>
    static UserData User => LoginWorld.Data<UserData>();

    [Fact]
    public void The_card_shows_player_text_as_typed_and_every_showing_starts_on_the_profile_with_one_clock()
    {
        using var w = SettingsWorld.LoggedIn();
        // Name and signature are set before the panel opens, because the card is checked straight
        // after Open. The markup in the name and the empty signature are the two edge cases.
        User.userName = "<color=#FF0000>Bob</color>";
        User.userSign = "";
        var panel = Open(w);

        var name = LoginWorld.Node(kOption, "imageBg/negoMain/textName").GetComponent<Text>()!;
        Assert.Equal("<color=#FF0000>Bob</color>", name.Value);
        // The text value would equal the typed string even with markup switched on. Only the
        // RichText flag shows that the tags are drawn as characters and do not colour the name.
        Assert.False(name.RichText);
        Assert.False(LoginWorld.Node(kOption, "imageBg/negoMain/textSign").GetComponent<Text>()!.RichText);
        Assert.Equal(LoginWorld.Text("none"), w.TextAt(kOption, "imageBg/negoMain/negoGang/textGang"));
        // An empty signature is replaced on the card by the inputSignature hint.
        Assert.Equal(LoginWorld.Text("inputSignature"), w.TextAt(kOption, "imageBg/negoMain/textSign"));
        Assert.Equal($"{User.uid}", w.TextAt(kOption, "imageBg/negoMain/negoID/textID"));
        // A guest: the store's record says the account is not linked.
        Assert.True(Shows("imageBg/negoMain/negoID/textNotBind"));

        // Leaves the panel on another tab before closing it, so that the second showing has
        // something to reset.
        w.Tap(kOption, "PnlTabs/togMore");
        Assert.True(Shows("imageBg/negoOther/btnFAQ"));
        Assert.False(Shows("imageBg/negoMain"));
        w.Tap(kOption, "imageBg/btnClose");
        w.RunUntil(() => !LoginWorld.Shown(kOption), "the panel to close");

        // Shown again: the profile tab, and a clock that ticks once a second, not twice.
        Open(w);
        Assert.True(Shows("imageBg/negoMain"));
        Assert.False(Shows("imageBg/negoOther"));
        // Read through the reference from the first showing, so the test also relies on the second
        // Open showing the same panel object.
        int before = panel.clockSeconds;
        Assert.Equal(TimeMgr.instance.GetServerTime(), before);
        // The extra 0.05 s carries the run past the third tick but well short of a fourth. A timer
        // left over from the first showing would add its own ticks, and the count would pass
        // before + 3.
        w.UI.Run(3.05);
        Assert.Equal(before + 3, panel.clockSeconds);
        Assert.Equal(
            PnlOptionLogic.ClockText(before + 3, LoginWorld.Text("timeFormat")),
            w.TextAt(kOption, "textTime")
        );
    }

    /// <summary>
    /// The time is formatted in UTC whatever the machine's zone. 1814800000 s is 21004 whole days
    /// plus 54400 s, which is 15:06:40 on 5 July 2027, and the pattern drops the seconds. 86399 is
    /// the last second of the first day.
    /// </summary>
    [Theory]
    [InlineData(0, "yyyy-MM-dd HH:mm:ss", "1970-01-01 00:00:00")]
    [InlineData(1814800000, "dd/MM/yyyy HH:mm 'UTC'", "05/07/2027 15:06 UTC")]
    [InlineData(86399, "HH:mm:ss", "23:59:59")]
    public void The_clock_shows_utc_in_the_texts_pattern(long seconds, string pattern, string shown) =>
        Assert.Equal(shown, PnlOptionLogic.ClockText(seconds, pattern));

    /// <summary>
    /// The flag reads backwards: bound = true gives no text, and bound = false gives the linked
    /// text. The type "common" is matched without regard to case and shown as Email, while another
    /// type is shown as it stands. A null record gives null.
    /// </summary>
    [Theory]
    [InlineData(null, false, "common", null)]
    [InlineData("x", true, "facebook", null)]
    [InlineData("x", false, "COMMON", "(Linked: Email)")]
    [InlineData("x", false, "facebook", "(Linked: facebook)")]
    public void The_bound_text_reads_the_inverted_flag_and_names_email_accounts(
        string? record,
        bool bound,
        string type,
        string? shown
    )
    {
        // Only whether record is null matters here. The "x" of the other rows is never read.
        var entity = record is null ? null : new Game.Platform.SDKUserEntity { bound = bound, userType = type };
        Assert.Equal(shown, PnlOptionLogic.BoundText(entity, "Linked: {0}"));
    }

    [Fact]
    public void A_signature_is_applied_when_the_server_accepts_it_even_after_the_panel_is_gone()
    {
        using var w = SettingsWorld.LoggedIn();
        Open(w);
        w.Tap(kOption, "imageBg/negoMain/textSign");
        Assert.True(Shows("negoChangeSign"));
        w.Type(kOption, "negoChangeSign/imageBg/inputNewSign", "Howdy <b>partner</b>");
        w.Tap(kOption, "negoChangeSign/imageBg/btnConfirmChangeSign");
        // The pop-up closes on the server's reply, so its closing is the signal that the user data
        // and the card can be checked.
        w.RunUntil(() => !Shows("negoChangeSign"), "the signature reply");
        Assert.Equal("Howdy <b>partner</b>", User.userSign);
        Assert.Equal("Howdy <b>partner</b>", w.TextAt(kOption, "imageBg/negoMain/textSign"));

        // The editor opens empty; an empty signature is sent too and shows the hint.
        w.Tap(kOption, "imageBg/negoMain/textSign");
        // Type adds to what a field already holds, so an editor that kept the old signature would
        // send a mix of both.
        Assert.Equal("", w.InputAt(kOption, "negoChangeSign/imageBg/inputNewSign"));
        w.Tap(kOption, "negoChangeSign/imageBg/btnConfirmChangeSign");
        w.RunUntil(() => !Shows("negoChangeSign"), "the empty signature's reply");
        Assert.Equal(LoginWorld.Text("inputSignature"), w.TextAt(kOption, "imageBg/negoMain/textSign"));

        // Sent, then the panel is closed before the reply: the player still gets the signature.
        SettingProto.ReqSetSignature("Gone fishing");
        // No frame runs between the request and this close, so the reply is handled with the panel
        // already closed. The signature must therefore be stored without the panel's help.
        UIManager.instance.ClosePanel(kOption);
        w.RunUntil(() => User.userSign == "Gone fishing", "the signature reply after closing");
    }

    [Fact]
    public void A_gift_code_is_refused_empty_here_and_wrong_by_the_server_and_a_right_one_closes_the_popup()
    {
        using var w = SettingsWorld.LoggedIn();
        // The code must exist on the server before it is redeemed. The command registers GOLDRUSH
        // with its reward.
        w.Run("giftcode GOLDRUSH wood:10");
        Open(w);
        w.Tap(kOption, "imageBg/negoMain/btnGift");
        w.Tap(kOption, "negoGiftExchange/imageBg/btnRedemption");
        w.RunUntil(() => w.Prompts.Contains(LoginWorld.Text("set016")), "the empty-code prompt");

        w.Type(kOption, "negoGiftExchange/imageBg/inputRedemptionCode", "NOPE");
        w.Tap(kOption, "negoGiftExchange/imageBg/btnRedemption");
        w.RunUntil(() => w.Prompts.Contains(LoginWorld.Text("exchangeInvalid")), "the refusal");
        // A refusal leaves the pop-up open for another try. Only an accepted code closes it, which
        // the last wait relies on.
        Assert.True(Shows("negoGiftExchange"));

        // Opening the pop-up again clears the field.
        w.Tap(kOption, "negoGiftExchange/imageBg/btnCloseGift");
        w.Tap(kOption, "imageBg/negoMain/btnGift");
        Assert.Equal("", w.InputAt(kOption, "negoGiftExchange/imageBg/inputRedemptionCode"));
        w.Type(kOption, "negoGiftExchange/imageBg/inputRedemptionCode", "GOLDRUSH");
        w.Tap(kOption, "negoGiftExchange/imageBg/btnRedemption");
        w.RunUntil(() => !Shows("negoGiftExchange"), "the code's reply");
    }

    [Fact]
    public void Notice_switches_are_kept_by_the_server_and_a_reply_sets_only_the_switches_it_names()
    {
        using var w = SettingsWorld.LoggedIn();
        var panel = Open(w);
        // Off until the server's answer turns it on: every switch is on for a new settler.
        panel.PushSwitch("1")!.SetIsOnWithoutNotify(false);
        w.Tap(kOption, "PnlTabs/togNotice");
        // The switch was turned off by hand without a notification, so nothing was sent to the
        // server. Seeing it on again can only come from the server's answer to opening this tab.
        w.RunUntil(() => panel.PushSwitch("1") is { IsOn: true }, "the switches");
        var second = panel.PushSwitch("2")!;
        Assert.True(second.IsOn);
        // A tap flips the switch at once, before a reply. The second showing below proves that the
        // change also reached the server.
        w.UI.Tap(second);
        Assert.False(second.IsOn);
        w.Tap(kOption, "imageBg/btnClose");
        w.RunUntil(() => !LoginWorld.Shown(kOption), "the panel to close");

        // A fresh answer from the server: its copy of the switch is off.
        second.SetIsOnWithoutNotify(true);
        Open(w);
        w.Tap(kOption, "PnlTabs/togNotice");
        w.RunUntil(() => !second.IsOn, "the stored switch");
        Assert.True(panel.PushSwitch("1")!.IsOn);

        // Calls the reply handler directly with a partial list. Entry 99 stands ahead of 3, so 3
        // is switched off only if the loop goes on past 99. Switch 1 is not named and must stay
        // on.
        panel.UpdateNotice([
            new setting.push_info { push_type = "99", status = false },
            new setting.push_info { push_type = "3", status = false },
        ]);
        Assert.False(panel.PushSwitch("3")!.IsOn);
        Assert.True(panel.PushSwitch("1")!.IsOn);
    }

    [Fact]
    public void The_chosen_tab_label_takes_the_chosen_colour_and_gives_it_back_when_another_is_chosen()
    {
        using var w = SettingsWorld.LoggedIn();
        Open(w);
        // Reads the colour afresh on each call, so the same label can be compared before and after
        // a tap.
        Color Label(string tab, string label) =>
            LoginWorld.Node(kOption, $"PnlTabs/{tab}/{label}").GetComponent<Text>()!.Color;
        // Taken while the profile tab is chosen, as it is on a new showing. These two colours are
        // the reference for the checks after each tap.
        var chosen = Label("togMain", "textMainTab");
        var rest = Label("togOptions", "textOptionsTab");
        Assert.NotEqual(chosen, rest);
        // The node is spelled textMortTab, and the lookup has to use that spelling.
        Assert.Equal(rest, Label("togMore", "textMortTab"));

        w.Tap(kOption, "PnlTabs/togOptions");
        Assert.Equal((rest, chosen), (Label("togMain", "textMainTab"), Label("togOptions", "textOptionsTab")));
        w.Tap(kOption, "PnlTabs/togMore");
        Assert.Equal((rest, chosen), (Label("togOptions", "textOptionsTab"), Label("togMore", "textMortTab")));
    }

    [Fact]
    public void The_system_tab_mutes_to_zero_unmutes_to_half_stores_quality_and_only_tells_the_server_a_language()
    {
        using var w = SettingsWorld.LoggedIn();
        var panel = Open(w);
        w.Tap(kOption, "PnlTabs/togOptions");
        var slider = LoginWorld.Node(kOption, "imageBg/negoOptions/sliderMusic").GetComponent<Slider>()!;
        var toggle = LoginWorld.Node(kOption, "imageBg/negoOptions/togMusic").GetComponent<Toggle>()!;
        // 0.3 differs from the 0.5 expected after unmuting, so the test can tell a fixed half
        // volume from a restored old one.
        slider.Value = 0.3f;
        w.Tap(kOption, "imageBg/negoOptions/togMusic");
        Assert.Equal((0f, false), (slider.Value, toggle.IsOn));
        w.Tap(kOption, "imageBg/negoOptions/togMusic");
        Assert.Equal((0.5f, true), (slider.Value, toggle.IsOn));
        // Moving the slider to zero turns the toggle off too. Being muted follows from the volume,
        // and no MusicMute key is stored along the way.
        slider.Value = 0;
        Assert.False(toggle.IsOn);
        Assert.False(AppSettings.instance.Has(AppSettings.SettingKey.MusicMute));

        w.Tap(kOption, "imageBg/negoOptions/qualityGroup/togMiddle");
        // The choice is checked twice: as the stored setting and as the live quality level. Middle
        // is 2 and low is 1.
        Assert.Equal(2, AppSettings.instance.GetInt(AppSettings.SettingKey.QualityLevel));
        Assert.Equal(2, AppSettings.qualityLevel);
        Assert.True(
            LoginWorld.Node(kOption, "imageBg/negoOptions/qualityGroup/togMiddle").GetComponent<Toggle>()!.IsOn
        );
        Assert.False(LoginWorld.Node(kOption, "imageBg/negoOptions/qualityGroup/togHigh").GetComponent<Toggle>()!.IsOn);
        w.Tap(kOption, "imageBg/negoOptions/qualityGroup/togLow");
        Assert.Equal(1, AppSettings.qualityLevel);

        w.Tap(kOption, "imageBg/negoOptions/togEffect");
        // The default passed is true, so false can only come from a stored value.
        Assert.False(AppSettings.instance.GetBool(AppSettings.SettingKey.ScreenClick, true));

        w.Tap(kOption, "imageBg/negoOptions/btnLanguage");
        // Inactive children are left out, so only the rows a player can see are counted and
        // indexed.
        var entries = LoginWorld
            .Node(kOption, "negoLanguage/imageBg/LanguageList/Languages")
            .Children.Where(c => c.ActiveInHierarchy)
            .ToList();
        Assert.Equal(4, entries.Count);
        Assert.Equal("简体中文", entries[1].Find("txtLanguageType")!.GetComponent<Text>()!.Value);
        w.UI.Tap(entries[1]);
        // Gives the request half a second to reach the server before its log is searched below.
        // Without it, the check for a missing languageUnknown entry would prove nothing.
        w.UI.Run(0.5);
        Assert.True(Shows("negoLanguage"));
        // The pick changes nothing on the client: the language stays en, no Language setting is
        // stored and the list stays open.
        Assert.Equal("en", Localization.instance.lang);
        Assert.False(AppSettings.instance.Has(AppSettings.SettingKey.Language));
        Assert.DoesNotContain(w.Server.Log.Entries, e => e.Text.Contains("languageUnknown", StringComparison.Ordinal));
    }
}
