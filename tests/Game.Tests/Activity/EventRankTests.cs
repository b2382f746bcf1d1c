/*
 * Checks the static helpers of PnlEventRankLogic: labels and own-rank text are worked out from
 * plain tuples, and row matching runs on real nodes inside a UIWorld that lives for one test.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.Activity;
using Dustwell.Game.Tests.UI;
using static Dustwell.Game.Tests.UI.TestTemplates;

namespace Dustwell.Game.Tests.Activity;

/// <summary>The rank's reward-row labels, the player's own rank text, and the rows made to match a table.</summary>
[Collection("UI")]
public sealed class EventRankTests : IDisposable
{
    readonly UIWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each tuple holds the first place, the last place and whether the exact place is shown. Rows
    /// ascend without gaps.
    /// </summary>
    static readonly (int, int, bool)[] kRows =
    [
        (1, 1, true),
        (2, 2, true),
        (3, 3, true),
        (4, 10, false),
        (11, 50, false),
        (51, 100, false),
    ];

    [Fact]
    public void Reward_rows_read_their_place_their_span_or_for_the_last_the_place_before_it_and_plus()
    {
        var labels = kRows.Select((r, i) => PnlEventRankLogic.RowLabel(r.Item1, r.Item2, i == kRows.Length - 1));
        Assert.Equal(["1", "2", "3", "4-10", "11-50", "50+"], labels);
    }

    [Theory]
    [InlineData(-1, false, "none")]
    [InlineData(0, false, "50+")]
    [InlineData(7, false, "3+")]
    [InlineData(7, true, "7")]
    [InlineData(2, false, "2")]
    [InlineData(101, false, null)]
    public void The_own_rank_text_follows_the_row_that_covers_the_place(int rank, bool specify, string? text)
    {
        // Only row 4-10 has its flag switched. Place 7 then reads 7, or 3+ (one before the row's
        // start) when unset. 0 reads as the last row, 50+, -1 gives the passed text, and 101, past
        // the table, gives null.
        var rows = kRows.Select(r => r.Item1 == 4 ? (r.Item1, r.Item2, specify) : r).ToList();
        Assert.Equal(text, PnlEventRankLogic.OwnRankText(rank, rows, "none"));
    }

    [Fact]
    public void A_container_holds_as_many_rows_as_asked_at_once_and_keeps_its_first_hidden_for_none()
    {
        var container = Ui("list");
        Ui("row", container);
        PnlEventRankLogic.MatchChildren(container, 6);
        Assert.Equal(6, container.ChildCount);
        PnlEventRankLogic.MatchChildren(container, 2);
        Assert.Equal(2, container.ChildCount);
        // One child must survive as the template for later rows.
        PnlEventRankLogic.MatchChildren(container, 0);
        Assert.Equal(1, container.ChildCount);
        Assert.False(container.GetChild(0).ActiveSelf);
        container.GetChild(0).SetActive(true);
        PnlEventRankLogic.MatchChildren(container, 3);
        Assert.Equal(3, container.ChildCount);
        Node.Destroy(container);
    }
}
