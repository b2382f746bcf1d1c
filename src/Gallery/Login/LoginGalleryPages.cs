using Dustwell.Engine.Core;
using Dustwell.Game.Login;
using Dustwell.Game.UI;

namespace Dustwell.Gallery.Login;

/// <summary>What the login pages share: one panel opened with believable data, shown once it has loaded.</summary>
public abstract class LoginGalleryPage : GalleryPage
{
    protected abstract UIPanelID Panel { get; }

    protected abstract void Open();

    public override IEnumerator<object?> Show()
    {
        Open();
        yield return Wait.Until(() => UIManager.instance.GetPanel<UIBase>(Panel) is { isShow: true });
        yield return Wait.Seconds(0.2f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(Panel);
}

/// <summary>The session dialog of a lost connection, with both of its ways on.</summary>
public sealed class ReloginDlgGalleryPage : LoginGalleryPage
{
    public override string Name => "PnlReloginDlg";

    protected override UIPanelID Panel => UIPanelID.ReloginDlg;

    protected override void Open() =>
        PnlReloginDlgLogic.Show(
            LoginTexts.Get("relinkTitle"),
            LoginTexts.Get("relinkContent"),
            () => { },
            LoginTexts.Get("relink"),
            () => { },
            LoginTexts.Get("relogin")
        );
}

/// <summary>The update announcement of the patch host.</summary>
public sealed class AnnouncementGalleryPage : LoginGalleryPage
{
    public override string Name => "PnlAnnouncement";

    protected override UIPanelID Panel => UIPanelID.Announcement;

    protected override void Open() => PnlAnnouncementLogic.Open(AnnouncementType.Update, "");

    public override IEnumerator<object?> Show()
    {
        yield return base.Show();
        yield return Wait.RealSeconds(1);
    }
}

/// <summary>A settings page of several paragraphs.</summary>
public sealed class AnnouncementPageGalleryPage : LoginGalleryPage
{
    public override string Name => "PnlAnnouncement_page";

    protected override UIPanelID Panel => UIPanelID.Announcement;

    protected override void Open() => PnlAnnouncementLogic.Open(AnnouncementType.Settings, "PrivacyPolicy");
}

/// <summary>The in-game server list, downloaded from the server-list host.</summary>
public sealed class SelectServerGalleryPage : LoginGalleryPage
{
    public override string Name => "PnlSelectServer";

    protected override UIPanelID Panel => UIPanelID.SelectServer;

    protected override void Open() => UIManager.instance.ShowPanel<PnlSelectServerLogic>(UIPanelID.SelectServer);

    public override IEnumerator<object?> Show()
    {
        yield return base.Show();
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlSelectServerLogic>(UIPanelID.SelectServer) is { servers.Count: > 0 }
        );
    }
}

/// <summary>The account login of the developer road.</summary>
public sealed class LoginGalleryPanel : LoginGalleryPage
{
    public override string Name => "PnlLogin";

    protected override UIPanelID Panel => UIPanelID.Login;

    protected override void Open() => UIManager.instance.ShowLoginUI();
}

/// <summary>The account panel of this machine's store account.</summary>
public sealed class AccountManageGalleryPage : LoginGalleryPage
{
    public override string Name => "PnlAccountManage";

    protected override UIPanelID Panel => UIPanelID.AccountManage;

    protected override void Open() => UIManager.instance.ShowPanel<PnlAccountManageLogic>(UIPanelID.AccountManage);
}

/// <summary>The platforms to link the account to.</summary>
public sealed class AccountPlatformGalleryPage : LoginGalleryPage
{
    public override string Name => "PnlAccountPlatform";

    protected override UIPanelID Panel => UIPanelID.AccountPlatform;

    protected override void Open() => PnlAccountPlatformLogic.Open(OptionEnum.kTypeBind);
}

/// <summary>The e-mail login.</summary>
public sealed class EmailLoginGalleryPage : LoginGalleryPage
{
    public override string Name => "PnlEmailLogin";

    protected override UIPanelID Panel => UIPanelID.EmailLogin;

    protected override void Open() => UIManager.instance.ShowPanel<PnlEmailLoginLogic>(UIPanelID.EmailLogin);
}

/// <summary>The e-mail binding with its code button.</summary>
public sealed class BindEmailGalleryPage : LoginGalleryPage
{
    public override string Name => "PnlBindEmail";

    protected override UIPanelID Panel => UIPanelID.BindEmail;

    protected override void Open() => UIManager.instance.ShowPanel<PnlBindEmailLogic>(UIPanelID.BindEmail);
}

/// <summary>The reset of a forgotten password.</summary>
public sealed class ForgetPwdGalleryPage : LoginGalleryPage
{
    public override string Name => "PnlForgetPwd";

    protected override UIPanelID Panel => UIPanelID.ForgetPwd;

    protected override void Open() => UIManager.instance.ShowPanel<PnlForgetPwdLogic>(UIPanelID.ForgetPwd);
}

/// <summary>The password change of the e-mail account.</summary>
public sealed class ChangePwdGalleryPage : LoginGalleryPage
{
    public override string Name => "PnlChangePwd";

    protected override UIPanelID Panel => UIPanelID.ChangePwd;

    protected override void Open() => UIManager.instance.ShowPanel<PnlChangePwdLogic>(UIPanelID.ChangePwd);

    public override IEnumerator<object?> Show()
    {
        var show = base.Show();
        while (show.MoveNext())
            yield return show.Current;
        // Only an e-mail account changes its password: its address stands in the first field, read only, as the
        // panel shows it for a linked account (the gallery's player is a guest).
        if (
            UIManager.instance.GetPanel<PnlChangePwdLogic>(Panel)?.mod?.Find("imageBg/inputUsename") is { } node
            && node.GetComponent<Engine.UI.InputField>() is { } field
        )
        {
            field.Text = "clara.whitfield@example.com";
            field.ReadOnly = true;
        }
    }
}
