/*
 * Checks how many letters WorkingPopupLogic.Shown leaves as Steps lowers the cut.
 */
using Dustwell.Game.Scene.Components;

namespace Dustwell.Game.Tests.Scene.Components;

/// <summary>The letters the "working" popup shows at each step, for words long and short.</summary>
public sealed class WorkingPopupTests
{
    static IEnumerable<int> Steps(string word, int count)
    {
        int cut = WorkingPopupLogic.kMaxLength;
        for (int i = 0; i < count; i++)
        {
            yield return WorkingPopupLogic.Shown(word, cut).Length;
            // The cut runs 4, 3, 2, 1, 0, then 3 again: only the opening step drops four, so
            // "Working" starts at 3 letters and later rounds at 4.
            cut = cut <= 0 ? WorkingPopupLogic.kMaxLength - 1 : cut - 1;
        }
    }

    [Theory]
    [InlineData("Working", new[] { 3, 4, 5, 6, 7, 4, 5, 6, 7 })]
    [InlineData("Dig", new[] { 0, 0, 1, 2, 3, 0, 1, 2, 3 })]
    [InlineData("", new[] { 0, 0, 0, 0, 0, 0 })]
    public void TheWordGrowsFromFourShortToWholeAndAShortWordNeverCutsPastItsStart(string word, int[] lengths) =>
        Assert.Equal(lengths, Steps(word, lengths.Length));
}
