/*
 * Walks one client through its login screens in a single long session and keeps a picture of each.
 * The steps build on each other: the login leads to the returning player's screen, and the linking
 * of an address leads to the account screen with a password button. TakeShots returns the pixels
 * by picture name, and the test then counts the colours in them with Distinct. A new step has to
 * leave the panels as the next one expects them.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.Game.UI;
using static Dustwell.Game.Tests.Support.GlTest;

namespace Dustwell.Game.Tests.Login;

/// <summary>
/// The login screens as they ship, drawn by the real renderer headless with the data of a real login on the local
/// server. The pictures go to the temporary folder under "dustwell-login-panels" to be looked at; the test checks
/// that each one shows a screen rather than a blank.
/// </summary>
[Collection("UI")]
public sealed class LoginPictureTests
{
    public static readonly string kFolder = Path.Combine(Path.GetTempPath(), "dustwell-login-panels");

    [Fact]
    public void Every_login_screen_draws_from_its_template_with_real_data()
    {
        // The OpenGL work has to stay on the thread that owns the context, so everything that
        // draws or reads pixels runs inside this call. Only the finished byte arrays come out.
        var shots = OnGlThread(TakeShots);
        // TakeShots uses 19 different names, so this is a lower limit that leaves some room. The
        // names are printed on failure to show which picture is missing.
        Assert.True(shots.Count >= 14, string.Join(", ", shots.Keys));
        foreach (var (name, pixels) in shots)
            Assert.True(Distinct(pixels) > 60, $"{name} is nearly blank");
    }

    static Dictionary<string, byte[]> TakeShots()
    {
        // The size must agree with the 1280 and 720 in Distinct, which works out pixel positions
        // from them. The three objects are disposed in reverse order, so the world goes before the
        // renderer and the renderer before its host.
        using var host = HeadlessHost(1280, 720);
        using var renderer = new Renderer(host);
        using var w = new LoginWorld([
            new(1, "Dusty Gulch", "Normal", 1, 1, true),
            new(2, "Copper Creek", "New", 1, 1, false),
            new(3, "Red Mesa", "Crowded", 1, 1, false),
            new(4, "Silver Flats", "Unopened", 1, 1, false),
        ]);
        Directory.CreateDirectory(kFolder);
        var shots = new Dictionary<string, byte[]>(StringComparer.Ordinal);

        // Runs four frames first, so that what the last tap or call changed can reach the screen
        // before it is drawn. The picture is written as a file and also kept as pixels. Names must
        // differ, since a repeated one would overwrite the earlier picture in both places.
        void Take(string name)
        {
            for (int i = 0; i < 4; i++)
                w.Frame();
            renderer.Render(RenderScene.Of(w.UI.World));
            renderer.Screenshot(Path.Combine(kFolder, name + ".png"));
            shots[name] = renderer.ReadPixels();
        }

        // The start screen's error with its link.
        w.UI.UI.ShowNetConnectingUI(false);
        Game.App.GFunc.FireEvent(Game.App.EventDefines.StartError, new Game.App.StringArgs("VersionInfoError"));
        Take("PnlStartBG_error");
        // Panels are closed after their picture, as one left open would still be drawn in the
        // next.
        UIManager.instance.ClosePanel(UIPanelID.StartBG);

        // A first login, then the returning player's screen with the update announcement.
        ClientServices.current.sessionScreens.ShowEnterGame();
        w.RunUntil(() => w.Events.Contains("ConnectSucceed True"), "the login");
        // The store must know the player's server before ShowRelogin, or the player would count as
        // new and be connected without the login button.
        w.RunUntil(() => w.Store.Accounts.All.Any(a => a.Info.Length > 0), "the server log");
        LoginWorld.Data<LoginData>().ShowRelogin();
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.EnterGame, "bgImg/btnLogin"), "the login button");
        // The panel shows before its text has been downloaded, so the picture waits for the title.
        w.RunUntil(() => w.TextAt(UIPanelID.Announcement, "ImageBg/textTitle") == "Dustwell", "the announcement");
        Take("PnlAnnouncement_update");
        w.Tap(UIPanelID.Announcement, "ImageBg/btnOK");
        Take("PnlEnterGame_returning");

        // Both actions are empty but not null, because a button without an action is left out and
        // the picture should show the two of them.
        PnlReloginDlgLogic.Show(
            LoginWorld.Text("relinkTitle"),
            LoginWorld.Text("relinkContent"),
            () => { },
            LoginWorld.Text("relink"),
            () => { },
            LoginWorld.Text("relogin")
        );
        Take("PnlReloginDlg_relink");
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        PnlReloginDlgLogic.Show("", LoginTexts.Format("AppVersionExpired", LoginTexts.kStoreName), () => { });
        Take("PnlReloginDlg_version");
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);

        w.Tap(UIPanelID.EnterGame, "bgImg/btnLogin");
        // Events are not cleared in this session, so the second login is recognised by the count
        // of two.
        w.RunUntil(() => w.Events.Count(e => e == "ConnectSucceed True") == 2, "the second login");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.EnterGame), "the enter-game panel to close");

        SettingProto.OpenServerPanel();
        // The list arrives after the panel has opened. The pattern also covers the time when the
        // panel does not exist yet, since null does not match it.
        w.RunUntil(
            () => LoginWorld.Panel<PnlSelectServerLogic>(UIPanelID.SelectServer) is { servers.Count: > 0 },
            "the server list"
        );
        Take("PnlSelectServer");
        UIManager.instance.ClosePanel(UIPanelID.SelectServer);

        var page = PnlAnnouncementLogic.Open(AnnouncementType.Settings, "PrivacyPolicy");
        Take("PnlAnnouncement_page");
        UIManager.instance.ClosePanel(UIPanelID.Announcement);

        UIManager.instance.ShowPanel<PnlAccountManageLogic>(UIPanelID.AccountManage);
        Take("PnlAccountManage_guest");
        // From here to the linked account the panels open through taps, in the order a player
        // meets them, so the path between them is tested as well.
        w.Tap(UIPanelID.AccountManage, "imageBg/btnBind");
        Take("PnlAccountPlatform");
        w.Tap(UIPanelID.AccountPlatform, "imageBg/negoAndroid_Bind/btnBind3");
        w.Type(UIPanelID.BindEmail, "imageBg/inputUsename", "settler@dustwell.test");
        w.Tap(UIPanelID.BindEmail, "imageBg/negoCaptcha/btnSendEmail");
        // The local server hands the mailed code to a queue instead of a mailbox. Waiting for an
        // entry first ensures that TryDequeue has one to give.
        w.RunUntil(() => !w.Dialogs.Codes.IsEmpty, "the code");
        w.Dialogs.Codes.TryDequeue(out var mail);
        w.Type(UIPanelID.BindEmail, "imageBg/inputPassword", "frontier1");
        w.Type(UIPanelID.BindEmail, "imageBg/inputconfirmPwd", "frontier1");
        w.Type(UIPanelID.BindEmail, "imageBg/negoCaptcha/inputCaptcha", mail.Code);
        w.UI.Run(3);
        Take("PnlBindEmail_countdown");
        w.Tap(UIPanelID.BindEmail, "imageBg/btnBind1");
        // The button for changing the password appears once the address is linked, so it marks the
        // end of the request.
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.AccountManage, "imageBg/btnChangePwd"), "the linked account");
        Take("PnlAccountManage_linked");
        w.Tap(UIPanelID.AccountManage, "imageBg/btnChangePwd");
        w.Type(UIPanelID.ChangePwd, "imageBg/goOrigin/inputOrigin", "frontier1");
        Take("PnlChangePwd");
        UIManager.instance.ClosePanel(UIPanelID.ChangePwd);
        UIManager.instance.ClosePanel(UIPanelID.AccountManage);

        UIManager.instance.ShowPanel<PnlEmailLoginLogic>(UIPanelID.EmailLogin);
        w.Type(UIPanelID.EmailLogin, "imageBg/inputUsename", "veteran@dustwell.test");
        Take("PnlEmailLogin");
        w.Tap(UIPanelID.EmailLogin, "imageBg/btnForgetPsw");
        Take("PnlForgetPwd");
        // The panel for a forgotten password was opened from the e-mail login, so both have to be
        // closed before the next screen.
        UIManager.instance.ClosePanel(UIPanelID.ForgetPwd);
        UIManager.instance.ClosePanel(UIPanelID.EmailLogin);

        UIManager.instance.ShowLoginUI();
        w.Type(UIPanelID.Login, "infoRoot/inputUsename", "marshal");
        w.Type(UIPanelID.Login, "infoRoot/inputPassword", "frontier1");
        Take("PnlLogin");
        // The account login leads straight on to the server panel, so that panel is not opened by
        // a call here.
        w.Tap(UIPanelID.Login, "infoRoot/btnLogin");
        w.RunUntil(
            () => w.TextAt(UIPanelID.Server, "infoRoot/negoEnterGame/btnSelect/TextSelect") != "",
            "the preselection"
        );
        Take("PnlServer");
        w.Tap(UIPanelID.Server, "infoRoot/negoEnterGame/btnSelect");
        Take("PnlServer_picker");
        UIManager.instance.ClosePanel(UIPanelID.Server);

        // The same screens in Chinese.
        Localization.instance.LoadBaseLang("zh-cn");
        // Releases the panels made so far after the language has changed, so that the next ones
        // are built anew and take their texts in Chinese.
        UIManager.instance.ReleaseAllPanels();
        PnlAnnouncementLogic.Open(AnnouncementType.Settings, "ServiceAgreement");
        Take("PnlAnnouncement_page_zh");
        UIManager.instance.ClosePanel(UIPanelID.Announcement);
        UIManager
            .instance.ShowPanel<PnlAccountPlatformLogic>(UIPanelID.AccountPlatform)!
            .SetData(OptionEnum.kTypeChange);
        Take("PnlAccountPlatform_zh");
        return shots;
    }

    /// <summary>
    /// Counts the colours in a coarse sample, one pixel in every 8 across and down, which makes 160
    /// by 90 or 14,400 pixels. A picture of one colour gives 1, far below the 61 the test asks for.
    /// </summary>
    static int Distinct(byte[] px)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < 720; y += 8)
        for (int x = 0; x < 1280; x += 8)
        {
            // Pixels take four bytes each, row after row. The first three are used and the fourth
            // is ignored.
            int i = (y * 1280 + x) * 4;
            // Keeps the upper five bits of each channel, so slight shading does not count as a new
            // colour. The bytes 255, 128, 0 become 31, 16, 0 and the key 31 * 1024 + 16 * 32 =
            // 32256.
            seen.Add((px[i] >> 3) << 10 | (px[i + 1] >> 3) << 5 | (px[i + 2] >> 3));
        }
        return seen.Count;
    }
}
