using System.Globalization;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>The stand column of a fight position: its tens.</summary>
public enum FightXPos
{
    Front = 1,
    Middle = 2,
    Back = 3,
}

/// <summary>The stand row of a fight position: its units, from the bottom of the field up.</summary>
public enum FightYPos
{
    Down = 1,
    MiddleDown = 2,
    Middle = 3,
    MiddleUp = 4,
    Up = 5,
}

/// <summary>The tables the combatants read, typed.</summary>
public static class FighterConfig
{
    public const string kFightPos = "Assets/Config/Fight/fightpos.asset";
    public const string kParam = "Assets/Config/Fight/param.asset";
    public const string kStatus = "Assets/Config/Skill/Status.asset";
    public const string kActiveSkill = "Assets/Config/Skill/active_skill.asset";
    public const string kHero = "Assets/Config/Hero/Hero.asset";
    public const string kHeroCamp = "Assets/Config/Hero/HeroCamp.asset";
    public const string kEffect = "Assets/Config/Common/effect.asset";
    public const string kUIEffect = "Assets/Config/Common/uiEffect.asset";
    public const string kAudioHitted = "Assets/Config/Audio/AudioHitted.asset";
    public const string kAngerIcon = "Assets/Res/Art/Fighter/icon_tips_grit01.png";

    static App.ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    public static int Int(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) is int value ? value : 0;

    public static string Str(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as string ?? "";

    public static int[] IntList(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as int[] ?? [];

    /// <summary>The skill row's column of the effects of one stage of a skill ("effect1Id"), each name made once.</summary>
    public static string EffectColumn(int op) =>
        (uint)op < (uint)s_effectColumns.Length
            ? s_effectColumns[op] ??= "effect" + op.ToString(CultureInfo.InvariantCulture) + "Id"
            : "effect" + op.ToString(CultureInfo.InvariantCulture) + "Id";

    static readonly string?[] s_effectColumns = new string?[16];

    /// <summary>A value of the battle's parameter row.</summary>
    public static int ParamInt(string column) => Int(Table(kParam)?.Item(1), column);

    public static int PosInt(int posId, string column) => Int(Table(kFightPos)?.Item(posId), column);

    /// <summary>The least and the greatest value of a position column over all stand positions.</summary>
    public static (int Min, int Max) PosRange(string column) =>
        Table(kFightPos) is { } table && table.data.Count > 0
            ? (table.data.Values.Min(row => Int(row, column)), table.data.Values.Max(row => Int(row, column)))
            : (0, 0);

    /// <summary>A cell of a position row as text, whatever its kind.</summary>
    public static string PosCell(int posId, string column) =>
        Table(kFightPos)?.Item(posId, column) switch
        {
            string text => text,
            int number => number.ToString(CultureInfo.InvariantCulture),
            _ => "",
        };

    public static int HeroInt(int hid, string column) => Int(Table(kHero)?.Item(hid), column);

    public static OrderedDictionary<string, object?>? SkillRow(string skillId) =>
        skillId.Length == 0 ? null : Table(kActiveSkill)?.Item(skillId);

    public static OrderedDictionary<string, object?>? StatusRow(string key) =>
        key.Length == 0 ? null : Table(kStatus)?.Item(key);

    /// <summary>
    /// Whether a hero's skills pause the battle as highlights: the hero row's switch, or the skill row's where the
    /// hero table carries none.
    /// </summary>
    public static bool SkillPause(int hid, string skillId)
    {
        const string kColumn = "skillPause";
        if (Table(kHero)?.Item(hid) is { } hero && hero.ContainsKey(kColumn))
            return Int(hero, kColumn) == 1;
        return Int(SkillRow(skillId), kColumn) == 1;
    }

    /// <summary>The template of an effect row; none for a missing row or an empty path.</summary>
    public static string? EffectPath(int id) =>
        Table(kEffect)?.Item(id, "path") is string path && path.Length > 0 ? path : null;

    public static string? UIEffectPath(int id) =>
        Table(kUIEffect)?.Item(id, "path") is string path && path.Length > 0 ? path : null;

    public static string CampIcon(int camp) => Table(kHeroCamp)?.Item(camp, "path") as string ?? "";
}
