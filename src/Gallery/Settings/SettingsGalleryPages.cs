/*
 * Shows the settings, rename, avatar, FAQ, language and upgrade panels with a sample player in
 * place of the current one. SettingsGalleryPage.Show sets the order: Settler writes the sample
 * values, Open shows the panel, and once it is up Arrange brings it to the wanted state. Derived
 * pages supply Panel, Open and, where needed, Arrange. The player's own values wait in one static
 * snapshot shared by the pages; Settler fills it and Hide empties it, so a Show without its Hide
 * leaves the sample player in the game's data.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Settings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Settings;

/// <summary>What the settings pages share: a settler with a name, a signature and diamonds, and one panel shown.</summary>
public abstract class SettingsGalleryPage : GalleryPage
{
    /// <summary>
    /// The id that Show waits for, hands to Arrange and that Hide closes. It must be the panel that
    /// Open shows, or the wait in Show never ends.
    /// </summary>
    protected abstract UIPanelID Panel { get; }

    /// <summary>
    /// Runs after Settler has written its default values, so an override may call Settler again
    /// with others before it shows the panel.
    /// </summary>
    protected abstract void Open();

    /// <summary>Runs once the panel is shown, before the picture.</summary>
    protected virtual void Arrange(UIBase panel) { }

    /// <summary>The player as the server made them, kept while a page shows the settler in their place.</summary>
    static (
        string Name,
        string Sign,
        string Avatar,
        bool Renamed,
        int Uid,
        int Lv,
        int Diamond,
        string? Gang
    )? s_player;

    /// <summary>
    /// Overwrites the live player data with the sample settler. It may be called more than once
    /// before Hide: the later call changes the values shown, while the snapshot keeps those from
    /// before the first.
    /// </summary>
    protected static void Settler(bool renamed = true, int diamonds = 540)
    {
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        var gang = AppContext.instance.dataMgr.GetData<Game.Guild.GangData>();
        // Filled only while empty. ReNamePaidGalleryPage gets 540 diamonds from Show and then 120
        // from its Open; without this guard the second call would save the settler as the player.
        s_player ??= (
            user.userName,
            user.userSign,
            user.userAvatar,
            user.isChangeName,
            user.uid,
            user.lv,
            user.diamond,
            gang.gangName
        );
        user.userName = "Clara Whitfield";
        user.userSign = InClientLanguage(
            "Out past the mesas, where the river bends. Come by for coffee.",
            "住在台地那边，河流拐弯的地方。来喝杯咖啡吧。"
        );
        user.userAvatar = "A02";
        user.isChangeName = renamed;
        // Id, level and diamonds go through SetUserData with a key, while the fields above are
        // assigned directly. RestorePlayer writes each value back by the same route; a value added
        // here needs a place in the snapshot and a line there.
        user.SetUserData(UserEnum.kUid, 100427);
        user.SetUserData(UserEnum.kLv, 18);
        user.SetUserData(UserEnum.kDiamond, diamonds);
        gang.gangName = "Dry Gulch Riders";
    }

    /// <summary>Gives the player back their own name, id, level, diamonds and guild, so that later pages find them.</summary>
    static void RestorePlayer()
    {
        // Without a snapshot there is nothing to give back, so a Hide with no Show before it
        // leaves the player untouched.
        if (s_player is not { } p)
            return;
        // Emptied so that the next Settler takes a fresh snapshot, with whatever the player has
        // gained or changed by then.
        s_player = null;
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.userName = p.Name;
        user.userSign = p.Sign;
        user.userAvatar = p.Avatar;
        user.isChangeName = p.Renamed;
        user.SetUserData(UserEnum.kUid, p.Uid);
        user.SetUserData(UserEnum.kLv, p.Lv);
        user.SetUserData(UserEnum.kDiamond, p.Diamond);
        AppContext.instance.dataMgr.GetData<Game.Guild.GangData>().gangName = p.Gang;
    }

    public override IEnumerator<object?> Show()
    {
        Settler();
        Open();
        yield return Wait.Until(() => UIManager.instance.GetPanel<UIBase>(Panel) is { isShow: true });
        // The wait above has just seen this panel shown, which is what lets the lookup be taken as
        // not null.
        Arrange(UIManager.instance.GetPanel<UIBase>(Panel)!);
        // Gives the dialog closed below time to come up first; the second pause then lets the
        // screen settle without it.
        yield return Wait.RealSeconds(0.3f);
        // There is no game server behind the gallery: the dialog of the request that could not go is put away.
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        yield return Wait.RealSeconds(0.3f);
    }

    /// <summary>
    /// Closes the panel before the data is put back, so the settler's values do not change under an
    /// open panel.
    /// </summary>
    public override void Hide()
    {
        UIManager.instance.ClosePanel(Panel);
        RestorePlayer();
    }
}

/// <summary>The settings panel on one of its tabs or pop-ups.</summary>
public abstract class OptionGalleryPage : SettingsGalleryPage
{
    protected override UIPanelID Panel => UIPanelID.Option;

    /// <summary>A summer afternoon on the server.</summary>
    const int kServerTime = 1814800000;

    protected override void Open()
    {
        // The clock is pinned before the panel opens, so that a time read while opening is already
        // the fixed one and the picture comes out the same on each run.
        GalleryPage.PinClock(kServerTime);
        UIManager.instance.ShowPanel<PnlOptionLogic>(UIPanelID.Option);
    }

    /// <summary>
    /// Passes the call on to the typed overload, which the tab pages override. The cast holds
    /// because Panel and Open both name the Option panel.
    /// </summary>
    protected override void Arrange(UIBase panel) => Arrange((PnlOptionLogic)panel);

    /// <summary>
    /// Pop-ups are closed while the panel can still be looked up; after base.Hide it may be gone.
    /// If no panel is found, only the base part runs.
    /// </summary>
    public override void Hide()
    {
        UIManager.instance.GetPanel<PnlOptionLogic>(UIPanelID.Option)?.CloseAllPage();
        base.Hide();
    }

    protected virtual void Arrange(PnlOptionLogic option) { }
}

/// <summary>
/// Overrides no Arrange, so the panel is pictured just as it opens.
/// </summary>
public sealed class OptionProfileGalleryPage : OptionGalleryPage
{
    public override string Name => "PnlOption";
}

public sealed class OptionSystemGalleryPage : OptionGalleryPage
{
    public override string Name => "PnlOption_system";

    protected override void Arrange(PnlOptionLogic option) => option.OnClickTogOptions();
}

public sealed class OptionNoticeGalleryPage : OptionGalleryPage
{
    public override string Name => "PnlOption_notice";

    protected override void Arrange(PnlOptionLogic option)
    {
        option.OnClickTogNotice();
        // The tab is opened first and then given its list directly: one entry, of type "2",
        // switched off.
        option.UpdateNotice([new setting.push_info { push_type = "2", status = false }]);
    }
}

public sealed class OptionMoreGalleryPage : OptionGalleryPage
{
    public override string Name => "PnlOption_more";

    protected override void Arrange(PnlOptionLogic option) => option.OnClickTogMore();
}

public sealed class OptionGiftGalleryPage : OptionGalleryPage
{
    public override string Name => "PnlOption_gift";

    protected override void Arrange(PnlOptionLogic option) => option.OnClickBtnGift();
}

public sealed class OptionLanguageGalleryPage : OptionGalleryPage
{
    public override string Name => "PnlOption_language";

    /// <summary>
    /// Two steps in the order a player would take them: the options tab first, then its language
    /// button.
    /// </summary>
    protected override void Arrange(PnlOptionLogic option)
    {
        option.OnClickTogOptions();
        option.OnClickBtnLanguage();
    }
}

public sealed class OptionCommunityGalleryPage : OptionGalleryPage
{
    public override string Name => "PnlOption_community";

    protected override void Arrange(PnlOptionLogic option) => option.OnClickBtnCommunity();
}

public sealed class OptionSignGalleryPage : OptionGalleryPage
{
    public override string Name => "PnlOption_sign";

    protected override void Arrange(PnlOptionLogic option) => option.OnClickTextSign();
}

public sealed class ReNameGalleryPage : SettingsGalleryPage
{
    public override string Name => "PnlReName";

    protected override UIPanelID Panel => UIPanelID.ReName;

    protected override void Open()
    {
        // Replaces the renamed flag that Show has just set to true; the panel must open after this
        // to find a player who has not yet changed their name.
        Settler(renamed: false);
        UIManager.instance.ShowPanel<PnlReNameLogic>(UIPanelID.ReName);
    }
}

/// <summary>A later rename that the player cannot pay: the price shows red.</summary>
public sealed class ReNamePaidGalleryPage : SettingsGalleryPage
{
    public override string Name => "PnlReName_paid";

    protected override UIPanelID Panel => UIPanelID.ReName;

    protected override void Open()
    {
        // The picture rests on the price of a rename being above 120 diamonds. If the price falls
        // to that or below, this amount has to go down with it.
        Settler(renamed: true, diamonds: 120);
        UIManager.instance.ShowPanel<PnlReNameLogic>(UIPanelID.ReName);
    }
}

public sealed class AvatarSelectGalleryPage : SettingsGalleryPage
{
    public override string Name => "PnlAvatarSelect";

    protected override UIPanelID Panel => UIPanelID.ChangeAvatar;

    protected override void Open() => UIManager.instance.ShowPanel<PnlAvatarSelectLogic>(UIPanelID.ChangeAvatar);

    /// <summary>
    /// Fills the list with ten fixed hero ids in place of the player's own. Show runs this twice,
    /// so it has to give the same result when repeated.
    /// </summary>
    protected override void Arrange(UIBase panel) =>
        ((PnlAvatarSelectLogic)panel).UpdateAvatarList([1101, 1102, 1103, 1104, 1105, 1106, 1301, 1302, 1401, 1402]);

    /// <summary>The server's answer, the gallery player's own few heroes, comes after the first arrangement: the
    /// list of a player with many heroes is put back over it.</summary>
    public override IEnumerator<object?> Show()
    {
        // The base coroutine is yielded whole, so whatever drives the page must run it to its end
        // before going on here; the first Arrange has then been done.
        yield return base.Show();
        yield return Wait.RealSeconds(0.5f);
        // The panel is looked up again because time has passed since the base saw it; if it has
        // been closed meanwhile, the second arrangement is skipped.
        if (UIManager.instance.GetPanel<UIBase>(Panel) is { } panel)
            Arrange(panel);
        yield return Wait.RealSeconds(0.3f);
    }
}

public sealed class FAQGalleryPage : SettingsGalleryPage
{
    public override string Name => "PnlFAQ";

    protected override UIPanelID Panel => UIPanelID.FAQ;

    protected override void Open() => UIManager.instance.ShowPanel<PnlFAQLogic>(UIPanelID.FAQ);
}

public sealed class FAQAnswerGalleryPage : SettingsGalleryPage
{
    public override string Name => "PnlFAQ_answer";

    protected override UIPanelID Panel => UIPanelID.FAQ;

    protected override void Open() => UIManager.instance.ShowPanel<PnlFAQLogic>(UIPanelID.FAQ);

    /// <summary>
    /// The same panel as FAQGalleryPage, taken one step further: the answer at 2 is opened once the
    /// panel is up.
    /// </summary>
    protected override void Arrange(UIBase panel) => ((PnlFAQLogic)panel).OpenAnswer(2);
}

public sealed class LanguageChannelGalleryPage : SettingsGalleryPage
{
    public override string Name => "PnlLanguageChannel";

    protected override UIPanelID Panel => UIPanelID.LanguageChannel;

    protected override void Open() => UIManager.instance.ShowPanel<PnlLanguageChannelLogic>(UIPanelID.LanguageChannel);
}

public sealed class UpgradeGalleryPage : SettingsGalleryPage
{
    public override string Name => "PnlUpgrade";

    protected override UIPanelID Panel => UIPanelID.Upgrade;

    protected override void Open() => UIManager.instance.ShowPanel<PnlUpgradeLogic>(UIPanelID.Upgrade);
}
