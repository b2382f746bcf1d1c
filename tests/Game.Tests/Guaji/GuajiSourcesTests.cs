using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Tests.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Guaji;

/// <summary>
/// The rules the idle panels and the town read from tables: which box look an elapsed time shows, which sources a
/// page lists, from which round drops are listed, and when the next speed-up is free.
/// </summary>
[Collection("UI")]
public sealed class GuajiSourcesTests : IDisposable
{
    readonly UIWorld _w = new();

    public GuajiSourcesTests() =>
        _w.LoadTables(
            (
                "OutputBuff",
                [
                    "id\tbuilding\tround",
                    "str\tint_list\tint",
                    "gold\t104,107,113,103,115\t1",
                    "res\t102,105\t0",
                    "item\t110,111\t1",
                ]
            ),
            ("GuajiItem", ["id\tfirstRound", "int\tstr", "1\t0", "2\t1005", "3\t1003", "4\t"]),
            ("GuajiSpeedup", ["id\tdiamond", "int\tint", "1\t0", "2\t50", "3\t0"]),
            ("FeaturesSwitch", ["id\tUnlockCondition\tConditionRelationship", "str\tdict\tint"])
        );

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(100, 3600)]
    [InlineData(3599, 3600)]
    [InlineData(3600, 7200)] // exactly on a threshold: the row after it
    [InlineData(7199, 7200)]
    [InlineData(9000, 7200)] // past the last: the last stays
    [InlineData(-50, 0)] // a clock behind the period's start: the first look
    public void The_box_shows_the_row_of_the_smallest_threshold_above_the_time_away(int elapsed, int row) =>
        Assert.Equal(row, GuajiMgr.BoxRowFor([0, 3600, 7200], elapsed));

    [Fact]
    public void An_empty_box_table_has_no_row() => Assert.Equal(-1, GuajiMgr.BoxRowFor([], 10));

    static Func<int, int> Levels(params (int Type, int Lv)[] built) =>
        type => built.FirstOrDefault(b => b.Type == type).Lv;

    [Fact]
    public void A_page_lists_the_round_first_then_the_built_types_in_table_order_at_their_highest_level()
    {
        var gold = PnlGuajiInfoLogic.CollectEntries("gold", 1010, Levels((113, 2), (104, 4), (103, 1), (115, 3)));
        Assert.Equal(
            [
                new GuajiBaseResInfo(GuajiBuffType.Round, 0, 0, 1010),
                new GuajiBaseResInfo(GuajiBuffType.Building, 104, 4, 0),
                new GuajiBaseResInfo(GuajiBuffType.Building, 113, 2, 0),
                new GuajiBaseResInfo(GuajiBuffType.Building, 103, 1, 0),
                new GuajiBaseResInfo(GuajiBuffType.Building, 115, 3, 0),
            ],
            gold
        );
        // Round flag 0 and nothing built: nothing at all; an unknown page likewise.
        Assert.Empty(PnlGuajiInfoLogic.CollectEntries("res", 1010, Levels((104, 4))));
        Assert.Empty(PnlGuajiInfoLogic.CollectEntries("wood", 1010, Levels((104, 4))));
    }

    [Theory]
    [InlineData(1002, false)]
    [InlineData(1003, true)] // the smallest first round that is not 0
    [InlineData(1020, true)]
    public void The_drop_page_lists_the_round_from_the_first_round_that_drops(int lastPass, bool listed)
    {
        Assert.Equal(1003, PnlGuajiInfoLogic.GetDropItemMinRound());
        var items = PnlGuajiInfoLogic.CollectEntries("item", lastPass, Levels((110, 3)));
        Assert.Equal(listed, items.Count > 0 && items[0].buffType == GuajiBuffType.Round);
        Assert.Contains(new GuajiBaseResInfo(GuajiBuffType.Building, 110, 3, 0), items);
    }

    [Theory]
    [InlineData(0, true, true)] // row 1 costs 0
    [InlineData(1, true, false)] // row 2 costs 50
    [InlineData(2, true, true)]
    [InlineData(3, true, false)] // used as many as the table has rows
    [InlineData(0, false, false)] // free, but the button is locked
    public void The_speedup_dot_shows_while_the_next_speedup_is_free_and_open(int used, bool open, bool dot) =>
        Assert.Equal(dot, PnlGuajiBoxPopupLogic.NextSpeedupIsFree(used, _ => open));
}
