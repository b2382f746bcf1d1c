using Dustwell.Content;
using Dustwell.Content.Tables;
using static Dustwell.Pipeline.Tables.TableRuleCells;

namespace Dustwell.Pipeline.Tables;

/// <summary>
/// The rules the item tables must keep so that the bag's panels can act on every row: a fragment merges a positive
/// number of pieces, and a choose-one pack offers no more rewards than its panel has cells and is chosen, never used.
/// </summary>
static class ItemTableRules
{
    /// <summary>The reward cells of the choose-one pack's panel.</summary>
    public const int kOptionalPackCells = 10;

    public static void Check(TableSet tables, List<ContentError> errors)
    {
        if (Find(tables, "Fragment") is { } fragments && fragments.Column("redeem_cnt") is not null)
            foreach (var row in fragments.Rows)
                if (Int(fragments, row, "redeem_cnt") <= 0)
                    errors.Add(At(fragments, row, "redeem_cnt: a merge must take one piece or more"));
        if (Find(tables, "Expendable") is { } goods && goods.Column("selection") is not null)
            foreach (var row in goods.Rows)
            {
                var choices = Dict(goods, row, "selection");
                if (choices.Count == 0)
                    continue;
                if (choices.Count > kOptionalPackCells)
                    errors.Add(
                        At(
                            goods,
                            row,
                            $"selection: {choices.Count} rewards, the pack's panel shows {kOptionalPackCells}"
                        )
                    );
                if (
                    Cell(goods, row, "rewardId") is { Length: > 0 }
                    || Cell(goods, row, "outputType") is { Length: > 0 }
                )
                    errors.Add(
                        At(
                            goods,
                            row,
                            "selection: a choose-one pack has no rewardId or outputType, or it is used as well"
                        )
                    );
                foreach (var (id, count) in choices)
                    if (CellValues.Int(count) <= 0)
                        errors.Add(At(goods, row, $"selection: {id} must come one or more at a time"));
            }
    }
}
