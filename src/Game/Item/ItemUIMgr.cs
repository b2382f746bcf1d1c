using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Item;

/// <summary>
/// The one place that turns an item id into what the player sees: quality frame, icon, camp badge, star row, count,
/// name and description, and the tap that opens the item's tips; so an item looks the same on every panel. It also
/// works out what a consumable of timed production yields. It keeps no state; pictures come through the caller's
/// loader, and on each image the latest request wins.
/// </summary>
public sealed class ItemUIMgr
{
    public const string kQualityTable = "Assets/Config/Items/Quality.asset";
    public const string kHeroCombineTable = "Assets/Config/Items/HeroCombine.asset";
    public const string kItemCombineTable = "Assets/Config/Items/ItemCombine.asset";
    public const string kHeroOccupationTable = "Assets/Config/Hero/HeroOccupation.asset";
    public const string kLocateUnlockTable = "Assets/Config/Equip/LocateUnlock.asset";
    public const string kGuajiConfigTable = "Assets/Config/Guaji/GuajiConfig.asset";

    public const string kIconBg = "imageIconBg";
    public const string kIcon = "imageIcon";
    public const string kCamp = "imageCamp";
    public const string kNum = "txtNum";
    public const string kStarList = "starList";

    static readonly HeroUIMgr s_heroUI = new();

    static ConfigDataManager config => AppContext.instance.configMgr;

    static Image? ImageOf(Node? node) => node.IsAlive() ? node.GetComponent<Image>() : null;

    static object? Cell(string cfgId, string column) => ItemData.GetItemRow(cfgId)?.GetValueOrDefault(column);

    static bool HasColumn(string cfgId, string column) => ItemData.GetItemRow(cfgId)?.ContainsKey(column) == true;

    static int IntCell(string cfgId, string column) => Cell(cfgId, column) as int? ?? 0;

    static string TextCell(string cfgId, string column) => Cell(cfgId, column) as string ?? "";

    // ---- the cell -----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Draws an item cell: frame, icon, camp, count (empty for 0) and stars into its children of fixed names, any of
    /// which may be missing. The cell's button loses every click that code gave it and, with tips, opens the item's
    /// tips; <paramref name="comingUi"/> is the panel that shows the cell.
    /// </summary>
    public void UpdateItemUI(
        Action<string, Action<Sprite?>> loadAssetAsync,
        Node? go,
        string cfgId,
        long num = 0,
        bool isShowTips = true,
        bool showPrevious = false,
        UIPanelID comingUi = UIPanelID.None
    )
    {
        if (!go.IsAlive())
            return;
        if (go.Find(kIconBg) is { } bg)
            UpdateBg(loadAssetAsync, ImageOf(bg), GetQuality(cfgId));
        if (go.Find(kIcon) is { } icon)
            UpdateIcon(loadAssetAsync, ImageOf(icon), cfgId, showPrevious);
        if (go.Find(kCamp) is { } camp)
            UpdateCamp(loadAssetAsync, camp, cfgId);
        if (go.Find(kNum)?.GetComponent<Text>() is { } text)
            text.Value = num != 0 ? UIUtil.ConvertNum(num) : "";
        if (go.Find(kStarList) is { } stars)
            UpdateStar(loadAssetAsync, stars, cfgId);
        if (go.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            if (isShowTips)
                button.OnClick.AddListener(ItemTipsTap.For(go, cfgId, comingUi));
        }
    }

    // ---- frame, icon, camp, stars -------------------------------------------------------------------------------------

    public void UpdateBg(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, string cfgId) =>
        UpdateBg(loadAssetAsync, go, GetQuality(cfgId));

    public void UpdateBg(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int quality) =>
        UpdateBg(loadAssetAsync, ImageOf(go), quality);

    /// <summary>The frame of a quality; the image stays visible while it loads.</summary>
    public void UpdateBg(Action<string, Action<Sprite?>> loadAssetAsync, Image? go, int quality) =>
        SpriteRequest.Load(
            loadAssetAsync,
            go,
            config.LoadConfig(kQualityTable)?.Item(quality, "path_bg") as string,
            hideUntilLoaded: false
        );

