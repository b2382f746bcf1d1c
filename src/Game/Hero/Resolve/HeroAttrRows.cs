using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Resolve;

/// <summary>What the break-through and star-up panels share: the four compared values, stage pips and a skill block.</summary>
public static class HeroAttrRows
{
    /// <summary>The compared values in row order: level cap, power, hit points, attack.</summary>
    public static readonly string[] kNames = ["lvLimit", "combat_power", "hp", "hurt"];

    /// <summary>A value of an attribute record by name; none when the record is missing.</summary>
    public static int? Value(hero.base_attr? attr, string name) =>
        attr is null
            ? null
            : name switch
            {
                "lvLimit" => attr.lvLimit,
                "combat_power" => attr.combat_power,
                "hp" => attr.hp,
                "hurt" => attr.hurt,
                _ => 0,
            };

    public static int? Value(hero.res_next_stage_attr? attr, string name) =>
        attr is null
            ? null
            : name switch
            {
                "lvLimit" => attr.lvLimit,
                "combat_power" => attr.combat_power,
                "hp" => attr.hp,
                "hurt" => attr.hurt,
                _ => 0,
            };

    /// <summary>A value as plain digits; a dash when it is not known.</summary>
    public static string Text(int? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "-";

    public static void SetText(Node? row, string child, string value)
    {
        if (row?.Find(child)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    /// <summary>Labels row i of a value list with the name's text (and a suffix).</summary>
    public static void Labels(Node? list, string child, string suffix)
    {
        if (!list.IsAlive())
            return;
        for (var i = 0; i < kNames.Length && i < list.ChildCount; i++)
            SetText(list.GetChild(i), child, Localization.instance.GetValue(kNames[i]) + suffix);
    }

    /// <summary>Stage pips: one per stage the hero's star allows, the reached ones lit.</summary>
    public static void Stages(Node? list, int stage, int maxStage)
    {
        if (!list.IsAlive() || list.ChildCount == 0)
            return;
        var template = list.GetChild(0);
        while (list.ChildCount < maxStage)
            Node.Instantiate(template, list);
        for (var i = 0; i < list.ChildCount; i++)
        {
            var pip = list.GetChild(i);
            pip.SetActive(i < maxStage);
            pip.Find("imgOn")?.SetActive(i < stage);
        }
    }

    public static int MaxStage(int star) => HeroConfig.Int(HeroConfig.kHeroUpstar, star, "stage_limit");

    /// <summary>The skill id in a hero's skill slot; empty when the slot is 0 or unnamed.</summary>
    public static string SkillOfSlot(int cfgId, int slot) =>
        slot == 0 ? "" : HeroConfig.Str(HeroConfig.kHero, cfgId, "sk_" + slot.ToString(CultureInfo.InvariantCulture));

    /// <summary>Fills a skill block: icon, active mark, name, and the level-1 description when asked for.</summary>
    public static SkillInfo DrawSkill(
        Action<string, Action<Sprite?>> load,
        string skillId,
        Image? icon,
        Node? activeMark,
        Text? name,
        Text? desc
    )
    {
        var info = AppContext.instance.dataMgr.GetData<HeroData>().GetSkillInfo(skillId);
        if (icon.IsAlive())
            Display.SpriteRequest.Load(load, icon, info.skillIcon, false);
        activeMark?.SetActive(info.isActiveType);
        if (name is not null)
            name.Value = info.skillName;
        if (desc is not null)
            desc.Value = info.skillDecLvOne;
        return info;
    }

    public static void OpenSkillTips(string skillId, int level) =>
        UIManager.instance.ShowPanel<PnSkillTipsLogic>(UIPanelID.HeroSkillTips)?.SetSkillId(skillId, level, 0, false);
}
