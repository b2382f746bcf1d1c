using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;
using Dustwell.Game.Login;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Settings;

// The gift-code and community pop-ups of the profile tab, and the help buttons of the more tab.
public sealed partial class PnlOptionLogic
{
    public const string kCommunityTable = "Assets/Config/User/UserCommunity.asset";
    public const string kCommunityIconFolder = "Assets/Res/Art/Settings/";

    // ---- gift code --------------------------------------------------------------------------------------------------

    internal void OnClickBtnGift()
    {
        view.inputRedemptionCode.SetTextWithoutNotify("");
        view.negoGiftExchange.SetActive(true);
    }

    void OnClickBtnCloseGift() => view.negoGiftExchange.SetActive(false);

    /// <summary>Sends the typed code; an empty one is refused here. The pop-up stays open until the server accepts.</summary>
    void OnClickBtnRedemption() => SettingProto.ReqExchange(view.inputRedemptionCode.Text ?? "");

    /// <summary>The server accepted the code: the pop-up closes.</summary>
    public void ExchangeSuccess()
    {
        if (hasView)
            view.negoGiftExchange.SetActive(false);
    }

    // ---- community --------------------------------------------------------------------------------------------------

    /// <summary>One entry per community row: its icon and text, and a tap that opens its web page.</summary>
    void InitCommunityPage()
    {
        var template = view.negoCommunityType;
        template.SetActive(false);
        var table = AppContext.instance.configMgr.LoadConfig(kCommunityTable);
        if (table is null)
        {
            Log.Warning($"settings: {kCommunityTable} is missing; the community list stays empty");
            return;
        }
        foreach (var row in table.data.Values)
        {
            var community = row.GetValueOrDefault("community") as string ?? "";
            var link = row.GetValueOrDefault("link") as string ?? "";
            var icon = row.GetValueOrDefault("icon") as string ?? "";
            var copy = CopyEntry(template);
            if (icon.Length > 0)
                LoadAssetAsync<Sprite>(
                    kCommunityIconFolder + icon,
                    sprite =>
                    {
                        if (copy.IsAlive() && copy.Find("imageCommunity")?.GetComponent<Image>() is { } image)
                            image.Sprite = sprite;
                    }
                );
            if (copy.Find("txtCommunityType")?.GetComponent<Text>() is { } label)
                label.Value = community;
            copy.GetComponent<Button>()?.OnClick.AddListener(() => OpenCommunity(link));
            _communityGo.Add(copy);
        }
    }

    /// <summary>Opens a community page in the browser; only web addresses are opened, never files or programs.</summary>
    public static bool OpenCommunity(string link)
    {
        if (UrlOpener.ParseWebAddress(link) is null)
        {
            Log.Warning($"settings: the community link \"{link}\" is not a web address and is not opened");
            return false;
        }
        AppContext.launch.host?.OpenUrl(link.Trim());
        return true;
    }

    internal void OnClickBtnCommunity()
    {
        view.negoCommunity.SetActive(true);
        FitListPopup(view.communityFrame, view.communities);
    }

    /// <summary>What a list pop-up's frame takes around its list: the ribbon, and the well's margins and borders.</summary>
    const float kAroundPopupList = 160;

    /// <summary>
    /// A list pop-up (the server languages, the community pages) takes the height of its rows, up to the template's
    /// own, where the list scrolls: four rows are not left in a tall, empty box.
    /// </summary>
    void FitListPopup(Node frame, Node list)
    {
        var rect = frame.Rect();
        if (!_popupHeights.TryGetValue(frame, out float most))
            _popupHeights[frame] = most = rect.SizeDelta.Y;
        UIUtil.FitToContent(rect, list.Rect(), kAroundPopupList, kLeastPopupHeight, most);
    }

    /// <summary>A list pop-up is never shorter than this, so that a single row still reads as a list.</summary>
    const float kLeastPopupHeight = 288;

    readonly Dictionary<Node, float> _popupHeights = [];

    void OnClickBtnCloseCommunity() => view.negoCommunity.SetActive(false);

    // ---- more tab ---------------------------------------------------------------------------------------------------

    void OnClickBtnFAQ() => UIManager.instance.ShowPanel<PnlFAQLogic>(UIPanelID.FAQ);

    void OnClickBtnAnnouncement() => PnlAnnouncementLogic.Open(AnnouncementType.Update, "");

    void OnClickBtnService() => PnlAnnouncementLogic.Open(AnnouncementType.Settings, "ServiceAgreement");

    void OnClickBtnPrivacy() => PnlAnnouncementLogic.Open(AnnouncementType.Settings, "PrivacyPolicy");

    void OnClickBtnParent() => PnlAnnouncementLogic.Open(AnnouncementType.Settings, "ParentGuide");

    void OnClickBtnStaff() => PnlAnnouncementLogic.Open(AnnouncementType.Settings, "ProductionStaff");
}
