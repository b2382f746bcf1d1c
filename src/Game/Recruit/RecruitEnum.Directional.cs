namespace Dustwell.Game.Recruit;

/// <summary>The directional recruit's tables and paths.</summary>
public static partial class RecruitEnum
{
    public const string kInfoDirectConfig = "Assets/Config/Recruitment/InfoDirectConfig.asset";
    public const string kEffectDirect = "Assets/Config/Recruitment/EffectDirect.asset";
    public const string kInfoDirectiveRecruit = "Assets/Config/Recruitment/InfoDirectiveRecruit.asset";
    public const string kHeroCombine = "Assets/Config/Items/HeroCombine.asset";
    public const string kBuildingBgFolder = "Assets/Res/UI/BuildingBg/";

    /// <summary>The gold bars a directional draw costs when the table names none.</summary>
    public const string kGoldBarItem = "EX1023";
}
