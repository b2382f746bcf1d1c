using Dustwell.Engine.Core;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Reward;

/// <summary>
/// A long list of rewards shown a page of cells at a time, as the result panels do: each tap on the panel's veil
/// draws the next page, the cells sliding in anew, until the last page has been shown.
/// </summary>
public sealed class RewardPages
{
    /// <summary>How many cells a page holds.</summary>
    public const int kPageSize = 10;

    readonly Node?[] _cells = new Node?[kPageSize];
    LayoutTween? _tween;
    List<RewardItem> _rewards = [];
    int _shown;

    /// <summary>The rewards, in order.</summary>
    public IReadOnlyList<RewardItem> rewards => _rewards;

    /// <summary>Whether a page is still to come.</summary>
    public bool hasMore => _shown < _rewards.Count;

    /// <summary>Takes the cells of the panel's list; a list with fewer cells shows fewer a page.</summary>
    public void Bind(Node? list)
    {
        _tween = list?.GetComponent<LayoutTween>();
        for (int i = 0; i < kPageSize; i++)
            _cells[i] = list is not null && i < list.ChildCount ? list.GetChild(i) : null;
    }

    /// <summary>The rewards to show from their first page on.</summary>
    public void Reset(List<RewardItem> rewards)
    {
        _rewards = rewards;
        _shown = 0;
    }

    /// <summary>Draws the next page, each shown cell's "goItem" by <paramref name="draw"/>.</summary>
    public void ShowNext(Action<Node, RewardItem> draw)
    {
        foreach (var cell in _cells)
            cell?.SetActive(false);
        if (_shown > 0)
            _tween?.PlayTween();
        for (int i = 0; i < kPageSize; i++)
        {
            if (_shown + i >= _rewards.Count || _cells[i] is not { } cell)
                continue;
            cell.SetActive(true);
            if (cell.Find("goItem") is { } item)
                draw(item, _rewards[_shown + i]);
        }
        _shown += kPageSize;
    }
}
