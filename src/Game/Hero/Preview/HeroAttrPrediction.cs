using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Preview;

/// <summary>
/// The base attributes of a hero at a level, stage and star, without equipment, from the growth cells of the hero
/// table and the stage and star factors. The server computes the same, so the arithmetic is exact to the float.
/// </summary>
public static class HeroAttrPrediction
{
    /// <summary>
    /// The level sum of a growth cell (start level to gain per level): each segment adds its gain for every level from
    /// its start up to the level, or up to the level before the next segment starts.
    /// </summary>
    public static int GetBaseValueByLv(int lv, IReadOnlyDictionary<string, string>? dicStr)
    {
        if (dicStr is null || dicStr.Count == 0)
            return 0;
        var segments = new List<(int Start, int Gain)>(dicStr.Count);
        foreach (var (k, v) in dicStr)
            segments.Add((Parse(k), Parse(v)));
        segments.Sort((a, b) => a.Start.CompareTo(b.Start));
        int sum = 0;
        for (int i = 0; i < segments.Count; i++)
        {
            var (start, gain) = segments[i];
            if (start - 1 > lv)
                break;
            int end = i + 1 < segments.Count ? segments[i + 1].Start - 1 : int.MaxValue;
            sum += (Math.Min(lv, end) - start + 1) * gain;
        }
        return sum;
    }

    static int Parse(string text) =>
        int.TryParse(text.Trim(), System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Level sum scaled by the stage and star factors (both in thousandths), in single precision, floored.</summary>
    public static int Scaled(int levelSum, int stageFactor, int starFactor)
    {
        float x = levelSum / 1000f;
        x *= stageFactor;
        x /= 1000f;
        x *= starFactor;
        return (int)MathF.Floor(x);
    }

    static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    static int Int(string table, int key, string column) => Table(table)?.Item(key, column) is int v ? v : 0;

    /// <summary>The predicted attributes of a hero; defense takes no stage or star factor.</summary>
    public static hero.base_attr GetAttrNoEquip(int heroCfgId, int grade, int stage, int star)
    {
        var heroes = Table(HeroUIMgr.kHeroTable);
        int Sum(string column) =>
            GetBaseValueByLv(grade, heroes?.Item(heroCfgId, column) as IReadOnlyDictionary<string, string>);
        int hp = Scaled(
            Sum("hpUp"),
            Int(HeroUIMgr.kUpstageTable, stage, "hp"),
            Int(HeroUIMgr.kUpstarTable, star, "hp")
        );
        int hurt = Scaled(
            Sum("hurtUp"),
            Int(HeroUIMgr.kUpstageTable, stage, "hurt"),
            Int(HeroUIMgr.kUpstarTable, star, "hurt")
        );
        int defense = Sum("defenseUp");
        return new hero.base_attr
        {
            hp = hp,
            hurt = hurt,
            defense = defense,
            combat_power = AppContext.instance.dataMgr.GetData<HeroData>().GetPower(hp, hurt, defense),
        };
    }
}
