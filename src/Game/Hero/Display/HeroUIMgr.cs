using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Display;

/// <summary>
/// The one place that turns a hero into pictures and texts on a panel's tree: heads, icons, camp and job icons,
/// backgrounds and card frames by quality and star, star rows, break-through pips, roles, names in sentences, the rows
/// of hero pickers and the dialog that buys hero slots. It keeps no state; every picture goes through the caller's
/// loader, so that loads belong to the caller, and the latest request on an element wins.
/// </summary>
public sealed class HeroUIMgr
{
    public const int kFourStar = 4;
    public const int kFiveStar = 5;
    public const int kSixStar = 6;
    public const int kNineStar = 9;
    public const int kTenStar = 10;

    /// <summary>The heads a team's row shows at most: a team fields five heroes.</summary>
    public const int kTeamHeads = 5;

    /// <summary>Where the hero pictures, frames, stars and small icons live.</summary>
    public const string kArtFolder = "Assets/Res/Art/HeroArt/";

    public const string kGreen03 = kArtFolder + "img_card_frame_green03.png";
    public const string kBlue04 = kArtFolder + "img_card_frame_blue04.png";
    public const string kBlue05 = kArtFolder + "img_card_frame_blue05.png";
    public const string kBlue06 = kArtFolder + "img_card_frame_blue06.png";
    public const string kPurple04 = kArtFolder + "img_card_frame_purple04.png";
    public const string kPurple05 = kArtFolder + "img_card_frame_purple05.png";
    public const string kPurple06 = kArtFolder + "img_card_frame_purple06.png";
    public const string kPurple10 = kArtFolder + "img_card_frame_purple10.png";
    public const string kGold05 = kArtFolder + "img_card_frame_gold05.png";
    public const string kGold06 = kArtFolder + "img_card_frame_gold06.png";
    public const string kGold10 = kArtFolder + "img_card_frame_gold10.png";
    public const string kCardBg01 = kArtFolder + "bg_card01.png";
    public const string kCardBg02 = kArtFolder + "bg_card02.png";
    public const string kCardBg03 = kArtFolder + "bg_card03.png";
    public const string kCardBg04 = kArtFolder + "bg_card04.png";
    public const string kHeadBg01 = kArtFolder + "bg_hero_frame02.png";
    public const string kHeadBg02 = kArtFolder + "bg_hero_frame03.png";
    public const string kHeadBg03 = kArtFolder + "bg_hero_frame04.png";
    public const string kHeadBg04 = kArtFolder + "bg_hero_frame05.png";
    public const string kDefaultHeadBg = kArtFolder + "bg_hero_frame01.png";

    /// <summary>The head shown for an empty slot.</summary>
    public const string kNullHead = kArtFolder + "img_hero_headNormal01.png";

    /// <summary>Star icons: the set number goes after this ("img_hero_star01.png" to "img_hero_star03.png").</summary>
    public const string kStarIconPrefix = kArtFolder + "img_hero_star0";

    public const string kHeroTable = "Assets/Config/Hero/Hero.asset";
    public const string kCampTable = "Assets/Config/Hero/HeroCamp.asset";
    public const string kOccupationTable = "Assets/Config/Hero/HeroOccupation.asset";
    public const string kUpstarTable = "Assets/Config/Hero/HeroUpstar.asset";
    public const string kUpstageTable = "Assets/Config/Hero/HeroUpstage.asset";
    public const string kLocationTable = "Assets/Config/Hero/HeroLocation.asset";
    public const string kNameTable = "Assets/Config/Hero/HeroName.asset";
    public const string kBuyBagTable = "Assets/Config/Hero/HeroBuyBag.asset";
    public const string kEquipColTable = "Assets/Config/Fight/equipcol.asset";

    public const string kPriceColor = "#9E6644FF";
    public const string kShortColor = "red";

    static readonly string[] s_starRows = ["starList01", "starList02", "starList03"];

    // ---- tables ---------------------------------------------------------------------------------------------------

    static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    static HeroData heroData => AppContext.instance.dataMgr.GetData<HeroData>();

    /// <summary>An integer cell of a hero row; 0 when the row or the cell is absent.</summary>
    public static int HeroInt(int cfgId, string column) => Table(kHeroTable)?.Item(cfgId, column) is int v ? v : 0;

