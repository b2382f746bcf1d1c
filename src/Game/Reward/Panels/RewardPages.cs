using Dustwell.Engine.Core;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Reward;

/// <summary>
/// A long list of rewards shown a page of cells at a time, as the result panels do: each tap on the panel's veil
/// draws the next page, the cells sliding in anew, until the last page has been shown. The panel keeps its cells, the
/// list's tween, the rewards and how many of them are drawn; these two steps work on them.
/// </summary>
public static class RewardPages
{
    /// <summary>How many cells a page holds.</summary>
    public const int kPageSize = 10;

    /// <summary>
    /// Takes the first children of the panel's list as its cells (a list with fewer children shows fewer a page) and
    /// returns the list's pop-in tween.
    /// </summary>
    public static LayoutTween? Bind(Node? list, Node?[] cells)
    {
        for (int i = 0; i < cells.Length; i++)
            cells[i] = list is not null && i < list.ChildCount ? list.GetChild(i) : null;
        return list?.GetComponent<LayoutTween>();
    }

    /// <summary>
    /// Draws the page that starts after the <paramref name="shown"/> rewards already drawn, each shown cell's
    /// "goItem" by <paramref name="draw"/>, and counts that page as drawn; from the second page on the list pops in
    /// again.
    /// </summary>
    public static void ShowNext(
        Node?[] cells,
        LayoutTween? tween,
        IReadOnlyList<RewardItem> rewards,
        ref int shown,
        Action<Node, RewardItem> draw
    )
    {
        foreach (var cell in cells)
            cell?.SetActive(false);
        if (shown > 0)
            tween?.PlayTween();
        for (int i = 0; i < cells.Length; i++)
        {
            if (shown + i >= rewards.Count || cells[i] is not { } cell)
                continue;
            cell.SetActive(true);
            if (cell.Find("goItem") is { } item)
                draw(item, rewards[shown + i]);
        }
        shown += cells.Length;
    }
}
