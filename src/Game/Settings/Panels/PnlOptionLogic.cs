/*
 * Runs the settings panel's life cycle, its four tabs, the profile card, the server clock and the
 * signature editor. OnInit reads the tab colours from the template, fills the lists made from
 * config tables and adds the slider listeners; each OnShow then resets the tabs, refills the
 * profile card and restarts the clock. Tab taps go through SelectTab, which resets all labels and
 * pages before it marks one, and then refresh what their page shows. Edits such as the signature
 * are only sent to the server, and the card changes when a success method or event reads the
 * updated UserData. Release destroys the copied list entries, the timer and the red dot, while
 * ReleaseEvent takes the slider listeners off.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guild;
using Dustwell.Game.Hud;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Settings;

/// <summary>
/// The settings panel opened from the player's head: the profile card, the system settings, the notice switches and
/// the help pages on four tabs, with the gift-code, language, community and signature pop-ups over them. The panel is
/// cached when closed; every showing starts on the profile tab and restarts the server clock.
/// </summary>
public sealed partial class PnlOptionLogic : UIBase<PnlOptionView>
{
    public const string kTemplate = "Assets/Res/UI/Settings/PnlOption";
    /// <summary>
    /// Both label colours are read from the template in OnInit, so no tab may be recoloured before
    /// that.
    /// </summary>
    Color _selectColor;
    Color _unselectColor;
    /// <summary>
    /// Holds the copies made by InitCommunityPage so that Release can destroy them; the template
    /// entry itself is not in the list.
    /// </summary>
    List<Node> _communityGo = [];
    List<Node> _languageGo = [];
    /// <summary>
    /// Maps a push type to its switch node. InitNotice fills it, and UpdateNotice and PushSwitch
    /// look switches up by exact, case-sensitive key.
    /// </summary>
    Dictionary<string, Node> _pushGoDic = new(StringComparer.Ordinal);
    uint _timerId;
    /// <summary>
    /// Handle of the red dot made in OnInit; 0 means there is none to destroy.
    /// </summary>
    uint _redIdHead;
    int _clockSeconds;

    /// <summary>
    /// Fetched at each use rather than kept, so every reader sees the record as it is at that
    /// moment.
    /// </summary>
    static UserData userData => AppContext.instance.dataMgr.GetData<UserData>();

    /// <summary>The id of the dot on the rename button.</summary>
    internal uint redIdHead => _redIdHead;

    /// <summary>The seconds since 1970 that the clock shows now.</summary>
    public int clockSeconds => _clockSeconds;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        // The pop-ups start hidden whatever state the template was saved in.
        CloseAllPage();
        // Names, guild names and signatures are typed by players: their tags are shown as typed.
        foreach (var text in new[] { view.textName, view.textGang, view.textSign, view.textNewSign })
            if (text is not null)
                text.RichText = false;
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, OnClickBtnClose);
        SetOnClick(view.btnHead, OnClickBtnHead);
        SetOnClick(view.btnChange, OnClickBtnChange);
        SetOnClick(view.btnGift, OnClickBtnGift);
        SetOnClick(view.btnCommunity, OnClickBtnCommunity);
        SetOnClick(view.btnServer, OnClickBtnServer);
        SetOnClick(view.btnChangeAvatar, OnClickBtnChangeAvatar);
        SetOnClick(view.btnLanguage, OnClickBtnLanguage);
        SetOnClick(view.btnChatLanguage, OnClickBtnChatLanguage);
        SetOnClick(view.btnFAQ, OnClickBtnFAQ);
        SetOnClick(view.btnAnnouncement, OnClickBtnAnnouncement);
        SetOnClick(view.btnService, OnClickBtnService);
        SetOnClick(view.btnPrivacy, OnClickBtnPrivacy);
        SetOnClick(view.btnParent, OnClickBtnParent);
        SetOnClick(view.btnStaff, OnClickBtnStaff);
        SetOnClick(view.btnCloseLanguage, OnClickBtnCloseLanguage);
        SetOnClick(view.btnCloseGift, OnClickBtnCloseGift);
        SetOnClick(view.btnRedemption, OnClickBtnRedemption);
        SetOnClick(view.btnCloseCommunity, OnClickBtnCloseCommunity);
        SetOnClick(view.btnCloseChangeSign, OnClickBtnCloseChangeSign);
        SetOnClick(view.btnConfirmChangeSign, OnClickBtnConfirmChangeSign);
        // The tabs react to the tap, not to a value change, and SelectTab sets the toggle silently
        // afterwards.
        SetOnClick(view.togMain, OnClickTogMain);
        SetOnClick(view.togOptions, OnClickTogOptions);
        SetOnClick(view.togNotice, OnClickTogNotice);
        SetOnClick(view.togMore, OnClickTogMore);
        SetOnClick(view.textSign, OnClickTextSign);
        // The three quality toggles need their index in the handler, so they are bound in a loop
        // there.
        InitQualityGroup();
        SetOnClick(view.togMusic, OnClickTogMusic);
        SetOnClick(view.togSound, OnClickTogSound);
        SetOnClick(view.togEffect, OnClickTogEffect);
        SetOnClick(view.btnBind, OnClickBtnAccount);
        SetOnClick(view.btnCustomerService, OnClickBtnCustomerService);

        // Linking or switching the account changes only the bound text, so the rest of the card is
        // left alone.
        AddEvtListener(EventDefines.BindAccountSuccess, _ => ShowBoundText());
        AddEvtListener(EventDefines.ChangeLoginSuccess, _ => ShowBoundText());
        AddEvtListener(EventDefines.AvatarChange, _ => UpdateHead());
    }

    public override void ReleaseEvent()
    {
        // These two listeners are added directly to the sliders in OnInit, so they are removed
        // here by the same method names.
        view.sliderSound.OnValueChanged.RemoveListener(OnDragSliderSound);
        view.sliderMusic.OnValueChanged.RemoveListener(OnDragSliderMusic);
        base.ReleaseEvent();
    }

    public override void OnInit()
    {
        // The theme colours the labels: the template draws the profile tab chosen and the others at rest.
        _selectColor = view.textMainTab.Color;
        // Has to be read while the options label still has its template colour; after a SelectTab
        // call it could be the selected one.
        _unselectColor = view.textOptionsTab.Color;
        _communityGo = [];
        InitCommunityPage();
        _languageGo = [];
        InitLanguagePage();
        _pushGoDic = new Dictionary<string, Node>(StringComparer.Ordinal);
        InitNotice();
        // Stored levels 1 to 3 become indexes 0 to 2. With the fallback 0 the index is -1, which
        // leaves all three toggles off. Passing false keeps this from storing or applying the
        // level again.
        OnQualityChange(AppSettings.instance.GetInt(AppSettings.SettingKey.QualityLevel, 0) - 1, false);
        // The tap effect counts as on when no setting is stored; setting the toggle silently only
        // mirrors that state.
        view.togEffect.SetIsOnWithoutNotify(AppSettings.instance.GetBool(AppSettings.SettingKey.ScreenClick, true));
        view.sliderSound.OnValueChanged.AddListener(OnDragSliderSound);
        view.sliderMusic.OnValueChanged.AddListener(OnDragSliderMusic);
        _redIdHead = AppContext.instance.redPointMgr.CreateRedPoint(view.imageRedPosition, RedModule.ChangeName);
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            // Hiding only brings the main panel back; the list entries and the red dot stay until
            // Release.
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        // ShowBoundText writes this text only for a linked account, so a text left from an earlier
        // showing is cleared first.
        view.textBinded.Value = "";
        SetTextGray();
        // A cached panel may have been closed on another tab, so all pages are hidden before the
        // profile page is opened.
        CloseAllBookmark();
        view.negoMain.SetActive(true);
        SetTabColor(view.textMainTab, _selectColor);
        view.togMain.SetIsOnWithoutNotify(true);
        UpdateMain();
        UpdateTime();
        AppContext.instance.redPointMgr.FirstChangeName();
    }

    public override void Release()
    {
        // The copied entries are destroyed before the base class releases the panel.
        ClearGoList(_communityGo);
        ClearGoList(_languageGo);
        ClearGoDic(_pushGoDic);
        RemoveTimer(ref _timerId);
        if (_redIdHead != 0)
            AppContext.instance.redPointMgr.DestroyRedPoint(_redIdHead);
        // Back to 0, so that a repeated Release does not destroy the same dot twice.
        _redIdHead = 0;
        base.Release();
    }

    // ---- called from outside ----------------------------------------------------------------------------------------

    /// <summary>The rename was accepted: the card shows the player's new name.</summary>
    public void ChangeNameSuccess()
    {
        // The server's answer can come when the panel has no view; the name is then picked up from
        // UserData at the next showing.
        if (hasView)
            view.textName.Value = userData.userName;
    }

    /// <summary>The signature was accepted (the player's record already holds it): the card shows it and the editor closes.</summary>
    public void ChangeSignSuccess()
    {
        // Without a view there is nothing to update, and UpdateMain reads the signature again when
        // the panel is shown.
        if (!hasView)
            return;
        view.textSign.Value = SignText(userData.userSign);
        view.negoChangeSign.SetActive(false);
    }

    // ---- tabs -------------------------------------------------------------------------------------------------------

    internal void OnClickTogMain()
    {
        SelectTab(view.togMain, view.textMainTab, view.negoMain);
        UpdateMain();
    }

    internal void OnClickTogOptions()
    {
        SelectTab(view.togOptions, view.textOptionsTab, view.negoOptions);
        // Setting the sliders here also runs their drag listeners, which apply the volumes again.
        UpdateOptions();
    }

    internal void OnClickTogNotice()
    {
        SelectTab(view.togNotice, view.textNaticeTab, view.negoNotice);
        // The page opens with the switches as they were; UpdateNotice sets them from a push list.
        SettingProto.ReqPushList();
    }

    internal void OnClickTogMore() => SelectTab(view.togMore, view.textMortTab, view.negoOther);

    /// <summary>
    /// Everything is reset first and the chosen tab marked last; the other way round, the reset
    /// would undo the choice.
    /// </summary>
    void SelectTab(Toggle? toggle, Text? label, Node? page)
    {
        SetTextGray();
        CloseAllBookmark();
        SetTabColor(label, _selectColor);
        page?.SetActive(true);
        // Set on silently, so that choosing the open tab again cannot leave its toggle off.
        toggle?.SetIsOnWithoutNotify(true);
    }

    void SetTextGray()
    {
        SetTabColor(view.textMainTab, _unselectColor);
        SetTabColor(view.textOptionsTab, _unselectColor);
        SetTabColor(view.textNaticeTab, _unselectColor);
        SetTabColor(view.textMortTab, _unselectColor);
    }

    static void SetTabColor(Text? label, Color color)
    {
        if (label is not null)
            label.Color = color;
    }

    void CloseAllBookmark()
    {
        view.negoMain.SetActive(false);
        view.negoOptions.SetActive(false);
        view.negoNotice.SetActive(false);
        view.negoOther.SetActive(false);
    }

    /// <summary>
    /// Closes the four pop-ups only; the tab pages are hidden by CloseAllBookmark.
    /// </summary>
    internal void CloseAllPage()
    {
        view.negoGiftExchange.SetActive(false);
        view.negoLanguage.SetActive(false);
        view.negoCommunity.SetActive(false);
        view.negoChangeSign.SetActive(false);
    }

    // ---- profile tab ------------------------------------------------------------------------------------------------

    void UpdateMain()
    {
        var user = userData;
        view.textName.Value = user.userName;
        var gang = view.textGang;
        var gangName = AppContext.instance.dataMgr.GetData<GangData>().gangName;
        // A player without a guild name gets the localized "none" text instead of a blank.
        gang.Value = string.IsNullOrEmpty(gangName) ? L("none") : gangName;
        // Each row is laid out again after its text is written, so that it is measured with the
        // new value.
        UIUtil.RebuildLayout(view.negoGang.GetComponent<RectTransform>());
        view.textID.Value = user.uid.ToString(CultureInfo.InvariantCulture);
        UIUtil.RebuildLayout(view.negoID.GetComponent<RectTransform>());
        view.textSign.Value = SignText(user.userSign);
        UIUtil.RebuildLayout(view.negoSign.GetComponent<RectTransform>());
        view.textServer.Value = AppContext.instance.dataMgr.GetData<ServerData>().server?.name ?? "";
        UpdateHead();
        ShowBoundText();
    }

    /// <summary>
    /// Takes the avatar id from UserData, so the record must hold the new avatar before
    /// AvatarChange is raised.
    /// </summary>
    void UpdateHead() => UIUtil.UpdatePlayerHead(LoadAssetAsync, view.imgHead.NodeOrNull, userData.userAvatar);

    /// <summary>The linked account, when the store's login record says it is linked; otherwise the guest mark.</summary>
    void ShowBoundText()
    {
        var record = SDKManager.GetInstance()?.GetSDKUserEntiy();
        var shown = BoundText(record, L("hasBinded"));
        // Exactly one of the two texts is wanted, so both are switched from the same test.
        view.textNotBind.NodeOrNull?.SetActive(shown is null);
        view.textBinded.NodeOrNull?.SetActive(shown is not null);
        if (shown is not null)
            view.textBinded.Value = shown;
    }

    /// <summary>
    /// The bound text of a login record, or none when it counts as not linked. The record's <c>bound</c> flag reads
    /// the other way round: a set flag means not linked.
    /// </summary>
    public static string? BoundText(SDKUserEntity? record, string hasBindedFormat)
    {
        // No record at all, as when there is no SDK manager, counts as not linked too.
        if (record is null || record.bound)
            return null;
        // The type is lowered before the comparison, so its letter case does not matter; any other
        // type is shown as the record spells it.
        var kind = string.Equals(
            record.userType.ToLowerInvariant(),
            OptionEnum.kUserTypeAccount,
            StringComparison.Ordinal
        )
            ? "Email"
            : record.userType;
        // With the format "Linked: {0}" and the account type, Format gives "Linked: Email" and the
        // result is "(Linked: Email)".
        return string.Format(CultureInfo.InvariantCulture, "({0})", Format(hasBindedFormat, kind));
    }

    /// <summary>
    /// The format comes from the language texts and may be malformed: "{1}" or a single brace
    /// throws, and the raw text is then shown. A text without a placeholder comes back unchanged,
    /// without the kind.
    /// </summary>
    static string Format(string format, string arg)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, arg);
        }
        catch (FormatException)
        {
            Log.Warning($"settings: the text \"{format}\" cannot take the account kind");
            return format;
        }
    }

    /// <summary>
    /// A null or empty signature shows the localized prompt, so the tappable text is never blank
    /// for lack of a signature.
    /// </summary>
    static string SignText(string? sign) => string.IsNullOrEmpty(sign) ? L("inputSignature") : sign;

    // ---- server clock -----------------------------------------------------------------------------------------------

    /// <summary>Shows the server time (UTC) and ticks it on each second until the next showing or the release.</summary>
    void UpdateTime()
    {
        // The old timer must go first; otherwise each showing would add another one and the clock
        // would run several seconds per second.
        RemoveTimer(ref _timerId);
        // Server time is read once per showing; after that the count advances locally by one per
        // tick.
        _clockSeconds = TimeMgr.instance.GetServerTime();
        DrawTime();
        _timerId = AddTimer(
            1f,
            () =>
            {
                _clockSeconds++;
                DrawTime();
            }
        );
    }

    void DrawTime()
    {
        view.textTime.Value = ClockText(_clockSeconds, L("timeFormat"));
    }

    /// <summary>The moment <paramref name="seconds"/> after 1970 in UTC, in a custom date pattern.</summary>
    public static string ClockText(long seconds, string pattern)
    {
        // For example, 86400 seconds with the pattern "yyyy-MM-dd" give "1970-01-02".
        var moment = DateTime.UnixEpoch.AddSeconds(seconds);
        try
        {
            return moment.ToString(pattern, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            // The pattern is a language text; one that .NET rejects, such as a lone "x", falls
            // back to a fixed format so the clock still shows.
            Log.Warning($"settings: \"{pattern}\" is not a date pattern");
            return moment.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        }
    }

    // ---- profile buttons --------------------------------------------------------------------------------------------

    void OnClickBtnClose() => Close();

    void OnClickBtnHead() => UIManager.instance.ShowPanel<PnlAvatarSelectLogic>(UIPanelID.ChangeAvatar);

    void OnClickBtnChangeAvatar() => OnClickBtnHead();

    void OnClickBtnChange() => UIManager.instance.ShowPanel<PnlReNameLogic>(UIPanelID.ReName);

    void OnClickBtnServer() => SettingProto.OpenServerPanel();

    void OnClickBtnAccount() => UIManager.instance.ShowPanel<PnlAccountManageLogic>(UIPanelID.AccountManage);

    void OnClickBtnCustomerService()
    {
        var sdk = SDKManager.GetInstance();
        // Without an SDK manager the button does nothing.
        if (sdk is null)
            return;
        var user = userData;
        // The server is looked up by host id here, and an unknown id sends an empty name.
        var servers = AppContext.instance.dataMgr.GetData<ServerData>();
        sdk.SDKCustomerService(
            user.uid.ToString(CultureInfo.InvariantCulture),
            user.userName,
            user.lv,
            servers.hostId,
            servers.GetServer(servers.hostId)?.name ?? ""
        );
    }

    // ---- signature pop-up -------------------------------------------------------------------------------------------

    internal void OnClickTextSign()
    {
        // The editor starts empty at each opening, so text left from a cancelled edit does not
        // return.
        view.inputNewSign.SetTextWithoutNotify("");
        view.negoChangeSign.SetActive(true);
    }

    void OnClickBtnCloseChangeSign() => view.negoChangeSign.SetActive(false);

    /// <summary>Sends the typed signature, empty or not; the editor stays open until the server accepts it.</summary>
    void OnClickBtnConfirmChangeSign() => SettingProto.ReqSetSignature(view.inputNewSign.Text ?? "");

    // ---- lists made from tables -------------------------------------------------------------------------------------

    /// <summary>A copy of a list's template entry, under the same parent, shown.</summary>
    static Node CopyEntry(Node template)
    {
        // The callers keep the template hidden, so the copy has to be switched on to be seen.
        var copy = Node.Instantiate(template, template.Parent);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Entries already destroyed elsewhere are skipped, and emptying the list makes a second call
    /// harmless.
    /// </summary>
    static void ClearGoList(List<Node> list)
    {
        foreach (var node in list)
            if (node.IsAlive())
                Node.Destroy(node);
        list.Clear();
    }

    static void ClearGoDic(Dictionary<string, Node> dic)
    {
        foreach (var node in dic.Values)
            if (node.IsAlive())
                Node.Destroy(node);
        // Once emptied, UpdateNotice and PushSwitch find no switch instead of a destroyed node.
        dic.Clear();
    }
}
