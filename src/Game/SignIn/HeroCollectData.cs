using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>
/// The hero collection: a few missions for new players that run until a close time; the last list of the server,
/// changed in place when a claim succeeds. Status 1 finished, 2 under way, 3 claimed.
/// </summary>
public sealed class HeroCollectData : DataBase
{
    public const int kClaimable = 1;
    public const int kUnfinished = 2;
    public const int kClaimed = 3;
    public const string kCfgTable = "Assets/Config/Herocollect/HeroCollectCfg.asset";
    public const string kMissionTable = "Assets/Config/Mission/HeroCollect.asset";
    public const string kJumpTable = "Assets/Config/Activity/HeroCollectJump.asset";

    /// <summary>The missions of the last state reply, none before it.</summary>
    public List<hero_collect.miss_info>? _infos { get; private set; }

    /// <summary>The program runs while the server time is before this.</summary>
    public int _closeTime { get; private set; }

    public void ReqInfo() => ClientServices.current.AskRPC(new hero_collect.req_info());

    public void ReqGetReward(int missId) =>
        ClientServices.current.AskRPC(new hero_collect.req_get_reward { miss_id = missId });

    public void ResInfo(hero_collect.res_info msg)
    {
        _infos = msg.list;
        _closeTime = msg.closetime;
        if (
            TimeMgr.instance.GetServerTime() < _closeTime
            && UIManager.instance.GetPanel<PnlMainLogic>(UIPanelID.Main) is { } main
        )
            main.UpdateBtnSignIn7Day();
        GFunc.FireEvent(EventDefines.HeroCollect);
        GFunc.FireEvent(EventDefines.RedHeroCollect);
    }

    /// <summary>The first mission of that id is claimed: its progress full. A mission not held changes nothing.</summary>
    public void ResGetReward(hero_collect.res_get_reward msg)
    {
        if (_infos?.Find(m => m.miss_id == msg.miss_id) is not { } mission)
            return;
        mission.progress = mission.total;
        mission.status = kClaimed;
        GFunc.FireEvent(EventDefines.HeroCollectReward);
        GFunc.FireEvent(EventDefines.RedHeroCollect);
    }

    /// <summary>A mission waits to be claimed; the close time is not asked.</summary>
    public bool HasRedPoint() => _infos is { Count: > 0 } list && list.Exists(m => m.status == kClaimable);
}
