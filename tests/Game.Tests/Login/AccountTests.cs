/*
 * Plays the account panels as a player would, by typing and tapping in a LoginWorld, and checks
 * the prompts shown and the calls that reach the store. LoggedIn gives a test a guest who has
 * finished the login, and OpenBindEmail and Bind take that guest on to an account linked to an
 * e-mail address. CallsOf lists a store call's arguments joined by "|", so an empty list proves
 * that a check stopped the input earlier. Panels, services and the SDK manager are process-wide,
 * hence the shared UI collection and a world that each test disposes.
 */
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Platform;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.Login;

[Collection("UI")]
public sealed class AccountTests
{
    const string kEmail = "settler@dustwell.test";

    /// <summary>A new guest logged in on its server, as after a first run.</summary>
    static LoginWorld LoggedIn()
    {
        var w = new LoginWorld();
        w.UI.UI.ShowNetConnectingUI(false);
        ClientServices.current.sessionScreens.ShowEnterGame();
        // The recorded event is also how later logins are told apart: this is the first
        // "ConnectSucceed True", and a test that logs in again waits for the count to reach 2 or
        // 3.
        w.RunUntil(() => w.Events.Contains("ConnectSucceed True"), "the login");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.EnterGame), "the enter-game panel to close");
        // The login ends in the town's loading screen; the account panels are opened once it has gone.
        w.RunUntil(
            () => UIManager.instance.GetPanel<UIBase>(UIPanelID.LoadingUI) is { isShow: false },
            "the loading screen to come and go"
        );
        return w;
    }

    /// <summary>
    /// The entity is looked up on each read, so after a switch of account it gives the new user and
    /// not the one from before.
    /// </summary>
    static SDKUserEntity Account => SDKManager.GetInstance()!.GetSDKUserEntiy()!;

    static void OpenManage() => UIManager.instance.ShowPanel<PnlAccountManageLogic>(UIPanelID.AccountManage);

    static bool Interactable(UIPanelID id, string path) =>
        LoginWorld.Node(id, path).GetComponent<Button>()!.Interactable;

    /// <summary>From the management panel through "link" and "e-mail" to the bind panel.</summary>
    static void OpenBindEmail(LoginWorld w)
    {
        OpenManage();
        w.Tap(UIPanelID.AccountManage, "imageBg/btnBind");
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.AccountPlatform, "imageBg/textBindingTitle"), "the platforms");
        // The same platform panel serves linking and switching, and its title tells which one is
        // running, so the title for switching must be hidden here.
        Assert.False(LoginWorld.Visible(UIPanelID.AccountPlatform, "imageBg/textChangeTitle"));
        Assert.False(LoginWorld.Visible(UIPanelID.AccountPlatform, "imageBg/negoISO_Bind"));
        w.Tap(UIPanelID.AccountPlatform, "imageBg/negoAndroid_Bind/btnBind3");
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.BindEmail, "imageBg/btnBind1"), "the bind panel");
    }

    /// <summary>Links the guest to the address with a code the store "mails".</summary>
    static void Bind(LoginWorld w, string typedAddress, string password)
    {
        OpenBindEmail(w);
        w.Type(UIPanelID.BindEmail, "imageBg/inputUsename", typedAddress);
        w.Tap(UIPanelID.BindEmail, "imageBg/negoCaptcha/btnSendEmail");
        // The code arrives some frames after the tap. It is taken out of the queue, so a later
        // wait for a code cannot be met by this one.
        w.RunUntil(() => !w.Dialogs.Codes.IsEmpty, "the code");
        w.Dialogs.Codes.TryDequeue(out var mail);
        w.Type(UIPanelID.BindEmail, "imageBg/inputPassword", password);
        w.Type(UIPanelID.BindEmail, "imageBg/inputconfirmPwd", password);
        w.Type(UIPanelID.BindEmail, "imageBg/negoCaptcha/inputCaptcha", mail.Code);
        w.Tap(UIPanelID.BindEmail, "imageBg/btnBind1");
        // The panel stays open while input is refused, so its closing is the sign that the link
        // succeeded.
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.BindEmail), "the bind panel to close");
    }

    [Fact]
    public void A_guest_sees_only_link_and_switch_and_the_switch_asks_with_the_guest_warning()
    {
        using var w = LoggedIn();
        OpenManage();
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.AccountManage, "imageBg/btnBind"), "the panel");
        Assert.True(LoginWorld.Visible(UIPanelID.AccountManage, "imageBg/btnChange"));
        // A guest has no password to change and no linked address, so those controls are hidden
        // and the address text is empty.
        Assert.False(LoginWorld.Visible(UIPanelID.AccountManage, "imageBg/btnChangePwd"));
        Assert.False(LoginWorld.Visible(UIPanelID.AccountManage, "imageBg/btnBound"));
        Assert.Equal("", w.TextAt(UIPanelID.AccountManage, "imageBg/textBinded"));

        w.Tap(UIPanelID.AccountManage, "imageBg/btnChange");
        // Leaving an account that is not linked could lose it, and the guest therefore gets the
        // notBindConfirm question before the platforms open.
        Assert.Equal(LoginWorld.Text("notBindConfirm"), w.TextAt(UIPanelID.ConfirmDlg, "imageBg/textContent"));
        w.Tap(UIPanelID.ConfirmDlg, "imageBg/btnRight");
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.AccountPlatform, "imageBg/textChangeTitle"), "the platforms");
        Assert.False(LoginWorld.Visible(UIPanelID.AccountPlatform, "imageBg/textBindingTitle"));
    }

    [Fact]
    public void Linking_an_e_mail_address_sends_it_trimmed_counts_the_code_down_and_redraws_the_management_panel()
    {
        using var w = LoggedIn();
        OpenBindEmail(w);
        var send = "imageBg/negoCaptcha/btnSendEmail";
        Assert.Equal(LoginWorld.Text("sendValidCode"), w.TextAt(UIPanelID.BindEmail, send + "/textSend"));
        // The blanks around the address are typed on purpose; the store call checked below must
        // carry the address without them.
        w.Type(UIPanelID.BindEmail, "imageBg/inputUsename", "  " + kEmail + " ");
        w.Tap(UIPanelID.BindEmail, send);
        w.RunUntil(() => w.TextAt(UIPanelID.BindEmail, send + "/textSend") == "60s", "the countdown");
        Assert.Equal([kEmail], w.CallsOf("sendEmail"));
        Assert.False(Interactable(UIPanelID.BindEmail, send));
        w.UI.Run(1);
        Assert.Equal("59s", w.TextAt(UIPanelID.BindEmail, send + "/textSend"));
        // A tap while it counts sends nothing.
        w.Tap(UIPanelID.BindEmail, send);
        Assert.Single(w.CallsOf("sendEmail"));
        // The label runs from "60s" to "0s" and the button is still disabled at "0s". One more
        // second restores it, so 61 seconds pass between the tap and the next possible one.
        w.UI.Run(59);
        Assert.Equal("0s", w.TextAt(UIPanelID.BindEmail, send + "/textSend"));
        Assert.False(Interactable(UIPanelID.BindEmail, send));
        w.UI.Run(1);
        Assert.Equal(LoginWorld.Text("sendValidCode"), w.TextAt(UIPanelID.BindEmail, send + "/textSend"));
        Assert.True(Interactable(UIPanelID.BindEmail, send));

        w.Dialogs.Codes.TryDequeue(out var mail);
        w.Type(UIPanelID.BindEmail, "imageBg/inputPassword", "frontier1");
        w.Type(UIPanelID.BindEmail, "imageBg/inputconfirmPwd", "frontier1");
        w.Type(UIPanelID.BindEmail, "imageBg/negoCaptcha/inputCaptcha", mail.Code);
        w.Tap(UIPanelID.BindEmail, "imageBg/btnBind1");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.BindEmail), "the bind panel to close");
        // The store receives address, password and code in this order, and the address is trimmed
        // here as well.
        Assert.Equal([$"{kEmail}|frontier1|{mail.Code}"], w.CallsOf("bindAccount"));
        // Success closes the platform panel too and leaves the management panel on top, redrawn
        // for a linked account without being reopened.
        Assert.False(LoginWorld.Shown(UIPanelID.AccountPlatform));
        Assert.True(LoginWorld.Visible(UIPanelID.AccountManage, "imageBg/btnChangePwd"));
        Assert.False(LoginWorld.Visible(UIPanelID.AccountManage, "imageBg/btnBind"));
        Assert.Equal(LoginTexts.Format("hasBinded", kEmail), w.TextAt(UIPanelID.AccountManage, "imageBg/textBinded"));

        // The passwords did not stay in the panel that is kept for reuse.
        UIManager.instance.ShowPanel<PnlBindEmailLogic>(UIPanelID.BindEmail);
        Assert.Equal("", w.InputAt(UIPanelID.BindEmail, "imageBg/inputPassword"));
        Assert.Equal("", w.InputAt(UIPanelID.BindEmail, "imageBg/inputconfirmPwd"));
    }

    public static TheoryData<string, string, string, string> BindInputs =>
        new()
        {
            { "settler@dustwell", "frontier1", "frontier1", "emailFormatError" },
            { "junk settler@dustwell.test", "frontier1", "frontier1", "emailFormatError" },
            { "", "frontier1", "frontier1", "emailFormatError" },
            { kEmail, "12345", "12345", "invalidPwd" },
            { kEmail, "frontier1", "abcdefghijklmnopqrstuvwxy", "invalidPwd" },
            { kEmail, "frontier1", "frontier2", "pwdNotSame" },
        };

    [Theory]
    [MemberData(nameof(BindInputs))]
    public void A_bind_that_fails_a_check_gives_its_one_prompt_and_sends_nothing(
        string address,
        string password,
        string confirm,
        string prompt
    )
    {
        using var w = LoggedIn();
        OpenBindEmail(w);
        w.Type(UIPanelID.BindEmail, "imageBg/inputUsename", address);
        w.Type(UIPanelID.BindEmail, "imageBg/inputPassword", password);
        w.Type(UIPanelID.BindEmail, "imageBg/inputconfirmPwd", confirm);
        // No code has been requested or typed, yet the prompt concerns the address or the
        // passwords, so these are checked before the code is.
        w.Tap(UIPanelID.BindEmail, "imageBg/btnBind1");
        w.RunUntil(() => w.Prompts.Count > 0, "the prompt");
        Assert.Equal([LoginWorld.Text(prompt)], w.Prompts);
        Assert.Empty(w.CallsOf("bindAccount"));
    }

    [Fact]
    public void The_e_mail_account_changes_its_password_and_cannot_sign_in_again_as_itself()
    {
        using var w = LoggedIn();
        Bind(w, kEmail, "frontier1");
        // Linking may have left prompts behind, and the wait below is met by any prompt at all.
        w.Prompts.Clear();
        w.Tap(UIPanelID.AccountManage, "imageBg/btnChangePwd");
        Assert.Equal(kEmail, w.InputAt(UIPanelID.ChangePwd, "imageBg/inputUsename"));
        // The address is filled in from the account and cannot be edited, so the password change
        // applies to the account in use.
        Assert.True(LoginWorld.Node(UIPanelID.ChangePwd, "imageBg/inputUsename").GetComponent<InputField>()!.ReadOnly);
        w.Type(UIPanelID.ChangePwd, "imageBg/goOrigin/inputOrigin", "frontier1");
        w.Type(UIPanelID.ChangePwd, "imageBg/goNew/inputNew", "frontier2");
        w.Type(UIPanelID.ChangePwd, "imageBg/goConfirm/inputConfirm", "frontier3");
        w.Tap(UIPanelID.ChangePwd, "imageBg/btnConfirm");
        w.RunUntil(() => w.Prompts.Count > 0, "the prompt");
        Assert.Equal([LoginWorld.Text("pwdNotSame")], w.Prompts);
        // The player empties the confirmation and types it again.
        LoginWorld.Node(UIPanelID.ChangePwd, "imageBg/goConfirm/inputConfirm").GetComponent<InputField>()!.Text = "";
        w.Type(UIPanelID.ChangePwd, "imageBg/goConfirm/inputConfirm", "frontier2");
        w.Tap(UIPanelID.ChangePwd, "imageBg/btnConfirm");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.ChangePwd), "the change panel to close");
        // A single call is recorded, with the old and the new password; the attempt with the
        // differing confirmation did not reach the store.
        Assert.Equal(["frontier1|frontier2"], w.CallsOf("changePassword"));

        // Signing in with the address already in use is refused before the store is asked.
        UIManager.instance.ShowPanel<PnlEmailLoginLogic>(UIPanelID.EmailLogin);
        w.Type(UIPanelID.EmailLogin, "imageBg/inputUsename", kEmail);
        w.Type(UIPanelID.EmailLogin, "imageBg/inputPassword", "frontier2");
        w.Tap(UIPanelID.EmailLogin, "imageBg/btnLogin");
        // The earlier pwdNotSame prompt is still in the list, so this looks for one text and not
        // for any prompt.
        w.RunUntil(() => w.Prompts.Contains(LoginWorld.Text("emailLogin")), "the prompt");
        Assert.Empty(w.CallsOf("accountLogin"));
    }

    [Fact]
    public void A_guest_asking_for_a_reset_code_is_told_it_has_no_e_mail()
    {
        using var w = LoggedIn();
        UIManager.instance.ShowPanel<PnlForgetPwdLogic>(UIPanelID.ForgetPwd);
        // The address is well formed, so the refusal comes from the guest account having no e-mail
        // and not from the format check.
        w.Type(UIPanelID.ForgetPwd, "imageBg/inputUsename", kEmail);
        w.Tap(UIPanelID.ForgetPwd, "imageBg/goCaptcha/btnSendEmail");
        w.RunUntil(() => w.Prompts.Count > 0, "the prompt");
        Assert.Equal([LoginWorld.Text("emailNotFound")], w.Prompts);
        Assert.Empty(w.CallsOf("sendEmail"));
    }

    [Fact]
    public void Signing_in_with_another_e_mail_account_abandons_the_session_and_logs_in_as_that_account()
    {
        using var w = LoggedIn();
        Bind(w, kEmail, "frontier1");
        // The id is kept to show at the end that signing in by e-mail returns to this same
        // account.
        var first = Account.userId;
        // The panels opened while linking are dropped, so the later taps work on newly created
        // ones.
        UIManager.instance.ReleaseAllPanels();
        // A second guest on this machine: the store signs in a new one when the first is left.
        w.Store.Accounts.SignIn(
            w.Store.Accounts.Add(new Desktop.Store.StoreAccount { UserId = "guest-2", Nick = "Guest" })
        );
        w.Store.Accounts.Save();
        LoginWorld.Data<Game.Net.LoginData>().ShowRelogin();
        // LoggedIn made the first connection, so the second one belongs to guest-2.
        w.RunUntil(() => w.Events.Count(e => e == "ConnectSucceed True") == 2, "the guest's login");
        // The connection comes before the login's end, whose loading screen then lies over every panel: the
        // player reaches the management panel once the main screen is back behind it.
        w.RunUntil(
            () => LoginWorld.Shown(UIPanelID.Main) && !LoginWorld.Shown(UIPanelID.LoadingUI),
            "the loading screen to lift"
        );
        Assert.Equal("guest-2", Account.userId);

        OpenManage();
        w.Tap(UIPanelID.AccountManage, "imageBg/btnChange");
        w.Tap(UIPanelID.ConfirmDlg, "imageBg/btnRight");
        w.Tap(UIPanelID.AccountPlatform, "imageBg/negoAndroid_Bind/btnBind3");
        // A detour into the forgotten-password panel and back: the login panel beneath must still
        // accept input afterwards.
        w.Tap(UIPanelID.EmailLogin, "imageBg/btnForgetPsw");
        w.Tap(UIPanelID.ForgetPwd, "imageBg/btnClose");
        // The leading blank must be gone from the accountLogin call checked at the end.
        w.Type(UIPanelID.EmailLogin, "imageBg/inputUsename", " " + kEmail);
        w.Type(UIPanelID.EmailLogin, "imageBg/inputPassword", "frontier1");
        w.Tap(UIPanelID.EmailLogin, "imageBg/btnLogin");
        // The e-mail account has played before: it is a returning player with its announcement and button.
        w.Tap(UIPanelID.Announcement, "ImageBg/btnOK");
        w.Tap(UIPanelID.EnterGame, "bgImg/btnLogin");
        w.RunUntil(() => w.Events.Count(e => e == "ConnectSucceed True") == 3, "the login as the e-mail account");
        // Linking kept the guest's user id, so the e-mail login leads back to the first account
        // although guest-2 was signed in between.
        Assert.Equal(first, Account.userId);
        Assert.Equal([$"{kEmail}|frontier1"], w.CallsOf("accountLogin"));
    }
}
