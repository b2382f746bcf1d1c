namespace Dustwell.Game.Recruit;

/// <summary>The recruit constants: count keys, draw sizes, costs, and the pictures and effects each kind shows.</summary>
public static partial class RecruitEnum
{
    public const int kItemAdvanced = 1;
    public const int kItemFriend = 2;
    public const int kItemPrestige = 3;

    public const int kRecruitOnce = 1;
    public const int kRecruitMulti = 10;

    /// <summary>A drawn hero of this star or more walks in through the door.</summary>
    public const int kHeroShowStar = 5;

    public const int kFrientOneCost = 10;
    public const int kFrientMultiCost = 100;

    /// <summary>From this quality on a turned card plays the brighter sound.</summary>
    public const int kMaxQuality = 3;

    public const string kDiamondPath = "Assets/Res/UI/ItemIcon/icon_res_diamond01.png";
    public const string kElitePath = "Assets/Res/UI/ItemIcon/icon_item_recruit_elite01.png";
    public const string kHeartPath = "Assets/Res/UI/ItemIcon/icon_res_heart01.png";

    public const string kInfoRandomConfig = "Assets/Config/Recruitment/InfoRandomConfig.asset";
    public const string kExpendable = "Assets/Config/Items/Expendable.asset";
    public const string kFragment = "Assets/Config/Items/Fragment.asset";

    /// <summary>Recruit type to the settings column naming its ticket item; only the advanced recruit has one.</summary>
    public static readonly IReadOnlyDictionary<int, string> itemName = new Dictionary<int, string>
    {
        [kItemAdvanced] = "advancedItem",
    };

    /// <summary>The back of a dealt card by recruit type.</summary>
    public static readonly IReadOnlyDictionary<int, string> cardImgPath = new Dictionary<int, string>
    {
        [1] = "Assets/Res/UI/Recruit/Atlas/img_card_elite01.png",
        [2] = "Assets/Res/UI/Recruit/Atlas/img_card_friendship01.png",
        [3] = "Assets/Res/UI/Recruit/Atlas/img_card_elite01.png",
    };

    /// <summary>The glow around a turned card by the hero's quality; other qualities have none.</summary>
    public static readonly IReadOnlyDictionary<int, string> frameEffectPath = new Dictionary<int, string>
    {
        [2] = "Assets/Res/Effects/Ui/ui_kapai/kaiguang_01",
        [3] = "Assets/Res/Effects/Ui/ui_kapai/kaiguang_02",
        [4] = "Assets/Res/Effects/Ui/ui_kapai/kaiguang_03",
    };

    public const string btnGrayPath = "Assets/Res/UI/Common/Atlas/btn_gray01.png";
    public const string btnNormalPath = "Assets/Res/UI/Common/Atlas/btn_yellow01.png";
    public const string exchangeEffectPath = "Assets/Res/Effects/Ui/ui_kapai/ui_kapaihecheng";
}