    public void UpdateIcon(
        Action<string, Action<Sprite?>> loadAssetAsync,
        Node? go,
        string cfgId,
        bool showPrevious = false
    ) => UpdateIcon(loadAssetAsync, ImageOf(go), cfgId, showPrevious);

    /// <summary>The icon of an id ("img" of a resource, "icon" of any other item); unless showPrevious it stays hidden until the picture arrives.</summary>
    public void UpdateIcon(
        Action<string, Action<Sprite?>> loadAssetAsync,
        Image? go,
        string cfgId,
        bool showPrevious = false
    ) => SpriteRequest.Load(loadAssetAsync, go, GetIconPath(cfgId), hideUntilLoaded: !showPrevious);

    /// <summary>The picture path of an id's icon, empty when its row has none.</summary>
    public static string GetIconPath(string cfgId) =>
        TextCell(cfgId, ItemData.GetItemType(cfgId) == ItemType.Res ? "img" : "icon");

    public void UpdateCamp(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, string cfgId) =>
        UpdateCamp(loadAssetAsync, ImageOf(go), GetCamp(cfgId));

    /// <summary>The badge of a camp, or the image hidden when the camp has no row.</summary>
    public void UpdateCamp(Action<string, Action<Sprite?>> loadAssetAsync, Image? image, int camp)
    {
        if (!image.IsAlive())
            return;
        if (config.LoadConfig(UIUtil.kHeroCampTable)?.Item(camp, "path") is string path)
        {
            SpriteRequest.Load(loadAssetAsync, image, path, hideUntilLoaded: false);
            image.Node.SetActive(true);
        }
        else
        {
            SpriteRequest.Cancel(image);
            image.Node.SetActive(false);
        }
    }

    /// <summary>The camp of an item: a hero fragment's hero's camp, else the row's "camp" (fragments) or "campExt".</summary>
    public static int GetCamp(string cfgId)
    {
        if (HasColumn(cfgId, "sub_type"))
        {
            if (IntCell(cfgId, "sub_type") == (int)DebrisType.AppointedHero)
                return FragmentHeroInt(cfgId, "camp");
            return IntCell(cfgId, "camp");
        }
        return IntCell(cfgId, "campExt");
    }

    /// <summary>A cell of the Hero row of the hero that a hero fragment makes; 0 when none.</summary>
    static int FragmentHeroInt(string fragmentId, string column)
    {
        if (config.LoadConfig(kHeroCombineTable) is not { } combine)
            return 0;
        foreach (var row in combine.data.Values)
        {
            if (!string.Equals(row.GetValueOrDefault("fragment_id") as string, fragmentId, StringComparison.Ordinal))
                continue;
            var heroId = row.GetValueOrDefault("hero_cfg_id") as int? ?? 0;
            return config.LoadConfig(UIUtil.kHeroTable)?.Item(heroId, column) as int? ?? 0;
        }
        return 0;
    }

    public int UpdateStar(Action<string, Action<Sprite?>> loadAssetAsync, Node? negoStarList, string cfgId) =>
        UpdateStar(loadAssetAsync, negoStarList, IntCell(cfgId, "star"));

    /// <summary>0 hides the star row; any other count shows that many stars.</summary>
    public int UpdateStar(Action<string, Action<Sprite?>> loadAssetAsync, Node? negoStarList, int starNum)
    {
        if (!negoStarList.IsAlive())
            return 0;
        if (starNum == 0)
        {
            negoStarList.SetActive(false);
            return 0;
        }
        negoStarList.SetActive(true);
        return s_heroUI.UpdateStarByNum(loadAssetAsync, negoStarList, starNum);
    }

    // ---- texts --------------------------------------------------------------------------------------------------------

    public int GetQuality(string cfgId) => IntCell(cfgId, "quality");

    public string GetItemName(string cfgId) =>
        Localization.instance.GetValue(
            TextCell(cfgId, ItemData.GetItemType(cfgId) == ItemType.Res ? "nameKey" : "item_name_key")
        );