    /// <summary>A text cell of a hero row; empty when the row or the cell is absent.</summary>
    public static string HeroText(int cfgId, string column) => Table(kHeroTable)?.Item(cfgId, column) as string ?? "";

    /// <summary>The hero table has a row for the config id.</summary>
    public static bool HasHeroRow(int cfgId) => Table(kHeroTable)?.Item(cfgId) is not null;

    static int[] Locations(int cfgId) => Table(kHeroTable)?.Item(cfgId, "heroLocation") as int[] ?? [];

    static int LocationId(int cfgId, int locIndex)
    {
        var list = Locations(cfgId);
        return locIndex >= 0 && locIndex < list.Length ? list[locIndex] : 0;
    }

    static hero.baseInfo? Info(int hid) => heroData.GetBaseInfo(hid);

    static string L(string? key) => Localization.instance.GetValue(key);

    static Image? ImageOf(Node? node) => node.IsAlive() ? node.GetComponent<Image>() : null;

    // ---- single images ----------------------------------------------------------------------------------------------

    public void UpdateHeadByCfgId(Action<string, Action<Sprite?>> loadAssetAsync, Node? negoHeroHead, int heroCfgId) =>
        SpriteRequest.Load(loadAssetAsync, ImageOf(negoHeroHead), HeroText(heroCfgId, "head_path"), true);

    public void UpdateHeadById(Action<string, Action<Sprite?>> loadAssetAsync, Node? negoHeroHead, int heroId) =>
        UpdateHeadByCfgId(loadAssetAsync, negoHeroHead, Info(heroId)?.conf_id ?? 0);

    public void UpdateIconByCfgId(Action<string, Action<Sprite?>> loadAssetAsync, Node? negoHeroIcon, int heroCfgId) =>
        SpriteRequest.Load(loadAssetAsync, ImageOf(negoHeroIcon), HeroText(heroCfgId, "icon_path"), true);

    public void UpdateIconById(Action<string, Action<Sprite?>> loadAssetAsync, Node? negoHeroIcon, int heroId) =>
        UpdateIconByCfgId(loadAssetAsync, negoHeroIcon, Info(heroId)?.conf_id ?? 0);

    public void UpdateCampByCamp(
        Action<string, Action<Sprite?>> loadAssetAsync,
        Node? negoHeroCamp,
        int camp,
        bool isCircleType
    )
    {
        var path = Table(kCampTable)?.Item(camp, isCircleType ? "taskpath" : "path") as string;
        SpriteRequest.Load(loadAssetAsync, ImageOf(negoHeroCamp), path, false);
    }

    public void UpdateCampByCfgId(
        Action<string, Action<Sprite?>> loadAssetAsync,
        Node? negoHeroCamp,
        int heroCfgId,
        bool isCircleType
    ) => UpdateCampByCamp(loadAssetAsync, negoHeroCamp, HeroInt(heroCfgId, "camp"), isCircleType);

    public void UpdateCampById(
        Action<string, Action<Sprite?>> loadAssetAsync,
        Node? negoHeroCamp,
        int heroId,
        bool isCircleType
    ) => UpdateCampByCfgId(loadAssetAsync, negoHeroCamp, Info(heroId)?.conf_id ?? 0, isCircleType);

    public void UpdateJobByJobId(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int jobId) =>
        SpriteRequest.Load(loadAssetAsync, ImageOf(go), Table(kOccupationTable)?.Item(jobId, "path") as string, false);

    public void UpdateJobByCfgId(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int heroCfgId) =>
        UpdateJobByJobId(loadAssetAsync, go, HeroInt(heroCfgId, "job"));

    public void UpdateJobById(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int heroId) =>
        UpdateJobByCfgId(loadAssetAsync, go, Info(heroId)?.conf_id ?? 0);

    public void UpdataHeroHeadBg(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int quality) =>
        SpriteRequest.Load(loadAssetAsync, ImageOf(go), HeadBgPath(quality), true);

    public void UpdataHeroHeadBgByCfdId(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int heroCfgId) =>
        UpdataHeroHeadBg(loadAssetAsync, go, HeroInt(heroCfgId, "quality"));

    public void UpdataHeroHeadBgById(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int heroId) =>
        UpdataHeroHeadBgByCfdId(loadAssetAsync, go, Info(heroId)?.conf_id ?? 0);

