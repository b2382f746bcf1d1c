/*
 * Looks up the hero tables by name and appends an error for each broken rule, so one run can
 * report many faults and none stops the others. A table that is absent is passed over, and several
 * checks also pass over a missing column. Most rules look at one row at a time; CheckStages
 * compares a row with the one before it, and CheckExchangeCamps joins heroes to camps by camp
 * number. Cells come through TableRuleCells, where a missing column reads as null but a short row
 * reads as empty text.
 */
using Dustwell.Content;
using Dustwell.Content.Heroes;
using Dustwell.Content.Tables;
using static Dustwell.Pipeline.Tables.TableRuleCells;

namespace Dustwell.Pipeline.Tables;

/// <summary>
/// The rules the hero tables must keep so that every hero can grow: qualities 1-4, stars up to 14, two roles a hero,
/// skill levels 1-3, each stage opening at the cap of the one before, levels paid in gold and food only, material
/// cells of three integers, no star range for heroes that nothing can raise (below four stars), and in each of the
/// four exchange camps at least two heroes on show that the exchange can offer at 4 stars and two at 5.
/// </summary>
static class HeroTableRules
{
    const int kMaxStar = 14;
    /// <summary>
    /// A hero whose min_star is below this must have max_star equal to min_star: 3-3 passes, 3-5 is
    /// reported.
    /// </summary>
    const int kFirstRaisedStar = 4;
    const int kExchangeCamps = 4;
    const int kOffersPerStar = 2;

    public static void Check(TableSet tables, List<ContentError> errors)
    {
        if (Find(tables, "Hero") is { } heroes)
        {
            CheckHeroes(heroes, errors);
            // The exchange rule needs both tables, so it is nested here and runs only once heroes
            // and camps are found.
            if (Find(tables, "HeroCamp") is { } camps)
                CheckExchangeCamps(heroes, camps, errors);
        }
        if (Find(tables, "HeroUpstage") is { } stages)
            CheckStages(stages, errors);
        // Dict gives an empty dictionary for a missing column or an empty cell, so such a level
        // costs nothing and passes.
        if (Find(tables, "HeroUpgrade") is { } levels)
            foreach (var row in levels.Rows)
            foreach (var item in Dict(levels, row, "consume").Keys)
                if (item is not ("gold" or "food"))
                    errors.Add(At(levels, row, $"consume: a level costs gold and food only, not {item}"));
        if (Find(tables, "HeroUpstar") is { } stars)
            foreach (var row in stars.Rows)
            {
                if (Int(stars, row, stars.Key.Name) is < 1 or > kMaxStar)
                    errors.Add(At(stars, row, $"star {row.Cells[0]} is outside 1-{kMaxStar}"));
                // The slot is tested along with the level: slot 0 at level 2 is reported, and so
                // is slot 1 at level 4.
                foreach (var (slot, level) in Dict(stars, row, "sk_up_lv"))
                    if (CellValues.Int(level) is < 1 or > 3 || CellValues.Int(slot) < 1)
                        errors.Add(
                            At(stars, row, $"sk_up_lv: skill slot {slot} at level {level} is outside levels 1-3")
                        );
                Materials(stars, row, "consume_hero", errors);
            }
        // The first column is not read as a material cell; the others are, whatever their names,
        // so a new column here must hold materials.
        if (Find(tables, "UpstarMaterial") is { } materials)
            foreach (var row in materials.Rows)
            foreach (var column in materials.Columns.Skip(1))
                Materials(materials, row, column.Name, errors);
    }

    static void CheckHeroes(TableSource heroes, List<ContentError> errors)
    {
        foreach (var row in heroes.Rows)
        {
            var quality = Int(heroes, row, "quality");
            // The column is tested first, so a table without quality is not reported once per row.
            if (heroes.Column("quality") is not null && quality is < 1 or > 4)
                errors.Add(At(heroes, row, $"quality {quality} is outside 1-4"));
            var (min, max) = (Int(heroes, row, "min_star"), Int(heroes, row, "max_star"));
            // The empty branch ends the chain when either star column is missing. The branches
            // after it exclude one another, so a row gets at most one star error: 5-15 breaks the
            // range, 3-5 the rule on unraised heroes, and 4-14 passes.
            if (heroes.Column("min_star") is null || heroes.Column("max_star") is null) { }
            else if (min < 1 || max > kMaxStar || min > max)
                errors.Add(At(heroes, row, $"stars {min}-{max} are outside 1-{kMaxStar}"));
            else if (min < kFirstRaisedStar && max != min)
                errors.Add(
                    At(heroes, row, $"nothing raises a hero below {kFirstRaisedStar} stars: max_star must be {min}")
                );
            // A missing column gives null and is skipped, but an empty cell splits into one part
            // and is reported.
            if (Cell(heroes, row, "heroLocation") is { } locations && locations.Split(',').Length != 2)
                errors.Add(At(heroes, row, "heroLocation: a hero has exactly two roles"));
        }
    }

    /// <summary>A hero exchange of a camp needs someone to offer: two shown heroes of the camp at 4 and at 5 stars.</summary>
    static void CheckExchangeCamps(TableSource heroes, TableSource camps, List<ContentError> errors)
    {
        // Without one of these columns the count below would mean nothing, so the whole check is
        // dropped.
        if (new[] { "camp", "isShow", "min_star", "max_star" }.Any(c => heroes.Column(c) is null))
            return;
        foreach (var row in camps.Rows)
        {
            var camp = Int(camps, row, camps.Key.Name);
            // Camps numbered outside 1-4 take no part in the exchange and need no heroes on show.
            if (camp is < 1 or > kExchangeCamps)
                continue;
            foreach (var star in new[] { 4, 5 })
            {
                // A hero counts for a star when its range covers it: 4-14 counts at both 4 and 5,
                // 5-14 only at 5. Two shown heroes of 4-14 therefore satisfy a camp alone.
                var offers = heroes.Rows.Count(h =>
                    Int(heroes, h, "camp") == camp
                    && Int(heroes, h, "isShow") == 1
                    && Int(heroes, h, "min_star") <= star
                    && Int(heroes, h, "max_star") >= star
                );
                if (offers < kOffersPerStar)
                    errors.Add(
                        At(
                            camps,
                            row,
                            $"camp {camp} has {offers} shown heroes at {star} stars; the exchange needs {kOffersPerStar}"
                        )
                    );
            }
        }
    }

    static void CheckStages(TableSource stages, List<ContentError> errors)
    {
        // Rows are compared in table order, so moving a stage changes what it is checked against.
        // The first row has nothing before it and passes. After a break_grade of 20, a need_grade
        // of 20 passes and 21 is reported.
        TableRowSource? previous = null;
        foreach (var row in stages.Rows)
        {
            if (
                previous is not null
                && stages.Column("need_grade") is not null
                && Int(stages, row, "need_grade") != Int(stages, previous, "break_grade")
            )
                errors.Add(
                    At(
                        stages,
                        row,
                        $"need_grade {Int(stages, row, "need_grade")} must be the break_grade {Int(stages, previous, "break_grade")} of the stage before"
                    )
                );
            previous = row;
        }
    }

    /// <summary>
    /// Parses the cell only to learn whether it is well formed: the pieces are discarded, and a
    /// FormatException becomes an error at the row, so one bad cell does not end the check.
    /// </summary>
    static void Materials(TableSource table, TableRowSource row, string column, List<ContentError> errors)
    {
        try
        {
            HeroFormula.MaterialPieces(Cell(table, row, column) ?? "");
        }
        catch (FormatException error)
        {
            errors.Add(At(table, row, $"{column}: {error.Message}"));
        }
    }
}
