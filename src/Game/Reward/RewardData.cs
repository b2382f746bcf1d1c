using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Reward;

/// <summary>The last grant of a battle, kept until the battle's result panel takes it.</summary>
public sealed class RewardData : DataBase
{
    reward.result? _rewards;

    /// <summary>Keeps the grant, replacing what was kept.</summary>
    public void SaveResult(reward.result result) => _rewards = result;

    /// <summary>Keeps the grant; a battle on screen hears that its reward has come.</summary>
    public void DealResult(reward.result result)
    {
        _rewards = result;
        if (AppContext.instance.sceneMgr.GetCurScene() is FightScene)
            GFunc.FireEvent(EventDefines.FightReward);
    }

    /// <summary>The kept grant, handed out once; none when nothing is kept.</summary>
    public reward.result? GetRewards()
    {
        var rewards = _rewards;
        _rewards = null;
        return rewards;
    }
}
