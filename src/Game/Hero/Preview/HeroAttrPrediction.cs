using Dustwell.Content.Heroes;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Hero.Preview;

/// <summary>
/// The preview's predicted attributes: a hero kind at a level, stage and star, without equipment, through the
/// formula the server uses, in the attribute record the preview shows.
/// </summary>
public static class HeroAttrPrediction
{
    static readonly Dictionary<string, string> s_noGrowth = [];

    /// <summary>The level sum of a growth cell (start level to gain per level).</summary>
    public static int GetBaseValueByLv(int lv, IReadOnlyDictionary<string, string>? dicStr) =>
        HeroFormula.LevelSum(lv, dicStr ?? s_noGrowth);

    /// <summary>The predicted attributes at the given level; defense takes no stage or star factor.</summary>
    public static hero.base_attr GetAttrNoEquip(int heroCfgId, int grade, int stage, int star)
    {
        var stats = HeroConfig.Attributes(heroCfgId, grade, stage, star);
        return new hero.base_attr
        {
            hp = stats.Hp,
            hurt = stats.Hurt,
            defense = stats.Defense,
            combat_power = stats.Power,
        };
    }
}
