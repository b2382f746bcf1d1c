using System.Globalization;
using Dustwell.Content.Heroes;
using Dustwell.Content.Tables;
using Dustwell.LocalServer.Tables;

namespace Dustwell.LocalServer.Hero;

/// <summary>The hero tables as the hero rules read them: the same rows the client shows, typed.</summary>
sealed class HeroTables(IContentTables tables)
{
    public ContentTable Hero => tables.Get("Hero");
    public ContentTable Upgrade => tables.Get("HeroUpgrade");
    public ContentTable Upstage => tables.Get("HeroUpstage");
    public ContentTable Upstar => tables.Get("HeroUpstar");

    public bool Present => tables.Find("Hero") is not null;

    public static string Key(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The rows of a table without its line of column kinds.</summary>
    public static IEnumerable<ContentRow> DataRows(ContentTable table) => table.Rows.Where(r => !IsKindLine(r.Key));

    static bool IsKindLine(string key) =>
        key is "int" or "str" or "text"
        || key.StartsWith("int->", StringComparison.Ordinal)
        || key.StartsWith("str->", StringComparison.Ordinal)
        || key.StartsWith("text->", StringComparison.Ordinal);

    public ContentRow? HeroRow(int cfgId) => Hero.Row(Key(cfgId));

    /// <summary>
    /// The personal names that suit a hero kind: those of its sex, so that a woman is not called Abe nor a moustached
    /// man Bess; every name when the kind or the names give no sex.
    /// </summary>
    public int[] NamesFor(int cfgId)
    {
        if (tables.Find("HeroName") is not { } table)
            return [];
        var rows = DataRows(table).ToList();
        var sex = HeroRow(cfgId) is { } row && row.Has("sex") ? row.Int("sex") : 0;
        var suited = rows.Where(r => sex != 0 && r.Has("sex") && r.Int("sex") == sex).ToList();
        return [.. (suited.Count > 0 ? suited : rows).Select(r => int.Parse(r.Key, CultureInfo.InvariantCulture))];
    }

    public ContentRow? Find(string table, string key) =>
        tables.Find(table) is { } found && !IsKindLine(key) ? found.Row(key) : null;

    public ContentRow? Find(string table, int key) => Find(table, Key(key));

    public static OrderedDictionary<string, string> Dict(ContentRow? row, string column) =>
        row is null || !row.Has(column) ? [] : CellValues.Dict(row.Str(column));

    public static int Int(ContentRow? row, string column) => row is null || !row.Has(column) ? 0 : row.Int(column);

    public static string Str(ContentRow? row, string column) => row is null || !row.Has(column) ? "" : row.Str(column);

    /// <summary>A dict cell of item id → count, counts as integers, in written order.</summary>
    public static List<(string Id, int Count)> Costs(ContentRow? row, string column) =>
        [.. Dict(row, column).Select(e => (e.Key, CellValues.Int(e.Value)))];

    public int StageCount => DataRows(Upstage).Count();

    public int LvLimit(int stage, int star) =>
        HeroFormula.LvLimit(
            stage,
            star,
            StageCount,
            s => Int(Upstage.Row(Key(s)), "break_grade"),
            s => Int(Upstar.Row(Key(s)), "break_grade")
        );

    public int StageLimit(int star) => Int(Upstar.Row(Key(star)), "stage_limit");

    /// <summary>The base attributes of a hero at a level, stage and star, before natures.</summary>
    public HeroStats Attributes(int cfgId, int grade, int stage, int star)
    {
        var hero = HeroRow(cfgId);
        var stageRow = Upstage.Row(Key(stage));
        var starRow = Upstar.Row(Key(star));
        return HeroFormula.Attributes(
            grade,
            Dict(hero, "hpUp"),
            Dict(hero, "hurtUp"),
            Dict(hero, "defenseUp"),
            (Int(stageRow, "hp"), Int(stageRow, "hurt")),
            (Int(starRow, "hp"), Int(starRow, "hurt"))
        );
    }

    /// <summary>The material requirements of raising a hero to the next star, in the order the client lists them.</summary>
    public List<Requirement> Requirements(int cfgId, int nextStar)
    {
        var list = new List<Requirement>();
        var camp = Int(HeroRow(cfgId), "camp");
        if (nextStar is 5 or 6)
            list.Add(new Requirement(cfgId, 0, false, nextStar - 1, 1));
        var column = "consume_hero_" + Key(nextStar);
        foreach (var (id, star, count) in HeroFormula.MaterialPieces(Str(Find("UpstarMaterial", cfgId), column)))
            list.Add(new Requirement(id, 0, false, star, count));
        foreach (var (c, star, count) in HeroFormula.MaterialPieces(Str(Upstar.Row(Key(nextStar)), "consume_hero")))
            list.Add(new Requirement(0, c == -1 ? camp : c, true, star, count));
        return list;
    }
}

/// <summary>One material-hero requirement: an exact hero, or any hero of a camp (0: any), at an exact star.</summary>
readonly record struct Requirement(int CfgId, int Camp, bool IsCamp, int Star, int Num);