    /// <summary>
    /// The card frame by quality and star. A quality outside 1 to 4 has no frame: the element keeps no picture and no
    /// request is made for the empty path.
    /// </summary>
    public void UpdateHeroCardFrame(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int quality, int star)
    {
        var path = CardFramePath(quality, star);
        if (path.Length == 0)
        {
            if (ImageOf(go) is { } image)
            {
                SpriteRequest.Cancel(image);
                image.Sprite = null;
            }
            return;
        }
        SpriteRequest.Load(loadAssetAsync, ImageOf(go), path, false);
    }

    public void UpdateHeroCardFrameByCfgid(
        Action<string, Action<Sprite?>> loadAssetAsync,
        Node? go,
        int heroCfgId,
        int star
    ) => UpdateHeroCardFrame(loadAssetAsync, go, HeroInt(heroCfgId, "quality"), star);

    public void UpdateHeroCardFrameById(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int heroId)
    {
        var info = Info(heroId);
        UpdateHeroCardFrameByCfgid(loadAssetAsync, go, info?.conf_id ?? 0, info?.star ?? 0);
    }

    public void UpdateHeroCardBg(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int quality)
    {
        var path = CardBgPath(quality);
        if (path.Length > 0)
            SpriteRequest.Load(loadAssetAsync, ImageOf(go), path, false);
    }

    public void UpdateHeroCardBgByCfgid(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int heroCfgId) =>
        UpdateHeroCardBg(loadAssetAsync, go, HeroInt(heroCfgId, "quality"));

    public void UpdateHeroCardBgById(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int heroId) =>
        UpdateHeroCardBgByCfgid(loadAssetAsync, go, Info(heroId)?.conf_id ?? 0);

    /// <summary>A picture named by its file in the hero art folder, or by its whole asset path.</summary>
    public static string ArtPath(string? name) =>
        string.IsNullOrEmpty(name) ? ""
        : name.StartsWith("Assets/", StringComparison.Ordinal) ? name
        : kArtFolder + name;

    public void UpdateLocationByCfgId(
        Action<string, Action<Sprite?>> loadAssetAsync,
        Image? img,
        int cfgId,
        int locIndex
    )
    {
        var icon = Table(kLocationTable)?.Item(LocationId(cfgId, locIndex), "locationIcon") as string ?? "";
        SpriteRequest.Load(loadAssetAsync, img, ArtPath(icon), false);
    }

    public void UpdateLocationById(Action<string, Action<Sprite?>> loadAssetAsync, Image? img, int hid, int locIndex) =>
        UpdateLocationByCfgId(loadAssetAsync, img, Info(hid)?.conf_id ?? 0, locIndex);

    // ---- frame and background choice ----------------------------------------------------------------------------

    /// <summary>The card frame by quality and star; empty for a quality outside 1 to 4.</summary>
    public static string CardFramePath(int quality, int star) =>
        quality switch
        {
            1 => kGreen03,
            2 => star switch
            {
                kFourStar => kBlue04,
                kFiveStar => kBlue05,
                _ => kBlue06,
            },
            3 => star switch
            {
                kFourStar => kPurple04,
                kFiveStar => kPurple05,
                >= kSixStar and <= kNineStar => kPurple06,
                _ => kPurple10,
            },
            // A four-star gold card takes the ten-star frame, as the frame table has it.
            4 => star switch
            {
                kFiveStar => kGold05,
                >= kSixStar and <= kNineStar => kGold06,
                _ => kGold10,
            },
            _ => "",
        };

    /// <summary>The card background by quality; empty for a quality outside 1 to 4.</summary>
    public static string CardBgPath(int quality) =>
        quality switch
        {
            1 => kCardBg01,
            2 => kCardBg02,
            3 => kCardBg03,
            4 => kCardBg04,
            _ => "",
        };

    /// <summary>The head background by quality; the plain one for any other quality.</summary>
    public static string HeadBgPath(int quality) =>
        quality switch
        {
            1 => kHeadBg01,
            2 => kHeadBg02,
            3 => kHeadBg03,
            4 => kHeadBg04,
            _ => kDefaultHeadBg,
        };

    // ---- composite drawers ------------------------------------------------------------------------------------------

    /// <summary>"Lv." and the level; the empty text for level 0. Each text is made once: list cells rebind often.</summary>
    public static string LevelText(int grade)
    {
        if (grade == 0)
            return "";
        if ((uint)grade >= (uint)s_levelTexts.Length)
            return "Lv." + grade.ToString(CultureInfo.InvariantCulture);
        return s_levelTexts[grade] ??= "Lv." + grade.ToString(CultureInfo.InvariantCulture);
    }

