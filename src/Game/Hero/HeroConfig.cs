using Dustwell.Content.Heroes;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero;

/// <summary>
/// The hero tables by path, and typed reads of their cells. A missing table, row or column reads as 0, an empty
/// text or an empty map, so that a hero the tables do not know shows nothing rather than failing.
/// </summary>
public static class HeroConfig
{
    public const string kHero = "Assets/Config/Hero/Hero.asset";
    public const string kHeroUpgrade = "Assets/Config/Hero/HeroUpgrade.asset";
    public const string kHeroUpstage = "Assets/Config/Hero/HeroUpstage.asset";
    public const string kHeroUpstar = "Assets/Config/Hero/HeroUpstar.asset";
    public const string kUpstarMaterial = "Assets/Config/Hero/UpstarMaterial.asset";
    public const string kEquipCol = "Assets/Config/Fight/equipcol.asset";
    public const string kLocateUnlock = "Assets/Config/Equip/LocateUnlock.asset";
    public const string kRandomRecruit = "Assets/Config/Recruitment/InfoRandomRecruit.asset";
    public const string kActiveSkill = "Assets/Config/Skill/active_skill.asset";
    public const string kPassiveSkill = "Assets/Config/Skill/passive_skill.asset";
    public const string kAttrSkill = "Assets/Config/Skill/hero_attr_skill.asset";
    public const string kInfoHeroNatures = "Assets/Config/Hero/InfoHeroNatures.asset";

    public static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    public static OrderedDictionary<string, object?>? Row(string path, object key) => Table(path)?.Item(key);

    public static int Int(string path, object key, string column) => Row(path, key).Int(column);

    public static string Str(string path, object key, string column) => Row(path, key).Str(column);

    public static OrderedDictionary<string, string> Dict(string path, object key, string column) =>
        Row(path, key).Dict(column);

    public static int Int(this OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) is int value ? value : 0;

    public static string Str(this OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as string ?? "";

    public static OrderedDictionary<string, string> Dict(this OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as OrderedDictionary<string, string> ?? [];

    /// <summary>
    /// The base attributes of a hero kind at a level, stage and star, without equipment or natures: the growth cells
    /// of its hero row and the hp and hurt factors of the stage and star rows, through the formula the server uses.
    /// </summary>
    public static HeroStats Attributes(int heroCfgId, int grade, int stage, int star)
    {
        var hero = Row(kHero, heroCfgId);
        var stageRow = Row(kHeroUpstage, stage);
        var starRow = Row(kHeroUpstar, star);
        return HeroFormula.Attributes(
            grade,
            hero.Dict("hpUp"),
            hero.Dict("hurtUp"),
            hero.Dict("defenseUp"),
            (stageRow.Int("hp"), stageRow.Int("hurt")),
            (starRow.Int("hp"), starRow.Int("hurt"))
        );
    }
}
