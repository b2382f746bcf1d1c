using Dustwell.Game.App;

namespace Dustwell.Game.Activity;

/// <summary>The new-month programme: its end, and whether a task or box reward can be claimed.</summary>
public sealed class NewMonthData : DataBase
{
    public int endTime { get; set; }

    // Pending(signin): the program's own messages set the day it stands at; until then it stands at none.
    /// <summary>The day of the program reached; a task of a later day cannot be claimed yet.</summary>
    public int curDay { get; set; }

    public bool isNewMonthTask { get; set; }

    public bool hasBoxReward { get; set; }

    public bool IsRed() => isNewMonthTask || hasBoxReward;
}

/// <summary>The hero-collection programme: its end and its missions' states (1 claimable).</summary>
public sealed class HeroCollectData : DataBase
{
    public const int kClaimable = 1;
    public const int kClaimed = 3;

    public int closeTime { get; set; }

    /// <summary>Mission id to its state: 1 claimable, 2 under way, 3 claimed.</summary>
    public Dictionary<int, int> missionStatus { get; } = [];

    public bool HasRedPoint() => missionStatus.Values.Any(status => status == kClaimable);
}
