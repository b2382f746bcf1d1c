using Dustwell.Game.App;

namespace Dustwell.Game.Preach;

/// <summary>The rewards that preaching has brought in and not yet shown. Pending(preach): its panel shows them.</summary>
public sealed class PreachData : DataBase
{
    readonly List<(string Id, int Count)> _rewards = [];

    public IReadOnlyList<(string Id, int Count)> rewards => _rewards;

    public void AddReward(string id, int count) => _rewards.Add((id, count));

    /// <summary>Sermons left today. Pending(preach): none is left.</summary>
    public int GetPreachCnt() => 0;
}