    static readonly string?[] s_levelTexts = new string?[1024];

    static void SetText(Node? node, string value)
    {
        if (node.IsAlive() && node.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    /// <summary>The parts of a hero head that grey out for a hero who cannot be chosen (fallen on an expedition).</summary>
    static readonly string[] s_headGrayParts =
    [
        "imageBg",
        "imageIcon",
        "imageCamp",
        "starList01",
        "starList02",
        "starList03",
        "txtLevel",
    ];

    /// <summary>
    /// Greys a hero head, texts included, or brings it back. The portrait and its frame are hidden while their
    /// pictures load, so each part takes the tint itself and shows with it when its picture comes.
    /// </summary>
    public static void SwitchHeadGray(Node cell, bool gray)
    {
        foreach (var part in s_headGrayParts)
        {
            var node = cell.Find(part);
            UIUtil.SwitchGrayEffect(node, gray, false);
            if (node?.GetComponent<Image>() is { } image)
                image.Color = gray ? UIUtil.grayColor : Color.White;
        }
    }

    /// <summary>A head of a hero given by config id, level and star (recruit pools, rewards, heroes not owned).</summary>
    public void UpdateHeroHeadUI(
        Action<string, Action<Sprite?>> loadAssetAsync,
        Node? negoHero,
        int heroCfgId,
        int grade,
        int star
    )
    {
        if (!negoHero.IsAlive())
            return;
        if (negoHero.Find("imageIcon") is { } icon)
            UpdateIconByCfgId(loadAssetAsync, icon, heroCfgId);
        if (negoHero.Find("imageCamp") is { } camp)
            UpdateCampByCfgId(loadAssetAsync, camp, heroCfgId, false);
        if (negoHero.Find("txtLevel") is { } level)
            SetText(level, LevelText(grade));
        if (negoHero.Find("imageBg") is { } bg)
            UpdataHeroHeadBgByCfdId(loadAssetAsync, bg, heroCfgId);
        UpdateHeroCardStar(negoHero, star);
    }

    /// <summary>
    /// A team's row of heads: the first cells of <paramref name="list"/>, a team's five at most, show the heroes in
    /// order (config id, level and star of each), and the cells past them are hidden.
    /// </summary>
    public void UpdateHeroHeadRow<T>(
        Action<string, Action<Sprite?>> loadAssetAsync,
        Node? list,
        IReadOnlyList<T> heroes,
        Func<T, (int CfgId, int Grade, int Star)> head
    )
    {
        if (!list.IsAlive())
            return;
        for (int i = 0; i < kTeamHeads && i < list.ChildCount; i++)
        {
            var cell = list.GetChild(i);
            bool shown = i < heroes.Count;
            cell.SetActive(shown);
            if (shown)
            {
                var (cfgId, grade, star) = head(heroes[i]);
                UpdateHeroHeadUI(loadAssetAsync, cell, cfgId, grade, star);
            }
        }
    }

    /// <summary>A head of an owned hero.</summary>
    public void UpdateHeroHeadUI(Action<string, Action<Sprite?>> loadAssetAsync, Node? negoHero, int heroId)
    {
        if (!negoHero.IsAlive())
            return;
        var info = Info(heroId);
        int cfgId = info?.conf_id ?? 0;
        if (negoHero.Find("imageHead") is { } head)
            UpdateHeadByCfgId(loadAssetAsync, head, cfgId);
        if (negoHero.Find("imageMask/imageHead") is { } masked)
            UpdateHeadByCfgId(loadAssetAsync, masked, cfgId);
        if (negoHero.Find("imageIcon") is { } icon)
            UpdateIconByCfgId(loadAssetAsync, icon, cfgId);
        if (negoHero.Find("imageCamp") is { } camp)
            UpdateCampByCfgId(loadAssetAsync, camp, cfgId, false);
        if (negoHero.Find("txtLevel") is { } level)
            SetText(level, LevelText(info?.grade ?? 0));
        if (negoHero.Find("imageBg") is { } bg)
            UpdataHeroHeadBgByCfdId(loadAssetAsync, bg, cfgId);
        UpdateHeroCardStar(negoHero, info?.star ?? 0);
    }

    /// <summary>A card of an owned hero; nothing for no node.</summary>
    public void UpdateHeroCardById(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int heroId)
    {
        if (!go.IsAlive())
            return;
        var info = Info(heroId);
        int cfgId = info?.conf_id ?? 0;
        int star = info?.star ?? 0;
        if (go.Find("headMask/imageHead") is { } head)
            UpdateHeadByCfgId(loadAssetAsync, head, cfgId);
        if (go.Find("imageCamp") is { } camp)
            UpdateCampByCfgId(loadAssetAsync, camp, cfgId, false);
        if (go.Find("txtLevel") is { } level)
            SetText(level, LevelText(info?.grade ?? 0));
        if (go.Find("headMask/imageBg") is { } bg)
            UpdateHeroCardBgByCfgid(loadAssetAsync, bg, cfgId);
        if (go.Find("imageCard") is { } card)
            UpdateHeroCardFrameByCfgid(loadAssetAsync, card, cfgId, star);
        if (go.Find("imageJob") is { } job)
            UpdateJobByCfgId(loadAssetAsync, job, cfgId);
        UpdateHeroCardStar(go, star);
    }

    /// <summary>A card of a hero given by config id and star; nothing for no node.</summary>
    public void UpdateHeroCardByCfgid(Action<string, Action<Sprite?>> loadAssetAsync, Node? go, int heroCfgid, int star)
    {
        if (!go.IsAlive())
            return;
        if (go.Find("headMask/imageHead") is { } head)
            UpdateHeadByCfgId(loadAssetAsync, head, heroCfgid);
        if (go.Find("imageCamp") is { } camp)
            UpdateCampByCfgId(loadAssetAsync, camp, heroCfgid, true);
        if (go.Find("headMask/imageBg") is { } bg)
            UpdateHeroCardBgByCfgid(loadAssetAsync, bg, heroCfgid);
        if (go.Find("imageCard") is { } card)
            UpdateHeroCardFrameByCfgid(loadAssetAsync, card, heroCfgid, star);
        if (go.Find("imageJob") is { } job)
            UpdateJobByCfgId(loadAssetAsync, job, heroCfgid);
        UpdateHeroCardStar(go, star);
    }

    // ---- rows of marks ------------------------------------------------------------------------------------------------

    /// <summary>The icon set and the number of marks of a star count: 1-5 gold, 6-9 second set, 10 and up third set.</summary>
    /// <summary>The row of marks a star shows and how many of its five: a star above 14 fills the third row.</summary>
    public static (int Set, int Marks) StarMarks(int starNum) =>
        starNum switch
        {
            <= 5 => (1, Math.Max(0, starNum)),
            <= 9 => (2, starNum - 5),
            _ => (3, Math.Min(kMarksPerRow, starNum - 9)),
        };

    const int kMarksPerRow = 5;

    static readonly string?[] s_starIcons = new string?[4];

    static string StarIconPath(int set) =>
        (uint)set < (uint)s_starIcons.Length
            ? s_starIcons[set] ??= kStarIconPrefix + set.ToString(CultureInfo.InvariantCulture) + ".png"
            : kStarIconPrefix + set.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// A star row that clones its first mark as needed: each mark below the count is hidden until its icon arrives;
    /// the rest are hidden. Returns the number of marks shown (a count of 0 or less returns the count itself).
    /// </summary>
    public int UpdateStarByNum(Action<string, Action<Sprite?>> loadAssetAsync, Node? negoStarList, int starNum)
    {
        if (!negoStarList.IsAlive())
            return 0;
        var (set, marks) = StarMarks(starNum);
        if (negoStarList.ChildCount > 0)
            while (negoStarList.ChildCount < marks)
                Node.Instantiate(negoStarList.GetChild(0), negoStarList);
        string path = StarIconPath(set);
        for (int i = 0; i < negoStarList.ChildCount; i++)
        {
            var mark = negoStarList.GetChild(i);
            if (i < marks)
                SpriteRequest.Load(loadAssetAsync, mark.GetComponent<Image>(), path, true);
            else
            {
                SpriteRequest.Cancel(mark.GetComponent<Image>());
                mark.SetActive(false);
            }
        }
        return marks;
    }

    /// <summary>
    /// The prepared star rows of a card or head: "starList" stays hidden, and the one row of the star's set shows its
    /// marks. Each row holds five marks, so a star above 14 shows the five of the third row.
    /// </summary>
    public void UpdateHeroCardStar(Node? go, int star)
    {
        if (!go.IsAlive())
            return;
        go.Find("starList")?.SetActive(false);
        foreach (var name in s_starRows)
            go.Find(name)?.SetActive(false);
        var (set, marks) = StarMarks(star);
        if (go.Find(s_starRows[set - 1]) is not { } row)
            return;
        row.SetActive(true);
        for (int i = 0; i < row.ChildCount; i++)
            row.GetChild(i).SetActive(i < marks);
    }

    public void UpdateHeroCardStarById(Node? go, int heroId) => UpdateHeroCardStar(go, Info(heroId)?.star ?? 0);

    /// <summary>Break-through pips: <paramref name="maxNum"/> shown, the first <paramref name="stageNum"/> filled.</summary>
    public void UpdateStageByNum(Node? negoStageList, int stageNum, int maxNum)
    {
        if (!negoStageList.IsAlive())
            return;
        if (negoStageList.ChildCount > 0)
            while (negoStageList.ChildCount < maxNum)
                Node.Instantiate(negoStageList.GetChild(0), negoStageList);
        for (int i = 0; i < negoStageList.ChildCount; i++)
        {
            var pip = negoStageList.GetChild(i);
            pip.SetActive(i < maxNum);
            if (i < maxNum)
                pip.Find("imageStepShow")?.SetActive(i < stageNum);
        }
    }

    public void UpdateStageById(Node? negoStageList, int heroId)
    {
        var info = Info(heroId);
        int star = info?.star ?? 0;
        int limit = Table(kUpstarTable)?.Item(star, "stage_limit") is int v ? v : 0;
        UpdateStageByNum(negoStageList, info?.stage ?? 0, limit);
    }

    // ---- texts ------------------------------------------------------------------------------------------------------

    public string GetJobNameByJobId(int jobId) => L(Table(kOccupationTable)?.Item(jobId, "job_key") as string);

    public string GetJobNameByCfgId(int heroCfgId) => GetJobNameByJobId(HeroInt(heroCfgId, "job"));

    public string GetJobNameById(int hid) => GetJobNameByCfgId(Info(hid)?.conf_id ?? 0);

    public string GetLocationNameByCfgId(int cfgId, int locIndex) =>
        L(Table(kLocationTable)?.Item(LocationId(cfgId, locIndex), "locationDescKey") as string);

    public string GetLocationNameById(int hid, int locIndex) =>
        GetLocationNameByCfgId(Info(hid)?.conf_id ?? 0, locIndex);

    public string GetTitleNameByCfgId(int cfgId) => L(HeroText(cfgId, "nameKey"));

    public string GetTitleNameById(int hid) => GetTitleNameByCfgId(Info(hid)?.conf_id ?? 0);

    public string GetRandomNameByNameId(int nameId) => L(Table(kNameTable)?.Item(nameId, "nameKey") as string);

    public string GetRandomNameById(int hid) => GetRandomNameByNameId(Info(hid)?.name ?? 0);

    /// <summary>Title, one blank, personal name.</summary>
    public string GetNameByHid(int hid) => GetTitleNameById(hid) + " " + GetRandomNameById(hid);

    /// <summary>A localized sentence with up to two owned heroes' names put in; placeholders of a hero 0 stay.</summary>
    public string GetNameByHid(string formatKey, int hid1, int hid2)
    {
        var text = L(formatKey);
        if (text.Length == 0)
            return "";
        if (hid1 != 0)
            text = text.Replace("{herotitle1}", GetTitleNameById(hid1), StringComparison.Ordinal)
                .Replace("{heroname1}", GetRandomNameById(hid1), StringComparison.Ordinal);
        if (hid2 != 0)
            text = text.Replace("{herotitle2}", GetTitleNameById(hid2), StringComparison.Ordinal)
                .Replace("{heroname2}", GetRandomNameById(hid2), StringComparison.Ordinal);
        return text;
    }

    /// <summary>The same from config ids and personal name ids, for heroes that may no longer be owned.</summary>
    public string GetNameByCfgId(string formatKey, int cfgId1, int nameId1, int cfgId2, int nameId2)
    {
        var text = L(formatKey);
        if (text.Length == 0)
            return "";
        if (cfgId1 != 0)
            text = text.Replace("{herotitle1}", GetTitleNameByCfgId(cfgId1), StringComparison.Ordinal)
                .Replace("{heroname1}", GetRandomNameByNameId(nameId1), StringComparison.Ordinal);
        if (cfgId2 != 0)
            text = text.Replace("{herotitle2}", GetTitleNameByCfgId(cfgId2), StringComparison.Ordinal)
                .Replace("{heroname2}", GetRandomNameByNameId(nameId2), StringComparison.Ordinal);
        return text;
    }

    /// <summary>The name in the colour tag of its quality; any quality outside 1 to 5 leaves it as it is.</summary>
    public string HeroNameSetColorByQuality(int quality, string name)
    {
        string? open = quality switch
        {
            1 => "<color=#7BA645FF>",
            2 => "<color=#2594D9FF>",
            3 => "<color=#B261D3FF>",
            4 => "<color=#FF6C00FF>",
            5 => "<color=#FF0000FF>",
            _ => null,
        };
        return open is null ? name : open + name + "</color>";
    }

    public string HeroNameSetColorByCfgId(int cfgId, string heroName) =>
        HeroNameSetColorByQuality(HeroInt(cfgId, "quality"), heroName);

    // ---- picker rows ----------------------------------------------------------------------------------------------

    static HeroItemData Row(hero.baseInfo info) =>
        new()
        {
            id = info.id,
            confId = info.conf_id,
            star = info.star,
            grade = info.grade,
            power = info.combat_power,
        };

    /// <summary>Owned heroes of a formation column (tab 0: every hero), in roster order.</summary>
    public List<HeroItemData> FilterHeroByPos(int tab)
    {
        var groups = new Dictionary<int, List<HeroItemData>>();
        var all = new List<HeroItemData>();
        foreach (var info in heroData.dicBaseInfo.Values)
        {
            var row = Row(info);
            row.heroPos = info.heroPos;
            all.Add(row);
            if (!groups.TryGetValue(row.heroPos, out var group))
                groups[row.heroPos] = group = [];
            group.Add(row);
        }
        if (tab == 0)
            return all;
        return groups.TryGetValue(tab, out var found) ? found : [];
    }

    /// <summary>Owned heroes of a camp; tab 0 takes every camp with a level floor, a camp tab takes the whole camp.</summary>
    public List<HeroItemData> FilterGroupHero(int tab, int needLv)
    {
        var groups = new Dictionary<int, List<HeroItemData>>();
        var all = new List<HeroItemData>();
        foreach (var info in heroData.dicBaseInfo.Values)
        {
            var row = Row(info);
            row.camp = HeroInt(info.conf_id, "camp");
            if (needLv < 1 || row.grade >= needLv)
                all.Add(row);
            if (!groups.TryGetValue(row.camp, out var group))
                groups[row.camp] = group = [];
            group.Add(row);
        }
        if (tab == 0)
            return all;
        return groups.TryGetValue(tab, out var found) ? found : [];
    }

    // ---- slot purchase --------------------------------------------------------------------------------------------

    /// <summary>
    /// The buy-slots dialog: the next purchase's price and slots with yes and no, or a plain notice when every
    /// purchase has been made. <paramref name="content"/> is a format text ({0} colour, {1} price, {2} slots); none
    /// uses "extendHeroLimit".
    /// </summary>
    public void AddHeroCount(string? content = null)
    {
        string format = string.IsNullOrEmpty(content) ? L("extendHeroLimit") : content;
        var table = Table(kBuyBagTable);
        int bought = heroData.buyBagCount;
        int rows = table?.data.Count ?? 0;
        if (bought < rows && table!.Item(bought + 1) is { } next)
        {
            int price = next.GetValueOrDefault("consume_count") is int p ? p : 0;
            int slots = next.GetValueOrDefault("bag_count") is int s ? s : 0;
            bool enough = AppContext.instance.dataMgr.GetData<UserData>().diamond >= price;
            UIUtil.NewConfirmDlg(
                new ConfirmDlg
                {
                    titleStr = L("heroList"),
                    contentStr = UIUtil.FormatText(format, enough ? kPriceColor : kShortColor, price, slots),
                    leftBtnStr = L("no"),
                    rightBtnStr = L("yes"),
                    onRightBtn = enough
                        ? () => ClientServices.current.AskRPC(new hero.req_buy_bag())
                        : UIUtil.DiamondNotEnough,
                }
            );
            return;
        }
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                titleStr = L("heroList"),
                contentStr = L("buyLimit"),
                middleBtnStr = L("confirm"),
            }
        );
    }
}
