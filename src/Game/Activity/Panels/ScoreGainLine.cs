using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// The line a result panel shows while the newcomer event runs: what the deed that just ended added to the event's
/// score for one of its reasons, each time at the reason's score, up to what was left of the reason's limit.
/// </summary>
public static class ScoreGainLine
{
    /// <summary>
    /// The gain of <paramref name="times"/> deeds on a reason that stood at <paramref name="scoreSoFar"/>; none once
    /// its limit was reached.
    /// </summary>
    public static long? Gain(string reasonId, int scoreSoFar, int times)
    {
        var row = AppContext.instance.configMgr.LoadConfig(ActivityScoreData.kScoreTable)?.Item(reasonId);
        int limit = row.Int("scoreLimit");
        if (scoreSoFar >= limit)
            return null;
        return Math.Min((long)limit - scoreSoFar, (long)row.Int("addScore") * times);
    }

    /// <summary>Shows the line with its gain, or hides it when there is none.</summary>
    public static void Show(Node line, Text text, long? gain)
    {
        line.SetActive(gain is not null);
        if (gain is { } value)
            text.Value = "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
