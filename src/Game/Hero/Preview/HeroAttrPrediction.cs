using Dustwell.Content.Heroes;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Preview;

/// <summary>
/// The base attributes of a hero at a level, stage and star, without equipment, from the growth cells of the hero
/// table and the stage and star factors; the arithmetic is the one the server uses, exact to the float.
/// </summary>
public static class HeroAttrPrediction
{
    static readonly Dictionary<string, string> s_noGrowth = [];

    /// <summary>The level sum of a growth cell (start level to gain per level).</summary>
    public static int GetBaseValueByLv(int lv, IReadOnlyDictionary<string, string>? dicStr) =>
        HeroFormula.LevelSum(lv, dicStr ?? s_noGrowth);

    static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    static int Int(string table, int key, string column) => Table(table)?.Item(key, column) is int v ? v : 0;

    /// <summary>The predicted attributes of a hero at the given level; defense takes no stage or star factor.</summary>
    public static hero.base_attr GetAttrNoEquip(int heroCfgId, int grade, int stage, int star)
    {
        var heroes = Table(HeroUIMgr.kHeroTable);
        IReadOnlyDictionary<string, string> Cell(string column) =>
            heroes?.Item(heroCfgId, column) as IReadOnlyDictionary<string, string> ?? s_noGrowth;
        var stats = HeroFormula.Attributes(
            grade,
            Cell("hpUp"),
            Cell("hurtUp"),
            Cell("defenseUp"),
            (Int(HeroUIMgr.kUpstageTable, stage, "hp"), Int(HeroUIMgr.kUpstageTable, stage, "hurt")),
            (Int(HeroUIMgr.kUpstarTable, star, "hp"), Int(HeroUIMgr.kUpstarTable, star, "hurt"))
        );
        return new hero.base_attr
        {
            hp = stats.Hp,
            hurt = stats.Hurt,
            defense = stats.Defense,
            combat_power = stats.Power,
        };
    }
}
