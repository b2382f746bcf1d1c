/*
 * Gives the settings panel's code typed access to the nodes of its template, by path. Nothing is
 * stored here: each property calls Find or FindNode again on every read, so a caller that uses an
 * element repeatedly may keep it in a local. The results are nullable, and callers have to handle
 * null. The paths are a contract with the template: the four pages sit inside the shared imageBg,
 * while the tabs and the four pop-ups are addressed from the root, each pop-up with an imageBg of
 * its own.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Settings;

/// <summary>The settings panel's elements: the frame and its tabs, the four pages and the four pop-ups.</summary>
public sealed class PnlOptionView : UIView
{
    // ---- frame ----------------------------------------------------------------------------------------------------
    public Button? btnClose => Find<Button>("imageBg/btnClose");
    /// <summary>
    /// The tabs hang under PnlTabs, beside imageBg rather than inside it, so a tab and the page it
    /// stands for share no parent below the root.
    /// </summary>
    public Toggle? togMain => Find<Toggle>("PnlTabs/togMain");
    public Toggle? togOptions => Find<Toggle>("PnlTabs/togOptions");
    public Toggle? togNotice => Find<Toggle>("PnlTabs/togNotice");
    public Toggle? togMore => Find<Toggle>("PnlTabs/togMore");
    public Text? textMainTab => Find<Text>("PnlTabs/togMain/textMainTab");
    public Text? textOptionsTab => Find<Text>("PnlTabs/togOptions/textOptionsTab");
    /// <summary>
    /// The last segment must match the node's name in the template letter for letter; respelling
    /// the string here alone would make the lookup miss.
    /// </summary>
    public Text? textNaticeTab => Find<Text>("PnlTabs/togNotice/textNaticeTab");
    public Text? textMortTab => Find<Text>("PnlTabs/togMore/textMortTab");
    public Node? negoMain => FindNode("imageBg/negoMain");
    public Node? negoOptions => FindNode("imageBg/negoOptions");
    public Node? negoNotice => FindNode("imageBg/negoNotice");
    /// <summary>
    /// The page that goes with togMore; the other three tabs and pages share their name endings,
    /// this pair does not, so a page path can't be built from the tab's name.
    /// </summary>
    public Node? negoOther => FindNode("imageBg/negoOther");
    /// <summary>
    /// From here on come the pop-ups, addressed from the root: a path such as
    /// negoGiftExchange/imageBg/btnRedemption goes through the pop-up's own imageBg, not the
    /// frame's.
    /// </summary>
    public Node? negoGiftExchange => FindNode("negoGiftExchange");
    public Node? negoLanguage => FindNode("negoLanguage");
    public Node? negoCommunity => FindNode("negoCommunity");
    public Node? negoChangeSign => FindNode("negoChangeSign");
    /// <summary>
    /// This text and textVer sit at the root, outside the pages, so they belong to no single tab.
    /// </summary>
    public Text? textTime => Find<Text>("textTime");
    public Text? textVer => Find<Text>("textVer");

    // ---- profile tab ----------------------------------------------------------------------------------------------
    public Text? textName => Find<Text>("imageBg/negoMain/textName");
    public Node? negoGang => FindNode("imageBg/negoMain/negoGang");
    public Text? textGang => Find<Text>("imageBg/negoMain/negoGang/textGang");
    public Node? negoID => FindNode("imageBg/negoMain/negoID");
    public Text? textID => Find<Text>("imageBg/negoMain/negoID/textID");
    /// <summary>
    /// Bound and not bound are two separate nodes under negoID, next to the ID text. The view does
    /// not choose between them; whoever fills the card has to show one and hide the other.
    /// </summary>
    public Text? textBinded => Find<Text>("imageBg/negoMain/negoID/textBinded");
    public Text? textNotBind => Find<Text>("imageBg/negoMain/negoID/textNotBind");
    public Node? negoSign => FindNode("imageBg/negoMain/negoSign");
    /// <summary>
    /// A sibling of negoSign, not its child, unlike textGang inside negoGang; switching negoSign on
    /// or off therefore does not by itself switch this text.
    /// </summary>
    public Text? textSign => Find<Text>("imageBg/negoMain/textSign");
    public Button? btnServer => Find<Button>("imageBg/negoMain/btnServer");
    /// <summary>
    /// The path is spelled in full instead of starting from btnServer, so moving or renaming that
    /// button in the template means changing both strings. The same holds for every caption inside
    /// a button or toggle.
    /// </summary>
    public Text? textServer => Find<Text>("imageBg/negoMain/btnServer/textServer");
    public Button? btnHead => Find<Button>("imageBg/negoMain/btnHead");
    public Image? imgHead => Find<Image>("imageBg/negoMain/btnHead/imgHead");
    public Button? btnChangeAvatar => Find<Button>("imageBg/negoMain/btnChangeAvatar");
    public Button? btnChange => Find<Button>("imageBg/negoMain/btnChange");
    /// <summary>
    /// Typed as a Node, which is what CreateRedPoint takes as a dot's parent. That method switches
    /// the very node it is given, so a node handed to it is shown and hidden itself.
    /// </summary>
    public Node? imageRedPosition => FindNode("imageBg/negoMain/btnChange/imageRedPosition");
    public Button? btnGift => Find<Button>("imageBg/negoMain/btnGift");
    public Button? btnCommunity => Find<Button>("imageBg/negoMain/btnCommunity");
    public Button? btnBind => Find<Button>("imageBg/negoMain/btnBind");
    public Button? btnCustomerService => Find<Button>("imageBg/negoMain/btnCustomerService");
    public Button? btnAccount => Find<Button>("imageBg/negoMain/btnAccount");
    public Text? textChangeAvatar => Find<Text>("imageBg/negoMain/btnChangeAvatar/textChangeAvatar");
    public Text? textGift => Find<Text>("imageBg/negoMain/btnGift/textGift");
    public Text? textCommunity => Find<Text>("imageBg/negoMain/btnCommunity/textCommunity");
    public Text? textBind => Find<Text>("imageBg/negoMain/btnBind/textBind");
    public Text? textCustomer => Find<Text>("imageBg/negoMain/btnCustomerService/textCustomer");
    public Text? textAccount => Find<Text>("imageBg/negoMain/btnAccount/textAccount");

    // ---- signature pop-up -----------------------------------------------------------------------------------------
    public InputField? inputNewSign => Find<InputField>("negoChangeSign/imageBg/inputNewSign");
    /// <summary>
    /// The text node inside the input field. PnlReNameLogic reads what was typed from its
    /// InputField's Text, not from a child node like this one.
    /// </summary>
    public Text? textNewSign => Find<Text>("negoChangeSign/imageBg/inputNewSign/textNewSign");
    public Button? btnConfirmChangeSign => Find<Button>("negoChangeSign/imageBg/btnConfirmChangeSign");
    public Button? btnCloseChangeSign => Find<Button>("negoChangeSign/imageBg/btnCloseChangeSign");
    public Text? textChangeSign => Find<Text>("negoChangeSign/imageBg/textChangeSign");
    public Text? textConfirmChangeSign =>
        Find<Text>("negoChangeSign/imageBg/btnConfirmChangeSign/textConfirmChangeSign");

    // ---- system tab and language pop-up ---------------------------------------------------------------------------
    public Toggle? togMusic => Find<Toggle>("imageBg/negoOptions/togMusic");
    /// <summary>
    /// A sibling of togMusic, not a child, so the switch and the volume have to be kept in step by
    /// the caller; sound is laid out the same way.
    /// </summary>
    public Slider? sliderMusic => Find<Slider>("imageBg/negoOptions/sliderMusic");
    public Toggle? togSound => Find<Toggle>("imageBg/negoOptions/togSound");
    public Slider? sliderSound => Find<Slider>("imageBg/negoOptions/sliderSound");
    /// <summary>
    /// The three quality toggles share the parent qualityGroup, while togEffect stands outside it.
    /// Nothing in this class makes the three exclude each other.
    /// </summary>
    public Toggle? togLow => Find<Toggle>("imageBg/negoOptions/qualityGroup/togLow");
    public Toggle? togMiddle => Find<Toggle>("imageBg/negoOptions/qualityGroup/togMiddle");
    public Toggle? togHigh => Find<Toggle>("imageBg/negoOptions/qualityGroup/togHigh");
    public Toggle? togEffect => Find<Toggle>("imageBg/negoOptions/togEffect");
    public Button? btnLanguage => Find<Button>("imageBg/negoOptions/btnLanguage");
    /// <summary>
    /// There are two language buttons but one language pop-up with one cell template; if both open
    /// it, the caller has to remember which one did.
    /// </summary>
    public Button? btnChatLanguage => Find<Button>("imageBg/negoOptions/btnChatLanguage");
    public Button? btnCloseLanguage => Find<Button>("negoLanguage/imageBg/btnCloseLanguage");
    /// <summary>
    /// The cell to copy, not a finished entry. Given to TableRowCells.Fill, it is hidden and its
    /// copies become its siblings under Languages; if it is null, Fill returns before reading the
    /// table, leaving an empty list without a warning.
    /// </summary>
    public Node? negoLanguageType => FindNode("negoLanguage/imageBg/LanguageList/Languages/negoLanguageType");
    public Text? textOptionsTitle => Find<Text>("imageBg/negoOptions/textOptionsTitle");
    public Text? textOptionsTitleSound => Find<Text>("imageBg/negoOptions/textOptionsTitleSound");
    public Text? textLow => Find<Text>("imageBg/negoOptions/qualityGroup/togLow/textLow");
    public Text? textMiddle => Find<Text>("imageBg/negoOptions/qualityGroup/togMiddle/textMiddle");
    public Text? textHigh => Find<Text>("imageBg/negoOptions/qualityGroup/togHigh/textHigh");
    public Text? textEffect => Find<Text>("imageBg/negoOptions/togEffect/textEffect");
    public Text? textMusic => Find<Text>("imageBg/negoOptions/togMusic/textMusic");
    public Text? textSound => Find<Text>("imageBg/negoOptions/togSound/textSound");
    public Text? textLanguage => Find<Text>("imageBg/negoOptions/btnLanguage/textLanguage");
    public Text? textChatLanguage => Find<Text>("imageBg/negoOptions/btnChatLanguage/textChatLanguage");
    public Text? textLanguageTitle => Find<Text>("negoLanguage/imageBg/textLanguageTitle");

    // ---- notice tab -----------------------------------------------------------------------------------------------
    public Node? negoTogNotice => FindNode("imageBg/negoNotice/notices/scroll/negoTogNotice");
    public Text? textNoticeTitle => Find<Text>("imageBg/negoNotice/textNoticeTitle");

    // ---- gift code, community and more tab ------------------------------------------------------------------------
    public InputField? inputRedemptionCode => Find<InputField>("negoGiftExchange/imageBg/inputRedemptionCode");
    public Text? textRedemptionCode => Find<Text>("negoGiftExchange/imageBg/inputRedemptionCode/textRedemptionCode");
    public Button? btnRedemption => Find<Button>("negoGiftExchange/imageBg/btnRedemption");
    public Button? btnCloseGift => Find<Button>("negoGiftExchange/imageBg/btnCloseGift");
    public Text? textGiftTitle => Find<Text>("negoGiftExchange/imageBg/textGiftTitle");
    public Text? textGiftTips => Find<Text>("negoGiftExchange/imageBg/textGiftTips");
    public Text? textRedemption => Find<Text>("negoGiftExchange/imageBg/btnRedemption/textRedemption");
    /// <summary>
    /// A cell template like negoLanguageType, with Communities as the parent its copies would join.
    /// Copies need TableRowCells.Clear before a refill, since Fill only adds to the list it is
    /// given.
    /// </summary>
    public Node? negoCommunityType => FindNode("negoCommunity/imageBg/CommunityList/Communities/negoCommunityType");
    public Button? btnCloseCommunity => Find<Button>("negoCommunity/imageBg/btnCloseCommunity");
    public Text? textCommunityTitle => Find<Text>("negoCommunity/imageBg/textCommunityTitle");
    /// <summary>
    /// The buttons of the negoOther page start here; they are inside the frame's imageBg, unlike
    /// the gift and community elements above, which belong to root-level pop-ups.
    /// </summary>
    public Button? btnFAQ => Find<Button>("imageBg/negoOther/btnFAQ");
    public Button? btnAnnouncement => Find<Button>("imageBg/negoOther/btnAnnouncement");
    public Button? btnService => Find<Button>("imageBg/negoOther/btnService");
    public Button? btnPrivacy => Find<Button>("imageBg/negoOther/btnPrivacy");
    public Button? btnParent => Find<Button>("imageBg/negoOther/btnParent");
    public Button? btnStaff => Find<Button>("imageBg/negoOther/btnStaff");
    public Text? textOtherTitle => Find<Text>("imageBg/negoOther/textOtherTitle");
    public Text? textFAQ => Find<Text>("imageBg/negoOther/btnFAQ/textFAQ");
    public Text? textAnnouncement => Find<Text>("imageBg/negoOther/btnAnnouncement/textAnnouncement");
    public Text? textService => Find<Text>("imageBg/negoOther/btnService/textService");
    public Text? textPrivacy => Find<Text>("imageBg/negoOther/btnPrivacy/textPrivacy");
    public Text? textParent => Find<Text>("imageBg/negoOther/btnParent/textParent");
    public Text? textStaff => Find<Text>("imageBg/negoOther/btnStaff/textStaff");
}
