using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// What the building panels share: typed reads of the building tables, the texts of keys, the pictures the tables
/// name, and the filling of one information line (icon, title, current and next values).
/// </summary>
public static class BuildingPanelUtil
{
    public const string kBuildingInfo = BuildingData.kBuildingInfo;
    public const string kBuildingUpgrade = BuildingData.kBuildingUpgrade;
    public const string kBuildingType = BuildingData.kBuildingType;
    public const string kVip = BuildingData.kVip;
    public const string kObstacles = "Assets/Config/Building/InfoBuildingObstacles.asset";
    public const string kQuality = "Assets/Config/Items/Quality.asset";
    public const string kInfoIconFormat = "Assets/Res/UI/Building/Atlas/icon_building_info{0:00}.png";
    public const string kBuildingPicFolder = "Assets/Res/UI/BuildingPic/";

    // The pictures live with the art of this feature; the names the tables and the panels use map onto them here.
    const string kUiFolder = "Assets/Res/UI/";
    const string kArtFolder = "Assets/Res/Art/BuildingPanels/";

    static ConfigDataManager config => AppContext.instance.configMgr;

    public static BuildingData town => AppContext.instance.dataMgr.GetData<BuildingData>();

    public static OrderedDictionary<string, object?>? InfoRow(int type) => config.LoadConfig(kBuildingInfo)?.Item(type);

    public static OrderedDictionary<string, object?>? UpgradeRow(int type, int lv) =>
        config.LoadConfig(kBuildingUpgrade)?.Item(BuildingData.GetUpgradeCfgId(type, lv));

    public static int Int(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) is int v ? v : 0;

    public static string Str(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as string ?? "";

    public static int[] Ints(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as int[] ?? [];

    public static string[] Strs(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as string[] ?? [];

    /// <summary>The text of a localization key; the empty key gives the empty text.</summary>
    public static string T(string key) => key.Length == 0 ? "" : Localization.instance.GetValue(key);

    public static string F(string format, params object[] args) => UIUtil.FormatText(format, args);

    public static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The shop tab of a building type's kind: 1 town buildings, 3 decorations.</summary>
    public static int TabOfType(int type) => BuildingData.TabOfType(type);

    public static bool IsDecoration(int type) => TabOfType(type) == BuildingEnum.kKintDec;

    /// <summary>The asset path of a picture that the tables or the panels name by its interface path.</summary>
    public static string ArtPath(string uiPath)
    {
        if (uiPath.Length == 0)
            return "";
        var name = Path.GetFileNameWithoutExtension(uiPath);
        // A folder alone names no picture.
        if (name.Length == 0)
            return "";
        if (uiPath.StartsWith(kBuildingPicFolder, StringComparison.Ordinal))
            return kArtFolder + "pic_" + name + ".png";
        return uiPath.StartsWith(kUiFolder, StringComparison.Ordinal) ? kArtFolder + name + ".png" : uiPath;
    }

    /// <summary>The icon of information line slot i of a type: by slot position, none for 0 or beyond the list.</summary>
    public static string InfoIconPath(int type, int slot)
    {
        var icons = Ints(InfoRow(type), "infoIcon");
        return slot < icons.Length && icons[slot] != 0 ? F(kInfoIconFormat, icons[slot]) : "";
    }

    /// <summary>The text of a quality's colour name.</summary>
    public static string QualityColorName(int quality) =>
        T(config.LoadConfig(kQuality)?.Item(quality, "colorName") as string ?? "");

    /// <summary>Loads a picture named by its interface path into an image; it stays hidden until it arrives.</summary>
    public static void LoadPicture(
        Action<string, Action<Sprite?>> load,
        Image? image,
        string uiPath,
        bool hide = true
    ) => SpriteRequest.Load(load, image, ArtPath(uiPath), hide);

    public static void SetText(Node? node, string text)
    {
        if (node?.GetComponent<Text>() is { } t)
            t.Value = text;
    }

    /// <summary>The types whose information panels offer the level preview.</summary>
    public static bool HasPreview(int type) =>
        type is 101 or 102 or 104 or 105 or 416 or 118 or 103 or 116 or 115 or 110 or 111 or 106;

    /// <summary>The look variant a building shows: its counter counted round the "img" list, 0 without one.</summary>
    public static int LookIndex(int clientData, int variants) =>
        clientData >= 1 && variants > 0 ? (clientData - 1) % variants : 0;
}

/// <summary>One information line: a title and up to two values, each with the next level's value.</summary>
public readonly record struct InfoLine(
    string title,
    string value1,
    string next1 = "",
    string value2 = "",
    string next2 = ""
);

/// <summary>Fills the information line slots of the information and upgrade panels.</summary>
public static class InfoLineSlot
{
    /// <summary>The width of a current value that has a next value beside it.</summary>
    const float kCurValueWidth = 140;

    /// <summary>
    /// The slot's icon goes by its position; the title; each value group shows while it has a value, and its arrow and
    /// next value only when the next value is given and differs.
    /// </summary>
    public static void Fill(Action<string, Action<Sprite?>> load, Node slot, int type, int index, InfoLine line)
    {
        var icon = slot.Find("imageTileBg/imageIcon")?.GetComponent<Image>();
        icon?.Node.SetActive(false);
        var path = BuildingPanelUtil.InfoIconPath(type, index);
        if (path.Length > 0)
            BuildingPanelUtil.LoadPicture(load, icon, path);
        BuildingPanelUtil.SetText(slot.Find("imageTileBg/txtDesc"), line.title);
        FillValue(slot.Find("layoutValue1"), line.value1, line.next1);
        FillValue(slot.Find("layoutValue2"), line.value2, line.next2);
        // A single value sits in the middle of the line; two share it.
        if (slot.Find("layoutValue1")?.GetComponent<RectTransform>() is { } first)
            first.AnchoredPosition = first.AnchoredPosition with { Y = line.value2.Length > 0 ? 10 : 0 };
    }

    static void FillValue(Node? group, string value, string next)
    {
        if (group is null)
            return;
        group.SetActive(value.Length > 0);
        var current = group.Find("txtCurValue");
        BuildingPanelUtil.SetText(current, value);
        bool showNext = next.Length > 0 && next != value;
        // A value with no next one to compare takes the whole width of its group.
        if (
            current?.GetComponent<RectTransform>() is { } currentRect
            && group.GetComponent<RectTransform>() is { } area
        )
            currentRect.SizeDelta = currentRect.SizeDelta with { X = showNext ? kCurValueWidth : area.SizeDelta.X };
        group.Find("imageArrows")?.SetActive(showNext);
        var nextText = group.Find("txtNextValue");
        nextText?.SetActive(showNext);
        if (showNext)
            BuildingPanelUtil.SetText(nextText, next);
        if (group.GetComponent<RectTransform>() is { } rect)
            UIUtil.RebuildLayout(rect);
    }

    /// <summary>Shows the first n slots; lines beyond the slots are not shown.</summary>
    public static void ShowCount(IReadOnlyList<Node?> slots, int n)
    {
        for (int i = 0; i < slots.Count; i++)
            slots[i]?.SetActive(i < n);
    }
}

/// <summary>What a dragged hero is over.</summary>
public enum DragResponseType
{
    None = 0,
    Trash = 1,
    Empty1 = 2,
    Empty2 = 3,
    Hero1 = 4,
    Hero2 = 5,
}
