namespace Dustwell.Game.Recruit;

/// <summary>The recruit constants and paths.</summary>
public static partial class RecruitEnum
{
    public const string btnGrayPath = "Assets/Res/UI/Common/Atlas/btn_gray01.png";
    public const string btnNormalPath = "Assets/Res/UI/Common/Atlas/btn_yellow01.png";
    public const string exchangeEffectPath = "Assets/Res/Effects/RecruitDirectional/ui_kapai/ui_kapaihecheng";

    public const string kInfoDirectConfig = "Assets/Config/Recruitment/InfoDirectConfig.asset";
    public const string kEffectDirect = "Assets/Config/Recruitment/EffectDirect.asset";
    public const string kInfoDirectiveRecruit = "Assets/Config/Recruitment/InfoDirectiveRecruit.asset";
    public const string kFragment = "Assets/Config/Items/Fragment.asset";
    public const string kHeroCombine = "Assets/Config/Items/HeroCombine.asset";
    public const string kBuildingBgFolder = "Assets/Res/UI/BuildingBg/";

    /// <summary>The gold bars a directional draw costs when the table names none.</summary>
    public const string kGoldBarItem = "EX1023";
}