    /// <summary>The name in its quality's colour.</summary>
    public string GetItemNameWithColor(string cfgId)
    {
        var color = config.LoadConfig(kQualityTable)?.Item(GetQuality(cfgId), "color") as string ?? "";
        return string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", color, GetItemName(cfgId));
    }

    public string GetItemDesc(string cfgId) =>
        HasColumn(cfgId, "desc_key") ? Localization.instance.GetValue(TextCell(cfgId, "desc_key")) : "";

    public string GetPartName(string cfgId) => GetPartName(IntCell(cfgId, "locate"));

    /// <summary>"Slot: " and the slot's name; empty for 0.</summary>
    public string GetPartName(int partId)
    {
        if (partId == 0)
            return "";
        var text = Localization.instance;
        var nameKey = config.LoadConfig(kLocateUnlockTable)?.Item(partId, "name_key") as string;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", text.GetValue("part"), text.GetValue(nameKey));
    }

    public string GetJobName(string cfgId)
    {
        int job =
            ItemData.GetItemType(cfgId) == ItemType.Debris
                ? IntCell(cfgId, "sub_type") == (int)DebrisType.AppointedHero
                    ? FragmentHeroInt(cfgId, "job")
                    : 0
                : IntCell(cfgId, "job");
        return GetJobName(job);
    }

    /// <summary>"Job: " and the job's name; empty for a job without a row.</summary>
    public string GetJobName(int jobId)
    {
        if (config.LoadConfig(kHeroOccupationTable)?.Item(jobId) is not { } row)
            return "";
        var text = Localization.instance;
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0}{1}",
            text.GetValue("job"),
            text.GetValue(row.GetValueOrDefault("job_key") as string)
        );
    }

    // ---- timed production -------------------------------------------------------------------------------------------

    /// <summary>
    /// What a stretch of production yields of a resource: the idle and the town speeds per day, each divided by 24,
    /// summed and times the time, in single precision, rounded half to even.
    /// </summary>
    public int GetBaseRes(string resName, int time, bool vipBuff)
    {
        var data = AppContext.instance.dataMgr;
        var guaji = data.GetData<GuajiData>();
        var town = data.GetData<BuildingData>();
        var (idle, built) = resName switch
        {
            "gold" => (guaji.GetGuajiGoldSpeed(0, vipBuff), town.GetBuildingGoldSpeed(vipBuff)),
            "food" => (guaji.GetGuajiFoodSpeed(0, vipBuff), town.GetBuildingFoodSpeed(vipBuff)),
            "promotion" => (guaji.GetGuajiPromotionSpeed(0, vipBuff), 0),
            "gunoil" => (guaji.GetGuajiGunoilSpeed(0, vipBuff), 0),
            _ => (0, 0),
        };
        return Yield(idle, built, time);
    }

    /// <summary>The yield formula alone: (town / 24 + idle / 24) × time in single precision, half to even.</summary>
    public static int Yield(int idleSpeed, int townSpeed, int time)
    {
        float value = ((float)townSpeed / 24f + (float)idleSpeed / 24f) * time;
        return (int)MathF.Round(value, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The id whose icon stands for a consumable's timed output, and in <paramref name="num"/> what it yields: a
    /// resource stands for itself; another output type is shown by the item that the idle configuration names for it,
    /// without the VIP bonus. An empty type gives none and 0.
    /// </summary>
    public string? GetResPathAndNum(string? outputType, int time, bool vipBuff, out int num)
    {
        num = 0;
        if (string.IsNullOrEmpty(outputType))
            return null;
        string? result;
        if (config.LoadConfig(ItemData.kBaseResTable)?.Item(outputType) is not null)
            result = outputType;
        else
        {
            result = config.LoadConfig(kGuajiConfigTable)?.Item(1, outputType) as string;
            vipBuff = false;
        }
        num = GetBaseRes(outputType, time, vipBuff);
        return result;
    }
}
