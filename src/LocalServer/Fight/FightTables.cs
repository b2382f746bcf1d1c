using System.Globalization;
using Dustwell.LocalServer.Tables;

namespace Dustwell.LocalServer.Fight;

/// <summary>
/// The client's tables as the battle rules read them: which skill a hero plays, the animation and the effects each
/// variant of a skill shows, and which of those effects fly (a flying effect lands late, so it never heals).
/// </summary>
sealed class FightTables(IContentTables tables)
{
    /// <summary>Animation types of the skill table's "actionType" that the rules tell apart.</summary>
    public const int kAttack = 2;
    public const int kCure = 16;

    /// <summary>The effect kind of a projectile, whose hit is reported when it arrives.</summary>
    public const int kMissileKind = 2;

    /// <summary>Length of the battle line in server units when the fight parameters give none.</summary>
    public const int kDefaultXLength = 1000;

    public bool Present => tables.Find("active_skill") is not null && tables.Find("Hero") is not null;

    static string Key(int value) => value.ToString(CultureInfo.InvariantCulture);

    public ContentRow? Hero(int cfgId) => tables.Find("Hero")?.Row(Key(cfgId));

    public ContentRow? Skill(string skillId) => tables.Find("active_skill")?.Row(skillId);

    static int Int(ContentRow? row, string column) => row is null || !row.Has(column) ? 0 : row.Int(column);

    static string Str(ContentRow? row, string column) => row is null || !row.Has(column) ? "" : row.Str(column);

    public int Job(int cfgId) => Int(Hero(cfgId), "job");

    public int StandType(int cfgId) => Int(Hero(cfgId), "standType");

    public bool SkillPause(int cfgId) => Int(Hero(cfgId), "skillPause") == 1;

    /// <summary>The hero's special skill (its first skill slot).</summary>
    public string SpecialSkill(int cfgId) => Str(Hero(cfgId), "sk_1");

    /// <summary>Every hero of a job fires the same plain attack: "atk" and the job's number.</summary>
    public static string AttackSkill(int job) => "atk" + Key(job);

    public int ActionType(string skillId) => Int(Skill(skillId), "actionType");

    /// <summary>The effect ids of one variant of a skill: the column "effect", the variant, "Id".</summary>
    public List<int> EffectIds(string skillId, int op)
    {
        var row = Skill(skillId);
        var column = "effect" + Key(op) + "Id";
        if (row is null || !row.Has(column))
            return [];
        var ids = new List<int>();
        foreach (var piece in row.Str(column).Split(',', StringSplitOptions.RemoveEmptyEntries))
            ids.Add(int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return ids;
    }

    public bool HasVariant(string skillId, int op) => EffectIds(skillId, op).Count > 0;

    /// <summary>Whether a variant's hit arrives with a projectile rather than at once.</summary>
    public bool Flies(string skillId, int op) =>
        EffectIds(skillId, op).Any(id => Int(tables.Find("effect")?.Row(Key(id)), "kind") == kMissileKind);

    public int XLength()
    {
        var length = Int(tables.Find("param")?.Row("1"), "xLength");
        return length > 0 ? length : kDefaultXLength;
    }

    /// <summary>The rows of the state table, for scripts that show states; empty when there is none.</summary>
    public IReadOnlyList<ContentRow> States() =>
        tables.Find("Status") is { } status ? [.. LocalServer.Hero.HeroTables.DataRows(status)] : [];
}
